namespace Gridline.Platform.Engine;

/// <summary>
/// The values one run of the game keeps beside its scenes: what the menus chose, the race's flags,
/// the kits' switches. Each engine owns one, made with it, so two engines in one process (a race
/// re-simulated beside the one on screen, tests side by side) never share a selection. Code reads
/// the values through the static names it has always used; those forward to <see cref="Current"/>.
/// </summary>
/// <remarks>
/// Which session is current: the engine's own while it runs a frame or builds a scene (or inside
/// <see cref="Enter"/>); otherwise the one of the latest engine made on this thread or async flow;
/// before any engine exists, a session of the flow's own that the first engine made on the flow
/// takes over, so values set up ahead of the engine reach it. Like any async-local value, an
/// engine made inside an async method is current only there and in what it starts, not in its
/// caller, which enters the engine's session itself.
/// </remarks>
public sealed class EngineSession
{
    // Set while an engine runs game code on this thread: frames and scene builds never await, so a
    // thread-local marker is exact there and costs nothing to set every frame.
    [ThreadStatic]
    private static EngineSession? running;

    // The session code outside the engine's own calls (the host between frames, a test) works in.
    private static readonly AsyncLocal<EngineSession?> Ambient = new();

    private readonly Lock adding = new();
    private Type[] types = new Type[4];
    private object[] parts = new object[4];
    private volatile int count;

    /// <summary>The engine that owns this session; null for a flow's session no engine has taken yet.</summary>
    public GameEngine? Engine { get; private set; }

    /// <summary>The session game code is working in now (see the remarks on the type).</summary>
    public static EngineSession Current => running ?? Ambient.Value ?? StartForFlow();

    /// <summary>This session's part of type <typeparamref name="T"/>, made with its start values on first use.</summary>
    public T Part<T>() where T : class, new()
    {
        var type = typeof(T);
        var known = types;
        for (int i = 0, n = count; i < n; i++)
        {
            if (ReferenceEquals(known[i], type)) return (T)parts[i];
        }

        return Add<T>(type);
    }

    /// <summary>
    /// Makes this the current session on this thread until the returned scope is disposed. The
    /// engine does this around its frames and scene builds; code that drives two engines from one
    /// place wraps its own reads and writes of one engine's values in it.
    /// </summary>
    public Scope Enter()
    {
        var previous = running;
        running = this;
        return new Scope(previous);
    }

    /// <summary>The session a new engine owns: the flow's own if no engine has taken it, else a new one.</summary>
    internal static EngineSession ForNewEngine(GameEngine engine, bool becomeCurrent)
    {
        // An engine made while another runs game code is that engine's helper: like an auxiliary
        // one, it neither takes the flow's values nor becomes the flow's engine.
        bool takesOver = becomeCurrent && running is null;
        var flows = takesOver ? Ambient.Value : null;
        var session = flows is { Engine: null } ? flows : new EngineSession();
        session.Engine = engine;
        if (takesOver) Ambient.Value = session;
        return session;
    }

    private static EngineSession StartForFlow()
    {
        var session = new EngineSession();
        Ambient.Value = session;
        return session;
    }

    private T Add<T>(Type type) where T : class, new()
    {
        lock (adding)
        {
            for (int i = 0; i < count; i++)
            {
                if (ReferenceEquals(types[i], type)) return (T)parts[i];
            }

            if (count == types.Length)
            {
                Array.Resize(ref parts, count * 2);
                var grown = new Type[count * 2];
                types.CopyTo(grown, 0);
                types = grown;
            }

            var made = new T();
            parts[count] = made;
            types[count] = type;
            count++;
            return made;
        }
    }

    /// <summary>Restores the session that was current before <see cref="Enter"/>.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly EngineSession? previous;

        internal Scope(EngineSession? previous) => this.previous = previous;

        public void Dispose() => running = previous;
    }
}
