/*
 * Drives cars by fractions of a lap through LapRaceFixture and checks what StandingsTracker makes
 * of it: row order, knockouts, place texts and the finish highlight. A test places or drives cars
 * first, then calls Settle or runs frames so the tracker can react, and only then reads the
 * labels. RaceSelection.countermode and GamePlay.RaceFinished are static, so they are not held by
 * the fixture object; tests that need the championship set countermode to 1 after building the
 * fixture.
 */
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Minimap;
using Gridline.Platform.Vehicles;
using static Gridline.Game.Tests.Race.LapRaceFixture;

namespace Gridline.Game.Tests.Race;

public sealed class StandingsTests
{
    // Who drives one more lap at each stage of a championship the player leads from pole, and what
    // the table and the status column hold after it.
    public static TheoryData<int, string[], string, string[], string[]> Stages => new()
    {
        { 1, [PlayerName, "opponent1", "opponent2", "opponent3"], "opponent4", ["", "", "", "", "opponent4"], ["", "", "", "", "KnockOut"] },
        { 2, [PlayerName, "opponent1", "opponent2"], "opponent3", ["", "", "", "opponent3", "opponent4"], ["", "", "", "KnockOut", "KnockOut"] },
        { 3, [PlayerName, "opponent1"], "opponent2", ["", "", "opponent2", "opponent3", "opponent4"], ["", "", "KnockOut", "KnockOut", "KnockOut"] },
        { 5, [PlayerName], "opponent1", [PlayerName, "opponent1", "opponent2", "opponent3", "opponent4"], ["Win", "KnockOut", "KnockOut", "KnockOut", "KnockOut"] },
    };

    [Fact]
    public void A_championship_knocks_out_the_last_car_at_each_lap_and_the_leader_wins_at_lap_four()
    {
        var f = new LapRaceFixture(4, cars: [PlayerName, "opponent1", "opponent2", "opponent3", "opponent4"]);
        RaceSelection.countermode = 1;
        // Moves the whole field by the same small amount, so the grid order stays as it was.
        f.DriveAll(0.02f);
        Assert.Equal(["1-" + PlayerName, "2-opponent1", "3-opponent2", "4-opponent3", "5-opponent4"], f.Rows);

        // The stages share one fixture and must run in order, since each adds a lap to those
        // already driven. The player drives in all four and so reaches lap four in the last.
        foreach (var row in Stages)
        {
            var (steps, drivers, knockedOut, names, status) = ((int)row[0], (string[])row[1], (string)row[2], (string[])row[3], (string[])row[4]);
            foreach (var d in drivers) f.Drive(d, 1f);
            f.Settle();
            // The last stage goes from three flags to five: the final knockout and the win are
            // both recorded after the same lap.
            Assert.Equal(Flags(steps), new[] { f.Tracker.flag1, f.Tracker.flag2, f.Tracker.flag3, f.Tracker.flag4, f.Tracker.flag5 });
            Assert.Equal(names, f.Names);
            Assert.Equal(status, f.Status);
            Assert.Equal("Opponent:-" + knockedOut + "-is Knockout", f.Banner);
            Assert.True(f.Stopped(knockedOut));
            Assert.True(f.Cars[knockedOut].GetBehaviour<MinimapMarker>()!.removed);
            // The row is found through the current order, because a knocked-out car keeps its
            // place in the standings and only its label turns red.
            Assert.Equal(Platform.Media.Color.Red, f.Tracker.PositionName[Array.IndexOf(f.Order, knockedOut)].color);
        }

        // The order never changed, the career columns were never touched, and the player's
        // fourth lap ended the race.
        Assert.Equal(["1-" + PlayerName, "2-opponent1", "3-opponent2", "4-opponent3", "5-opponent4"], f.Rows);
        Assert.All(f.Times.Concat(f.Places), t => Assert.Equal(string.Empty, t));
        Assert.False(f.Stopped(PlayerName));
        Assert.True(GamePlay.RaceFinished);
    }

    /// <summary>
    /// Builds the five expected flags with the first ones set: Flags(3) gives 1, 1, 1, 0, 0.
    /// </summary>
    private static int[] Flags(int done) => [.. Enumerable.Range(1, 5).Select(s => s <= done ? 1 : 0)];

