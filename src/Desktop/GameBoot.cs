using System.Globalization;
using System.Runtime.ExceptionServices;
using Gridline.Desktop.Host;
using Gridline.Desktop.Race;
using Gridline.Desktop.Scripting;
using Gridline.Game.Content;
using Gridline.Game.Services;
using Gridline.Game.State;
using Gridline.Platform.Devices;
using Gridline.Platform.Engine;
using Gridline.Platform.Sdk;
using Gridline.Platform.Storage;

namespace Gridline.Desktop;

/// <summary>
/// The start-up sequence: data directory, lock, log, store, engine, build list, first scene,
/// frames, save. Each step is one method so later features slot in with small edits.
/// </summary>
public static class GameBoot
{
    public const int ExitBusy = 3;
    public const string LogFileName = "gridline.log";

    /// <summary>The start-up JIT profile a windowed launch keeps in the data directory.</summary>
    public const string JitProfileFileName = "startup.jitprofile";

    public static int Run(LaunchOptions options, TextWriter? output = null, TextWriter? error = null, Action<GameEngine>? install = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var clock = LaunchClock.ForLaunch();
        if (options.LintTracks) return LintTracksCommand.Run(output, error);

        // A bad script stops the launch before anything starts.
        var scripted = ScriptedRun.Load(options, error);
        if (scripted is null) return CommandLine.ExitUsage;

        // A replay touches no data directory: its store is the copy the file holds.
        if (options.ReplayPath is not null)
        {
            using var replayStop = StopSignal.ForProcess();
            return options.Headless
                ? ReplayLaunch.RunHeadless(options, output, error, replayStop)
                : ReplayLaunch.RunWindowed(options, error, scripted, replayStop);
        }

        string dataDir;
        DataDirectoryLock? dirLock;
        try
        {
            dataDir = DataDirectory.Resolve(options.DataDir);
            dirLock = DataDirectoryLock.TryAcquire(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"gridline: cannot use data directory {options.DataDir ?? "(default)"}: {ex.Message}");
            return CommandLine.ExitFailure;
        }

        if (dirLock is null)
        {
            error.WriteLine($"another copy of Gridline is using {dataDir}");
            return ExitBusy;
        }

        using (dirLock)
        {
            string? jitNote = options.Headless ? null : StartJitProfile(dataDir);
            // Taken before anything that must be saved exists, and held until it is saved: from
            // here a stop signal ends the frame loop rather than the process.
            using var stop = StopSignal.ForProcess();
            var log = new DebugLog();
            using var fileLog = OpenLogFile(dataDir, error);
            fileLog?.AttachTo(log);
            if (options.Headless) new TextLogSink(error).AttachTo(log);
            log.Info($"Gridline {CommandLine.Version} starting in {dataDir}");
            if (dirLock.Note is not null) log.Warning(dirLock.Note);
            if (jitNote is not null) log.Warning(jitNote);

            var store = OpenStore(dataDir, log);
            if (options.Name is not null) store.SetString(ProgressKeys.Name, options.Name);
            var engine = new GameEngine(new EngineOptions { Store = store, Seed = options.Seed, Log = log, Unseen = options.Headless, CollectAfterLoad = true });
            engine.Services.Set(new DataDirectory(dataDir));
            Device.Install(engine, new DeviceOptions { Offline = options.Offline, MemoryMb = options.MemoryMb });
            var settings = InstallSettings(engine, options);
            InstallOnlineServices(engine, options, dataDir, settings);
            GameRuntime.Install(engine);
            InstallReplays(engine, dataDir, log);
            RunHooks.Of(engine).Autopilot = options.Autopilot;
            install?.Invoke(engine);

            int code = CommandLine.ExitOk;
            var startup = options.PrintStartup ? new StartupFigures() : null;
            clock.Mark("engine ready");
            try
            {
                bool LoadScene()
                {
                    if (!LoadFirstScene(engine, options, error)) return false;
                    startup?.SceneBuilt();
                    clock.Mark("scene built");
                    return true;
                }

                // ---- run -------------------------------------------------------------------------
                if (options.Headless)
                {
                    if (!LoadScene()) return CommandLine.ExitUsage;
                    scripted.Attach(engine);
                    code = RunHeadless(options, engine, output, error, scripted, stop, startup);
                }
                else
                {
                    code = RunWindowed(options, engine, output, error, scripted, stop, startup, clock, settings, LoadScene);
                }

                if (code == CommandLine.ExitOk) code = scripted.Finish(engine, output, error);
                if (startup is not null) output.WriteLine(startup.Json());
            }
            catch (Exception ex)
            {
                log.Error($"Unhandled error: {ex}");
                error.WriteLine($"gridline: {ex.Message}");
                code = CommandLine.ExitFailure;
            }
            finally
            {
                Game.Replay.RaceRecorder.Of(engine)?.Stop();
                engine.Shutdown();

                // The runtime writes this launch's list as the process ends; a link put there since the start goes first.
                if (!options.Headless && RemoveJitProfileLink(dataDir) is string late) log.Warning(late);
                log.Info("Gridline stopped");
            }

            return code;
        }
    }

