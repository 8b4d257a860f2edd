/*
 * Walks a three-level hierarchy through reparenting and checks the grandchild's world position
 * after each change, since that depends on the whole chain above it.
 */
using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Tests.EngineTests;

public class TransformTests
{
    [Fact]
    public void Children_follow_an_object_that_was_reparented_keeping_its_world_place()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        engine.Scenes.LoadFixture("t", _ => { });
        var scene = engine.ActiveScene;
        var holder = scene.CreateObject("holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        var car = scene.CreateObject("car");
        var camera = scene.CreateObject("camera", car);
        camera.Transform.LocalPosition = new Vector3(0, 0, 1);
        Assert.Equal(new Vector3(0, 0, 1), camera.Transform.Position);

        car.Transform.SetParent(holder.Transform);
        car.Transform.Position = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(0, 5, 1), camera.Transform.Position);

        // Under a holder at x = 10, world x = 0 gives the car local x = -10, so moving the holder
        // to 20 puts both car and camera at 20 - 10 = 10.
        holder.Transform.Position = new Vector3(20, 0, 0);
        Assert.Equal(new Vector3(10, 5, 1), camera.Transform.Position);
    }
}
