using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;

namespace Gridline.Platform.Vehicles;

/// <summary>
/// An arcade car on a <see cref="Rigidbody"/> with car motion: throttle and brake act along the
/// car's forward axis, steering sets a yaw rate that shrinks with speed, and grip bleeds off
/// sideways slip. Speeds are in km/h. The drive runs just before each physics step, also while
/// the controller is disabled: a disabled car takes no input and coasts to rest.
/// Inputs come from an <see cref="AiDriver"/> when one drives the car, otherwise (with
/// <see cref="playerInput"/>) from the scene's <see cref="VehicleKitButton"/> pedals, the bound
/// actions "Accelerate", "Brake", "SteerLeft", "SteerRight" and "Nitro", the "Horizontal" and
/// "Vertical" axes (arrows, WASD, left stick), the gamepad triggers and "PadA" for NOS.
/// </summary>
public sealed class VehicleController : Behaviour, IPhysicsStepListener
{
    /// <summary>Turning radius at walking pace, metres.</summary>
    public const float MinTurnRadius = 5f;

    internal const float KmhPerMs = 3.6f;
    private const float SteerRate = 5f;
    private const float YawResponse = 30f;
    private const float CoastDecel = 1.2f;
    private const float AirDrag = 0.0006f;

    /// <summary>How far (in gears) the revs fall below a gear's band before it changes down.</summary>
    private const float DownshiftSag = 0.5f;

    private Rigidbody? body;
    private PhysicsWorld? physics;
    private VehicleRegistry? registry;
    private float pendingSpeed = float.NaN;
    private float forwardSpeed;
    private float steerSmoothed;
    private bool nosLocked;
    private int surfaceHint;

    // Where the wheels touch, from the car's origin: half the track and half the wheelbase, metres.
    private const float WheelHalfTrack = 0.8f;
    private const float FrontAxle = 1.5f;
    private const float RearAxle = -1.4f;

    /// <summary>Top speed, km/h.</summary>
    public float maxSpeed = 200f;

    /// <summary>Acceleration from rest, m/s²; it falls off towards top speed.</summary>
    public float acceleration = 9f;

    /// <summary>Braking deceleration, m/s².</summary>
    public float braking = 22f;

    /// <summary>Cornering: scales the sideways acceleration the car can hold and its grip (1 is average).</summary>
    public float handling = 1f;

    /// <summary>Sideways acceleration at <see cref="handling"/> 1, m/s².</summary>
    public float corneringGrip = 24f;

    /// <summary>Top speed in reverse, km/h.</summary>
    public float reverseSpeed = 30f;

    /// <summary>NOS reserve, 0 to 100.</summary>
    public float nosLevel = 100f;

    /// <summary>Reserve burnt per second of NOS.</summary>
    public float nosDrainPerSecond = 25f;

    /// <summary>Reserve regained per second without NOS.</summary>
    public float nosRechargePerSecond = 2f;

    /// <summary>Extra acceleration while NOS burns, as a fraction (0.5 is half as much again).</summary>
    public float nosAccelerationBoost = 0.5f;

    /// <summary>Extra top speed while NOS burns, km/h.</summary>
    public float nosTopSpeedBoost = 30f;

    /// <summary>Read the player's pedals, keys and gamepad when no AI drives the car.</summary>
    public bool playerInput = true;

    /// <summary>Throttle, 0 to 1 (set by the driver: player input or AI).</summary>
    public float throttleInput;

    /// <summary>Brake (and reverse once stopped), 0 to 1.</summary>
    public float brakeInput;

    /// <summary>Steering, −1 (left) to 1 (right).</summary>
    public float steerInput;

    /// <summary>Burn NOS while held.</summary>
    public bool nosInput;

    /// <summary>Wheel radius for the wheel spin, metres.</summary>
    public float wheelRadius = 0.33f;

    /// <summary>Front wheel angle at full lock and low speed, degrees.</summary>
    public float maxSteerAngle = 30f;

    /// <summary>Forward speed in km/h (negative in reverse). Writing it sets the forward speed at the next step; sideways motion is kept.</summary>
    public float speed
    {
        get => float.IsNaN(pendingSpeed) ? ForwardSpeedMetres * KmhPerMs : pendingSpeed;
        set => pendingSpeed = value;
    }

