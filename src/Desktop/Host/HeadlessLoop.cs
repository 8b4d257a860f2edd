using Gridline.Platform.Engine;

namespace Gridline.Desktop.Host;

/// <summary>
/// Runs the engine without a window at a fixed 1/60 s step until the frame limit, the game's
/// finish signal, a quit request or a stop signal from outside (Ctrl+C, SIGTERM).
/// </summary>
public sealed class HeadlessLoop
{
    public const double Step = 1.0 / 60.0;

    /// <summary>By default a run waiting for a finish that never comes stops here (an hour of game time).</summary>
    public const int DefaultFinishSafetyFrames = 60 * 60 * 60;

    public const string FinishSafetyLimit = "finish safety limit";
    public const string Finished = "finished";

    private readonly GameEngine engine;
    private readonly int? maxFrames;
    private readonly Func<bool>? finished;
    private readonly StopSignal? stop;

    public HeadlessLoop(GameEngine engine, int? maxFrames, Func<bool>? finished = null, StopSignal? stop = null)
    {
        this.engine = engine;
        this.maxFrames = maxFrames;
        this.finished = finished;
        this.stop = stop;
    }

    /// <summary>Frames of <see cref="Step"/> that cover <paramref name="seconds"/> of game time.</summary>
    public static int FramesFor(double seconds) => (int)Math.Min(int.MaxValue, Math.Ceiling(seconds / Step));

    /// <summary>Called before every frame with its step (scripted input goes in here).</summary>
    public Action<double>? BeforeFrame { get; init; }

    /// <summary>Called after every frame.</summary>
    public Action? AfterFrame { get; init; }

    /// <summary>Ends the run once it returns true (checked from the second frame on).</summary>
    public Func<bool>? StopWhen { get; init; }

    /// <summary>Where a run waiting for the finish, with no frame limit, gives up.</summary>
    public int FinishSafetyFrames { get; init; } = DefaultFinishSafetyFrames;

    /// <summary>Why the last run ended.</summary>
    public string StopReason { get; private set; } = "";

    /// <summary>Runs frames; returns how many ran.</summary>
    public int Run()
    {
        int frames = 0;
        int limit = maxFrames ?? (finished is not null ? FinishSafetyFrames : int.MaxValue);
        while (true)
        {
            if (frames >= limit)
            {
                StopReason = maxFrames is null ? FinishSafetyLimit : "frame limit";
                break;
            }

            if (engine.QuitRequested)
            {
                StopReason = "quit";
                break;
            }

            if (stop?.Requested == true)
            {
                StopReason = "stop signal";
                break;
            }

            if (finished is not null && frames > 0 && finished())
            {
                StopReason = Finished;
                break;
            }

            if (StopWhen is not null && frames > 0 && StopWhen())
            {
                StopReason = "script";
                break;
            }

            BeforeFrame?.Invoke(Step);
            engine.RunFrame(Step);
            frames++;
            AfterFrame?.Invoke();
        }

        return frames;
    }
}

/// <summary>Set from a signal handler thread; read by the frame loop between frames.</summary>
public sealed class StopSignal : IDisposable
{
    private readonly List<System.Runtime.InteropServices.PosixSignalRegistration> registrations = new();
    private volatile bool requested;

    public bool Requested => requested;

    public void Request() => requested = true;

    /// <summary>
    /// Turns Ctrl+C, SIGTERM and SIGHUP (a closed terminal) into a stop request, so the frame loop
    /// ends and the store, the settings and the lock are let go the usual way.
    /// </summary>
    public static StopSignal ForProcess()
    {
        var s = new StopSignal();
        foreach (var sig in new[] { System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGHUP })
        {
            s.registrations.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(sig, ctx =>
            {
                // A second signal ends the process the usual way.
                if (s.requested) return;
                ctx.Cancel = true;
                s.requested = true;
            }));
        }

        return s;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
