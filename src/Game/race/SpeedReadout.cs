using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Race;

/// <summary>
/// The speed display: the player's car's speed in whole km/h, written only when the shown
/// number changes and without a string per change, so the readout allocates nothing.
/// </summary>
public sealed class SpeedReadout : Behaviour
{
    public Text? display;

    private VehicleController? car;
    private int shown = -1;

    protected override void Start()
    {
        display ??= Owner.GetBehaviour<Text>();
        car = Scene.FindWithTag(Tags.Player)?.GetBehaviour<VehicleController>();
    }

    protected override void Update()
    {
        if (display is null) return;
        car ??= Scene.FindWithTag(Tags.Player)?.GetBehaviour<VehicleController>();
        int kmh = car is null ? 0 : (int)MathF.Abs(car.speed);
        if (kmh == shown) return;
        shown = kmh;
        display.SetNumber(kmh);
    }
}
