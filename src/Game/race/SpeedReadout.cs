using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Race;

/// <summary>
/// The speed display: the player's car's speed in whole km/h or mph, as the player chose, written
/// only when the shown number changes and without a string per change, so the readout allocates nothing.
/// </summary>
public sealed class SpeedReadout : Behaviour
{
    public Text? display;

    /// <summary>The units' caption under the number.</summary>
    public Text? unit;

    private VehicleController? car;
    private PlayerOptions? options;
    private int shown = -1;
    private int optionsVersion = -1;

    protected override void Start()
    {
        display ??= Owner.GetBehaviour<Text>();
        car = Scene.FindWithTag(Tags.Player)?.GetBehaviour<VehicleController>();
        options = PlayerOptions.For(Engine);
    }

    protected override void Update()
    {
        if (display is null) return;
        car ??= Scene.FindWithTag(Tags.Player)?.GetBehaviour<VehicleController>();
        if (options is not null && options.Version != optionsVersion)
        {
            optionsVersion = options.Version;
            shown = -1;
            if (unit is not null) unit.text = options.UnitsLabel;
        }

        float kmh = car is null ? 0f : MathF.Abs(car.speed);
        int value = (int)(options?.SpeedInUnits(kmh) ?? kmh);
        if (value == shown) return;
        shown = value;
        display.SetNumber(value);
    }
}
