using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Media;

/// <summary>One live particle, world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Progress => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Smoke, sparks and dust simulated on the CPU. Particles live in a pool sized once, so a
/// running race allocates nothing; the host draws them as camera-facing quads.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>New particles per second while playing.</summary>
    public float emissionRate = 10f;

    /// <summary>Seconds a particle lives; each one varies by up to <see cref="lifetimeRandomness"/> of it.</summary>
    public float lifetime = 1.5f;

    public float lifetimeRandomness = 0.2f;

    public Color startColor = Color.White;

    public Color endColor = Color.White.WithAlpha(0f);

    public float startSize = 0.5f;

    public float endSize = 1f;

    /// <summary>Starting velocity in the object's own axes, units per second.</summary>
    public Vector3 velocity = new(0f, 1f, 0f);

    /// <summary>A random velocity of up to this length is added to each particle.</summary>
    public float velocityRandomness = 0.5f;

    /// <summary>World-space acceleration, units per second squared.</summary>
    public Vector3 gravity = Vector3.Zero;

    /// <summary>No more than this many particles live at once (before the quality scale).</summary>
    public int maxParticles = 100;

    public bool playOnAwake = true;

    private Particle[] pool = Array.Empty<Particle>();
    private int alive;
    private float emitDebt;
    private bool playing;
    private uint rng;
    private QualitySettings? quality;

    public bool isPlaying => playing;

    public int particleCount => alive;

    /// <summary>The live particles, valid until the next update.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, alive);

    /// <summary>The limit in force: <see cref="maxParticles"/> times the quality level's scale.</summary>
    public int EffectiveLimit
    {
        get
        {
            var scale = quality?.ParticleLimitScale ?? 1f;
            return Math.Max(0, (int)MathF.Round(Math.Max(0, maxParticles) * scale));
        }
    }

    protected internal override void Awake()
    {
        quality = QualitySettings.For(Engine);
        uint seed = (uint)Engine.Random.Seed * 2654435761u;
        foreach (var ch in Owner.Name) seed = (seed ^ ch) * 16777619u;
        rng = seed == 0 ? 1u : seed;
        EnsureCapacity(EffectiveLimit);
        if (playOnAwake) playing = true;
    }

    public void Play() => playing = true;

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        playing = false;
        emitDebt = 0f;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => alive = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not, up to the limit.</summary>
    public void Emit(int count)
    {
        int limit = EffectiveLimit;
        EnsureCapacity(limit);
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        for (int i = 0; i < count && alive < limit; i++) Spawn(origin, rot);
    }

    protected internal override void Update() => Simulate(Clock.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        int limit = EffectiveLimit;
        EnsureCapacity(limit);

        int i = 0;
        while (i < alive)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--alive];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }

        // A limit lowered while particles live takes effect at once.
        if (alive > limit) alive = limit;

        if (!playing || emissionRate <= 0f) return;
        emitDebt += emissionRate * dt;
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            if (alive >= limit) continue;
            Spawn(origin, rot);
        }
    }

    public float SizeAt(in Particle p) => startSize + ((endSize - startSize) * p.Progress);

    public Color ColorAt(in Particle p) => Color.Lerp(startColor, endColor, p.Progress);

    private void Spawn(Vector3 origin, Quaternion rotation)
    {
        ref var p = ref pool[alive++];
        p.Position = origin;
        var jitter = new Vector3(NextSigned(), NextSigned(), NextSigned()) * velocityRandomness;
        p.Velocity = Vector3.Transform(velocity, rotation) + jitter;
        p.Age = 0f;
        p.Lifetime = Math.Max(0.01f, lifetime * (1f + (NextSigned() * lifetimeRandomness)));
    }

    private void EnsureCapacity(int limit)
    {
        // Grows rarely (a raised limit), never per frame in a steady scene.
        if (pool.Length >= limit) return;
        Array.Resize(ref pool, limit);
    }

    private float NextSigned()
    {
        // Its own small generator, so visual effects never shift the game's random sequence.
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return ((rng & 0xFFFFFF) / (float)0xFFFFFF * 2f) - 1f;
    }
}
