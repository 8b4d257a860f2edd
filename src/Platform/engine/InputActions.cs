namespace Gridline.Platform.Engine;

/// <summary>
/// The names the game reads input under, beside the raw keys of <see cref="KeyNames"/>. Actions
/// are held like keys while their bound key is down (the player rebinds them in the settings
/// file, so their names are also the file's keys); axes run −1 to 1 (triggers 0 to 1) and are
/// fed by the host or by on-screen widgets. The values are what saved settings and scripts
/// already use, so they never change.
/// </summary>
public static class InputActions
{
    // ---- actions (bindable keys) ----
    public const string Accelerate = "Accelerate";
    public const string Brake = "Brake";
    public const string SteerLeft = "SteerLeft";
    public const string SteerRight = "SteerRight";
    public const string Nitro = "Nitro";
    public const string Pause = "Pause";

    /// <summary>Cycles the chase camera's views; bound only when the settings file names a key.</summary>
    public const string CameraMode = "CameraMode";

    // ---- axes ----

    /// <summary>Arrows, A/D and the left stick, whichever is pushed furthest.</summary>
    public const string Horizontal = "Horizontal";

    /// <summary>Arrows, W/S and the left stick, whichever is pushed furthest.</summary>
    public const string Vertical = "Vertical";

    /// <summary>Steering by tilting the device.</summary>
    public const string Tilt = "Tilt";

    /// <summary>The on-screen steering wheel.</summary>
    public const string SteeringWheel = "SteeringWheel";

    public const string GamepadLeftTrigger = "Gamepad Left Trigger";
    public const string GamepadRightTrigger = "Gamepad Right Trigger";
    public const string GamepadLeftX = "Gamepad Left X";
    public const string GamepadLeftY = "Gamepad Left Y";
    public const string GamepadRightX = "Gamepad Right X";
    public const string GamepadRightY = "Gamepad Right Y";

    /// <summary>Pointer movement this frame, scaled by the host.</summary>
    public const string MouseX = "Mouse X";

    public const string MouseY = "Mouse Y";

    public const string MouseScrollWheel = "Mouse ScrollWheel";
}
