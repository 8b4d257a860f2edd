namespace Gridline.Platform.Engine;

/// <summary>One entry of the build list: a build index, the scene's name and the builder that fills it.</summary>
public sealed record SceneEntry(int BuildIndex, string Name, Action<Scene> Build);

/// <summary>The build list: build index → scene builder.</summary>
public sealed class SceneCatalogue
{
    private readonly SortedDictionary<int, SceneEntry> entries = new();

    public IEnumerable<SceneEntry> Entries => entries.Values;

    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        entries[buildIndex] = new SceneEntry(buildIndex, name, build);
    }

    public bool TryGet(int buildIndex, out SceneEntry entry) => entries.TryGetValue(buildIndex, out entry!);

    public SceneEntry? FindByName(string name) => entries.Values.FirstOrDefault(e => e.Name == name);

    public bool Contains(int buildIndex) => entries.ContainsKey(buildIndex);
}

/// <summary>
/// Loads scenes by build index. A load takes effect at the end of the frame (frame step 7);
/// objects marked with <see cref="KeepAcrossLoads"/> move into the new scene.
/// </summary>
public sealed class SceneLoader
{
    private readonly GameEngine engine;
    private readonly HashSet<SceneObject> kept = new();
    private int? pending;

    internal SceneLoader(GameEngine engine, SceneCatalogue catalogue)
    {
        this.engine = engine;
        Catalogue = catalogue;
    }

    public SceneCatalogue Catalogue { get; }

    public int ActiveIndex => engine.ActiveScene.BuildIndex;

    public string ActiveName => engine.ActiveScene.Name;

    /// <summary>Build index of a load asked for this frame, if any.</summary>
    public int? PendingIndex => pending;

    /// <summary>Number of loads carried out, for tests and the log.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Asks for a scene; it replaces the current one at the end of the frame.</summary>
    public void Load(int buildIndex)
    {
        if (!Catalogue.Contains(buildIndex))
        {
            engine.Log.Error($"Scene with build index {buildIndex} is not in the build list");
            return;
        }

        pending = buildIndex;
    }

    public void Load(string sceneName)
    {
        var entry = Catalogue.FindByName(sceneName);
        if (entry is null)
        {
            engine.Log.Error($"Scene '{sceneName}' is not in the build list");
            return;
        }

        pending = entry.BuildIndex;
    }

    /// <summary>Keeps a root object (and its children) when the next scenes load.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is not null) root = root.Parent;
        kept.Add(root);
    }

    public bool IsKept(SceneObject obj) => kept.Contains(obj);

    internal void ProcessPending()
    {
        if (pending is not int index) return;
        pending = null;
        LoadNow(index);
    }

    /// <summary>Replaces the current scene at once. Hosts and tests use it; game code calls <see cref="Load(int)"/>.</summary>
    public Scene LoadNow(int buildIndex)
    {
        if (!Catalogue.TryGet(buildIndex, out var entry))
            throw new ArgumentException($"Scene with build index {buildIndex} is not in the build list", nameof(buildIndex));
        return Replace(new Scene(engine, entry.BuildIndex, entry.Name), entry.Build);
    }

    /// <summary>Replaces the current scene with one filled by <paramref name="build"/>, outside the build list (test fixtures).</summary>
    public Scene LoadFixture(string name, Action<Scene> build, int buildIndex = -1) =>
        Replace(new Scene(engine, buildIndex, name), build);

    private Scene Replace(Scene next, Action<Scene> build)
    {
        using var current = engine.Session.Enter();
        var old = engine.ActiveScene;
        kept.RemoveWhere(static o => o.IsDestroyed);
        var survivors = old.Unload(kept);
        engine.SetActiveScene(next);
        engine.OnSceneBuilding(next);
        using (next.Building())
        {
            foreach (var s in survivors) next.Adopt(s);
            build(next);
        }

        foreach (var root in survivors)
        {
            foreach (var o in root.SelfAndDescendants())
            {
                for (int i = 0; i < o.Behaviours.Count; i++)
                {
                    var b = o.Behaviours[i];
                    if (b.Awoken && !b.IsDestroyed) b.OnMovedToScene();
                }
            }
        }

        LoadCount++;
        engine.OnSceneLoaded(next);
        return next;
    }
}
