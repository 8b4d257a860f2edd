/*
 * Builds two library tracks with the real track builder and checks which surface a wheel would
 * meet at set distances across each one's tightest corner. The samples, rights and curvature of
 * the track's geometry give the query points, and one shared hint carries the search position from
 * query to query.
 */
using Gridline.Game.Content;
using Gridline.Platform.Engine;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Content;

public class TrackSurfacesTests
{
    [Theory]
    [InlineData("coastal_esses")]
    [InlineData("pine_valley")]
    public void Across_a_corner_the_surfaces_run_road_kerb_then_grass_inside_and_sand_outside(string id)
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        BuiltTrack track = null!;
        engine.Scenes.LoadFixture(id, s => track = TrackBuilder.Build(s, TrackLibrary.Load(id)));
        var surfaces = track.Root.Find("Surfaces")!.GetBehaviour<TrackSurfaces>()!;
        var g = track.Geometry;
        float half = track.Layout.Width / 2f;

        // The tightest corner: kerbs on both sides, gravel on its outside.
        int corner = Enumerable.Range(0, g.Count).MinBy(g.RadiusAt);
        Assert.True(g.RadiusAt(corner) < TrackSurfaces.GravelRadius, $"{id}'s tightest corner is {g.RadiusAt(corner)} m");
        // The sign turns distances along the right vector into distances towards the outside. With
        // positive curvature it is -1, so half + 4 lies to the left of the centre line.
        float outside = -MathF.Sign(g.Curvature[corner]);
        int hint = corner;
        // The hint goes by reference, so each query starts from the sample the last one wrote
        // back.
        SurfaceKind At(float across) => surfaces.SurfaceAt(g.Samples[corner] + (g.Rights[corner] * across), ref hint);

        (float Across, SurfaceKind Kind)[] cases =
        [
            (0f, SurfaceKind.Road),
            ((half - 0.2f) * outside, SurfaceKind.Road),
            ((half + 0.7f) * outside, SurfaceKind.Kerb),
            (-(half + 0.7f) * outside, SurfaceKind.Kerb),
            ((half + 4f) * outside, SurfaceKind.Sand),
            (-(half + 3f) * outside, SurfaceKind.Grass),
        ];
        foreach (var (across, kind) in cases) Assert.True(At(across) == kind, $"{across:0.0} m across: {At(across)}, not {kind}");

        // A hint from the far side of the lap still finds the corner.
        hint = (corner + (g.Count / 2)) % g.Count;
        Assert.Equal(SurfaceKind.Sand, At((half + 4f) * outside));
        // The search must also move the hint back to the corner's own sample.
        Assert.Equal(corner, hint);
    }
}
