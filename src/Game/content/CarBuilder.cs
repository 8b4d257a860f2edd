using System.Numerics;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Minimap;
using Gridline.Platform.Physics;
using Gridline.Platform.Racing;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Content;

/// <summary>
/// The materials of a car. Each colour is one shared material, so recolouring <see cref="Body"/>
/// (or <see cref="Rims"/>) repaints every part that uses it.
/// </summary>
public sealed record CarMaterials(Material Body, Material Accent, Material Driver, Material Rims, Material Carbon, Material Tyre);

/// <summary>
/// Turns a <see cref="CarDefinition"/> into a car template: an open-wheel car built from
/// procedural shapes (nose, cockpit with a helmeted driver, side pods, engine cover, front and
/// rear wings, four wheels on steering pivots), with its body, collider, vehicle controller,
/// race-position racer and minimap marker. Materials are shared per colour within one builder.
/// </summary>
public sealed class CarBuilder
{
    /// <summary>Collision box of every car: width, height, length in metres.</summary>
    public static readonly Vector3 BodySize = new(1.8f, 0.9f, 4.5f);

    public const float WheelRadius = 0.33f;

    private static readonly Color CarbonColor = new(0.09f, 0.09f, 0.1f);

    private readonly Dictionary<(string Part, Color Color), Material> materials = new();
    private readonly Material carbon = new("Carbon", CarbonColor) { Gloss = 0.5f };
    private readonly Material tyre = new("Tyre", new Color(0.07f, 0.07f, 0.07f)) { Gloss = 0.1f };
    private Mesh? bodyMesh, accentMesh, carbonMesh, cockpitMesh, helmetMesh;
    private Mesh? frontTyre, rearTyre, frontRimLeft, frontRimRight, rearRimLeft, rearRimRight;

    /// <summary>The shared material of a car part in a colour.</summary>
    public Material MaterialFor(string part, Color color)
    {
        if (!materials.TryGetValue((part, color), out var m))
        {
            m = new Material(part + "_" + Hex(color), color) { Gloss = part == "Body" ? 0.6f : 0.35f };
            materials[(part, color)] = m;
        }

        return m;
    }

    private readonly SharedMaterials? paints;

    /// <summary>How loud the player's car is against the other cars (see <see cref="VehicleAudio.loudness"/>).</summary>
    public const float PlayerLoudness = 0.75f;

    public const float OthersLoudness = 0.45f;

    public CarBuilder()
    {
    }

    /// <summary>A builder whose body and wheel paints are the per-car ones in <paramref name="paints"/>, which outlive scenes.</summary>
    public CarBuilder(SharedMaterials paints) => this.paints = paints;

    public CarMaterials MaterialsFor(CarDefinition car) => new(
        paints?.Get(SharedMaterials.BodyName(car.Name), car.BodyColor, 0.6f) ?? MaterialFor("Body", car.BodyColor),
        MaterialFor("Accent", car.AccentColor),
        MaterialFor("Driver", car.DriverColor),
        paints?.Get(SharedMaterials.WheelsName(car.Name), car.AccentColor) ?? MaterialFor("Rims", car.AccentColor),
        carbon,
        tyre);

