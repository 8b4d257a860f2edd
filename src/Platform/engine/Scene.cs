using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gridline.Platform.Engine;

/// <summary>
/// A system that a scene steps alongside its behaviours (physics, the UI, audio). Every member
/// has an empty default so a system implements only what it needs.
/// </summary>
public interface ISceneSystem
{
    /// <summary>After the behaviours' FixedUpdate in each fixed step.</summary>
    void FixedStep(float fixedDeltaTime) { }

    /// <summary>
    /// Once per frame after the Start pass and before any Update (frame step 3b), so input that a
    /// system turns into calls (the UI's clicks) is seen by this frame's updates.
    /// </summary>
    void BeforeUpdate() { }

    /// <summary>After LateUpdate, once per frame.</summary>
    void EndOfFrame() { }

    /// <summary>An object is about to be removed from the scene.</summary>
    void ObjectDestroyed(SceneObject obj) { }

    /// <summary>The scene is being unloaded.</summary>
    void Unload() { }
}

/// <summary>
/// The loaded scene: its objects in creation order, the behaviours to step, and the lookups.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> objects = new();
    private readonly List<Behaviour> all = new();
    private readonly List<Behaviour> toStart = new();
    private readonly List<Behaviour> updates = new();
    private readonly List<Behaviour> lateUpdates = new();
    private readonly List<Behaviour> fixedUpdates = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private readonly List<ISceneSystem> systems = new();
    private readonly Dictionary<Type, object> systemsByType = new();
    private readonly Dictionary<Type, TypeIndex> byType = new();
    private long creationCounter;

    // Bumped whenever the list of every behaviour changes, which outdates the lookups by type.
    private int allVersion;
    private bool listsDirty;
    private bool startsDue;

    internal Scene(GameEngine engine, int buildIndex, string name)
    {
        Engine = engine;
        BuildIndex = buildIndex;
        Name = name;
    }

    public GameEngine Engine { get; }

    public int BuildIndex { get; }

    public string Name { get; }

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    public IReadOnlyList<ISceneSystem> Systems => systems;

    // ---- creation -----------------------------------------------------------------------------

    /// <summary>Creates an empty root object (or a child of <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name, this);
        RegisterObject(o);
        if (parent is not null) o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>A deep copy of <paramref name="template"/> placed at a world position; its behaviours wake at once.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject copy;
        using (Building())
        {
            copy = ObjectCloner.Clone(template, this);
            if (parent is not null) copy.Transform.SetParent(parent.Transform, false);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }

        return copy;
    }

    public SceneObject Instantiate(SceneObject template) =>
        Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalRotation);

    /// <summary>Removes an object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject? target)
    {
        if (target is null || target.IsDestroyed || target.Scene != this) return;
        if (!pendingDestroy.Contains(target)) pendingDestroy.Add(target);
    }

    /// <summary>Removes one behaviour at the end of the frame.</summary>
    public void Destroy(Behaviour? target)
    {
        if (target is null || target.IsDestroyed) return;
        pendingBehaviourDestroy.Add(target);
    }

    private readonly List<Behaviour> pendingBehaviourDestroy = new();

    // ---- systems ---------------------------------------------------------------------------

    /// <summary>The scene's system of type <typeparamref name="T"/>, created on first use.</summary>
    public T GetSystem<T>() where T : class, ISceneSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        AddSystem(created);
        return created;
    }

    public T? FindSystem<T>() where T : class, ISceneSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem<T>(T system) where T : class, ISceneSystem
    {
        systems.Add(system);
        systemsByType[typeof(T)] = system;
        if (system is ISceneAware aware) aware.Attach(this);
    }

    // ---- lookups ----------------------------------------------------------------------------

    /// <summary>The first shown object with the tag, in creation order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.CompareTag(tag)) return o;
        }

        return null;
    }

    /// <summary>Every shown object with the tag, in creation order.</summary>
    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.CompareTag(tag)) list.Add(o);
        }

        return list;
    }

    /// <summary>Fills <paramref name="into"/> with every shown object with the tag, without allocating, for per-frame use.</summary>
    public void FindObjectsWithTag(string tag, List<SceneObject> into)
    {
        into.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.CompareTag(tag)) into.Add(o);
        }
    }

    /// <summary>The first object with the name (shown or hidden), in creation order.</summary>
    public SceneObject? FindByName(string name, bool includeHidden = true)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && (includeHidden || o.ActiveInHierarchy) && o.Name == name) return o;
        }

        return null;
    }

    /// <summary>An object by its full path of names from the root.</summary>
    public SceneObject? FindByPath(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || o.Parent is not null || o.Name != rootName) continue;
            if (slash < 0) return o;
            var found = o.Find(path[(slash + 1)..]);
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>The single (first) enabled instance of a behaviour type on a shown object.</summary>
    public T? FindObjectOfType<T>(bool includeHidden = false) where T : class
    {
        var candidates = OfType<T>();
        for (int i = 0; i < candidates.Count; i++)
        {
            var b = candidates[i];
            if (!b.IsDestroyed && (includeHidden || b.Owner.ActiveInHierarchy)) return Unsafe.As<T>(b);
        }

        return null;
    }

    /// <summary>Every instance of a behaviour type on shown objects, in creation order.</summary>
    public List<T> FindObjectsOfType<T>(bool includeHidden = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeHidden);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> without allocating, for per-frame use.</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeHidden = false) where T : class
    {
        into.Clear();
        var candidates = OfType<T>();
        for (int i = 0; i < candidates.Count; i++)
        {
            var b = candidates[i];
            if (!b.IsDestroyed && (includeHidden || b.Owner.ActiveInHierarchy)) into.Add(Unsafe.As<T>(b));
        }
    }

    /// <summary>
    /// The behaviours that are a <typeparamref name="T"/>, in creation order, refiled only after
    /// behaviours come or go: a race asks for the same types every frame, and a walk over every
    /// behaviour with a type test each time was a good part of the frame.
    /// </summary>
    private List<Behaviour> OfType<T>() where T : class
    {
        if (!byType.TryGetValue(typeof(T), out var index))
        {
            index = new TypeIndex();
            byType.Add(typeof(T), index);
        }

        if (index.Version != allVersion)
        {
            index.Items.Clear();
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i] is T) index.Items.Add(all[i]);
            }

            index.Version = allVersion;
        }

        return index.Items;
    }

    private sealed class TypeIndex
    {
        public readonly List<Behaviour> Items = new();
        public int Version = -1;
    }

    public IEnumerable<SceneObject> RootObjects()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            if (!objects[i].IsDestroyed && objects[i].Parent is null) yield return objects[i];
        }
    }

    // ---- frame steps (called by the engine) ----------------------------------------------

    internal long NextCreationOrder() => ++creationCounter;

    internal void RegisterObject(SceneObject o)
    {
        o.Scene = this;
        o.CreationOrder = NextCreationOrder();
        objects.Add(o);
    }

    internal void Register(Behaviour b)
    {
        all.Add(b);
        allVersion++;
        toStart.Add(b);
        startsDue = true;
        var hooks = HookTable.For(b.GetType());
        if (hooks.Update) updates.Add(b);
        if (hooks.LateUpdate) lateUpdates.Add(b);
        if (hooks.FixedUpdate) fixedUpdates.Add(b);
        if (b.Owner.ActiveInHierarchy || deferAwake > 0) WakeOrQueue(b);
    }

    internal void WakeOrQueue(Behaviour b)
    {
        if (deferAwake == 0)
        {
            b.RunAwake();
            return;
        }

        if (b.QueuedForAwake) return;
        b.QueuedForAwake = true;
        pendingAwake.Add(b);
    }

    private readonly List<Behaviour> pendingAwake = new();
    private int deferAwake;

    /// <summary>
    /// Holds back Awake while a builder wires an object's fields; the behaviours wake, in
    /// creation order, when the returned scope is disposed.
    /// </summary>
    public BuildScope Building() => new(this);

    /// <summary>
    /// Opens a scope and returns where its queued behaviours begin. An outermost scope opened
    /// while an earlier one is still waking its queue (an Instantiate inside an Awake) owns only
    /// what it queues itself, so the objects queued before it wait for the Awake to finish.
    /// </summary>
    internal int BeginDeferAwake() => deferAwake++ == 0 ? pendingAwake.Count : -1;

    internal void EndDeferAwake(int firstQueued)
    {
        if (--deferAwake > 0 || firstQueued < 0) return;
        try
        {
            // An Awake may instantiate again; that scope wakes and removes its own tail of the
            // queue before this loop reaches it, so the count is read on every pass.
            for (int i = firstQueued; i < pendingAwake.Count; i++)
            {
                var b = pendingAwake[i];
                b.QueuedForAwake = false;
                if (!b.IsDestroyed && b.Owner.ActiveInHierarchy) b.RunAwake();
            }
        }
        finally
        {
            for (int i = firstQueued; i < pendingAwake.Count; i++) pendingAwake[i].QueuedForAwake = false;
            pendingAwake.RemoveRange(firstQueued, pendingAwake.Count - firstQueued);
        }
    }

    internal void RunFixedStep(float dt)
    {
        int n = fixedUpdates.Count;
        for (int i = 0; i < n; i++)
        {
            var b = fixedUpdates[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            HookGuard.Run(Engine, b, nameof(Behaviour.FixedUpdate), static b => b.FixedUpdate());
        }

        for (int i = 0; i < systems.Count; i++)
            systems[i].FixedStep(dt);
    }

    /// <summary>
    /// Something that may let a waiting behaviour start happened: one was added, woke, was
    /// enabled, or its object was shown. Until then the waiting list (mostly behaviours on hidden
    /// panels) is not walked again.
    /// </summary>
    internal void StartMayBeDue() => startsDue = true;

    internal void RunStarts()
    {
        if (!startsDue) return;
        // Cleared before the pass, so what a Start enables or shows is seen by the next pass.
        startsDue = false;

        // A behaviour created by a Start runs its own Start in this same pass.
        for (int i = 0; i < toStart.Count; i++)
        {
            var b = toStart[i];
            if (b.Started || b.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled || !b.Awoken) continue;
            b.Started = true;
            HookGuard.Run(Engine, b, nameof(Behaviour.Start), static b => b.Start());
        }

        toStart.RemoveAll(static b => b.Started || b.IsDestroyed);
    }

    internal void RunUpdates()
    {
        for (int i = 0; i < systems.Count; i++)
            systems[i].BeforeUpdate();

        int n = updates.Count;
        for (int i = 0; i < n; i++)
        {
            var b = updates[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            HookGuard.Run(Engine, b, nameof(Behaviour.Update), static b => b.Update());
        }
    }

    internal void RunLateUpdates()
    {
        int n = lateUpdates.Count;
        for (int i = 0; i < n; i++)
        {
            var b = lateUpdates[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            HookGuard.Run(Engine, b, nameof(Behaviour.LateUpdate), static b => b.LateUpdate());
        }

        for (int i = 0; i < systems.Count; i++)
            systems[i].EndOfFrame();
    }

    /// <summary>Carries out the frame's requested removals.</summary>
    internal void FlushDestroys()
    {
        if (pendingDestroy.Count == 0 && pendingBehaviourDestroy.Count == 0) return;

        // Removals requested by OnDestroy hooks are taken in the same flush.
        while (pendingBehaviourDestroy.Count > 0)
        {
            var b = pendingBehaviourDestroy[^1];
            pendingBehaviourDestroy.RemoveAt(pendingBehaviourDestroy.Count - 1);
            DestroyBehaviourNow(b);
        }

        while (pendingDestroy.Count > 0)
        {
            var o = pendingDestroy[0];
            pendingDestroy.RemoveAt(0);
            DestroyNow(o);
        }

        if (listsDirty) Compact();
    }

    internal void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed) return;
        foreach (var o in root.SelfAndDescendants().ToList())
        {
            for (int i = 0; i < systems.Count; i++) systems[i].ObjectDestroyed(o);
            foreach (var b in o.Behaviours.ToList()) DestroyBehaviourNow(b);
            o.IsDestroyed = true;
        }

        root.Transform.SetParent(null, true);
        listsDirty = true;
    }

    private void DestroyBehaviourNow(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (b.Awoken && b.enabled && b.Owner.ActiveInHierarchy) b.OnDisable();
        b.IsDestroyed = true;
        Engine.Scheduler.Forget(b);
        if (b.Awoken) b.OnDestroy();
        b.Owner.RemoveBehaviour(b);
        listsDirty = true;
    }

    private void Compact()
    {
        objects.RemoveAll(static o => o.IsDestroyed);
        if (all.RemoveAll(static b => b.IsDestroyed) > 0) allVersion++;
        updates.RemoveAll(static b => b.IsDestroyed);
        lateUpdates.RemoveAll(static b => b.IsDestroyed);
        fixedUpdates.RemoveAll(static b => b.IsDestroyed);
        toStart.RemoveAll(static b => b.IsDestroyed);
        listsDirty = false;
    }

    /// <summary>Tears the scene down, leaving out the objects kept across loads.</summary>
    internal List<SceneObject> Unload(HashSet<SceneObject> kept)
    {
        var survivors = new List<SceneObject>();
        foreach (var root in RootObjects().ToList())
        {
            if (kept.Contains(root)) survivors.Add(root);
            else DestroyNow(root);
        }

        for (int i = 0; i < systems.Count; i++) systems[i].Unload();
        return survivors;
    }

    /// <summary>Moves a kept object, with its behaviours, into this scene.</summary>
    internal void Adopt(SceneObject root)
    {
        foreach (var o in root.SelfAndDescendants())
        {
            o.Scene = this;
            o.CreationOrder = NextCreationOrder();
            objects.Add(o);
            foreach (var b in o.Behaviours)
            {
                all.Add(b);
                allVersion++;
                var hooks = HookTable.For(b.GetType());
                if (hooks.Update) updates.Add(b);
                if (hooks.LateUpdate) lateUpdates.Add(b);
                if (hooks.FixedUpdate) fixedUpdates.Add(b);
                if (!b.Started) toStart.Add(b);
                startsDue = true;
            }
        }
    }
}

/// <summary>While alive, behaviours added to the scene wait to wake.</summary>
public readonly struct BuildScope : IDisposable
{
    private readonly Scene scene;
    private readonly int firstQueued;

    internal BuildScope(Scene scene)
    {
        this.scene = scene;
        firstQueued = scene.BeginDeferAwake();
    }

    public void Dispose() => scene?.EndDeferAwake(firstQueued);
}

/// <summary>A scene system that wants to know its scene.</summary>
public interface ISceneAware
{
    void Attach(Scene scene);
}
