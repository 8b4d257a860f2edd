using System.Numerics;

namespace Gridline.Platform.Engine;

/// <summary>What the player last drove the game with.</summary>
public enum InputDevice
{
    /// <summary>The mouse or a touch (the default: the on-screen controls show until a key is used).</summary>
    Pointer,

    Keyboard,

    Gamepad,
}

/// <summary>
/// This frame's input, written by the host (window, script or test) before the frame runs and
/// read by behaviours. Keys are named ("Up", "Space", "Escape", "A"…); axes are named
/// ("Horizontal", "Vertical", "Mouse X"). Presses and releases last for one frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> held = new(StringComparer.Ordinal);
    private readonly HashSet<string> pressed = new(StringComparer.Ordinal);
    private readonly HashSet<string> released = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private char[] typed = new char[16];
    private int typedCount;

    private Vector2 pointerPosition;

    /// <summary>Pointer position in window pixels, origin top left. A move makes the pointer the <see cref="LastDevice"/>.</summary>
    public Vector2 PointerPosition
    {
        get => pointerPosition;
        set
        {
            if (value != pointerPosition) LastDevice = InputDevice.Pointer;
            pointerPosition = value;
        }
    }

    /// <summary>The device of the last key press, pointer move or press, or gamepad stick or trigger push.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>How far a gamepad axis must be pushed to count as the gamepad being used.</summary>
    public const float GamepadAxisUse = 0.3f;

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    private bool enabled = true;

    /// <summary>While false (the window lost focus, an advert covers the game) the game reads no input.</summary>
    public bool Enabled
    {
        get => enabled && !Covered;
        set => enabled = value;
    }

    /// <summary>
    /// An overlay (a full-screen advert, a service screen) covers the game: the game reads no
    /// input whatever the host sets <see cref="Enabled"/> to, and the overlay reads the keys
    /// through <see cref="OverlayKeyDown"/>. The pointer's position and button are never paused.
    /// </summary>
    public bool Covered { get; set; }

    /// <summary>A key pressed this frame, as the covering overlay sees it (the host's own pause still applies).</summary>
    public bool OverlayKeyDown(string key) => enabled && pressed.Contains(key);

    /// <summary>The last key of <see cref="KeyNames"/> (not an action) that went down this frame, or null.</summary>
    public string? LastKeyDown => Enabled ? lastKeyDown : null;

    private string? lastKeyDown;

    public void SetKey(string key, bool down)
    {
        if (down)
        {
            if (held.Add(key))
            {
                pressed.Add(key);
                LastDevice = key.StartsWith("Pad", StringComparison.Ordinal) ? InputDevice.Gamepad : InputDevice.Keyboard;
                if (KeyNames.IsKnown(key)) lastKeyDown = key;
            }
        }
        else if (held.Remove(key))
        {
            released.Add(key);
        }
    }

    public void SetPointer(bool down)
    {
        if (down && !PointerHeld)
        {
            PointerPressed = true;
            LastDevice = InputDevice.Pointer;
        }

        if (!down && PointerHeld) PointerReleased = true;
        PointerHeld = down;
    }

    public void SetAxis(string axis, float value)
    {
        axes[axis] = value;
        if (MathF.Abs(value) > GamepadAxisUse && axis.StartsWith("Gamepad", StringComparison.Ordinal)) LastDevice = InputDevice.Gamepad;
    }

    /// <summary>
    /// The system's key repeat for a held key: it counts as pressed again this frame, so a held
    /// Backspace or arrow keeps acting the way it does in any text box.
    /// </summary>
    public void RepeatKey(string key)
    {
        if (held.Contains(key)) pressed.Add(key);
    }

    /// <summary>Characters typed this frame, in order (the host adds them from the keyboard's text input).</summary>
    public void AddTypedText(ReadOnlySpan<char> text)
    {
        if (typedCount + text.Length > typed.Length)
            Array.Resize(ref typed, Math.Max(typed.Length * 2, typedCount + text.Length));
        text.CopyTo(typed.AsSpan(typedCount));
        typedCount += text.Length;
    }

    public void AddTypedText(char c) => AddTypedText([c]);

    /// <summary>Text typed this frame; empty while input is paused.</summary>
    public ReadOnlySpan<char> TypedText => Enabled ? typed.AsSpan(0, typedCount) : ReadOnlySpan<char>.Empty;

    public bool GetKey(string key) => Enabled && held.Contains(key);

    public bool GetKeyDown(string key) => Enabled && pressed.Contains(key);

    public bool GetKeyUp(string key) => Enabled && released.Contains(key);

    public float GetAxis(string axis) => Enabled && axes.TryGetValue(axis, out var v) ? v : 0f;

    /// <summary>Releases everything (focus lost).</summary>
    public void ReleaseAll()
    {
        foreach (var k in held) released.Add(k);
        held.Clear();
        axes.Clear();
        SetPointer(false);
    }

    // What a recorder reads: the raw sets, whether or not the game may read them now.
    internal HashSet<string> HeldSet => held;

    internal HashSet<string> PressedSet => pressed;

    internal HashSet<string> ReleasedSet => released;

    internal Dictionary<string, float> AxisValues => axes;

    internal ReadOnlySpan<char> RawTypedText => typed.AsSpan(0, typedCount);

    /// <summary>The host's own gate, without an overlay's cover.</summary>
    internal bool HostEnabled => enabled;

    /// <summary>Holds a key without a press this frame: a played-back frame that starts with keys already down.</summary>
    internal void HoldQuietly(string key) => held.Add(key);

    /// <summary>The last known key pressed this frame, whatever the gate.</summary>
    internal string? RawLastKeyDown
    {
        get => lastKeyDown;
        set => lastKeyDown = value;
    }

    /// <summary>Lets a key go without a release this frame.</summary>
    internal void ReleaseQuietly(string key) => held.Remove(key);

    /// <summary>Back to no input at all, with nothing pressed or released this frame (a replay starting over).</summary>
    public void Clear()
    {
        held.Clear();
        axes.Clear();
        PointerHeld = false;
        PointerPosition = default;
        enabled = true;
        EndFrame();
    }

    /// <summary>
    /// Whether this frame brings a screen anything to act on: the pointer away from
    /// <paramref name="pointerBefore"/>, pressed, held or let go, a key going down or up, typed
    /// text, or a turn of <paramref name="wheelAxis"/>.
    /// </summary>
    internal bool ReachesUi(Vector2 pointerBefore, string wheelAxis) =>
        pointerPosition != pointerBefore || PointerPressed || PointerHeld || PointerReleased || pressed.Count > 0 || released.Count > 0
        || typedCount > 0 || (axes.TryGetValue(wheelAxis, out float wheel) && wheel != 0f);

    /// <summary>
    /// Ends the frame's presses and releases; the engine calls it after each frame. A host that
    /// keeps an input of its own beside the engine's (a replay's viewer) calls it after each frame too.
    /// </summary>
    public void EndFrame()
    {
        pressed.Clear();
        released.Clear();
        PointerPressed = false;
        PointerReleased = false;
        typedCount = 0;
        lastKeyDown = null;
    }
}

