using System.Globalization;
using System.Numerics;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Physics;

namespace Gridline.Game.Content;

/// <summary>
/// Dresses a track: trees (or rocks, or sheds) beyond the barriers, grandstands with their crowd
/// volumes, the pit building on the start straight, banners on the barriers and the start
/// gantry. Props are merged into two meshes; nothing here collides, it is all out of reach.
/// </summary>
internal static class TrackScenery
{
    /// <summary>By the sea, the land ends this far south of the circuit in a beach this wide, then water.</summary>
    public const float BeachFromTrack = 55f;

    public const float BeachWidth = 30f;

    private static readonly Color[] BannerColors =
    {
        Color.FromHex("#D7261E"), Color.FromHex("#F5C518"), Color.FromHex("#1E5BD7"), Color.FromHex("#F2F2F2"), Color.FromHex("#14A38B"),
    };

    public static void Build(Scene scene, SceneObject root, TrackGeometry g, TrackTheme theme, TrackLayout layout, GameRandom rng, List<SceneObject> crowdVolumes)
    {
        float barrier = (layout.Width / 2f) + TrackLint.RunOff;
        var props = new MeshBuilder(surface: !scene.Engine.Unseen);
        var crowd = new MeshBuilder(surface: !scene.Engine.Unseen);
        var trees = new MeshBuilder(surface: !scene.Engine.Unseen);

        BuildPits(props, g, barrier, theme);
        BuildGantry(props, g, barrier, theme);
        var stands = GrandstandSpots(g, barrier);
        for (int k = 0; k < stands.Count; k++)
        {
            var (index, side, length) = stands[k];
            if (!BuildGrandstand(props, crowd, g, index, side, length, barrier, rng)) continue;
            var vol = root.CreateChild("Clap" + k.ToString(CultureInfo.InvariantCulture));
            vol.Tag = Tags.Clap;
            vol.Transform.SetPositionAndRotation(g.Samples[index] + new Vector3(0, 1f, 0), TrackBuilder.Heading(g.Tangents[index]));
            var col = vol.AddBehaviour<BoxCollider>();
            col.isTrigger = true;
            col.size = new Vector3(barrier * 2f, 4f, length);
            Crowd(vol, length, k);
            crowdVolumes.Add(vol);
        }

        // Banners, trees and hills are only looked at, and no later step draws from this
        // generator, so a run nobody watches leaves them out and races the same.
        if (!scene.Engine.Unseen)
        {
            BuildBanners(props, g, barrier, rng);
            PlantTrees(trees, g, barrier, theme, layout.Scenery, rng);
            BuildBackdrop(trees, g, theme, rng);
        }

        var propsObj = root.CreateChild("Buildings");
        propsObj.AddBehaviour<MeshFilter>().mesh = props.ToMesh("Buildings");
        propsObj.AddBehaviour<MeshRenderer>().material = new Material("Buildings", Color.White) { Gloss = 0.2f };
        // Spectators are only looked at: unseen, the object stays (the scene has the same objects either way) and draws nothing.
        var crowdObj = root.CreateChild("Crowd");
        crowdObj.AddBehaviour<MeshFilter>().mesh = scene.Engine.Unseen ? new MeshBuilder(surface: false).ToMesh("Crowd") : crowd.ToMesh("Crowd");
        crowdObj.AddBehaviour<MeshRenderer>().material = new Material("Crowd", Color.White) { Gloss = 0.05f, MainTexture = scene.Engine.Unseen ? null : TrackTextures.Crowd(scene.Engine) };

        var treesObj = root.CreateChild("Trees");
        var treesMesh = trees.ToMesh("Trees");
        // A far tree's crown is a few pixels across: its facets may merge into a handful.
        treesMesh.FarDetail = 3.5f;
        treesObj.AddBehaviour<MeshFilter>().mesh = treesMesh;
        var tr = treesObj.AddBehaviour<MeshRenderer>();
        tr.material = new Material("Trees", Color.White) { Gloss = 0.05f };
    }