    /// <summary>
    /// A template of the car, tagged <paramref name="tag"/> ("AI" or "Player"), named after the car.
    /// Place copies with <c>scene.Instantiate</c>.
    /// </summary>
    public SceneObject BuildTemplate(CarDefinition car, string tag = Tags.AI)
    {
        ArgumentNullException.ThrowIfNull(car);
        EnsureMeshes();
        var mats = MaterialsFor(car);
        var root = SceneObject.CreateTemplate(car.Name);
        root.Tag = tag;
        root.Layer = PhysicsLayers.Car;

        var rb = root.AddBehaviour<Rigidbody>();
        rb.mass = 700f;
        rb.vehicleMotion = true;
        var box = root.AddBehaviour<BoxCollider>();
        box.size = BodySize;
        // The box sits on the ground: the object's origin is at road level.
        box.center = new Vector3(0, BodySize.Y / 2f, 0.05f);

        var controller = root.AddBehaviour<VehicleController>();
        ApplyStats(controller, car);
        controller.wheelRadius = WheelRadius;
        controller.playerInput = tag == Tags.Player;

        // The player's car is the one heard most; the rivals and the police come and go by distance.
        var sound = root.AddBehaviour<VehicleAudio>();
        sound.loudness = tag == Tags.Player ? PlayerLoudness : OthersLoudness;
        sound.voice = VoiceOf(car.Name);

        // The standings only rank racers that carry a place label.
        root.AddBehaviour<RacePositionCar>().placeLabel = root.AddBehaviour<RacePlaceLabel>();
        root.AddBehaviour<MinimapMarker>().color = car.BodyColor;

        var model = root.CreateChild("Model");
        Part(model, "Body", bodyMesh!, mats.Body);
        Part(model, "Accent", accentMesh!, mats.Accent);
        Part(model, "Carbon", carbonMesh!, mats.Carbon);
        Part(model, "Cockpit", cockpitMesh!, mats.Carbon);
        Part(model, "Helmet", helmetMesh!, mats.Driver);

        var wheels = root.AddBehaviour<CarWheels>();
        wheels.frontLeft = Wheel(model, "WheelFL", new Vector3(-0.82f, WheelRadius, 1.55f), frontTyre!, frontRimLeft!, mats, out wheels.frontLeftSpin);
        wheels.frontRight = Wheel(model, "WheelFR", new Vector3(0.82f, WheelRadius, 1.55f), frontTyre!, frontRimRight!, mats, out wheels.frontRightSpin);
        wheels.rearLeft = Wheel(model, "WheelRL", new Vector3(-0.8f, WheelRadius, -1.35f), rearTyre!, rearRimLeft!, mats, out wheels.rearLeftSpin);
        wheels.rearRight = Wheel(model, "WheelRR", new Vector3(0.8f, WheelRadius, -1.35f), rearTyre!, rearRimRight!, mats, out wheels.rearRightSpin);
        return root;
    }

    /// <summary>An engine note of the car's own, 0.94 to 1.06 of the usual, the same in every run.</summary>
    public static float VoiceOf(string carName)
    {
        ArgumentNullException.ThrowIfNull(carName);
        uint h = 2166136261;
        foreach (char c in carName) h = (h ^ c) * 16777619;
        return 0.94f + (0.12f * (h % 101) / 100f);
    }

    /// <summary>Maps the definition's 0-to-1 ratings onto the controller's physical figures.</summary>
    public static void ApplyStats(VehicleController c, CarDefinition car)
    {
        c.maxSpeed = car.TopSpeed;
        c.acceleration = 6.5f + (7f * car.Acceleration);
        c.braking = 16f + (12f * car.Braking);
        c.handling = 0.8f + (0.4f * car.Handling);
    }

    private static void Part(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = parent.CreateChild(name);
        o.AddBehaviour<MeshFilter>().mesh = mesh;
        var r = o.AddBehaviour<MeshRenderer>();
        r.material = material;
        r.castShadows = true;
    }

    private static SceneObject Wheel(SceneObject parent, string name, Vector3 at, Mesh tyreMesh, Mesh rimMesh, CarMaterials mats, out SceneObject spin)
    {
        // A pivot that steers, holding the wheel that spins about its axle.
        var pivot = parent.CreateChild(name);
        pivot.Transform.LocalPosition = at;
        spin = pivot.CreateChild("Spin");
        var t = spin.CreateChild("Tyre");
        t.AddBehaviour<MeshFilter>().mesh = tyreMesh;
        t.AddBehaviour<MeshRenderer>().material = mats.Tyre;
        var r = spin.CreateChild("Rim");
        r.AddBehaviour<MeshFilter>().mesh = rimMesh;
        r.AddBehaviour<MeshRenderer>().material = mats.Rims;
        return pivot;
    }

