using System.Numerics;
using Gridline.Game.State;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Minimap;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Content;

/// <summary>
/// The police car of the police chase: the police definition built like any car, tagged
/// "Police", with a light bar of a red and a blue lamp over the airbox, a looping siren, and an
/// AI driver that hunts the player (<see cref="PoliceChase"/>). The police spawn copies it.
/// </summary>
public static class PoliceCarTemplate
{
    public static readonly Color Red = Color.FromHex("#FF2A1E");
    public static readonly Color Blue = Color.FromHex("#2A6BFF");

    /// <summary>The police car template; <paramref name="banner"/> is the HUD's, or left for the car to find.</summary>
    public static SceneObject Build(CarBuilder cars, BustedBanner? banner = null)
    {
        ArgumentNullException.ThrowIfNull(cars);
        var root = cars.BuildTemplate(CarCatalogue.Police, Tags.Police);
        root.GetBehaviour<MinimapMarker>()!.color = Blue;

        // Unlit lamps read as lights at any sun angle; the dark halves stay lit so they read as glass.
        var redOn = new Material("PoliceRedOn", Red) { Unlit = true };
        var redOff = new Material("PoliceRedOff", new Color(0.25f, 0.04f, 0.04f)) { Gloss = 0.8f };
        var blueOn = new Material("PoliceBlueOn", Blue) { Unlit = true };
        var blueOff = new Material("PoliceBlueOff", new Color(0.04f, 0.07f, 0.25f)) { Gloss = 0.8f };
        var lampMesh = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.4f, 0.15f, 0.22f), Color.White).ToMesh("PoliceLamp");
        var barMesh = new MeshBuilder()
            .AddBox(new Vector3(0, -0.1f, 0), new Vector3(0.08f, 0.16f, 0.08f), Color.White)
            .AddBox(new Vector3(0, -0.03f, 0), new Vector3(0.9f, 0.04f, 0.24f), Color.White)
            .ToMesh("PoliceLightBar");

        var model = root.Find("Model")!;
        var bar = model.CreateChild("LightBar");
        bar.Transform.LocalPosition = new Vector3(0, 1.2f, -0.3f);
        bar.AddBehaviour<MeshFilter>().mesh = barMesh;
        bar.AddBehaviour<MeshRenderer>().material = new Material("PoliceBar", new Color(0.12f, 0.12f, 0.13f));

        var lights = root.AddBehaviour<PoliceLights>();
        lights.redLamp = Lamp(bar, "RedLamp", -0.22f, lampMesh, redOn);
        lights.blueLamp = Lamp(bar, "BlueLamp", 0.22f, lampMesh, blueOff);
        lights.redOn = redOn;
        lights.redOff = redOff;
        lights.blueOn = blueOn;
        lights.blueOff = blueOff;

        var siren = root.CreateChild("Siren").AddBehaviour<AudioSource>();
        siren.clip = AudioClip.Siren;
        siren.loop = true;
        siren.playOnAwake = true;
        siren.spatial = true;
        siren.minDistance = 12f;
        siren.maxDistance = 250f;
        siren.volume = 0.45f;

        // A steady, sharp driver rather than one of the field's drawn skills.
        var driver = root.AddBehaviour<AiDriver>();
        driver.lineAccuracy = 0.9f;
        driver.brakingPoint = 0.85f;
        driver.reaction = 0.06f;

        root.AddBehaviour<PoliceChase>().Banner = banner;
        return root;
    }

    private static MeshRenderer Lamp(SceneObject bar, string name, float x, Mesh mesh, Material material)
    {
        var lamp = bar.CreateChild(name);
        lamp.Transform.LocalPosition = new Vector3(x, 0.055f, 0);
        lamp.AddBehaviour<MeshFilter>().mesh = mesh;
        var r = lamp.AddBehaviour<MeshRenderer>();
        r.material = material;
        r.castShadows = false;
        return r;
    }
}
