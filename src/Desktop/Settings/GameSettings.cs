using System.Globalization;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Storage;
using Tomlyn;
using Tomlyn.Model;

namespace Gridline.Desktop.Settings;

/// <summary>
/// The player's settings: the options (window, volumes, camera, race, assists, accessibility)
/// and key bindings, kept in a TOML file in the config folder (or the data folder given on the
/// command line). A file that does not parse, or a value of the wrong kind, falls back to the
/// default with a log line; a number outside its range is clamped into it with a log line.
/// </summary>
internal sealed class GameSettings
{
    public const string FileName = "settings.toml";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>How the file writes the quality level that follows the machine's memory.</summary>
    public const string Automatic = "automatic";

    /// <summary>Far more than the game writes; a larger file is not the game's and is set aside unread.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The game's own file nests two levels; the parser must never see enough to exhaust the stack.</summary>
    public const int MaxNesting = 16;

    public static readonly IReadOnlyDictionary<string, string> DefaultBindings = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [InputActions.Accelerate] = KeyNames.Up,
        [InputActions.Brake] = KeyNames.Down,
        [InputActions.SteerLeft] = KeyNames.Left,
        [InputActions.SteerRight] = KeyNames.Right,
        [InputActions.Nitro] = KeyNames.Space,
        [InputActions.Pause] = KeyNames.Escape,
    };

    /// <summary>The options the player changes in the game; the window and volume values below are theirs.</summary>
    public PlayerOptions Options { get; } = new();

    public int WindowWidth { get => Options.WindowWidth; set => Options.WindowWidth = value; }

    public int WindowHeight { get => Options.WindowHeight; set => Options.WindowHeight = value; }

    public bool Fullscreen { get => Options.Fullscreen; set => Options.Fullscreen = value; }

    /// <summary>The game's own global volume (the listener's).</summary>
    public float ListenerVolume { get; set; } = 1f;

    public float MasterVolume { get => Options.MasterVolume; set => Options.MasterVolume = value; }

    public float MusicVolume { get => Options.MusicVolume; set => Options.MusicVolume = value; }

    public float EffectsVolume { get => Options.EffectsVolume; set => Options.EffectsVolume = value; }

    public float EngineVolume { get => Options.EngineVolume; set => Options.EngineVolume = value; }

    public Dictionary<string, string> Bindings { get; } = new(DefaultBindings, StringComparer.Ordinal);

    /// <summary>Whether design events are recorded in the local analytics file (never sent anywhere).</summary>
    public bool Analytics { get; set; } = true;

    /// <summary>Share of the house adverts' loads that fill, 0 to 1 (lower it to see the video fallback and the no-video notices).</summary>
    public double AdFillRate { get; set; } = 1;

    /// <summary>Share of the video network's placement loads that fill, 0 to 1.</summary>
    public double VideoAdFillRate { get; set; } = 1;

    /// <summary>Whether career and circuit races get a ghost of the player's best lap ("[race] ghost").</summary>
    public bool Ghost { get => Options.Ghost; set => Options.Ghost = value; }

    /// <summary>Real seconds an advert takes to load.</summary>
    public double AdLoadSeconds { get; set; } = 1;

    /// <summary>The settings as last read or written, so an unchanged file is not written again.</summary>
    private string? savedToml;

    /// <summary>The file on disk did not parse; it is set aside, not overwritten, when the settings are next saved.</summary>
    public bool FromBadFile { get; private set; }

    /// <summary>The folder the file lives in: the data folder when given, else the user's config folder.</summary>
    public static string FolderFor(string? dataDir)
    {
        if (!string.IsNullOrEmpty(dataDir)) return dataDir;
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "gridline");
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Gridline");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "gridline");
    }

    /// <summary>Reads the file; a missing one gives the defaults quietly, a bad one with a log line.</summary>
    public static GameSettings Load(string path, DebugLog log)
    {
        var s = new GameSettings();
        if (!File.Exists(path)) return s;
        string text;
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes)
            {
                log.Warning($"Settings file {path} is larger than {MaxFileBytes / 1024} KB; using the defaults.");
                s.FromBadFile = true;
                return s;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not read settings {path} ({ex.Message}); using the defaults.");
            return s;
        }

        if (TomlNesting.Exceeds(text, MaxNesting))
        {
            log.Warning($"Settings file {path} nests arrays or tables deeper than {MaxNesting} levels; using the defaults.");
            s.FromBadFile = true;
            return s;
        }

        if (!Toml.TryToModel(text, out TomlTable? table, out var diagnostics) || table is null)
        {
            log.Warning($"Settings file {path} is not valid TOML ({diagnostics}); using the defaults.");
            s.FromBadFile = true;
            return s;
        }

        var o = s.Options;
        if (table.TryGetValue("window", out var w) && w is TomlTable window)
        {
            s.WindowWidth = ReadInt(window, "width", s.WindowWidth, 320, 16384, log);
            s.WindowHeight = ReadInt(window, "height", s.WindowHeight, 240, 16384, log);
            s.Fullscreen = ReadBool(window, "fullscreen", s.Fullscreen, log);
            o.Vsync = ReadBool(window, "vsync", o.Vsync, log);
            o.FrameCap = ReadInt(window, "frame_cap", o.FrameCap, 0, PlayerOptions.MaxFrameCap, log);
            o.Quality = ReadQuality(window, o.Quality, log);
        }

        if (table.TryGetValue("audio", out var a) && a is TomlTable audio)
        {
            s.ListenerVolume = ReadVolume(audio, "listener", s.ListenerVolume, log);
            s.MasterVolume = ReadVolume(audio, "master", s.MasterVolume, log);
            s.MusicVolume = ReadVolume(audio, "music", s.MusicVolume, log);
            s.EffectsVolume = ReadVolume(audio, "effects", s.EffectsVolume, log);
            s.EngineVolume = ReadVolume(audio, "engine", s.EngineVolume, log);
            o.MuteOnFocusLoss = ReadBool(audio, "mute_on_focus_loss", o.MuteOnFocusLoss, log);
        }

        if (table.TryGetValue("camera", out var c) && c is TomlTable camera)
        {
            o.CameraView = ReadChoice(camera, "view", o.CameraView, PlayerOptions.CameraViews, log);
            o.Fov = (float)ReadNumber(camera, "fov", o.Fov, PlayerOptions.MinFov, PlayerOptions.MaxFov, log);
            o.CameraShake = ReadBool(camera, "shake", o.CameraShake, log);
            o.MotionBlur = ReadBool(camera, "motion_blur", o.MotionBlur, log);
        }

        if (table.TryGetValue("race", out var r) && r is TomlTable race)
        {
            o.Ghost = ReadBool(race, "ghost", o.Ghost, log);
            o.Units = ReadChoice(race, "units", o.Units, [PlayerOptions.Kmh, PlayerOptions.Mph], log);
            o.HudScale = (float)ReadNumber(race, "hud_scale", o.HudScale, PlayerOptions.MinHudScale, PlayerOptions.MaxHudScale, log);
        }

        if (table.TryGetValue("assists", out var asst) && asst is TomlTable assists)
        {
            o.BrakingAssist = ReadBool(assists, "braking", o.BrakingAssist, log);
            o.SteeringAssist = ReadBool(assists, "steering", o.SteeringAssist, log);
            o.AutomaticNos = ReadBool(assists, "auto_nos", o.AutomaticNos, log);
        }

        if (table.TryGetValue("accessibility", out var acc) && acc is TomlTable access)
        {
            o.UiScale = (float)ReadNumber(access, "ui_scale", o.UiScale, PlayerOptions.MinUiScale, PlayerOptions.MaxUiScale, log);
            o.ColourBlindPalette = ReadBool(access, "colour_blind", o.ColourBlindPalette, log);
            o.ReducedMotion = ReadBool(access, "reduced_motion", o.ReducedMotion, log);
            o.HighContrast = ReadBool(access, "high_contrast", o.HighContrast, log);
            o.Captions = ReadBool(access, "captions", o.Captions, log);
        }

        if (table.TryGetValue("privacy", out var pr) && pr is TomlTable privacy)
            s.Analytics = ReadBool(privacy, "analytics", s.Analytics, log);

        if (table.TryGetValue("adverts", out var ad) && ad is TomlTable adverts)
        {
            s.AdFillRate = ReadNumber(adverts, "fill_rate", s.AdFillRate, 0, 1, log);
            s.VideoAdFillRate = ReadNumber(adverts, "video_fill_rate", s.VideoAdFillRate, 0, 1, log);
            s.AdLoadSeconds = ReadNumber(adverts, "load_seconds", s.AdLoadSeconds, 0, 60, log);
        }

        if (table.TryGetValue("keys", out var k) && k is TomlTable keys)
        {
            foreach (var (action, value) in keys)
            {
                // Kept, so the file keeps what the player wrote, but said: a misspelt action does nothing.
                if (!SettingsKeyBindings.IsAction(action))
                    log.Warning($"Settings: [keys] names no action '{action}'; the game has {string.Join(", ", SettingsKeyBindings.ActionNames)}.");

                // A name the input cannot read would leave the action with no key at all.
                if (value is not string key || !KeyNames.IsKnown(key))
                    log.Warning($"Settings: key binding '{action}' = {Show(value)} is not a key name; keeping '{s.Bindings.GetValueOrDefault(action, "none")}'.");
                else if (FixedKeys.Refusal(key) is string refusal)
                    log.Warning($"Settings: key binding '{action}' = \"{key}\" is refused ({refusal}); keeping '{s.Bindings.GetValueOrDefault(action, "none")}'.");
                else s.Bindings[action] = key;
            }

            OneActionPerKey(s.Bindings, log);
        }

        s.savedToml = s.ToToml();
        return s;
    }

    /// <summary>
    /// A key drives one action: of two actions the file gives the same key, the later in the
    /// screen's order goes back to its default key (when that is free), with a log line.
    /// </summary>
    private static void OneActionPerKey(Dictionary<string, string> bindings, DebugLog log)
    {
        var holder = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var action in SettingsKeyBindings.ActionNames)
        {
            if (!bindings.TryGetValue(action, out var key)) continue;
            if (!holder.TryAdd(key, action))
            {
                // The camera's key has no entry by default; without one it is the host's own default.
                string? fallback = DefaultBindings.GetValueOrDefault(action);
                bool free = fallback is not null && !bindings.Values.Contains(fallback, StringComparer.Ordinal);
                string outcome = fallback is null ? "keeping its default." : free ? $"keeping '{fallback}'." : "the key drives both.";
                log.Warning($"Settings: key binding '{action}' = \"{key}\" is already '{holder[key]}''s key; {outcome}");
                if (free) bindings[action] = fallback!;
                else if (fallback is null) bindings.Remove(action);
            }
        }
    }

    /// <summary>Writes the file only when something differs from what it holds.</summary>
    public bool SaveIfChanged(string path, Action<string>? note = null)
    {
        var toml = ToToml();
        if (toml == savedToml && File.Exists(path)) return false;
        if (FromBadFile && File.Exists(path))
        {
            File.Move(path, path + ".bad", true);
            FromBadFile = false;
        }

        Save(path, note);
        savedToml = toml;
        return true;
    }

    public string ToToml()
    {
        var o = Options;
        var keys = new TomlTable();
        foreach (var (action, key) in Bindings.OrderBy(p => p.Key, StringComparer.Ordinal)) keys[action] = key;
        var table = new TomlTable
        {
            ["window"] = new TomlTable
            {
                ["width"] = (long)WindowWidth,
                ["height"] = (long)WindowHeight,
                ["fullscreen"] = Fullscreen,
                ["vsync"] = o.Vsync,
                ["frame_cap"] = (long)o.FrameCap,
                ["quality"] = o.Quality == PlayerOptions.AutomaticQuality ? Automatic : (object)(long)o.Quality,
            },
            ["audio"] = new TomlTable
            {
                ["listener"] = (double)ListenerVolume,
                ["master"] = (double)MasterVolume,
                ["music"] = (double)MusicVolume,
                ["effects"] = (double)EffectsVolume,
                ["engine"] = (double)EngineVolume,
                ["mute_on_focus_loss"] = o.MuteOnFocusLoss,
            },
            ["camera"] = new TomlTable
            {
                ["view"] = o.CameraView,
                ["fov"] = (double)o.Fov,
                ["shake"] = o.CameraShake,
                ["motion_blur"] = o.MotionBlur,
            },
            ["race"] = new TomlTable
            {
                ["ghost"] = o.Ghost,
                ["units"] = o.Units,
                ["hud_scale"] = (double)o.HudScale,
            },
            ["assists"] = new TomlTable
            {
                ["braking"] = o.BrakingAssist,
                ["steering"] = o.SteeringAssist,
                ["auto_nos"] = o.AutomaticNos,
            },
            ["accessibility"] = new TomlTable
            {
                ["ui_scale"] = (double)o.UiScale,
                ["colour_blind"] = o.ColourBlindPalette,
                ["reduced_motion"] = o.ReducedMotion,
                ["high_contrast"] = o.HighContrast,
                ["captions"] = o.Captions,
            },
            ["keys"] = keys,
            ["privacy"] = new TomlTable { ["analytics"] = Analytics },
            ["adverts"] = new TomlTable
            {
                ["fill_rate"] = AdFillRate,
                ["video_fill_rate"] = VideoAdFillRate,
                ["load_seconds"] = AdLoadSeconds,
            },
        };
        return Toml.FromModel(table);
    }

    /// <summary>Writes a temporary file and renames it over the old one, so a crash leaves one or the other whole.</summary>
    /// <summary>Writes the file; <paramref name="note"/> hears of a symbolic link replaced on the way.</summary>
    public void Save(string path, Action<string>? note = null) => AtomicFile.WriteAllText(path, ToToml(), note);

    /// <summary>Applies the volumes to the listener.</summary>
    public void ApplyAudio()
    {
        AudioListener.volume = ListenerVolume;
        AudioListener.MasterVolume = MasterVolume;
        AudioListener.MusicVolume = MusicVolume;
        AudioListener.EffectsVolume = EffectsVolume;
        AudioListener.EngineVolume = EngineVolume;
    }

    /// <summary>
    /// Takes the player's volumes back (a settings screen may have changed them). The listener's own
    /// volume is the game's to turn down (a pause silences the race with it), so a window closed on
    /// a paused race keeps the volume the file had rather than saving silence.
    /// </summary>
    public void CaptureAudio()
    {
        MasterVolume = AudioListener.MasterVolume;
        MusicVolume = AudioListener.MusicVolume;
        EffectsVolume = AudioListener.EffectsVolume;
        EngineVolume = AudioListener.EngineVolume;
    }

    // A number of the right kind outside its range is clamped into it; a value of the wrong kind keeps the default.
    private static int ReadInt(TomlTable t, string key, int fallback, int min, int max, DebugLog log)
    {
        if (!t.TryGetValue(key, out var v)) return fallback;
        if (v is long l)
        {
            if (l >= min && l <= max) return (int)l;
            int clamped = (int)Math.Clamp(l, min, max);
            log.Warning($"Settings: '{key}' = {Show(v)} is outside {min} to {max}; using {clamped.ToString(CultureInfo.InvariantCulture)}.");
            return clamped;
        }

        log.Warning($"Settings: '{key}' = {Show(v)} is not a whole number from {min} to {max}; using {fallback}.");
        return fallback;
    }

    private static int ReadQuality(TomlTable t, int fallback, DebugLog log)
    {
        if (t.TryGetValue("quality", out var v) && v is string s && s == Automatic) return PlayerOptions.AutomaticQuality;
        if (v is string)
        {
            log.Warning($"Settings: 'quality' = {Show(v)} is not \"{Automatic}\" or a level from 0 to 5; using automatic.");
            return fallback;
        }

        return ReadInt(t, "quality", fallback, 0, 5, log);
    }

    private static string ReadChoice(TomlTable t, string key, string fallback, string[] choices, DebugLog log)
    {
        if (!t.TryGetValue(key, out var v)) return fallback;
        if (v is string s && Array.IndexOf(choices, s) >= 0) return s;
        log.Warning($"Settings: '{key}' = {Show(v)} is not one of {string.Join(", ", choices)}; using {fallback}.");
        return fallback;
    }

    private static bool ReadBool(TomlTable t, string key, bool fallback, DebugLog log)
    {
        if (!t.TryGetValue(key, out var v)) return fallback;
        if (v is bool b) return b;
        log.Warning($"Settings: '{key}' = {Show(v)} is not true or false; using {fallback}.");
        return fallback;
    }

    private static float ReadVolume(TomlTable t, string key, float fallback, DebugLog log)
    {
        if (!t.TryGetValue(key, out var v)) return fallback;
        double? d = v switch
        {
            double x => x,
            long x => x,
            _ => null,
        };
        if (d is { } ok && ok >= 0 && ok <= 1) return (float)ok;
        if (d is { } outside && !double.IsNaN(outside))
        {
            float clamped = (float)Math.Clamp(outside, 0, 1);
            log.Warning($"Settings: volume '{key}' = {Show(v)} is outside 0 to 1; using {clamped.ToString(CultureInfo.InvariantCulture)}.");
            return clamped;
        }

        log.Warning($"Settings: volume '{key}' = {Show(v)} is not from 0 to 1; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        return fallback;
    }

    private static double ReadNumber(TomlTable t, string key, double fallback, double min, double max, DebugLog log)
    {
        if (!t.TryGetValue(key, out var v)) return fallback;
        double? d = v switch
        {
            double x => x,
            long x => x,
            _ => null,
        };
        if (d is double n && n >= min && n <= max) return n;
        if (d is double outside && !double.IsNaN(outside))
        {
            double clamped = Math.Clamp(outside, min, max);
            log.Warning($"Settings: '{key}' = {Show(v)} is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; using {clamped.ToString(CultureInfo.InvariantCulture)}.");
            return clamped;
        }

        log.Warning($"Settings: '{key}' = {Show(v)} is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        return fallback;
    }

    private static string Show(object? v) => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "nothing";
}
