using System.Globalization;
using System.Numerics;
using Gridline.Desktop.Audio;
using Gridline.Desktop.Rendering;
using Gridline.Desktop.Settings;
using Gridline.Desktop.Ui;
using Gridline.Platform.Devices;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Vehicles;
using Raylib_cs;

namespace Gridline.Desktop.Host;

/// <summary>How the window host runs, beyond what the settings file says.</summary>
internal sealed record WindowHostOptions
{
    public bool Fullscreen { get; init; }

    /// <summary>Settings (and screenshots of tests) live here when given; else the user's config folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Stop after this many frames (tests, benchmarks).</summary>
    public int? Frames { get; init; }

    /// <summary>Frames per second the loop is held to; 0 runs as fast as it can.</summary>
    public int TargetFps { get; init; } = 120;

    /// <summary>Every frame advances the game by this many seconds instead of the last frame's real time (profiling).</summary>
    public double? FixedStep { get; init; }

    /// <summary>Window size instead of the settings' (benchmarks).</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>
    /// Scripted input, fed before each frame. While set, the real keyboard and mouse are not
    /// read, so a script's held keys are not released by the window's idle input.
    /// </summary>
    public Action<double>? BeforeFrame { get; init; }

    /// <summary>
    /// The window's keys, mouse and pad (and a script's) go here instead of into the engine, and
    /// <see cref="Advance"/> decides what the engine runs: a replay's viewer, whose engine takes
    /// the recorded input only.
    /// </summary>
    public InputState? LiveInput { get; init; }

    /// <summary>Runs the engine for a frame of the given real seconds in place of one plain frame.</summary>
    public Action<double>? Advance { get; init; }

    /// <summary>Draws over the game and its UI, given the window's width and height.</summary>
    public Action<int, int>? Overlay { get; init; }

    /// <summary>Called at the end of every frame, once it is presented (profiling).</summary>
    public Action? AfterFrame { get; init; }

    /// <summary>Ends the run when it says so (a script that finished or failed).</summary>
    public Func<bool>? StopWhen { get; init; }

    /// <summary>A stop signal of the process; the loop ends between frames, so the host's own clean-up runs.</summary>
    public StopSignal? Stop { get; init; }

    /// <summary>Where the few problems a player should see at once are written (no sound device).</summary>
    public TextWriter? Console { get; init; }

    /// <summary>The launch's clock: the host marks its own steps and logs the line once the first frame is drawn.</summary>
    public LaunchClock? Launch { get; init; }

    /// <summary>The settings the launch read; without them the host reads the file itself.</summary>
    public GameSettings? Settings { get; init; }
}

/// <summary>A window could not be opened: no display, or no OpenGL driver.</summary>
internal sealed class WindowUnavailableException() : Exception(
    "cannot open a window (no display, or no X11/OpenGL libraries); --headless runs without one");

/// <summary>
/// The desktop window: polls input into the engine, runs a frame, draws it, plays its sounds.
/// Only this class and what it owns touch Raylib, so a headless run never loads the native library.
/// </summary>
internal sealed class WindowHost : IScreenCapture, IDisposable
{
    public const string Title = "Gridline";

    private readonly GameEngine engine;
    private readonly WindowHostOptions options;
    private readonly string settingsPath;
    private readonly GameSettings settings;
    private readonly RaylibInput input = new();
    private readonly SceneRenderer renderer;
    private readonly RaylibAudio? audio;
    private readonly UiPainter uiPainter;

    // What the window draws: the host's engine, or another one a replay viewer shows in its place.
    private GameEngine shown;
    private UiPainter shownPainter;
    private readonly Dictionary<GameEngine, UiPainter> painters = new(ReferenceEqualityComparer.Instance);
    private readonly FrameOverlay overlay = new();
    private readonly PhysicsOverlay physicsOverlay = new();
    private readonly SceneTreeOverlay treeOverlay = new();
    private string cameraKey;
    private readonly CameraModeNote cameraNote = new();
    private readonly Random shakeRandom = new(7);
    private string? pendingShot;
    private bool screenshotKey;
    private float shakeLeft;
    private bool disposed;
    private (int Width, int Height) pickedSize;

