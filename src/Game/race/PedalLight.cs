using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Race;

/// <summary>
/// Lights an on-screen pedal while the car does what the pedal does, so a key, a trigger or
/// the automatic gas shows on the pedal as a finger on it would.
/// </summary>
public sealed class PedalLight : Behaviour
{
    /// <summary>Steering beyond this counts as the left or right button held.</summary>
    public const float SteerShown = 0.25f;

    public Color litColor = UiStyle.Accent;

    private VehicleKitButton? pedal;
    private Image? image;
    private VehicleController? car;
    private Color idleColor;
    private bool lit;

    protected override void Start()
    {
        pedal = GetBehaviour<VehicleKitButton>();
        image = GetBehaviour<Image>();
        if (image is not null) idleColor = image.color;
        car = Scene.FindWithTag(State.Tags.Player)?.GetBehaviour<VehicleController>();
    }

    protected override void LateUpdate()
    {
        if (pedal is null || image is null) return;
        bool on = pedal.pressing || (car is not null && Doing(car, pedal.kind));
        if (on == lit) return;
        lit = on;
        image.color = on ? litColor : idleColor;
    }

    private static bool Doing(VehicleController car, VehicleKitButtonKind kind) => kind switch
    {
        VehicleKitButtonKind.Gas => car.throttleInput > 0f,
        VehicleKitButtonKind.Brake => car.brakeInput > 0f,
        VehicleKitButtonKind.Left => car.steerInput < -SteerShown,
        VehicleKitButtonKind.Right => car.steerInput > SteerShown,
        _ => car.NosActive,
    };
}
