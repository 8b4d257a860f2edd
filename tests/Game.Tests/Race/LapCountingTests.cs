/*
 * Checks lap counting, finishing order, knockouts and the ways a race ends by driving cars round a
 * LapRaceFixture track. Drive and DriveAll move cars forward by fractions of a lap, Settle lets
 * the results appear, and the tests then read the counters, the banner and the result rows. A car
 * starts on the grid with a count of -1, so its first crossing of the line brings it to 0 and
 * opens lap one. The lap and finish counters, GamePlay's countStart and RaceFinished, and
 * RaceSelection.countermode are static, so they are shared beyond one fixture.
 */
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Vehicles;
using static Gridline.Game.Tests.Race.LapRaceFixture;

namespace Gridline.Game.Tests.Race;

public sealed class LapCountingTests
{
    /// <summary>
    /// Records one-shot clips in the order they are played, repeats included, and ignores sources
    /// that are started or stopped.
    /// </summary>
    private sealed class OneShots : IAudioBackend
    {
        public readonly List<AudioClip> Played = new();

        public void Play(AudioSource source)
        {
        }

        public void Stop(AudioSource source)
        {
        }

        public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => Played.Add(clip);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_player_is_told_of_the_last_lap_as_it_starts_and_the_race_ends_after_N_laps(int laps)
    {
        var f = new LapRaceFixture(laps, cars: [PlayerName]);
        var sound = new OneShots();
        // The recorder goes in before the first frame so that no sound of the race is missed.
        f.Engine.Services.Set<IAudioBackend>(sound);
        f.Engine.RunFrames(2);
        Assert.Equal(string.Empty, f.Counter.Laptext!.text);

        // Over the line from the grid, then each lap: the last-lap call comes as lap N starts,
        // which in a one-lap race is the crossing at the start.
        f.Drive(PlayerName, 0.01f);
        // With three laps, done runs 0, 1, 2 and the call is expected at 2. With one lap it is
        // expected at 0, straight after the grid crossing. In both cases the finish needs one more
        // lap after the loop.
        for (int done = 0; done < laps; done++)
        {
            if (done > 0) f.Drive(PlayerName, 1f);
            f.Settle();
            Assert.Equal(done, LapFinishLine.lapscounter);
            Assert.Equal(done + "/" + laps, f.Counter.Laptext.text);
            bool lastLap = done == laps - 1;
            Assert.Equal(lastLap ? LapCounter.LastLapPlayerText : string.Empty, f.Banner);
            Assert.Equal(lastLap ? 1 : 0, sound.Played.Count(c => c == AudioClip.LastLap));
            Assert.DoesNotContain(AudioClip.Finish, sound.Played);
            Assert.False(GamePlay.RaceFinished);
            // Running just past the banner's time shows that it clears itself, and leaves it empty
            // for the next crossing.
            f.Engine.RunFor(LapCounter.BannerSeconds + 0.1);
            Assert.Equal(string.Empty, f.Banner);
        }

        f.Drive(PlayerName, 1f);
        f.Settle();
        Assert.Equal(laps, LapFinishLine.lapscounter);
        Assert.True(GamePlay.RaceFinished);

        // The finish sounds once, however many frames the finished race runs on.
        f.Engine.RunFor(1);
        Assert.Single(sound.Played, c => c == AudioClip.Finish);
        Assert.Equal([PlayerName, "", "", "", ""], f.Names);
        Assert.Equal(["Ist", "", "", "", ""], f.Places);
        Assert.Equal(["01:07", "", "", "", ""], f.Times);

        // A computer driver takes the car on behind the result screen, ignoring the others.
        var driver = f.Player.GetBehaviour<AiDriver>()!;
        Assert.Equal(0, driver.obstacleLayers);
        Assert.Equal(20f, driver.waypointPassRadius);
    }

    [Fact]
    public void A_computer_car_counts_its_own_laps_and_not_the_players()
    {
        var f = new LapRaceFixture(1, cars: ["opponent1", PlayerName]);
        f.Drive("opponent1", 0.02f);
        f.Settle();
        // Still -1: the opponent's crossing changed its own lapCount and left both the player's
        // count and the player's lap text untouched.
        Assert.Equal(-1, LapFinishLine.lapscounter);
        Assert.Equal(0, f.Cars["opponent1"].lapCount);
        Assert.Equal(-1, f.Cars[PlayerName].lapCount);
        Assert.Equal(string.Empty, f.Counter.Laptext!.text);
        Assert.Equal("Opponent:-opponent1-is in last Lap", f.Banner);

        // Its finish fills the first row but does not end the player's race.
        f.Drive("opponent1", 1f);
        f.Settle();
        Assert.Equal(["opponent1", "", "", "", ""], f.Names);
        Assert.False(GamePlay.RaceFinished);
        Assert.Null(f.Player.GetBehaviour<AiDriver>());
    }

