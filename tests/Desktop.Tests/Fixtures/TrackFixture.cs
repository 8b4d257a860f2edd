/*
 * Assembles a drivable-looking scene purely in code: meshes, materials, noise textures, lights,
 * particles, sounds and a small HUD. Both public entry points lead to one private Build, which
 * lays out the world first, then the camera, the HUD and the audio, passing mesh objects to Add
 * and cars to AddCar. Random numbers come from generators with fixed seeds, so the trees and the
 * surface grain repeat from run to run. Once the scene runs, SoundCheck drives the audio through
 * objects it finds by name, and DriveForward moves the camera in the blurred variant only.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;

namespace Gridline.Desktop.Tests.Fixtures;

/// <summary>
/// A small track scene for looking at the renderer: a lit, fogged ground, a road loop with kerbs,
/// barriers, trees, a few cars, smoke, and a chase-height camera.
/// </summary>
public static class TrackFixture
{
    public const int BuildIndex = 90;
    public const string Name = "RenderFixture";

    /// <summary>
    /// Other fixtures start from this still variant and add their own objects, so object names used
    /// here, such as "Hud", are relied on outside this class.
    /// </summary>
    public static void Build(Scene scene) => Build(scene, blur: false);

    /// <summary>The same scene at speed: the camera drives down the straight with motion blur on.</summary>
    public static void BuildWithBlur(Scene scene) => Build(scene, blur: true);

    /// <summary>
    /// The blur flag decides just two things: whether the motion blur effect is enabled and whether
    /// the camera gets DriveForward. Everything else is identical, so pictures of the two variants
    /// can be compared.
    /// </summary>
    private static void Build(Scene scene, bool blur)
    {
        var grass = new Material("grass", Color.FromHex("#5AA03C")) { Gloss = 0.05f, MainTexture = Grain("grassGrain", 7, 0.22f), TextureScale = 0.1f };
        var asphalt = new Material("asphalt", Color.FromHex("#5A5B61")) { Gloss = 0.15f, MainTexture = Grain("asphaltGrain", 11, 0.16f), TextureScale = 3f };
        var white = new Material("white", Color.White) { Gloss = 0.3f };
        var paint = new Material("paint", Color.White) { Gloss = 0.6f };
        var bark = new Material("bark", Color.FromHex("#6B4A2B"));
        var leaves = new Material("leaves", Color.FromHex("#2F6B34")) { Gloss = 0.05f };

        var sun = scene.CreateObject("Sun").AddBehaviour<Light>();
        sun.direction = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.35f));
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.ambient = new Color(0.42f, 0.47f, 0.56f);
        sun.fogColor = Color.FromHex("#B9CCE0");
        sun.fogStart = 40f;
        sun.fogEnd = 330f;

        Add(scene, "Ground", MeshKit.Plane(1600, 1600, 260, Color.White), grass, Vector3.Zero);

        // An oval of road that starts at the origin heading +Z and bends right, with kerbs
        // whose stripes change colour sharply (each stripe has its own pair of points).
        var path = new List<Vector3>();
        const int Stripes = 160;
        for (int i = 0; i < Stripes; i++)
        {
            // The second point sits at 98% of the stripe, not at its end, where it would fall on
            // the next stripe's first point. Colours therefore blend only over the remaining 2%,
            // which reads as a sharp edge.
            for (int k = 0; k < 2; k++)
            {
                float a = (i + (k * 0.98f)) / Stripes * MathF.PI * 2f;
                // The angle runs once round an ellipse centred on (70, 0), 140 wide and 240 long.
                // Angle 0 gives (0, 0), a quarter turn gives (70, 120) and a half turn gives (140,
                // 0). The height of 0.02 lifts the road off the ground plane at zero.
                path.Add(new Vector3(70f - (MathF.Cos(a) * 70f), 0.02f, MathF.Sin(a) * 120f));
            }
        }

        Add(scene, "Road", MeshKit.Ribbon(path, 7f, true, Color.White), asphalt, Vector3.Zero);
        var kerbs = new MeshBuilder();
        // Points come in pairs, so indices 0 and 1 are red, 2 and 3 white, 4 and 5 red again. The
        // stripe count must stay even: stripe 159 is white and meets red stripe 0 where the loop
        // closes.
        Color Stripe(int i) => i / 2 % 2 == 0 ? Color.FromHex("#D9262B") : Color.White;
        kerbs.AddRibbon(path, new Vector2(7f, 0.03f), new Vector2(8.2f, 0.03f), true, Stripe);
        kerbs.AddRibbon(path, new Vector2(-8.2f, 0.03f), new Vector2(-7f, 0.03f), true, Stripe);
        Add(scene, "Kerbs", kerbs.ToMesh("Kerbs"), white, Vector3.Zero);

        // Barriers on both sides, each facing the road.
        var barrier = new MeshBuilder();
        // Each colour spans four points, which is two kerb stripes. The 320 points make 80 blocks,
        // an even number, so the colours still alternate across the closing seam.
        Color BarrierColour(int i) => i / 4 % 2 == 0 ? Color.FromHex("#1E3FA8") : Color.FromHex("#D8DCE2");
        barrier.AddRibbon(path, new Vector2(13f, 0f), new Vector2(13f, 1.1f), true, BarrierColour);
        // The top edge comes first here and the bottom edge first on the other side; swapping them
        // turns the surface round to face the road.
        barrier.AddRibbon(path, new Vector2(-13f, 1.1f), new Vector2(-13f, 0f), true, BarrierColour);
        Add(scene, "Barrier", barrier.ToMesh("Barrier"), white, Vector3.Zero);

        var trunk = MeshKit.Cylinder(0.35f, 2.5f, 8, Color.White);
        var crown = MeshKit.Cone(2.4f, 6f, 10, Color.White);
        // The seed and the order of the draws, X before Z, together fix where the trees stand; an
        // extra draw in the loop would move the ones after it.
        var rng = new Random(3);
        int placed = 0;
        // Only accepted spots count, so the loop goes on until 140 trees stand, however many
        // candidates are turned down. Widening the exclusions too far would leave it without
        // enough room to finish quickly, or at all.
        while (placed < 140)
        {
            var at = new Vector3(((float)rng.NextDouble() * 460f) - 190f, 0f, ((float)rng.NextDouble() * 440f) - 200f);
            bool clear = true;
            foreach (var p in path)
            {
                // Squared distances on the ground plane avoid a square root per point. Testing
                // points alone is enough because neighbours are less than 5 apart, and the radius
                // of 20 also clears the barriers, which stand 13 from the centre line.
                if (Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(at.X, at.Z)) < 20f * 20f)
                {
                    clear = false;
                    break;
                }
            }

            // The second test keeps a strip 60 wide free behind the start line, where the camera
            // stands at Z -6.
            if (!clear || (MathF.Abs(at.X) < 30f && at.Z < 0f)) continue;
            int i = placed++;
            var tree = scene.CreateObject("Tree" + i);
            tree.Transform.Position = at;
            Add(scene, "Trunk", trunk, bark, Vector3.Zero, tree);
            Add(scene, "Crown", crown, leaves, new Vector3(0, 2.2f, 0), tree);
        }

        AddCar(scene, "PlayerCar", new Vector3(0f, 0f, 4f), Color.FromHex("#1F6FE0"), paint, white);
        AddCar(scene, "Rival0", new Vector3(-2.8f, 0f, 14f), Color.FromHex("#D62B2B"), paint, white);
        AddCar(scene, "Rival1", new Vector3(2.6f, 0f, 30f), Color.FromHex("#E0A21F"), paint, white);
        AddCar(scene, "Rival2", new Vector3(-1.5f, 0f, 52f), Color.FromHex("#1C9C5A"), paint, white);
        // A marker on the world's +X side of the camera, for checking the picture is not mirrored.
        Add(scene, "RightMarker", MeshKit.Box(new Vector3(2, 6, 2), Color.FromHex("#F2D21B")), white, new Vector3(22f, 0f, 40f));

        var smoke = scene.CreateObject("Smoke");
        smoke.Transform.Position = new Vector3(-2.8f, 0.4f, 11.5f);
        var ps = smoke.AddBehaviour<ParticleSystem>();
        // At 40 particles a second living 1.6 seconds each, about 64 are alive at once, so the
        // limit of 120 is not reached.
        ps.emissionRate = 40;
        ps.lifetime = 1.6f;
        ps.maxParticles = 120;
        ps.startColor = new Color(0.85f, 0.85f, 0.85f, 0.3f);
        ps.endColor = new Color(0.9f, 0.9f, 0.9f, 0f);
        ps.startSize = 0.8f;
        ps.endSize = 3f;
        ps.velocity = new Vector3(0, 1.2f, -2f);

        var cam = scene.CreateObject("MainCamera");
        cam.Transform.Position = new Vector3(0f, 3.4f, -6f);
        cam.Transform.LookAt(new Vector3(0f, 1.4f, 20f));
        var camera = cam.AddBehaviour<Camera>();
        camera.fieldOfView = 60f;
        camera.farClip = 900f;
        camera.backgroundColor = Color.FromHex("#5E93D1");
        // The effect is attached in both variants and merely switched off in the still one.
        camera.effects.Add(new MotionBlurEffect { enabled = blur, blurAmount = 0.8f });
        if (blur) cam.AddBehaviour<DriveForward>();

        BuildHud(scene);

        // The car must already exist under this name, or the lookup yields null and the next call
        // throws. SoundCheck later fetches the same source from the car to change its pitch.
        var engineSound = scene.FindByName("PlayerCar")!.AddBehaviour<AudioSource>();
        engineSound.clip = AudioClip.Engine;
        engineSound.loop = true;
        engineSound.spatial = true;
        engineSound.playOnAwake = true;
        var crowd = scene.CreateObject("Crowd").AddBehaviour<AudioSource>();
        crowd.clip = AudioClip.Crowd;
        crowd.loop = true;
        crowd.playOnAwake = true;
        scene.CreateObject("SoundCheck").AddBehaviour<SoundCheck>();
    }

    /// <summary>Exercises the audio paths: one-shots of every sound, a rising engine pitch, a stopped loop.</summary>
    public sealed class SoundCheck : Behaviour
    {
        private AudioSource? source;
        private AudioSource? engineSound;
        private AudioSource? crowd;
        private float next;
        private int clip;

        protected override void Start()
        {
            // One-shots get a source of their own, so they do not go through the looping engine
            // and crowd sources.
            source = AddBehaviour<AudioSource>();
            engineSound = Scene.FindByName("PlayerCar")!.GetBehaviour<AudioSource>();
            crowd = Scene.FindByName("Crowd")!.GetBehaviour<AudioSource>();
        }

        protected override void Update()
        {
            // The pitch climbs from 0.8 to just under 2.8 over two seconds and then drops back; at
            // 3.5 seconds it is 0.8 + 1.5 = 2.3.
            if (engineSound is not null) engineSound.pitch = 0.8f + ((float)Clock.Time % 2f);
            // Stops the loop at the first update past 0.6 seconds. The isPlaying test keeps later
            // updates from stopping it again.
            if (Clock.Time > 0.6 && crowd is { isPlaying: true }) crowd.Stop();
            if (Clock.Time < next) return;
            // Advances from the planned time and not from the current one, so the rhythm does not
            // drift. After a long frame, one sound plays per update until the schedule has caught
            // up.
            next += 0.15f;
            var names = AudioClip.Names.ToArray();
            // The counter keeps growing and the remainder wraps it, so the names are played in
            // order and then from the first again.
            source!.PlayOneShot(AudioClip.Named(names[clip++ % names.Length]));
        }
    }

    /// <summary>A text, a filled gauge and a button over the 3D view.</summary>
    private static void BuildHud(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, "Hud");
        var lap = UiFactory.CreateText(canvas.Owner, "LapText", "LAP 1/5", 34, TextAnchor.UpperLeft, bold: true);
        lap.rectTransform.SetAnchor(Vector2.Zero, new Vector2(28, 20), new Vector2(320, 50));
        var place = UiFactory.CreateText(canvas.Owner, "PlaceText", "P4/5", 44, TextAnchor.UpperLeft, UiStyle.AccentBright, bold: true);
        place.rectTransform.SetAnchor(Vector2.Zero, new Vector2(28, 66), new Vector2(320, 60));

        var gauge = UiFactory.CreateGauge(canvas.Owner, "SpeedGauge", FillMethod.Radial, UiStyle.Accent, ImageShape.Circle, 18f);
        gauge.fillAmount = 0.7f;
        // The returned gauge is the fill; its parent is the object that gets placed. The speed
        // text goes under that parent too, so that stretching it centres it on the whole dial.
        gauge.Owner.Parent!.GetBehaviour<RectTransform>()!.SetAnchor(Vector2.One, new Vector2(-36, -36), new Vector2(190, 190));
        var speed = UiFactory.CreateText(gauge.Owner.Parent!, "SpeedText", "306", 46, TextAnchor.MiddleCenter, bold: true);
        speed.rectTransform.Stretch();

        var throttle = UiFactory.CreateGauge(canvas.Owner, "ThrottleGauge", FillMethod.Horizontal, Color.FromHex("#3CC463"));
        throttle.fillAmount = 0.8f;
        throttle.Owner.Parent!.GetBehaviour<RectTransform>()!.SetAnchor(new Vector2(0, 1), new Vector2(28, -40), new Vector2(260, 18));

        var resume = UiFactory.CreateButton(canvas.Owner, "Resume", "RESUME");
        resume.Owner.GetBehaviour<RectTransform>()!.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(220, 60));
    }

    /// <summary>A tiling, near-white texture of soft noise, so large surfaces are not flat colour.</summary>
    private static Texture Grain(string name, int seed, float depth)
    {
        const int n = 128;
        var t = new Texture(name, n, n);
        var rng = new Random(seed);
        // One random value per 8 by 8 block of pixels, since 128 / 16 = 8. These are drawn before
        // the per-pixel grain, from the same generator.
        var cells = new float[16, 16];
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++) cells[x, y] = (float)rng.NextDouble();
        }

        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Smooth blotches from a wrapped grid, plus a little per-pixel grain.
                float fx = x / 8f, fy = y / 8f;
                int x0 = (int)fx, y0 = (int)fy;
                float tx = fx - x0, ty = fy - y0;
                // Smoothstep flattens the slope to zero at both ends of a cell, which hides the
                // grid lines that plain linear blending would show. A fraction of 0.25 becomes
                // 0.156, and 0.5 stays 0.5.
                tx = tx * tx * (3 - (2 * tx));
                ty = ty * ty * (3 - (2 * ty));
                // The remainder makes column 15 blend towards column 0, and rows likewise, so
                // opposite edges of the texture match when it tiles.
                float a = cells[x0 % 16, y0 % 16], b = cells[(x0 + 1) % 16, y0 % 16];
                float c = cells[x0 % 16, (y0 + 1) % 16], d = cells[(x0 + 1) % 16, (y0 + 1) % 16];
                float blotch = (a + ((b - a) * tx)) + (((c + ((d - c) * tx)) - (a + ((b - a) * tx))) * ty);
                // Brightness stays between 1 - depth and 1; a depth of 0.16 gives 0.84 to 1.
                // Blotches supply 70% of the darkening and fine grain 30%.
                float v = 1f - (depth * ((blotch * 0.7f) + ((float)rng.NextDouble() * 0.3f)));
                t.SetPixel(x, y, new Color(v, v, v));
            }
        }

        return t;
    }

    /// <summary>Moves the camera along +Z at racing speed.</summary>
    public sealed class DriveForward : Behaviour
    {
        public float speed = 40f;

        /// <summary>
        /// Scaling by the frame time keeps the speed at 40 units a second at any frame rate. The
        /// motion is straight along world Z and does not follow the bend: the road's far end, at Z
        /// 120, already lies at X 70.
        /// </summary>
        protected override void Update() => Transform.Position += new Vector3(0, 0, speed * Clock.DeltaTime);
    }

    /// <summary>
    /// The body colour goes into the mesh's own colours, which lets all cars share one white paint
    /// material. Parts are placed relative to the car's origin at ground level, with the nose
    /// towards +Z.
    /// </summary>
    private static void AddCar(Scene scene, string name, Vector3 at, Color body, Material paint, Material trim)
    {
        var car = scene.CreateObject(name);
        car.Transform.Position = at;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.45f, 0), new Vector3(1.1f, 0.45f, 4.2f), body);
        b.AddBox(new Vector3(0, 0.8f, -0.3f), new Vector3(0.7f, 0.45f, 1.4f), body);
        b.AddBox(new Vector3(0, 0.35f, 2.3f), new Vector3(2.0f, 0.08f, 0.5f), body);
        b.AddBox(new Vector3(0, 1.05f, -2.1f), new Vector3(1.9f, 0.1f, 0.5f), body);
        b.AddBox(new Vector3(0, 0.75f, -2.0f), new Vector3(0.15f, 0.6f, 0.2f), Color.FromHex("#222222"));
        b.AddSphere(new Vector3(0, 1.12f, 0.1f), 0.28f, 10, 6, Color.FromHex("#F2F2F2"));
        Add(scene, "Body", b.ToMesh(name + "Body"), paint, Vector3.Zero, car);

        var wheels = new MeshBuilder();
        var spin = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        foreach (var (x, z) in new[] { (-0.95f, 1.45f), (0.95f, 1.45f), (-0.95f, -1.45f), (0.95f, -1.45f) })
            wheels.AddCylinder(new Vector3(0, -0.25f, 0), 0.42f, 0.5f, 14, Color.FromHex("#1A1A1A"), spin * Matrix4x4.CreateTranslation(x, 0.42f, z));
        Add(scene, "Wheels", wheels.ToMesh(name + "Wheels"), trim, Vector3.Zero, car);
    }

    /// <summary>
    /// Without a parent the object sits at the scene's root, so the local position is also its
    /// world position. Trees and cars pass a parent, and their parts then move with it.
    /// </summary>
    private static void Add(Scene scene, string name, Mesh mesh, Material material, Vector3 local, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = local;
        o.AddBehaviour<MeshFilter>().mesh = mesh;
        o.AddBehaviour<MeshRenderer>().material = material;
    }
}