    /// <summary>Forward speed now, m/s (negative in reverse).</summary>
    public float ForwardSpeedMetres
    {
        get
        {
            if (Body is not { HasBody: true } rb) return forwardSpeed;
            var f = Vector3.Transform(Vector3.UnitZ, rb.rotation);
            return Vector3.Dot(rb.velocity, f);
        }
    }

    /// <summary>The AI driving this car, if one is.</summary>
    public AiDriver? Driver { get; internal set; }

    /// <summary>The player's driving help on this car, if any: it adjusts the player's inputs, never a computer driver's.</summary>
    public DrivingAssist? Assist => assist is { IsDestroyed: false } ? assist : assist = Owner.GetBehaviour<DrivingAssist>();

    /// <summary>True while NOS burns.</summary>
    public bool NosActive { get; private set; }

    /// <summary>Front wheel steer angle for the model, degrees (positive turns right).</summary>
    public float SteerAngle { get; private set; }

    /// <summary>Wheel rotation for the model, degrees, 0 to 360.</summary>
    public float WheelSpin { get; private set; }

    /// <summary>What most of the car's wheels run on (the rougher one where they split evenly).</summary>
    public SurfaceKind surface { get; private set; }

    /// <summary>Share of the wheels off the road and kerbs, 0 to 1.</summary>
    public float OffRoadShare { get; private set; }

    /// <summary>Engine sound pitch: about 0.7 at idle, rising with speed through the gears to 2.</summary>
    public float EnginePitch { get; private set; } = 0.7f;

    /// <summary>The gear the engine pitch is in, 1 to 6.</summary>
    public int Gear { get; private set; } = 1;

    /// <summary>Sideways speed over the road, m/s, signed as the car's right: how hard the tyres slide.</summary>
    public float SlipSpeed { get; private set; }

    /// <summary>The car's body.</summary>
    public Rigidbody? Body => body ??= Owner.GetBehaviour<Rigidbody>();

    /// <summary>Sideways acceleration the car holds, m/s².</summary>
    public float LateralLimit => corneringGrip * MathF.Max(0.1f, handling);

    /// <summary>Turning radius at full lock at <paramref name="metresPerSecond"/>.</summary>
    public float TurnRadius(float metresPerSecond) => MinTurnRadius + (metresPerSecond * metresPerSecond / LateralLimit);

    /// <summary>Yaw rate at full lock, rad/s, signed with the direction of travel.</summary>
    public float MaxYawRate(float metresPerSecond) => metresPerSecond / TurnRadius(MathF.Abs(metresPerSecond));

    /// <summary>Fastest speed, m/s, at which the car can hold a corner of <paramref name="radius"/> metres.</summary>
    public float MaxSpeedForRadius(float radius) => MathF.Sqrt(MathF.Max(0f, radius - MinTurnRadius) * LateralLimit);

    /// <summary>Top speed now, m/s, counting NOS.</summary>
    public float TopSpeedMetres => (maxSpeed + (NosActive ? nosTopSpeedBoost : 0f)) / KmhPerMs;

    protected internal override void Awake()
    {
        body = null;
        physics = Scene.GetSystem<PhysicsWorld>();
        physics.AddStepListener(this);
        registry = Scene.GetSystem<VehicleRegistry>();
        registry.Cars.Add(this);
    }

    protected internal override void OnMovedToScene() => Awake();

    protected internal override void OnDestroy()
    {
        physics?.RemoveStepListener(this);
        registry?.Cars.Remove(this);
    }

    void IPhysicsStepListener.PreStep(float dt)
    {
        if (IsDestroyed || !Owner.ActiveInHierarchy) return;
        body ??= FindBody();
        if (body.IsDestroyed) body = FindBody();
        if (!body.HasBody) return;

        if (!enabled)
        {
            throttleInput = brakeInput = steerInput = 0f;
            nosInput = false;
        }
        else if (playerInput && Driver is not { IsActiveAndEnabled: true })
        {
            ReadPlayerInput();
            if (Assist is { IsActiveAndEnabled: true } assist) assist.Apply(this);
        }

        Drive(dt);
    }

