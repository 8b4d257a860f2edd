using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;

namespace Gridline.Platform.Vehicles;

/// <summary>
/// Drives the <see cref="VehicleController"/> on its object along the scene's
/// <see cref="WaypointPath"/>: steers at a point ahead on the racing line, brakes in time for
/// the corners it sees coming and to <see cref="AiBrakeZone.targetSpeed"/> inside AI brake zones,
/// moves off the line to pass cars ahead on <see cref="obstacleLayers"/>, and gets itself out
/// when stuck (reverses, and if that fails puts itself back on the road). Given a
/// <see cref="chaseTarget"/>, it hunts that car: once it is close and ahead, the driver leaves
/// the line to steer at it and closes in on it instead of passing it. It can be added to any
/// car at any time. Each driver draws its skill from the engine's seeded random, so a field of
/// equal cars spreads out by itself.
/// </summary>
public sealed class AiDriver : Behaviour
{
    private const float ReverseTime = 1.4f;
    private const float StuckBeforeReverse = 1.2f;
    private const float StuckBeforeReset = 4f;

    private VehicleController? car;
    private VehicleRegistry? registry;
    private AiBrakeZone? zone;
    private int segment = -1;
    private float lineOffset;
    private float avoidOffset;
    private float avoidHold;
    private float avoidSide;
    private float stuckTime;
    private float reverseLeft;
    private float bestProgress;
    private float noProgressTime;
    private float offRoadTime;
    private float lastS;
    private float steerOut;
    private float time;
    private float noisePhase;

    /// <summary>The loop to follow; found in the scene on the first step when not set.</summary>
    public WaypointPath? path;

    /// <summary>A waypoint counts as reached within this distance, metres; it is also the shortest look-ahead.</summary>
    public float waypointPassRadius = 8f;

    /// <summary>Layer mask of the cars to drive around (<see cref="PhysicsLayers"/>); 0 ignores everyone.</summary>
    public int obstacleLayers = PhysicsLayers.All;

    /// <summary>How closely the driver keeps to the racing line and how near the limit it corners, 0 to 1.</summary>
    public float lineAccuracy = -1f;

    /// <summary>How late it brakes, 0 (early, cautious) to 1 (on the limit).</summary>
    public float brakingPoint = -1f;

    /// <summary>Steering reaction time, seconds.</summary>
    public float reaction = -1f;

    /// <summary>A car to hunt rather than race: never driven around, driven at once within <see cref="chaseRange"/> ahead.</summary>
    public VehicleController? chaseTarget;

    /// <summary>How near, metres, the <see cref="chaseTarget"/> must be before the driver leaves the line for it.</summary>
    public float chaseRange = 40f;

    /// <summary>True while the driver steers at its <see cref="chaseTarget"/> rather than along the line.</summary>
    public bool Chasing { get; private set; }

    /// <summary>The next waypoint the driver heads for.</summary>
    public int currentWaypoint { get; private set; }

    /// <summary>The speed the driver wants right now, km/h.</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>True while it backs out of a jam.</summary>
    public bool Reversing => reverseLeft > 0f;

    /// <summary>How many times it has put itself back on the road.</summary>
    public int Resets { get; private set; }

    protected internal override void Awake()
    {
        // Skills are drawn once, in creation order, from the seeded source; a builder may set them instead.
        var random = Engine.Random;
        float a = random.Value, b = random.Value, c = random.Value, d = random.Value;
        if (lineAccuracy < 0f) lineAccuracy = 0.55f + (0.45f * a);
        if (brakingPoint < 0f) brakingPoint = 0.5f + (0.5f * b);
        if (reaction < 0f) reaction = 0.04f + (0.14f * c);
        noisePhase = d * 100f;
        registry = Scene.GetSystem<VehicleRegistry>();

        // A copy of a driving car starts its own drive.
        zone = null;
        segment = -1;
        Resets = 0;
    }

    protected internal override void OnMovedToScene() => registry = Scene.GetSystem<VehicleRegistry>();

    protected internal override void OnEnable()
    {
        car ??= Owner.GetBehaviour<VehicleController>();
        if (car is not null) car.Driver = this;
    }