    /// <summary>True when a ground point keeps <paramref name="clearance"/> from every stretch of road.</summary>
    private static bool Clear(TrackGeometry g, Vector3 p, float clearance) => !g.AnyCloserThan(p, clearance);

    /// <summary>
    /// Local to world transform with Z along forward. System.Numerics applies the left matrix
    /// first, so the shape turns about its own origin and then moves; swapped, it would swing
    /// around the world origin.
    /// </summary>
    private static Matrix4x4 Frame(Vector3 position, Vector3 forward) =>
        Matrix4x4.CreateFromQuaternion(TrackBuilder.Heading(forward)) * Matrix4x4.CreateTranslation(position);

    private static void BuildPits(MeshBuilder b, TrackGeometry g, float barrier, TrackTheme theme)
    {
        // Along the start straight on the left, from behind the grid to just past the line.
        int i0 = g.IndexAt(-140f), i1 = g.IndexAt(10f);
        var a = g.Samples[i0];
        var c = g.Samples[i1];
        // The building follows the straight chord between the two samples. Dropping Y keeps it
        // level on a slope, at the mean height of its ends. The samples must differ on the ground
        // plane, as normalizing a zero vector gives NaN.
        var f = Vector3.Normalize((c - a) with { Y = 0 });
        var right = Vector3.Cross(Vector3.UnitY, f);
        float len = Vector3.Distance(a with { Y = 0 }, c with { Y = 0 });
        // The main block is 12 deep, so a centre 9 beyond the barrier leaves 3 between barrier and
        // front wall. Being left of the road, the building has its road side at local +X, where
        // the glass and doors go.
        var mid = ((a + c) / 2f) - (right * (barrier + 9f));
        var m = Frame(mid, f);
        var wall = new Color(0.9f, 0.9f, 0.92f);
        var dark = new Color(0.12f, 0.14f, 0.18f);
        b.AddBox(new Vector3(0, 3f, 0), new Vector3(12f, 6f, len), wall, m);
        // A glass band above the garage doors, the doors themselves, and a coloured roof edge.
        b.AddBox(new Vector3(6.05f, 4.4f, 0), new Vector3(0.1f, 1.4f, len - 2f), dark, m);
        // One door per whole 12 of length, 8 wide with gaps of 4. A length of 150 gives 12 doors
        // with centres from -69 to 63, and the remainder stays blank wall at the far end.
        int doors = (int)(len / 12f);
        for (int k = 0; k < doors; k++)
        {
            float z = (-len / 2f) + 6f + (k * 12f);
            b.AddBox(new Vector3(6.05f, 1.6f, z), new Vector3(0.1f, 3.2f, 8f), new Color(0.35f, 0.37f, 0.4f), m);
        }

        b.AddBox(new Vector3(0, 6.2f, 0), new Vector3(13f, 0.4f, len + 1f), theme.BarrierA, m);
        // A control tower at the line end.
        b.AddBox(new Vector3(0, 9f, (len / 2f) - 6f), new Vector3(8f, 6f, 8f), wall, m);
        // The tower's front face is at 4, so this 0.1 thick pane starts exactly there and stands
        // proud of it. The band and doors do the same against the main wall at 6.
        b.AddBox(new Vector3(4.05f, 10f, (len / 2f) - 6f), new Vector3(0.1f, 2.5f, 7f), dark, m);
    }

