using System.Globalization;
using Gridline.Game.Content;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Vehicles;

namespace Gridline.Desktop.Race;

/// <summary>
/// A headless run of a track scene of the build list (<c>--scene INDEX</c>). With
/// <c>--autopilot</c> it answers the first-time controls panel as a player would; with
/// <c>--until-finish</c> it ends the run once the player's race is over by its own rules and the
/// race's own steps after it are done (the best place, the failed-race count, the end advert),
/// and prints the race's <see cref="RaceReport"/> as the last line. A finished race also waits
/// for the rest of the field, up to <see cref="AfterFinishSeconds"/>; a knockout, a busted chase
/// or a time-out stops there, with the rivals' rows as far as they are filled.
/// </summary>
public sealed class SceneRaceRun
{
    /// <summary>How long the rest of the field may take to finish after the player, seconds of race time.</summary>
    public const double AfterFinishSeconds = 180;

    // Slow cars need about 70 s a kilometre at worst; anything past that is a stuck race.
    private const double StuckSecondsPerKm = 70;
    private const double SpareSeconds = 60;
    private const double UnknownTrackSeconds = 600;

    private readonly GameEngine engine;
    private readonly bool autopilot;
    private readonly int coinsBefore;
    private Scene? scene;
    private FinishTable? table;
    private GamePlay? controller;
    private ControlsPanelConfirm? confirm;
    private LapCounter? lapCounter;
    private Game.Track.PoliceChase? police;
    private bool left;
    private long boundAtFrame;
    private double? endedAt;
    private double? raceSecondsAtEnd;

    private SceneRaceRun(GameEngine engine, bool autopilot)
    {
        this.engine = engine;
        this.autopilot = autopilot;
        coinsBefore = engine.Store.GetInt(ProgressKeys.Coins);
    }

    /// <summary>The run of <paramref name="engine"/>, if it races a track scene headless.</summary>
    public static SceneRaceRun? Of(GameEngine engine) => engine.Services.Find<SceneRaceRun>();

    /// <summary>True for a headless launch straight into a track scene, which this run drives.</summary>
    public static bool Wanted(LaunchOptions options) =>
        options.Headless && options.ProfileRace is null && options.Scene is int s && TrackSceneTable.KindOf(s) is not null;

    /// <summary>
    /// Sets the run up on <paramref name="engine"/>; call it before the track scene loads, so the
    /// coins before the race are the store's and the scene is bound as soon as it is built.
    /// </summary>
    public static SceneRaceRun Install(GameEngine engine, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        var run = new SceneRaceRun(engine, options.Autopilot);
        engine.Services.Set(run);
        engine.SceneLoaded += run.Bind;
        if (options.UntilFinish)
        {
            var hooks = RunHooks.Of(engine);
            hooks.Finished = run.Done;
            hooks.Summary = () => run.Report().ToJson();
            hooks.Shortfall = run.Shortfall;
        }

        return run;
    }

    /// <summary>The player's race has ended (the race controller's <see cref="GamePlay.RaceFinished"/>).</summary>
    public bool RaceEnded => endedAt is not null;

    /// <summary>The bound scene's finish table, once the scene is built.</summary>
    public FinishTable? Table => table;

    /// <summary>Before every frame: watches for the end of the player's race and answers the controls panel.</summary>
    public void BeforeFrame(double dt)
    {
        _ = dt;
        Observe();
        confirm?.BeforeFrame();
    }

    /// <summary>
    /// The run is over: the player's race ended and its after-finish steps are done, and after a
    /// finish every racer is in the table or the field had its time; or the player left the race.
    /// </summary>
    public bool Done()
    {
        Observe();
        if (left) return true;
        if (endedAt is not double ended || controller is { AfterFinishDone: false }) return false;
        if (Outcome() != Outcomes.Finished) return true;
        return (table?.IsFilled ?? false) || engine.Clock.Time - ended >= AfterFinishSeconds;
    }

    /// <summary>How the player's race ended (<see cref="Outcomes"/>), or null while it runs.</summary>
    public string? Outcome()
    {
        if (endedAt is null) return left ? Outcomes.Left : null;

        // The police car (and its chase) comes with the release of the cars, not with the scene.
        police ??= scene?.FindObjectOfType<Game.Track.PoliceChase>(includeHidden: true);
        return lapCounter?.EndedBy switch
        {
            RaceEnd.TimeUp => Outcomes.TimeUp,
            RaceEnd.Stopped => police is { Busted: true } ? Outcomes.Busted : Outcomes.KnockedOut,
            _ => Outcomes.Finished,
        };
    }

    public RaceReport Report()
    {
        Observe();
        var s = scene ?? engine.ActiveScene;
        return RaceReport.Read(s, table ?? FinishTable.Of(s), RaceEnded, raceSecondsAtEnd ?? controller?.timer, coinsBefore, Outcome());
    }

    /// <summary>
    /// What the race fell short of, or null when the player's race ended by its own rules (a
    /// finish, a knockout, the police, the clock), whatever rows of the rivals are still open.
    /// </summary>
    public string? Shortfall()
    {
        var s = scene ?? engine.ActiveScene;
        string where = string.Create(CultureInfo.InvariantCulture, $"scene {s.BuildIndex} ({s.Name})");
        if (endedAt is not null) return null;
        if (left) return $"the player left the race in {where} before it ended";
        string why = controller is null ? " (the scene has no race controller)" : "";
        return $"the player's race in {where} did not end{why}";
    }

    private void Bind(Scene loaded)
    {
        // The report is of the race this run started in; a later load (back to the menu) does not replace it.
        if (scene is not null) return;
        scene = loaded;
        boundAtFrame = engine.Clock.Frame;
        table = FinishTable.Of(loaded);
        controller = loaded.FindObjectOfType<GamePlay>(includeHidden: true);
        lapCounter = loaded.FindObjectOfType<LapCounter>(includeHidden: true);
        if (autopilot) confirm = ControlsPanelConfirm.For(loaded);
        if (controller is null) engine.Log.Warning($"Scene {loaded.Name} has no race controller; its race cannot end");

        var path = loaded.FindObjectOfType<WaypointPath>(includeHidden: true);
        double racing = path is null
            ? UnknownTrackSeconds
            : SpareSeconds + (RaceReport.LapsOf(loaded) * path.Length / 1000.0 * StuckSecondsPerKm);
        RunHooks.Of(engine).FinishWithinSeconds = GamePlay.RaceRunsAt + racing + AfterFinishSeconds + SpareSeconds;
    }

    private void Observe()
    {
        // The flag is process-wide: until the scene's race controller has started (and cleared it)
        // it may still hold an earlier race's end.
        if (endedAt is not null || scene is null || left) return;
        if (engine.ActiveScene != scene && engine.Clock.Frame > boundAtFrame)
        {
            left = true;
            engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"The player left the race at {engine.Clock.Time:0.00} s"));
            return;
        }

        if (engine.Clock.Frame <= boundAtFrame || !GamePlay.RaceFinished) return;
        endedAt = engine.Clock.Time;
        raceSecondsAtEnd = controller?.timer;
        engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"The player's race ended at {engine.Clock.Time:0.00} s"));
    }
}
