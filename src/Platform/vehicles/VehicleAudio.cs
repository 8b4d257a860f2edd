using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Physics;

namespace Gridline.Platform.Vehicles;

/// <summary>
/// A car's sounds, read off its <see cref="VehicleController"/>: the engine's note follows
/// <see cref="VehicleController.EnginePitch"/> and sags and quietens off the throttle, and dips
/// for a moment at each gear change; the tyres squeal when the car slides or brakes hard; the
/// bodywork grinds while it rubs a barrier, a barrier hit thumps, kerbs drum and grass and sand
/// roar under the wheels, and NOS rushes while it burns. Each loop is a spatial
/// source on a child of its own, made when the car wakes and playing from its start at whatever
/// volume it needs (none, most of the time), so nothing is made or started once the race runs.
/// The sound only reads the car: it never changes how the race goes.
/// </summary>
public sealed class VehicleAudio : Behaviour
{
    /// <summary>Off the throttle the note sits this much lower, as the engine unloads.</summary>
    public const float OffThrottlePitch = 0.88f;

    /// <summary>
    /// How fast the note may climb (pitch per second) on the throttle and off it: a change down
    /// while braking brings the revs up gently, so slowing down is heard as the note falling.
    /// It falls as fast as the car tells it.
    /// </summary>
    public const float RiseOnThrottle = 3f;

    public const float RiseOffThrottle = 0.6f;

    /// <summary>Seconds a gear change quietens the engine for.</summary>
    public const float ShiftDipSeconds = 0.12f;

    /// <summary>Sideways sliding (m/s) where the squeal starts, and where it is at its loudest.</summary>
    public const float SlipQuiet = 2f;

    public const float SlipLoud = 7f;

    /// <summary>Below this speed (km/h) hard braking makes no squeal and a barrier is only touched, not hit.</summary>
    public const float BrakeSqualSpeed = 40f;

    /// <summary>How loud the NOS rush is against the engine at full throttle.</summary>
    public const float BoostLevel = 0.5f;

    /// <summary>Seconds clear of every barrier before touching one again is a hit.</summary>
    public const float HitAfterClearSeconds = 1f;

    /// <summary>How loud this car is against the others: the player's car 1, the rest quieter.</summary>
    public float loudness = 0.5f;

    /// <summary>This engine's own note against the others' (a touch higher or lower), so a field is not heard as one.</summary>
    public float voice = 1f;

    public AudioClip? engineClip = AudioClip.Engine;

    public AudioClip? squealClip = AudioClip.Squeal;

    public AudioClip? scrapeClip = AudioClip.Scrape;

    public AudioClip? impactClip = AudioClip.Impact;

    public AudioClip? boostClip = AudioClip.Boost;

    public AudioClip? kerbClip = AudioClip.Rumble;

    public AudioClip? offRoadClip = AudioClip.Roar;

    private VehicleController? car;
    private float load;
    private int lastGear = 1;
    private float shiftDip;
    private int barrierContacts;
    private float boost;
    private float sinceBarrier = HitAfterClearSeconds;
    private float note = float.NaN;

    public AudioSource? EngineSource { get; private set; }

    public AudioSource? TyreSource { get; private set; }

    public AudioSource? ScrapeSource { get; private set; }

    /// <summary>The kerbs' drumming under the wheels.</summary>
    public AudioSource? KerbSource { get; private set; }

    /// <summary>The softer roar of grass or sand under the wheels.</summary>
    public AudioSource? OffRoadSource { get; private set; }

    /// <summary>The NOS's rush, heard while it burns, whatever pressed it.</summary>
    public AudioSource? BoostSource { get; private set; }

    /// <summary>Plays the barrier hits.</summary>
    public AudioSource? HitSource { get; private set; }

    protected internal override void Awake()
    {
        car = GetBehaviour<VehicleController>();

        // A copy of a template already carries the template's sound objects.
        EngineSource = Loop("EngineSound", engineClip, 8f);
        TyreSource = Loop("TyreSound", squealClip, 6f);
        ScrapeSource = Loop("ScrapeSound", scrapeClip, 6f);
        BoostSource = Loop("BoostSound", boostClip, 8f);
        KerbSource = Loop("KerbSound", kerbClip, 6f);
        OffRoadSource = Loop("OffRoadSound", offRoadClip, 6f);
        var hit = Owner.Find("HitSound") ?? Owner.CreateChild("HitSound");
        HitSource = hit.GetBehaviour<AudioSource>() ?? hit.AddBehaviour<AudioSource>();
        HitSource.spatial = true;
        HitSource.minDistance = 8f;
        HitSource.maxDistance = 250f;
    }

