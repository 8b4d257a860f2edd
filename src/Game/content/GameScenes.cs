using System.Globalization;
using System.Reflection;
using Gridline.Game.Services;
using Gridline.Game.State;
using Gridline.Platform.Engine;

namespace Gridline.Game.Content;

/// <summary>
/// The build list: every build index the game uses and the name of its scene. Scene names are
/// also progress keys (a cleared career track writes the entry named after its scene), so they
/// are fixed here and nowhere else. Only indices that have a builder are registered.
/// </summary>
public static class GameScenes
{
    public const int Garage = 0;
    public const int FirstCareerTrack = 1;
    public const int FirstChampionship = 7;
    public const int FirstKnockout = 13;
    public const int MainMenu = 18;
    public const int Splash = 19;
    public const int Tutorial = 20;
    public const int FirstPoliceChase = 22;
    public const int FirstTimeInterval = 32;

    /// <summary>Build index → scene name, in build order.</summary>
    public static IReadOnlyDictionary<int, string> Names { get; } = BuildNames();

    /// <summary>The scene name of a build index, or null when the build list has none there.</summary>
    public static string? NameOf(int buildIndex) => Names.TryGetValue(buildIndex, out var n) ? n : null;

    /// <summary>Registers every builder found in the game's assembly.</summary>
    public static void Register(SceneCatalogue catalogue) => Register(catalogue, FindBuilders(typeof(GameScenes).Assembly));

    /// <summary>Registers the given builders; two builders for one index, or an index outside the build list, is a set-up fault.</summary>
    public static void Register(SceneCatalogue catalogue, IEnumerable<ISceneBuilder> builders)
    {
        var owners = new Dictionary<int, ISceneBuilder>();
        foreach (var builder in builders)
        {
            foreach (var index in builder.BuildIndices)
            {
                var name = NameOf(index) ?? throw new InvalidOperationException(
                    $"{builder.GetType().Name} builds index {index.ToString(CultureInfo.InvariantCulture)}, which is not in the build list");
                if (owners.TryGetValue(index, out var other))
                {
                    throw new InvalidOperationException(
                        $"{builder.GetType().Name} and {other.GetType().Name} both build {name} ({index.ToString(CultureInfo.InvariantCulture)})");
                }

                owners[index] = builder;
                catalogue.Register(index, name, scene =>
                {
                    builder.Build(scene);
                    OnlineServices.EnsureKept(scene);
                });
            }
        }
    }

    /// <summary>One instance of every concrete builder type in <paramref name="assembly"/>, in type-name order.</summary>
    public static List<ISceneBuilder> FindBuilders(Assembly assembly)
    {
        var types = new List<Type>();
        foreach (var t in assembly.GetTypes())
        {
            if (t.IsClass && !t.IsAbstract && typeof(ISceneBuilder).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
                types.Add(t);
        }

        types.Sort(static (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        var list = new List<ISceneBuilder>(types.Count);
        foreach (var t in types) list.Add((ISceneBuilder)Activator.CreateInstance(t)!);
        return list;
    }

    private static SortedDictionary<int, string> BuildNames()
    {
        var names = new SortedDictionary<int, string> { [Garage] = "Garage" };
        foreach (var mode in RaceModes.WithScenes)
        {
            foreach (var index in mode.Scenes()) names[index] = mode.SceneName(index);
        }

        names[MainMenu] = "MainMenu";
        names[Splash] = "Splash";
        names[Tutorial] = "Tutorial";
        return names;
    }
}
