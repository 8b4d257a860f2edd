using Gridline.Game.Frontend;
using Gridline.Platform.Engine;

namespace Gridline.Desktop.Settings;

/// <summary>
/// Keys no binding may take: the driving actions' second keys, held beside whatever the settings
/// bind (WASD beside the arrows, either Shift for NOS, P for pause), and the window's own keys.
/// A key bound to a second action on top of these would do both: Pause on A pauses the race at
/// every left turn, Nitro on F11 toggles full screen at every boost.
/// </summary>
internal static class FixedKeys
{
    public static readonly (string Action, string Key)[] Second =
    [
        (InputActions.Accelerate, "W"), (InputActions.Brake, "S"), (InputActions.SteerLeft, "A"), (InputActions.SteerRight, "D"),
        (InputActions.Nitro, KeyNames.LeftShift), (InputActions.Nitro, KeyNames.RightShift), (InputActions.Pause, "P"),
    ];

    public static readonly (string Key, string Use)[] Host =
    [
        ("F3", "frame times"), ("F4", "the physics view"), ("F5", "the scene tree"), ("F11", "full screen"), ("F12", "screenshots"),
    ];

    /// <summary>Why <paramref name="key"/> cannot be bound to any action, or null when it can.</summary>
    public static string? Refusal(string key)
    {
        foreach (var (hostKey, use) in Host)
        {
            if (hostKey == key) return $"{key} is kept for {use}";
        }

        foreach (var (action, second) in Second)
        {
            if (second == key) return $"{key} always works as {KeyRebinding.ActionLabel(action)}";
        }

        return null;
    }
}