    private Rigidbody FindBody()
    {
        var rb = Owner.GetBehaviour<Rigidbody>();
        if (rb is null)
        {
            rb = Owner.AddBehaviour<Rigidbody>();
            rb.mass = 700f;
        }

        rb.vehicleMotion = true;
        return rb;
    }

    private DrivingAssist? assist;

    private void ReadPlayerInput()
    {
        var input = Engine.Input;
        var pedals = registry!;

        // The host holds the bound actions ("Accelerate", …) and feeds the arrows, WASD and the
        // left stick into "Horizontal" and "Vertical"; the triggers and pad buttons come raw.
        float vertical = input.GetAxis(InputActions.Vertical);
        float gas = pedals.Pressing(VehicleKitButtonKind.Gas) || input.GetKey(InputActions.Accelerate) ? 1f
            : MathF.Max(MathF.Max(0f, vertical), input.GetAxis(InputActions.GamepadRightTrigger));
        float brake = pedals.Pressing(VehicleKitButtonKind.Brake) || input.GetKey(InputActions.Brake) ? 1f
            : MathF.Max(MathF.Max(0f, -vertical), input.GetAxis(InputActions.GamepadLeftTrigger));
        throttleInput = gas > 0.05f ? gas : 0f;
        brakeInput = brake > 0.05f ? brake : 0f;

        float steer = input.GetAxis(InputActions.Horizontal);
        if (input.GetKey(InputActions.SteerLeft)) steer -= 1f;
        if (input.GetKey(InputActions.SteerRight)) steer += 1f;
        if (VehicleKitSettings.tiltSteering) steer += input.GetAxis(InputActions.Tilt);
        else if (VehicleKitSettings.wheelSteering) steer += input.GetAxis(InputActions.SteeringWheel);
        else
        {
            if (pedals.Pressing(VehicleKitButtonKind.Left)) steer -= 1f;
            if (pedals.Pressing(VehicleKitButtonKind.Right)) steer += 1f;
        }

        steerInput = Math.Clamp(steer, -1f, 1f);
        nosInput = pedals.Pressing(VehicleKitButtonKind.Nos) || input.GetKey(InputActions.Nitro) || input.GetKey(KeyNames.PadA);
    }

