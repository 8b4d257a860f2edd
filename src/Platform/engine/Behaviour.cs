using System.Numerics;
using Gridline.Platform.Physics;

namespace Gridline.Platform.Engine;

/// <summary>
/// Base class of every component. Override the hooks you need; the engine only calls the
/// per-frame hooks a type actually overrides. Hooks run only while the behaviour is enabled
/// and its object is shown.
/// </summary>
public abstract class Behaviour
{
    private bool isEnabled = true;

    /// <summary>The object this behaviour is on. Set when it is added.</summary>
    public SceneObject Owner { get; private set; } = null!;

    public Transform Transform => Owner.Transform;

    public Scene Scene => Owner.Scene ?? throw new InvalidOperationException("A template's behaviour has no scene.");

    public GameEngine Engine => Scene.Engine;

    public Clock Clock => Engine.Clock;

    public DebugLog Log => Engine.Log;

    public Storage.ProgressStore Store => Engine.Store;

    /// <summary>Switches the behaviour's hooks on or off.</summary>
    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            if (!Awoken || IsDestroyed || !Owner.ActiveInHierarchy) return;
            if (value)
            {
                Owner.Scene?.StartMayBeDue();
                OnEnable();
            }
            else OnDisable();
        }
    }

    /// <summary>Enabled, not destroyed, and on a shown object in a scene.</summary>
    public bool IsActiveAndEnabled => isEnabled && !IsDestroyed && Owner.ActiveInHierarchy && Owner.Scene is not null;

    public bool Awoken { get; private set; }

    public bool Started { get; internal set; }

    internal bool QueuedForAwake { get; set; }

    /// <summary>Which of the trigger and contact hooks this behaviour's type overrides, one bit each; -1 until the physics first asks.</summary>
    internal int PhysicsHookMask { get; set; } = -1;

    public bool IsDestroyed { get; internal set; }

    public string Name => Owner.Name;

    public string Tag => Owner.Tag;

    // ---- hooks ----------------------------------------------------------------------------

    /// <summary>At creation (or when the object is first shown).</summary>
    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void OnDisable() { }

    /// <summary>Before the behaviour's first frame.</summary>
    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// The object was kept across a load and now belongs to the new scene, which is built. Scene
    /// systems are per scene, so a behaviour that registered with one in Awake registers again here.
    /// </summary>
    protected internal virtual void OnMovedToScene() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerStay(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    protected internal virtual void OnContactStart(Collider other) { }

    protected internal virtual void OnContactStay(Collider other) { }

    protected internal virtual void OnContactEnd(Collider other) { }

    protected internal virtual void OnPointerDown() { }

    protected internal virtual void OnPointerUp() { }

    // ---- helpers ----------------------------------------------------------------------------

    /// <summary>Calls <paramref name="call"/> after <paramref name="seconds"/> of scaled time.</summary>
    public void Invoke(Action call, float seconds) => Engine.Scheduler.Schedule(this, call, seconds, 0f);

    /// <summary>Calls <paramref name="call"/> after <paramref name="seconds"/>, then every <paramref name="repeat"/> seconds.</summary>
    public void InvokeRepeating(Action call, float seconds, float repeat) =>
        Engine.Scheduler.Schedule(this, call, seconds, repeat);

    /// <summary>Cancels every pending delayed call of <paramref name="call"/> that this behaviour scheduled.</summary>
    public void CancelInvoke(Action call) => Engine.Scheduler.Cancel(this, call);

    /// <summary>Cancels all of this behaviour's pending delayed calls.</summary>
    public void CancelInvoke() => Engine.Scheduler.CancelAll(this);

    public bool IsInvoking(Action call) => Engine.Scheduler.IsPending(this, call);

    /// <summary>Runs a timed sequence; each start runs its own copy.</summary>
    public Sequence StartSequence(IEnumerator<Wait> steps) => Engine.Scheduler.StartSequence(this, steps);

    public void StopSequence(Sequence? sequence) => Engine.Scheduler.StopSequence(sequence);

    public void StopAllSequences() => Engine.Scheduler.StopAllSequences(this);

    public T? GetBehaviour<T>() where T : class => Owner.GetBehaviour<T>();

    public T AddBehaviour<T>() where T : Behaviour, new() => Owner.AddBehaviour<T>();

    public T? FindObjectOfType<T>() where T : class => Scene.FindObjectOfType<T>();

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation) =>
        Scene.Instantiate(template, position, rotation);

    public void Destroy(SceneObject target) => Scene.Destroy(target);

    // ---- engine plumbing --------------------------------------------------------------------

    internal void Attach(SceneObject owner) => Owner = owner;

    internal void RunAwake()
    {
        if (Awoken) return;
        Awoken = true;
        Owner.Scene?.StartMayBeDue();
        Awake();
        if (isEnabled && Owner.ActiveInHierarchy && !IsDestroyed) OnEnable();
    }

    internal void OnActiveChanged(bool nowActive)
    {
        if (Owner.Scene is null || IsDestroyed) return;
        if (!Awoken)
        {
            // Shown while a builder is still wiring fields: wake with the others when it is done.
            if (nowActive) Owner.Scene.WakeOrQueue(this);
            return;
        }

        if (!isEnabled) return;
        if (nowActive) OnEnable();
        else OnDisable();
    }

    /// <summary>Shallow copy used by <see cref="Scene.Instantiate(SceneObject, Vector3, Quaternion)"/>; references are remapped after.</summary>
    internal Behaviour CloneUnattached()
    {
        var copy = (Behaviour)MemberwiseClone();
        copy.Owner = null!;
        copy.Awoken = false;
        copy.Started = false;
        copy.IsDestroyed = false;
        copy.QueuedForAwake = false;
        return copy;
    }
}
