/*
 * Checks the race clock's value and its text, running down from an allowance and running up from
 * zero, along with the time pickup and the allowance formula. Race loads an offline race and sets
 * the direction and start value; the tests then run to a given moment and compare Timer with the
 * stored number. Running down rounds up to whole seconds and running up rounds down, so a clock
 * shows 00:00 only when its time is gone or has just begun.
 */
using System.Numerics;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Game.Tests.Race;
using Gridline.Game.Track;
using Gridline.Platform.Ui;

namespace Gridline.Game.Tests.Track;

public class TimeIntervalClockTests
{
    private const float Frame = (float)RaceFixture.Frame;

    private static (RaceFixture Fixture, RaceScene Scene) Race(bool countDown, float startValue)
    {
        var f = new RaceFixture(online: false);
        f.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
        var s = f.Load();
        s.Race.countDown = countDown;
        s.Race.timer = startValue;
        return (f, s);
    }

    // Each row sets the clock one frame short of the value, then runs that frame.
    [Theory]
    [InlineData(true, 65f, "01:05")]
    [InlineData(true, 64.9375f, "01:05")]
    [InlineData(true, 60f, "01:00")]
    [InlineData(true, 0.0625f, "00:01")]
    [InlineData(true, 0f, "00:00")]
    [InlineData(true, -0.0625f, "00:00")]
    [InlineData(true, -30f, "00:00")]
    [InlineData(false, 65f, "01:05")]
    [InlineData(false, 64.9375f, "01:04")]
    [InlineData(false, 0.0625f, "00:00")]
    public void The_clock_shows_whole_seconds_left_when_running_down_and_seconds_gone_when_running_up(bool countDown, float value, string shown)
    {
        var (f, s) = Race(countDown, 0f);
        f.RunTo(8f);
        // The frame under test moves the timer by one Frame, so it starts that far on the other
        // side of the value. At 64.9375 a clock running down shows 01:05 and one running up shows
        // 01:04.
        s.Race.timer = countDown ? value + Frame : value - Frame;
        f.Frames(1);

        // Exact equality holds because a frame is a sixteenth of a second and the rows are
        // multiples of it, which floats store without rounding.
        Assert.Equal(value, s.Race.timer);
        Assert.Equal(shown, s.Race.Timer!.text);
    }

    [Fact]
    public void A_clock_running_down_shows_its_allowance_on_the_grid_runs_out_at_00_00_and_stays_there()
    {
        var (f, s) = Race(countDown: true, startValue: 95f);
        f.Frames(1);
        Assert.Equal("01:35", s.Race.Timer!.text);

        f.RunTo(GamePlay.RaceRunsAt);
        Assert.Equal("01:35", s.Race.Timer.text);
        // Leaves on the first frame below zero, so the text is also checked at the crossing, where
        // a minus sign could appear.
        while (s.Race.timer >= 0f)
        {
            f.Frames(1);
            Assert.DoesNotContain("-", s.Race.Timer.text);
            Assert.True(GamePlay.countStart < 120f, "the clock never ran out");
        }

        // It ran the allowance, less the three frames the start sequence's exact step ends counted.
        Assert.InRange(GamePlay.countStart, 95f + GamePlay.RaceRunsAt - (4 * Frame), 95f + GamePlay.RaceRunsAt);
        Assert.Equal("00:00", s.Race.Timer.text);

        // Below zero from here on, which ends the race; the text is not built again.
        var shown = s.Race.Timer.text;
        f.Frames(32);
        Assert.True(s.Race.timer < -1.9f);
        // Compares the string object, not its letters: a newly built "00:00" would fail.
        Assert.Same(shown, s.Race.Timer.text);
    }

    [Fact]
    public void A_clock_running_up_still_starts_at_00_00_and_counts_the_race()
    {
        var (f, s) = Race(countDown: false, startValue: 0f);
        f.Frames(1);
        Assert.Equal("00:00", s.Race.Timer!.text);

        f.RunTo(GamePlay.RaceRunsAt);
        f.Frames(16 * 61);
        Assert.Equal("01:01", s.Race.Timer.text);
        Assert.True(s.Race.timer > 61f);
    }

    [Fact]
    public void A_pickup_puts_ten_seconds_back_on_a_clock_running_down()
    {
        var pickupAt = new Vector3(0f, 1f, 40f);
        Text clock = null!;
        var track = new TrackFixture((t, s) =>
        {
            t.Engine.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
            t.Race.enabled = true;
            t.Race.countDown = true;
            t.Race.timer = 30f;
            var hud = UiFactory.CreateCanvas(s, "Hud").Owner;
            clock = UiFactory.CreateText(hud, "Timer", string.Empty);
            t.Race.Timer = clock;
            var pickup = TrackFixture.Volume(s, "TimePickup0", Tags.Timer, pickupAt, new Vector3(4f, 3f, 4f));
            pickup.AddBehaviour<TimerCheck>();
        });
        while (GamePlay.countStart < 10f) track.Frames();
        float before = track.Race.timer;
        Assert.InRange(before, 27f, 28.5f);
        Assert.Equal("00:28", clock.text);

        track.Teleport(pickupAt with { Y = 0f });
        track.Frames();

        // The frame that takes the pickup also runs the clock, so one step is lost before the
        // bonus is added.
        Assert.Equal(before - track.Step + TimerCheck.BonusSeconds, track.Race.timer, 4);
        Assert.Equal("00:38", clock.text);
    }

    [Theory]
    [InlineData(1000f, 120f, 45f)]
    [InlineData(1234f, 150f, 45f)]
    [InlineData(3000f, 160f, 105f)]
    public void The_allowance_is_a_lap_and_a_half_at_the_typical_speed_rounded_up_to_five_seconds(float lapMetres, float kmh, float seconds)
    {
        // A lap and a half of 1000 m at 120 km/h takes exactly 45 s and stays 45. For 3000 m at
        // 160 km/h, 4500 m takes 101.25 s and is rounded up to 105.
        Assert.Equal(seconds, TimeIntervalAllowance.Seconds(lapMetres, kmh));
    }
}