    private void EnsureMeshes()
    {
        if (bodyMesh is not null) return;
        var w = Color.White;
        var alongZ = Matrix4x4.CreateRotationX(MathF.PI / 2f);

        // Body colour: tub, nose, side pods, engine cover and intake.
        var body = new MeshBuilder();
        body.AddBox(new Vector3(0, 0.4f, 0.35f), new Vector3(0.72f, 0.42f, 2.1f), w);
        body.AddFrustum(Vector3.Zero, 0.36f, 0.13f, 0.95f, 4, w,
            Matrix4x4.CreateRotationY(MathF.PI / 4f) * alongZ * Matrix4x4.CreateScale(1.1f, 0.7f, 1f) * Matrix4x4.CreateTranslation(0, 0.34f, 1.38f));
        body.AddBox(new Vector3(-0.58f, 0.33f, -0.1f), new Vector3(0.46f, 0.42f, 1.5f), w);
        body.AddBox(new Vector3(0.58f, 0.33f, -0.1f), new Vector3(0.46f, 0.42f, 1.5f), w);
        body.AddBox(new Vector3(0, 0.55f, -1.05f), new Vector3(0.56f, 0.4f, 1.3f), w);
        body.AddFrustum(Vector3.Zero, 0.26f, 0.08f, 0.7f, 4, w,
            Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateScale(1f, 0.8f, 1f) * Matrix4x4.CreateTranslation(0, 0.5f, -1.65f));
        body.AddBox(new Vector3(0, 0.86f, -0.25f), new Vector3(0.26f, 0.28f, 0.5f), w);
        bodyMesh = body.ToMesh("CarBody");

        // Accent colour: wing planes and a stripe on the nose.
        var accent = new MeshBuilder();
        accent.AddBox(new Vector3(0, 0.1f, 2.12f), new Vector3(1.9f, 0.05f, 0.42f), w);
        accent.AddBox(new Vector3(0, 0.2f, 1.98f), new Vector3(1.7f, 0.04f, 0.22f), w);
        accent.AddBox(new Vector3(0, 0.98f, -2.05f), new Vector3(1.05f, 0.06f, 0.42f), w);
        accent.AddBox(new Vector3(0, 0.86f, -1.9f), new Vector3(1.05f, 0.05f, 0.22f), w);
        accent.AddBox(new Vector3(0, 0.62f, 0.9f), new Vector3(0.2f, 0.02f, 1.0f), w);
        accentMesh = accent.ToMesh("CarAccent");

        // Carbon: floor, wing end plates, pylons, mirrors, suspension arms.
        var cf = new MeshBuilder();
        var c = Color.White;
        cf.AddBox(new Vector3(0, 0.09f, -0.15f), new Vector3(1.45f, 0.05f, 2.6f), c);
        foreach (float sx in new[] { -1f, 1f })
        {
            cf.AddBox(new Vector3(sx * 0.96f, 0.16f, 2.1f), new Vector3(0.04f, 0.22f, 0.52f), c);
            cf.AddBox(new Vector3(sx * 0.53f, 0.82f, -2.02f), new Vector3(0.04f, 0.55f, 0.55f), c);
            cf.AddBox(new Vector3(sx * 0.42f, 0.72f, 0.45f), new Vector3(0.14f, 0.06f, 0.05f), c);
            // Wishbones from the tub to each wheel.
            cf.AddBox(new Vector3(sx * 0.55f, 0.38f, 1.55f), new Vector3(0.55f, 0.04f, 0.07f), c);
            cf.AddBox(new Vector3(sx * 0.55f, 0.28f, 1.5f), new Vector3(0.55f, 0.04f, 0.07f), c);
            cf.AddBox(new Vector3(sx * 0.55f, 0.38f, -1.35f), new Vector3(0.45f, 0.04f, 0.07f), c);
        }

        cf.AddBox(new Vector3(0, 0.75f, -1.75f), new Vector3(0.06f, 0.45f, 0.1f), c);
        carbonMesh = cf.ToMesh("CarCarbon");

        // The cockpit opening, dark, with the headrest behind it.
        var cockpit = new MeshBuilder();
        cockpit.AddBox(new Vector3(0, 0.615f, 0.15f), new Vector3(0.5f, 0.02f, 0.8f), c);
        cockpit.AddBox(new Vector3(0, 0.68f, -0.3f), new Vector3(0.55f, 0.16f, 0.16f), c);
        cockpitMesh = cockpit.ToMesh("CarCockpit");

        // Helmet with a dark visor band (the driver's colour tints the shell).
        var helmet = new MeshBuilder();
        helmet.AddSphere(new Vector3(0, 0.76f, 0.1f), 0.17f, 12, 8, w);
        helmet.AddBox(new Vector3(0, 0.78f, 0.22f), new Vector3(0.26f, 0.06f, 0.1f), new Color(0.15f, 0.15f, 0.18f));
        helmetMesh = helmet.ToMesh("CarHelmet");

        var axle = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        frontTyre = Tyre(0.3f, axle);
        rearTyre = Tyre(0.4f, axle);
        frontRimLeft = Rim(0.3f, -1f, axle);
        frontRimRight = Rim(0.3f, 1f, axle);
        rearRimLeft = Rim(0.4f, -1f, axle);
        rearRimRight = Rim(0.4f, 1f, axle);
    }