    private static void BuildGantry(MeshBuilder b, TrackGeometry g, float barrier, TrackTheme theme)
    {
        int i = g.IndexAt(2f);
        var m = Frame(g.Samples[i], g.Tangents[i]);
        var grey = new Color(0.25f, 0.27f, 0.3f);
        // Posts stand just outside the barriers. The beam is 2x + 0.6 long so that it ends flush
        // with their outer faces.
        float x = barrier + 1.2f;
        b.AddBox(new Vector3(-x, 3.5f, 0), new Vector3(0.6f, 7f, 0.6f), grey, m);
        b.AddBox(new Vector3(x, 3.5f, 0), new Vector3(0.6f, 7f, 0.6f), grey, m);
        b.AddBox(new Vector3(0, 6.6f, 0), new Vector3((2 * x) + 0.6f, 1.2f, 0.8f), grey, m);
        // Five lamps centred on the beam, at -2.4 to 2.4 in steps of 1.2. They sit on the -Z face,
        // the one that oncoming cars see, and bulge out through the banner band.
        for (int k = 0; k < 5; k++)
            b.AddSphere(new Vector3((k - 2) * 1.2f, 6.6f, -0.45f), 0.35f, 8, 4, new Color(0.85f, 0.1f, 0.08f), m);
        // Banner band on the beam.
        b.AddBox(new Vector3(0, 6.6f, -0.41f), new Vector3(2 * x * 0.9f, 0.3f, 0.02f), theme.BarrierB, m);
    }

    // The stand's own crowd, heard from a good way off and loud as the car runs past.
    // Each stand's crowd runs a little faster or slower than the next, so two heard together
    // do not play the same loop in step.
    private static void Crowd(SceneObject volume, float standLength, int stand)
    {
        var crowd = volume.AddBehaviour<AudioSource>();
        crowd.clip = AudioClip.Crowd;
        crowd.loop = true;
        crowd.playOnAwake = true;
        crowd.spatial = true;
        crowd.volume = 0.22f;
        crowd.minDistance = Math.Max(8f, standLength * 0.25f);
        crowd.maxDistance = 300f;
        crowd.pitch = 0.94f + (0.03f * (stand % 5));
    }

    /// <summary>
    /// Returns at most three spots: the fixed one, then up to two from the brake zones in the order
    /// they come. Side is 1 for the track's right and -1 for its left. The spots are only
    /// candidates, as BuildGrandstand may still refuse one.
    /// </summary>
    private static List<(int Index, int Side, float Length)> GrandstandSpots(TrackGeometry g, float barrier)
    {
        var spots = new List<(int, int, float)>();
        // One opposite the pits on the start straight.
        spots.Add((g.IndexAt(-40f), 1, 60f));
        // Then the outside of the two tightest corners, where the crowd sees the braking.
        var zones = TrackBuilder.FindBrakeZones(g, (barrier - TrackLint.RunOff) * 2f, 3);
        foreach (var z in zones)
        {
            if (spots.Count >= 3) break;
            int apex = z.ApexIndex;
            int side = g.Curvature[apex] > 0 ? -1 : 1; // outside of the turn
            // Starts from 35 before the apex, which is negative for a corner close to the start
            // line. IndexAt must therefore accept negative distances, as it already does for the
            // pits.
            spots.Add((g.IndexAt(g.Distances[apex] - 35f), side, 40f));
        }

        return spots;
    }

    /// <summary>Builds a stand beside the road unless another stretch of road is in the way.</summary>
    private static bool BuildGrandstand(MeshBuilder b, MeshBuilder crowd, TrackGeometry g, int index, int side, float length, float barrier, GameRandom rng)
    {
        var p = g.Samples[index];
        var f = g.Tangents[index];
        var right = g.Rights[index];
        var basePos = p + (right * side * (barrier + 5f));
        // Local +X is the track's right; rows step up going away from the road on either side.
        var m = Frame(basePos, f);
        for (float along = -0.5f; along <= 0.5f; along += 0.5f)
        {
            if (!Clear(g, basePos + (right * side * 6f) + (f * (along * length)), barrier + 4f)) return false;
        }

        var concrete = new Color(0.72f, 0.73f, 0.75f);
        const int rows = 7;
        for (int r = 0; r < rows; r++)
        {
            float x = 1f + (r * 1.3f);
            float h = 0.8f + (r * 0.8f);
            b.AddBox(new Vector3(x * side, h / 2f, 0), new Vector3(1.3f, h, length), concrete, m);
            // The row's spectators: one upright card facing the road, people drawn on it.
            AddCrowdRow(crowd, m, (x - 0.1f) * side, h, length, side, rng);
        }

        float back = 1f + (rows * 1.3f);
        b.AddBox(new Vector3(back * side, 4.5f, 0), new Vector3(0.4f, 9f, length), concrete * 0.85f, m);
        // Roof on posts.
        b.AddBox(new Vector3((back / 2f) * side, 9.4f, 0), new Vector3(back + 2f, 0.3f, length + 2f), new Color(0.2f, 0.25f, 0.32f), m);
        for (float z = -length / 2f; z <= length / 2f; z += 10f)
            b.AddBox(new Vector3(0.4f * side, 4.7f, z), new Vector3(0.25f, 9.4f, 0.25f), new Color(0.3f, 0.3f, 0.32f), m);
        return true;
    }

