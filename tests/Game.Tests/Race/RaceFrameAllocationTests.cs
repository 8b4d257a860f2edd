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
/// eliminations), raced by computers with the HUD's lap times, standings and clock running.
/// </summary>
public sealed class RaceFrameAllocationTests(ITestOutputHelper output) : IDisposable
{
    private const double Frame = 1 / 60.0;
    private readonly GameEngine engine = PlayerHands.AutopilotEngine(7, "Ada");

    public void Dispose() => GameState.Reset();

    [Theory]
    [InlineData(GameScenes.FirstCareerTrack)]
    [InlineData(GameScenes.FirstChampionship)]
    public void Mid_race_frames_of_a_track_scene_allocate_nothing_of_the_games_own(int buildIndex)
    {
        DirectLaunch.Select(buildIndex, laps: null);
        var scene = engine.Scenes.LoadFixture(GameScenes.NameOf(buildIndex)!, s => new TrackScenes().Build(s), buildIndex);

        // Under way: whatever start the scene has is over once the player's car is at speed.
        var player = scene.FindWithTag(Tags.Player)!.GetBehaviour<VehicleController>()!;
        for (int guard = 0; guard < 60 * 30 && player.speed < 60f; guard++) engine.RunFrame(Frame);
        Assert.True(player.speed >= 60f);
        engine.RunFrames(120, Frame);

        var physics = scene.FindSystem<PhysicsWorld>()!;
        var current = scene.FindByPath("Hud/RaceFinishedOff/LapTimes/currentTime")!.GetBehaviour<Text>()!;
        var rows = Enumerable.Range(0, 5).Select(i => scene.FindByPath($"Hud/RaceFinishedOff/Standings/PositionName{i}")!.GetBehaviour<Text>()!).ToArray();
        string Standings() => string.Join("|", rows.Select(r => new string(r.Chars)));
        string timeBefore = current.text;
        var orders = new HashSet<string>(StringComparer.Ordinal) { Standings() };

        // Ten seconds of racing, a frame at a time, so a failure says which frames allocated.
        const int Frames = 600;
        var allocating = new List<(int Frame, long Bytes)>();
        long library = 0;
        for (int i = 0; i < Frames; i++)
        {
            long libraryBefore = physics.LibraryAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.RunFrame(Frame);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            long inLibrary = physics.LibraryAllocatedBytes - libraryBefore;
            library += inLibrary;
            if (bytes - inLibrary != 0) allocating.Add((i, bytes - inLibrary));
            orders.Add(Standings()); // read after the frame's count, as a player's eye would

        }

        output.WriteLine($"physics library: {library} B in {Frames} frames");
        Assert.False(GamePlay.RaceFinished);
        Assert.NotEqual(timeBefore, current.text);
        Assert.True(orders.Count > 1, "no overtake in the window, so the standings rows were not rewritten");
        Assert.Empty(allocating);
    }
}
