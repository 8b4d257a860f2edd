namespace Gridline.Platform.Vehicles;

/// <summary>
/// How the player steers, for the whole process. With neither flag the left and right pedals
/// (and the keyboard or gamepad) steer; with <see cref="tiltSteering"/> the "Tilt" input axis does,
/// with <see cref="wheelSteering"/> the on-screen wheel's "SteeringWheel" axis does. The keyboard
/// and gamepad always steer as well.
/// </summary>
public static class VehicleKitSettings
{
    /// <summary>Steer by tilting (the host feeds the "Tilt" axis, −1 to 1).</summary>
    public static bool tiltSteering;

    /// <summary>Steer with the on-screen wheel (the widget feeds the "SteeringWheel" axis, −1 to 1).</summary>
    public static bool wheelSteering;

    /// <summary>Back to button steering (a test's reset of process-wide values).</summary>
    public static void Reset()
    {
        tiltSteering = false;
        wheelSteering = false;
    }
}

/// <summary>What an on-screen pedal does while held.</summary>
public enum VehicleKitButtonKind
{
    /// <summary>Throttle.</summary>
    Gas,

    /// <summary>Brake, then reverse once stopped.</summary>
    Brake,

    /// <summary>Steer left.</summary>
    Left,

    /// <summary>Steer right.</summary>
    Right,

    /// <summary>Burn NOS.</summary>
    Nos,
}
