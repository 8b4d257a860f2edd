using Gridline.Platform.Media;

namespace Gridline.Game.Content;

/// <summary>
/// The showroom's paint: five body colours and five wheel colours, colour number k being entry
/// k − 1, and the seven showroom cars' own body and wheel materials. The cars' materials come
/// from <see cref="SharedMaterials"/> under the same names and first colours the car templates
/// use, so the paint the showroom puts on them is the paint the cars wear in the next scene.
/// </summary>
public static class ShowroomPaints
{
    /// <summary>Colours on offer for the body and for the wheels alike.</summary>
    public const int Count = 5;

    /// <summary>Body colours 1 to 5: red, green, blue, black, orange.</summary>
    public static readonly IReadOnlyList<Color> Body =
    [
        Color.FromHex("#C8102E"),
        Color.FromHex("#1F9D3A"),
        Color.FromHex("#1E5BD7"),
        Color.FromHex("#141417"),
        Color.FromHex("#F07A10"),
    ];

    /// <summary>Wheel colours 1 to 5: white, green, blue, black, orange.</summary>
    public static readonly IReadOnlyList<Color> Wheels =
    [
        Color.FromHex("#F2F2F2"),
        Color.FromHex("#1F9D3A"),
        Color.FromHex("#1E5BD7"),
        Color.FromHex("#141417"),
        Color.FromHex("#F07A10"),
    ];

    /// <summary>The car templates' body gloss: whichever of the two asks first makes the material.</summary>
    private const float BodyGloss = 0.6f;

    public static readonly IReadOnlyList<string> BodyNames = ["Red", "Green", "Blue", "Black", "Orange"];

    public static readonly IReadOnlyList<string> WheelNames = ["White", "Green", "Blue", "Black", "Orange"];

    /// <summary>The five source materials a picked body colour is copied from, colour 1 first.</summary>
    public static Material[] BodySources() => Sources("ShowroomBody/", BodyNames, Body);

    /// <summary>The five source materials a picked wheel colour is copied from, colour 1 first.</summary>
    public static Material[] WheelSources() => Sources("ShowroomWheels/", WheelNames, Wheels);

    /// <summary>The body material of every showroom car, in showroom order.</summary>
    public static Material[] BodyMaterials(SharedMaterials paints)
    {
        ArgumentNullException.ThrowIfNull(paints);
        var cars = CarCatalogue.Showroom;
        var list = new Material[cars.Count];
        for (int i = 0; i < list.Length; i++) list[i] = paints.Get(SharedMaterials.BodyName(cars[i].Name), cars[i].BodyColor, BodyGloss);
        return list;
    }

    /// <summary>The wheel material of every showroom car, in showroom order.</summary>
    public static Material[] WheelMaterials(SharedMaterials paints)
    {
        ArgumentNullException.ThrowIfNull(paints);
        var cars = CarCatalogue.Showroom;
        var list = new Material[cars.Count];
        for (int i = 0; i < list.Length; i++) list[i] = paints.Get(SharedMaterials.WheelsName(cars[i].Name), cars[i].AccentColor);
        return list;
    }

    private static Material[] Sources(string prefix, IReadOnlyList<string> names, IReadOnlyList<Color> colours)
    {
        var list = new Material[Count];
        for (int i = 0; i < Count; i++) list[i] = new Material(prefix + names[i], colours[i]);
        return list;
    }
}
