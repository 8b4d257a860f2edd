/*
 * Checks that the ground colliders under a track carry a car anywhere between the barriers, and
 * what follows when a piece is missing. One test switches a piece off and reads the lint's message
 * back to see that it points at the right place. Another drops a row of cars at each centreline
 * sample and looks for any that sink. The last lets a car fall through a hole and expects
 * FallCatcher to return it to the racing line. Cars move only while the tests run engine frames of
 * 1/60 s.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Gridline.Game.Content;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;
using Gridline.Platform.Vehicles;
using Gridline.TestSupport;

namespace Gridline.Game.Tests.Content;

public partial class TrackGroundTests
{
    private static (GameEngine Engine, Scene Scene, BuiltTrack Track) Build(string id)
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        BuiltTrack track = null!;
        var scene = engine.Scenes.LoadFixture(id, s => track = TrackBuilder.Build(s, TrackLibrary.Load(id)));
        return (engine, scene, track);
    }

    /// <summary>
    /// Groups: 1 the layout id, 2 the side, 3 and 4 the x and z of the hole, 5 the whole metres
    /// into the lap. The end isn't anchored, so the message may go on after that.
    /// </summary>
    [GeneratedRegex(@"^(\w+): no ground [\d.]+ m (left|right) of the centreline at \((-?[\d.]+), (-?[\d.]+)\), (\d+) m into the lap")]
    private static partial Regex HoleLine();

    [Theory]
    [InlineData("coastal_esses", 7)]
    [InlineData("pine_valley", 30)]
    public void A_ground_piece_taken_away_is_named_by_the_lint_where_it_was(string id, int piece)
    {
        var (_, scene, track) = Build(id);
        var physics = scene.GetSystem<PhysicsWorld>();
        // The untouched track must be clean first, or the single error found later could not be
        // put down to the removed piece.
        Assert.Empty(TrackLint.CheckGround(track, physics));

        var holder = track.Root.Find("GroundColliders")!;
        var cut = holder.Transform.Children[piece].Owner;
        var samples = cut.GetBehaviour<MeshCollider>()!.SharedMesh!.Positions;
        cut.SetActive(false);

        var errors = TrackLint.CheckGround(track, physics);
        // One missing piece must give one message, however many places along it lack ground.
        var hole = Assert.Single(errors);
        var m = HoleLine().Match(hole);
        Assert.True(m.Success, hole);
        Assert.Equal(id, m.Groups[1].Value);

        // The point it names lies on the piece that went, and so does the distance into the lap.
        var named = new Vector2(Parse(m.Groups[3].Value), Parse(m.Groups[4].Value));
        var g = track.Geometry;
        // Relies on the colliders being children in lap order, each covering GroundPieceSamples
        // samples. If a piece had 10 samples, piece 7 would start at sample 70.
        int first = piece * TrackBuilder.GroundPieceSamples;
        float from = g.Distances[first], to = from + (TrackBuilder.GroundPieceSamples * g.Length / g.Count);
        // The message gives whole metres, so a metre of slack on either side absorbs the rounding.
        Assert.InRange(Parse(m.Groups[5].Value), from - 1f, to + 1f);
        // Mesh vertices are compared with the named world point directly, which holds as long as
        // the pieces are not moved or turned by their transforms.
        Assert.Contains(samples, p => Vector2.Distance(new Vector2(p.X, p.Z), named) < g.Spacing + track.BarrierOffset * 2f);
        int near = g.Nearest(new Vector3(named.X, 0, named.Y));
        Assert.InRange(near, first - 1, first + TrackBuilder.GroundPieceSamples + 1);
    }

    [Fact]
    public void A_car_dropped_anywhere_between_the_barriers_settles_on_the_ground()
    {
        // The bendiest layout; cars dropped a row at a time across the road every few metres.
        var (engine, scene, track) = Build("pine_valley");
        const float carHalfWidth = 1f, rowSpacing = 2.5f;
        // Keeps a car's side from passing the barrier line. With a barrier offset of 11, reach is
        // 10, across is 4 and the row has 2 * 4 + 1 = 9 cars.
        float reach = track.BarrierOffset - carHalfWidth;
        int across = (int)MathF.Floor(reach / rowSpacing);
        var cars = new List<VehicleController>();
        var g = track.Geometry;
        for (int a = -across; a <= across; a++)
            cars.Add(OvalTrack.Car(scene, "Drop" + a.ToString(CultureInfo.InvariantCulture), g.Samples[0] + (g.Rights[0] * a * rowSpacing)));
        engine.RunFrame(1 / 60.0);

        var missed = new List<string>();
        int stations = 0;
        for (int i = 0; i < g.Count; i++)
        {
            // Alternate the rows' offset so every half row spacing is tried over two stations.
            float shift = i % 2 == 0 ? 0f : rowSpacing / 2f;
            for (int c = 0; c < cars.Count; c++)
            {
                // Index c minus across gives the car's place in the row, with the middle car at 0.
                // The clamp matters on shifted rows: with a reach of 10, the outer car would go to
                // 11.25 and is held at 10.
                float lateral = Math.Clamp(((c - across) * rowSpacing) + shift, -reach, reach);
                var at = g.Samples[i] + (g.Rights[i] * lateral);
                var rb = cars[c].Body!;
                rb.Teleport(at + new Vector3(0, 0.25f, 0), TrackBuilder.Heading(g.Tangents[i]));
                // Without this, the speed gained at one station would carry over to the next drop.
                rb.velocity = Vector3.Zero;
            }

            // Twenty frames are a third of a second, enough for a drop of 0.25 m under ordinary
            // gravity.
            for (int s = 0; s < 20; s++) engine.RunFrame(1 / 60.0);
            stations++;
            foreach (var car in cars)
            {
                var p = car.Owner.Transform.Position;
                // The car may have rolled while settling, so its height is compared with the
                // sample nearest to where it ended, not with sample i.
                int near = g.NearestAround(p, i);
                if (MathF.Abs(p.Y - (g.Samples[near].Y + 0.02f)) > 0.1f)
                    missed.Add(string.Create(CultureInfo.InvariantCulture, $"{car.Owner.Name} at sample {i}: ({p.X:0.#}, {p.Y:0.##}, {p.Z:0.#})"));
            }
        }

        // Guards against a pass on a lap with hardly any samples, where few places would have been
        // tried.
        Assert.True(stations > 500, $"{stations} stations");
        Assert.True(missed.Count == 0, $"{missed.Count} cars left the ground, first: {string.Join("; ", missed.Take(5))}");
        // A car put back by the catcher could look settled, so a catch count of zero is needed as
        // well.
        Assert.Equal(0, scene.FindObjectsOfType<FallCatcher>().Single().Caught);
    }

    [Fact]
    public void A_car_that_falls_through_a_hole_is_put_back_on_the_racing_line_by_the_track()
    {
        var (engine, scene, track) = Build("harbour_ring");
        var holder = track.Root.Find("GroundColliders")!;
        var cut = holder.Transform.Children[5].Owner;
        cut.SetActive(false);
        var g = track.Geometry;
        // The middle sample of piece 5, so the car starts over the hole with half a piece missing
        // before and behind it.
        int i = (5 * TrackBuilder.GroundPieceSamples) + (TrackBuilder.GroundPieceSamples / 2);
        var car = OvalTrack.Car(scene, "Faller", g.Samples[i] + (g.Rights[i] * 3f), 90f);
        for (int s = 0; s < 60 * 4; s++) engine.RunFrame(1 / 60.0);

        // Caught once: it was put back past the hole, where there is ground to stay on.
        var catcher = scene.FindObjectsOfType<FallCatcher>().Single();
        Assert.Equal(1, catcher.Caught);
        Assert.True(engine.Log.Contains("Faller fell below the track at", LogLevel.Warning));

        // On a point of the racing line just past where it fell, on the road, facing along it.
        var p = car.Owner.Transform.Position;
        // A positive dot product with the tangent means the car now stands further along the lap
        // than the place where it fell.
        Assert.True(Vector3.Dot(p - g.Samples[i], g.Tangents[i]) > 0f, $"at {p}, behind the hole");
        Assert.Equal(g.Samples[g.Nearest(p)].Y + 0.02f, p.Y, 1);
        var line = track.Waypoints;
        // The car may stand at either end of the nearest segment, so both its points are tried
        // below, with height left out.
        int station = line.NearestSegment(p, -1, out _);
        Assert.True(Vector3.Distance(p with { Y = 0 }, line.Point(station) with { Y = 0 }) < 1f || Vector3.Distance(p with { Y = 0 }, line.Point(station + 1) with { Y = 0 }) < 1f, $"at {p}");
        // Half a piece reaches the edge of the hole, and 8 m more is allowed. With 10 samples 5 m
        // apart the limit would be 33 m.
        Assert.InRange(Vector3.Distance(p, g.Samples[i]), 0f, (TrackBuilder.GroundPieceSamples / 2f * g.Spacing) + 8f);
        // A dot product above 0.95 keeps the car within about 18 degrees of the line's direction.
        Assert.True(Vector3.Dot(car.Owner.Transform.Forward, line.Tangent(station)) > 0.95f);
    }

    private static float Parse(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
