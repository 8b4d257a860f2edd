using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;

namespace Gridline.Game.Track;

/// <summary>
/// The chase camera: trails the car at a height, swings round behind it when it turns and pulls
/// back as it speeds up. It runs in LateUpdate so it sees where the car ended the frame. A barrier
/// between the car and the camera pulls the camera in along its line to the car, so the view
/// never ends up inside the scenery behind a wall.
/// </summary>
public sealed class CarSmoothFollow : Behaviour
{
    /// <summary>The followed car.</summary>
    public Transform? target;

    /// <summary>The followed car's body; its speed sets the pull-back.</summary>
    public Rigidbody? parentRigidbody;

    public float distance = 20f;

    public float height = 5f;

    /// <summary>Rate of the height lerp, per second.</summary>
    public float heightDamping = 2f;

    public float lookAtHeight;

    /// <summary>Smooth time of the yaw, seconds.</summary>
    public float rotationSnapTime = 0.3f;

    /// <summary>Smooth time of the distance, seconds.</summary>
    public float distanceSnapTime;

    /// <summary>Extra distance per metre per second of the car's speed.</summary>
    public float distanceMultiplier;

    public Vector3 lookAtVector;

    public float usedDistance;

    public float wantedRotationAngle;

    public float currentRotationAngle;

    public float wantedHeight;

    public float currentHeight;

    public Vector3 wantedPosition;

    public float yVelocity;

    public float zVelocity;

    /// <summary>Layers that stop the camera (the track-side barriers).</summary>
    public int barrierLayers = PhysicsLayers.Bit(PhysicsLayers.Barrier);

    /// <summary>How far the camera keeps from a barrier that stops it, metres (more than the near plane's half width).</summary>
    public float barrierMargin = 0.75f;

    /// <summary>Height above the car's origin at which the ground-level check for walls runs, metres.</summary>
    public float barrierProbeHeight = 0.5f;

    /// <summary>
    /// Share of its line to the car the camera wins back per second once a barrier stops
    /// blocking it; pulling in is immediate, letting go is eased so the view does not pop.
    /// </summary>
    public float barrierRecovery = 2f;

    /// <summary>
    /// The most the camera's yaw may trail the car's, degrees. In a fast spin the short way round
    /// would otherwise switch sides once the car got half a turn ahead, and the view would whip
    /// back the other way.
    /// </summary>
    public const float MaxYawLag = 150f;

    private PhysicsWorld? physics;

    // What this behaviour placed last frame: while the camera still stands there, its height and
    // yaw are read from these rather than back out of the transform, so a barrier pulling it in
    // does not feed into the smoothing, and a view looking nearly straight down cannot flip.
    private int placedVersion = -1;
    private float placedHeight;
    private float placedYaw;

    // The car's yaw followed continuously (not wrapped), to know which way it is turning.
    private float carYawTrack;
    private bool tracking;
    private float clearance = 1f;

    protected override void Start()
    {
        lookAtVector = new Vector3(0f, lookAtHeight, 0f);
        physics = Scene.FindSystem<PhysicsWorld>();
    }

    protected override void LateUpdate()
    {
        if (target is null || target.Owner.IsDestroyed) return;
        float dt = Clock.DeltaTime;
        var carPosition = target.Position;
        bool ours = Transform.Version == placedVersion;

        wantedHeight = carPosition.Y + height;
        currentHeight = ours ? placedHeight : Transform.Position.Y;

        wantedRotationAngle = Damping.Yaw(target.Forward);
        currentRotationAngle = ours ? placedYaw : CameraYaw();
        KeepOnTheCarsSide();
        currentRotationAngle = Damping.SmoothDampAngle(currentRotationAngle, wantedRotationAngle, ref yVelocity, rotationSnapTime, dt);

        currentHeight = Damping.Lerp(currentHeight, wantedHeight, heightDamping * dt);
        wantedPosition = new Vector3(carPosition.X, currentHeight, carPosition.Z);

        // The distance takes the angle smoothing too; for the distances a chase camera uses
        // (well under 180) that is the plain spring.
        float speed = parentRigidbody?.velocity.Length() ?? 0f;
        usedDistance = Damping.SmoothDampAngle(usedDistance, distance + (speed * distanceMultiplier), ref zVelocity, distanceSnapTime, dt);

        float yaw = currentRotationAngle * (MathF.PI / 180f);
        wantedPosition += new Vector3(-MathF.Sin(yaw) * usedDistance, 0f, -MathF.Cos(yaw) * usedDistance);

        var lookAt = carPosition + lookAtVector;
        var placed = ClearOfBarriers(carPosition, lookAt, wantedPosition, dt);
        Transform.Position = placed;
        Face(lookAt - placed, yaw);

        placedHeight = currentHeight;
        placedYaw = currentRotationAngle;
        placedVersion = Transform.Version;
    }

