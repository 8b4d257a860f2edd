using Gridline.Platform.Engine;
using Gridline.Platform.Minimap;

namespace Gridline.Game.Content;

/// <summary>The minimap of a track scene: the map that follows the player's car and the compass.</summary>
public sealed record RaceMinimap(MinimapView Map, MinimapCompass Compass);

/// <summary>
/// Puts a minimap over the track's outline and shows its painted image in the HUD's map slot.
/// The spawn points the map and the compass at the player's car; every car carries its marker.
/// </summary>
public static class RaceMinimapBuilder
{
    /// <summary>Metres from the map's centre to its edge: enough to see the next corner or two.</summary>
    public const float ViewRadius = 400f;

    public static RaceMinimap Build(Scene scene, BuiltTrack track, RaceHud hud)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(track);
        ArgumentNullException.ThrowIfNull(hud);
        var map = scene.CreateObject("Minimap").AddBehaviour<MinimapView>();
        map.trackOutline = track.Outline();
        map.viewRadius = ViewRadius;
        var compass = scene.CreateObject("MinimapCompass").AddBehaviour<MinimapCompass>();
        hud.MinimapImage.sprite = map.EnsureTexture();
        hud.MinimapImage.color = Gridline.Platform.Media.Color.White;
        return new RaceMinimap(map, compass);
    }
}
