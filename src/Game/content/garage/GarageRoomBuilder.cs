using System.Numerics;
using Gridline.Game.Garage;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Game.Content;

/// <summary>
/// The shared materials the garage recolours from the shown car (driver, pit crew, team board and
/// the cars' driver), and their per-car sources in garage order.
/// </summary>
public sealed record GarageLooks(
    Material DriverGarage,
    Material PitBoyGarage,
    Material BoardGarage,
    Material DriverOriginal,
    Material[] ColorsForDriver,
    Material[] ColorsForPitBoys,
    Material[] ColorsForBoard,
    Material[] Driver);

/// <summary>The 3D garage: its camera and lamp, the turntable with one model per garage car, and the people and board dressed in the car's colours.</summary>
public sealed record GarageRoom(
    Camera View,
    Light Lamp,
    Turntable Turntable,
    IReadOnlyList<SceneObject> Vehicles,
    SceneObject DriverFigure,
    IReadOnlyList<SceneObject> PitCrew,
    SceneObject TeamBoard,
    GarageLooks Looks);

/// <summary>
/// Builds the lit garage box (floor, three walls, ceiling lamps), the turntable carrying the six
/// garage cars' models (bodies only: no physics or driving behaviours, since they are on show),
/// the driver and two pit crew as simple figures and the team board on the back wall.
/// </summary>
public static class GarageRoomBuilder
{
    /// <summary>Where the shown car stands; the camera frames this point.</summary>
    public static readonly Vector3 CarSpot = new(0f, 0.18f, 0f);

    private static readonly Color Floor = Color.FromHex("#2B2F36FF");
    private static readonly Color Wall = Color.FromHex("#3A414DFF");
    private static readonly Color Stripe = Color.FromHex("#F0562AFF");
    private static readonly Color Steel = Color.FromHex("#8A929EFF");
    private static readonly Color Skin = Color.FromHex("#D9A27BFF");

    public static GarageRoom Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var paints = SharedMaterials.Of(scene.Engine);
        var room = scene.CreateObject("GarageRoom");

        var lamp = scene.CreateObject("GarageLamp").AddBehaviour<Light>();
        lamp.direction = Vector3.Normalize(new Vector3(-0.35f, -1f, -0.45f));
        lamp.color = new Color(1f, 0.96f, 0.9f);
        lamp.intensity = 1.05f;
        lamp.ambient = new Color(0.42f, 0.44f, 0.5f);
        lamp.fogColor = Color.FromHex("#15181DFF");
        lamp.fogStart = 40f;
        lamp.fogEnd = 90f;

        // Shell: floor, back and side walls, a ceiling strip of lamps, a painted stripe along the back.
        Mesh(room, "Floor", MeshKit.Box(new Vector3(30f, 0.2f, 24f), Color.White), Plain("Garage/Floor", Floor, 0.5f), new Vector3(0, -0.1f, -2f));
        Mesh(room, "BackWall", MeshKit.Box(new Vector3(30f, 9f, 0.3f), Color.White), Plain("Garage/Wall", Wall), new Vector3(0, 4.5f, -9f));
        Mesh(room, "LeftWall", MeshKit.Box(new Vector3(0.3f, 9f, 24f), Color.White), Plain("Garage/Wall", Wall), new Vector3(-13f, 4.5f, -2f));
        Mesh(room, "RightWall", MeshKit.Box(new Vector3(0.3f, 9f, 24f), Color.White), Plain("Garage/Wall", Wall), new Vector3(13f, 4.5f, -2f));
        Mesh(room, "WallStripe", MeshKit.Box(new Vector3(30f, 0.35f, 0.1f), Color.White), Plain("Garage/Stripe", Stripe), new Vector3(0, 1.3f, -8.8f));
        for (int i = 0; i < 4; i++)
        {
            var glow = Plain("Garage/Lamp", new Color(1f, 0.97f, 0.88f));
            glow.Unlit = true;
            Mesh(room, "CeilingLamp" + Index(i), MeshKit.Box(new Vector3(4f, 0.12f, 0.5f), Color.White), glow, new Vector3(-7.5f + (i * 5f), 7.2f, -3f));
        }

        // The turntable: a low steel disc that turns; the car models ride on it.
        var table = room.CreateChild("Turntable");
        table.Transform.LocalPosition = new Vector3(0, 0f, 0f);
        Mesh(room, "TurntableBase", MeshKit.Cylinder(3.4f, 0.1f, 48, Color.White), Plain("Garage/Steel", Steel, 0.6f), Vector3.Zero);
        Mesh(table, "TurntableTop", MeshKit.Cylinder(3.2f, 0.08f, 48, Color.White), Plain("Garage/TableTop", Color.FromHex("#1C1F24FF"), 0.7f), new Vector3(0, 0.1f, 0));
        var turntable = table.AddBehaviour<Turntable>();

        var templates = CarTemplates.Of(scene.Engine).Garage();
        var vehicles = new List<SceneObject>(templates.Count);
        for (int j = 0; j < templates.Count; j++)
        {
            var holder = table.CreateChild("Vehicles" + Index(j));
            holder.Transform.LocalPosition = CarSpot;
            var model = templates[j].Find("Model") ?? throw new InvalidOperationException($"car template {templates[j].Name} has no model");
            var copy = scene.Instantiate(model, Vector3.Zero, Quaternion.Identity, holder);
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Transform.LocalRotation = Quaternion.Identity;
            copy.Name = templates[j].Name;
            vehicles.Add(holder);
        }