    protected internal override void OnDisable()
    {
        if (car is not null && car.Driver == this)
        {
            car.Driver = null;
            car.throttleInput = car.brakeInput = car.steerInput = 0f;
            car.nosInput = false;
        }
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        var z = other.SceneObject.GetBehaviour<AiBrakeZone>();
        if (z is not null) zone = z;
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        if (zone is not null && other.SceneObject == zone.Owner) zone = null;
    }

    protected internal override void FixedUpdate()
    {
        car ??= Owner.GetBehaviour<VehicleController>();
        if (car is null) return;
        car.Driver = this;
        path ??= FindObjectOfType<WaypointPath>();
        var rb = car.Body;
        if (path is null || path.Count < 3 || rb is not { HasBody: true })
        {
            car.throttleInput = 0f;
            car.brakeInput = 1f;
            car.steerInput = 0f;
            return;
        }

        float dt = Clock.FixedDeltaTime;
        time += dt;
        Drive(rb, dt);
    }

    private void Drive(Rigidbody rb, float dt)
    {
        var p = path!;
        var pos = rb.position;
        var forward = Vector3.Transform(Vector3.UnitZ, rb.rotation) with { Y = 0 };
        forward = Vector3.Normalize(forward);
        var right = new Vector3(forward.Z, 0, -forward.X);
        float v = car!.ForwardSpeedMetres;

        segment = p.NearestSegment(pos, segment, out float along);
        int n = p.Count;
        float s = p.DistanceAt(segment) + (along * (p.DistanceAt(segment + 1) - p.DistanceAt(segment) + (segment + 1 == n ? p.Length : 0f)));
        while (Vector3.Distance(pos, p.Point(currentWaypoint)) < waypointPassRadius || IsBehind(p, currentWaypoint, pos))
        {
            currentWaypoint = p.Wrap(currentWaypoint + 1);
            if (currentWaypoint == p.Wrap(segment + 2)) break;
        }

        // Where the road is, around the racing line.
        var tangent = p.Tangent(segment);
        var normal = new Vector3(tangent.Z, 0, -tangent.X);
        float halfRoom = MathF.Max(0.5f, (p.Width(segment) * 0.5f) - 1.6f);
        float lineFromCentre = Vector3.Dot(p.Point(segment) - p.Centre(segment), normal);
        float myOffset = Vector3.Dot(pos - p.Point(segment), normal);

        UpdateAvoidance(pos, forward, right, normal, v, myOffset, -halfRoom - lineFromCentre, halfRoom - lineFromCentre, dt, out float followSpeed);
        float wander = (1f - lineAccuracy) * 1.6f * MathF.Sin((time * 0.37f) + noisePhase);
        float wantOffset = Math.Clamp(wander + avoidOffset, -halfRoom - lineFromCentre, halfRoom - lineFromCentre);
        lineOffset += Math.Clamp(wantOffset - lineOffset, -3f * dt, 3f * dt);

        // Steer: pure pursuit on a point ahead on the (offset) line.
        float look = MathF.Max(waypointPassRadius, 6f + (0.45f * MathF.Abs(v)));
        int aheadHint = segment;
        var target = p.PointAtDistance(s + look, aheadHint);
        int targetSeg = p.NearestSegment(target, segment + 2, out _);
        var targetNormal = new Vector3(p.Tangent(targetSeg).Z, 0, -p.Tangent(targetSeg).X);
        target += targetNormal * lineOffset;
        Chasing = AimAtQuarry(pos, forward, v, ref target, out float closingSpeed);
        var toTarget = (target - pos) with { Y = 0 };
        float dist = MathF.Max(1f, toTarget.Length());
        float sinA = Vector3.Dot(toTarget, right) / dist;
        float cosA = Vector3.Dot(toTarget, forward) / dist;
        float yawWanted = 2f * MathF.Max(MathF.Abs(v), 4f) * sinA / dist;
        float maxYaw = MathF.Abs(car.MaxYawRate(MathF.Max(MathF.Abs(v), 4f)));
        float steer = Math.Clamp(yawWanted / MathF.Max(maxYaw, 1e-3f), -1f, 1f);
        if (cosA < 0f) steer = sinA >= 0f ? 1f : -1f;
        steerOut += (steer - steerOut) * Math.Clamp(dt / MathF.Max(reaction, dt), 0f, 1f);

        // Speed: the slowest of what the corners ahead allow, the zone and the car ahead.
        float targetSpeed = CornerSpeed(p, s, v);
        if (zone is not null && zone.IsActiveAndEnabled) targetSpeed = MathF.Min(targetSpeed, zone.targetSpeed / 3.6f);
        targetSpeed = MathF.Min(targetSpeed, followSpeed);
        targetSpeed = MathF.Min(targetSpeed, closingSpeed);
        targetSpeed = MathF.Min(targetSpeed, car.TopSpeedMetres);
        TargetSpeed = targetSpeed * 3.6f;

        float throttle, brake;
        if (v < targetSpeed - 0.5f)
        {
            throttle = 1f;
            brake = 0f;
        }
        else if (v > targetSpeed + 1.5f)
        {
            throttle = 0f;
            brake = Math.Clamp((v - targetSpeed) / 6f, 0.25f, 1f);
        }
        else
        {
            throttle = 0.35f;
            brake = 0f;
        }

        TrackProgress(p, s, pos, dt, v, throttle, halfRoom + 6f, myOffset + lineFromCentre);
        if (reverseLeft > 0f)
        {
            reverseLeft -= dt;
            throttle = 0f;
            brake = 1f;
            steerOut = sinA >= 0f ? -1f : 1f;
        }

        car.throttleInput = throttle;
        car.brakeInput = brake;
        car.steerInput = Math.Clamp(steerOut, -1f, 1f);
        car.nosInput = false;
    }

