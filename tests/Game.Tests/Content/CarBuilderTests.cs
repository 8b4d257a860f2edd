/*
 * Checks the car catalogue as data, then builds cars from it and runs them in a headless engine.
 * The driving tests make a template with CarBuilder, instantiate it while a fixture scene loads,
 * set the controller's inputs by hand and advance the engine with RunFor before reading speed,
 * wheel angles or barrier contacts. Hook exceptions are rethrown, so an error inside a behaviour
 * fails the test.
 */
using System.Numerics;
using Gridline.Game.Content;
using Gridline.Game.Profiling;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Physics;
using Gridline.Platform.Racing;
using Gridline.Platform.Vehicles;
using Gridline.TestSupport;

namespace Gridline.Game.Tests.Content;

public class CarBuilderTests
{
    [Fact]
    public void Every_car_is_defined_once_with_sensible_stats()
    {
        Assert.Equal(6, CarCatalogue.Garage.Count);
        Assert.Equal(7, CarCatalogue.Showroom.Count);
        var all = CarCatalogue.Garage.Concat(CarCatalogue.Showroom).Append(CarCatalogue.Police).ToList();
        // The six garage cars, seven showroom cars and the police car make 14 entries, and a name
        // shared between any two lowers the distinct count.
        Assert.Equal(all.Count, all.Select(c => c.Name).Distinct().Count());
        Assert.All(all, c =>
        {
            Assert.InRange(c.TopSpeed, 150f, 320f);
            Assert.InRange(c.Acceleration, 0f, 1f);
            Assert.InRange(c.Handling, 0f, 1f);
            Assert.InRange(c.Braking, 0f, 1f);
        });
        // The garage climbs from the starter car to the best one.
        for (int i = 1; i < CarCatalogue.Garage.Count; i++)
            Assert.True(CarCatalogue.Garage[i].TopSpeed > CarCatalogue.Garage[i - 1].TopSpeed);
    }

    [Fact]
    public void A_placed_car_drives_turns_its_front_wheels_and_shares_one_body_material()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        var builder = new CarBuilder();
        var def = CarCatalogue.Garage[2];
        var template = builder.BuildTemplate(def, "Player");
        SceneObject car = null!;
        engine.Scenes.LoadFixture("cars", s =>
        {
            OvalTrack.Build(s);
            car = s.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        });

        Assert.Equal("Player", car.Tag);
        Assert.Equal(PhysicsLayers.Car, car.Layer);
        Assert.NotNull(car.GetBehaviour<RacePositionCar>());
        var controller = car.GetBehaviour<VehicleController>()!;
        Assert.Equal(def.TopSpeed, controller.maxSpeed);
        foreach (var part in new[] { "Model/Body", "Model/Helmet", "Model/WheelFL/Spin/Tyre", "Model/WheelRR/Spin/Rim" })
            Assert.NotNull(car.Find(part));

        // The body of every copy uses the builder's one material for that colour.
        var body = car.Find("Model/Body")!.GetBehaviour<MeshRenderer>()!.material!;
        // Same compares references, so a material cloned for each copy would fail even with an
        // equal colour. The copy, the template and the builder must all hold one instance.
        Assert.Same(builder.MaterialFor("Body", def.BodyColor), body);
        Assert.Equal(def.BodyColor, body.color);
        Assert.Same(body, template.Find("Model/Body")!.GetBehaviour<MeshRenderer>()!.material);

        // Player input is switched off so that the throttle and steering set here are what drives
        // the car.
        controller.playerInput = false;
        controller.throttleInput = 1f;
        controller.steerInput = 1f;
        engine.RunFor(1.0);
        Assert.True(controller.speed > 20f);
        // Steering turns the WheelFL node itself, while rolling is looked for on the Spin node
        // beneath a wheel. That is why the rear wheel must stay at 0 degrees and its Spin must
        // still have rotated.
        var front = car.Find("Model/WheelFL")!.Transform.LocalEulerAngles.Y;
        var rear = car.Find("Model/WheelRL")!.Transform.LocalEulerAngles.Y;
        Assert.True(front > 5f, $"front wheel at {front}");
        Assert.Equal(0f, rear, 3);
        Assert.NotEqual(Quaternion.Identity, car.Find("Model/WheelRL/Spin")!.Transform.LocalRotation);
    }

    [Fact]
    public void A_car_driven_at_a_barrier_touches_it_and_stays_on_the_track()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        BuiltTrack track = null!;
        SceneObject car = null!;
        engine.Scenes.LoadFixture("crash", s =>
        {
            track = TrackBuilder.Build(s, TrackLibrary.Load("foundry_circuit"));
            var slot = track.Grid[0];
            // Turned 60 degrees towards the right-hand barrier.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3f) * slot.Rotation;
            // In a quaternion product the right-hand factor acts first, so the car takes the grid
            // slot's heading and is then turned by π/3, or 60 degrees, about the vertical axis. It
            // is placed 0.5 below the slot's height.
            car = s.Instantiate(new CarBuilder().BuildTemplate(CarCatalogue.Garage[5]), slot.Position with { Y = slot.Position.Y - 0.5f }, rot);
            var watch = car.AddBehaviour<RaceWatch>();
            // The watch gets its geometry and half width while the scene loads, before RunFor
            // starts the drive it has to measure. A road 12 wide would give a half width of 6.
            watch.geometry = track.Geometry;
            watch.roadHalfWidth = track.Layout.Width / 2f;
        });
        var c = car.GetBehaviour<VehicleController>()!;
        c.playerInput = false;
        c.throttleInput = 1f;
        engine.RunFor(4.0);
        var w = car.GetBehaviour<RaceWatch>()!;
        Assert.True(w.BarrierContacts >= 1);
        // It crossed the run-off to get there, and the barrier held it.
        Assert.True(w.OffTrackSeconds > 0f);
        // The upper bound is the run-off width plus 0.5 of tolerance, so a car that broke through
        // the barrier and kept going would exceed it.
        Assert.InRange(w.WidestOffRoad, 0f, TrackLint.RunOff + 0.5f);
    }
}