        var looks = Looks(paints);
        // The board is a poster in the shown car's colour; a run nobody watches goes without the picture.
        if (!scene.Engine.Unseen)
        {
            var poster = GaragePoster.Of(scene.Engine);
            foreach (var m in looks.ColorsForBoard.Append(looks.BoardGarage))
            {
                if (!ReferenceEquals(m.MainTexture, poster)) m.MainTexture = poster;
            }
        }

        // The driver stands beside the car in its colours, near enough the middle of the view to
        // stay clear of the arrows in a 4:3 window too; two crew members wait at the back.
        var driver = Figure(room, "DriverFigure", looks.DriverGarage, new Vector3(-5.6f, 0, -1.2f), 0.6f);
        var crew = new List<SceneObject>
        {
            Figure(room, "PitCrew0", looks.PitBoyGarage, new Vector3(-3.2f, 0, -5.2f), 0.5f),
            Figure(room, "PitCrew1", looks.PitBoyGarage, new Vector3(-5.4f, 0, -4.4f), 0.8f),
        };

        var board = room.CreateChild("TeamBoard");
        board.Transform.LocalPosition = new Vector3(-6.5f, 3.9f, -8.75f);
        Mesh(board, "BoardFrame", MeshKit.Box(new Vector3(9.4f, 3.2f, 0.12f), Color.White), Plain("Garage/Steel", Steel, 0.6f), Vector3.Zero);
        Mesh(board, "BoardFace", GaragePoster.Face(9f, 2.8f), looks.BoardGarage, new Vector3(0, 0, 0.07f));
        Mesh(board, "BoardBand", MeshKit.Box(new Vector3(9f, 0.5f, 0.1f), Color.White), looks.PitBoyGarage, new Vector3(0, -0.9f, 0.12f));

        var eye = scene.CreateObject("GarageCamera");
        eye.Transform.Position = new Vector3(5.6f, 2.6f, 7.6f);
        eye.Transform.LookAt(new Vector3(0.9f, 0.9f, -0.5f));
        var view = eye.AddBehaviour<Camera>();
        view.fieldOfView = 42f;
        view.farClip = 120f;
        view.backgroundColor = Color.FromHex("#15181DFF");

        return new GarageRoom(view, lamp, turntable, vehicles, driver, crew, board, looks);

        Material Plain(string name, Color color, float gloss = 0.25f) => paints.Get(name, color, gloss);
    }

    private static GarageLooks Looks(SharedMaterials paints)
    {
        var cars = CarCatalogue.Garage;
        var first = cars[0];
        Material[] Of(string kind, Func<CarDefinition, Color> colour)
        {
            var list = new Material[cars.Count];
            for (int j = 0; j < list.Length; j++) list[j] = paints.Get("GarageLook/" + kind + "/" + cars[j].Name, colour(cars[j]));
            return list;
        }

        return new GarageLooks(
            paints.Get("Garage/Driver", first.DriverColor),
            paints.Get("Garage/PitBoy", first.BodyColor),
            paints.Get("Garage/Board", first.BodyColor),
            paints.Get("Driver", first.DriverColor),
            Of("Driver", static c => c.DriverColor),
            Of("PitBoy", static c => c.BodyColor),
            Of("Board", static c => c.BodyColor),
            Of("Helmet", static c => c.DriverColor));
    }

    /// <summary>A standing person of boxes: legs, a suit in <paramref name="suit"/>, arms and a round head.</summary>
    private static SceneObject Figure(SceneObject parent, string name, Material suit, Vector3 at, float turn)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        var dark = new Material("Garage/Boots", Color.FromHex("#1A1C20FF"));
        var skin = new Material("Garage/Skin", Skin);
        Mesh(o, "Legs", MeshKit.Box(new Vector3(0.5f, 0.9f, 0.3f), Color.White), suit, new Vector3(0, 0.45f, 0));
        Mesh(o, "Boots", MeshKit.Box(new Vector3(0.54f, 0.12f, 0.4f), Color.White), dark, new Vector3(0, 0.06f, 0.04f));
        Mesh(o, "Body", MeshKit.Box(new Vector3(0.62f, 0.8f, 0.36f), Color.White), suit, new Vector3(0, 1.3f, 0));
        Mesh(o, "ArmLeft", MeshKit.Box(new Vector3(0.16f, 0.72f, 0.2f), Color.White), suit, new Vector3(-0.4f, 1.3f, 0));
        Mesh(o, "ArmRight", MeshKit.Box(new Vector3(0.16f, 0.72f, 0.2f), Color.White), suit, new Vector3(0.4f, 1.3f, 0));
        Mesh(o, "Head", MeshKit.Sphere(0.2f, 16, 10, Color.White), skin, new Vector3(0, 1.92f, 0));
        return o;
    }

    private static void Mesh(SceneObject parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = at;
        o.AddBehaviour<MeshFilter>().mesh = mesh;
        var r = o.AddBehaviour<MeshRenderer>();
        r.material = material;
        r.castShadows = false;
    }

    private static string Index(int i) => i.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
