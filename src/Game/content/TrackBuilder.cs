using System.Globalization;
using System.Numerics;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Physics;
using Gridline.Platform.Racing;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Content;

/// <summary>A place and a heading.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
}

/// <summary>A stretch of road before a sharp corner where cars should have slowed down.</summary>
public readonly record struct BrakeZoneSpot(Pose Pose, Vector3 Size, float TargetSpeed, float CornerRadius, int ApexIndex);

/// <summary>What the track builder made, for the scene builders and the race set-up.</summary>
public sealed class BuiltTrack
{
    public required TrackLayout Layout { get; init; }

    public required TrackGeometry Geometry { get; init; }

    public required TrackTheme Theme { get; init; }

    public required SceneObject Root { get; init; }

    /// <summary>Points on a racing line through the corners, in driving order.</summary>
    public required Vector3[] RacingLine { get; init; }

    /// <summary>Points on the centreline every 20 to 40 m, for resets; index 0 is at the line.</summary>
    public required List<SceneObject> SafePoints { get; init; }

    /// <summary>The computer drivers' loop: the racing line with the centreline and width at each station.</summary>
    public required WaypointPath Waypoints { get; init; }

    /// <summary>Five starting places behind the line, pole first.</summary>
    public required Pose[] Grid { get; init; }

    public required Pose PoliceSpawn { get; init; }

    public required List<RaceCheckpoint> Checkpoints { get; init; }

    public required RaceFinishLine FinishLine { get; init; }

    /// <summary>Laps in the race: the one value the finish line holds and the tracker is given.</summary>
    public int LapTotal => FinishLine.lapTotal;

    public required List<BrakeZoneSpot> BrakeZones { get; init; }

    public required List<SceneObject> AiBrakeZones { get; init; }

    /// <summary>Trigger volumes where the game caps the player's speed before the sharpest corners.</summary>
    public required List<SceneObject> PlayerBrakeZones { get; init; }

    public required List<SceneObject> DirectionVolumes { get; init; }

    public required List<SceneObject> CrowdVolumes { get; init; }

    public required Light Sun { get; init; }

    /// <summary>Distance from the barrier's face to the centre of the road.</summary>
    public float BarrierOffset => (Layout.Width / 2f) + TrackLint.RunOff;

    /// <summary>The track's outline on the ground for a minimap.</summary>
    public Vector2[] Outline(int every = 4)
    {
        var g = Geometry;
        var list = new List<Vector2>();
        for (int i = 0; i < g.Count; i += every) list.Add(new Vector2(g.Samples[i].X, g.Samples[i].Z));
        return list.ToArray();
    }
}

/// <summary>Colours and props of a theme.</summary>
public sealed record TrackTheme(
    string Name,
    Color Sky,
    Color Fog,
    Color Ground,
    Color Verge,
    Color Gravel,
    Color Asphalt,
    Color BarrierA,
    Color BarrierB,
    Color Foliage,
    Color Trunk,
    bool Pines,
    bool Rocks,
    bool Sheds,
    bool Sea = false,
    bool Palms = false,
    TrackLight? Light = null)
{
    public static TrackTheme Of(string name) => name switch
    {
        "forest" => new(name, C("#8FB4D6"), C("#A9C0D0"), C("#3E7A2E"), C("#3F7A2C"), C("#C9B98F"), C("#4B4D52"), C("#1F3F9E"), C("#D9DCE0"), C("#1F5A2A"), C("#5A3B22"), true, false, false,
            Light: new TrackLight(new Vector3(-0.6f, -0.8f, 0.2f), C("#FFF1D6"), 0.95f, C("#6C8A86"), 110f, 620f)),
        "desert" => new(name, C("#8DB8E6"), C("#E8D3AE"), C("#D2AA6C"), C("#C89E62"), C("#E0C795"), C("#5A5659"), C("#C0392B"), C("#F2F2F2"), C("#7C8A3A"), C("#7A5A3A"), false, true, false,
            Light: new TrackLight(new Vector3(-0.3f, -1f, 0.5f), C("#FFE8C0"), 1.12f, C("#8A7462"), 220f, 1100f)),
        "coast" => new(name, C("#6FB2EA"), C("#CFE3F0"), C("#8DAA56"), C("#E3D3A4"), C("#EADBB0"), C("#505257"), C("#1F5FAF"), C("#F2F2F2"), C("#3C8C3A"), C("#8A6A44"), false, false, false, Sea: true, Palms: true,
            Light: new TrackLight(new Vector3(-0.35f, -1f, 0.25f), C("#FFF8EA"), 1.08f, C("#7E96A8"), 200f, 1000f)),
        "alpine" => new(name, C("#9DB9D9"), C("#C8D4E0"), C("#6C8F5A"), C("#5F8450"), C("#B8B0A0"), C("#47494E"), C("#B02A2A"), C("#F0F0F0"), C("#1D4A30"), C("#4E3520"), true, true, false,
            Light: new TrackLight(new Vector3(-0.5f, -0.75f, 0.45f), C("#F4F6FF"), 1f, C("#7A8AA6"), 180f, 950f)),
        "industrial" => new(name, C("#9AA5AF"), C("#AEB4B8"), C("#6E7A5C"), C("#7D7F78"), C("#9A948A"), C("#45474C"), C("#E0A21A"), C("#2A2A2E"), C("#3B6B35"), C("#5A3B22"), false, false, true,
            Light: new TrackLight(new Vector3(-0.45f, -1f, 0.6f), C("#E8E6E0"), 0.82f, C("#8C9096"), 130f, 700f)),
        _ => new(name, C("#9CC2E3"), C("#BFD3E2"), C("#4E9A3A"), C("#468A34"), C("#D8C89A"), C("#4E5055"), C("#1E3FA0"), C("#D5D9DE"), C("#2D6B2F"), C("#5E3F24"), false, false, false),
    };

    private static Color C(string hex) => Color.FromHex(hex);
}

