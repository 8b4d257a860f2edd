/*
 * Races computer-driven cars on library tracks without a player and checks the outcome: times,
 * order, limits and how the cars kept to the road. Run is the common path: it builds an engine,
 * loads a ProfileRace with cars picked from the same seed, and steps frames until the race is
 * finished. The tests then read Standings for the finishing order, Watches for each car's figures,
 * or ToJson for the whole result. The layout class calls the same Run once for each track.
 */
using Gridline.Game.Content;
using Gridline.Game.Profiling;
using Gridline.Platform.Engine;
using Xunit.Abstractions;

namespace Gridline.Game.Tests.Profiling;

public class ProfileRaceTests(ITestOutputHelper output)
{
    /// <summary>
    /// Finished also becomes true when a race is called off at its time limit, so a result from
    /// here is not proof that the laps were done. Callers that need full laps check Complete or the
    /// lap counts.
    /// </summary>
    internal static (GameEngine Engine, ProfileRace Race) Run(string layout, int laps, int seed, bool equal, double frame = 1 / 60.0)
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Seed = seed });
        var race = ProfileRace.Load(engine, TrackLibrary.Load(layout), laps, ProfileRace.PickCars(seed, equal), false);
        while (!race.Finished) engine.RunFrame(frame);
        return (engine, race);
    }

    [Fact]
    public void Lap_times_are_the_same_at_thirty_and_at_a_hundred_and_forty_four_frames_a_second()
    {
        var (_, slow) = Run("lakeside_park", 1, 3, false, 1 / 30.0);
        var (_, fast) = Run("lakeside_park", 1, 3, false, 1 / 144.0);
        // The lists keep finishing order and are compared without tolerance, so a swapped place or
        // the smallest difference in a time fails the test.
        var a = slow.Standings().Select(r => (r.racerName, r.lapTimer.bestTime, r.lapTimer.totalTime)).ToList();
        var b = fast.Standings().Select(r => (r.racerName, r.lapTimer.bestTime, r.lapTimer.totalTime)).ToList();
        Assert.Equal(a, b);
    }

    [Fact]
    public void The_seeded_three_lap_race_on_harbour_ring_is_still_the_one_pinned_here()
    {
        // Speed work on physics or the runtime must not change the race: order, times to the
        // millisecond, the watchers' figures and the final poses' hash, as the profile prints them.
        var (_, race) = Run("harbour_ring", 3, 1, false);
        // The two zeros fill the speed and allocation figures at the end of the text, which vary
        // with the machine and would make a pinned text useless.
        Assert.Equal(PinnedHarbourRing, race.ToJson(0, 0));
    }

    /// <summary>
    /// Cars stand in finishing order, from 179.875 s to 242.646 s. The whole text is compared, so a
    /// change to a name, a rounding or the JSON layout fails as surely as a change to the race, and
    /// a wanted change means pinning the new text.
    /// </summary>
    private const string PinnedHarbourRing =
        "{\"layout\": \"harbour_ring\", \"laps\": 3, \"cars\": [{\"name\": \"Peregrine\", \"maxSpeed\": 295, \"laps\": 3, \"totalTime\": 179.875, \"bestLap\": 58.577, \"stuckSeconds\": 0.6, \"barrierContacts\": 0, \"offTrackSeconds\": 0.26, \"widestOffRoad\": 0.186, \"resets\": 0}, " +
        "{\"name\": \"Osprey\", \"maxSpeed\": 270, \"laps\": 3, \"totalTime\": 186.437, \"bestLap\": 60.576, \"stuckSeconds\": 0.62, \"barrierContacts\": 0, \"offTrackSeconds\": 1.42, \"widestOffRoad\": 1.738, \"resets\": 0}, " +
        "{\"name\": \"Harrier\", \"maxSpeed\": 250, \"laps\": 3, \"totalTime\": 196.134, \"bestLap\": 63.539, \"stuckSeconds\": 0.64, \"barrierContacts\": 0, \"offTrackSeconds\": 3.66, \"widestOffRoad\": 5.504, \"resets\": 0}, " +
        "{\"name\": \"Falcon\", \"maxSpeed\": 225, \"laps\": 3, \"totalTime\": 208.242, \"bestLap\": 67.514, \"stuckSeconds\": 0.66, \"barrierContacts\": 3, \"offTrackSeconds\": 3.86, \"widestOffRoad\": 7.004, \"resets\": 0}, " +
        "{\"name\": \"Sparrow\", \"maxSpeed\": 180, \"laps\": 3, \"totalTime\": 242.646, \"bestLap\": 79.391, \"stuckSeconds\": 0.7, \"barrierContacts\": 0, \"offTrackSeconds\": 0, \"widestOffRoad\": 0, \"resets\": 0}], \"finalPositions\": \"63FF8ABC9E650D4F\", \"simSecondsPerWallSecond\": 0, \"bytesPerFrame\": 0}";

    [Fact]
    public void A_smaller_field_is_the_front_of_the_full_grid_and_a_field_too_large_for_the_grid_is_refused()
    {
        var full = ProfileRace.PickCars(8, false).Select(c => c.Name).ToList();
        Assert.Equal(ProfileRace.CarCount, full.Distinct().Count());
        // Counts of 1 up to one below the full field are compared with the front of the same
        // seed's grid. For equal cars only the number is checked.
        for (int count = 1; count < ProfileRace.CarCount; count++)
        {
            Assert.Equal(full.Take(count), ProfileRace.PickCars(8, false, count).Select(c => c.Name));
            Assert.Equal(count, ProfileRace.PickCars(8, true, count).Count);
        }

        Assert.Throws<ArgumentOutOfRangeException>(() => ProfileRace.PickCars(8, false, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => ProfileRace.PickCars(8, false, ProfileRace.CarCount + 1));
    }

    [Fact]
    public void A_race_called_off_at_its_time_limit_is_not_complete_and_says_how_far_it_got()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Seed = 2 });
        var race = ProfileRace.Load(engine, TrackLibrary.Load("lakeside_park"), 2, ProfileRace.PickCars(2, false), false);
        // Set after loading and before the first frame, and too short for two laps, so the race
        // has to end by the limit.
        race.TimeLimit = 40f;
        while (!race.Finished) engine.RunFrame(1 / 60.0);

        Assert.True(race.CalledOff);
        Assert.False(race.Complete);
        // The end is noticed on a frame, so the clock may run a little past 40 s; 0.05 s allows
        // three frames of a sixtieth.
        Assert.InRange(engine.Clock.Time, 40.0, 40.05);
        int leader = race.Watches.Max(w => w.Racer.lapTimer.completedLaps);
        Assert.True(leader < 2);
        Assert.StartsWith($"the profiling race was called off at its time limit of 40 s with {leader} of 2 laps done", race.Shortfall(), StringComparison.Ordinal);
    }

    [Fact]
    public void Equal_cars_finish_within_fifteen_seconds_of_each_other()
    {
        var (_, race) = Run("pine_valley", 3, 7, true);
        output.WriteLine(race.ToJson(0, 0));
        var times = race.Watches.Select(w => w.Racer.lapTimer.totalTime).ToList();
        // Checked before the spread, since total times compare fairly only between cars that drove
        // the same number of laps.
        Assert.All(race.Watches, w => Assert.Equal(3, w.Racer.lapTimer.completedLaps));
        Assert.True(times.Max() - times.Min() < 15f, $"spread {times.Max() - times.Min()} s");
        // Without any rubber band the drivers' own skills still separate them.
        Assert.True(times.Max() - times.Min() > 0.2f);
    }

    [Fact]
    public void The_fastest_car_of_the_field_wins_most_races_over_ten_seeds()
    {
        // The seed also picks the cars, so the fastest is looked up anew in each race by its
        // maxSpeed. Six wins of ten are asked for, which leaves room for driver skill and traffic
        // to cost it up to four.
        int fastestWon = 0;
        for (int seed = 1; seed <= 10; seed++)
        {
            var (_, race) = Run("foundry_circuit", 1, seed, false);
            float winner = race.Standings()[0].GetBehaviour<Gridline.Platform.Vehicles.VehicleController>()!.maxSpeed;
            float best = race.Watches.Max(w => w.GetBehaviour<Gridline.Platform.Vehicles.VehicleController>()!.maxSpeed);
            output.WriteLine(race.ToJson(0, 0));
            if (winner == best) fastestWon++;
        }

        output.WriteLine($"the fastest car won {fastestWon} of 10");
        Assert.True(fastestWon >= 6, $"the fastest car won {fastestWon} of 10");
    }
}

