using BenchmarkDotNet.Attributes;
using Gridline.Platform.Engine;

namespace Gridline.Bench;

/// <summary>Cost of a 60 Hz frame of physics with five AI cars racing the oval; steady frames allocate nothing.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private GameEngine race = null!;

    [GlobalSetup]
    public void Setup() => race = PhysicsBenchScenes.OvalRace(5);

    [Benchmark(Description = "frame, physics + 5 AI cars on the oval")]
    public void FiveAiCars() => race.RunFrame(BenchScenes.Step);
}
