/*
 * Setup builds three engines once, and each benchmark then times a single RunFrame on its own
 * engine. The engines are kept between calls, so each measured frame carries on from the state the
 * previous one left, and the cost of building a scene stays outside the figures.
 */
using BenchmarkDotNet.Attributes;
using Gridline.Platform.Engine;

namespace Gridline.Bench;

/// <summary>Cost of one engine frame; steady-state frames must allocate nothing.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private GameEngine behaviours = null!;
    private GameEngine timers = null!;
    private GameEngine ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        behaviours = BenchScenes.Behaviours(1000);
        timers = BenchScenes.Timers(100, 100);
        ui = UiBenchScenes.Ui(200);
    }

    [Benchmark(Description = "frame, 1000 behaviours")]
    public void ThousandBehaviours() => behaviours.RunFrame(BenchScenes.Step);

    [Benchmark(Description = "frame, 100 delayed calls + 100 sequences")]
    public void CallsAndSequences() => timers.RunFrame(BenchScenes.Step);

    [Benchmark(Description = "frame, 200 UI objects (rect layout, pointer hits)")]
    public void UiFrame() => ui.RunFrame(BenchScenes.Step);
}
