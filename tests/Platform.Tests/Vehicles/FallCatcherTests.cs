using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;
using Gridline.Platform.Vehicles;
using Gridline.TestSupport;
using static Gridline.Platform.Tests.Physics.PhysicsFixture;

namespace Gridline.Platform.Tests.Vehicles;

public class FallCatcherTests
{
    [Fact]
    public void A_car_that_drives_off_the_ground_is_caught_and_put_back_on_the_road_facing_along_it()
    {
        var engine = NewEngine();
        VehicleController car = null!;
        FallCatcher catcher = null!;
        engine.Scenes.LoadFixture("edge", scene =>
        {
            var path = OvalTrack.Build(scene);

            // The ground stops 40 m behind the start: beyond that the car is over nothing.
            scene.FindByName("Ground")!.SetActive(false);
            var ground = Ground(scene, 600f);
            ground.Transform.Position = new Vector3(0, -0.5f, 260f);
            catcher = scene.CreateObject("Catcher").AddBehaviour<FallCatcher>();
            catcher.path = path;

            // Driven the wrong way down the straight, towards the edge.
            car = OvalTrack.Car(scene, "Car", new Vector3(2f, 0, 0), 180f, 108f);
        });
        car.speed = 108f;
        car.throttleInput = 1f;

        float lowest = 0f;
        for (int i = 0; i < 60 * 4 && catcher.Caught == 0; i++)
        {
            engine.RunFrame(1 / 60.0);
            if (catcher.Caught == 0) lowest = MathF.Min(lowest, car.Owner.Transform.Position.Y);
        }

        Assert.Equal(1, catcher.Caught);
        Assert.InRange(lowest, -catcher.fallDepth - 1f, -catcher.fallDepth + 0.5f);

        // Back on the racing line (x = 0 on this straight) at the first point with ground, the way
        // the road runs from where it fell.
        var p = car.Owner.Transform.Position;
        Assert.Equal(0f, p.X, 2);
        Assert.InRange(p.Z, -41f, -34f);
        Assert.InRange(p.Y, 0f, catcher.dropHeight + 0.01f);
        Assert.True(Vector3.Dot(car.Owner.Transform.Forward, Vector3.UnitZ) > 0.999f, $"faces {car.Owner.Transform.Forward}");
        // Stopped: what speed it has is one step of its throttle from rest, not the 30 m/s it fell at.
        Assert.InRange((car.Body!.velocity with { Y = 0 }).Length(), 0f, 0.5f);
        Assert.True(engine.Log.Contains("Car fell below the track at", LogLevel.Warning));

        // And it drives on from there, on the ground.
        engine.RunFor(2);
        Assert.Equal(1, catcher.Caught);
        Assert.Equal(0f, car.Owner.Transform.Position.Y, 2);
        Assert.True(car.Owner.Transform.Position.Z > -30f, $"at {car.Owner.Transform.Position}");
    }

    [Theory]
    [InlineData(3.5f, false)]
    [InlineData(4.5f, true)]
    public void Only_a_car_more_than_the_fall_depth_below_the_road_is_caught(float below, bool caught)
    {
        var engine = NewEngine();
        VehicleController car = null!;
        FallCatcher catcher = null!;
        engine.Scenes.LoadFixture("depth", scene =>
        {
            var path = OvalTrack.Build(scene);
            scene.FindByName("Ground")!.SetActive(false);
            catcher = scene.CreateObject("Catcher").AddBehaviour<FallCatcher>();
            catcher.path = path;
            car = OvalTrack.Car(scene, "Car", new Vector3(0, -below, 30f));
            car.Owner.GetBehaviour<Rigidbody>()!.useGravity = false;
        });

        for (int i = 0; i < 10; i++) engine.RunFrame(1 / 60.0);
        Assert.Equal(caught ? 1 : 0, catcher.Caught);
        Assert.Equal(caught, engine.Log.Contains("fell below the track"));
    }
}