/// <summary>
/// The names of keys and gamepad buttons as <see cref="InputState"/> carries them. Hosts map
/// their devices onto these; scripts and key bindings use them.
/// </summary>
public static class KeyNames
{
    public const string Up = "Up";
    public const string Down = "Down";
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Enter = "Enter";
    public const string KeypadEnter = "KeypadEnter";
    public const string PageUp = "PageUp";
    public const string PageDown = "PageDown";
    public const string Escape = "Escape";
    public const string Tab = "Tab";
    public const string Space = "Space";
    public const string Backspace = "Backspace";
    public const string Delete = "Delete";
    public const string Home = "Home";
    public const string End = "End";
    public const string LeftShift = "LeftShift";
    public const string RightShift = "RightShift";
    public const string LeftControl = "LeftControl";
    public const string RightControl = "RightControl";
    public const string LeftAlt = "LeftAlt";
    public const string RightAlt = "RightAlt";

    // Gamepad buttons carry a prefix so they never collide with the letter keys.
    public const string PadA = "PadA";
    public const string PadB = "PadB";
    public const string PadX = "PadX";
    public const string PadY = "PadY";
    public const string PadUp = "PadUp";
    public const string PadDown = "PadDown";
    public const string PadLeft = "PadLeft";
    public const string PadRight = "PadRight";
    public const string PadStart = "PadStart";
    public const string PadSelect = "PadSelect";
    public const string PadLeftShoulder = "PadLeftShoulder";
    public const string PadRightShoulder = "PadRightShoulder";

    private static readonly HashSet<string> Known = BuildKnown();

    /// <summary>Every key name a host may set: the names above, letters A–Z, digits 0–9 and F1–F12.</summary>
    public static IReadOnlyCollection<string> All => Known;

    public static bool IsKnown(string name) => Known.Contains(name);

    private static HashSet<string> BuildKnown()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in typeof(KeyNames).GetFields())
        {
            if (f.IsLiteral && f.GetRawConstantValue() is string s) set.Add(s);
        }

        for (char c = 'A'; c <= 'Z'; c++) set.Add(c.ToString());
        for (char c = '0'; c <= '9'; c++) set.Add(c.ToString());
        for (int i = 1; i <= 12; i++) set.Add("F" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return set;
    }
}
