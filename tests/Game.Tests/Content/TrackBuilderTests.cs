using System.Numerics;
using Gridline.Game.Content;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Physics;

namespace Gridline.Game.Tests.Content;

public class TrackBuilderTests
{
    private static (Scene Scene, BuiltTrack Track) Build(string id)
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        BuiltTrack track = null!;
        var scene = engine.Scenes.LoadFixture(id, s => track = TrackBuilder.Build(s, TrackLibrary.Load(id)));
        return (scene, track);
    }

    // Every object's place, state and behaviours, with what a collider or trigger covers.
    private static List<string> Fingerprint(Scene scene) => scene.Objects.Select(o =>
    {
        var parts = o.Behaviours.Select(b => b switch
        {
            BoxCollider box => $"{b.GetType().Name}({box.size} {box.center} {box.isTrigger})",
            MeshCollider mesh => $"{b.GetType().Name}({mesh.mesh?.Positions.Length} {mesh.isGround})",
            _ => b.GetType().Name,
        });
        return $"{o.Path} {o.ActiveSelf} {o.Layer} {o.Tag} {o.Transform.Position} {o.Transform.Rotation} {string.Join(",", parts)}";
    }).ToList();

    [Theory]
    [InlineData("harbour_ring")]
    [InlineData("pine_valley")]
    public void A_track_built_for_nobody_to_watch_has_the_same_objects_and_volumes_and_less_scenery(string id)
    {
        var seen = Build(id).Scene;
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Unseen = true });
        var unseen = engine.Scenes.LoadFixture(id, s => TrackBuilder.Build(s, TrackLibrary.Load(id)));

        Assert.Equal(Fingerprint(seen), Fingerprint(unseen));
        static int Trees(Scene s) => s.FindByPath("Track/Trees")!.GetBehaviour<MeshFilter>()!.mesh!.Positions.Length;
        Assert.True(Trees(unseen) < Trees(seen));
    }

    [Theory]
    [InlineData("harbour_ring")]
    [InlineData("summit_loop")]
    public void A_built_track_has_its_race_objects_spaced_as_the_race_needs(string id)
    {
        var (scene, t) = Build(id);
        var g = t.Geometry;

        // Gates every 100 to 200 m, the finish line at the start.
        var gates = new List<Vector3> { t.FinishLine.Transform.Position };
        gates.AddRange(t.Checkpoints.Select(c => c.Transform.Position));
        for (int k = 0; k < gates.Count; k++)
        {
            float gap = Vector3.Distance(gates[k], gates[(k + 1) % gates.Count]);
            Assert.InRange(gap, 20f, 200f); // straight-line gaps are shorter than along the road (hairpins)
        }

        var along = t.Checkpoints.Select(c => g.Distances[g.Nearest(c.Transform.Position)]).ToList();
        Assert.Equal(along.OrderBy(d => d), along);
        Assert.InRange(g.Length / gates.Count, 100f, 200f);

        // Safe points every 20 to 40 m along the centreline.
        for (int k = 0; k < t.SafePoints.Count; k++)
        {
            float gap = Vector3.Distance(t.SafePoints[k].Transform.Position, t.SafePoints[(k + 1) % t.SafePoints.Count].Transform.Position);
            Assert.InRange(gap, 15f, 40f);
        }

        // Five grid slots behind the line, each facing along the road and on it.
        Assert.Equal(5, t.Grid.Length);
        foreach (var slot in t.Grid)
        {
            int i = g.Nearest(slot.Position);
            Assert.True(Vector3.Dot(slot.Forward, g.Tangents[i]) > 0.99f);
            Assert.True(MathF.Abs(Vector3.Dot(slot.Position - g.Samples[i], g.Rights[i])) < t.Layout.Width / 2f - 1f);
            Assert.True(Vector3.Dot(slot.Position - t.FinishLine.Transform.Position, t.FinishLine.Transform.Forward) < -5f);
        }

        // Every barrier piece's normal points back at the road.
        var barriers = scene.FindObjectsOfType<BarrierCollider>();
        Assert.NotEmpty(barriers);
        // Long pieces on the straights keep the body count down.
        Assert.InRange(barriers.Count, 2 * g.Length / 40f, 2 * g.Length / 10f);
        foreach (var b in barriers)
        {
            var p = b.Transform.Position;
            var centre = g.Samples[g.Nearest(p)];
            var toRoad = Vector3.Normalize((centre - p) with { Y = 0 });
            Assert.True(Vector3.Dot(b.trackNormal, toRoad) > 0.9f, $"barrier at {p} faces away");
            // Its face is where the wall is drawn, give or take a hand's width, even in hairpins.
            var face = p + (b.trackNormal * (b.size.X / 2f));
            int i = g.Nearest(face);
            float lateral = MathF.Abs(Vector3.Dot(face - g.Samples[i], g.Rights[i]));
            Assert.InRange(lateral, t.BarrierOffset - 0.5f, t.BarrierOffset + 0.5f);
        }

        // Direction volumes point along the road; brake zones sit before tight corners.
        // Direction volumes cover the lap, each pointing along the road over its whole length,
        // so a car driving the right way is never read as going the wrong way (100 degrees).
        float covered = 0f;
        foreach (var v in t.DirectionVolumes)
        {
            var box = v.GetBehaviour<BoxCollider>()!;
            covered += box.size.Z - 1f;
            int mid = g.Nearest(v.Transform.Position);
            Assert.True(Vector3.Dot(v.Transform.Forward, g.Tangents[mid]) > 0.95f);
            foreach (float end in new[] { -0.5f, 0.5f })
            {
                int i = g.IndexAt(g.Distances[mid] + (end * (box.size.Z - 1f)));
                Assert.True(Vector3.Dot(v.Transform.Forward, g.Tangents[i]) > 0.5f, $"{v.Name} turns too far");
            }
        }

        // Neighbours overlap, so no wedge opens between them on a bend (the lint probes the cover).
        Assert.InRange(covered, g.Length, g.Length * 1.5f);
        Assert.NotEmpty(t.BrakeZones);
        Assert.All(t.BrakeZones, z => Assert.InRange(z.TargetSpeed, 40f, 120f));
        Assert.Equal(t.BrakeZones.Count, t.AiBrakeZones.Count);
        Assert.NotEmpty(t.CrowdVolumes);
        Assert.All(t.CrowdVolumes, v => Assert.Equal("Clap", v.Tag));

        // The racing line stays on the road.
        foreach (var p in t.RacingLine)
        {
            int i = g.Nearest(p);
            Assert.True(MathF.Abs(Vector3.Dot(p - g.Samples[i], g.Rights[i])) <= t.Layout.Width / 2f);
        }

        // The look is a handful of big meshes, not thousands.
        Assert.InRange(scene.FindObjectsOfType<MeshRenderer>().Count, 4, 12);
    }
}
