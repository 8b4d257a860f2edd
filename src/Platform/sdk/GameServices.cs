using System.Globalization;
using System.Text.Json;
using Gridline.Platform.Engine;
using Gridline.Platform.Storage;

namespace Gridline.Platform.Sdk;

/// <summary>An achievement or a leaderboard as the players see it.</summary>
public sealed record ServiceEntry(string Id, string Title, string Description);

/// <summary>A report the game made, as the platform received it.</summary>
public readonly record struct ServiceReport(string Id, double Value, bool Accepted);

/// <summary>
/// The game-services platform as a local stand-in: sign-in, achievement progress (the highest
/// percent kept), leaderboard scores (the best kept per board), and the two screens drawn on the
/// overlay. State lives in a file of its own beside the progress store, replaced atomically; a
/// file it cannot use is moved aside under a dated name, as a bad progress file is.
/// Sign-in needs the internet and a signed-in local profile. Answers arrive on the main thread
/// at the next frame, as a platform's would.
/// </summary>
public sealed class GameServices
{
    private readonly SdkRuntime runtime;
    private readonly string? stateFile;
    private readonly List<ServiceEntry> achievements = new();
    private readonly List<ServiceEntry> boards = new();
    private readonly Dictionary<string, double> progress = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> scores = new(StringComparer.Ordinal);
    private bool saveBlocked;

    private GameServices(SdkRuntime runtime, string? stateFile)
    {
        this.runtime = runtime;
        this.stateFile = stateFile;
        Load();
    }

    public static GameServices For(GameEngine engine) => engine.Services.GetOrAdd(() => new GameServices(SdkRuntime.For(engine), null));

    /// <summary>Registers the platform with its state file (null keeps it in memory).</summary>
    public static GameServices Install(GameEngine engine, string? stateFile)
    {
        var gs = new GameServices(SdkRuntime.For(engine), stateFile);
        engine.Services.Set(gs);
        return gs;
    }

    public bool IsActive { get; private set; }

    public bool DebugLogEnabled { get; private set; }

    public bool IsAuthenticated { get; private set; }

    /// <summary>Whether the player's local profile is signed in; a signed-out profile refuses every sign-in.</summary>
    public bool ProfileSignedIn { get; private set; } = true;

    public int ActivateCalls { get; private set; }

    public int AuthenticateCalls { get; private set; }

    /// <summary>Every progress and score report, in order.</summary>
    public List<ServiceReport> Reports { get; } = new();

    public IReadOnlyList<ServiceEntry> Achievements => achievements;

    public IReadOnlyList<ServiceEntry> Leaderboards => boards;

    // ---- catalogue ---------------------------------------------------------------------------

    public void DefineAchievement(string id, string title, string description) => Define(achievements, id, title, description);

    public void DefineLeaderboard(string id, string title, string description) => Define(boards, id, title, description);

    public double GetProgress(string id) => progress.TryGetValue(id, out var p) ? p : 0;

    public long? GetBestScore(string board) => scores.TryGetValue(board, out var s) ? s : null;

    // ---- the platform's operations (named as the game calls them) ------------------------------
#pragma warning disable IDE1006

    /// <summary>Makes this the active platform with the default client configuration and its debug log on.</summary>
    public void activate()
    {
        ActivateCalls++;
        if (IsActive) return;
        IsActive = true;
        DebugLogEnabled = true;
        Trace("activated");
    }

    /// <summary>Signs the player in; <paramref name="callback"/> hears the answer at the next frame.</summary>
    public void authenticate(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AuthenticateCalls++;
        bool ok = IsActive && runtime.HasInternet && ProfileSignedIn;
        if (ok) IsAuthenticated = true;
        Trace(ok ? "signed in" : (IsActive ? (ProfileSignedIn ? "sign-in failed: no connection" : "sign-in failed: profile signed out") : "sign-in failed: not activated"));
        runtime.Post(() => callback(ok));
    }

    /// <summary>Raises an achievement to <paramref name="percent"/> (0 to 100); lower values than the stored one are kept as they were.</summary>
    public void reportProgress(string id, double percent, Action<bool>? callback)
    {
        bool ok = Accepting();
        Reports.Add(new ServiceReport(id, percent, ok));
        if (ok && !double.IsNaN(percent))
        {
            var p = Math.Clamp(percent, 0, 100);
            if (p > GetProgress(id))
            {
                progress[id] = p;
                Save();
            }
        }

        Answer(callback, ok);
    }

    /// <summary>Posts a score; the board keeps each player's best.</summary>
    public void reportScore(long score, string board, Action<bool>? callback)
    {
        bool ok = Accepting();
        Reports.Add(new ServiceReport(board, score, ok));
        if (ok && (GetBestScore(board) is not long best || score > best))
        {
            scores[board] = score;
            Save();
        }

        Answer(callback, ok);
    }