    /// <param name="opened">
    /// The window, opened already (while the launch built the first scene on another thread);
    /// without it the host opens its own here.
    /// </param>
    public WindowHost(GameEngine engine, WindowHostOptions options, OpenedWindow? opened = null)
    {
        this.engine = engine;
        this.options = options;
        settingsPath = Path.Combine(GameSettings.FolderFor(options.DataDir), GameSettings.FileName);
        settings = opened?.Settings ?? options.Settings ?? GameSettings.Load(settingsPath, engine.Log);
        if (engine.Services.Find<PlayerOptions>() is null) engine.Services.Set(settings.Options);
        settings.ApplyAudio();
        input.SetBindings(settings.Bindings);
        cameraKey = CameraKey(settings.Bindings);

        var window = (opened ?? OpenedWindow.Open(options, settings)).HandOver();
        if (window.Fitted != window.Wanted)
        {
            engine.Log.Warning($"Window size {window.Wanted.Width.ToString(CultureInfo.InvariantCulture)}x{window.Wanted.Height.ToString(CultureInfo.InvariantCulture)} is larger than the display; using {window.Fitted.Width.ToString(CultureInfo.InvariantCulture)}x{window.Fitted.Height.ToString(CultureInfo.InvariantCulture)}");
            if (options.Size is null) (settings.WindowWidth, settings.WindowHeight) = window.Fitted;
        }

        var largest = LargestDisplay();
        settings.Options.SetDisplay(largest.Width, largest.Height);
        pickedSize = (settings.WindowWidth, settings.WindowHeight);
        settings.Options.Committed += ApplyOptions;

        renderer = window.Renderer;
        uiPainter = new UiPainter(engine);
        shown = engine;
        shownPainter = uiPainter;
        options.Launch?.Mark("ui");
        audio = RaylibAudio.Finish(window.Audio, engine.Log, options.Console);
        options.Launch?.Mark("audio joined");
        if (audio is not null) engine.Services.Set<IAudioBackend>(audio);
        engine.Services.Set<IScreenCapture>(this);
        engine.Services.Set<IKeyBindings>(new SettingsKeyBindings(settings, engine.Input, ApplyBindings, SaveSettings));
        if (engine.Services.Find<IDevice>() is Device device) device.Vibrated += OnVibrate;
    }

    public SceneRenderer Renderer => renderer;

    public int FramesRun { get; private set; }

    /// <summary>Why the last run ended.</summary>
    public string StopReason { get; private set; } = "";

    /// <summary>Runs until the window closes, the game quits, a stop signal, the script or the frame limit.</summary>
    public int Run()
    {
        string? reason;
        while ((reason = NextStopReason()) is null) Step(options.FixedStep ?? Raylib.GetFrameTime());
        StopReason = reason;
        return CommandLine.ExitOk;
    }

    private string? NextStopReason()
    {
        if (options.Stop?.Requested == true) return "stop signal";
        if (Raylib.WindowShouldClose()) return "window closed";
        if (engine.QuitRequested) return "quit";
        if (options.Frames is int limit && FramesRun >= limit) return "frame limit";
        if (options.StopWhen?.Invoke() == true) return "script";
        return null;
    }