    private void Drive(float dt)
    {
        var rb = body!;
        var rot = rb.rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot) with { Y = 0 };
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0, -forward.X);
        var v = rb.velocity;
        float vf = Vector3.Dot(v, forward);
        float vr = Vector3.Dot(v, right);
        if (!float.IsNaN(pendingSpeed))
        {
            vf = pendingSpeed / KmhPerMs;
            pendingSpeed = float.NaN;
        }

        var ground = ReadSurface(rb.position, forward, right);
        float throttle = Math.Clamp(throttleInput, 0f, 1f);
        float brake = Math.Clamp(brakeInput, 0f, 1f);

        // The brake held at rest reverses even with the gas on (the automatic gas holds it down
        // for the whole race), so a car nosed into a wall can always back out.
        if (brake > 0f && vf <= 0.5f) throttle = 0f;

        // An emptied reserve stays off until the control is let go, so it cannot flicker on the trickle.
        if (!nosInput) nosLocked = false;
        NosActive = nosInput && !nosLocked && throttle > 0f && nosLevel > 0f && enabled;
        if (NosActive && nosLevel <= nosDrainPerSecond * dt) nosLocked = true;
        nosLevel = NosActive
            ? MathF.Max(0f, nosLevel - (nosDrainPerSecond * dt))
            : MathF.Min(100f, nosLevel + (nosRechargePerSecond * dt));

        float top = TopSpeedMetres * ground.TopSpeedShare;
        if (throttle > 0f && vf >= -0.5f)
        {
            if (vf < top)
            {
                float fall = 1f - (0.55f * Math.Clamp(vf / MathF.Max(top, 1f), 0f, 1f));
                float a = acceleration * fall * throttle * (NosActive ? 1f + nosAccelerationBoost : 1f);
                vf = MathF.Min(vf + (a * dt), top);
            }
            else
            {
                // Over the limit (a brake zone lowered it): ease down to it rather than stamp.
                vf = MathF.Max(top, vf - (0.4f * braking * dt));
            }
        }
        else if (throttle > 0f)
        {
            vf = MathF.Min(0f, vf + (braking * throttle * dt));
        }

        if (brake > 0f)
        {
            if (vf > 0.5f) vf = MathF.Max(0f, vf - (braking * brake * dt));
            else if (throttle <= 0f) vf = MathF.Max(-reverseSpeed / KmhPerMs, vf - (acceleration * 0.6f * brake * dt));
        }

        if (throttle <= 0f && brake <= 0f)
        {
            float drag = (CoastDecel + (AirDrag * vf * vf)) * dt;
            vf = MathF.Abs(vf) <= drag ? 0f : vf - MathF.CopySign(drag, vf);
        }

        // Grass and sand drag at a moving car whatever the pedals do.
        if (ground.Drag > 0f)
        {
            float d = ground.Drag * dt;
            vf = MathF.Abs(vf) <= d ? 0f : vf - MathF.CopySign(d, vf);
        }

        vr *= MathF.Exp(-10f * MathF.Max(0.1f, handling) * ground.Grip * dt);
        SlipSpeed = vr;

        float steerTarget = Math.Clamp(steerInput, -1f, 1f);
        steerSmoothed += Math.Clamp(steerTarget - steerSmoothed, -SteerRate * dt, SteerRate * dt);
        float yawTarget = steerSmoothed * MaxYawRate(vf) * (0.5f + (0.5f * ground.Grip));
        float yaw = rb.angularVelocity.Y;
        yaw += Math.Clamp(yawTarget - yaw, -YawResponse * dt, YawResponse * dt);

        rb.velocity = (forward * vf) + (right * vr) + new Vector3(0, v.Y, 0);
        rb.angularVelocity = new Vector3(0, yaw, 0);
        forwardSpeed = vf;

        float ratio = Math.Clamp(MathF.Abs(vf) / MathF.Max(maxSpeed / KmhPerMs, 1f), 0f, 1f);
        SteerAngle = steerSmoothed * maxSteerAngle * (1f - (0.6f * ratio));
        WheelSpin = (WheelSpin + (vf / wheelRadius * dt * 180f / MathF.PI)) % 360f;
        if (WheelSpin < 0) WheelSpin += 360f;

        // Six gears: the pitch climbs within each and drops a little at each change up. Slowing
        // down, a gear is held until the revs sag well into the band below, so a lift or a
        // braking zone is heard as the note falling, not as a run of changes.
        float gears = ratio * 6f;
        while (Gear < 6 && gears >= Gear) Gear++;
        while (Gear > 1 && gears < Gear - 1 - DownshiftSag) Gear--;
        float inGear = MathF.Min(gears - (Gear - 1), 1f);
        EnginePitch = 0.7f + (ratio * 0.8f) + (inGear * 0.5f);
    }

    /// <summary>
    /// Looks up the surface under each wheel and blends their grips: a car with two wheels on the
    /// grass is held back half as much as one with all four there.
    /// </summary>
    private SurfaceGrip ReadSurface(Vector3 origin, Vector3 forward, Vector3 right)
    {
        var map = registry?.Surfaces;
        if (map is null || map.IsDestroyed)
        {
            surface = SurfaceKind.Road;
            OffRoadShare = 0f;
            return SurfaceGrip.Of(SurfaceKind.Road);
        }

        Span<int> counts = stackalloc int[4];
        float top = 0f, grip = 0f, drag = 0f;
        for (int w = 0; w < 4; w++)
        {
            var at = origin + (forward * (w < 2 ? FrontAxle : RearAxle)) + (right * ((w % 2 == 0) ? -WheelHalfTrack : WheelHalfTrack));
            var kind = map.SurfaceAt(at, ref surfaceHint);
            counts[(int)kind]++;
            var g = SurfaceGrip.Of(kind);
            top += g.TopSpeedShare;
            grip += g.Grip;
            drag += g.Drag;
        }

        int most = 0;
        for (int k = 1; k < 4; k++)
        {
            if (counts[k] >= counts[most]) most = k;
        }

        surface = (SurfaceKind)most;
        OffRoadShare = (counts[(int)SurfaceKind.Grass] + counts[(int)SurfaceKind.Sand]) / 4f;
        return new SurfaceGrip(top / 4f, grip / 4f, drag / 4f);
    }
}