    /// <summary>
    /// Points <paramref name="aim"/> at the chased car when it is in range and ahead, and gives
    /// the speed to close in at: fast from afar, a walking pace more than the quarry's own once
    /// alongside, so the driver leans on it rather than bouncing off it.
    /// </summary>
    private bool AimAtQuarry(Vector3 pos, Vector3 forward, float v, ref Vector3 aim, out float closingSpeed)
    {
        closingSpeed = float.MaxValue;
        var quarry = chaseTarget;
        if (quarry is null || quarry.IsDestroyed || !quarry.Owner.ActiveInHierarchy || quarry.Body is not { HasBody: true } qb) return false;
        var rel = (qb.position - pos) with { Y = 0 };
        float dist = rel.Length();
        if (dist > chaseRange || Vector3.Dot(rel, forward) <= 0f) return false;

        // Lead a moving car by the time it takes to reach it, capped, so one crossing ahead is cut off rather than trailed.
        float lead = Math.Clamp(dist / MathF.Max(v, 5f), 0f, 1f);
        aim = qb.position + ((qb.velocity with { Y = 0 }) * lead);
        float theirs = MathF.Max(0f, Vector3.Dot(qb.velocity, forward));
        closingSpeed = theirs + Math.Clamp(0.4f * dist, 2f, 12f);
        return true;
    }

    private static bool IsBehind(WaypointPath p, int index, Vector3 pos)
    {
        var d = (p.Point(index) - pos) with { Y = 0 };
        return Vector3.Dot(d, p.Tangent(index)) < 0f;
    }

    private float CornerSpeed(WaypointPath p, float s, float v)
    {
        float decel = car!.braking * (0.55f + (0.35f * brakingPoint));
        float cornerMargin = 0.82f + (0.1f * lineAccuracy);
        float best = CornerLimit.Speed(car, p, segment, s, v, decel, cornerMargin, horizonExtra: 25f, lead: 4f);
        return float.IsPositiveInfinity(best) ? float.MaxValue : best;
    }