    public void showAchievements()
    {
        if (!IsAuthenticated)
        {
            Trace("achievements need a signed-in player");
            return;
        }

        runtime.ShowScreen(new ServiceScreen(this, ServiceScreenKind.Achievements));
    }

    public void showLeaderboards()
    {
        if (!IsAuthenticated)
        {
            Trace("leaderboards need a signed-in player");
            return;
        }

        runtime.ShowScreen(new ServiceScreen(this, ServiceScreenKind.Leaderboards));
    }

#pragma warning restore IDE1006

    /// <summary>Signs the local profile out (and the player with it) or back in; kept in the state file.</summary>
    public void SetProfileSignedIn(bool signedIn)
    {
        if (ProfileSignedIn == signedIn) return;
        ProfileSignedIn = signedIn;
        if (!signedIn) IsAuthenticated = false;
        Trace(signedIn ? "profile signed in" : "profile signed out");
        Save();
    }

    // ---- plumbing ----------------------------------------------------------------------------

    private static void Define(List<ServiceEntry> list, string id, string title, string description)
    {
        list.RemoveAll(e => e.Id == id);
        list.Add(new ServiceEntry(id, title, description));
    }

    // Reports made before sign-in are dropped, as the platform is allowed to.
    private bool Accepting() => IsActive && IsAuthenticated && runtime.HasInternet;

    private void Answer(Action<bool>? callback, bool ok)
    {
        if (callback is not null) runtime.Post(() => callback(ok));
    }

    private void Trace(string text)
    {
        if (DebugLogEnabled || !IsActive) runtime.Engine.Log.Info($"[GameServices] {text}");
    }

    private void Load()
    {
        if (stateFile is null) return;
        byte[]? bytes;
        try
        {
            bytes = AtomicFile.TryReadAllBytes(stateFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Out of reach (held by another program, no permission) is not the same as bad: keep
            // the file, and do not write over it.
            saveBlocked = true;
            runtime.Engine.Log.Error($"Game services file {stateFile} could not be read ({ex.Message}); it will not be written this run");
            return;
        }

        if (bytes is null || TryRead(bytes, out var problem)) return;
        progress.Clear();
        scores.Clear();
        ProfileSignedIn = true;
        try
        {
            var aside = BadFile.MoveAside(stateFile, runtime.Engine.WallClock.Now);
            runtime.Engine.Log.Error($"Game services file {stateFile} is unreadable ({problem}); moved to {aside}, starting fresh");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Saving would overwrite the only copy of the old state.
            saveBlocked = true;
            runtime.Engine.Log.Error($"Game services file {stateFile} is unreadable ({problem}) and could not be moved aside ({ex.Message}); it will not be written this run");
        }
    }

    private bool TryRead(byte[] bytes, out string problem)
    {
        problem = BadFile.NotUtf8(bytes) ?? string.Empty;
        if (problem.Length > 0) return false;
        try
        {
            // Parse takes the whole file as one document: anything after it is an error.
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.TryGetProperty("profileSignedIn", out var si)) ProfileSignedIn = si.GetBoolean();
            if (root.TryGetProperty("achievements", out var a))
            {
                foreach (var p in a.EnumerateObject()) progress[p.Name] = Math.Clamp(p.Value.GetDouble(), 0, 100);
            }

            if (root.TryGetProperty("scores", out var s))
            {
                foreach (var p in s.EnumerateObject()) scores[p.Name] = p.Value.GetInt64();
            }

            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            // InvalidOperationException: a value of the wrong kind, or a name whose escapes are half of a surrogate pair.
            problem = ex.Message;
            return false;
        }
    }

    private void Save()
    {
        if (stateFile is null || saveBlocked) return;
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteBoolean("profileSignedIn", ProfileSignedIn);
            w.WriteStartObject("achievements");
            foreach (var (k, v) in progress) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("scores");
            foreach (var (k, v) in scores) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }

        try
        {
            AtomicFile.WriteAllBytes(stateFile, ms.ToArray(), runtime.Engine.Log.Warning);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            runtime.Engine.Log.Error($"Could not save game services: {ex.Message}");
        }
    }

    internal string Describe(double percent) => percent.ToString("0", CultureInfo.InvariantCulture) + "%";
}

public enum ServiceScreenKind
{
    Achievements,
    Leaderboards,
}

/// <summary>The achievements or leaderboards screen: what it lists, and its close button.</summary>
public sealed class ServiceScreen : IServiceScreen
{
    private readonly GameServices services;

    internal ServiceScreen(GameServices services, ServiceScreenKind kind)
    {
        this.services = services;
        Kind = kind;
    }

    public ServiceScreenKind Kind { get; }

    public string Title => Kind == ServiceScreenKind.Achievements ? "Achievements" : "Leaderboards";

    public GameServices Services => services;

    public bool IsOpen { get; private set; } = true;

    void IServiceScreen.Closed() => IsOpen = false;
}
