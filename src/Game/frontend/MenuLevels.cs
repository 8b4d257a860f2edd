using Gridline.Game.Content;
using Gridline.Game.State;

namespace Gridline.Game.Frontend;

/// <summary>
/// The menu modes' levels: where each level's track stands in the build list and the progress
/// key that opens it. A podium writes the key named after its own track scene, so level i is
/// opened by the scene of level i − 1; level 0 is always open, and its key is its own track's so
/// that every key in the lists is one a race really writes.
/// </summary>
public static class MenuLevels
{
    // The menu's mode numbers; each mode's row in RaceModes carries its own.
    public const int Circuit = 0;
    public const int Knockout = 1;
    public const int TimeInterval = 2;
    public const int PoliceChase = 3;

    /// <summary>Levels in every mode; the circuit's count also bounds the level choice in the others.</summary>
    public const int LevelCount = 6;

    public static int ModeCount => RaceModes.Menu.Count;

    /// <summary>Build index of the track of <paramref name="level"/> in <paramref name="mode"/>; past the last level it runs on as the showroom computes it.</summary>
    public static int TrackIndex(int mode, int level) => RaceModes.Menu[mode].FirstLevel + level;

    /// <summary>The progress key of each level of <paramref name="mode"/>, in level order; a new array each call, for a scene's field.</summary>
    public static string[] Keys(int mode)
    {
        var keys = new string[LevelCount];
        for (int level = 0; level < LevelCount; level++)
            keys[level] = TrackName(mode, Math.Max(0, level - 1));
        return keys;
    }

    /// <summary>The scene name of a level's track, which is the key its podium writes.</summary>
    public static string TrackName(int mode, int level) =>
        GameScenes.NameOf(TrackIndex(mode, level))
        ?? throw new InvalidOperationException($"Mode {mode} level {level} has no track scene in the build list");
}