/// <summary>The sun of a theme: where it stands, its colour and strength, the sky's ambient light, and how far the haze starts and closes.</summary>
public sealed record TrackLight(Vector3 Direction, Color Color, float Intensity, Color Ambient, float FogStart, float FogEnd)
{
    public static readonly TrackLight Default = new(new Vector3(-0.45f, -1f, 0.35f), new Color(1f, 0.97f, 0.9f), 1f, new Color(0.5f, 0.54f, 0.6f), 180f, 900f);
}

/// <summary>
/// Turns a layout into a track: road, kerbs, run-off and ground as a few large meshes; barriers
/// with colliders facing the road; checkpoints and the finish line; a racing line; safe points;
/// the grid and the police spawn; brake zones before the sharpest corners; direction and crowd
/// volumes; and the scenery. Everything goes under one "Track" object.
/// </summary>
public static class TrackBuilder
{
    public const float BarrierHeight = 1.1f;
    public const float BarrierThickness = 0.6f;
    public const float KerbWidth = 1.4f;
    public const float CheckpointSpacing = 150f;
    public const float SafePointSpacing = 30f;
    public const float GridSpacing = 8f;

    /// <summary>
    /// How far behind the last grid slot the police car starts, metres: a few seconds' lead for
    /// a clean start, so the chase is lost by a crash rather than by the first corner's traffic.
    /// </summary>
    public const float PoliceStartBehind = 100f;

    /// <summary>A corner tighter than this (radius, metres) has brake zones before it.</summary>
    public const float BrakeCornerRadius = 70f;

    /// <summary>Lateral grip the brake-zone speeds assume, in m/s².</summary>
    public const float CornerGrip = 13f;

    /// <summary>A track whose finish line runs the platform's plain lap rule.</summary>
    public static BuiltTrack Build(Scene scene, TrackLayout layout) => Build<RaceFinishLine>(scene, layout, new RaceFinishLine().lapTotal);

