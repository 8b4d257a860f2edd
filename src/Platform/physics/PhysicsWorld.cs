using System.Numerics;
using Gridline.Platform.Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gridline.Platform.Physics;

/// <summary>What a ray hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);

/// <summary>
/// The scene's physics, over Jitter2, stepped single-threaded and deterministically in each fixed
/// step. After the step it moves the objects of moving bodies, then calls the contact hooks
/// (start and end as they happen, stay for every touching pair) and the trigger hooks (enter,
/// stay every step while touching, exit) on every enabled behaviour of both objects, each given
/// the other side's collider. Trigger volumes are not bodies: every moving body is swept against
/// them, so a thin line registers a car crossing it at any speed. Changes of colliders take
/// effect at the next step (or at <see cref="Flush"/>).
/// </summary>
public sealed class PhysicsWorld : ISceneSystem, ISceneAware
{
    private readonly World world;
    private readonly INarrowPhaseFilter defaultNarrowPhase;
    private readonly Dictionary<SceneObject, BodyEntry> entries = new();
    private static readonly JVector[] EdgeNudges = [new(0.0013f, 0f, 0.0007f), new(-0.0007f, 0f, 0.0013f)];
    private readonly List<BodyEntry> bodies = new();
    private readonly List<BodyEntry> movers = new();
    private readonly List<TriggerEntry> triggers = new();
    private readonly List<SceneObject> dirty = new();
    private readonly HashSet<SceneObject> dirtySet = new();
    // Naming the comparer makes the runtime build it now: left to the first look-up, the first
    // touch of the process's first race would allocate it.
    private readonly Dictionary<long, ContactPair> pairs = new(64, EqualityComparer<long>.Default);
    private readonly List<ContactPair> activePairs = new(64);
    private readonly List<ContactPair> freePairs = NewPairs(64);
    private readonly List<(ContactPair Pair, bool Begin)> stepEvents = new(64);
    private readonly List<IPhysicsStepListener> listeners = new();
    private readonly DynamicTree.RayCastFilterPre groundOnly;
    private readonly DynamicTree.RayCastFilterPre layerFilter;
    private readonly List<Collider> scratchColliders = new();
    private readonly List<Sweep> sweeps = new(16);
    private Scene? scene;
    private int nextId;
    private int rayMask;
    private bool inFixedStep;

    // Made with the world, so its shape number comes before the scene's as it always did.
    private readonly BoxShape probeBox = new(1f);
    private int solverThread;

