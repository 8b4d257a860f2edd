using Gridline.Platform.Engine;
using Gridline.Platform.Vehicles;
using Gridline.TestSupport;

namespace Gridline.Bench;

/// <summary>The kit's oval with a field of computer cars, as the vehicle tests drive it.</summary>
public static class PhysicsBenchScenes
{
    /// <summary>The oval (about 230 barrier pieces) with <paramref name="cars"/> AI cars already racing.</summary>
    public static GameEngine OvalRace(int cars, int seed = 1)
    {
        var engine = new GameEngine(new EngineOptions { Seed = seed });
        engine.Scenes.LoadFixture("bench-oval", scene =>
        {
            OvalTrack.Build(scene);
            for (int i = 0; i < cars; i++)
            {
                var car = OvalTrack.Car(scene, "Car" + i, OvalTrack.GridSlot(i));
                car.Owner.AddBehaviour<AiDriver>();
            }
        });

        // Off the grid and spread out, with the pools of contact pairs warm.
        engine.RunFrames(60 * 20, BenchScenes.Step);
        return engine;
    }
}