    /// <summary>One frame: input, the engine, drawing, sound.</summary>
    public void Step(double dt)
    {
        HandleHostKeys();
        AudioListener.Unfocused = settings.Options.MuteOnFocusLoss && !Raylib.IsWindowFocused() && options.BeforeFrame is null;
        var live = options.LiveInput ?? engine.Input;
        if (options.BeforeFrame is { } scripted)
        {
            scripted(dt);
            input.ApplyScriptedKeys(live);
        }
        else
        {
            input.Poll(live);
        }

        HandleDebugKeys(live);
        if (options.Advance is { } advance) advance(dt);
        else engine.RunFrame(dt);
        if (options.LiveInput is { } own) own.EndFrame();
        FramesRun++;

        int width = Raylib.GetRenderWidth();
        int height = Raylib.GetRenderHeight();
        var scene = shown.ActiveScene;
        var shake = NextShake((float)dt);
        renderer.Shake = settings.Options.ShakeWanted ? shake : Vector3.Zero;

        Raylib.BeginDrawing();
        var timer = renderer.Timer;
        timer.BeginFrame();

        // A minimised window has no size: the game runs on, nothing is drawn.
        if (width > 0 && height > 0)
        {
            renderer.Render(scene, QualitySettings.For(shown), width, height);
            shownPainter.Paint(scene, width, height);
            options.Overlay?.Invoke(width, height);
            physicsOverlay.Draw(scene, renderer, overlay.Visible ? overlay.Height + 16 : 8);
            treeOverlay.Draw(scene, width, height);
            cameraNote.Draw((float)dt, width, height);
            overlay.Draw(renderer.Stats, timer, (float)dt);
            timer.Mark(RenderPass.Ui);
            if (pendingShot is not null || screenshotKey) SaveShots();
        }

        Raylib.EndDrawing();
        if (FramesRun == 1 && options.Launch is { } clock) engine.Log.Info(clock.FirstFrameLine());
        if (FramesRun == 1) DriverCode.Release();
        timer.Mark(RenderPass.Swap);

        if (audio is not null)
        {
            var ear = Camera.Current(scene)?.Transform;
            audio.Update(ear?.Position ?? Vector3.Zero, ear?.Right ?? Vector3.UnitX, (float)dt);
        }
        options.AfterFrame?.Invoke();
    }

