/*
 * Checks that RaceMeter tells steady allocation from single large blocks, and that its figures
 * join the race summary as JSON. Race runs a scene whose Allocator allocates known amounts for 600
 * headless frames, with the meter called after each, and the theory compares the result with sizes
 * worked out by hand. The other test meters an empty scene and reads the merged JSON back.
 */
using Gridline.Desktop.Host;
using Gridline.Platform.Engine;

namespace Gridline.Desktop.Tests;

public sealed class RaceMeterTests
{
    /// <summary>Allocates a fixed number of bytes on every frame, and a large block on one frame.</summary>
    private sealed class Allocator : Behaviour
    {
        public int perFrame;
        public int onceAtFrame;
        public int onceBytes;
        /// <summary>
        /// Storing the array in a field lets it escape, so the allocation cannot be optimised away.
        /// </summary>
        public object? kept;

        protected override void Update()
        {
            // Zero has to skip the line altogether, since even an empty new array takes heap
            // space.
            if (perFrame > 0) kept = new byte[perFrame];
            if (Clock.Frame == onceAtFrame) kept = new byte[onceBytes];
        }
    }

    [Theory]
    [InlineData(0, 0)] // nothing allocates: nothing steady, no one-off
    [InlineData(0, 50_000)] // a one-off alone leaves the steady frames clean
    [InlineData(40, 0)] // a small array on every frame shows as steady bytes
    [InlineData(40, 50_000)] // and still does beside a large one-off
    public void Steady_and_one_off_allocations_are_told_apart(int perFrame, int onceBytes)
    {
        // A byte array of 40 is 64 bytes on a 64-bit runtime (header, length, padding).
        double expected = perFrame == 0 ? 0 : 24 + perFrame;

        var meter = Race(perFrame, onceBytes);

        Assert.Equal(600 - RaceMeter.WarmUpFrames, meter.Frames);
        Assert.InRange(meter.SteadyBytesPerFrame, expected, expected + 1);
        Assert.Equal(onceBytes > 0 ? 1 : 0, meter.OneOffFrames);
        // The 200 spare bytes leave room for the array's header and the frame's small allocation;
        // without a one-off the range closes to exactly 0.
        Assert.InRange(meter.OneOffBytes, onceBytes, onceBytes > 0 ? onceBytes + 200 : 0);
    }

    private static RaceMeter Race(int perFrame, int onceBytes)
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        engine.Scenes.LoadFixture("alloc", s => s.CreateObject("Allocator").AddBehaviour<Allocator>());
        // The amounts are set after the load and before the first frame. Frame 300 lies past the
        // warm-up and well before the end; -1 is a frame that never comes.
        var allocator = engine.ActiveScene.FindObjectOfType<Allocator>()!;
        (allocator.perFrame, allocator.onceAtFrame, allocator.onceBytes) = (perFrame, onceBytes > 0 ? 300 : -1, onceBytes);
        var meter = new RaceMeter(engine);
        new HeadlessLoop(engine, 600) { AfterFrame = meter.AfterFrame }.Run();
        return meter;
    }

    [Fact]
    public void The_figures_end_the_race_summary_as_json_with_the_peak_memory_and_the_first_frame()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        engine.Scenes.LoadFixture("empty", _ => { });
        var meter = new RaceMeter(engine);
        new HeadlessLoop(engine, 100) { AfterFrame = meter.AfterFrame }.Run();

        using var doc = System.Text.Json.JsonDocument.Parse(ProfileRaceLaunch.WithFigures("{\"layout\": \"x\"}", meter.Json()));
        var root = doc.RootElement;
        Assert.Equal("x", root.GetProperty("layout").GetString());
        // 100 frames less 60 of warm-up.
        Assert.Equal(40, root.GetProperty("frames").GetInt32());
        Assert.True(root.GetProperty("frameMsMedian").GetDouble() <= root.GetProperty("frameMsP95").GetDouble());
        Assert.True(root.GetProperty("frameMsP95").GetDouble() <= root.GetProperty("frameMsMax").GetDouble());
        Assert.True(root.GetProperty("firstFrameSeconds").GetDouble() > 0);
        // The memory and page fault figures are checked on Linux alone.
        if (OperatingSystem.IsLinux()) Assert.True(root.GetProperty("peakRssMb").GetDouble() > 10);
        if (OperatingSystem.IsLinux()) Assert.True(root.GetProperty("pageFaultsPerFrame").GetDouble() >= 0);
        Assert.False(root.TryGetProperty("raceOverBare", out _), "a headless race has no bare frames to compare with");
    }
}