    private static Mesh Tyre(float width, Matrix4x4 axle) =>
        new MeshBuilder().AddCylinder(new Vector3(0, -width / 2f, 0), WheelRadius, width, 16, Color.White, axle).ToMesh("Tyre");

    /// <summary>The rim face on the wheel's outer side (<paramref name="side"/> -1 left, 1 right), with two spokes so the spin shows.</summary>
    private static Mesh Rim(float width, float side, Matrix4x4 axle)
    {
        var b = new MeshBuilder();
        // The axle turn takes the disc's height from +Y to -X.
        b.AddCylinder(Vector3.Zero, WheelRadius * 0.62f, 0.02f, 12, Color.White, axle * Matrix4x4.CreateTranslation(side * ((width / 2f) + 0.02f), 0, 0));
        var spoke = new Color(0.6f, 0.6f, 0.6f);
        float x = side * ((width / 2f) + 0.03f);
        b.AddBox(new Vector3(x, 0, 0), new Vector3(0.02f, 0.06f, WheelRadius * 1.2f), spoke);
        b.AddBox(new Vector3(x, 0, 0), new Vector3(0.02f, WheelRadius * 1.2f, 0.06f), spoke);
        return b.ToMesh("Rim");
    }

    private static string Hex(Color c) =>
        string.Concat(((int)(c.R * 255)).ToString("X2", System.Globalization.CultureInfo.InvariantCulture),
            ((int)(c.G * 255)).ToString("X2", System.Globalization.CultureInfo.InvariantCulture),
            ((int)(c.B * 255)).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>Turns the front wheels with the steering and spins all four with the speed.</summary>
public sealed class CarWheels : Behaviour
{
    public SceneObject? frontLeft, frontRight, rearLeft, rearRight;
    public SceneObject? frontLeftSpin, frontRightSpin, rearLeftSpin, rearRightSpin;

    private VehicleController? controller;

    protected override void Awake() => controller = GetBehaviour<VehicleController>();

    protected override void LateUpdate()
    {
        if (controller is null) return;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, controller.SteerAngle * MathF.PI / 180f);
        if (frontLeft is not null) frontLeft.Transform.LocalRotation = steer;
        if (frontRight is not null) frontRight.Transform.LocalRotation = steer;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, controller.WheelSpin * MathF.PI / 180f);
        Spin(frontLeftSpin, spin);
        Spin(frontRightSpin, spin);
        Spin(rearLeftSpin, spin);
        Spin(rearRightSpin, spin);
    }

    private static void Spin(SceneObject? wheel, Quaternion spin)
    {
        if (wheel is not null) wheel.Transform.LocalRotation = spin;
    }
}
