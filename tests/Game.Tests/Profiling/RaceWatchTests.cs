using System.Numerics;
using Gridline.Game.Content;
using Gridline.Game.Profiling;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;

namespace Gridline.Game.Tests.Profiling;

public class RaceWatchTests
{
    // The first 500 m of the canyon run straight up +Z from the origin: the right is +X there.
    private const string Straight = "redrock_canyon";

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-6f, false)] // wheels 0.7 m inside the edge
    [InlineData(7.1f, true)] // the centre on the asphalt, the right-hand wheels on the kerb side of the edge
    [InlineData(-7.1f, true)]
    [InlineData(10.5f, true)] // the whole car on the run-off
    public void A_car_counts_as_off_the_road_while_a_wheel_is_beyond_the_edge(float fromCentre, bool off)
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        RaceWatch watch = null!;
        engine.Scenes.LoadFixture("parked", s =>
        {
            var track = TrackBuilder.Build(s, TrackLibrary.Load(Straight));
            var g = track.Geometry;
            int i = g.IndexAt(100f);
            var at = g.Samples[i] + (g.Rights[i] * fromCentre);
            var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(g.Tangents[i].X, g.Tangents[i].Z));
            var car = s.Instantiate(new CarBuilder().BuildTemplate(CarCatalogue.Garage[0]), at, heading);
            watch = car.AddBehaviour<RaceWatch>();
            watch.geometry = g;
            watch.roadHalfWidth = track.Layout.Width / 2f;
        });
        Assert.Equal(7.5f, watch.roadHalfWidth);

        engine.RunFor(1.0);

        if (off) Assert.InRange(watch.OffTrackSeconds, 0.9f, 1.1f);
        else Assert.Equal(0f, watch.OffTrackSeconds);
    }

    [Fact]
    public void A_car_shunted_onto_the_run_off_in_a_race_is_counted_off_the_road_and_the_others_are_not()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Seed = 4 });
        var race = ProfileRace.Load(engine, TrackLibrary.Load(Straight), 1, ProfileRace.PickCars(4, true), false);
        engine.RunFor(6.0);
        Assert.All(race.Watches, w => Assert.Equal(0f, w.OffTrackSeconds));

        // Still on the long straight, a shunt leaves the last car on the run-off, its centre 2 m
        // beyond the road's edge: well inside the barriers, where the old measure looked.
        var victim = race.Watches[^1];
        var body = victim.GetBehaviour<Rigidbody>()!;
        var p = body.position;
        body.Teleport(p with { X = 7.5f + 2f }, body.rotation);
        engine.RunFor(1.0);

        Assert.True(victim.OffTrackSeconds > 0.2f, $"off the road for {victim.OffTrackSeconds} s");
        Assert.True(victim.WidestOffRoad > 1f, $"{victim.WidestOffRoad} m beyond the edge");
        Assert.All(race.Watches.Take(race.Watches.Count - 1), w => Assert.Equal(0f, w.OffTrackSeconds));
    }
}
