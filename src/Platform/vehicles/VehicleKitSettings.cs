using Gridline.Platform.Engine;

namespace Gridline.Platform.Vehicles;

/// <summary>
/// How the player steers, for the engine's whole run. With neither flag the left and right pedals
/// (and the keyboard or gamepad) steer; with <see cref="tiltSteering"/> the "Tilt" input axis does,
/// with <see cref="wheelSteering"/> the on-screen wheel's "SteeringWheel" axis does. The keyboard
/// and gamepad always steer as well. The values live in the current <see cref="EngineSession"/>.
/// </summary>
public static class VehicleKitSettings
{
    private static Choice Current => EngineSession.Current.Part<Choice>();

    /// <summary>Steer by tilting (the host feeds the "Tilt" axis, −1 to 1).</summary>
    public static bool tiltSteering
    {
        get => Current.Tilt;
        set => Current.Tilt = value;
    }

    /// <summary>Steer with the on-screen wheel (the widget feeds the "SteeringWheel" axis, −1 to 1).</summary>
    public static bool wheelSteering
    {
        get => Current.Wheel;
        set => Current.Wheel = value;
    }

    /// <summary>Back to button steering.</summary>
    public static void Reset()
    {
        var choice = Current;
        choice.Tilt = false;
        choice.Wheel = false;
    }

    private sealed class Choice
    {
        public bool Tilt;
        public bool Wheel;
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
