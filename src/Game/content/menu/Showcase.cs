using System.Numerics;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Physics;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Content;

/// <summary>A car on a lit turntable with a camera circling it.</summary>
public sealed record Showcase(Camera Camera, rotate Orbit, SceneObject Turntable, SceneObject Car, Light Light);

/// <summary>
/// The splash and menu backdrop: a copy of a garage car standing still on a round plinth, and
/// the camera on a <see cref="rotate"/> prop, so the car seems to turn slowly under the lights.
/// </summary>
public static class ShowcaseBuilder
{
    public static readonly Color Backdrop = Color.FromHex("#0B0F18FF");

    public static Showcase Build(Scene scene, int garageCar = 0, float orbitSpeed = 1.5f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var sun = scene.CreateObject("Sun").AddBehaviour<Light>();
        Light(sun);
        sun.fogColor = Backdrop;
        sun.fogStart = 60f;
        sun.fogEnd = 160f;

        var floor = scene.CreateObject("Floor");
        floor.AddBehaviour<MeshFilter>().mesh = MeshKit.Plane(200f, 200f, 1, FloorColor);
        floor.AddBehaviour<MeshRenderer>().material = new Material("ShowcaseFloor", FloorColor) { Gloss = 0.2f };

        var table = scene.CreateObject("Turntable");
        table.AddBehaviour<MeshFilter>().mesh = MeshKit.Cylinder(3.4f, 0.12f, 48, TableColor);
        table.AddBehaviour<MeshRenderer>().material = new Material("Turntable", TableColor) { Gloss = 0.7f };
        table.Transform.Position = Vector3.Zero;
        StageRing(scene, 3.4f);

        var templates = CarTemplates.Of(scene.Engine).Garage();
        var car = scene.Instantiate(templates[Math.Clamp(garageCar, 0, templates.Count - 1)], new Vector3(0f, 0.12f, 0f), Quaternion.Identity);
        Park(car);

        var cameraObject = scene.CreateObject("ShowcaseCamera");
        cameraObject.Transform.Position = new Vector3(5.4f, 2.1f, 5.4f);
        var camera = cameraObject.AddBehaviour<Camera>();
        camera.fieldOfView = 42f;
        camera.backgroundColor = Backdrop;
        var orbit = cameraObject.AddBehaviour<rotate>();
        orbit.target = car.Transform;
        orbit.speedMod = orbitSpeed;
        return new Showcase(camera, orbit, table, car, sun);
    }

    public static readonly Color FloorColor = Color.FromHex("#1D2433FF");
    public static readonly Color TableColor = Color.FromHex("#343E56FF");

    /// <summary>
    /// Stage lighting for a display car: a strong key light from the front left and a brighter
    /// sky so the paint and the dark tyres both read against the dark room.
    /// </summary>
    public static void Light(Light sun)
    {
        ArgumentNullException.ThrowIfNull(sun);
        sun.direction = Vector3.Normalize(new Vector3(-0.45f, -0.9f, -0.55f));
        sun.color = new Color(1f, 0.97f, 0.92f);
        sun.intensity = 1.25f;
        sun.ambient = new Color(0.5f, 0.53f, 0.62f);
    }

    /// <summary>A glowing ring round the turntable's foot, as a strip light set in the floor.</summary>
    public static void StageRing(Scene scene, float radius, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var ring = scene.CreateObject("StageRing", parent);
        ring.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        ring.AddBehaviour<MeshFilter>().mesh = MeshKit.Cylinder(radius + 0.35f, 0.02f, 48, Color.White);
        var r = ring.AddBehaviour<MeshRenderer>();
        r.material = new Material("StageRing", Color.FromHex("#4FB6F0FF")) { Unlit = true };
        r.castShadows = false;
    }

    // A display car never drives: no body in the world, no controller reading the keys.
    private static void Park(SceneObject car)
    {
        if (car.GetBehaviour<Rigidbody>() is { } body)
        {
            body.isKinematic = true;
            body.useGravity = false;
        }

        if (car.GetBehaviour<VehicleController>() is { } controller) controller.enabled = false;

        // Nor does it run its engine: the menus have their own music.
        if (car.GetBehaviour<VehicleAudio>() is { } sound) sound.enabled = false;
    }
}