    /// <summary>A row of seated spectators as one quad facing the road, a strip of the crowd texture tiled along it.</summary>
    private static void AddCrowdRow(MeshBuilder crowd, Matrix4x4 m, float x, float seat, float length, int side, GameRandom rng)
    {
        const float height = 0.95f;
        const float perPerson = 0.9f;
        int strip = rng.Range(0, TrackTextures.CrowdStrips);
        float u0 = rng.Range(0f, 1f);
        float u1 = u0 + (length / (perPerson * TrackTextures.CrowdPerStrip));
        float v0 = (float)strip / TrackTextures.CrowdStrips, v1 = (strip + 1f) / TrackTextures.CrowdStrips;
        var facing = Vector3.Normalize(Vector3.TransformNormal(new Vector3(-side, 0, 0), m));
        Vector3 At(float along, float up) => Vector3.Transform(new Vector3(x, seat + up, along), m);
        // Seen from the road, +Z along the row runs to the right on the right-hand side and to the left on the other.
        float z0 = side > 0 ? -length / 2f : length / 2f;
        float z1 = -z0;
        int a = crowd.AddVertex(At(z0, -0.05f), facing, Color.White, new Vector2(u0, v1));
        int b = crowd.AddVertex(At(z1, -0.05f), facing, Color.White, new Vector2(u1, v1));
        int c = crowd.AddVertex(At(z1, height), facing, Color.White, new Vector2(u1, v0));
        int d = crowd.AddVertex(At(z0, height), facing, Color.White, new Vector2(u0, v0));
        crowd.AddQuad(a, b, c, d, facing);
    }

    private static void BuildBanners(MeshBuilder b, TrackGeometry g, float barrier, GameRandom rng)
    {
        // About one banner per 90 of track. The lower limit of 1 keeps the loop moving when
        // samples are more than 90 apart.
        int step = Math.Max(1, (int)(90f / g.Spacing));
        for (int i = step / 2; i < g.Count; i += step)
        {
            // Dividing by step recovers the banner's number: with step 45, i is 22, 67, 112 and
            // the quotient 0, 1, 2, so banners go right, left, right.
            int side = (i / step) % 2 == 0 ? 1 : -1;
            var m = Frame(g.Samples[i] + (g.Rights[i] * side * (barrier + (TrackBuilder.BarrierThickness / 2f))), g.Tangents[i]);
            var col = BannerColors[rng.Range(0, BannerColors.Length)];
            b.AddBox(new Vector3(0, TrackBuilder.BarrierHeight + 0.6f, 0), new Vector3(0.12f, 1.1f, 7f), col, m);
            // The road lies towards -X for a banner on the right and +X for one on the left, hence
            // the sign. The strip starts at the banner's face, 0.06 from its centre.
            b.AddBox(new Vector3(-0.07f * side, TrackBuilder.BarrierHeight + 0.6f, 0), new Vector3(0.02f, 0.35f, 5.5f), Color.White, m);
        }
    }