    private void UpdateAvoidance(Vector3 pos, Vector3 forward, Vector3 right, Vector3 normal, float v, float myOffset, float minOffset, float maxOffset, float dt, out float followSpeed)
    {
        followSpeed = float.MaxValue;
        avoidHold -= dt;
        if (obstacleLayers == 0 || registry is null)
        {
            avoidOffset = 0f;
            return;
        }

        float range = 8f + (MathF.Max(v, 0f) * 1.1f);
        VehicleController? blocker = null;
        float blockerAhead = float.MaxValue, blockerLateral = 0f;
        var cars = registry.Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            var other = cars[i];
            if (other == car || other == chaseTarget || !other.Owner.ActiveInHierarchy || (PhysicsLayers.Bit(other.Owner.Layer) & obstacleLayers) == 0) continue;
            if (other.Body is not { HasBody: true } ob) continue;
            var rel = (ob.position - pos) with { Y = 0 };
            float ahead = Vector3.Dot(rel, forward);
            float lateral = Vector3.Dot(rel, right);
            if (ahead <= 0f || ahead > range || MathF.Abs(lateral) > 3.2f) continue;
            if (other.ForwardSpeedMetres > v + 1f) continue;
            if (ahead < blockerAhead)
            {
                blocker = other;
                blockerAhead = ahead;
                blockerLateral = Vector3.Dot(rel, normal);
            }
        }

        if (blocker is null)
        {
            if (avoidHold <= 0f) avoidOffset += Math.Clamp(-avoidOffset, -1.5f * dt, 1.5f * dt);
            return;
        }

        // Choose a side once per encounter: the one with more road beside the other car (on a
        // line hugging one edge, the side away from it). Then aim beside the other car as it
        // moves, until there is room to get by.
        float otherOffset = myOffset + blockerLateral;
        if (avoidHold <= 0f)
        {
            float roomLeft = otherOffset - minOffset;
            float roomRight = maxOffset - otherOffset;
            avoidSide = roomLeft >= roomRight ? -1f : 1f;
        }

        avoidOffset = otherOffset + (avoidSide * 3.6f);
        avoidHold = 1.5f;
        if (blockerAhead < 7f + (v * 0.25f)) followSpeed = MathF.Max(0f, blocker.ForwardSpeedMetres - 0.5f);
    }

    private void TrackProgress(WaypointPath p, float s, Vector3 pos, float dt, float v, float throttle, float offRoadLimit, float offsetFromCentre)
    {
        // Progress along the loop, unwrapped across the start line.
        float ds = s - lastS;
        if (ds < -p.Length * 0.5f) ds += p.Length;
        else if (ds > p.Length * 0.5f) ds -= p.Length;
        lastS = s;
        bestProgress += ds;

        if (car!.enabled && throttle > 0f && MathF.Abs(v) < 1.5f && reverseLeft <= 0f) stuckTime += dt;
        else if (MathF.Abs(v) > 3f) stuckTime = 0f;

        if (stuckTime > StuckBeforeReverse)
        {
            stuckTime = 0f;
            reverseLeft = ReverseTime;
        }

        // A held car (before the start, after an elimination) is not stuck.
        if (ds > 0.02f) noProgressTime = MathF.Max(0f, noProgressTime - (2f * dt));
        else if (car.enabled) noProgressTime += dt;
        // A switched-off car is left where it coasted to: put back on the road it would sit
        // parked on the racing line.
        offRoadTime = car.enabled && MathF.Abs(offsetFromCentre) > offRoadLimit ? offRoadTime + dt : 0f;

        if (noProgressTime > StuckBeforeReset || offRoadTime > 2f)
        {
            ResetOntoRoad(p, pos);
        }
    }

    private void ResetOntoRoad(WaypointPath p, Vector3 pos)
    {
        int i = p.NearestSegment(pos, -1, out _);
        var at = p.Centre(i);
        var dir = p.Tangent(i);
        float yaw = MathF.Atan2(dir.X, dir.Z);
        car!.Body!.Teleport(at + new Vector3(0, 0.05f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        car.Body.velocity = Vector3.Zero;
        car.Body.angularVelocity = Vector3.Zero;
        segment = i;
        currentWaypoint = p.Wrap(i + 1);
        noProgressTime = stuckTime = reverseLeft = offRoadTime = 0f;
        avoidOffset = lineOffset = 0f;
        Resets++;
    }
}
