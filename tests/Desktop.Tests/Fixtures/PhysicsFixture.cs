/*
 * Adds a slab, three crates and two trigger volumes to the track scene, so the physics overlay has
 * resting contacts, an occupied trigger and an empty one to draw. Build places them by fixed
 * coordinates that depend on one another, and Crate makes each falling box.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Physics;

namespace Gridline.Desktop.Tests.Fixtures;

/// <summary>
/// The track with crates for the F4 overlay: two crates settle on a slab in front of the camera
/// (touching pairs), and a third sits inside a trigger volume.
/// </summary>
public static class PhysicsFixture
{
    public const string Name = "physics";

    public static void Build(Scene scene)
    {
        TrackFixture.Build(scene);
        var wood = new Material("crate", Color.FromHex("#B07A3C")) { Gloss = 0.1f };

        var slab = scene.CreateObject("Slab");
        // The slab is 1 thick and centred at -0.5, so its top lies at height 0.
        slab.Transform.Position = new Vector3(0f, -0.5f, 14f);
        slab.AddBehaviour<BoxCollider>().size = new Vector3(16f, 1f, 12f);

        Crate(scene, "CrateA", new Vector3(-2.5f, 0.6f, 12f), wood);
        // Starts above CrateA, shifted by only 0.2 in x and z, so it comes down on it.
        Crate(scene, "CrateB", new Vector3(-2.3f, 1.8f, 12.2f), wood);
        // Inside Zone, which spans x 1.5 to 4.5, y 0 to 3 and z 12.5 to 15.5.
        Crate(scene, "CrateC", new Vector3(3f, 0.6f, 14f), wood);

        var zone = scene.CreateObject("Zone");
        zone.Transform.Position = new Vector3(3f, 1.5f, 14f);
        var trigger = zone.AddBehaviour<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(3f, 3f, 3f);

        var empty = scene.CreateObject("EmptyZone");
        // Begins at z 21, past the slab's edge at 20 and away from the crates.
        empty.Transform.Position = new Vector3(0f, 1.5f, 22f);
        var idle = empty.AddBehaviour<BoxCollider>();
        idle.isTrigger = true;
        idle.size = new Vector3(4f, 3f, 2f);
    }

    private static void Crate(Scene scene, string name, Vector3 at, Material material)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        o.AddBehaviour<MeshFilter>().mesh = MeshKit.Box(Vector3.One, Color.White);
        o.AddBehaviour<MeshRenderer>().material = material;
        o.AddBehaviour<BoxCollider>();
        o.AddBehaviour<Rigidbody>().mass = 20f;
    }
}