    /// <summary>A frame with nothing in it: the window cleared and presented, for a profile to time against a full one.</summary>
    public void PresentBare()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }

    public void Capture(string path) => pendingShot = path;

    /// <summary>
    /// Draws <paramref name="other"/>'s scene from now on (a replay viewer's engine standing in for
    /// the one the window was made with); its sounds play, the one shown before falls silent.
    /// </summary>
    public void Show(GameEngine other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, shown)) return;
        if (audio is not null)
        {
            shown.Services.Remove<IAudioBackend>();
            other.Services.Set<IAudioBackend>(audio);
        }

        if (ReferenceEquals(other, engine)) shownPainter = uiPainter;
        else if (!painters.TryGetValue(other, out var painter)) painters[other] = shownPainter = new UiPainter(other);
        else shownPainter = painter;
        shown = other;
    }

    internal static List<(int Width, int Height)> Displays()
    {
        var sizes = new List<(int Width, int Height)>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++) sizes.Add((Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        return sizes;
    }

    private static (int Width, int Height) LargestDisplay()
    {
        var best = (Width: 0, Height: 0);
        foreach (var d in Displays())
        {
            if (d.Width * d.Height > best.Width * best.Height) best = d;
        }

        return best;
    }

    /// <summary>The frame-rate cap: the run's own (tests, profiling) when it asks for none or another than the default, else the player's.</summary>
    private int FrameCap() => FrameCap(options, settings);

    internal static int FrameCap(WindowHostOptions options, GameSettings settings) =>
        options.TargetFps != new WindowHostOptions().TargetFps ? options.TargetFps : settings.Options.FrameCap;

    /// <summary>A change on the options screen: window, sync, frame cap and volumes take effect at once.</summary>
    private void ApplyOptions(PlayerOptions o)
    {
        settings.ApplyAudio();
        if (o.Quality != PlayerOptions.AutomaticQuality) QualitySettings.For(engine).SetQualityLevel(o.Quality);
        Raylib.SetTargetFPS(FrameCap());
        if (o.Vsync != Raylib.IsWindowState(ConfigFlags.VSyncHint))
        {
            if (o.Vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }

        if (o.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        // Only a new size picked on the screen resizes: a window the player dragged keeps its size when another option changes.
        if (!o.Fullscreen && options.Size is null && (o.WindowWidth, o.WindowHeight) != pickedSize)
        {
            pickedSize = (o.WindowWidth, o.WindowHeight);
            var fitted = WindowSize.Fit(pickedSize, Displays());
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
        }
    }

    private void HandleHostKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
            settings.Fullscreen = !settings.Fullscreen;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F12)) screenshotKey = true;
    }

    /// <summary>
    /// The debug overlays and the camera key read the engine's input rather than the keyboard,
    /// so a script can press them too. The overlays still answer while an advert covers the game.
    /// </summary>
    private void HandleDebugKeys(InputState keys)
    {
        if (keys.OverlayKeyDown("F3"))
        {
            overlay.Visible = !overlay.Visible;
            renderer.Timer.Synced = overlay.Visible;
        }

        if (keys.OverlayKeyDown("F4")) physicsOverlay.Visible = !physicsOverlay.Visible;
        if (keys.OverlayKeyDown("F5")) treeOverlay.Visible = !treeOverlay.Visible;
        treeOverlay.HandleInput(keys);
        if (keys.GetKeyDown(cameraKey) && shown.ActiveScene.FindObjectOfType<VehicleCamera>() is { } rig)
        {
            rig.nextCameraMode();
            cameraNote.Show(rig.cameraMode);
        }
    }

    /// <summary>
    /// The key that cycles the chase camera: the "CameraMode" action's key when the settings file
    /// binds one, else C. It is not added to the defaults so the file is not rewritten for it.
    /// </summary>
    internal static string CameraKey(IReadOnlyDictionary<string, string> bindings) =>
        bindings.TryGetValue(InputActions.CameraMode, out var key) && KeyNames.IsKnown(key) ? key : SettingsKeyBindings.DefaultCameraKey;

    private void SaveShots()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (pendingShot is { } path)
            {
                Save(image, path);
                pendingShot = null;
            }

            if (screenshotKey)
            {
                screenshotKey = false;
                var dir = PicturesFolder();
                var name = "gridline-" + engine.WallClock.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture) + ".png";
                Save(image, Path.Combine(dir, name));
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void Save(Image image, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (Raylib.ExportImage(image, full)) engine.Log.Info($"Screenshot saved to {full}");
            else engine.Log.Warning($"Could not save a screenshot to {full}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            engine.Log.Warning($"Could not save a screenshot to {path}: {ex.Message}");
        }
    }

    /// <summary>XDG_PICTURES_DIR, else ~/Pictures, with a folder of the game's own.</summary>
    internal static string PicturesFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return Path.Combine(root, "Gridline");
    }

    private void OnVibrate()
    {
        shakeLeft = 0.3f;
        if (Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, 0.7f, 0.7f, 0.3f);
    }

    private Vector3 NextShake(float dt)
    {
        if (shakeLeft <= 0f) return Vector3.Zero;
        shakeLeft -= dt;
        float a = 0.12f * Math.Max(shakeLeft, 0f) / 0.3f;
        return new Vector3((float)(shakeRandom.NextDouble() - 0.5), (float)(shakeRandom.NextDouble() - 0.5), 0f) * 2f * a;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (engine.Services.Find<IDevice>() is Device device) device.Vibrated -= OnVibrate;
        engine.Services.Remove<IScreenCapture>();
        engine.Services.Remove<IKeyBindings>();
        engine.Services.Remove<IAudioBackend>();
        settings.Options.Committed -= ApplyOptions;
        AudioListener.Unfocused = false;
        SaveSettings();
        audio?.Dispose();
        uiPainter.Dispose();
        foreach (var p in painters.Values) p.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
    }

    private void ApplyBindings(IReadOnlyDictionary<string, string> bindings)
    {
        input.SetBindings(bindings);
        cameraKey = CameraKey(bindings);
    }

    private void SaveSettings()
    {
        if (!Raylib.IsWindowFullscreen() && !settings.Fullscreen && options.Size is null)
            (settings.WindowWidth, settings.WindowHeight) = WindowSize.Fit((Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Displays());

        settings.CaptureAudio();
        try
        {
            settings.SaveIfChanged(settingsPath, engine.Log.Warning);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"Could not save settings to {settingsPath}: {ex.Message}");
        }
    }

}
