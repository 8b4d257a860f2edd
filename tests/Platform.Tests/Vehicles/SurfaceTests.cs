/*
 * Checks how the ground under a car changes its speed and steering. CarOn builds a flat scene
 * whose HalfAndHalf source splits the ground at x = 0, so a test picks the surface by the car's
 * starting x: -10 is road, 10 is the other kind and 0 straddles the two. Tests set the speed and
 * inputs after the scene is loaded, run the engine for a while and read the car's state.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Vehicles;
using Gridline.TestSupport;
using static Gridline.Platform.Tests.Physics.PhysicsFixture;

namespace Gridline.Platform.Tests.Vehicles;

public class SurfaceTests
{
    /// <summary>One kind of ground beyond x = 0 (to the car's right), road before it.</summary>
    private sealed class HalfAndHalf : SurfaceSource
    {
        public SurfaceKind beyond;

        /// <summary>
        /// Exactly x = 0 still counts as road.
        /// </summary>
        public override SurfaceKind SurfaceAt(Vector3 position, ref int hint) => position.X > 0f ? beyond : SurfaceKind.Road;
    }

    private static (GameEngine Engine, VehicleController Car) CarOn(SurfaceKind kind, float carX)
    {
        var engine = NewEngine();
        VehicleController car = null!;
        engine.Scenes.LoadFixture("flat", scene =>
        {
            Ground(scene, 20000f);
            scene.CreateObject("Surfaces").AddBehaviour<HalfAndHalf>().beyond = kind;
            car = OvalTrack.Car(scene, "Car", new Vector3(carX, 0f, 0f), 0f, 250f);
        });
        engine.RunFrame(1 / 60.0);
        return (engine, car);
    }

    [Theory]
    [InlineData(SurfaceKind.Road, 240f, 250f)]
    [InlineData(SurfaceKind.Kerb, 240f, 250f)]
    [InlineData(SurfaceKind.Grass, 125f, 138f)]
    [InlineData(SurfaceKind.Sand, 85f, 101f)]
    public void A_car_at_full_throttle_settles_to_the_pace_its_surface_allows(SurfaceKind kind, float lowest, float highest)
    {
        var (engine, car) = CarOn(kind, 10f);
        // Starting at 200 makes the car gain speed on road and kerb but lose it on grass and sand,
        // so the ranges are reached from both sides.
        car.speed = 200f;
        car.throttleInput = 1f;
        engine.RunFor(8);
        Assert.Equal(kind, car.surface);
        Assert.InRange(car.speed, lowest, highest);
        // A kerb is reported as a surface of its own but does not count as off the road.
        Assert.Equal(kind is SurfaceKind.Grass or SurfaceKind.Sand ? 1f : 0f, car.OffRoadShare);
    }

    [Fact]
    public void A_car_with_two_wheels_on_the_grass_is_held_back_less_than_one_with_four_and_steers_less()
    {
        // Each call builds its own engine, so the runs differ only in x. The throttle is left
        // alone, which makes the speed after half a second a measure of drag.
        float Coasted(float x, float steer, out float yawRate, out SurfaceKind under)
        {
            var (engine, car) = CarOn(SurfaceKind.Grass, x);
            car.speed = 150f;
            car.steerInput = steer;
            engine.RunFor(0.5);
            yawRate = car.Body!.angularVelocity.Y;
            under = car.surface;
            return car.speed;
        }

        float road = Coasted(-10f, 0.5f, out float roadYaw, out var roadUnder);
        float straddling = Coasted(0f, 0.5f, out _, out var straddlingUnder);
        float grass = Coasted(10f, 0.5f, out float grassYaw, out var grassUnder);
        Assert.Equal(SurfaceKind.Road, roadUnder);
        // With wheels on both sides the car reports the grass, not the road.
        Assert.Equal(SurfaceKind.Grass, straddlingUnder);
        Assert.Equal(SurfaceKind.Grass, grassUnder);
        Assert.True(road > straddling && straddling > grass, $"road {road}, two wheels off {straddling}, all off {grass} km/h");
        // The comparison is signed, so it relies on a positive steer giving a positive yaw rate;
        // grass must take off more than a tenth.
        Assert.True(grassYaw < roadYaw * 0.9f, $"yaw rate on grass {grassYaw}, on road {roadYaw}");
    }

    [Fact]
    public void Without_a_surface_source_every_car_is_on_the_road()
    {
        var engine = NewEngine();
        VehicleController car = null!;
        engine.Scenes.LoadFixture("flat", scene =>
        {
            Ground(scene, 20000f);
            car = OvalTrack.Car(scene, "Car", new Vector3(10f, 0f, 0f), 0f, 250f);
        });
        // The car stands at x = 10, where the other tests would put it on their chosen ground.
        car.speed = 100f;
        engine.RunFor(0.5);
        Assert.Equal(SurfaceKind.Road, car.surface);
    }
}
