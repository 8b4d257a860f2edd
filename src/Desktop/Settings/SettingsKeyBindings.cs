using Gridline.Platform.Engine;

namespace Gridline.Desktop.Settings;

/// <summary>
/// The game's view of the key bindings in the settings file: a change goes into the settings at
/// once, is handed to the window's input through <paramref name="apply"/> and written to the file
/// through <paramref name="save"/>, so a crash after a rebind does not lose it.
/// </summary>
internal sealed class SettingsKeyBindings(GameSettings settings, InputState input, Action<IReadOnlyDictionary<string, string>> apply, Action save) : IKeyBindings
{
    /// <summary>The camera's key has no entry until the player picks one; until then it is this.</summary>
    public const string DefaultCameraKey = "C";

    private static readonly string[] Rebindable =
    [
        InputActions.Accelerate, InputActions.Brake, InputActions.SteerLeft, InputActions.SteerRight,
        InputActions.Nitro, InputActions.Pause, InputActions.CameraMode,
    ];

    public IReadOnlyList<string> Actions => Rebindable;

    /// <summary>The actions a settings file may bind.</summary>
    public static IReadOnlyList<string> ActionNames => Rebindable;

    public static bool IsAction(string name) => Array.IndexOf(Rebindable, name) >= 0;

    public string? LastPressedKey => input.LastKeyDown;

    public string? KeyFor(string action)
    {
        if (settings.Bindings.TryGetValue(action, out var key) && KeyNames.IsKnown(key)) return key;
        return action == InputActions.CameraMode ? DefaultCameraKey : null;
    }

    public string? Refusal(string action, string key) => FixedKeys.Refusal(key);

    public bool Bind(string action, string key)
    {
        if (Array.IndexOf(Rebindable, action) < 0 || !KeyNames.IsKnown(key) || FixedKeys.Refusal(key) is not null) return false;
        settings.Bindings[action] = key;
        apply(settings.Bindings);
        save();
        return true;
    }
}
