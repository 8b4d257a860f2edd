using System.Numerics;
using Gridline.Platform.Engine;
using Raylib_cs;

namespace Gridline.Desktop.Host;

/// <summary>
/// Copies the window's keyboard, mouse and first gamepad into the engine's input each frame,
/// under the names the game reads ("Up", "Space", "A", "Mouse X", "Gamepad A"…), plus the
/// actions of the player's key bindings ("Accelerate" while its key is held).
/// </summary>
internal sealed class RaylibInput
{
    /// <summary>Pointer axes ("Mouse X", "Mouse Y"): pixels moved this frame times this.</summary>
    public const float MouseAxisScale = 0.1f;

    private static readonly (KeyboardKey Key, string Name)[] Keys = BuildKeys();

    // Named as the UI and scripts know them (KeyNames), so the d-pad, A and B work the menus.
    private static readonly (GamepadButton Button, string Name)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, Platform.Engine.KeyNames.PadA),
        (GamepadButton.RightFaceRight, Platform.Engine.KeyNames.PadB),
        (GamepadButton.RightFaceLeft, Platform.Engine.KeyNames.PadX),
        (GamepadButton.RightFaceUp, Platform.Engine.KeyNames.PadY),
        (GamepadButton.LeftFaceUp, Platform.Engine.KeyNames.PadUp),
        (GamepadButton.LeftFaceDown, Platform.Engine.KeyNames.PadDown),
        (GamepadButton.LeftFaceLeft, Platform.Engine.KeyNames.PadLeft),
        (GamepadButton.LeftFaceRight, Platform.Engine.KeyNames.PadRight),
        (GamepadButton.LeftTrigger1, Platform.Engine.KeyNames.PadLeftShoulder),
        (GamepadButton.RightTrigger1, Platform.Engine.KeyNames.PadRightShoulder),
        (GamepadButton.MiddleRight, Platform.Engine.KeyNames.PadStart),
        (GamepadButton.MiddleLeft, Platform.Engine.KeyNames.PadSelect),
    };

    private readonly Dictionary<string, int> keyIndex = new(StringComparer.Ordinal);
    private readonly bool[] keyDown = new bool[Keys.Length];
    private (string Action, int KeyIndex)[] bindings = Array.Empty<(string, int)>();

    private readonly FocusGate focus = new();

    public RaylibInput()
    {
        for (int i = 0; i < Keys.Length; i++) keyIndex[Keys[i].Name] = i;
    }

    /// <summary>Every key name the window reports.</summary>
    public static IEnumerable<string> KeyNames => Keys.Select(k => k.Name);

    /// <summary>Every gamepad button name the window reports.</summary>
    public static IEnumerable<string> PadNames => PadButtons.Select(b => b.Name);

    /// <summary>Action name → key name; unknown key names are ignored.</summary>
    public void SetBindings(IReadOnlyDictionary<string, string> actionToKey)
    {
        var list = new List<(string, int)>();
        foreach (var (action, key) in actionToKey)
        {
            if (keyIndex.TryGetValue(key, out var idx)) list.Add((action, idx));
        }

        foreach (var (action, key) in Settings.FixedKeys.Second)
        {
            if (actionToKey.ContainsKey(action)) list.Add((action, keyIndex[key]));
        }

        // An action is held while any of its keys is; sorted so its keys sit side by side.
        list.Sort(static (a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        bindings = list.ToArray();
    }

    /// <summary>Holds each bound action while any of its keys is down (<paramref name="down"/> by key index).</summary>
    internal void ApplyBindings(InputState input, bool[] down)
    {
        for (int i = 0; i < bindings.Length;)
        {
            var action = bindings[i].Action;
            bool held = false;
            for (; i < bindings.Length && string.Equals(bindings[i].Action, action, StringComparison.Ordinal); i++) held |= down[bindings[i].KeyIndex];
            input.SetKey(action, held);
        }
    }

    /// <summary>
    /// A script presses key names rather than the keyboard: turn what it holds into the bound
    /// actions and the arrow axes, as <see cref="Poll"/> does for real keys, so a scripted driver
    /// steers and brakes like a player.
    /// </summary>
    public void ApplyScriptedKeys(InputState input)
    {
        for (int i = 0; i < Keys.Length; i++) keyDown[i] = input.GetKey(Keys[i].Name);
        ApplyBindings(input, keyDown);
        input.SetAxis(InputActions.Horizontal, Axis(keyDown[keyIndex["Right"]] || keyDown[keyIndex["D"]], keyDown[keyIndex["Left"]] || keyDown[keyIndex["A"]]));
        input.SetAxis(InputActions.Vertical, Axis(keyDown[keyIndex["Up"]] || keyDown[keyIndex["W"]], keyDown[keyIndex["Down"]] || keyDown[keyIndex["S"]]));
    }

    /// <summary>The index of a key name in the <c>down</c> array of <see cref="ApplyBindings"/>.</summary>
    internal int KeyIndexOf(string name) => keyIndex[name];

    internal static int KeyCount => Keys.Length;

    public void Poll(InputState input)
    {
        if (!focus.Apply(input, Raylib.IsWindowFocused())) return;

        for (int i = 0; i < Keys.Length; i++)
        {
            bool down = Raylib.IsKeyDown(Keys[i].Key);
            keyDown[i] = down;
            input.SetKey(Keys[i].Name, down);

            // The system's key repeat, so a held Backspace or arrow keeps going in text and menus.
            if (down && Raylib.IsKeyPressedRepeat(Keys[i].Key)) input.RepeatKey(Keys[i].Name);
        }

        ApplyBindings(input, keyDown);

        // Codepoints beyond the basic plane (emoji) arrive whole and go in as their surrogate pair.
        Span<char> units = stackalloc char[2];
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
        {
            if (System.Text.Rune.TryCreate(ch, out var rune) && !System.Text.Rune.IsControl(rune))
                input.AddTypedText(units[..rune.EncodeToUtf16(units)]);
        }

        input.PointerPosition = Raylib.GetMousePosition();
        input.SetPointer(Raylib.IsMouseButtonDown(MouseButton.Left));
        var delta = Raylib.GetMouseDelta();
        input.SetAxis(InputActions.MouseX, delta.X * MouseAxisScale);
        input.SetAxis(InputActions.MouseY, -delta.Y * MouseAxisScale);
        input.SetAxis(InputActions.MouseScrollWheel, Raylib.GetMouseWheelMove());

        float tiltStick = 0f;
        float h = Axis(keyDown[keyIndex["Right"]] || keyDown[keyIndex["D"]], keyDown[keyIndex["Left"]] || keyDown[keyIndex["A"]]);
        float v = Axis(keyDown[keyIndex["Up"]] || keyDown[keyIndex["W"]], keyDown[keyIndex["Down"]] || keyDown[keyIndex["S"]]);
        if (Raylib.IsGamepadAvailable(0))
        {
            for (int i = 0; i < PadButtons.Length; i++)
                input.SetKey(PadButtons[i].Name, Raylib.IsGamepadButtonDown(0, PadButtons[i].Button));
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.Length() < 0.15f) stick = Vector2.Zero;
            input.SetAxis(InputActions.GamepadLeftX, stick.X);
            input.SetAxis(InputActions.GamepadLeftY, stick.Y);
            input.SetAxis(InputActions.GamepadRightX, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX));
            input.SetAxis(InputActions.GamepadRightY, -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            input.SetAxis(InputActions.GamepadLeftTrigger, (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f);
            input.SetAxis(InputActions.GamepadRightTrigger, (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f);
            if (MathF.Abs(stick.X) > MathF.Abs(h)) h = stick.X;
            tiltStick = stick.X;
            if (MathF.Abs(stick.Y) > MathF.Abs(v)) v = stick.Y;
        }

        input.SetAxis(InputActions.Horizontal, h);
        input.SetAxis(InputActions.Tilt, tiltStick != 0f ? tiltStick : MouseTilt(input.PointerPosition.X, Raylib.GetScreenWidth()));
        input.SetAxis(InputActions.Vertical, v);
    }

    /// <summary>
    /// A desktop's stand-in for tilting the device: the pointer's distance from the middle of the
    /// window, full lock at 40 % of the width either side, nothing within 5 % of the middle.
    /// </summary>
    internal static float MouseTilt(float x, int width)
    {
        if (width <= 0) return 0f;
        float t = (x - (width * 0.5f)) / (width * 0.4f);
        if (MathF.Abs(t) < 0.125f) return 0f;
        return Math.Clamp(t, -1f, 1f);
    }

    private static float Axis(bool positive, bool negative) => (positive ? 1f : 0f) - (negative ? 1f : 0f);

    private static (KeyboardKey, string)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, string)>
        {
            (KeyboardKey.Up, "Up"), (KeyboardKey.Down, "Down"), (KeyboardKey.Left, "Left"), (KeyboardKey.Right, "Right"),
            (KeyboardKey.Space, "Space"), (KeyboardKey.Enter, "Enter"), (KeyboardKey.KpEnter, "KeypadEnter"),
            (KeyboardKey.Escape, "Escape"), (KeyboardKey.Tab, "Tab"), (KeyboardKey.Backspace, "Backspace"),
            (KeyboardKey.Delete, "Delete"), (KeyboardKey.Home, "Home"), (KeyboardKey.End, "End"),
            (KeyboardKey.PageUp, "PageUp"), (KeyboardKey.PageDown, "PageDown"),
            (KeyboardKey.LeftShift, "LeftShift"), (KeyboardKey.RightShift, "RightShift"),
            (KeyboardKey.LeftControl, "LeftControl"), (KeyboardKey.RightControl, "RightControl"),
            (KeyboardKey.LeftAlt, "LeftAlt"), (KeyboardKey.RightAlt, "RightAlt"),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, ((char)('A' + i)).ToString()));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, ((char)('0' + i)).ToString()));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, "F" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return list.ToArray();
    }
}

/// <summary>
/// Pauses the game's input while the window is in the background: on losing focus everything
/// held is released once (so no key stays stuck down), and input is read again on return.
/// </summary>
internal sealed class FocusGate
{
    private bool hadFocus = true;

    /// <summary>True when the window has focus and input should be read this frame.</summary>
    public bool Apply(InputState input, bool focused)
    {
        if (!focused)
        {
            if (hadFocus) input.ReleaseAll();
            input.Enabled = false;
            hadFocus = false;
            return false;
        }

        input.Enabled = true;
        hadFocus = true;
        return true;
    }
}
