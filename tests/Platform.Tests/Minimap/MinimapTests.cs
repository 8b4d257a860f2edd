/*
 * Checks how MinimapView turns world positions into map coordinates and paints them. Each test
 * builds a small scene with a target, an outline and markers, runs frames so that the view
 * updates, then reads the marker positions, the outline and the texture. Map coordinates are
 * offsets from the target divided by viewRadius and turned with the target, so (0, 0) is the
 * target and +Y is straight ahead.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Minimap;

namespace Gridline.Platform.Tests.Minimap;

public class MinimapTests
{
    [Fact]
    public void The_map_turns_with_its_target_so_whatever_is_ahead_is_up_and_removed_markers_leave()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        MinimapView view = null!;
        MinimapCompass compass = null!;
        SceneObject player = null!, rival = null!;
        engine.Scenes.LoadFixture("map", s =>
        {
            player = s.CreateObject("player");
            player.Transform.Position = new Vector3(10, 0, 10);
            player.Transform.EulerAngles = new Vector3(0, 90, 0); // facing +X
            rival = s.CreateObject("rival");
            rival.Transform.Position = new Vector3(60, 0, 10); // 50 m ahead of the player
            view = s.CreateObject("map").AddBehaviour<MinimapView>();
            view.target = player;
            view.viewRadius = 100f;
            // Corners are world X and Z. The third is 50 m ahead and 50 m to the right of a player
            // at (10, 10) facing +X, which with a radius of 100 becomes (0.5, 0.5).
            view.trackOutline = new[] { new Vector2(10, 10), new Vector2(60, 10), new Vector2(60, -40) };
            compass = view.Owner.AddBehaviour<MinimapCompass>();
            compass.target = player;
            player.AddBehaviour<MinimapMarker>();
            rival.AddBehaviour<MinimapMarker>().color = Gridline.Platform.Media.Color.Red;
        });
        engine.RunFrame(1 / 60.0);

        Assert.Equal(90f, compass.heading, 3);
        Assert.Equal(2, view.markers.Count);
        var ahead = rival.GetBehaviour<MinimapMarker>()!.mapPosition;
        Assert.Equal(0f, ahead.X, 4);
        // 50 m ahead divided by the 100 m radius.
        Assert.Equal(0.5f, ahead.Y, 4);
        // The outline's third corner is 50 m to the player's right: right on the map.
        Assert.Equal(new Vector2(0.5f, 0.5f), Round(view.mapOutline[2]));
        Assert.Equal(Vector2.Zero, Round(player.GetBehaviour<MinimapMarker>()!.mapPosition));

        // The painted image shows the rival's colour at its spot and nothing outside the disc.
        var tex = view.mapTexture!;
        // Maps -1..1 to pixels, with Y flipped because rows count downwards from the top: (0, 0.5)
        // lands halfway across and a quarter of the way down.
        int px = (int)((ahead.X + 1) * 0.5f * tex.Width), py = (int)((1 - ahead.Y) * 0.5f * tex.Height);
        Assert.Equal(1f, tex.GetPixel(px, py).R, 2);
        // The corner pixel lies outside the disc, so it must stay transparent.
        Assert.Equal(0f, tex.GetPixel(0, 0).A);

        rival.GetBehaviour<MinimapMarker>()!.remove();
        // The list is read only after another frame, which gives the view its chance to drop the
        // removed marker; the player's remains.
        engine.RunFrame(1 / 60.0);
        Assert.Single(view.markers);
    }

    [Fact]
    public void A_ringed_marker_is_drawn_over_a_car_on_the_same_spot_with_its_ring_round_it()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        MinimapView view = null!;
        engine.Scenes.LoadFixture("map", s =>
        {
            view = s.CreateObject("map").AddBehaviour<MinimapView>();
            view.viewRadius = 100f;
            view.trackOutline = new[] { new Vector2(-50, -50), new Vector2(50, -50), new Vector2(0, 50) };
            var player = s.CreateObject("player");
            var marker = player.AddBehaviour<MinimapMarker>();
            (marker.color, marker.ringed, marker.scale) = (Gridline.Platform.Media.Color.Blue, true, 1.5f);
            // Neither car is given a position, so both markers fall on the centre of the map.
            view.target = player;

            // Made after the player's, so it would be painted over it without the ring's rule.
            s.CreateObject("rival").AddBehaviour<MinimapMarker>().color = Gridline.Platform.Media.Color.Red;
        });
        engine.RunFrame(1 / 60.0);

        var tex = view.mapTexture!;
        int c = tex.Width / 2;
        var centre = tex.GetPixel(c, c);
        // Blue without red means that the player's marker covers the rival's.
        Assert.Equal((0f, 1f), (MathF.Round(centre.R, 2), MathF.Round(centre.B, 2)));
        // One pixel beyond the scaled marker size is where the ring is expected: a markerPixels of
        // 4 would give 4 * 1.5 + 1 = 7 pixels right of the centre.
        int edge = c + (int)MathF.Round((view.markerPixels * 1.5f) + 1f);
        var ring = tex.GetPixel(edge, c);
        // All three channels must be high, which neither the blue nor the red fill could give.
        Assert.True(ring.R > 0.9f && ring.G > 0.9f && ring.B > 0.9f, $"ring pixel {ring}");
    }

    [Fact]
    public void Unseen_the_map_keeps_its_coordinates_up_to_date_but_paints_no_image()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Unseen = true });
        MinimapView view = null!;
        SceneObject rival = null!;
        engine.Scenes.LoadFixture("map", s =>
        {
            var player = s.CreateObject("player");
            rival = s.CreateObject("rival");
            rival.Transform.Position = new Vector3(0, 0, 50);
            view = s.CreateObject("map").AddBehaviour<MinimapView>();
            view.target = player;
            view.viewRadius = 100f;
            view.trackOutline = new[] { new Vector2(0, 0), new Vector2(0, 50), new Vector2(50, 50) };
            rival.AddBehaviour<MinimapMarker>();
        });
        // Several frames, so a paint put off past the first one would be caught too.
        engine.RunFrames(3, 1 / 60.0);

        Assert.Equal(new Vector2(0f, 0.5f), Round(rival.GetBehaviour<MinimapMarker>()!.mapPosition));
        Assert.Equal(new Vector2(0f, 0.5f), Round(view.mapOutline[1]));
        // The texture still exists, but its version and bytes must be untouched.
        Assert.Equal(0, view.mapTexture!.Version);
        Assert.All(view.mapTexture.Pixels, b => Assert.Equal(0, b));
    }

    /// <summary>
    /// Vector2 equality is exact, so the small errors left by the rotation are rounded away before
    /// comparing.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