    /// <summary>The camera's own heading, for a camera something else has moved.</summary>
    private float CameraYaw()
    {
        var f = Transform.Forward;
        if ((f.X * f.X) + (f.Z * f.Z) > 1e-6f) return Damping.Yaw(f);

        // Looking straight down or up: the top of the picture shows where it faces.
        var u = Transform.Up;
        return Damping.Yaw(f.Y < 0f ? u : -u);
    }

    /// <summary>Holds the camera's yaw within <see cref="MaxYawLag"/> of the car's, on the side the car turned from.</summary>
    private void KeepOnTheCarsSide()
    {
        if (!tracking)
        {
            carYawTrack = currentRotationAngle + Damping.DeltaAngle(currentRotationAngle, wantedRotationAngle);
            tracking = true;
        }
        else
        {
            // A car turns far less than half a turn in a frame, so the short way is the way it went.
            carYawTrack += Damping.DeltaAngle(carYawTrack, wantedRotationAngle);
        }

        // The camera's yaw is kept within a turn of the car's track so the two compare directly.
        currentRotationAngle = carYawTrack + Damping.DeltaAngle(carYawTrack, currentRotationAngle);
        float lag = carYawTrack - currentRotationAngle;
        if (lag > MaxYawLag) currentRotationAngle = carYawTrack - MaxYawLag;
        else if (lag < -MaxYawLag) currentRotationAngle = carYawTrack + MaxYawLag;
    }

    /// <summary>
    /// Where the camera can stand on its line from the look-at point to <paramref name="wanted"/>:
    /// short of the first barrier the sight line meets, and short of any wall between the car and
    /// the camera's footing at the height of the walls (a camera high over a low wall would still
    /// be out over the scenery).
    /// </summary>
    private Vector3 ClearOfBarriers(Vector3 car, Vector3 lookAt, Vector3 wanted, float dt)
    {
        var line = wanted - lookAt;
        float length = line.Length();
        float allowed = 1f;
        if (physics is not null && length > 1e-4f)
        {
            if (physics.Raycast(lookAt, line, length, barrierLayers, out var hit, flush: false))
                allowed = MathF.Min(allowed, (hit.Distance - barrierMargin) / length);

            var foot = new Vector3(line.X, 0f, line.Z);
            float reach = foot.Length();
            if (reach > 1e-4f && physics.Raycast(car + new Vector3(0f, barrierProbeHeight, 0f), foot, reach, barrierLayers, out hit, flush: false))
                allowed = MathF.Min(allowed, (hit.Distance - barrierMargin) / reach);
        }

        allowed = Math.Clamp(allowed, 0f, 1f);
        clearance = MathF.Min(allowed, clearance + (barrierRecovery * dt));
        return lookAt + (line * clearance);
    }

    /// <summary>Looks along <paramref name="direction"/>, upright; from straight above, the car's heading is the top of the view.</summary>
    private void Face(Vector3 direction, float yawRadians)
    {
        if (direction.LengthSquared() < 1e-8f) return;
        var up = Vector3.UnitY;
        if ((direction.X * direction.X) + (direction.Z * direction.Z) < 1e-6f * direction.LengthSquared())
            up = new Vector3(MathF.Sin(yawRadians), 0f, MathF.Cos(yawRadians));
        Transform.Rotation = Transform.LookRotation(direction, up);
    }
}
