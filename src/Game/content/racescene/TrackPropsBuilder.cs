using System.Numerics;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Game.Content;

/// <summary>
/// The props that move, each its own object under <c>Track/Props</c> since the rest of the
/// scenery is merged into still meshes: a sign turning on a post past the line on the left, a
/// trophy on a plinth past the line on the right with a camera drone circling it, and a light
/// board on the start gantry whose three lamps light in turn. A prop that would stand on another
/// stretch of road is left out; the light board always fits, on the gantry.
/// </summary>
public static class TrackPropsBuilder
{
    /// <summary>How far from the line, along the road, the trophy and the sign stand.</summary>
    public const float TrophyAlong = 16f;
    public const float SignAlong = 32f;

    public static TrackProps Build(Scene scene, BuiltTrack track)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(track);
        var g = track.Geometry;
        var root = track.Root.CreateChild("Props");
        float barrier = track.BarrierOffset + TrackBuilder.BarrierThickness;

        Rotate1? sign = null;
        if (Beside(g, SignAlong, -1f, barrier + 4f) is { } signAt) sign = Sign(root, signAt, track.Theme);

        SpinLogic? trophy = null;
        rotate? drone = null;
        if (Beside(g, TrophyAlong, 1f, barrier + 4f) is { } trophyAt)
        {
            trophy = Trophy(root, trophyAt);
            drone = Drone(root, trophyAt, g.Tangents[g.IndexAt(TrophyAlong)], trophy.Transform);
        }