    [Fact]
    public void A_career_race_knocks_nobody_out()
    {
        var f = new LapRaceFixture(4, cars: [PlayerName, "opponent1", "opponent2", "opponent3", "opponent4"]);
        f.DriveAll(0.02f);
        // The same laps as the first championship stage, which there knock out opponent4; here
        // countermode is not set to 1.
        foreach (var d in new[] { PlayerName, "opponent1", "opponent2", "opponent3" }) f.Drive(d, 1f);
        f.Settle();
        Assert.Equal(0, f.Tracker.flag1);
        Assert.All(f.Cars.Keys, c => Assert.False(f.Stopped(c)));
        Assert.All(f.Status, s => Assert.Equal(string.Empty, s));
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(4, true)]
    public void Too_few_place_labels_are_an_error_every_frame_and_leave_the_standings_alone(int labels, bool error)
    {
        // Five labels are the control case: the same steps must then give no error, a filled fifth
        // row and one elimination.
        var f = new LapRaceFixture(3, labels: labels);
        RaceSelection.countermode = 1;
        f.Engine.RunFrames(10);
        int errors = f.Engine.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text == StandingsTracker.TooFewLabelsError);
        // Ten frames must log ten errors, so the error is neither limited to the first frame nor
        // repeated within one.
        Assert.Equal(error ? 10 : 0, errors);
        Assert.Equal(error ? "" : "5-" + PlayerName, f.Rows[4]);
        Assert.Equal(error ? "" : "5/5", f.Tracker.PlayerCarPositionOnScreen!.text);
        // The place words are indexed from zero, so fifth place reads entry 4.
        Assert.Equal(error ? "" : ProgressKeys.PlaceWords[4], f.Cars[PlayerName].placeLabel!.text);

        // Not even an elimination whose condition holds.
        f.DriveAll(0.02f);
        // The four opponents complete a lap while the player stays behind, which makes the player
        // the last car and due for elimination.
        foreach (var d in new[] { "opponent1", "opponent2", "opponent3", "opponent4" }) f.Drive(d, 1f);
        f.Settle();
        Assert.Equal(error ? 0 : 1, f.Tracker.flag1);
    }

    [Fact]
    public void The_players_place_shows_out_of_five_and_its_final_row_settles_two_seconds_after_the_finish()
    {
        var f = new LapRaceFixture(1, cars: ["opponent1", PlayerName, "opponent2", "opponent3", "opponent4"]);
        f.Engine.RunFrames(2);
        Assert.Equal("2-" + PlayerName, f.Rows[1]);
        Assert.Equal("2/5", f.Tracker.PlayerCarPositionOnScreen!.text);
        Assert.All(f.Tracker.hightlightposition, h => Assert.False(h.ActiveSelf));

        // The player overtakes into the lead and crosses the line twice: finished, first.
        f.Drive(PlayerName, 1.03f);
        f.Settle();
        Assert.True(GamePlay.RaceFinished);
        Assert.Equal("1/5", f.Tracker.PlayerCarPositionOnScreen.text);
        Assert.Equal([true, false, false, false, false], f.Tracker.hightlightposition.Select(h => h.ActiveSelf));

        // Within the two seconds the highlight follows the place; after them it stays put.
        f.Place("opponent1", 3f);
        // Five laps put opponent1 ahead again, so the finished player drops to second and the
        // highlight moves to the second row.
        f.Cars["opponent1"].lapCount = 5;
        f.Engine.RunFrames(2);
        Assert.Equal([false, true, false, false, false], f.Tracker.hightlightposition.Select(h => h.ActiveSelf));
        f.Engine.RunFor(StandingsTracker.HighlightSettleSeconds);
        Assert.Equal(1, f.Tracker.checkbar);
        // Taking the laps away returns the player to first. The place text follows to 1/5 but the
        // highlight stays on row two, which shows that only the highlight is frozen once checkbar
        // is 1.
        f.Cars["opponent1"].lapCount = 0;
        f.Engine.RunFrames(2);
        Assert.Equal("1/5", f.Tracker.PlayerCarPositionOnScreen.text);
        Assert.Equal([false, true, false, false, false], f.Tracker.hightlightposition.Select(h => h.ActiveSelf));
    }

    [Fact]
    public void Standings_rows_are_rebuilt_only_when_another_car_takes_them()
    {
        var f = new LapRaceFixture(3);
        f.Engine.RunFrames(2);
        var rows = f.Tracker.PositionName.Select(t => t.text).ToArray();
        f.Engine.RunFrames(30);
        // Compares string references, not contents: a row rebuilt with equal text would be a new
        // object and fail here.
        Assert.All(rows.Zip(f.Tracker.PositionName), p => Assert.Same(p.First, p.Second.text));

        // The player starts fifth, so this short drive past the field changes who holds the first
        // row.
        f.Drive(PlayerName, 0.03f);
        f.Settle();
        Assert.Equal("1-" + PlayerName, f.Rows[0]);
        Assert.NotSame(rows[0], f.Tracker.PositionName[0].text);
    }
}
