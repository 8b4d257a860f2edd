using Gridline.Game.Content;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;
using Xunit.Abstractions;

namespace Gridline.Game.Tests.Race;

/// <summary>
/// Track scenes as the build list makes them (a career race and a championship with its
/// eliminations), raced by computers with the HUD's lap times, standings and clock running,
/// from just after the start to past the player's first lap: the HUD's first changes (the
/// speed gaining digits, the clock's first second, the lap count) and the first line crossings
/// all fall in that stretch.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class RaceFrameAllocationTests(ITestOutputHelper output)
{
    private const double Frame = 1 / 60.0;
    private readonly GameEngine engine = PlayerHands.AutopilotEngine(7, "Ada");

    [Theory]
    [InlineData(GameScenes.FirstCareerTrack)]
    [InlineData(GameScenes.FirstChampionship)]
    public void Mid_race_frames_of_a_track_scene_allocate_nothing_of_the_games_own(int buildIndex)
    {
        // Two laps, so that the player's first lap ends mid-race (a championship keeps its own).
        DirectLaunch.Select(buildIndex, laps: 2);
        // Recording, as every race of the game is: the input tape's chunks are allocated before the race.
        var recorder = Gridline.Game.Replay.RaceRecorder.Install(engine);
        var scene = engine.Scenes.LoadFixture(GameScenes.NameOf(buildIndex)!, s => new TrackScenes().Build(s), buildIndex);

        // The frame the race starts shows the HUD and lays it out for the first time: that is the start's.
        while (GamePlay.countStart < GamePlay.RaceRunsAt + 0.1f) engine.RunFrame(Frame);

        var physics = scene.FindSystem<PhysicsWorld>()!;
        var current = scene.FindByPath("Hud/RaceFinishedOff/LapTimes/currentTime")!.GetBehaviour<Text>()!;
        var rows = Enumerable.Range(0, 5).Select(i => scene.FindByPath($"Hud/RaceFinishedOff/Standings/PositionName{i}")!.GetBehaviour<Text>()!).ToArray();
        string Standings() => string.Join("|", rows.Select(r => new string(r.Chars)));
        string timeBefore = current.text;
        var orders = new HashSet<string>(StringComparer.Ordinal) { Standings() };

        // A frame at a time, so a failure says which frames allocated; two seconds past the lap.
        const int Past = 120;
        var allocating = new List<(int Frame, long Bytes)>();
        long library = 0;
        int frames = 0;
        for (int past = 0; past < Past && frames < 60 * 300; frames++)
        {
            if (LapFinishLine.lapscounter >= 1) past++;
            long libraryBefore = physics.LibraryAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.RunFrame(Frame);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            long inLibrary = physics.LibraryAllocatedBytes - libraryBefore;
            library += inLibrary;
            if (bytes - inLibrary != 0) allocating.Add((frames, bytes - inLibrary));
            orders.Add(Standings()); // read after the frame's count, as a player's eye would
        }

        output.WriteLine($"physics library: {library} B in {frames} frames");
        Assert.Equal(1, LapFinishLine.lapscounter);
        Assert.False(GamePlay.RaceFinished);
        Assert.NotEqual(timeBefore, current.text);
        Assert.True(orders.Count > 1, "no overtake in the window, so the standings rows were not rewritten");
        Assert.Empty(allocating);
        Assert.True(recorder.Recording && recorder.Frames > 0, "the race was not recorded");
    }

    // Behind the result screen the race runs on (the rivals finish, the camera changes) and the
    // screen shows the reward, the balance and the player's row: none of it allocates per frame.
    [Fact]
    public void Frames_behind_the_result_screen_allocate_nothing_of_the_games_own()
    {
        DirectLaunch.Select(2, laps: 1);
        engine.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
        var scene = engine.Scenes.LoadFixture(GameScenes.NameOf(2)!, s => new TrackScenes().Build(s), 2);
        while (GamePlay.countStart < GamePlay.RaceRunsAt + 0.1f) engine.RunFrame(Frame);
        var race = scene.FindObjectOfType<GamePlay>()!;
        for (int i = 0; i < race.RaceFinishedNameGet.Length; i++) race.RaceFinishedNameGet[i].text = i == 3 ? ShownName.Placeholder : "rival" + i;
        GamePlay.RaceFinished = true;
        for (int i = 0; i < 60 * 6; i++) engine.RunFrame(Frame);

        var physics = scene.FindSystem<PhysicsWorld>()!;
        var allocating = new List<(int Frame, long Bytes)>();
        for (int frame = 0; frame < 120; frame++)
        {
            long libraryBefore = physics.LibraryAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.RunFrame(Frame);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (physics.LibraryAllocatedBytes - libraryBefore);
            if (bytes != 0) allocating.Add((frame, bytes));
        }

        Assert.True(scene.FindByName("Earned")!.ActiveInHierarchy);
        Assert.Empty(allocating);
    }
}
