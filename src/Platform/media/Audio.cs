using Gridline.Platform.Engine;

namespace Gridline.Platform.Media;

/// <summary>Which volume slider a sound follows.</summary>
public enum AudioCategory
{
    Effects,
    Music,
    Engine,
}

/// <summary>
/// A sound the host synthesises, named rather than loaded: the menus' "click", "confirm", "refuse",
/// "coin" and their "menu" loop; the race's "countdown", "go", "lastlap", "knockedout", "busted" and
/// "finish" cues; the cars' "engine", "squeal", "rumble", "roar", "scrape", "impact", "nitro" and "boost";
/// the world's "crowd", "cheer" and "siren".
/// </summary>
public sealed class AudioClip
{
    private static readonly Dictionary<string, AudioClip> ByName = new(StringComparer.Ordinal);

    public static readonly AudioClip Click = Define("click", 0.06f, AudioCategory.Effects);
    public static readonly AudioClip Confirm = Define("confirm", 0.28f, AudioCategory.Effects);
    public static readonly AudioClip Refuse = Define("refuse", 0.32f, AudioCategory.Effects);
    public static readonly AudioClip Countdown = Define("countdown", 0.25f, AudioCategory.Effects);
    public static readonly AudioClip Go = Define("go", 0.6f, AudioCategory.Effects);

    /// <summary>A car's engine at pitch 1, made to loop: its firing note is <see cref="EngineNoteHz"/> times the pitch.</summary>
    public static readonly AudioClip Engine = Define("engine", 1f, AudioCategory.Engine);

    /// <summary>The grandstands' murmur, long and layered so its loop is not heard.</summary>
    public static readonly AudioClip Crowd = Define("crowd", 12f, AudioCategory.Effects);
    public static readonly AudioClip Impact = Define("impact", 0.45f, AudioCategory.Effects);
    public static readonly AudioClip Nitro = Define("nitro", 1.2f, AudioCategory.Effects);
    public static readonly AudioClip Coin = Define("coin", 0.08f, AudioCategory.Effects);

    /// <summary>The police car's wail: one rise and fall, made to loop.</summary>
    public static readonly AudioClip Siren = Define("siren", 2f, AudioCategory.Effects);

    public static readonly AudioClip LastLap = Define("lastlap", 0.8f, AudioCategory.Effects);
    public static readonly AudioClip KnockedOut = Define("knockedout", 1f, AudioCategory.Effects);
    public static readonly AudioClip Busted = Define("busted", 1.2f, AudioCategory.Effects);
    public static readonly AudioClip Finish = Define("finish", 1.5f, AudioCategory.Effects);

    /// <summary>A crowd's cheer as a car passes its grandstand.</summary>
    public static readonly AudioClip Cheer = Define("cheer", 2.2f, AudioCategory.Effects);

    /// <summary>Tyres sliding, made to loop.</summary>
    public static readonly AudioClip Squeal = Define("squeal", 1f, AudioCategory.Effects);

    /// <summary>Wheels drumming over a kerb, made to loop.</summary>
    public static readonly AudioClip Rumble = Define("rumble", 1f, AudioCategory.Effects);

    /// <summary>Tyres running through grass or sand, made to loop.</summary>
    public static readonly AudioClip Roar = Define("roar", 1f, AudioCategory.Effects);

    /// <summary>Bodywork grinding along a barrier, made to loop.</summary>
    public static readonly AudioClip Scrape = Define("scrape", 1f, AudioCategory.Effects);

    /// <summary>NOS burning: a rushing hiss, made to loop while it lasts.</summary>
    public static readonly AudioClip Boost = Define("boost", 1f, AudioCategory.Effects);

    /// <summary>The menus' quiet loop.</summary>
    public static readonly AudioClip Menu = Define("menu", 8f, AudioCategory.Music);

    /// <summary>The engine's firing note at pitch 1, Hz.</summary>
    public const float EngineNoteHz = 150f;

    private AudioClip(string name, float length, AudioCategory category)
    {
        Name = name;
        Length = length;
        Category = category;
    }

    public string Name { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }

    public AudioCategory Category { get; }

    public static IReadOnlyCollection<string> Names => ByName.Keys;

    /// <summary>The clip of that name; an unknown name is a set-up fault.</summary>
    public static AudioClip Named(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return ByName.TryGetValue(name, out var clip)
            ? clip
            : throw new ArgumentException($"There is no sound named '{name}'.", nameof(name));
    }

