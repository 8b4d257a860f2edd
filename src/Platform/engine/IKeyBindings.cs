namespace Gridline.Platform.Engine;

/// <summary>
/// The player's keyboard bindings of the input actions (<see cref="InputActions"/>), as the host
/// keeps them. A settings screen reads and changes them through this, so the game never learns
/// where they are stored; the host applies a change to its input at once and keeps it for the
/// next launch. Hosts without a keyboard (headless runs) install none.
/// </summary>
public interface IKeyBindings
{
    /// <summary>The actions the player may rebind, in the order a screen lists them.</summary>
    IReadOnlyList<string> Actions { get; }

    /// <summary>The key name (<see cref="KeyNames"/>) bound to <paramref name="action"/>, or null when it has none.</summary>
    string? KeyFor(string action);

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/>; false (and nothing changes) for a name that is no key or an action that cannot be rebound.</summary>
    bool Bind(string action, string key);

    /// <summary>
    /// Why <paramref name="key"/> cannot be bound to <paramref name="action"/> (the host keeps it for
    /// itself, or it is another action's fixed key), as a notice for the player; null when it can.
    /// <see cref="Bind"/> refuses such a key.
    /// </summary>
    string? Refusal(string action, string key) => null;

    /// <summary>A keyboard key that went down this frame, or null; what a "press a key" prompt waits for.</summary>
    string? LastPressedKey { get; }
}