    /// <summary>Makes an empty world; a scene makes its own through <c>scene.GetSystem&lt;PhysicsWorld&gt;()</c>.</summary>
    public PhysicsWorld()
    {
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,
        };
        FillArbiterPool(world, 64);
        GrowMovedList(world, 8);
        defaultNarrowPhase = world.NarrowPhaseFilter!;
        world.NarrowPhaseFilter = new CarContactFilter(defaultNarrowPhase);
        world.BroadPhaseFilter = new CarPairFilter();
        world.DynamicTree.Filter = MayTouch;
        groundOnly = static proxy => proxy is RigidBodyShape { RigidBody.Tag: BodyEntry { IsGround: true } };
        layerFilter = proxy => proxy is RigidBodyShape { RigidBody.Tag: BodyEntry e } && (e.LayerBit & rayMask) != 0;
    }

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// Bytes the physics library allocated inside its steps on this thread (it allocates when two
    /// bodies first touch), so an allocation check can tell the library's from the game's. The
    /// world's own pair bookkeeping and the contact hooks do not count here.
    /// </summary>
    public long LibraryAllocatedBytes { get; private set; }

    /// <summary>Scaled time at the start of the running (or last) step; hooks run with this value.</summary>
    public double StepStartTime { get; private set; }

    /// <summary>Length of the running (or last) step in seconds.</summary>
    public float StepDuration { get; private set; }

    /// <summary>
    /// While a trigger-enter hook runs: the moment within the step (0 at its start, 1 at its end)
    /// when the two boxes first touched.
    /// </summary>
    public float EventFraction { get; private set; }

    /// <summary>Touching pairs, for the F4 overlay.</summary>
    public int DebugContactCount => activePairs.Count;

    /// <summary>Trigger volumes, for the F4 overlay.</summary>
    public int DebugTriggerCount => triggers.Count;

    void ISceneAware.Attach(Scene owner) => scene = owner;

    /// <summary>A touching pair for the F4 overlay: the two colliders and a point between them.</summary>
    public void GetDebugContact(int index, out Collider a, out Collider b, out Vector3 point)
    {
        var p = activePairs[index];
        a = p.A.Collider;
        b = p.B.Collider;
        point = (p.A.Collider.WorldCenter + p.B.Collider.WorldCenter) * 0.5f;
    }

    /// <summary>A trigger volume for the F4 overlay and how many bodies touch it.</summary>
    public void GetDebugTrigger(int index, out BoxCollider trigger, out int occupants)
    {
        var t = triggers[index];
        trigger = t.Collider;
        occupants = t.Inside.Count;
    }

    /// <summary>
    /// The moment (0 to 1) at which a point moving from <paramref name="from"/> to <paramref name="to"/>
    /// crosses the plane through <paramref name="planePoint"/> with <paramref name="planeNormal"/>;
    /// 0 when it does not cross (or was already on it).
    /// </summary>
    public static float CrossingFraction(Vector3 from, Vector3 to, Vector3 planePoint, Vector3 planeNormal)
    {
        float d0 = Vector3.Dot(from - planePoint, planeNormal);
        float d1 = Vector3.Dot(to - planePoint, planeNormal);
        bool sameSide = (d0 > 0 && d1 > 0) || (d0 < 0 && d1 < 0);
        if (sameSide || d0 == d1) return 0f;
        return Math.Clamp(d0 / (d0 - d1), 0f, 1f);
    }

    /// <summary>
    /// Height of the ground below (or just above) <paramref name="point"/>: a downward ray from
    /// <paramref name="probeUp"/> above it that sees only ground colliders.
    /// </summary>
    public bool GroundHeight(Vector3 point, out float height, float probeUp = 2f, float maxDrop = 100f)
    {
        Flush();
        var origin = new JVector(point.X, point.Y + probeUp, point.Z);
        if (world.DynamicTree.RayCast(origin, -JVector.UnitY, probeUp + maxDrop, groundOnly, null, out _, out _, out float lambda))
        {
            height = origin.Y - lambda;
            return true;
        }

        // A ray exactly down a shared triangle edge can slip between both; look again a hair aside,
        // and once more at right angles in case the first step ran along that very edge.
        for (int k = 0; k < EdgeNudges.Length; k++)
        {
            var nudged = origin + EdgeNudges[k];
            if (world.DynamicTree.RayCast(nudged, -JVector.UnitY, probeUp + maxDrop, groundOnly, null, out _, out _, out lambda))
            {
                height = nudged.Y - lambda;
                return true;
            }
        }

        height = 0f;
        return false;
    }

    /// <summary>The nearest solid collider on <paramref name="layerMask"/> along a ray (triggers are not hit).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, layerMask, out hit, flush: true);

    /// <summary>
    /// The same ray; with <paramref name="flush"/> false it looks only at the bodies as the last
    /// step left them and builds none, so a camera that looks around never changes the race.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool flush)
    {
        if (flush) Flush();
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f) return false;
        rayMask = layerMask;
        var dir = direction / len;
        if (!world.DynamicTree.RayCast(origin, dir, maxDistance, layerFilter, null, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not RigidBodyShape { RigidBody.Tag: BodyEntry e }) return false;
        hit = new RaycastHit(e.Collider, origin + (dir * lambda), normal, lambda);
        return true;
    }

    /// <summary>
    /// The turn about the vertical axis alone that faces where <paramref name="rotation"/> faces:
    /// a car turned by code to look at a raised point must not end up pitched for good.
    /// </summary>
    public static Quaternion YawOnly(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation) with { Y = 0 };
        if (f.LengthSquared() < 1e-8f)
        {
            var r = Vector3.Transform(Vector3.UnitX, rotation) with { Y = 0 };
            f = new Vector3(-r.Z, 0, r.X);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z));
    }

    /// <summary>Builds, rebuilds or removes the bodies of objects whose colliders changed.</summary>
    public void Flush()
    {
        if (inFixedStep || dirty.Count == 0) return;
        for (int i = 0; i < dirty.Count; i++) Rebuild(dirty[i]);
        dirty.Clear();
        dirtySet.Clear();
    }

    internal void MarkDirty(SceneObject obj)
    {
        if (dirtySet.Add(obj)) dirty.Add(obj);
    }

    internal void AddStepListener(IPhysicsStepListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    internal void RemoveStepListener(IPhysicsStepListener listener) => listeners.Remove(listener);

    internal IReadOnlyList<BodyEntry> Movers => movers;

    void ISceneSystem.FixedStep(float fixedDeltaTime)
    {
        Flush();

        // The scene may have been built on another thread (a window opening meanwhile).
        if (solverThread != Environment.CurrentManagedThreadId)
        {
            MakeNarrowPhaseSolver(probeBox);
            solverThread = Environment.CurrentManagedThreadId;
        }

        inFixedStep = true;
        try
        {
            Step(fixedDeltaTime);
        }
        finally
        {
            inFixedStep = false;
        }
    }

    private void Step(float fixedDeltaTime)
    {
        StepStartTime = scene?.Engine.Clock.FixedTime ?? 0;
        StepDuration = fixedDeltaTime;

        // Objects moved by code since the last step jump there (a reset, a spawn).
        for (int i = 0; i < bodies.Count; i++)
        {
            var e = bodies[i];
            var t = e.Owner.Transform;
            if (t.Version == e.SyncedVersion) continue;
            e.Body!.Position = t.Position;
            e.Body.Orientation = e.IsVehicle ? YawOnly(t.Rotation) : t.Rotation;
            e.SyncedVersion = t.Version;
        }

        for (int i = 0; i < movers.Count; i++)
        {
            var e = movers[i];
            if (e.Rigidbody is not null) e.Rigidbody.PreviousPosition = e.Body!.Position;
        }

        for (int i = 0; i < movers.Count; i++)
        {
            if (movers[i].IsVehicle) Hold(movers[i]);
        }

        for (int i = 0; i < listeners.Count; i++) listeners[i].PreStep(fixedDeltaTime);
        for (int i = 0; i < movers.Count; i++)
        {
            if (!movers[i].IsVehicle) continue;
            RideGround(movers[i], fixedDeltaTime);
            Release(movers[i]);
        }

        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        world.Step(fixedDeltaTime, false);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        StepCount++;
        for (int i = 0; i < movers.Count; i++)
        {
            var e = movers[i];
            var t = e.Owner.Transform;
            t.SetPositionAndRotation(e.Body!.Position, e.Body.Orientation);
            e.SyncedVersion = t.Version;
        }

        DispatchContacts();
        DispatchTriggers();
    }

    void ISceneSystem.ObjectDestroyed(SceneObject obj)
    {
        MarkDirty(obj);

        // Once gone it has no parent left to lead to the body it was part of.
        var host = BodyHost(obj.Parent);
        if (host is not null) MarkDirty(host);
    }

    void ISceneSystem.Unload()
    {
        dirty.Clear();
        dirtySet.Clear();
        entries.Clear();
        bodies.Clear();
        movers.Clear();
        triggers.Clear();
        pairs.Clear();
        activePairs.Clear();
        listeners.Clear();
        world.Dispose();
    }

    // ---- building --------------------------------------------------------------------------

    private void Rebuild(SceneObject obj)
    {
        Vector3 keptVelocity = default, keptAngular = default;
        bool keep = false;
        if (entries.TryGetValue(obj, out var old))
        {
            if (old.Body is not null && !old.IsStatic)
            {
                keptVelocity = old.Body.Velocity;
                keptAngular = old.Body.AngularVelocity;
                keep = true;
            }

            RemoveEntry(old);
        }

        for (int i = triggers.Count - 1; i >= 0; i--)
        {
            if (triggers[i].Collider.Owner == obj) triggers.RemoveAt(i);
        }

        if (obj.IsDestroyed || obj.Scene != scene || !obj.ActiveInHierarchy) return;

        LearnHooks(obj);
        scratchColliders.Clear();
        var behaviours = obj.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not Collider c || !c.IsActiveAndEnabled) continue;
            if (c.isTrigger)
            {
                if (c is BoxCollider box) triggers.Add(new TriggerEntry { Collider = box });
            }
            else
            {
                scratchColliders.Add(c);
            }
        }

        var rb = obj.GetBehaviour<Rigidbody>();
        if (rb is null)
        {
            // Solid colliders under a moving body are part of that body.
            var host = BodyHost(obj.Parent);
            if (host is not null)
            {
                Rebuild(host);
                return;
            }
        }
        else
        {
            AddChildColliders(obj);
        }

        if (scratchColliders.Count == 0) return;

        var e = new BodyEntry
        {
            Id = ++nextId,
            Owner = obj,
            Collider = scratchColliders[0],
            Box = scratchColliders[0] as BoxCollider,
            Rigidbody = rb,
            IsStatic = rb is null,
            IsDynamic = rb is { isKinematic: false },
            IsVehicle = rb is { vehicleMotion: true, isKinematic: false },
            UseGravity = rb?.useGravity ?? false,
        };

        var body = world.CreateRigidBody();
        body.Tag = e;

        // Placed before the shapes go on, so their boxes in the broad phase are right at once.
        body.Position = obj.Transform.Position;
        body.Orientation = e.IsVehicle ? YawOnly(obj.Transform.Rotation) : obj.Transform.Rotation;
        var scale = obj.Transform.LossyScale;

        // The flags first: the broad phase's filter reads them as each shape goes in.
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (c.isGround) e.IsGround = true;
            if (c is BarrierCollider barrier)
            {
                e.IsBarrier = true;
                var n = barrier.trackNormal with { Y = 0 };
                e.TrackNormal = n.LengthSquared() > 1e-8f ? Vector3.Normalize(n) : Vector3.UnitX;
            }
        }

        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (c is MeshCollider meshCollider)
            {
                if (rb is null) AddTriangles(body, meshCollider, scale);
                continue;
            }

            if (c is not BoxCollider b) continue;
            var full = Vector3.Max(Vector3.Abs(b.size * b.Transform.LossyScale), new Vector3(0.01f));
            RigidBodyShape shape = new BoxShape(full.X, full.Y, full.Z);
            var (offset, turn) = ShapePlacement(obj, b);
            if (turn != Quaternion.Identity) shape = new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(turn));
            else if (offset != Vector3.Zero) shape = new TransformedShape(shape, offset);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            if (b == e.Box)
            {
                e.BoxOffset = offset;
                e.BoxTurn = turn;
                e.RideHeight = b.WorldHalfExtents.Y - offset.Y;
            }
        }

        body.Friction = 0f;
        body.Restitution = 0f;
        if (rb is null)
        {
            body.MotionType = MotionType.Static;

            // Asleep, a fixed body's shapes are only looked at by moving ones, so a track of
            // thousands of ground triangles costs the step no more than a few slabs did; and the
            // body itself is left out of the step's walks over bodies and islands, which with
            // sleeping turned off would otherwise visit every barrier piece each step.
            world.ForceSleepIsland(body.Island);
        }
        else
        {
            body.SetMassInertia(MathF.Max(rb.mass, 1e-3f));
            body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            body.AffectedByGravity = rb.useGravity && !e.IsVehicle;
            if (rb.vehicleMotion)
            {
                body.AllowedMotion = MotionAxes.Linear | MotionAxes.AngularY;
                body.EnableCcd = true;

                // The drive model supplies all drag itself.
                body.Damping = (0f, 0f);
            }

            if (keep)
            {
                body.Velocity = keptVelocity;
                body.AngularVelocity = keptAngular;
            }

            rb.ApplyPending(body);
            rb.Entry = e;
            rb.PreviousPosition = obj.Transform.Position;
        }

        body.BeginCollide += arbiter => OnCollide(e, arbiter, true);
        body.EndCollide += arbiter => OnCollide(e, arbiter, false);
        e.Body = body;
        e.SyncedVersion = obj.Transform.Version;
        entries[obj] = e;
        bodies.Add(e);
        if (!e.IsStatic) movers.Add(e);
    }

    /// <summary>Where a box sits in its body's frame: its centre and its turn relative to the body's object.</summary>
    private static (Vector3 Offset, Quaternion Turn) ShapePlacement(SceneObject bodyObject, BoxCollider box)
    {
        if (box.Owner == bodyObject) return (box.center * bodyObject.Transform.LossyScale, Quaternion.Identity);
        var inverse = Quaternion.Inverse(bodyObject.Transform.Rotation);
        var offset = Vector3.Transform(box.WorldCenter - bodyObject.Transform.Position, inverse);
        var turn = Quaternion.Normalize(inverse * box.Transform.Rotation);
        if (MathF.Abs(turn.W) > 0.999999f) turn = Quaternion.Identity;
        return (offset, turn);
    }

    /// <summary>The nearest object from <paramref name="start"/> up that carries a rigid body.</summary>
    private static SceneObject? BodyHost(SceneObject? start)
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            if (!o.IsDestroyed && o.GetBehaviour<Rigidbody>() is not null) return o;
        }

        return null;
    }

    /// <summary>Solid colliders of descendants that have no body of their own.</summary>
    private void AddChildColliders(SceneObject obj)
    {
        var kids = obj.Transform.Children;
        for (int k = 0; k < kids.Count; k++)
        {
            var child = kids[k].Owner;
            if (child.IsDestroyed || !child.ActiveInHierarchy || child.GetBehaviour<Rigidbody>() is not null) continue;
            var list = child.Behaviours;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is Collider { isTrigger: false } c && c is not MeshCollider && c.IsActiveAndEnabled) scratchColliders.Add(c);
            }

            AddChildColliders(child);
        }
    }

    private static void AddTriangles(Jitter2.Dynamics.RigidBody body, MeshCollider collider, Vector3 scale)
    {
        var mesh = collider.SharedMesh;
        if (mesh is null || mesh.TriangleCount == 0) return;
        var vertices = new JVector[mesh.Positions.Length];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = mesh.Positions[i] * scale;
        // Our meshes wind counter-clockwise seen from the front in a left-handed world; Jitter2
        // culls by the right-handed normal, so the order flips for rays to hit the front faces.
        var indices = new int[mesh.Indices.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            indices[i] = mesh.Indices[i];
            indices[i + 1] = mesh.Indices[i + 2];
            indices[i + 2] = mesh.Indices[i + 1];
        }

        var triangles = new TriangleMesh(vertices, indices, true);
        for (int i = 0; i < triangles.Indices.Length; i++)
            body.AddShape(new TriangleShape(triangles, i), MassInertiaUpdateMode.Preserve);
    }

    private void RemoveEntry(BodyEntry e)
    {
        entries.Remove(e.Owner);
        bodies.Remove(e);
        movers.Remove(e);
        if (e.Rigidbody is not null && e.Rigidbody.Entry == e) e.Rigidbody.Entry = null;

        // Removal is silent, as a hidden or destroyed object has no one left to tell.
        for (int i = activePairs.Count - 1; i >= 0; i--)
        {
            var p = activePairs[i];
            if (p.A != e && p.B != e) continue;
            activePairs.RemoveAt(i);
        }

        foreach (var key in PairKeysOf(e)) ReleasePair(key);
        for (int i = 0; i < triggers.Count; i++)
        {
            triggers[i].Inside.Remove(e);
        }

        if (e.Body is not null) world.Remove(e.Body);
        e.Body = null;
    }

    private List<long> PairKeysOf(BodyEntry e)
    {
        var keys = new List<long>();
        foreach (var (k, p) in pairs)
        {
            if (p.A == e || p.B == e) keys.Add(k);
        }

        return keys;
    }

    private void ReleasePair(long key)
    {
        if (!pairs.Remove(key, out var p)) return;
        p.Count = 0;
        p.Active = false;
        freePairs.Add(p);
    }

    // ---- stepping --------------------------------------------------------------------------

    private static void Hold(BodyEntry e)
    {
        var body = e.Body!;
        e.HeldVelocity = body.Velocity;
        e.HeldAngular = body.AngularVelocity;
        e.Holding = true;
    }

    /// <summary>
    /// Hands a car's held velocities to its body with one re-filing in the broad phase, as the
    /// last of several changes would have left it; none when nothing changed.
    /// </summary>
    private static void Release(BodyEntry e)
    {
        e.Holding = false;
        var body = e.Body!;
        bool linear = (JVector)e.HeldVelocity != body.Velocity;
        bool angular = (JVector)e.HeldAngular != body.AngularVelocity;
        if (linear && angular)
        {
            // The body is never asleep, so the raw write skips nothing the setter would do but the re-filing.
            body.Data.AngularVelocity = e.HeldAngular;
            body.Velocity = e.HeldVelocity;
        }
        else if (linear)
        {
            body.Velocity = e.HeldVelocity;
        }
        else if (angular)
        {
            body.AngularVelocity = e.HeldAngular;
        }
    }

    private void RideGround(BodyEntry e, float dt)
    {
        var body = e.Body!;
        var pos = (Vector3)body.Position;
        var vel = e.HeldVelocity;
        var ahead = pos + (vel with { Y = 0 } * dt);
        float g = e.UseGravity ? world.Gravity.Y : 0f;
        if (GroundHeight(ahead, out float ground, 1.5f, 50f))
        {
            float target = ground + e.RideHeight;
            if (pos.Y > target + 0.3f) vel.Y += g * dt;
            else vel.Y = Math.Clamp((target - pos.Y) / dt, -30f, 30f);
        }
        else
        {
            vel.Y += g * dt;
        }

        e.HeldVelocity = vel;
    }

    private void OnCollide(BodyEntry self, Arbiter arbiter, bool begin)
    {
        // Called from inside the library's step: what this bookkeeping allocates is the world's own.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        Record(self, arbiter, begin);
        LibraryAllocatedBytes -= GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    }

    private void Record(BodyEntry self, Arbiter arbiter, bool begin)
    {
        // Jitter raises the event on both bodies; count each pair once.
        if (arbiter.Body1.Tag != self) return;
        if (arbiter.Body2.Tag is not BodyEntry other) return;
        var (a, b) = self.Id < other.Id ? (self, other) : (other, self);
        long key = ((long)a.Id << 32) | (uint)b.Id;
        if (!pairs.TryGetValue(key, out var pair))
        {
            if (!begin) return;
            pair = TakePair();
            pair.Key = key;
            pair.A = a;
            pair.B = b;
            pairs[key] = pair;
        }

        stepEvents.Add((pair, begin));
    }

    /// <summary>
    /// Jitter hands the arbiter of a contact that ended to the next new one, and makes a new
    /// arbiter only when it has none spare: on a race's first touches, mid-race. Arbiters made
    /// here between the world's fixed body, under keys no shape has, and removed at once, are
    /// its spares. Nothing else of the world changes: the contact memory is freed again.
    /// </summary>
    private static void FillArbiterPool(World world, int count)
    {
        var made = new Arbiter[count];
        var fixedBody = world.NullBody;
        for (int i = 0; i < count; i++) world.GetOrCreateArbiter(ulong.MaxValue - (ulong)i, ulong.MaxValue, fixedBody, fixedBody, out made[i]);
        for (int i = count - 1; i >= 0; i--) world.Remove(made[i]);
    }

    /// <summary>
    /// The broad phase lists the shapes that left their boxes in a step in a list that starts
    /// with room for four and doubles when a step has more: a field of five cars that all leave
    /// theirs in the same step, seconds into a race, would grow it then. Spare bodies far away,
    /// marked as moved and filed once here, grow it now; then they go again.
    /// </summary>
    private static void GrowMovedList(World world, int count)
    {
        var made = new Jitter2.Dynamics.RigidBody[count];
        for (int i = 0; i < count; i++)
        {
            var body = world.CreateRigidBody();
            body.Position = new JVector(1e5f + (10f * i), -1e5f, 1e5f);
            var shape = new BoxShape(0.1f);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            world.DynamicTree.DeactivateProxy(shape);
            world.DynamicTree.ActivateProxy(shape);
            made[i] = body;
        }

        world.DynamicTree.Update(false, 1f / 60f);
        for (int i = count - 1; i >= 0; i--) world.Remove(made[i]);
    }

    /// <summary>
    /// The narrow phase keeps its solver in a per-thread slot that it fills on the thread's first
    /// test, the first time a car's box meets a barrier's or another car's: seconds into a race.
    /// One test of two boxes before the first step, on the thread that steps the world, fills it then.
    /// </summary>
    private static void MakeNarrowPhaseSolver(BoxShape box)
    {
        NarrowPhase.MprEpa(box, box, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.5f, 0f, 0f), out _, out _, out _, out _);
    }

    // Pairs made up front: the race's first touches (a rival's wheel, a barrier) come mid-race.
    private static List<ContactPair> NewPairs(int count)
    {
        var list = new List<ContactPair>(count);
        for (int i = 0; i < count; i++) list.Add(new ContactPair());
        return list;
    }

    private ContactPair TakePair()
    {
        if (freePairs.Count == 0) return new ContactPair();
        var p = freePairs[^1];
        freePairs.RemoveAt(freePairs.Count - 1);
        return p;
    }

    private void DispatchContacts()
    {
        for (int i = 0; i < stepEvents.Count; i++)
        {
            var (pair, begin) = stepEvents[i];
            if (begin)
            {
                if (pair.Count++ > 0) continue;
                pair.Active = true;
                activePairs.Add(pair);
                DispatchPair(pair, Hook.ContactStart);
            }
            else
            {
                if (pair.Count == 0 || --pair.Count > 0) continue;
                pair.Active = false;
                int at = IndexOf(activePairs, pair);
                if (at >= 0) activePairs.RemoveAt(at);
                var a = pair.A;
                var b = pair.B;
                ReleasePair(pair.Key);
                DispatchBetween(a, b, Hook.ContactEnd);
            }
        }

        stepEvents.Clear();
        for (int i = 0; i < activePairs.Count; i++) DispatchPair(activePairs[i], Hook.ContactStay);
    }

    // By reference: List.Remove would make the runtime's comparer for pairs on a race's first parting.
    private static int IndexOf(List<ContactPair> list, ContactPair pair)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], pair)) return i;
        }

        return -1;
    }

    private void DispatchPair(ContactPair p, Hook hook) => DispatchBetween(p.A, p.B, hook);

    private void DispatchBetween(BodyEntry a, BodyEntry b, Hook hook)
    {
        if (!a.Collider.IsActiveAndEnabled || !b.Collider.IsActiveAndEnabled) return;
        Dispatch(a.Owner, b.Collider, hook);
        Dispatch(b.Owner, a.Collider, hook);
    }

    private void DispatchTriggers()
    {
        if (triggers.Count == 0) return;

        // Each moving body's box swept over the step, once for all the volumes, and the box
        // around them all: a volume clear of that, with nobody inside, has nothing to report.
        sweeps.Clear();
        var allLo = new Vector3(float.MaxValue);
        var allHi = new Vector3(float.MinValue);
        for (int mi = 0; mi < movers.Count; mi++)
        {
            var m = movers[mi];
            if (!m.IsLive || m.Rigidbody is null)
            {
                sweeps.Add(default);
                continue;
            }

            var start = m.Rigidbody.PreviousPosition;
            var box = m.BoxAt(start, m.Body!.Orientation);
            var motion = (Vector3)m.Body.Position - start;
            var mh = box.AabbHalf;
            var sweep = new Sweep(box, motion, Vector3.Min(box.Center, box.Center + motion) - mh, Vector3.Max(box.Center, box.Center + motion) + mh, true);
            sweeps.Add(sweep);
            allLo = Vector3.Min(allLo, sweep.Lo);
            allHi = Vector3.Max(allHi, sweep.Hi);
            // A body thrown to no number is compared volume by volume, as it always was.
            if (float.IsNaN(sweep.Lo.X + sweep.Lo.Y + sweep.Lo.Z + sweep.Hi.X + sweep.Hi.Y + sweep.Hi.Z))
            {
                allLo = new Vector3(float.NegativeInfinity);
                allHi = new Vector3(float.PositiveInfinity);
            }
        }

        var swept = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sweeps);
        for (int ti = 0; ti < triggers.Count; ti++)
        {
            var t = triggers[ti];
            if (!t.Collider.IsActiveAndEnabled) continue;
            t.Refresh();
            var tlo = t.Lo;
            var thi = t.Hi;

            // Next is cleared before anything reads it, so a volume skipped here need not clear it.
            if (t.Inside.Count == 0 && Apart(allLo, allHi, tlo, thi)) continue;
            t.Next.Clear();
            for (int mi = 0; mi < movers.Count; mi++)
            {
                ref readonly var sw = ref swept[mi];
                if (!sw.Live) continue;
                if (Apart(sw.Lo, sw.Hi, tlo, thi)) continue;
                if (!t.Box.SweepOverlap(sw.Box, sw.Motion, out float fraction)) continue;

                var m = movers[mi];
                t.Next.Add(m);
                if (!t.Inside.Contains(m))
                {
                    EventFraction = fraction;
                    DispatchTrigger(t, m, Hook.TriggerEnter);
                    EventFraction = 0f;
                }

                DispatchTrigger(t, m, Hook.TriggerStay);
            }

            for (int i = 0; i < t.Inside.Count; i++)
            {
                var m = t.Inside[i];
                if (!t.Next.Contains(m)) DispatchTrigger(t, m, Hook.TriggerExit);
            }

            (t.Inside, t.Next) = (t.Next, t.Inside);
        }
    }

    private static bool Apart(Vector3 lo, Vector3 hi, Vector3 tlo, Vector3 thi) =>
        hi.X < tlo.X || lo.X > thi.X || hi.Y < tlo.Y || lo.Y > thi.Y || hi.Z < tlo.Z || lo.Z > thi.Z;

    private void DispatchTrigger(TriggerEntry t, BodyEntry m, Hook hook)
    {
        if (!t.Collider.IsActiveAndEnabled || !m.Collider.IsActiveAndEnabled) return;
        Dispatch(t.Collider.Owner, m.Collider, hook);
        Dispatch(m.Owner, t.Collider, hook);
    }

    private void Dispatch(SceneObject target, Collider other, Hook hook)
    {
        var list = target.Behaviours;
        int bit = 1 << (int)hook;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];

            // A car carries a score of behaviours and sits in a zone or two every step; the
            // hooks they do not override do nothing, so they are not called.
            if ((HookMaskOf(b) & bit) == 0 || !b.IsActiveAndEnabled) continue;
            if (scene is null) Call(b, other, hook);
            else HookGuard.Run(scene.Engine, (b, other, hook), static s => Call(s.b, s.other, s.hook), static s => $"{s.b.GetType().Name}.{s.hook} on {s.b.Owner.Name}");
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> HookMasks = new();

    /// <summary>Which hooks <paramref name="b"/>'s type overrides (see <see cref="Behaviour.PhysicsHookMask"/>), worked out once per type.</summary>
    private static int HookMaskOf(Behaviour b)
    {
        int mask = b.PhysicsHookMask;
        if (mask >= 0) return mask;
        mask = HookMasks.GetOrAdd(b.GetType(), static type =>
        {
            int m = 0;
            foreach (var hook in Enum.GetValues<Hook>())
            {
                System.Reflection.MethodInfo? method;
                try
                {
                    method = type.GetMethod("On" + hook, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, [typeof(Collider)]);
                }
                catch (System.Reflection.AmbiguousMatchException)
                {
                    method = null; // a type that hides the hook with one of its own: call it as before
                }

                if (method is null || method.DeclaringType != typeof(Behaviour)) m |= 1 << (int)hook;
            }

            return m;
        });
        b.PhysicsHookMask = mask;
        return mask;
    }

    /// <summary>Works out the hook masks of an object's behaviours while the scene is built, not at its first touch mid-race.</summary>
    private static void LearnHooks(SceneObject obj)
    {
        var list = obj.Behaviours;
        for (int i = 0; i < list.Count; i++) HookMaskOf(list[i]);
    }

    private static void Call(Behaviour b, Collider other, Hook hook)
    {
        switch (hook)
        {
            case Hook.TriggerEnter: b.OnTriggerEnter(other); break;
            case Hook.TriggerStay: b.OnTriggerStay(other); break;
            case Hook.TriggerExit: b.OnTriggerExit(other); break;
            case Hook.ContactStart: b.OnContactStart(other); break;
            case Hook.ContactStay: b.OnContactStay(other); break;
            default: b.OnContactEnd(other); break;
        }
    }

    private readonly record struct Sweep(OrientedBox Box, Vector3 Motion, Vector3 Lo, Vector3 Hi, bool Live);

    private enum Hook
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        ContactStart,
        ContactStay,
        ContactEnd,
    }

    /// <summary>
    /// Whether the broad phase keeps a pair of shapes at all. Two fixed things never collide and
    /// cars never touch the ground they ride on, so such pairs stay out of the tree's pair set;
    /// otherwise the thousands of touching road triangles and barrier pieces are walked every step.
    /// </summary>
    private static bool MayTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        if (sa.RigidBody == sb.RigidBody) return false;
        if (sa.RigidBody?.Tag is not BodyEntry a || sb.RigidBody?.Tag is not BodyEntry b) return true;
        if (!a.IsDynamic && !b.IsDynamic) return false;
        return !((a.IsVehicle && b.IsGround) || (b.IsVehicle && a.IsGround));
    }

    /// <summary>Cars never touch the ground they ride on; everything else meets as usual.</summary>
    private sealed class CarPairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape { RigidBody.Tag: BodyEntry a } || proxyB is not RigidBodyShape { RigidBody.Tag: BodyEntry b }) return true;
            return !((a.IsVehicle && b.IsGround) || (b.IsVehicle && a.IsGround));
        }
    }

    /// <summary>
    /// A car meets a barrier along the barrier's track-facing normal, so the joints between pieces
    /// cannot catch it, and meets anything else horizontally, so it is never lifted or pressed down.
    /// </summary>
    private sealed class CarContactFilter(INarrowPhaseFilter fallback) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = shapeA.RigidBody?.Tag as BodyEntry;
            var b = shapeB.RigidBody?.Tag as BodyEntry;
            if (a is null || b is null || (!a.IsVehicle && !b.IsVehicle))
                return fallback.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);

            // The normal pushes B along it and A against it.
            if (b.IsBarrier && a.IsVehicle)
            {
                normal = -b.TrackNormal;
                return true;
            }

            if (a.IsBarrier && b.IsVehicle)
            {
                normal = a.TrackNormal;
                return true;
            }

            var flat = new Vector3(normal.X, 0f, normal.Z);
            float len = flat.Length();
            if (len > 1e-4f) normal = flat / len;
            return true;
        }
    }
}

/// <summary>Something that acts on bodies just before each physics step (a car's drive model).</summary>
internal interface IPhysicsStepListener
{
    void PreStep(float dt);
}
