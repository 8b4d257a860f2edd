namespace Gridline.Platform.Engine;

/// <summary>
/// The player's options: display, sound, camera, race, assists and accessibility. The host reads
/// them from its settings file before the first scene and installs them on the engine; the
/// options screen changes a value and calls <see cref="Commit"/>, on which the host applies it and
/// writes the file at once. Behaviours read the values where they use them. Every setter clamps to
/// the option's range, so no reader meets a value the game cannot show.
/// </summary>
public sealed class PlayerOptions
{
    public const int AutomaticQuality = -1;
    public const float MinFov = 50f;
    public const float MaxFov = 90f;
    public const float DefaultFov = 62f;
    public const float MinUiScale = 0.75f;
    public const float MaxUiScale = 2f;
    public const float MinHudScale = 0.75f;
    public const float MaxHudScale = 1.5f;
    public const int MaxFrameCap = 360;
    public const string Kmh = "kmh";
    public const string Mph = "mph";
    public const float KmhPerMph = 1.609344f;

    /// <summary>The camera views a player may start a race in, by their settings name.</summary>
    public static readonly string[] CameraViews = ["chase", "far", "bumper", "trackside"];

    /// <summary>Frame-rate caps the screen offers; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 240, 0];

    private static readonly (int Width, int Height)[] CommonSizes =
    [
        (800, 600), (1024, 768), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160),
    ];

    private int width = 1280;
    private int height = 720;
    private int quality = AutomaticQuality;
    private int frameCap = 120;
    private float master = 1f, music = 1f, effects = 1f, engineVolume = 1f;
    private string cameraView = CameraViews[0];
    private float fov = DefaultFov;
    private string units = Kmh;
    private float hudScale = 1f;
    private float uiScale = 1f;
    private List<(int Width, int Height)> sizes = new(CommonSizes);

    /// <summary>The engine's options, made with the defaults on first use (a host installs its own first).</summary>
    public static PlayerOptions For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd(static () => new PlayerOptions());
    }

    /// <summary>Raised by <see cref="Commit"/>: the host applies the options and writes them.</summary>
    public event Action<PlayerOptions>? Committed;

    /// <summary>Changes whenever a value changes, so a reader can apply the options once per change.</summary>
    public int Version { get; private set; }

    public int WindowWidth { get => width; set => Set(ref width, Math.Clamp(value, 320, 16384)); }

    public int WindowHeight { get => height; set => Set(ref height, Math.Clamp(value, 240, 16384)); }

    public bool Fullscreen { get; set => Set(ref field, value); }

    public bool Vsync { get; set => Set(ref field, value); }

    /// <summary>A quality level 0 to 5, or <see cref="AutomaticQuality"/>: the level the machine's memory picks.</summary>
    public int Quality { get => quality; set => Set(ref quality, Math.Clamp(value, AutomaticQuality, 5)); }

    /// <summary>Frames per second the window is held to; 0 is no cap.</summary>
    public int FrameCap { get => frameCap; set => Set(ref frameCap, value <= 0 ? 0 : Math.Clamp(value, 15, MaxFrameCap)); }

    public float MasterVolume { get => master; set => Set(ref master, Volume(value)); }

    public float MusicVolume { get => music; set => Set(ref music, Volume(value)); }

    public float EffectsVolume { get => effects; set => Set(ref effects, Volume(value)); }

    public float EngineVolume { get => engineVolume; set => Set(ref engineVolume, Volume(value)); }

    /// <summary>Whether the game falls silent while its window is not the focused one.</summary>
    public bool MuteOnFocusLoss { get; set => Set(ref field, value); } = true;

    /// <summary>The view a race starts in: one of <see cref="CameraViews"/>.</summary>
    public string CameraView
    {
        get => cameraView;
        set => Set(ref cameraView, Array.IndexOf(CameraViews, value) >= 0 ? value : CameraViews[0]);
    }

    /// <summary>The chase camera's field of view at rest, degrees.</summary>
    public float Fov { get => fov; set => Set(ref fov, Math.Clamp(float.IsFinite(value) ? value : DefaultFov, MinFov, MaxFov)); }

    public bool CameraShake { get; set => Set(ref field, value); } = true;

    public bool MotionBlur { get; set => Set(ref field, value); } = true;

    /// <summary>Whether the ghost of the best lap races along.</summary>
    public bool Ghost { get; set => Set(ref field, value); } = true;

    /// <summary><see cref="Kmh"/> or <see cref="Mph"/>.</summary>
    public string Units { get => units; set => Set(ref units, value == Mph ? Mph : Kmh); }

    public float HudScale { get => hudScale; set => Set(ref hudScale, Scale(value, MinHudScale, MaxHudScale)); }

    public bool BrakingAssist { get; set => Set(ref field, value); }

    public bool SteeringAssist { get; set => Set(ref field, value); }

    /// <summary>Fires the NOS by itself on straights, so the player never has to.</summary>
    public bool AutomaticNos { get; set => Set(ref field, value); }

    /// <summary>Every canvas drawn this much larger, as far as its layout still fits the window.</summary>
    public float UiScale { get => uiScale; set => Set(ref uiScale, Scale(value, MinUiScale, MaxUiScale)); }

    public bool ColourBlindPalette { get; set => Set(ref field, value); }

    /// <summary>No motion blur, no camera shake, no field of view widening with speed.</summary>
    public bool ReducedMotion { get; set => Set(ref field, value); }

    public bool HighContrast { get; set => Set(ref field, value); }

    /// <summary>Sound cues that carry meaning also show as text.</summary>
    public bool Captions { get; set => Set(ref field, value); }

    /// <summary>Whether any driving assist is on, for the HUD's marker.</summary>
    public bool AnyAssist => BrakingAssist || SteeringAssist || AutomaticNos;

    /// <summary>Motion blur as the player wants it: on, and not ruled out by reduced motion.</summary>
    public bool BlurWanted => MotionBlur && !ReducedMotion;

    public bool ShakeWanted => CameraShake && !ReducedMotion;

    /// <summary>Window sizes the screen offers, smallest first: the host's displays' sizes.</summary>
    public IReadOnlyList<(int Width, int Height)> WindowSizes => sizes;

    /// <summary>Keeps the common sizes that fit the largest display, and the display's own size.</summary>
    public void SetDisplay(int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0) return;
        var list = new List<(int Width, int Height)>();
        foreach (var s in CommonSizes)
        {
            if (s.Width <= displayWidth && s.Height <= displayHeight) list.Add(s);
        }

        if (!list.Contains((displayWidth, displayHeight))) list.Add((displayWidth, displayHeight));
        list.Sort(static (a, b) => (a.Width * a.Height).CompareTo(b.Width * b.Height));
        sizes = list;
    }

    /// <summary>Speed in the player's units, from km/h.</summary>
    public float SpeedInUnits(float kmh) => units == Mph ? kmh / KmhPerMph : kmh;

    public string UnitsLabel => units == Mph ? "MPH" : "KM/H";

    /// <summary>Applies and keeps the options: the host writes them to its file at once.</summary>
    public void Commit() => Committed?.Invoke(this);

    /// <summary>Every value back to its default, window size included; the screen asks the player first.</summary>
    public void ResetToDefaults()
    {
        var d = new PlayerOptions();
        CopyFrom(d);
    }

    /// <summary>Takes every value of <paramref name="other"/> (not its display sizes or listeners).</summary>
    public void CopyFrom(PlayerOptions other)
    {
        ArgumentNullException.ThrowIfNull(other);
        WindowWidth = other.WindowWidth;
        WindowHeight = other.WindowHeight;
        Fullscreen = other.Fullscreen;
        Vsync = other.Vsync;
        Quality = other.Quality;
        FrameCap = other.FrameCap;
        MasterVolume = other.MasterVolume;
        MusicVolume = other.MusicVolume;
        EffectsVolume = other.EffectsVolume;
        EngineVolume = other.EngineVolume;
        MuteOnFocusLoss = other.MuteOnFocusLoss;
        CameraView = other.CameraView;
        Fov = other.Fov;
        CameraShake = other.CameraShake;
        MotionBlur = other.MotionBlur;
        Ghost = other.Ghost;
        Units = other.Units;
        HudScale = other.HudScale;
        BrakingAssist = other.BrakingAssist;
        SteeringAssist = other.SteeringAssist;
        AutomaticNos = other.AutomaticNos;
        UiScale = other.UiScale;
        ColourBlindPalette = other.ColourBlindPalette;
        ReducedMotion = other.ReducedMotion;
        HighContrast = other.HighContrast;
        Captions = other.Captions;
    }

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    private static float Scale(float v, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : 1f;

    private void Set<T>(ref T slot, T value)
    {
        if (EqualityComparer<T>.Default.Equals(slot, value)) return;
        slot = value;
        Version++;
    }
}