    /// <summary>Loads --scene, else the splash, else the first scene other than a track that has a builder, else an empty scene.</summary>
    internal static bool LoadFirstScene(GameEngine engine, LaunchOptions options, TextWriter error)
    {
        if (options.ProfileRace is not null) return ProfileRaceLaunch.Load(engine, options, error);
        var catalogue = engine.Scenes.Catalogue;
        if (options.Scene is int wanted)
        {
            if (!catalogue.Contains(wanted))
            {
                error.WriteLine($"gridline: scene {wanted.ToString(CultureInfo.InvariantCulture)} is not in the build list");
                return false;
            }

            DirectLaunch.Select(wanted, options.Laps);
            if (SceneRaceRun.Wanted(options)) SceneRaceRun.Install(engine, options);
            engine.Scenes.LoadNow(wanted);
            return true;
        }

        if (catalogue.Contains(GameScenes.Splash))
        {
            engine.Scenes.LoadNow(GameScenes.Splash);
            return true;
        }

        // Track scenes are reached from the menus, never as a first scene.
        foreach (var entry in catalogue.Entries)
        {
            if (TrackSceneTable.KindOf(entry.BuildIndex) is not null) continue;
            engine.Scenes.LoadNow(entry.BuildIndex);
            return true;
        }

        engine.Log.Warning("The build list has no splash and no other first scene (track scenes are reached from the menus); running an empty scene");
        return true;
    }

    internal static int RunHeadless(LaunchOptions options, GameEngine engine, TextWriter output, TextWriter error, ScriptedRun scripted, StopSignal stop, StartupFigures? startup = null)
    {
        var hooks = RunHooks.Of(engine);
        var race = SceneRaceRun.Of(engine);

        // The runtime's start and the scene's build ran code the race never runs again: its pages go back.
        DriverCode.ReleaseReadOnlyFiles();

        // From here a stop signal ends the run cleanly; tests that send one wait for this line.
        engine.Log.Info("Headless run started");
        bool untilFinish = options.UntilFinish || options.ProfileRace is not null;
        // A script's keys drive the bound actions here too, with the default bindings so a script means the same on every machine.
        var keys = scripted.Script is null ? null : new RaylibInput();
        keys?.SetBindings(Settings.GameSettings.DefaultBindings);
        var loop = new HeadlessLoop(engine, scripted.FrameLimit, untilFinish ? hooks.Finished : null, stop)
        {
            BeforeFrame = dt =>
            {
                race?.BeforeFrame(dt);
                scripted.BeforeFrame(dt);
                keys?.ApplyScriptedKeys(engine.Input);
            },
            StopWhen = scripted.ShouldStop,
            AfterFrame = AfterFrame(hooks, startup),
            FinishSafetyFrames = hooks.FinishWithinSeconds is double s ? HeadlessLoop.FramesFor(s) : HeadlessLoop.DefaultFinishSafetyFrames,
        };
        if (untilFinish && hooks.Finished is null) engine.Log.Warning("--until-finish: the game registered no finish signal");
        int frames = loop.Run();
        engine.Log.Info($"Headless run stopped after {frames.ToString(CultureInfo.InvariantCulture)} frames ({loop.StopReason})");
        // The UI dump is the whole output of a --dump-ui run, so it can be read line by line.
        if (!options.DumpUi) output.WriteLine($"ran {frames.ToString(CultureInfo.InvariantCulture)} frames");
        string? limit = loop.StopReason == HeadlessLoop.FinishSafetyLimit ? $"the game did not finish within {frames.ToString(CultureInfo.InvariantCulture)} frames" : null;
        return Report(hooks, output, error, loop.StopReason == HeadlessLoop.Finished ? null : loop.StopReason, limit);
    }

    /// <summary>Prints the game's summary, and fails a run that fell short of what it was asked (a race cut short).</summary>
    private static int Report(RunHooks hooks, TextWriter output, TextWriter error, string? stopReason, string? limit)
    {
        var summary = hooks.Summary?.Invoke();
        if (!string.IsNullOrEmpty(summary)) output.WriteLine(summary);

        // A run cut short must not pass for a finished one.
        var shortfall = hooks.Shortfall?.Invoke() ?? limit;
        if (shortfall is null) return CommandLine.ExitOk;
        // A race that calls itself off says so itself; otherwise the loop's reason is the news.
        string stopped = stopReason is null ? "" : $" (run stopped: {stopReason})";
        error.WriteLine($"gridline: {shortfall}{stopped}");
        return CommandLine.ExitFailure;
    }