    /// <summary>
    /// A track whose finish line is a <typeparamref name="TFinish"/>, so a race with its own
    /// crossing rule gets its own line; <paramref name="lapTotal"/> is stored on the line only,
    /// and everything else reads it through <see cref="BuiltTrack.LapTotal"/>.
    /// </summary>
    public static BuiltTrack Build<TFinish>(Scene scene, TrackLayout layout, int lapTotal)
        where TFinish : RaceFinishLine, new()
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lapTotal, 1);
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(layout);
        var g = new TrackGeometry(layout.Points);
        var theme = TrackTheme.Of(layout.Theme);
        var root = scene.CreateObject("Track");
        float w = layout.Width;
        float half = w / 2f;
        float barrier = half + TrackLint.RunOff;
        var rng = new GameRandom(StableHash(layout.Id));

        var sun = BuildLight(scene, theme);
        BuildSurfaces(scene, root, g, theme, w);
        root.CreateChild("Surfaces").AddBehaviour<TrackSurfaces>().Set(g, half);
        BuildBarriers(scene, root, g, theme, barrier);
        BuildGroundColliders(scene, root, g, barrier);

        var finish = CreateGate<TFinish>(scene, root, "FinishLine", g, 0, barrier);
        finish.lapTotal = lapTotal;
        var checkpoints = new List<RaceCheckpoint>();
        int gates = Math.Max(1, (int)MathF.Round(g.Length / CheckpointSpacing));
        for (int k = 1; k < gates; k++)
        {
            var cp = CreateGate<RaceCheckpoint>(scene, root, "Checkpoint" + (k - 1).ToString(CultureInfo.InvariantCulture), g, g.IndexAt(k * g.Length / gates), barrier);
            cp.order = k;
            checkpoints.Add(cp);
        }

        const int every = 3;
        var line = RacingLine(g, half - 2.2f, every);
        var path = root.CreateChild("Waypoints").AddBehaviour<WaypointPath>();
        path.points = line;
        path.centreline = new Vector3[line.Length];
        path.widths = new float[line.Length];
        for (int k = 0; k < line.Length; k++)
        {
            path.centreline[k] = g.Samples[k * every];
            path.widths[k] = w;
        }

        path.Rebuild();

        // The ground has no holes; should a car still fall through, it is put back on the racing line.
        root.CreateChild("FallCatcher").AddBehaviour<FallCatcher>().path = path;

        var safe = new List<SceneObject>();
        var safeRoot = root.CreateChild("SafePoints");
        int safeCount = Math.Max(4, (int)MathF.Round(g.Length / SafePointSpacing));
        for (int k = 0; k < safeCount; k++)
        {
            int i = g.IndexAt(k * g.Length / safeCount);
            var o = safeRoot.CreateChild("SafePoint" + k.ToString(CultureInfo.InvariantCulture));
            o.Transform.Position = g.Samples[i] + new Vector3(0, 0.6f, 0);
            o.Transform.Rotation = Heading(g.Tangents[i]);
            safe.Add(o);
        }

        var grid = new Pose[5];
        for (int k = 0; k < grid.Length; k++)
        {
            int i = g.IndexAt(-(10f + (k * GridSpacing)));
            float side = (k % 2 == 0 ? -1f : 1f) * w * 0.22f;
            grid[k] = new Pose(g.Samples[i] + (g.Rights[i] * side) + new Vector3(0, 0.5f, 0), Heading(g.Tangents[i]));
        }

        int pi = g.IndexAt(-(10f + (grid.Length * GridSpacing) + PoliceStartBehind));
        var police = new Pose(g.Samples[pi] + new Vector3(0, 0.5f, 0), Heading(g.Tangents[pi]));
        BuildGridMarks(scene, root, g, grid, theme);

        var zones = FindBrakeZones(g, w);
        var aiZones = new List<SceneObject>();
        var playerZones = new List<SceneObject>();
        for (int k = 0; k < zones.Count; k++)
        {
            var z = zones[k];
            var ai = root.CreateChild("AiBrakeZone" + k.ToString(CultureInfo.InvariantCulture));
            ai.Transform.SetPositionAndRotation(z.Pose.Position, z.Pose.Rotation);
            var col = ai.AddBehaviour<BoxCollider>();
            col.isTrigger = true;
            col.size = z.Size;
            ai.AddBehaviour<AiBrakeZone>().targetSpeed = z.TargetSpeed;
            aiZones.Add(ai);

            // The player's zone covers the last part of the braking, right before the turn-in.
            var pz = root.CreateChild("PlayerBrakeZone" + k.ToString(CultureInfo.InvariantCulture));
            pz.Transform.SetPositionAndRotation(z.Pose.Position + (z.Pose.Forward * (z.Size.Z * 0.25f)), z.Pose.Rotation);
            var pcol = pz.AddBehaviour<BoxCollider>();
            pcol.isTrigger = true;
            pcol.size = z.Size with { Z = z.Size.Z * 0.5f };
            playerZones.Add(pz);
        }

        var direction = BuildDirectionVolumes(root, g, barrier);

        var crowd = new List<SceneObject>();
        TrackScenery.Build(scene, root, g, theme, layout, rng, crowd);

        return new BuiltTrack
        {
            Layout = layout,
            Geometry = g,
            Theme = theme,
            Root = root,
            RacingLine = line,
            SafePoints = safe,
            Waypoints = path,
            Grid = grid,
            PoliceSpawn = police,
            Checkpoints = checkpoints,
            FinishLine = finish,
            BrakeZones = zones,
            AiBrakeZones = aiZones,
            PlayerBrakeZones = playerZones,
            DirectionVolumes = direction,
            CrowdVolumes = crowd,
            Sun = sun,
        };
    }

    /// <summary>
    /// Volumes along the whole lap whose forward axis is the driving direction. Each is short
    /// enough that the road turns by no more than about 30 degrees inside it, so a car's heading
    /// is compared with the road where the car is: long on straights, short in hairpins.
    /// </summary>
    private static List<SceneObject> BuildDirectionVolumes(SceneObject root, TrackGeometry g, float barrier)
    {
        const float longest = 80f, shortest = 12f;
        var list = new List<SceneObject>();
        float d = 0f;
        while (d < g.Length - 1f)
        {
            float tightest = float.PositiveInfinity;
            for (float a = 0f; a <= longest; a += g.Spacing)
                tightest = MathF.Min(tightest, g.RadiusAt(g.IndexAt(d + a)));
            float len = Math.Clamp(0.5f * tightest, shortest, longest);
            if (g.Length - (d + len) < shortest) len = g.Length - d;
            int i = g.IndexAt(d + (len / 2f));
            var o = root.CreateChild("Wrongway" + list.Count.ToString(CultureInfo.InvariantCulture));
            o.Tag = Tags.Wrongway;
            o.Transform.SetPositionAndRotation(g.Samples[i] + new Vector3(0, 1f, 0), Heading(g.Tangents[i]));
            var col = o.AddBehaviour<BoxCollider>();
            col.isTrigger = true;

            // A straight box on a bend leaves wedges open at its ends on the outside and bulges
            // past its sides on the inside; on a slope its level ends leave the road. So it is
            // sized to hold every cross-section of its stretch from wall to wall, a little past
            // its ends, and neighbours overlap.
            var centre = g.Samples[i] + new Vector3(0, 1f, 0);
            var inverse = Quaternion.Inverse(o.Transform.Rotation);
            var reach = Vector3.Zero;
            for (float a = -2f; a <= len + 2f; a += g.Spacing / 2f)
            {
                int k = g.IndexAt(d + a);
                for (int side = -1; side <= 1; side++)
                {
                    // On the inside of a bend the road ends short of the corner's centre, as the ground does.
                    bool inside = (g.Curvature[k] > 0f) == (side > 0);
                    float lateral = inside ? MathF.Min(barrier + 1f, 0.95f * g.RadiusAt(k)) : barrier + 1f;
                    var local = Vector3.Transform(g.Samples[k] + (g.Rights[k] * side * lateral) + new Vector3(0, 0.5f, 0) - centre, inverse);
                    reach = Vector3.Max(reach, Vector3.Abs(local));
                }
            }

            col.size = new Vector3(MathF.Max((barrier * 2f) + 4f, (reach.X * 2f) + 2f), MathF.Max(4f, (reach.Y * 2f) + 2f), MathF.Max(len + 1f, (reach.Z * 2f) + 1f));
            list.Add(o);
            d += len;
        }

        return list;
    }

    /// <summary>A rotation facing along <paramref name="tangent"/>, level.</summary>
    public static Quaternion Heading(Vector3 tangent) =>
        Transform.LookRotation(new Vector3(tangent.X, 0, tangent.Z), Vector3.UnitY);

    internal static int StableHash(string s)
    {
        unchecked
        {
            int h = 17;
            foreach (var ch in s) h = (h * 31) + ch;
            return h & 0x7FFFFFFF;
        }
    }

    private static Light BuildLight(Scene scene, TrackTheme theme)
    {
        var light = theme.Light ?? TrackLight.Default;
        var sun = scene.CreateObject("Sun").AddBehaviour<Light>();
        sun.direction = Vector3.Normalize(light.Direction);
        sun.color = light.Color;
        sun.intensity = light.Intensity;
        sun.fogColor = theme.Fog;
        sun.fogStart = light.FogStart;
        sun.fogEnd = light.FogEnd;
        sun.ambient = light.Ambient;
        return sun;
    }

    private static MeshRenderer AddMesh(SceneObject parent, string name, Mesh mesh, Material material, bool shadows = false)
    {
        var o = parent.CreateChild(name);
        o.AddBehaviour<MeshFilter>().mesh = mesh;
        var r = o.AddBehaviour<MeshRenderer>();
        r.material = material;
        r.castShadows = shadows;
        return r;
    }

    private static void BuildSurfaces(Scene scene, SceneObject root, TrackGeometry g, TrackTheme theme, float w)
    {
        float half = w / 2f;
        var path = g.Samples;
        int n = g.Count;

        // Ground: a wide grid whose heights follow the nearest stretch of road, so hills carry the land.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in path)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        const float margin = 700f;
        var ground = new MeshBuilder(surface: !scene.Engine.Unseen);
        var centre = (min + max) / 2f;
        float sx = max.X - min.X + (2 * margin), sz = max.Z - min.Z + (2 * margin);
        int div = 64;
        ground.AddPlane(new Vector3(centre.X, 0, centre.Z), sx, sz, div, div, theme.Ground);
        var groundMesh = ground.ToMesh("Ground");
        var gp = groundMesh.Positions;
        // Colours are only looked at; a run nobody watches leaves them unmade.
        var gc = scene.Engine.Unseen ? null : groundMesh.Colors;
        int hint = 0;
        // By the sea the land ends south of the circuit in a beach and open water.
        float shore = min.Z - TrackScenery.BeachFromTrack;
        var sand = Color.FromHex("#E8D8A8");
        var water = Color.FromHex("#1F6FA8");
        for (int v = 0; v < gp.Length; v++)
        {
            int i = g.Nearest(gp[v]);
            hint = i;
            float d = Vector2.Distance(new Vector2(gp[v].X, gp[v].Z), new Vector2(path[i].X, path[i].Z));
            gp[v].Y = path[i].Y - 0.25f - MathF.Min(d * 0.002f, 1.5f);
            // Mottle the grass a little so distance reads.
            float k = 0.92f + (0.08f * MathF.Sin((gp[v].X * 0.013f) + (gp[v].Z * 0.021f)));
            if (gc is not null) gc[v] = gc[v] * k;
            if (theme.Sea && gp[v].Z < shore)
            {
                if (gc is not null) gc[v] = gp[v].Z < shore - TrackScenery.BeachWidth ? water * (0.9f + (0.1f * k)) : sand;
                gp[v].Y = min.Y - 1.2f;
            }
        }

        _ = hint;
        groundMesh.MarkChanged();
        // Surfaces carry a grain that tiles every few metres; a run nobody watches goes without.
        bool seen = !scene.Engine.Unseen;
        var groundMat = new Material("Ground", Color.White) { Gloss = 0.05f };
        if (seen) Texture(groundMat, TrackTextures.Grass(scene.Engine), 0.12f);
        AddMesh(root, "Ground", groundMesh, groundMat);

        // Road, painted lines and the start line: one mesh.
        var road = new MeshBuilder(surface: !scene.Engine.Unseen);
        road.AddRibbon(path, new Vector2(-half, 0.02f), new Vector2(half, 0.02f), true,
            i => theme.Asphalt * (0.97f + (0.03f * MathF.Sin(i * 0.7f))), 0.05f);
        var white = new Color(0.93f, 0.93f, 0.93f);
        road.AddRibbon(path, new Vector2(-half + 0.25f, 0.035f), new Vector2(-half + 0.55f, 0.035f), true, white);
        road.AddRibbon(path, new Vector2(half - 0.55f, 0.035f), new Vector2(half - 0.25f, 0.035f), true, white);
        AddStartLine(road, g, w);
        var roadMat = new Material("Road", Color.White) { Gloss = 0.25f };
        if (seen) Texture(roadMat, TrackTextures.Asphalt(scene.Engine), 3f);
        AddMesh(root, "Road", road.ToMesh("Road"), roadMat);

        // Kerbs on the corners, run-off beside the road; gravel on the outside of tight corners.
        var edge = new MeshBuilder(surface: !scene.Engine.Unseen);
        var red = Color.FromHex("#D42A20");
        var kerbSoft = new Color(0.95f, 0.95f, 0.95f);
        bool[] kerb = TrackSurfaces.KerbSamples(g);

        foreach (var run in Runs(kerb))
        {
            var sub = Slice(path, run.Start, run.Length + 1);
            Color Stripe(int j) => ((run.Start + j) % 2 == 0) ? red : kerbSoft;
            edge.AddRibbon(sub, new Vector2(-half - KerbWidth, 0.05f), new Vector2(-half, 0.06f), false, Stripe, hardColorEdges: true);
            edge.AddRibbon(sub, new Vector2(half, 0.06f), new Vector2(half + KerbWidth, 0.05f), false, Stripe, hardColorEdges: true);
        }

        Color RunOff(int i, float side) => TrackSurfaces.IsGravel(g, i, side) ? theme.Gravel : theme.Verge;

        edge.AddRibbon(path, new Vector2(-half - TrackLint.RunOff, 0.0f), new Vector2(-half, 0.01f), true, i => RunOff(i, -1f));
        edge.AddRibbon(path, new Vector2(half, 0.01f), new Vector2(half + TrackLint.RunOff, 0.0f), true, i => RunOff(i, 1f));
        var edgeMat = new Material("Verge", Color.White) { Gloss = 0.1f };
        if (seen) Texture(edgeMat, TrackTextures.Grit(scene.Engine), 2f);
        AddMesh(root, "Kerbs", edge.ToMesh("Kerbs"), edgeMat);
    }

    private static void Texture(Material material, Texture texture, float scale)
    {
        material.MainTexture = texture;
        material.TextureScale = scale;
    }

    private static void AddStartLine(MeshBuilder b, TrackGeometry g, float w)
    {
        // A chequered band across the road at the line.
        var p = g.Samples[0];
        var f = Vector3.Normalize(g.Tangents[0] with { Y = 0 });
        var r = g.Rights[0];
        int cols = (int)(w / 1f);
        for (int row = 0; row < 2; row++)
        {
            for (int c = 0; c < cols; c++)
            {
                var col = ((row + c) % 2 == 0) ? Color.White : new Color(0.08f, 0.08f, 0.08f);
                var o = p + (r * ((-w / 2f) + c + 0.5f)) + (f * ((row - 0.5f) * 1f)) + new Vector3(0, 0.045f, 0);
                var du = r * 0.5f;
                var dv = f * 0.5f;
                b.AddFlatQuad(o - du - dv, o + du - dv, o + du + dv, o - du + dv, Vector3.UnitY, col);
            }
        }
    }

    private static void BuildGridMarks(Scene scene, SceneObject root, TrackGeometry g, Pose[] grid, TrackTheme theme)
    {
        var b = new MeshBuilder(surface: !scene.Engine.Unseen);
        foreach (var slot in grid)
        {
            var f = slot.Forward;
            var r = Vector3.Cross(Vector3.UnitY, f);
            var o = slot.Position with { Y = slot.Position.Y - 0.45f } + (f * 2.6f);
            // A white bracket in front of each slot.
            b.AddFlatQuad(o - (r * 1.2f) - (f * 0.15f), o + (r * 1.2f) - (f * 0.15f), o + (r * 1.2f) + (f * 0.15f), o - (r * 1.2f) + (f * 0.15f), Vector3.UnitY, Color.White);
        }

        AddMesh(root, "GridMarks", b.ToMesh("GridMarks"), new Material("GridMarks", Color.White));
    }

    private static void BuildBarriers(Scene scene, SceneObject root, TrackGeometry g, TrackTheme theme, float offset)
    {
        var path = g.Samples;
        int n = g.Count;
        var b = new MeshBuilder(surface: !scene.Engine.Unseen);
        const int block = 3;
        Color Alternate(int i) => (i / block % 2 == 0) ? theme.BarrierA : theme.BarrierB;
        float h = BarrierHeight, t = BarrierThickness;
        // Right side: face towards the road, top, back.
        b.AddRibbon(path, new Vector2(offset, 0f), new Vector2(offset, h), true, Alternate, hardColorEdges: true);
        b.AddRibbon(path, new Vector2(offset, h), new Vector2(offset + t, h), true, Alternate, hardColorEdges: true);
        b.AddRibbon(path, new Vector2(offset + t, h), new Vector2(offset + t, -0.5f), true, theme.BarrierB * 0.7f);
        // Left side.
        b.AddRibbon(path, new Vector2(-offset, h), new Vector2(-offset, 0f), true, Alternate, hardColorEdges: true);
        b.AddRibbon(path, new Vector2(-offset - t, h), new Vector2(-offset, h), true, Alternate, hardColorEdges: true);
        b.AddRibbon(path, new Vector2(-offset - t, -0.5f), new Vector2(-offset - t, h), true, theme.BarrierB * 0.7f);
        var mat = new Material("Barrier", Color.White) { Gloss = 0.3f };
        AddMesh(root, "Barriers", b.ToMesh("Barriers"), mat);

        // Colliders: pieces as long as the wall is straight (a hand's width of bulge at most), so a
        // straight needs few bodies and a hairpin many; each pushes cars back towards the road.
        var holder = root.CreateChild("BarrierColliders");
        for (int side = -1; side <= 1; side += 2)
        {
            float sideOffset = side * (offset + (t / 2f));
            Vector3 At(int k) => path[k % n] + (g.Rights[k % n] * sideOffset);
            foreach (var (i, j) in Pieces(At, n, 0.15f, 0.5f, 40f))
            {
                var a = At(i);
                var c = At(j);
                var mid = (a + c) / 2f;
                var along = c - a;
                float len = new Vector2(along.X, along.Z).Length();
                var o = holder.CreateChild("Barrier");
                o.Layer = PhysicsLayers.Barrier;
                o.Tag = Tags.Barrier;
                o.Transform.SetPositionAndRotation(mid + new Vector3(0, h / 2f, 0), Heading(along));
                var col = o.AddBehaviour<BarrierCollider>();
                // Overlap neighbours a little so a corner never opens a gap between pieces.
                col.size = new Vector3(t, h + 2f, len + 1.2f);
                var rMid = Vector3.Normalize(g.Rights[i % n] + g.Rights[j % n]);
                col.trackNormal = -rMid * side;
            }
        }
    }

    /// <summary>Samples of centreline under each ground collider piece, so one piece can go without the rest.</summary>
    internal const int GroundPieceSamples = 12;

    /// <summary>How far the ground reaches past the barrier's back, so a car pressed into the wall still rides.</summary>
    internal const float GroundPastBarrier = 1f;

    /// <summary>
    /// The ground cars ride on: a strip of triangles across the road's cross-sections, from
    /// behind one barrier to behind the other, cut into pieces along the lap. Neighbouring
    /// cross-sections share their edges, so on the outside of a bend the strip fans out with the
    /// run-off instead of opening wedges between straight slabs; its top is where the road is drawn.
    /// </summary>
    private static void BuildGroundColliders(Scene scene, SceneObject root, TrackGeometry g, float offset)
    {
        var holder = root.CreateChild("GroundColliders");
        int n = g.Count;
        float reach = offset + BarrierThickness + GroundPastBarrier;
        for (int first = 0; first < n; first += GroundPieceSamples)
        {
            int rows = Math.Min(GroundPieceSamples, n - first) + 1;
            var positions = new Vector3[rows * 2];
            var indices = new int[(rows - 1) * 6];
            for (int r = 0; r < rows; r++)
            {
                int i = (first + r) % n;
                // On the inside of a bend the cross-sections converge; stopping short of the
                // corner's centre keeps them from folding over each other.
                float inside = MathF.Min(reach, 0.95f * g.RadiusAt(i));
                bool turningRight = g.Curvature[i] > 0f;
                float left = turningRight ? reach : inside;
                float right = turningRight ? inside : reach;
                var top = g.Samples[i] + new Vector3(0, 0.02f, 0);
                positions[2 * r] = top - (g.Rights[i] * left);
                positions[(2 * r) + 1] = top + (g.Rights[i] * right);
                if (r == 0) continue;
                int a = 2 * (r - 1), k = 6 * (r - 1);
                indices[k] = a;
                indices[k + 1] = a + 1;
                indices[k + 2] = a + 3;
                indices[k + 3] = a;
                indices[k + 4] = a + 3;
                indices[k + 5] = a + 2;
            }

            var mesh = new Mesh("Ground" + first.ToString(CultureInfo.InvariantCulture));
            mesh.Set(positions, indices);
            var o = holder.CreateChild("Ground");
            o.Layer = PhysicsLayers.Ground;
            var col = o.AddBehaviour<MeshCollider>();
            col.isGround = true;
            col.mesh = mesh;
        }
    }

    /// <summary>
    /// Splits a closed line of <paramref name="n"/> points into straight pieces (index pairs, the
    /// end index may pass <paramref name="n"/> on the last piece): each as long as its points stay
    /// within <paramref name="sideways"/> and <paramref name="upDown"/> metres of the chord, and no
    /// longer than <paramref name="maxLength"/>.
    /// </summary>
    internal static List<(int Start, int End)> Pieces(Func<int, Vector3> at, int n, float sideways, float upDown, float maxLength)
    {
        var pieces = new List<(int, int)>();
        int i = 0;
        while (i < n)
        {
            int j = i + 1;
            while (j + 1 <= n && Fits(at, i, j + 1, sideways, upDown, maxLength)) j++;
            pieces.Add((i, j));
            i = j;
        }

        return pieces;
    }

    private static bool Fits(Func<int, Vector3> at, int i, int j, float sideways, float upDown, float maxLength)
    {
        var a = at(i);
        var c = at(j);
        var flat = new Vector2(c.X - a.X, c.Z - a.Z);
        float len = flat.Length();
        if (len > maxLength || len < 1e-4f) return len <= maxLength;
        var dir = flat / len;
        for (int k = i + 1; k < j; k++)
        {
            var p = at(k);
            var rel = new Vector2(p.X - a.X, p.Z - a.Z);
            float u = Vector2.Dot(rel, dir);
            float off = MathF.Abs((rel.X * dir.Y) - (rel.Y * dir.X));
            float height = a.Y + ((c.Y - a.Y) * Math.Clamp(u / len, 0f, 1f));
            if (off > sideways || MathF.Abs(p.Y - height) > upDown) return false;
        }

        return true;
    }

    private static T CreateGate<T>(Scene scene, SceneObject root, string name, TrackGeometry g, int i, float barrier)
        where T : RaceCheckpoint, new()
    {
        var o = root.CreateChild(name);
        o.Transform.SetPositionAndRotation(g.Samples[i] + new Vector3(0, 0.5f, 0), Heading(g.Tangents[i]));
        var gate = o.AddBehaviour<T>();
        gate.halfWidth = barrier + 2f;
        gate.halfHeight = 8f;
        return gate;
    }

    /// <summary>
    /// A smooth line through the corners: the centreline relaxed towards its neighbours many times,
    /// kept within <paramref name="limit"/> of the middle, which cuts apexes and widens entries.
    /// </summary>
    public static Vector3[] RacingLine(TrackGeometry g, float limit, int every = 3)
    {
        int n = g.Count;
        var offset = new float[n];
        var next = new float[n];
        for (int iter = 0; iter < 400; iter++)
        {
            for (int i = 0; i < n; i++)
            {
                var pa = g.Samples[(i - 1 + n) % n] + (g.Rights[(i - 1 + n) % n] * offset[(i - 1 + n) % n]);
                var pb = g.Samples[(i + 1) % n] + (g.Rights[(i + 1) % n] * offset[(i + 1) % n]);
                var mid = (pa + pb) / 2f;
                float lateral = Vector3.Dot(mid - g.Samples[i], g.Rights[i]);
                next[i] = Math.Clamp(offset[i] + (0.6f * (lateral - offset[i])), -limit, limit);
            }

            (offset, next) = (next, offset);
        }

        var pts = new List<Vector3>();
        for (int i = 0; i < n; i += every)
            pts.Add(g.Samples[i] + (g.Rights[i] * offset[i]));
        return pts.ToArray();
    }

    /// <summary>The sharpest corners (radius under <see cref="BrakeCornerRadius"/>), with a zone before each where cars brake.</summary>
    public static List<BrakeZoneSpot> FindBrakeZones(TrackGeometry g, float width, int maxZones = 12)
    {
        int n = g.Count;
        var tight = new bool[n];
        for (int i = 0; i < n; i++) tight[i] = g.RadiusAt(i) < BrakeCornerRadius;
        var corners = new List<(int Apex, int Entry, float Radius)>();
        foreach (var run in Runs(tight))
        {
            int apex = run.Start;
            for (int k = 0; k < run.Length; k++)
            {
                int i = (run.Start + k) % n;
                if (g.RadiusAt(i) < g.RadiusAt(apex)) apex = i;
            }

            corners.Add((apex, run.Start, g.RadiusAt(apex)));
        }

        corners.Sort((a, b) => a.Radius.CompareTo(b.Radius));
        var zones = new List<BrakeZoneSpot>();
        foreach (var (apex, entry, radius) in corners)
        {
            if (zones.Count >= maxZones) break;
            // A zone of 70 m ending 5 m before the turn-in.
            const float zoneLength = 70f;
            int mid = g.IndexAt(g.Distances[entry] - 5f - (zoneLength / 2f));
            float speed = MathF.Sqrt(CornerGrip * radius) * 3.6f;
            zones.Add(new BrakeZoneSpot(
                new Pose(g.Samples[mid] + new Vector3(0, 1f, 0), Heading(g.Tangents[mid])),
                new Vector3((width / 2f + TrackLint.RunOff) * 2f, 4f, zoneLength),
                MathF.Round(speed),
                radius,
                apex));
        }

        zones.Sort((a, b) => g.Distances[a.ApexIndex].CompareTo(g.Distances[b.ApexIndex]));
        return zones;
    }

    internal static IEnumerable<(int Start, int Length)> Runs(bool[] flags)
    {
        int n = flags.Length;
        // Start scanning just after a false entry so a run over the lap's end stays whole.
        int first = Array.IndexOf(flags, false);
        if (first < 0)
        {
            yield return (0, n);
            yield break;
        }

        int k = 0;
        while (k < n)
        {
            int i = (first + 1 + k) % n;
            if (!flags[i])
            {
                k++;
                continue;
            }

            int len = 0;
            while (k + len < n && flags[(first + 1 + k + len) % n]) len++;
            yield return (i, len);
            k += len;
        }
    }

    internal static List<Vector3> Slice(Vector3[] path, int start, int count)
    {
        var list = new List<Vector3>(count);
        for (int k = 0; k < count; k++) list.Add(path[(start + k) % path.Length]);
        return list;
    }
}
