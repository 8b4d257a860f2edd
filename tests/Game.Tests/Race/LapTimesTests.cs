/*
 * Tests the texts that UIHandler writes during a two-car lap race on the round fixture track.
 * Build puts the handler on the tracker's object and gives it its five texts; each test then
 * drives cars or runs frames and compares the strings. Frames have to run between a change and its
 * check, because the texts are refreshed as the engine runs.
 */
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Ui;
using static Gridline.Game.Tests.Race.LapRaceFixture;

namespace Gridline.Game.Tests.Race;

public sealed class LapTimesTests
{
    private static (LapRaceFixture Race, UIHandler Hud) Build(bool lapRace = true)
    {
        // The player is named first and so starts on pole, which is why the opening list reads
        // player, then rival.
        var f = new LapRaceFixture(3, cars: [PlayerName, "opponent1"]);
        f.Tracker.lapRace = lapRace;
        var hud = f.Tracker.Owner.AddBehaviour<UIHandler>();
        hud.currentTime = f.Tracker.Owner.CreateChild("currentTime").AddBehaviour<Text>();
        hud.bestTime = f.Tracker.Owner.CreateChild("bestTime").AddBehaviour<Text>();
        hud.totalTime = f.Tracker.Owner.CreateChild("totalTime").AddBehaviour<Text>();
        hud.numberOfCompletedLaps = f.Tracker.Owner.CreateChild("numberOfCompletedLaps").AddBehaviour<Text>();
        hud.listOfRacingCars = f.Tracker.Owner.CreateChild("listOfRacingCars").AddBehaviour<Text>();
        return (f, hud);
    }

    [Fact]
    public void The_lap_time_texts_show_the_players_lap_clock_and_the_field_in_order()
    {
        var (f, hud) = Build();
        f.Engine.RunFrames(2);
        Assert.Same(f.Cars[PlayerName], hud.userCar);
        Assert.True(f.Cars[PlayerName].lapTimer.IsOn);
        Assert.Equal("Current time: 0:00.00", hud.currentTime!.text);
        Assert.Equal("Lap: 0/3", hud.numberOfCompletedLaps!.text);
        Assert.Equal("0 " + PlayerName + "\n1 opponent1\n", hud.listOfRacingCars!.text);

        // A lap of the fixture is 50 steps of 0.02 s; the rival takes the lead meanwhile.
        f.Drive(PlayerName, 1.01f);
        // From the grid the player goes from -0.002 to 1.008 and the rival from -0.006 to 1.494.
        // Both move 0.02 a step, so the rival gets past once the player has stopped.
        f.Drive("opponent1", 1.5f);
        f.Settle();
        Assert.Equal("Best time: 0:01.00", hud.bestTime!.text);
        Assert.Equal("Lap: 1/3", hud.numberOfCompletedLaps.text);
        Assert.Equal("0 opponent1\n1 " + PlayerName + "\n", hud.listOfRacingCars.text);
        var lap = f.Cars[PlayerName].lapTimer;
        Assert.Equal("Current time: " + Platform.Racing.RaceLapTimer.formatRaceTime(lap.currentLapTime), hud.currentTime.text);
        Assert.Equal("Total time: " + Platform.Racing.RaceLapTimer.formatRaceTime(lap.totalTime), hud.totalTime!.text);
    }

    [Fact]
    public void A_race_without_laps_shows_no_lap_count()
    {
        var (f, hud) = Build(lapRace: false);
        f.Engine.RunFrames(2);
        Assert.Equal(string.Empty, hud.numberOfCompletedLaps!.text);
    }

    [Fact]
    public void Texts_whose_value_stands_are_not_rebuilt()
    {
        var (f, hud) = Build();
        // Takes the player to 0.018, just over the line, so its lap clock is running.
        f.DriveAll(0.02f);
        Text[] standing = [hud.bestTime!, hud.numberOfCompletedLaps!, hud.listOfRacingCars!];
        var before = standing.Select(t => t.text).ToArray();
        var running = hud.currentTime!.text;
        f.Engine.RunFrames(30);
        // Assert.Same compares references, so a new string with equal characters fails too.
        Assert.All(before.Zip(standing), p => Assert.Same(p.First, p.Second.text));
        // Shows that the handler was still writing during those 30 frames.
        Assert.NotEqual(running, hud.currentTime.text);
    }
}
