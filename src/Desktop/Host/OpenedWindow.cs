using Gridline.Desktop.Audio;
using Gridline.Desktop.Rendering;
using Gridline.Desktop.Settings;
using Raylib_cs;

namespace Gridline.Desktop.Host;

/// <summary>
/// The window, its GL context and the scene renderer, opened before an engine is given to them.
/// Opening takes a few tenths of a second, which a launch spends building the first scene on
/// another thread; so this touches no engine and writes nothing to a log (what it has to say,
/// the window host says once it has the engine). It runs on the thread that will draw.
/// </summary>
internal sealed class OpenedWindow : IDisposable
{
    private bool handedOver;

    private OpenedWindow(GameSettings settings, (int Width, int Height) wanted, (int Width, int Height) fitted, SceneRenderer renderer, Task<RaylibAudio?> audio)
    {
        Settings = settings;
        Wanted = wanted;
        Fitted = fitted;
        Renderer = renderer;
        Audio = audio;
    }

    public GameSettings Settings { get; }

    /// <summary>The size the options or the settings asked for.</summary>
    public (int Width, int Height) Wanted { get; }

    /// <summary>The size the window has: <see cref="Wanted"/>, shrunk to what the displays show.</summary>
    public (int Width, int Height) Fitted { get; }

    public SceneRenderer Renderer { get; }

    /// <summary>The sound device, opening on a worker; the host joins it before its first frame.</summary>
    public Task<RaylibAudio?> Audio { get; }

    /// <summary>Opens the window as <paramref name="options"/> and <paramref name="settings"/> say.</summary>
    /// <exception cref="WindowUnavailableException">There is no display or no OpenGL driver.</exception>
    public static OpenedWindow Open(WindowHostOptions options, GameSettings settings)
    {
        // The window library crashes the process when it finds no display to open on; say so instead.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowUnavailableException();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The sound device opens on a worker while the window opens here; it is joined before the
        // first frame, so nothing the race plays at its start is lost.
        var audioOpening = RaylibAudio.BeginOpen(options.Launch is { } launch ? () => launch.Mark("audio opened") : null);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (settings.Options.Vsync ? ConfigFlags.VSyncHint : 0));
        var wanted = options.Size ?? (settings.WindowWidth, settings.WindowHeight);

        // The displays can only be asked once the window library is up: open within the general
        // limit, then shrink to what the displays can show.
        var (w, h) = WindowSize.Fit(wanted, []);
        Raylib.InitWindow(w, h, WindowHost.Title);
        // Without a display or OpenGL the window library gives up; any further call would crash the process.
        if (!Raylib.IsWindowReady())
        {
            RaylibAudio.Finish(audioOpening, new Gridline.Platform.Engine.DebugLog())?.Dispose();
            throw new WindowUnavailableException();
        }

        options.Launch?.Mark("window");
        // Looking the compiler's pages up takes a few milliseconds: done beside the renderer's set-up.
        _ = Task.Run(DriverCode.Release);
        var fitted = WindowSize.Fit(wanted, WindowHost.Displays());
        if (fitted != (w, h)) Raylib.SetWindowSize(fitted.Width, fitted.Height);
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(WindowHost.FrameCap(options, settings));
        if (options.Fullscreen || settings.Fullscreen) Raylib.ToggleBorderlessWindowed();

        var renderer = new SceneRenderer();
        options.Launch?.Mark("renderer");
        return new OpenedWindow(settings, wanted, fitted, renderer, audioOpening);
    }

    /// <summary>The window host owns the window from here; disposing this no longer closes it.</summary>
    public OpenedWindow HandOver()
    {
        handedOver = true;
        return this;
    }

    /// <summary>Closes a window no host took (the first scene could not be built).</summary>
    public void Dispose()
    {
        if (handedOver) return;
        handedOver = true;
        RaylibAudio.Finish(Audio, new Gridline.Platform.Engine.DebugLog())?.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