/// <summary>Every layout raced by a full field, in a class of its own so the layouts race beside the other profiling tests.</summary>
public class ProfileRaceLayoutTests(ITestOutputHelper output)
{
    /// <summary>
    /// Built from the library's own list, so a layout added there is raced without a change here.
    /// </summary>
    public static TheoryData<string> Layouts()
    {
        var data = new TheoryData<string>();
        foreach (var id in TrackLibrary.Ids()) data.Add(id);
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Five_cars_race_three_laps_without_getting_stuck_or_getting_through_the_barriers(string layout)
    {
        var (_, race) = ProfileRaceTests.Run(layout, 3, 1, false);
        output.WriteLine(race.ToJson(0, 0));
        // Comes first because Run also returns from a race that was called off, whose figures
        // would cover only part of the distance.
        Assert.True(race.Complete);
        Assert.Null(race.Shortfall());
        Assert.All(race.Watches, w =>
        {
            Assert.Equal(3, w.Racer.lapTimer.completedLaps);
            Assert.True(w.LongestStuck < 5f, $"{w.Owner.Name} stuck {w.LongestStuck} s");
            // The computer drivers still run wide onto the run-off in places; what must never happen
            // is a wheel beyond the barriers' face (a little give for the solver's overlap).
            Assert.True(w.WidestOffRoad < TrackLint.RunOff + 0.5f, $"{w.Owner.Name} {w.WidestOffRoad} m beyond the road's edge");
        });
    }
}
