using System.Numerics;

namespace Gridline.Platform.Engine;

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

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>While false (the window lost focus, an advert covers the game) the game reads no input.</summary>
    public bool Enabled { get; set; } = true;

    public void SetKey(string key, bool down)
    {
        if (down)
        {
            if (held.Add(key)) pressed.Add(key);
        }
        else if (held.Remove(key))
        {
            released.Add(key);
        }
    }

    public void SetPointer(bool down)
    {
        if (down && !PointerHeld) PointerPressed = true;
        if (!down && PointerHeld) PointerReleased = true;
        PointerHeld = down;
    }

    public void SetAxis(string axis, float value) => axes[axis] = value;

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

    internal void EndFrame()
    {
        pressed.Clear();
        released.Clear();
        PointerPressed = false;
        PointerReleased = false;
    }
}
