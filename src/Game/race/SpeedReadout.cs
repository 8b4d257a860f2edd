using System.Globalization;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Race;

/// <summary>
/// The speed display: the player's car's speed in whole km/h. The number's text changes only
/// when the shown number does, and numbers up to <see cref="CachedMax"/> come from one table, so
/// the readout allocates nothing while the race runs.
/// </summary>
public sealed class SpeedReadout : Behaviour
{
    /// <summary>Highest speed with a ready-made text; faster cars format their number once per change.</summary>
    public const int CachedMax = 500;

    private static readonly string[] Numbers = MakeNumbers();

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
        display.text = kmh <= CachedMax ? Numbers[kmh] : kmh.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] MakeNumbers()
    {
        var numbers = new string[CachedMax + 1];
        for (int i = 0; i <= CachedMax; i++) numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        return numbers;
    }
}
