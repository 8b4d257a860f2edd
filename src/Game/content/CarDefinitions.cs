using Gridline.Platform.Media;

namespace Gridline.Game.Content;

/// <summary>
/// One car as data. Ratings run from 0 to 1 (the garage draws them as bars); top speed is in km/h,
/// the vehicle kit's unit.
/// </summary>
public sealed record CarDefinition(
    string Name,
    Color BodyColor,
    Color AccentColor,
    Color DriverColor,
    float TopSpeed,
    float Acceleration,
    float Handling,
    float Braking);

/// <summary>Every car in the game: the garage's six, the showroom's seven and the police car.</summary>
public static class CarCatalogue
{
    private static Color Hex(string h) => Color.FromHex(h);

    /// <summary>The garage's cars in garage order (the index stored under "Selected").</summary>
    public static readonly IReadOnlyList<CarDefinition> Garage = new[]
    {
        new CarDefinition("Sparrow", Hex("#D7261E"), Hex("#F2F2F2"), Hex("#F5C518"), 180f, 0.35f, 0.40f, 0.40f),
        new CarDefinition("Kestrel", Hex("#1E5BD7"), Hex("#F5C518"), Hex("#F2F2F2"), 205f, 0.45f, 0.50f, 0.45f),
        new CarDefinition("Falcon", Hex("#F07A10"), Hex("#1B1B1B"), Hex("#2A7DE1"), 225f, 0.55f, 0.55f, 0.55f),
        new CarDefinition("Harrier", Hex("#128C4A"), Hex("#F2F2F2"), Hex("#D7261E"), 250f, 0.65f, 0.62f, 0.65f),
        new CarDefinition("Osprey", Hex("#6A2BC2"), Hex("#32D2E8"), Hex("#F2F2F2"), 270f, 0.78f, 0.72f, 0.75f),
        new CarDefinition("Peregrine", Hex("#E8C21A"), Hex("#1B1B1B"), Hex("#D7261E"), 295f, 0.92f, 0.85f, 0.88f),
    };

    /// <summary>The showroom's cars in showroom order.</summary>
    public static readonly IReadOnlyList<CarDefinition> Showroom = new[]
    {
        new CarDefinition("Vega", Hex("#C0182B"), Hex("#F2F2F2"), Hex("#1B1B1B"), 190f, 0.40f, 0.45f, 0.45f),
        new CarDefinition("Altair", Hex("#0E7FBF"), Hex("#F2F2F2"), Hex("#E8C21A"), 205f, 0.48f, 0.50f, 0.48f),
        new CarDefinition("Rigel", Hex("#2E2E33"), Hex("#E8591A"), Hex("#F2F2F2"), 220f, 0.55f, 0.58f, 0.55f),
        new CarDefinition("Deneb", Hex("#F2F2F2"), Hex("#1E5BD7"), Hex("#D7261E"), 235f, 0.62f, 0.62f, 0.60f),
        new CarDefinition("Sirius", Hex("#14A38B"), Hex("#1B1B1B"), Hex("#F5C518"), 250f, 0.70f, 0.66f, 0.68f),
        new CarDefinition("Antares", Hex("#B3122E"), Hex("#E8C21A"), Hex("#1B1B1B"), 265f, 0.80f, 0.74f, 0.76f),
        new CarDefinition("Polaris", Hex("#1A237E"), Hex("#9FD8FF"), Hex("#F2F2F2"), 285f, 0.90f, 0.82f, 0.86f),
    };

    /// <summary>The four rivals of every track scene, named so the standings read as people.</summary>
    public static readonly IReadOnlyList<CarDefinition> Opponents = new[]
    {
        new CarDefinition("Marlow", Hex("#2F7BD9"), Hex("#F2F2F2"), Hex("#D7261E"), 200f, 0.45f, 0.50f, 0.45f),
        new CarDefinition("Ingrid", Hex("#D94A8C"), Hex("#1B1B1B"), Hex("#F2F2F2"), 210f, 0.50f, 0.52f, 0.50f),
        new CarDefinition("Teodor", Hex("#3FA34D"), Hex("#F5C518"), Hex("#1B1B1B"), 215f, 0.52f, 0.55f, 0.52f),
        new CarDefinition("Anouk", Hex("#F2F2F2"), Hex("#D7261E"), Hex("#1E5BD7"), 220f, 0.55f, 0.56f, 0.55f),
    };

    public static readonly CarDefinition Police =
        new("Interceptor", Hex("#111318"), Hex("#F2F2F2"), Hex("#1E5BD7"), 300f, 0.90f, 0.80f, 0.85f);

    /// <summary>A stand-in of middling stats for races where every car must be the same.</summary>
    public static readonly CarDefinition Equal =
        new("Equal", Hex("#808080"), Hex("#F2F2F2"), Hex("#F5C518"), 240f, 0.60f, 0.60f, 0.60f);
}
