/*
 * Drives HeadlessLoop over an engine with an empty scene and checks the two things a run reports:
 * how many frames it ran and why it stopped.
 */
using Gridline.Desktop.Host;
using Gridline.Platform.Engine;

namespace Gridline.Desktop.Tests;

public class HeadlessLoopTests
{
    private static GameEngine NewEngine()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        engine.Scenes.LoadFixture("empty", _ => { });
        return engine;
    }

    [Fact]
    public void The_loop_stops_at_the_frame_limit_with_fixed_steps()
    {
        // 120 fixed steps of 1/60 s add up to 2.0 s on the unscaled clock.
        var engine = NewEngine();
        var loop = new HeadlessLoop(engine, 120);
        Assert.Equal(120, loop.Run());
        Assert.Equal(2.0, engine.Clock.UnscaledTime, 3);
        Assert.Equal("frame limit", loop.StopReason);
    }

    [Fact]
    public void The_loop_stops_when_the_game_says_it_is_finished_asks_to_quit_or_never_finishes()
    {
        var engine = NewEngine();
        var finishing = new HeadlessLoop(engine, 1000, () => engine.Clock.Frame >= 30);
        Assert.Equal(30, finishing.Run());
        Assert.Equal("finished", finishing.StopReason);

        var other = NewEngine();
        var quitting = new HeadlessLoop(other, null, () => false);
        // The quit is requested before Run, so the loop must notice it without running a frame.
        other.Quit();
        Assert.Equal(0, quitting.Run());
        Assert.Equal("quit", quitting.StopReason);

        // With no frame limit and a finish check that stays false, FinishSafetyFrames is what ends
        // this run.
        var waiting = new HeadlessLoop(NewEngine(), null, () => false) { FinishSafetyFrames = 90 };
        Assert.Equal(90, waiting.Run());
        Assert.Equal(HeadlessLoop.FinishSafetyLimit, waiting.StopReason);

        var stop = new StopSignal();
        // As with the quit, a stop requested beforehand gives zero frames.
        stop.Request();
        Assert.Equal(0, new HeadlessLoop(NewEngine(), null, null, stop).Run());
    }
}