    private static void PlantTrees(MeshBuilder b, TrackGeometry g, float barrier, TrackTheme theme, float density, GameRandom rng)
    {
        int step = Math.Max(1, (int)(7f / g.Spacing));
        float shore = SeaShore(g);
        for (int i = 0; i < g.Count; i += step)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                // Near rows thicker than far ones, so the horizon still has a tree line.
                float[] bands = { 6f, 25f, 60f, 140f };
                for (int band = 0; band < bands.Length; band++)
                {
                    float chance = density * (band == 0 ? 0.25f : band == 1 ? 0.35f : band == 2 ? 0.3f : 0.25f);
                    if (rng.Value > chance) continue;
                    float lateral = barrier + bands[band] + rng.Range(0f, band == 3 ? 120f : 25f);
                    var p = g.Samples[i] + (g.Rights[i] * side * lateral) + (g.Tangents[i] * rng.Range(-8f, 8f));
                    if (!Clear(g, p, barrier + 5f)) continue;
                    if (theme.Sea && p.Z < shore) continue;
                    p.Y = g.Samples[g.Nearest(p)].Y - 0.3f;
                    float s = rng.Range(0.8f, 1.4f);
                    if (theme.Rocks && rng.Value < 0.6f) AddRock(b, p, s, theme, rng);
                    else if (theme.Sheds && rng.Value < 0.5f) AddShed(b, p, g.Tangents[i], s, rng);
                    else AddTree(b, p, s, theme, rng, far: band >= 1);
                }
            }
        }
    }

    private static float SeaShore(TrackGeometry g)
    {
        float minZ = float.MaxValue;
        foreach (var s in g.Samples) minZ = MathF.Min(minZ, s.Z);
        return minZ - BeachFromTrack;
    }

    /// <summary>
    /// Hills or mountains in a ring well beyond the circuit, inside the fog's reach so they read
    /// as hazy shapes on the horizon: snowy peaks in the mountains, mesas in the desert, green
    /// hills elsewhere. None on the sea side.
    /// </summary>
    private static void BuildBackdrop(MeshBuilder b, TrackGeometry g, TrackTheme theme, GameRandom rng)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in g.Samples)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var centre = (min + max) / 2f;
        // Half the diagonal of the ground bounds plus 420. A track 600 by 800 gives 500 + 420 =
        // 920, and the shift below puts shapes between 860 and 1040 from the centre.
        float radius = (Vector2.Distance(new Vector2(min.X, min.Z), new Vector2(max.X, max.Z)) / 2f) + 420f;
        const int count = 28;
        for (int k = 0; k < count; k++)
        {
            // Each shape moves at most 0.3 of its slot, so neighbours stay at least 0.4 of a slot
            // apart and the ring keeps its order.
            float a = (k + rng.Range(-0.3f, 0.3f)) * MathF.Tau / count;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            if (theme.Sea && dir.Z < -0.3f) continue;
            var at = centre + (dir * (radius + rng.Range(-60f, 120f)));
            at.Y = min.Y - 2f;
            float size = rng.Range(0.7f, 1.4f);
            if (theme.Name == "alpine")
            {
                var rock = new Color(0.45f, 0.48f, 0.52f);
                b.AddCone(at, 140f * size, 170f * size, 7, rock);
                // The snow cap shares the peak's tip, as 110 + 60 = 170. At that height the rock
                // is about 49.4 in radius, so a cap of 50 just covers it.
                b.AddCone(at + new Vector3(0, 110f * size, 0), 50f * size, 60f * size, 7, new Color(0.95f, 0.96f, 0.98f));
            }
            else if (theme.Name == "desert")
            {
                var mesa = new Color(0.72f, 0.42f, 0.28f) * rng.Range(0.85f, 1.05f);
                b.AddFrustum(at, 120f * size, 85f * size, 45f * size, 6, mesa);
            }
            else
            {
                var hill = theme.Foliage * rng.Range(0.9f, 1.2f);
                // A unit sphere scaled first and then moved, with its centre at ground level, so
                // only the upper half shows as a hill.
                b.AddSphere(Vector3.Zero, 1f, 10, 5, hill, Matrix4x4.CreateScale(180f * size, 45f * size, 140f * size) * Matrix4x4.CreateTranslation(at));
            }
        }
    }

    /// <summary>
    /// A tree of the theme. Beyond the first band a tree is never nearer the barrier than 25 m,
    /// where its facets no longer show, so it is built with a third of the faces: the scene's
    /// trees are most of what a frame draws.
    /// </summary>
    private static void AddTree(MeshBuilder b, Vector3 p, float s, TrackTheme theme, GameRandom rng, bool far)
    {
        var leaf = theme.Foliage * rng.Range(0.8f, 1.15f);
        if (far)
        {
            b.AddFrustum(p, 0.35f * s, 0.3f * s, theme.Palms ? 6.5f * s : 2.2f * s, 3, theme.Trunk);
            if (theme.Palms) b.AddCone(p + new Vector3(0, 5.6f * s, 0), 3.2f * s, 1.4f * s, 5, leaf);
            else if (theme.Pines) b.AddCone(p + new Vector3(0, 1.6f * s, 0), 2.6f * s, 7.2f * s, 5, leaf);
            else b.AddSphere(p + new Vector3(0, 3.8f * s, 0), 2.6f * s, 5, 3, leaf);
            return;
        }

        if (theme.Palms)
        {
            // A tall thin trunk and a crown of fronds drooping from its top.
            float h = 6.5f * s;
            b.AddFrustum(p, 0.32f * s, 0.2f * s, h, 5, theme.Trunk);
            b.AddFrustum(p + new Vector3(0, h - (0.9f * s), 0), 3.4f * s, 0.5f * s, 1.1f * s, 7, leaf);
            b.AddCone(p + new Vector3(0, h, 0), 1.4f * s, 0.9f * s, 6, leaf * 1.1f);
            return;
        }

        b.AddCylinder(p, 0.35f * s, 2.2f * s, 5, theme.Trunk);
        if (theme.Pines)
        {
            b.AddCone(p + new Vector3(0, 1.6f * s, 0), 2.6f * s, 5f * s, 7, leaf);
            b.AddCone(p + new Vector3(0, 4.2f * s, 0), 1.8f * s, 4f * s, 7, leaf * 1.08f);
        }
        else
        {
            b.AddSphere(p + new Vector3(0, 3.6f * s, 0), 2.4f * s, 7, 4, leaf);
            b.AddSphere(p + new Vector3(0.9f * s, 4.6f * s, 0.3f * s), 1.6f * s, 5, 3, leaf * 1.1f);
        }
    }

    private static void AddRock(MeshBuilder b, Vector3 p, float s, TrackTheme theme, GameRandom rng)
    {
        // Uneven scaling comes before the turn, so the rock keeps its own proportions and merely
        // faces a random way. Centred on p, its lower half is buried.
        var m = Matrix4x4.CreateScale(rng.Range(1.5f, 3f) * s, rng.Range(0.8f, 2f) * s, rng.Range(1.5f, 3f) * s)
                * Matrix4x4.CreateRotationY(rng.Range(0f, MathF.Tau)) * Matrix4x4.CreateTranslation(p);
        b.AddSphere(Vector3.Zero, 1f, 6, 3, theme.Gravel * rng.Range(0.7f, 0.9f), m);
    }

    private static void AddShed(MeshBuilder b, Vector3 p, Vector3 forward, float s, GameRandom rng)
    {
        var m = Frame(p, forward);
        var wall = new Color(0.55f, 0.57f, 0.6f) * rng.Range(0.8f, 1.1f);
        float w = rng.Range(8f, 16f) * s, d = rng.Range(8f, 14f) * s, h = rng.Range(4f, 9f) * s;
        b.AddBox(new Vector3(0, h / 2f, 0), new Vector3(w, h, d), wall, m);
        // The roof slab rests on the walls, from h to h + 0.4, and overhangs them by 0.2 on each
        // side.
        b.AddBox(new Vector3(0, h + 0.2f, 0), new Vector3(w + 0.4f, 0.4f, d + 0.4f), new Color(0.3f, 0.32f, 0.35f), m);
    }
}
