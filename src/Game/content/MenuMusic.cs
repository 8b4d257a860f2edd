/*
 * Builds a scene object whose looping source plays the menu clip at a fixed low volume; each call
 * adds another source, so one call per scene is enough.
 */
using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Game.Content;

/// <summary>The menus' own quiet loop, on the music slider.</summary>
public static class MenuMusic
{
    public const float Volume = 0.35f;

    public static AudioSource Add(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var music = scene.CreateObject("MenuMusic").AddBehaviour<AudioSource>();
        music.clip = AudioClip.Menu;
        music.loop = true;
        music.playOnAwake = true;
        music.volume = Volume;
        return music;
    }
}
