using Gridline.Platform.Engine;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Race;

/// <summary>
/// Sits on the brake control. With automatic acceleration the gas pedal is held by code, so
/// braking has to let it go and letting the brake go has to hold it again.
/// </summary>
public sealed class TRQModified : Behaviour
{
    /// <summary>The on-screen gas pedal.</summary>
    public VehicleKitButton? GasInput;

    private GamePlay? race;

    // Looked up on first use: the race controller may start after this control.
    private bool AutomaticAcceleration => (race ??= Scene.FindObjectOfType<GamePlay>(includeHidden: true)) is { Controltypeget: true };

    public void BrakePress()
    {
        if (AutomaticAcceleration && GasInput is not null) GasInput.pressing = false;
    }

    public void Brakerelease()
    {
        if (AutomaticAcceleration && GasInput is not null) GasInput.pressing = true;
    }

    protected override void OnPointerDown() => BrakePress();

    protected override void OnPointerUp() => Brakerelease();
}
