using Gridline.Game.Content;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Replay;

/// <summary>
/// Beside the result screen's panel: WATCH REPLAY once the race's replay is saved (the host shows
/// it), and RACE AGAINST THIS GHOST when the player's best lap beat the ghost they raced (the
/// race starts again, with this race's lap as the ghost).
/// </summary>
public sealed class ResultReplayButtons : Behaviour
{
    public const string WatchName = "WatchReplay";
    public const string GhostName = "RaceAgainstGhost";

    public Button? watch;
    public Button? ghost;
    public GhostCar? raced;

    private string? file;
    private bool shown;

    protected override void Update()
    {
        if (shown || !Race.GamePlay.RaceFinished) return;
        var library = ReplayLibrary.Of(Engine);
        var recorder = RaceRecorder.Of(Engine);
        if (library?.LastSaved is not { } path || recorder?.Last is not { } last || last.Summary.Track != Scene.Name) return;
        shown = true;
        file = path;
        if (watch is not null) watch.Owner.SetActive(RunHooks.Of(Engine).WatchReplay is not null);
        if (ghost is not null && raced?.lap is { } lap && last.Summary.BestLap > 0 && last.Summary.BestLap < lap.LapSeconds) ghost.Owner.SetActive(true);
    }

    public void WatchReplay()
    {
        if (file is not null) RunHooks.Of(Engine).WatchReplay?.Invoke(file);
    }

    public void RaceAgainstGhost() => Engine.Scenes.Load(Scene.BuildIndex);

    /// <summary>Adds the two buttons to the scene's result screen, hidden until they apply; nothing when there is none.</summary>
    public static ResultReplayButtons? Add(Scene scene, GhostCar? raced)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var screen = scene.FindByName("ResultPanel")?.Transform.Parent?.Owner;
        if (screen is null) return null;
        var buttons = scene.CreateObject("ResultReplayButtons").AddBehaviour<ResultReplayButtons>();
        buttons.watch = Button(screen, WatchName, "WATCH REPLAY", Centre, 490, 244, 260, 64);
        buttons.ghost = Button(screen, GhostName, "RACE AGAINST THIS GHOST", Centre, 490, 164, 260, 64, UiStyle.Secondary);
        buttons.watch.onClick.AddListener(buttons.WatchReplay);
        buttons.ghost.onClick.AddListener(buttons.RaceAgainstGhost);
        buttons.watch.Owner.SetActive(false);
        buttons.ghost.Owner.SetActive(false);
        buttons.raced = raced;
        return buttons;
    }
}
