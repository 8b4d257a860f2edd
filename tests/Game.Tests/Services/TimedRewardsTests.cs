/*
 * Tests the energy meter and its one-hour countdown. The stored Energy runs from -1 to 6 and the
 * panel lights one segment more than that number, so -1 is dark and 6 lights all seven. Meter
 * builds an engine with a panel by hand, seeds the store first and runs one frame. The tests then
 * set the clock's timeLeft to end a period early, call loadcheck to spend, and use Run to move
 * both clocks together.
 */
using System.Globalization;
using Gridline.Game.Services;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Sdk;
using Gridline.Platform.Ui;

namespace Gridline.Game.Tests.Services;

public class TimedRewardsTests
{
    private sealed class Meter
    {
        /// <summary>
        /// The store is filled before the scene loads, so the panel starts from those values. One
        /// frame runs here, so checks made straight after construction see the state of the first
        /// frame.
        /// </summary>
        public Meter(Action<Platform.Storage.ProgressStore>? before = null, bool allLit = false)
        {
            Engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, WallClock = Time });
            before?.Invoke(Engine.Store);
            Engine.Scenes.LoadFixture("energy", scene =>
            {
                var panel = scene.CreateObject("EnergyPanel");
                panel.AddBehaviour<AudioSource>();
                Panel = panel.AddBehaviour<TimedRewardsInterface>();
                Panel.txtTimer = panel.CreateChild("txtTimer").AddBehaviour<Text>();
                Panel.EnergyBar = new SceneObject[7];
                for (int i = 0; i < 7; i++)
                {
                    var seg = panel.CreateChild("EnergyBar" + i.ToString(CultureInfo.InvariantCulture));
                    seg.AddBehaviour<Image>();
                    // The outline starts disabled, so one found enabled later was switched on by
                    // the panel.
                    seg.AddBehaviour<Outline>().enabled = false;
                    seg.SetActive(allLit);
                    Panel.EnergyBar[i] = seg;
                }
            });
            Engine.RunFrame(1 / 60.0);
        }

        public GameEngine Engine { get; }

        public ManualTimeSource Time { get; } = new(new DateTime(2026, 3, 1, 12, 0, 0));

        public TimedRewardsInterface Panel { get; private set; } = null!;

        public int Energy => Engine.Store.GetInt("Energy");

        public TimedRewardClock Clock => TimedRewardClock.instance(Engine);

        public int Lit => Panel.EnergyBar.Count(s => s.ActiveSelf);

        public Outline OutlineOf(int i) => Panel.EnergyBar[i].GetBehaviour<Outline>()!;

        /// <summary>Runs frames with the wall clock following the engine's, as it does in play.</summary>
        public void Run(double seconds)
        {
            // The tiny slack absorbs rounding in the summed frame times, so a run of 1 second does
            // not take a 61st frame because 60 steps of 1/60 fell just short.
            var end = Engine.Clock.UnscaledTime + seconds - 1e-9;
            while (Engine.Clock.UnscaledTime < end)
            {
                Time.Advance(TimeSpan.FromSeconds(1 / 60.0));
                Engine.RunFrame(1 / 60.0);
            }
        }
    }

    /// <summary>
    /// Start set to 1 marks the first run as done, so an energy of 0 stays 0 and is not filled to 6
    /// as on an empty store. Without a start text the period key stays unset.
    /// </summary>
    private static Action<Platform.Storage.ProgressStore> Stored(int energy, string? start = null) => store =>
    {
        store.SetInt("Start", 1);
        store.SetInt("Energy", energy);
        if (start is not null) store.SetString(TimedRewardClock.StoreKey, start);
    };

    /// <summary>
    /// The round-trip format keeps every digit of the time, so a stored start can be compared as
    /// text.
    /// </summary>
    private static string O(DateTime t) => t.ToString("O", CultureInfo.InvariantCulture);

    [Fact]
    public void A_first_launch_with_the_panel_first_fills_the_meter_and_saves_at_once()
    {
        var m = new Meter();
        // Only the constructor's frame has run, so a clean store here shows that the fill was
        // saved within that frame.
        Assert.False(m.Engine.Store.IsDirty);
        m.Run(1);

        // The showroom's first-run flag is the showroom's to set.
        Assert.False(m.Engine.Store.HasKey("Start"));
        Assert.False(m.Engine.Store.IsDirty);
        Assert.Equal(6, m.Energy);
        Assert.Equal(7, m.Lit);
        Assert.Equal(string.Empty, m.Panel.txtTimer!.text);
    }

    [Fact]
    public void After_the_showroom_ran_first_one_segment_is_lit_and_the_countdown_shows_hours_minutes_seconds()
    {
        var m = new Meter(Stored(0));

        // The very first frame already reads below the full hour: a fresh period never shows 01:00:00.
        Assert.Equal("00:59:59", m.Panel.txtTimer!.text);
        m.Run(0.5);

        Assert.Equal(1, m.Lit);
        Assert.Equal("00:59:59", m.Panel.txtTimer!.text);
        m.Run(60);
        Assert.Equal("00:58:59", m.Panel.txtTimer.text);
        Assert.Equal(0, m.Energy);
    }

    [Fact]
    public void An_ended_countdown_at_five_fills_the_meter_once_and_the_green_highlight_goes_after_two_seconds()
    {
        var m = new Meter(Stored(5));
        // A quarter second ends inside the half-second run. Energy goes from 5 to 6, segment 6 is
        // outlined, and the new period has lost only about a quarter second of its 3600.
        m.Clock.timeLeft = TimeSpan.FromSeconds(0.25);
        m.Run(0.5);

        Assert.Equal(6, m.Energy);
        Assert.True(m.OutlineOf(6).enabled);
        Assert.Equal(TimedRewardsInterface.GainColour, m.OutlineOf(6).color);
        Assert.True(m.Clock.timeLeft > TimeSpan.FromSeconds(3598));
        Assert.Equal(1, m.Panel.flag);

        // The highlight began about 0.25 seconds before this point, so two more seconds carry it
        // past its two-second life.
        m.Run(2);
        Assert.False(m.OutlineOf(6).enabled);
        Assert.Equal(Color.White, m.OutlineOf(6).color);
        Assert.Equal(7, m.Lit);

        // Full: the clock counts on and ends, but nothing more is gained.
        m.Clock.timeLeft = TimeSpan.FromSeconds(0.1);
        m.Run(1);
        Assert.Equal(6, m.Energy);
    }

    [Fact]
    public void Spending_from_zero_restarts_the_countdown_hides_the_segment_later_and_refuses_at_minus_one()
    {
        var m = new Meter(Stored(0));
        // Thirty seconds bring the countdown to about 3570, so a reading above 3599 after the
        // spend can only come from a restart.
        m.Run(30);
        m.Panel.loadcheck();
        Assert.True(m.Clock.timeLeft > TimeSpan.FromSeconds(3599));
        Assert.True(m.OutlineOf(0).enabled);

        // The two runs bracket the two-second delay: at 1.9 seconds the energy is still 0, at 2.1
        // it has dropped to -1.
        m.Run(1.9);
        Assert.Equal(0, m.Energy);
        m.Run(0.2);
        Assert.Equal(-1, m.Energy);
        Assert.Equal(0, m.Lit);

        m.Panel.loadcheck();
        m.Run(3);
        Assert.Equal(-1, m.Energy);

        m.Clock.timeLeft = TimeSpan.FromSeconds(0.1);
        m.Run(0.5);
        Assert.Equal(0, m.Energy);
        // This spend comes while the highlight of the segment just gained is still showing, and it
        // must still take that segment.
        m.Panel.loadcheck();
        m.Run(2.1);
        Assert.Equal(-1, m.Energy);
    }

    [Fact]
    public void Two_spends_within_the_highlight_from_zero_take_one_segment()
    {
        var m = new Meter(Stored(0));
        // The first spend lowers the energy only after two seconds, so the second one, half a
        // second later, still finds 0 and is not stopped by the floor of -1.
        m.Panel.loadcheck();
        m.Run(0.5);
        m.Panel.loadcheck();
        m.Run(3);

        Assert.Equal(-1, m.Energy);
    }

    [Fact]
    public void A_countdown_that_ended_while_the_game_was_closed_gains_exactly_one_segment()
    {
        // Seven hours hold seven full periods, yet energy goes only from 2 to 3, and the new
        // countdown runs from the launch.
        var start = new DateTime(2026, 3, 1, 12, 0, 0).AddHours(-7);
        var m = new Meter(Stored(2, O(start)));
        m.Run(5);

        Assert.Equal(3, m.Energy);
        Assert.Equal("00:59:55", m.Panel.txtTimer!.text);
    }

    [Fact]
    public void The_clock_carries_a_period_across_launches_through_the_stored_start()
    {
        // Twenty minutes gone leave 2400 seconds, and the one-second run leaves 2399. The stored
        // start must stay as it was, or the next launch would lose those twenty minutes.
        var start = new DateTime(2026, 3, 1, 12, 0, 0).AddMinutes(-20);
        var m = new Meter(Stored(3, O(start)));
        m.Run(1);

        Assert.InRange(m.Clock.timeLeft.TotalSeconds, 2398.9, 2399.1);
        Assert.Equal(O(start), m.Engine.Store.GetString(TimedRewardClock.StoreKey));
    }

    [Theory]
    [InlineData("not a date", 3, 3)]
    [InlineData("2026-13-45T99:00:00", 3, 3)]
    [InlineData("", 42, 6)]
    [InlineData("", -9, -1)]
    public void Bad_stored_values_start_a_fresh_period_or_are_held_in_range_with_a_warning(string start, int energy, int kept)
    {
        var m = new Meter(Stored(energy, start));
        m.Run(1);

        Assert.Equal(kept, m.Energy);
        // Rows with a start text expect a warning about the time, rows without one a warning about
        // the energy, where 42 is held to 6 and -9 to -1.
        Assert.True(m.Engine.Log.Contains(start.Length > 0 ? "TimedRewardsTime" : "Energy", LogLevel.Warning));
        if (kept < 6) Assert.True(m.Clock.timeLeft > TimeSpan.FromSeconds(3597));
    }
}
