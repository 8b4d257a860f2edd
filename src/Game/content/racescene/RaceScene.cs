using Gridline.Game.Race;
using Gridline.Platform.Engine;
using Gridline.Platform.Racing;

namespace Gridline.Game.Content;

/// <summary>Everything a track scene holds, part by part, for the race behaviours to be wired to.</summary>
public sealed record RaceScene(
    TrackSceneEntry Entry,
    BuiltTrack Track,
    RaceGrid Grid,
    RaceStandings Standings,
    RaceCameras Cameras,
    RaceHud Hud,
    PausePanel Pause,
    ResultScreen Result,
    RaceNotices Notices,
    RaceMinimap Minimap)
{
    /// <summary>
    /// Builds the track scene of <paramref name="entry"/>: its layout with a <typeparamref name="TFinish"/>
    /// finish line and the entry's lap total, the grid, the tracker, cameras and the race screens.
    /// </summary>
    public static RaceScene Build<TFinish>(Scene scene, TrackSceneEntry entry, string? layoutFolder = null)
        where TFinish : RaceFinishLine, new()
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(entry);
        var track = TrackBuilder.Build<TFinish>(scene, TrackLibrary.Load(entry.Layout, layoutFolder), entry.Laps.Resolve());
        var grid = RaceGridBuilder.Build(scene, track, CarTemplates.Of(scene.Engine));
        return Build(scene, entry, track, grid);
    }

    /// <summary>
    /// The rest of a track scene once its track and grid stand: the tracker, cameras and the race
    /// screens. The game's scenes come here from the builder above; a test may bring a short track
    /// or a grid of its own.
    /// </summary>
    public static RaceScene Build(Scene scene, TrackSceneEntry entry, BuiltTrack track, RaceGrid grid)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(track);
        ArgumentNullException.ThrowIfNull(grid);
        var standings = RaceStandingsBuilder.Build(scene, track);
        var cameras = RaceCamerasBuilder.Build(scene, track, grid.PlayerSlot);
        var hud = RaceHudBuilder.Build(scene);
        hud.Laptext.text = "0/" + track.LapTotal.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var pause = PausePanelBuilder.Build(scene);
        var result = ResultScreenBuilder.Build(scene);
        var notices = RaceNoticesBuilder.Build(scene);
        var minimap = RaceMinimapBuilder.Build(scene, track, hud);
        var readout = hud.speedT.Owner.AddBehaviour<SpeedReadout>();
        readout.display = hud.speedT;
        readout.unit = hud.speedT.Owner.Parent?.Find("SpeedUnit")?.GetBehaviour<Platform.Ui.Text>();
        // The number stays hidden until the cars go; its caption reads the player's units from the start.
        if (readout.unit is not null) readout.unit.text = PlayerOptions.For(scene.Engine).UnitsLabel;
        return new RaceScene(entry, track, grid, standings, cameras, hud, pause, result, notices, minimap);
    }
}

/// <summary>
/// Fills every track index of the build list from <see cref="TrackSceneTable.Shipped"/>: each
/// builds the race scene of its entry. The race's behaviours are added on top of these parts.
/// </summary>
public sealed class TrackScenes : ISceneBuilder
{
    private readonly TrackSceneTable table;

    public TrackScenes()
        : this(TrackSceneTable.Shipped)
    {
    }

    public TrackScenes(TrackSceneTable table)
    {
        this.table = table ?? throw new ArgumentNullException(nameof(table));
        var indices = new List<int>(table.Entries.Count);
        foreach (var e in table.Entries) indices.Add(e.Index);
        BuildIndices = indices;
    }

    public IReadOnlyList<int> BuildIndices { get; }

    public void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var entry = table.At(scene.BuildIndex) ?? throw new InvalidOperationException(
            $"No track scene entry for build index {scene.BuildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        Attach(scene, RaceScene.Build<LapFinishLine>(scene, entry));
    }

    /// <summary>
    /// Puts the race on built parts: the lap and standings rules, the race controller with its
    /// buttons, the track's dressing and the rules of the entry's mode.
    /// </summary>
    public static RaceController Attach(Scene scene, RaceScene parts)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(parts);
        var counter = RaceRules.Attach(scene, parts);
        var controller = RaceControllerWiring.Wire(scene, parts);
        var race = controller.GamePlay;
        TrackDressingBuilder.Build(scene, parts, controller);

        // The lap counter ends the race when a counting-down clock runs out.
        counter.raceClockSeconds = () => race.timer;
        MenuModeRules.Attach(scene, parts, counter, controller);
        return controller;
    }
}
