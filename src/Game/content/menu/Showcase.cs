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
        sun.direction = Vector3.Normalize(new Vector3(-0.5f, -1f, -0.35f));
        sun.ambient = new Color(0.38f, 0.4f, 0.48f);
        sun.fogColor = Backdrop;
        sun.fogStart = 60f;
        sun.fogEnd = 160f;

        var floor = scene.CreateObject("Floor");
        floor.AddBehaviour<MeshFilter>().mesh = MeshKit.Plane(200f, 200f, 1, Color.FromHex("#161B26FF"));
        floor.AddBehaviour<MeshRenderer>().material = new Material("ShowcaseFloor", Color.FromHex("#161B26FF")) { Gloss = 0.2f };

        var table = scene.CreateObject("Turntable");
        table.AddBehaviour<MeshFilter>().mesh = MeshKit.Cylinder(3.4f, 0.12f, 48, Color.FromHex("#2A3246FF"));
        table.AddBehaviour<MeshRenderer>().material = new Material("Turntable", Color.FromHex("#2A3246FF")) { Gloss = 0.7f };
        table.Transform.Position = Vector3.Zero;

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
