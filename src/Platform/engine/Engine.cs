using Gridline.Platform.Media;
using Gridline.Platform.Physics;
using Gridline.Platform.Storage;

namespace Gridline.Platform.Engine;

/// <summary>How an engine is made: the store behind it, the seed, the wall clock.</summary>
public sealed class EngineOptions
{
    public ProgressStore? Store { get; init; }

    public int Seed { get; init; } = 1;

    public ITimeSource? WallClock { get; init; }

    public SceneCatalogue? Catalogue { get; init; }

    /// <summary>The log to write to; the host makes it first so that start-up lines reach its sinks.</summary>
    public DebugLog? Log { get; init; }

    /// <summary>Let exceptions from hooks escape the frame (tests); otherwise they are logged and the frame goes on.</summary>
    public bool RethrowHookExceptions { get; init; }

    /// <summary>No window shows the game (a headless run), so work whose only result is pixels may be skipped.</summary>
    public bool Unseen { get; init; }

    /// <summary>
    /// Collect garbage and hand free memory back after each scene load, when the builders' scratch
    /// is all dead and a pause goes unnoticed. A headless run of the game sets it; tests that load
    /// scenes by the hundred leave it off, and a window keeps its first frame prompt.
    /// </summary>
    public bool CollectAfterLoad { get; init; }

    /// <summary>
    /// The engine works for other code (a lint's probe scene) rather than running the game: it does
    /// not become the current engine of the code that made it, so that code's values stay its own.
    /// </summary>
    public bool Auxiliary { get; init; }
}

/// <summary>
/// The engine: one scene at a time, stepped one frame at a time in a fixed order:
/// clock, fixed steps (FixedUpdate, systems such as physics), Start, the systems' BeforeUpdate (the
/// UI turns pointer and keys into clicks here), Update, due delayed calls and
/// sequences, LateUpdate, removals, a requested scene load. The host renders after <see cref="RunFrame"/>.
/// </summary>
public sealed class GameEngine
{
    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Session = EngineSession.ForNewEngine(this, becomeCurrent: !options.Auxiliary);
        Clock = new Clock();
        Log = options.Log ?? new DebugLog();
        Store = options.Store ?? new ProgressStore();
        Store.AttachLog(Log);
        Scheduler = new Scheduler(Clock);
        Random = new GameRandom(options.Seed);
        WallClock = options.WallClock ?? new SystemTimeSource();
        Input = new InputState();
        Scenes = new SceneLoader(this, options.Catalogue ?? new SceneCatalogue());
        RethrowHookExceptions = options.RethrowHookExceptions;
        Unseen = options.Unseen;
        collectAfterLoad = options.CollectAfterLoad;
        if (!RethrowHookExceptions)
            Scheduler.OnError = (b, what, ex) => Log.Error(HookGuard.Describe(b, what, ex));
        ActiveScene = new Scene(this, -1, "Empty");
    }

    private readonly bool collectAfterLoad;

    public Clock Clock { get; }

    public DebugLog Log { get; }

    public ProgressStore Store { get; }

    public Scheduler Scheduler { get; }

    public GameRandom Random { get; }

    public ITimeSource WallClock { get; set; }

    public InputState Input { get; }

    public SceneLoader Scenes { get; }

    public Services Services { get; } = new();

    /// <summary>The game's values for this engine's run (selections, race flags, the kits' switches).</summary>
    public EngineSession Session { get; }

    public Scene ActiveScene { get; private set; }

    public bool RethrowHookExceptions { get; }

    /// <summary>See <see cref="EngineOptions.Unseen"/>.</summary>
    public bool Unseen { get; }

    /// <summary>True once something asked the game to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Sees each frame's input before the frame runs: a recorder reads it, a replay writes its own
    /// in its place. Null for a plain run.
    /// </summary>
    public IFrameInput? FrameInput { get; set; }

    /// <summary>
    /// Raised when a scene is about to be built: the old one is gone and the new one is active but
    /// still empty, so the clock, the random source and the store are as its build will find them.
    /// </summary>
    public event Action<Scene>? SceneBuilding;

    /// <summary>Raised after a scene has been built and before its first frame.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Quit() => QuitRequested = true;

    /// <summary>Runs one frame of <paramref name="unscaledDeltaSeconds"/> real time.</summary>
    public void RunFrame(double unscaledDeltaSeconds)
    {
        using var current = Session.Enter();
        if (FrameInput is { } tap) unscaledDeltaSeconds = tap.BeforeFrame(Input, unscaledDeltaSeconds);
        Clock.Advance(unscaledDeltaSeconds);
        var scene = ActiveScene;

        // 2. Fixed steps on the scaled clock, capped so that a hitch cannot spiral.
        var fdt = Clock.FixedDeltaTime;
        int steps = 0;

        // Behaviours waiting for Start get it before their first fixed step, so that a freshly
        // loaded scene steps its physics only once its drivers and rules are set up, whatever
        // the length of its first frame (otherwise a race would depend on the frame rate).
        if (Clock.FixedAccumulator + 1e-9 >= fdt) scene.RunStarts();

        while (Clock.FixedAccumulator + 1e-9 >= fdt && steps < Clock.MaxFixedStepsPerFrame)
        {
            Clock.FixedAccumulator -= fdt;
            scene.RunFixedStep(fdt);
            Clock.FixedTime += fdt;
            steps++;
        }

        if (steps == Clock.MaxFixedStepsPerFrame && Clock.FixedAccumulator > fdt) Clock.FixedAccumulator = 0;

        // 3 to 6; systems' BeforeUpdate runs between Start and Update. Behaviours created since
        // the fixed steps start here.
        scene.RunStarts();
        scene.RunUpdates();
        Scheduler.RunDue();
        scene.RunLateUpdates();

        // 7. Removals, then a requested load.
        scene.FlushDestroys();
        Scenes.ProcessPending();
        Input.EndFrame();
        Store.Tick(Clock.UnscaledDeltaTime);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each.</summary>
    public void RunFrames(int frames, double delta = 1.0 / 60.0)
    {
        for (int i = 0; i < frames; i++) RunFrame(delta);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunFor(double seconds, double delta = 1.0 / 60.0)
    {
        var end = Clock.UnscaledTime + seconds - 1e-9;
        while (Clock.UnscaledTime < end) RunFrame(delta);
    }

    /// <summary>Saves the store; the host calls it at exit. The scene is left as it is, so no OnDestroy runs.</summary>
    public void Shutdown()
    {
        Store.Save();
    }

    internal void SetActiveScene(Scene scene) => ActiveScene = scene;

    /// <summary>Nothing draws an unseen scene, so its meshes keep only what collisions read.</summary>
    private static void ReleaseSurfaces(Scene scene)
    {
        foreach (var f in scene.FindObjectsOfType<MeshFilter>(includeHidden: true)) f.mesh?.ReleaseSurface();
        foreach (var c in scene.FindObjectsOfType<MeshCollider>(includeHidden: true)) c.SharedMesh?.ReleaseSurface();
    }

    internal void OnSceneBuilding(Scene scene) => SceneBuilding?.Invoke(scene);

    internal void OnSceneLoaded(Scene scene)
    {
        Store.Save();
        Log.Info($"Loaded scene {scene.BuildIndex} {scene.Name}");
        SceneLoaded?.Invoke(scene);
        if (Unseen) ReleaseSurfaces(scene);
        // Aggressive also decommits, so the memory building the scene took leaves the process.
        if (collectAfterLoad) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