    [Fact]
    public void With_five_rows_the_first_five_of_six_finishers_are_entered_in_crossing_order()
    {
        string[] field = ["opponent1", "opponent2", "opponent3", PlayerName, "opponent4", "opponent5"];
        var f = new LapRaceFixture(1, labels: 6, cars: field);
        // 1.05 laps take all six cars over the line from the grid and over it again at the end of
        // the only lap.
        f.DriveAll(1.05f);
        Assert.All(f.Cars.Values, c => Assert.Equal(1, c.lapCount));
        Assert.Equal(field[..5], f.Names);
        Assert.Equal(["Ist", "2nd", "3rd", "fourth", "fifth"], f.Places);
        Assert.All(f.Times, t => Assert.Equal("01:07", t));
        // finishcounter holds the index of the last row filled, so it stops at 4 although a sixth
        // car finished.
        Assert.Equal(4, LapCounter.finishcounter);
        Assert.True(GamePlay.RaceFinished);
    }

    [Fact]
    public void A_car_that_reaches_the_line_past_a_missed_gate_is_not_counted_and_a_warning_is_written()
    {
        var f = new LapRaceFixture(3, cars: ["opponent1", PlayerName]);
        f.DriveAll(0.02f);
        Assert.Equal(0, LapFinishLine.lapscounter);

        // Put down short of the line with all three gates still to pass, then over it.
        f.Place(PlayerName, 0.95f);
        f.Engine.RunFrames(3);
        f.Drive(PlayerName, 0.1f);
        f.Settle();
        Assert.Equal(0, LapFinishLine.lapscounter);
        Assert.Equal(0, f.Cars[PlayerName].lapCount);
        Assert.Equal("0/3", f.Counter.Laptext!.text);
        Assert.True(f.Engine.Log.Contains(LapFinishLine.MissedCheckpointWarning, LogLevel.Warning));
    }

    [Theory]
    [InlineData(8f, true)]
    [InlineData(7f, false)]
    public void A_player_knocked_out_after_the_release_ends_the_race_with_the_name_in_the_eliminated_row(float countStart, bool over)
    {
        var f = new LapRaceFixture(4);
        var sound = new OneShots();
        f.Engine.Services.Set<IAudioBackend>(sound);
        // A countermode of 1 makes this a knockout race: once the four rivals have completed the
        // lap, the player is last and is put out.
        RaceSelection.countermode = 1;
        GamePlay.countStart = countStart;
        f.DriveAll(0.02f);
        foreach (var rival in new[] { "opponent1", "opponent2", "opponent3", "opponent4" }) f.Drive(rival, 1f);
        f.Settle();

        Assert.True(f.Stopped(PlayerName));
        Assert.Equal(LapCounter.KnockoutPlayerText, f.Banner);
        Assert.Single(sound.Played, c => c == AudioClip.KnockedOut);
        Assert.DoesNotContain(AudioClip.Finish, sound.Played);
        // A knocked-out car is entered from the bottom, so the first of five to go takes the fifth
        // row.
        Assert.Equal(["", "", "", "", PlayerName], f.Names);
        // The banner, the sound and the row come in both cases, but the race ends only when
        // countStart is past the countdown: 8 is, 7 is not.
        Assert.Equal(over, GamePlay.RaceFinished);
    }

    [Fact]
    public void A_knocked_out_player_is_out_of_the_race_by_the_next_frame()
    {
        var f = new LapRaceFixture(4);
        RaceSelection.countermode = 1;
        GamePlay.countStart = 8f;
        f.DriveAll(0.02f);
        foreach (var rival in new[] { "opponent1", "opponent2", "opponent3", "opponent4" }) f.Drive(rival, 1f);
        // Stepping singly stops on the very frame in which the car is put out, so the next frame
        // can be checked alone. The guard ends the loop after 2000 frames, about 33 s.
        for (int guard = 0; guard < 2000 && !f.Stopped(PlayerName); guard++) f.Engine.RunFrame(1 / 60.0);
        Assert.Equal(PlayerName, f.Names[4]);
        f.Engine.RunFrame(1 / 60.0);
        Assert.True(GamePlay.RaceFinished);
    }

    [Fact]
    public void After_the_players_finish_the_chase_view_changes_every_ten_seconds()
    {
        var f = new LapRaceFixture(1, cars: [PlayerName]);
        f.Drive(PlayerName, 1.01f);
        f.Settle();
        Assert.True(GamePlay.RaceFinished);
        var start = f.Rig.cameraMode;
        f.Engine.RunFor(9.5);
        Assert.Equal(start, f.Rig.cameraMode);
        f.Engine.RunFor(1.0);
        // The checks fall about 9.5, 10.5 and 20.5 s after the finish, half a second clear of each
        // change. The casts rely on at least two more modes following the starting one.
        Assert.Equal((int)start + 1, (int)f.Rig.cameraMode);
        f.Engine.RunFor(10.0);
        Assert.Equal((int)start + 2, (int)f.Rig.cameraMode);
    }

    [Theory]
    [InlineData(-0.5f, 8f, true)]
    [InlineData(-0.5f, 7f, false)]
    [InlineData(12f, 8f, false)]
    public void A_race_clock_run_below_zero_ends_the_race_once_the_cars_are_released(float clock, float countStart, bool over)
    {
        var f = new LapRaceFixture(3);
        // Replaces the clock's source with a fixed reading, so the end can be tested without
        // running a race down to zero.
        f.Counter.raceClockSeconds = () => clock;
        GamePlay.countStart = countStart;
        f.Engine.RunFrames(3);
        Assert.Equal(over, GamePlay.RaceFinished);
        // Running out of time does not put a computer driver in the player's car, as crossing the
        // line to finish does.
        Assert.Null(f.Player.GetBehaviour<AiDriver>());
    }
}
