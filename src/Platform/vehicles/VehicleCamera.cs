using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Physics;

namespace Gridline.Platform.Vehicles;

/// <summary>The views of the <see cref="VehicleCamera"/> rig, in the order <see cref="VehicleCamera.nextCameraMode"/> cycles them.</summary>
public enum VehicleCameraMode
{
    /// <summary>Low and close behind the car, looking a little into the bends.</summary>
    Chase,

    /// <summary>Further back and higher.</summary>
    FarChase,

    /// <summary>On the nose, looking ahead.</summary>
    Bumper,

    /// <summary>From beside the track ahead of the car, watching it go by.</summary>
    Trackside,

    /// <summary>Whatever <see cref="VehicleCamera.followView"/> does with the rig; only in the cycle when the rig has one.</summary>
    Follow,
}

/// <summary>
/// The camera rig that follows the player's car. It moves its own object (the camera sits among
/// its children) in LateUpdate, after the cars have moved, smoothing on the scaled clock. The
/// chase views widen the camera's field of view with speed, and no view stands behind a barrier.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    private Vector3 position;
    private Vector3 lookAt;
    private Vector3 tracksidePoint;
    private Vector3 heading = Vector3.UnitZ;
    private float bendLook;
    private float clearance = 1f;
    private float shakePhase;
    private bool placed;
    private Camera? view;
    private PhysicsWorld? physics;
    private PlayerOptions? options;

    /// <summary>The car followed.</summary>
    public SceneObject? playerCar;

    /// <summary>The current view.</summary>
    public VehicleCameraMode cameraMode;

    /// <summary>The rig takes its field of view and shake from the player's options and keeps the view they cycle to there (the race's rig; not a showroom's).</summary>
    public bool usesPlayerSettings;

    /// <summary>How far ahead of the car's origin the bumper view sits, metres.</summary>
    public float bumperOffset = 2.6f;

    /// <summary>How quickly the chase views catch up, per second.</summary>
    public float smoothing = 6f;

    /// <summary>The chase view's distance behind the car's origin and height above it, metres.</summary>
    public float chaseDistance = 5.6f;

    public float chaseHeight = 1.55f;

    /// <summary>How far the chase view looks into a bend: metres sideways per radian per second of the car's turning.</summary>
    public float bendLookAhead = 3f;

    /// <summary>Degrees the field of view widens by at <see cref="wideSpeed"/> and above.</summary>
    public float speedWidening = 9f;

    /// <summary>Speed, m/s, at which the field of view is widest.</summary>
    public float wideSpeed = 75f;

    /// <summary>Field of view at rest, degrees, where no options give one.</summary>
    public float baseFieldOfView = PlayerOptions.DefaultFov;

    /// <summary>How far a view keeps from a barrier that stops it, metres.</summary>
    public float barrierMargin = 0.6f;

    /// <summary>
    /// A behaviour of the game's own that moves the rig in the <see cref="VehicleCameraMode.Follow"/>
    /// view; the rig switches it on for that view and off for its own.
    /// </summary>
    public Behaviour? followView;

    /// <summary>The camera's field of view this frame, degrees.</summary>
    public float FieldOfView { get; private set; } = PlayerOptions.DefaultFov;

    /// <summary>Follows <paramref name="car"/> from now on, jumping straight to it.</summary>
    public void setPlayerCar(SceneObject car)
    {
        playerCar = car;
        placed = false;
    }

    /// <summary>Switches to the next view (chase, far chase, bumper, trackside, the follow view if there is one, then chase again).</summary>
    public void nextCameraMode()
    {
        int views = followView is null ? 4 : 5;
        SetMode((VehicleCameraMode)(((int)cameraMode + 1) % views));

        // The options name four of the views; the smooth chase is not kept.
        if (options is not null && (int)cameraMode < PlayerOptions.CameraViews.Length) options.CameraView = PlayerOptions.CameraViews[(int)cameraMode];
    }

    private void SetMode(VehicleCameraMode mode)
    {
        cameraMode = mode == VehicleCameraMode.Follow && followView is null ? VehicleCameraMode.Chase : mode;
        placed = false;
        if (followView is not null) followView.enabled = cameraMode == VehicleCameraMode.Follow;
    }

    protected internal override void Start()
    {
        view = Owner.GetBehaviourInChildren<Camera>(includeHidden: true);
        physics = Scene.FindSystem<PhysicsWorld>();
        if (usesPlayerSettings) options = PlayerOptions.For(Engine);
    }

    protected internal override void LateUpdate()
    {
        if (playerCar is null || playerCar.IsDestroyed) return;
        var car = playerCar.GetBehaviour<VehicleController>();
        float speed = car?.ForwardSpeedMetres ?? 0f;
        Widen(speed);
        if (cameraMode == VehicleCameraMode.Follow) return;

        var t = playerCar.Transform;
        var carPos = t.Position;
        var forward = t.Forward with { Y = 0 };
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0, -forward.X);
        float dt = Clock.DeltaTime;
        float k = placed ? 1f - MathF.Exp(-smoothing * dt) : 1f;

        Vector3 wantPos, wantLook;
        switch (cameraMode)
        {
            case VehicleCameraMode.Chase:
                {
                    // The heading trails the car's a little, so a bend shows its inside; the look point
                    // leads into the bend by the car's rate of turn.
                    heading = placed ? Vector3.Normalize(Vector3.Lerp(heading, forward, 1f - MathF.Exp(-8f * dt))) : forward;
                    var side = new Vector3(heading.Z, 0, -heading.X);
                    float turn = car?.Body?.angularVelocity.Y ?? 0f;
                    float wantBend = Math.Clamp(turn * bendLookAhead, -2.5f, 2.5f);
                    bendLook = placed ? bendLook + ((wantBend - bendLook) * (1f - MathF.Exp(-4f * dt))) : wantBend;
                    wantPos = carPos - (heading * (chaseDistance + (MathF.Max(speed, 0f) * 0.01f))) + new Vector3(0, chaseHeight, 0);
                    wantLook = carPos + (heading * 6f) + (side * bendLook) + new Vector3(0, 0.75f, 0);
                    k = 1f;
                    break;
                }

            case VehicleCameraMode.FarChase:
                wantPos = carPos - (forward * (12f + (MathF.Max(speed, 0f) * 0.04f))) + new Vector3(0, 4.5f, 0);
                wantLook = carPos + (forward * 5f) + new Vector3(0, 0.5f, 0);
                break;
            case VehicleCameraMode.Bumper:
                // Just past the nose, so the car's own body stays out of the picture.
                wantPos = carPos + (forward * bumperOffset) + new Vector3(0, 0.75f, 0);
                wantLook = wantPos + (forward * 20f);
                k = 1f;
                break;
            default:
                if (!placed || Vector3.Distance(tracksidePoint, carPos) > 70f || Vector3.Dot(carPos - tracksidePoint, forward) > 35f)
                    tracksidePoint = TracksidePoint(carPos, forward, right, speed);
                wantPos = tracksidePoint;
                wantLook = carPos + new Vector3(0, 0.6f, 0);
                k = 1f;
                break;
        }

        position = Vector3.Lerp(position, wantPos, k);
        lookAt = Vector3.Lerp(lookAt, wantLook, placed ? MathF.Min(1f, k * 2f) : 1f);
        var at = cameraMode is VehicleCameraMode.Chase or VehicleCameraMode.FarChase ? ClearOfBarriers(carPos, position, dt) : position;
        if (options is null || (options.CameraShake && !options.ReducedMotion)) at += Shake(car, speed, right, dt);
        placed = true;
        Transform.Position = at;
        if ((lookAt - at).LengthSquared() > 1e-6f) Transform.LookAt(lookAt);
    }

    /// <summary>A small judder while the wheels run over kerbs, grass or sand, growing with speed.</summary>
    private Vector3 Shake(VehicleController? car, float speed, Vector3 right, float dt)
    {
        shakePhase = (shakePhase + dt) % 100f;
        float amount = car?.surface switch
        {
            SurfaceKind.Kerb => 0.025f,
            SurfaceKind.Grass => 0.04f,
            SurfaceKind.Sand => 0.05f,
            _ => 0f,
        };
        if (amount <= 0f || cameraMode == VehicleCameraMode.Trackside) return Vector3.Zero;
        amount *= Math.Clamp(MathF.Abs(speed) / 30f, 0f, 1f);
        return (Vector3.UnitY * (MathF.Sin(shakePhase * 47f) * amount)) + (right * (MathF.Sin(shakePhase * 31f) * amount * 0.5f));
    }

    private void Widen(float speed)
    {
        if (options is not null) baseFieldOfView = options.Fov;
        float wide = Math.Clamp(MathF.Abs(speed) / MathF.Max(wideSpeed, 1f), 0f, 1f);
        bool chasing = cameraMode is VehicleCameraMode.Chase or VehicleCameraMode.FarChase or VehicleCameraMode.Bumper or VehicleCameraMode.Follow;
        // Reduced motion keeps the view's width still at any speed.
        bool still = options is not null && options.ReducedMotion;
        FieldOfView = baseFieldOfView + (chasing && !still ? speedWidening * wide : 0f);
        if (view is not null) view.fieldOfView = FieldOfView;
    }

    /// <summary>
    /// A spot beside the road ahead, on the inner side of the barriers: the line ahead stops short
    /// of a barrier in a bend, and the side step short of the barrier beside it (the other side
    /// if that one is too close), so the view never stands among the scenery.
    /// </summary>
    private Vector3 TracksidePoint(Vector3 carPos, Vector3 forward, Vector3 right, float speed)
    {
        var eye = new Vector3(0, 0.5f, 0);
        float ahead = 25f + (MathF.Max(speed, 0f) * 0.6f);
        ahead = MathF.Min(ahead, Reach(carPos + eye, forward, ahead));
        var anchor = carPos + (forward * ahead);
        float step = Reach(anchor + eye, right, 10f);
        if (step < 4f)
        {
            float other = Reach(anchor + eye, -right, 10f);
            if (other > step) return anchor - (right * other) + new Vector3(0, 3f, 0);
        }

        return anchor + (right * step) + new Vector3(0, 3f, 0);
    }

    /// <summary>How far along <paramref name="direction"/> from <paramref name="from"/> a view may go, up to <paramref name="most"/>, before a barrier.</summary>
    private float Reach(Vector3 from, Vector3 direction, float most)
    {
        if (physics is not null && physics.Raycast(from, direction, most, PhysicsLayers.Bit(PhysicsLayers.Barrier), out var hit, flush: false))
            return MathF.Max(0f, hit.Distance - barrierMargin);
        return most;
    }

    /// <summary>A barrier between the car and the chase view pulls the view in; it eases back out once clear.</summary>
    private Vector3 ClearOfBarriers(Vector3 carPos, Vector3 wanted, float dt)
    {
        var from = carPos + new Vector3(0, 0.5f, 0);
        var line = wanted - from;
        // Probed level at the walls' height: a view high over a low wall would still be out over the scenery.
        var foot = line with { Y = 0 };
        float length = foot.Length();
        if (length < 1e-4f) return wanted;
        float allowed = Reach(from, foot / length, length) / length;
        clearance = MathF.Min(allowed, clearance + (2f * dt));
        return from + (line * clearance);
    }
}
