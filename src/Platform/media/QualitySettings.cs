using Gridline.Platform.Engine;

namespace Gridline.Platform.Media;

/// <summary>What one quality level sets, all at once.</summary>
public readonly record struct QualityLevel(
    string Name,
    bool Shadows,
    float ShadowDistance,
    float LodBias,
    float ParticleLimitScale,
    bool EdgeSmoothing);

/// <summary>
/// The engine-wide graphics settings: a quality level 0 (fastest) to 5 (best) and the values it
/// sets, any of which a behaviour may override afterwards (shadows off on small machines).
/// They belong to the engine rather than the scene, so they stay in force across scene loads.
/// </summary>
public sealed class QualitySettings
{
    public const int MinLevel = 0;
    public const int MaxLevel = 5;

    private static readonly QualityLevel[] Levels =
    {
        // Particle limits stay whole from level 1 up: small machines get theirs from the game's
        // own profile, which sets each system's maximum directly. Edge smoothing is a full-screen
        // pass after the scene (about a seventh of a software-rendered frame), so only the best
        // level, which a player picks to ask for it, pays for it.
        new("Fastest", false, 0f, 0.3f, 0.5f, false),
        new("Fast", false, 0f, 0.5f, 1f, false),
        new("Simple", false, 0f, 0.7f, 1f, false),
        new("Good", true, 60f, 1f, 1f, false),
        new("Beautiful", true, 120f, 1.5f, 1f, false),
        new("Fantastic", true, 200f, 2f, 1f, true),
    };

    private int level = 4;
    private bool shadows;

    public QualitySettings() => SetQualityLevel(level);

    /// <summary>The engine's settings, made at the default level on first use.</summary>
    public static QualitySettings For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd(static () => new QualitySettings());
    }

    /// <summary>The description of level <paramref name="index"/> (clamped to 0..5).</summary>
    public static QualityLevel Describe(int index) => Levels[Math.Clamp(index, MinLevel, MaxLevel)];

    public static int LevelCount => Levels.Length;

    public int Level => level;

    public string LevelName => Levels[level].Name;

    /// <summary>Whether shadows are drawn; the level sets it, behaviours may switch it off after.</summary>
    public bool Shadows
    {
        get => shadows;
        set { shadows = value; Version++; }
    }

    /// <summary>Shadows are drawn for casters up to this far from the camera.</summary>
    public float ShadowDistance { get; set; }

    /// <summary>Multiplies every renderer's draw distance (higher: objects stay visible further away).</summary>
    public float LodBias { get; set; }

    /// <summary>Multiplies every particle system's maximum particle count.</summary>
    public float ParticleLimitScale { get; set; }

    /// <summary>Whether the finished image goes through an edge-smoothing pass (and its vignette) on its way to the window.</summary>
    public bool EdgeSmoothing { get; set; }

    /// <summary>Changes whenever any setting changes, so the host can react once.</summary>
    public int Version { get; private set; }

    /// <summary>Switches to a level and applies all of its settings at once; out-of-range levels are clamped.</summary>
    public void SetQualityLevel(int index)
    {
        level = Math.Clamp(index, MinLevel, MaxLevel);
        var l = Levels[level];
        shadows = l.Shadows;
        ShadowDistance = l.ShadowDistance;
        LodBias = l.LodBias;
        ParticleLimitScale = l.ParticleLimitScale;
        EdgeSmoothing = l.EdgeSmoothing;
        Version++;
    }
}
