using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Game.Content;

/// <summary>
/// Materials and textures the game recolours, shared by name for the life of the engine: every
/// scene that asks for "CarBody/Sparrow" gets the same material, so paint chosen in the showroom
/// is the paint the car wears in the next race.
/// </summary>
public sealed class SharedMaterials
{
    private readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);

    /// <summary>The engine's registry, made on first use.</summary>
    public static SharedMaterials Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd(static () => new SharedMaterials());
    }

    /// <summary>The material named <paramref name="name"/>; the first call makes it in <paramref name="initial"/>, later calls keep its current colour.</summary>
    public Material Get(string name, Color initial, float gloss = 0.35f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!materials.TryGetValue(name, out var m))
        {
            m = new Material(name, initial) { Gloss = gloss };
            materials[name] = m;
        }

        return m;
    }

    public bool TryGet(string name, out Material material) => materials.TryGetValue(name, out material!);

    /// <summary>The texture named <paramref name="name"/>, made once by <paramref name="create"/>.</summary>
    public Texture GetTexture(string name, Func<Texture> create)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(create);
        if (!textures.TryGetValue(name, out var t))
        {
            t = create();
            textures[name] = t;
        }

        return t;
    }

    /// <summary>Name of a car's body paint.</summary>
    public static string BodyName(string carName) => "CarBody/" + carName;

    /// <summary>Name of a car's wheel (rim) paint.</summary>
    public static string WheelsName(string carName) => "CarWheels/" + carName;
}

/// <summary>
/// The car templates every scene uses, made once per engine from <see cref="CarCatalogue"/>
/// through one <see cref="CarBuilder"/> (one set of meshes) whose body and wheel paints come from
/// <see cref="SharedMaterials"/>. Templates live outside any scene; scenes place copies.
/// </summary>
public sealed class CarTemplates
{
    private readonly CarBuilder builder;
    private readonly Dictionary<(string Name, string Tag), SceneObject> made = new();

    public CarTemplates(SharedMaterials paints) => builder = new CarBuilder(paints);

    public static CarTemplates Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var paints = SharedMaterials.Of(engine);
        return engine.Services.GetOrAdd(() => new CarTemplates(paints));
    }

    /// <summary>The template of <paramref name="car"/> tagged <paramref name="tag"/>, built on first use.</summary>
    public SceneObject For(CarDefinition car, string tag)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (!made.TryGetValue((car.Name, tag), out var t))
        {
            t = builder.BuildTemplate(car, tag);
            made[(car.Name, tag)] = t;
        }

        return t;
    }

    /// <summary>The garage's six player cars in garage order (the index stored under "Selected").</summary>
    public List<SceneObject> Garage()
    {
        var list = new List<SceneObject>(CarCatalogue.Garage.Count);
        foreach (var car in CarCatalogue.Garage) list.Add(For(car, State.Tags.Player));
        return list;
    }

    /// <summary>The four computer-driven rivals of a track scene.</summary>
    public List<SceneObject> Opponents()
    {
        var list = new List<SceneObject>(CarCatalogue.Opponents.Count);
        foreach (var car in CarCatalogue.Opponents) list.Add(For(car, State.Tags.AI));
        return list;
    }
}