    public override string ToString() => Name;

    private static AudioClip Define(string name, float length, AudioCategory category)
    {
        var clip = new AudioClip(name, length, category);
        ByName.Add(name, clip);
        return clip;
    }
}

/// <summary>
/// The listener of the engine's run: a global volume the game may set (0 to 1), a pause that
/// mutes everything, and the player's per-category volumes from the settings. The values live in
/// the current <see cref="EngineSession"/>.
/// </summary>
public static class AudioListener
{
    private static Levels Current => EngineSession.Current.Part<Levels>();

    public static float volume
    {
        get => Current.Listener;
        set => Current.Listener = Clamp(value);
    }

    /// <summary>Mutes every source while true (a paused race).</summary>
    public static bool pause
    {
        get => Current.Paused;
        set => Current.Paused = value;
    }

    /// <summary>Mutes every source while the window is not focused and the player asked for that; apart from <see cref="pause"/>, which the game owns.</summary>
    public static bool Unfocused
    {
        get => Current.Unfocused;
        set => Current.Unfocused = value;
    }

    public static float MasterVolume
    {
        get => Current.Master;
        set => Current.Master = Clamp(value);
    }

    public static float MusicVolume
    {
        get => Current.Music;
        set => Current.Music = Clamp(value);
    }

    public static float EffectsVolume
    {
        get => Current.Effects;
        set => Current.Effects = Clamp(value);
    }

    public static float EngineVolume
    {
        get => Current.Engine;
        set => Current.Engine = Clamp(value);
    }

    public static float CategoryVolume(AudioCategory category) => Current.Of(category);

    /// <summary>What a source of <paramref name="category"/> at full volume is played at now.</summary>
    public static float Gain(AudioCategory category)
    {
        var levels = Current;
        return levels.Paused || levels.Unfocused ? 0f : levels.Listener * levels.Master * levels.Of(category);
    }

    /// <summary>Back to full volume, unpaused (tests, a fresh start).</summary>
    public static void Reset()
    {
        var levels = Current;
        levels.Listener = levels.Master = levels.Music = levels.Effects = levels.Engine = 1f;
        levels.Paused = false;
        levels.Unfocused = false;
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private sealed class Levels
    {
        public float Listener = 1f;
        public float Master = 1f;
        public float Music = 1f;
        public float Effects = 1f;
        public float Engine = 1f;
        public bool Paused;
        public bool Unfocused;

        public float Of(AudioCategory category) => category switch
        {
            AudioCategory.Music => Music,
            AudioCategory.Engine => Engine,
            _ => Effects,
        };
    }
}

/// <summary>What plays sounds: the desktop host registers one in the engine's services.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);

    void Stop(AudioSource source);

    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);
}

/// <summary>
/// Plays a clip from an object. Without a backend (headless, tests) it keeps its playing state
/// and time all the same, so the game's logic sees the same thing everywhere.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;

    public float volume = 1f;

    /// <summary>Playback speed and pitch; the engine tone follows the car's speed through it.</summary>
    public float pitch = 1f;

    public bool loop;

    public bool playOnAwake;

    public bool mute;

    /// <summary>A spatial source fades with the distance from the camera and pans left or right.</summary>
    public bool spatial;

    /// <summary>Full volume up to this distance; silent beyond <see cref="maxDistance"/>.</summary>
    public float minDistance = 5f;

    public float maxDistance = 150f;

    private bool playing;

    public bool isPlaying => playing;

    /// <summary>Seconds into the clip.</summary>
    public float time { get; private set; }

    protected internal override void Start()
    {
        if (playOnAwake && clip is not null) Play();
    }

    public void Play()
    {
        if (clip is null) return;
        playing = true;
        time = 0f;
        Engine.Services.Find<IAudioBackend>()?.Play(this);
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        time = 0f;
        Engine.Services.Find<IAudioBackend>()?.Stop(this);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !IsActiveAndEnabled) return;
        Engine.Services.Find<IAudioBackend>()?.PlayOneShot(this, oneShot, volumeScale);
    }

    protected internal override void Update()
    {
        if (!playing || clip is null) return;
        time += Clock.UnscaledDeltaTime * Math.Max(0.01f, pitch);
        if (time < clip.Length) return;
        if (loop)
        {
            time %= clip.Length;
        }
        else
        {
            playing = false;
            time = 0f;
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
