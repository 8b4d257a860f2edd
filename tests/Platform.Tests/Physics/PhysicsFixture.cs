/*
 * Builds the engines, ground, cars, walls and trigger volumes that the physics tests share, and
 * records the hooks they receive. The tests call these helpers inside a scene's load callback,
 * attach a HookRecorder to the objects they watch, run the engine and then count recorded lines.
 * The sizes fit together so that ground, cars and walls all meet at y = 0.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;

namespace Gridline.Platform.Tests.Physics;

/// <summary>Records every physics hook with the other side's name, per step.</summary>
internal sealed class HookRecorder : Behaviour
{
    /// <summary>
    /// Lines stay in the order the hooks ran, so a test can check sequence as well as counts.
    /// </summary>
    public List<string> Lines = new();

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("TriggerEnter " + other.Name);

    protected internal override void OnTriggerStay(Collider other) => Lines.Add("TriggerStay " + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Lines.Add("TriggerExit " + other.Name);

    protected internal override void OnContactStart(Collider other) => Lines.Add("ContactStart " + other.Name);

    protected internal override void OnContactStay(Collider other) => Lines.Add("ContactStay " + other.Name);

    protected internal override void OnContactEnd(Collider other) => Lines.Add("ContactEnd " + other.Name);

    /// <summary>
    /// The whole line must match, so the name is part of it and "TriggerEnter Car" does not count
    /// "TriggerEnter Car2".
    /// </summary>
    public int Count(string line) => Lines.Count(l => l == line);
}

/// <summary>A flat ground and whatever a test adds to it.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// Exceptions in hooks are rethrown so that a failing hook fails the test, and the fixed
    /// default seed keeps runs alike.
    /// </summary>
    public static GameEngine NewEngine(int seed = 1) => new(new EngineOptions { RethrowHookExceptions = true, Seed = seed });

    public static SceneObject Ground(Scene scene, float size = 2000f)
    {
        var g = scene.CreateObject("Ground");
        // With a box 1 m high, a centre at -0.5 puts the surface at y = 0.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = g.AddBehaviour<BoxCollider>();
        box.size = new Vector3(size, 1f, size);
        box.isGround = true;
        return g;
    }

    /// <summary>A bare car body: a 2 × 1 × 4.5 m box whose origin sits on the ground.</summary>
    public static SceneObject CarBody(Scene scene, string name, Vector3 position, float yawDegrees = 0f)
    {
        var car = scene.CreateObject(name);
        car.Tag = "Player";
        car.Transform.Position = position;
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var rb = car.AddBehaviour<Rigidbody>();
        rb.mass = 700f;
        rb.vehicleMotion = true;
        var box = car.AddBehaviour<BoxCollider>();
        box.size = new Vector3(2f, 1f, 4.5f);
        // Raising the centre by half the height puts the underside at the origin's level.
        box.center = new Vector3(0, 0.5f, 0);
        return car;
    }

    /// <summary>A straight barrier wall of pieces along Z at <paramref name="x"/>, facing <paramref name="normal"/>.</summary>
    public static List<SceneObject> Wall(Scene scene, float x, Vector3 normal, float fromZ, float toZ, float pieceLength = 4f)
    {
        var list = new List<SceneObject>();
        int i = 0;
        // From -10 to 10 in pieces of 4 m this makes five. If the length does not divide evenly,
        // the last piece reaches past toZ.
        for (float z = fromZ; z < toZ; z += pieceLength)
        {
            var piece = scene.CreateObject("Barrier" + i++);
            // z is where the piece begins, so half a length is added to reach its centre. The
            // height of 0.6 is half of 1.2, which stands the wall on the ground.
            piece.Transform.Position = new Vector3(x, 0.6f, z + (pieceLength / 2));
            var b = piece.AddBehaviour<BarrierCollider>();
            b.size = new Vector3(0.6f, 1.2f, pieceLength);
            b.trackNormal = normal;
            list.Add(piece);
        }

        return list;
    }

    /// <summary>
    /// Returns the collider, not the object, so callers go through Owner to attach hooks. The name
    /// doubles as the tag.
    /// </summary>
    public static BoxCollider Trigger(Scene scene, string name, Vector3 position, Vector3 size, float yawDegrees = 0f)
    {
        var t = scene.CreateObject(name);
        t.Tag = name;
        t.Transform.Position = position;
        t.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var box = t.AddBehaviour<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return box;
    }
}