    private static Action? AfterFrame(RunHooks hooks, StartupFigures? startup)
    {
        Action? after = startup is null ? null : startup.AfterFrame;
        return after + hooks.AfterFrame;
    }

    /// <param name="loadScene">
    /// Builds the first scene; false when it cannot be (the run then ends with a usage error). With
    /// the settings given, it runs on a worker while the window opens here, and the engine is not
    /// touched on this thread until it is done.
    /// </param>
    // Kept apart so a headless run never compiles a call into the window host, and so never
    // loads the native library behind it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    internal static int RunWindowed(LaunchOptions options, GameEngine engine, TextWriter output, TextWriter error, ScriptedRun scripted, StopSignal stop, StartupFigures? startup, LaunchClock? clock, Settings.GameSettings? settings, Func<bool> loadScene)
    {
        // A profiling race runs as fast as the window can draw, so its frame times are the frames' own, and stops at its
        // finish. Each frame is a fixed step, as headless: the same race, frame for frame, however fast the drawing.
        bool profiling = options.ProfileRace is not null;
        // What opening the window needs; the rest reads what the scene's build set up.
        var windowOptions = new WindowHostOptions
        {
            Fullscreen = options.Fullscreen,
            DataDir = options.DataDir,
            TargetFps = profiling ? 0 : new WindowHostOptions().TargetFps,
            Size = profiling ? (1280, 720) : null,
            Console = error,
            Launch = clock,
            Settings = settings,
        };
        var opened = OpenWhileBuilding(windowOptions, settings, loadScene);
        if (!opened.Built) return CommandLine.ExitUsage;

        scripted.Attach(engine);
        var hooks = RunHooks.Of(engine);
        var hostOptions = windowOptions with
        {
            Frames = scripted.FrameLimit,
            BeforeFrame = scripted.Runner is null ? null : scripted.BeforeFrame,
            StopWhen = profiling ? () => scripted.ShouldStop() || hooks.Finished?.Invoke() == true : scripted.ShouldStop,
            AfterFrame = AfterFrame(hooks, startup),
            // A script plays at the same fixed step too, so it drives the same race in a window as headless.
            FixedStep = (profiling || scripted.Runner is not null) && !options.RealTime ? HeadlessLoop.Step : null,
            Stop = stop,
        };
        if (!profiling) hooks.WatchReplay = path => ReplayLaunch.OpenViewer(path, options, engine.Log);
        using var host = new WindowHost(engine, hostOptions, opened.Window);
        startup?.WindowOpen();
        // Everything the launch ran once (the runtime's start, the scene's build) is done, and no
        // other thread builds anything now: the code pages only that needed go back to the system.
        DriverCode.ReleaseReadOnlyFiles();
        if (profiling && engine.Services.Find<RaceMeter>() is { } meter) meter.Bare = host.PresentBare;
        if (scripted.Runner is not null) scripted.Runner.Screenshot = host.Capture;
        engine.Log.Info("Window run started");
        int code = host.Run();
        engine.Log.Info($"Window run stopped after {host.FramesRun.ToString(CultureInfo.InvariantCulture)} frames ({host.StopReason})");
        if (!profiling || code != CommandLine.ExitOk) return code;
        return Report(hooks, output, error, host.StopReason == "script" ? null : host.StopReason, null);
    }