        var board = LightBoard(root, g);
        return new TrackProps(sign, trophy, drone, board);
    }

    /// <summary>A ground point <paramref name="lateral"/> metres to one side of the road, or null when another stretch of road runs there.</summary>
    private static Vector3? Beside(TrackGeometry g, float along, float side, float lateral)
    {
        int i = g.IndexAt(along);
        var p = g.Samples[i] + (g.Rights[i] * side * lateral);
        var near = g.Samples[g.Nearest(p)];
        float clear = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(near.X, near.Z));
        return clear < lateral - 0.5f ? null : p;
    }

    private static MeshRenderer Mesh(SceneObject o, MeshBuilder b, bool unlit = false)
    {
        o.AddBehaviour<MeshFilter>().mesh = b.ToMesh(o.Name);
        var r = o.AddBehaviour<MeshRenderer>();
        r.material = new Material(o.Name, Color.White) { Gloss = 0.35f, Unlit = unlit };
        r.castShadows = true;
        return r;
    }

    // A two-sided board on a post, turning a fixed step a frame like the old roadside signs did.
    private static Rotate1 Sign(SceneObject root, Vector3 at, TrackTheme theme)
    {
        var post = root.CreateChild("SignPost");
        post.Transform.Position = at;
        Mesh(post, new MeshBuilder().AddCylinder(Vector3.Zero, 0.18f, 4.2f, 8, new Color(0.3f, 0.31f, 0.34f)));

        var board = root.CreateChild("TurningSign");
        board.Transform.Position = at + new Vector3(0, 5f, 0);
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(4.2f, 1.6f, 0.2f), theme.BarrierA);
        b.AddBox(new Vector3(0, 0, -0.11f), new Vector3(3.6f, 0.5f, 0.02f), Color.White);
        b.AddBox(new Vector3(0, 0, 0.11f), new Vector3(3.6f, 0.5f, 0.02f), Color.FromHex("#F5C518"));
        Mesh(board, b);
        var turn = board.AddBehaviour<Rotate1>();
        turn.y = 1f;
        turn.speed = 0.6f;
        return turn;
    }

    private static SpinLogic Trophy(SceneObject root, Vector3 at)
    {
        var plinth = root.CreateChild("TrophyPlinth");
        plinth.Transform.Position = at;
        var p = new MeshBuilder();
        p.AddBox(new Vector3(0, 0.7f, 0), new Vector3(1.8f, 1.4f, 1.8f), new Color(0.82f, 0.82f, 0.8f));
        p.AddBox(new Vector3(0, 1.45f, 0), new Vector3(2f, 0.1f, 2f), new Color(0.2f, 0.22f, 0.26f));
        Mesh(plinth, p);

        // The cup's handles stick out to the sides, so its turning shows from any angle.
        var cup = root.CreateChild("Trophy");
        cup.Transform.Position = at + new Vector3(0, 1.5f, 0);

        // Twice life size, so it reads from the grid.
        cup.Transform.LocalScale = new Vector3(2f);
        var gold = Color.FromHex("#E8B923");
        var t = new MeshBuilder();
        t.AddBox(new Vector3(0, 0.15f, 0), new Vector3(0.7f, 0.3f, 0.7f), new Color(0.15f, 0.15f, 0.18f));
        t.AddCylinder(new Vector3(0, 0.3f, 0), 0.09f, 0.6f, 8, gold);
        t.AddSphere(new Vector3(0, 1f, 0), 0.45f, 12, 6, gold);
        t.AddCylinder(new Vector3(0, 1f, 0), 0.5f, 0.5f, 12, gold);
        t.AddBox(new Vector3(0.62f, 1.15f, 0), new Vector3(0.12f, 0.4f, 0.08f), gold);
        t.AddBox(new Vector3(-0.62f, 1.15f, 0), new Vector3(0.12f, 0.4f, 0.08f), gold);
        Mesh(cup, t);
        return cup.AddBehaviour<SpinLogic>();
    }

    // Circles the trophy at the height of a television drone, its lens always on the cup.
    private static rotate Drone(SceneObject root, Vector3 trophyAt, Vector3 along, Transform trophy)
    {
        var drone = root.CreateChild("CameraDrone");
        var f = Vector3.Normalize(along with { Y = 0 });
        drone.Transform.Position = trophyAt + (f * 9f) + new Vector3(0, 8f, 0);
        var dark = new Color(0.12f, 0.12f, 0.14f);
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(0.7f, 0.25f, 0.7f), dark);
        b.AddBox(Vector3.Zero, new Vector3(1.9f, 0.06f, 0.12f), dark, Matrix4x4.CreateRotationY(MathF.PI / 4f));
        b.AddBox(Vector3.Zero, new Vector3(1.9f, 0.06f, 0.12f), dark, Matrix4x4.CreateRotationY(-MathF.PI / 4f));
        for (int k = 0; k < 4; k++)
        {
            float a = (MathF.PI / 4f) + (k * MathF.PI / 2f);
            b.AddCylinder(new Vector3(MathF.Cos(a) * 0.9f, 0.05f, MathF.Sin(a) * 0.9f), 0.35f, 0.03f, 10, new Color(0.75f, 0.78f, 0.82f));
        }

        // The lens on the forward face, which the prop keeps turned to its target.
        b.AddSphere(new Vector3(0, -0.12f, 0.38f), 0.14f, 8, 4, Color.FromHex("#D7261E"));
        Mesh(drone, b);
        var orbit = drone.AddBehaviour<rotate>();
        orbit.target = trophy;
        return orbit;
    }

    /// <summary>A board on top of the start gantry's beam, its three lamps lit one after another.</summary>
    private static changeSkull LightBoard(SceneObject root, TrackGeometry g)
    {
        // The gantry's beam is at this height on the line's frame; see the scenery's gantry.
        const float beamTop = 7.2f;
        int i = g.IndexAt(2f);
        var board = root.CreateChild("LightBoard");
        board.Transform.SetPositionAndRotation(g.Samples[i] + new Vector3(0, beamTop + 0.6f, 0), TrackBuilder.Heading(g.Tangents[i]));
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(4.2f, 1.2f, 0.3f), new Color(0.08f, 0.08f, 0.1f));
        float[] xs = [-1.3f, 0f, 1.3f];
        foreach (float x in xs)
        {
            // Dark sockets on both faces, so an unlit lamp still reads as a lamp.
            b.AddSphere(new Vector3(x, 0, -0.16f), 0.38f, 10, 5, new Color(0.2f, 0.2f, 0.22f));
            b.AddSphere(new Vector3(x, 0, 0.16f), 0.38f, 10, 5, new Color(0.2f, 0.2f, 0.22f));
        }

        Mesh(board, b);
        Color[] colours = [Color.FromHex("#FF3B2F"), Color.FromHex("#FFB21E"), Color.FromHex("#3DFF5A")];
        var lamps = new SceneObject[3];
        for (int k = 0; k < 3; k++)
        {
            var lamp = board.CreateChild("Lamp" + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            lamp.Transform.LocalPosition = new Vector3(xs[k], 0, 0);
            var lb = new MeshBuilder();
            lb.AddSphere(new Vector3(0, 0, -0.2f), 0.36f, 10, 5, colours[k]);
            lb.AddSphere(new Vector3(0, 0, 0.2f), 0.36f, 10, 5, colours[k]);
            Mesh(lamp, lb, unlit: true).castShadows = false;
            lamps[k] = lamp;
        }

        var cycle = board.AddBehaviour<changeSkull>();
        cycle.gun1 = lamps[0];
        cycle.gun2 = lamps[1];
        cycle.gun3 = lamps[2];
        return cycle;
    }
}