    protected internal override void Update()
    {
        if (car is null) return;
        float dt = Clock.DeltaTime;

        // The engine's load follows the pedal quickly but not in one frame, as revs do.
        float throttle = Math.Clamp(car.throttleInput, 0f, 1f);
        load += (throttle - load) * Math.Clamp(dt * 8f, 0f, 1f);
        if (car.Gear != lastGear)
        {
            if (car.Gear > lastGear) shiftDip = ShiftDipSeconds;
            lastGear = car.Gear;
        }

        shiftDip = MathF.Max(0f, shiftDip - dt);
        sinceBarrier += dt;
        float dip = 1f - (0.6f * shiftDip / ShiftDipSeconds);

        float target = car.EnginePitch * (OffThrottlePitch + ((1f - OffThrottlePitch) * load));
        if (float.IsNaN(note) || target < note) note = target;
        else note = MathF.Min(target, note + ((throttle > 0f ? RiseOnThrottle : RiseOffThrottle) * dt));

        if (EngineSource is { } engine)
        {
            engine.pitch = note * voice;
            engine.volume = loudness * (0.45f + (0.55f * load)) * dip;
        }

        if (TyreSource is { } tyres)
        {
            float slide = Ramp(MathF.Abs(car.SlipSpeed), SlipQuiet, SlipLoud);
            float speed = MathF.Abs(car.speed);
            float braking = speed > BrakeSqualSpeed ? Math.Clamp(car.brakeInput, 0f, 1f) * 0.7f * Ramp(speed, BrakeSqualSpeed, BrakeSqualSpeed * 2f) : 0f;
            float squeal = MathF.Max(slide, braking);
            tyres.volume = loudness * squeal;
            tyres.pitch = 0.9f + (0.2f * squeal);
        }

        // What the wheels run on: kerbs drum faster the faster the car, grass and sand roar softly
        // (sand lower and duller); the road itself is quiet under the engine.
        float rolling = Ramp(MathF.Abs(car.speed), 5f, 120f);
        var under = car.surface;
        if (KerbSource is { } kerb)
        {
            kerb.volume = under == SurfaceKind.Kerb ? loudness * 0.8f * MathF.Max(0.2f, rolling) : 0f;
            kerb.pitch = 0.6f + (0.8f * rolling);
        }

        if (OffRoadSource is { } offRoad)
        {
            bool off = under is SurfaceKind.Grass or SurfaceKind.Sand;
            offRoad.volume = off ? loudness * 0.55f * rolling : 0f;
            offRoad.pitch = (under == SurfaceKind.Sand ? 0.75f : 1f) * (0.8f + (0.4f * rolling));
        }

        // The rush comes in at once and tails off over a quarter of a second.
        boost = car.NosActive ? 1f : MathF.Max(0f, boost - (dt * 4f));
        if (BoostSource is { } rush) rush.volume = loudness * BoostLevel * boost;

        if (ScrapeSource is { } scrape)
        {
            float moving = Ramp(MathF.Abs(car.speed), 3f, 60f);
            scrape.volume = barrierContacts > 0 ? loudness * moving : 0f;
            scrape.pitch = 0.8f + (0.4f * moving);
        }
    }

    protected internal override void OnContactStart(Collider other)
    {
        if (other is not BarrierCollider) return;
        barrierContacts++;

        // Sliding along a wall goes from piece to piece: only a car that was clear of the
        // barriers for a while hits one.
        bool hit = sinceBarrier >= HitAfterClearSeconds;
        sinceBarrier = 0f;
        if (!hit || car is null || HitSource is null || MathF.Abs(car.speed) <= BrakeSqualSpeed) return;
        HitSource.volume = loudness;
        HitSource.PlayOneShot(impactClip, 0.6f * Math.Min(1f, MathF.Abs(car.speed) / 150f));
    }

    protected internal override void OnContactStay(Collider other)
    {
        if (other is BarrierCollider) sinceBarrier = 0f;
    }

    protected internal override void OnContactEnd(Collider other)
    {
        if (other is BarrierCollider && barrierContacts > 0) barrierContacts--;
    }

    private AudioSource? Loop(string name, AudioClip? clip, float minDistance)
    {
        if (clip is null) return null;
        var child = Owner.Find(name) ?? Owner.CreateChild(name);
        var source = child.GetBehaviour<AudioSource>() ?? child.AddBehaviour<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.playOnAwake = true;
        source.spatial = true;
        source.minDistance = minDistance;
        source.maxDistance = 250f;
        source.volume = 0f;
        return source;
    }

    private static float Ramp(float x, float from, float to) => Math.Clamp((x - from) / (to - from), 0f, 1f);
}