    /// <summary>
    /// Opens the window on this thread while <paramref name="loadScene"/> builds the first scene on
    /// a worker, and waits for both. When the scene could not be built the window, if it opened,
    /// is closed again; a failure of either is thrown once the build is done, the build's first,
    /// so a launch fails for the same reason it did when the scene was built before the window.
    /// Without <paramref name="settings"/> (the host then reads them through the engine's log),
    /// the scene is built first and the host opens the window itself.
    /// </summary>
    private static (bool Built, OpenedWindow? Window) OpenWhileBuilding(WindowHostOptions hostOptions, Settings.GameSettings? settings, Func<bool> loadScene)
    {
        if (settings is null) return (loadScene(), null);

        var building = Task.Factory.StartNew(loadScene, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        OpenedWindow? window = null;
        ExceptionDispatchInfo? notOpened = null;
        try
        {
            window = OpenedWindow.Open(hostOptions, settings);
        }
        catch (Exception ex)
        {
            // Held until the build is done: the engine must not be left to a worker still building.
            notOpened = ExceptionDispatchInfo.Capture(ex);
        }

        bool built;
        try
        {
            built = building.GetAwaiter().GetResult();
        }
        catch
        {
            window?.Dispose();
            throw;
        }

        if (!built) window?.Dispose();
        else notOpened?.Throw();
        return (built, built ? window : null);
    }

    /// <summary>
    /// Reads the settings file once for the whole run and puts its options on the engine. A
    /// change the options screen commits is written to the file at once, in a window or headless.
    /// </summary>
    private static Settings.GameSettings InstallSettings(GameEngine engine, LaunchOptions options)
    {
        var path = Path.Combine(Settings.GameSettings.FolderFor(options.DataDir), Settings.GameSettings.FileName);
        var settings = Settings.GameSettings.Load(path, engine.Log);
        engine.Services.Set(settings.Options);
        settings.ApplyAudio();
        settings.Options.Committed += _ =>
        {
            settings.ApplyAudio();
            SaveSettings(settings, path, engine.Log);
        };
        return settings;
    }

    internal static void SaveSettings(Settings.GameSettings settings, string path, DebugLog log)
    {
        try
        {
            settings.SaveIfChanged(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not save settings to {path}: {ex.Message}");
        }
    }

    /// <summary>
    /// The local advert, game-services and analytics stand-ins. Analytics stay off with
    /// --no-analytics or when the settings say so; the settings also set how often adverts fill.
    /// </summary>
    private static void InstallOnlineServices(GameEngine engine, LaunchOptions options, string dataDir, Settings.GameSettings settings)
    {
        bool analytics = !options.NoAnalytics && settings.Analytics;
        OnlineServices.Install(engine, new OnlineServicesOptions
        {
            DataDir = dataDir,
            Analytics = analytics,
            Ads = new AdsSdkOptions { FillRate = settings.AdFillRate, LoadDelaySeconds = settings.AdLoadSeconds },
            VideoAds = new VideoAdsSdkOptions { FillRate = settings.VideoAdFillRate, LoadDelaySeconds = Math.Max(settings.AdLoadSeconds, 0.5) * 2 },
        });
        if (!analytics) engine.Log.Info("Analytics are off for this run");
        engine.Services.Set(new Game.Replay.GhostOptions { Enabled = settings.Ghost });
    }

    /// <summary>
    /// Compiles, on the spare cores, the methods the last launch needed at start-up, ahead of the
    /// frame loop needing them, and records this launch's list for the next. The list is a small
    /// file beside the progress; the lock keeps it to one writer. Headless runs (tests, benchmarks)
    /// neither use nor write one.
    /// </summary>
    /// <remarks>
    /// The runtime writes the list itself and would follow a link put under its name, so a link
    /// found there is removed first; the line to log about it is returned.
    /// </remarks>
    private static string? StartJitProfile(string dataDir)
    {
        string? note = RemoveJitProfileLink(dataDir);
        if (NoFollowFile.IsLink(Path.Combine(dataDir, JitProfileFileName))) return note;
        System.Runtime.ProfileOptimization.SetProfileRoot(dataDir);
        System.Runtime.ProfileOptimization.StartProfile(JitProfileFileName);
        return note;
    }

    private static string? RemoveJitProfileLink(string dataDir)
    {
        var path = Path.Combine(dataDir, JitProfileFileName);
        try
        {
            return NoFollowFile.RemoveLink(path) ? $"{path} was a symbolic link; removed the link" : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{path} is a symbolic link that cannot be removed ({ex.Message}); no start-up profile this run";
        }
    }

    /// <summary>Every race the player drives is written under replays/ beside the store.</summary>
    private static void InstallReplays(GameEngine engine, string dataDir, DebugLog log)
    {
        if (Game.Replay.RaceRecorder.Of(engine) is not { } recorder) return;
        var library = Game.Replay.ReplayLibrary.In(dataDir, log);
        engine.Services.Set(library);
        library.Attach(recorder);
        Game.Replay.RaceGhosts.Install(engine);
        Game.Replay.ReplaysPanel.Install(engine);
    }

    private static ProgressStore OpenStore(string dataDir, DebugLog log) =>
        new(new ProgressFile(Path.Combine(dataDir, ProgressFile.FileName)), log);

    private static FileLogSink? OpenLogFile(string dataDir, TextWriter error)
    {
        try
        {
            return new FileLogSink(Path.Combine(dataDir, LogFileName));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The game runs without a log file rather than not at all.
            error.WriteLine($"gridline: cannot open the log file in {dataDir}: {ex.Message}");
            return null;
        }
    }
}
