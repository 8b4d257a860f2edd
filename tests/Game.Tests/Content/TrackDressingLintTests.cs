/*
 * Builds a track through the engine, dresses it and runs TrackLint.CheckDressing over the finished
 * scene. Every shipped layout must come back without errors; after that, lakeside_park is spoiled
 * in one way at a time and the lint has to name the damage. Dressed gives each test its own engine
 * and scene, so objects can be moved or untagged freely without touching another test. The faults
 * are made after building, on the live objects the lint reads.
 */
using System.Numerics;
using Gridline.Game.Content;
using Gridline.Game.State;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Content;

public class TrackDressingLintTests
{
    /// <summary>
    /// Both locals are filled inside the fixture callback, so the tuple is complete only once
    /// LoadFixture has run it. Dressing comes second because it works from the built track.
    /// </summary>
    private static (BuiltTrack Track, Scene Scene, DressedTrack Dressing) Dressed(string id)
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        BuiltTrack track = null!;
        DressedTrack dressing = null!;
        var scene = engine.Scenes.LoadFixture("Dressed", s =>
        {
            track = TrackBuilder.Build(s, TrackLibrary.Load(id));
            dressing = TrackDressingBuilder.DressTrack(s, track);
        });
        return (track, scene, dressing);
    }

    [Theory]
    [MemberData(nameof(TrackLintTests.Layouts), MemberType = typeof(TrackLintTests))]
    public void Every_shipped_layout_is_dressed_with_a_reset_offer_on_every_barrier_and_a_player_zone_at_every_corner(string id)
    {
        var (track, scene, dressing) = Dressed(id);
        Assert.Empty(TrackLint.CheckDressing(track, scene));
        // Comparing counts ties the reset scripts to the barrier tag: a tagged barrier with no
        // script, or one script too many, makes the numbers differ.
        Assert.Equal(scene.FindObjectsWithTag(Tags.Barrier).Count, dressing.BarrierScripts.Count);
        Assert.Equal(track.PlayerBrakeZones.Count, dressing.PlayerBrakeZones.Count);
        Assert.All(dressing.PlayerBrakeZones, z => Assert.InRange(z.inBrakeZonespeed, 40f, 140f));
        // Compares the two lists element by element, so the reset must hold the same safe points
        // in the same order as the track.
        Assert.Equal(track.SafePoints, dressing.Reset.safePoints);
    }

    public static TheoryData<string> Faults() => ["wall", "offroad", "volume", "player zone", "computer zone", "crowd"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_in_the_dressing_is_named_by_the_lint(string fault)
    {
        var (track, scene, dressing) = Dressed("lakeside_park");
        var g = track.Geometry;
        string expected;
        switch (fault)
        {
            // This case and the next return early because they need two fragments in one and the
            // same error, while the shared check at the end looks for one.
            case "wall":
                {
                    // Against the right-hand wall of the stretch where safe point 5 stands.
                    var point = dressing.Reset.safePoints[5];
                    int i = g.Nearest(point.Transform.Position);
                    point.Transform.Position = g.Samples[i] + (g.Rights[i] * (track.BarrierOffset + 0.2f)) + new Vector3(0, 0.6f, 0);
                    expected = "safe point SafePoint5 at";
                    Assert.Contains(TrackLint.CheckDressing(track, scene), e => e.Contains(expected, StringComparison.Ordinal) && e.Contains("inside a wall", StringComparison.Ordinal));
                    return;
                }

            // Half the road width plus 3 puts the point beyond the edge: on a road 12 m wide it
            // stands 9 m from the centreline.
            case "offroad":
                {
                    var point = dressing.Reset.safePoints[7];
                    int i = g.Nearest(point.Transform.Position);
                    point.Transform.Position = g.Samples[i] + (g.Rights[i] * ((track.Layout.Width / 2f) + 3f)) + new Vector3(0, 0.6f, 0);
                    expected = "SafePoint7";
                    Assert.Contains(TrackLint.CheckDressing(track, scene), e => e.Contains(expected, StringComparison.Ordinal) && e.Contains("off the", StringComparison.Ordinal));
                    return;
                }

            case "volume":
                // The volume keeps its place and shape; losing its tag must be enough for the lint
                // to treat that stretch as uncovered.
                track.DirectionVolumes[3].Tag = string.Empty;
                expected = "no direction volume along the road covers the road";
                break;
            case "player zone":
                // Lifting the zone 50 m leaves it in the scene with its tag and its plan position,
                // so the error depends on its height alone.
                dressing.PlayerBrakeZones[0].Transform.Position += new Vector3(0, 50f, 0);
                expected = "has no player brake zone before it";
                break;
            case "computer zone":
                scene.FindObjectsOfType<AiBrakeZone>()[0].Transform.Position += new Vector3(0, 50f, 0);
                expected = "has no computer brake zone before it";
                break;
            // The "crowd" fault lands here, and so would any name added to Faults without a case
            // of its own. All the crowd volumes are untagged because the expected error says there
            // is none.
            default:
                foreach (var v in track.CrowdVolumes) v.Tag = string.Empty;
                expected = "no crowd volume";
                break;
        }

        var errors = TrackLint.CheckDressing(track, scene);
        Assert.Contains(errors, e => e.StartsWith("lakeside_park: ", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_volume_turned_against_the_road_is_named()
    {
        var (track, scene, _) = Dressed("lakeside_park");
        var v = track.DirectionVolumes[2];
        // Multiplying on the right turns the volume half round its own up axis, so it stays where
        // it is and faces the other way.
        v.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var errors = TrackLint.CheckDressing(track, scene);
        Assert.Contains(errors, e => e.Contains("direction volume Wrongway2 reaches over the road", StringComparison.Ordinal));
    }
}
