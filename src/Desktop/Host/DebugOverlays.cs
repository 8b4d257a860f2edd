using System.Globalization;
using System.Numerics;
using Gridline.Desktop.Rendering;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;
using Gridline.Platform.Vehicles;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Gridline.Desktop.Host;

/// <summary>Where to draw a touching pair: the physics world keeps no contact manifold, so it is estimated from the boxes.</summary>
internal static class ContactGeometry
{
    /// <summary>
    /// A point on the larger box's surface nearest the other collider's centre and the normal of
    /// that face (a crate on a slab gets the slab's top, pointing up); for colliders that are not
    /// boxes, the midpoint of the centres and the line between them.
    /// </summary>
    public static void Estimate(Collider a, Collider b, Vector3 midpoint, out Vector3 point, out Vector3 normal)
    {
        if (a is BoxCollider boxA && (b is not BoxCollider boxB || Volume(boxA) > Volume(boxB))) (a, b) = (b, a);
        var from = a.WorldCenter;
        if (b is BoxCollider box)
        {
            OnBox(box.WorldCenter, box.WorldHalfExtents, box.WorldRotation, from, out point, out normal);
            return;
        }

        point = midpoint;
        var d = from - b.WorldCenter;
        normal = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitY;
    }

    private static float Volume(BoxCollider box)
    {
        var he = box.WorldHalfExtents;
        return he.X * he.Y * he.Z;
    }

    /// <summary>The face of the box (centre, half extents, rotation) that <paramref name="toward"/> is most outside of, and the nearest point on it.</summary>
    public static void OnBox(Vector3 centre, Vector3 halfExtents, Quaternion rotation, Vector3 toward, out Vector3 point, out Vector3 normal)
    {
        var local = Vector3.Transform(toward - centre, Quaternion.Inverse(rotation));
        var he = Vector3.Max(halfExtents, new Vector3(1e-4f));
        var r = local / he;
        Vector3 axis;
        if (MathF.Abs(r.X) >= MathF.Abs(r.Y) && MathF.Abs(r.X) >= MathF.Abs(r.Z)) axis = new Vector3(MathF.Sign(r.X) is 0 ? 1 : MathF.Sign(r.X), 0, 0);
        else if (MathF.Abs(r.Y) >= MathF.Abs(r.Z)) axis = new Vector3(0, MathF.Sign(r.Y) is 0 ? 1 : MathF.Sign(r.Y), 0);
        else axis = new Vector3(0, 0, MathF.Sign(r.Z) is 0 ? 1 : MathF.Sign(r.Z));

        // Clamp into the box, then push onto the chosen face so the marker sits on the surface.
        var onFace = Vector3.Clamp(local, -he, he);
        onFace = (onFace * (Vector3.One - Vector3.Abs(axis))) + (axis * he);
        point = centre + Vector3.Transform(onFace, rotation);
        normal = Vector3.Transform(axis, rotation);
    }

    /// <summary>The eight corners of a box, in the order <see cref="Edges"/> indexes them.</summary>
    public static void Corners(Vector3 centre, Vector3 halfExtents, Quaternion rotation, Span<Vector3> into)
    {
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * halfExtents;
            into[i] = centre + Vector3.Transform(c, rotation);
        }
    }

    /// <summary>The twelve edges of a box as pairs of corner indices.</summary>
    public static ReadOnlySpan<byte> Edges => [0, 1, 2, 3, 4, 5, 6, 7, 0, 2, 1, 3, 4, 6, 5, 7, 0, 4, 1, 5, 2, 6, 3, 7];
}

/// <summary>
/// F4: the physics world's touching pairs (a marker with its normal) and trigger volumes (a
/// wireframe box, yellow while something is inside) drawn over the scene with the renderer's own
/// camera, and a panel with the counts. The text changes only when a count does.
/// </summary>
internal sealed class PhysicsOverlay
{
    private static readonly RlColor TriggerIdle = new(80, 220, 255, 255);
    private static readonly RlColor TriggerHit = new(255, 215, 40, 255);
    private static readonly RlColor ContactMark = new(255, 60, 60, 255);
    private static readonly RlColor NormalLine = new(120, 255, 120, 255);

    private readonly Vector3[] corners = new Vector3[8];
    private string text = string.Empty;
    private int textWidth;
    private int shownContacts = -1;
    private int shownTriggers = -1;
    private int shownOccupied = -1;

    public bool Visible { get; set; }

    public void Draw(Scene scene, SceneRenderer renderer, int y)
    {
        if (!Visible) return;
        var world = scene.FindSystem<PhysicsWorld>();
        int contacts = world?.DebugContactCount ?? 0;
        int triggers = world?.DebugTriggerCount ?? 0;
        int occupied = 0;
        if (world is not null && renderer.HasView) occupied = DrawWorld(world, renderer);
        else if (world is not null)
        {
            for (int i = 0; i < triggers; i++)
            {
                world.GetDebugTrigger(i, out _, out int n);
                if (n > 0) occupied++;
            }
        }

        if (contacts != shownContacts || triggers != shownTriggers || occupied != shownOccupied)
        {
            shownContacts = contacts;
            shownTriggers = triggers;
            shownOccupied = occupied;
            text = world is null
                ? "physics: none in this scene"
                : string.Create(CultureInfo.InvariantCulture, $"contacts {contacts}   triggers {triggers} ({occupied} occupied)");
            textWidth = Raylib.MeasureText(text, 16);
        }

        Raylib.DrawRectangle(8, y, 12 + textWidth, 24, new RlColor(0, 0, 0, 150));
        Raylib.DrawText(text, 14, y + 5, 16, RlColor.RayWhite);
    }

    /// <summary>Draws the pairs and volumes; returns how many volumes have something inside.</summary>
    private int DrawWorld(PhysicsWorld world, SceneRenderer renderer)
    {
        int occupied = 0;
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ViewMath.ToRaylib(renderer.LastProjection));
        Rlgl.SetMatrixModelView(ViewMath.ToRaylib(renderer.LastView));

        // The scene's depth lives in the renderer's own target, and a debug view wants to see through walls anyway.
        Rlgl.DisableDepthTest();
        Rlgl.SetLineWidth(2f);
        for (int i = 0; i < world.DebugTriggerCount; i++)
        {
            world.GetDebugTrigger(i, out var box, out int inside);
            if (!box.IsActiveAndEnabled) continue;
            if (inside > 0) occupied++;
            ContactGeometry.Corners(box.WorldCenter, box.WorldHalfExtents, box.WorldRotation, corners);
            var colour = inside > 0 ? TriggerHit : TriggerIdle;
            var edges = ContactGeometry.Edges;
            for (int e = 0; e < edges.Length; e += 2) Raylib.DrawLine3D(corners[edges[e]], corners[edges[e + 1]], colour);
        }

        for (int i = 0; i < world.DebugContactCount; i++)
        {
            world.GetDebugContact(i, out var a, out var b, out var mid);
            ContactGeometry.Estimate(a, b, mid, out var point, out var normal);
            Raylib.DrawCube(point, 0.3f, 0.3f, 0.3f, ContactMark);
            Raylib.DrawLine3D(point, point + (normal * 1.5f), NormalLine);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetLineWidth(1f);
        Rlgl.EnableDepthTest();
        Raylib.EndMode3D();
        return occupied;
    }
}

/// <summary>
/// F5: the active scene's objects as an indented list on the right of the window, scrolled with
/// the mouse wheel or PageUp/PageDown. The text is built when the panel opens and again only
/// when the scene or its number of objects changes.
/// </summary>
internal sealed class SceneTreeOverlay
{
    private const int FontSize = 16;
    private const int LineHeight = 18;
    private static readonly RlColor ShownText = RlColor.RayWhite;
    private static readonly RlColor HiddenText = new(150, 150, 150, 255);

    private readonly SceneTreeText tree = new();
    private bool visible;
    private bool stale;
    private int scroll;
    private int pageLines = 20;

    public bool Visible
    {
        get => visible;
        set
        {
            if (value && !visible) stale = true;
            visible = value;
        }
    }

    /// <summary>Scrolls by the frame's wheel and page keys.</summary>
    public void HandleInput(InputState input)
    {
        if (!visible) return;
        float wheel = input.GetAxis(InputActions.MouseScrollWheel);
        if (wheel != 0f) scroll -= (int)MathF.Round(wheel * 3f);
        if (input.OverlayKeyDown(KeyNames.PageDown)) scroll += pageLines;
        if (input.OverlayKeyDown(KeyNames.PageUp)) scroll -= pageLines;
    }

    public void Draw(Scene scene, int width, int height)
    {
        if (!visible) return;
        tree.Refresh(scene, stale);
        stale = false;

        int panelW = Math.Min(620, width - 16);
        int x = width - panelW - 8;
        int top = 8;
        int panelH = height - 16;
        pageLines = Math.Max(1, (panelH - 40) / LineHeight);
        var lines = tree.Lines;
        scroll = Math.Clamp(scroll, 0, Math.Max(0, lines.Count - pageLines));

        Raylib.DrawRectangle(x, top, panelW, panelH, new RlColor(0, 0, 0, 185));
        Raylib.DrawText(tree.Header, x + 8, top + 8, FontSize, new RlColor(255, 215, 40, 255));
        int listTop = top + 32;
        Raylib.BeginScissorMode(x, listTop, panelW - 4, panelH - 36);
        int end = Math.Min(lines.Count, scroll + pageLines);
        for (int i = scroll; i < end; i++)
        {
            var line = lines[i];
            Raylib.DrawText(line.Text, x + 8, listTop + ((i - scroll) * LineHeight), FontSize, line.Shown ? ShownText : HiddenText);
        }

        Raylib.EndScissorMode();

        // A scroll bar, so it is plain how much of the list is in view.
        if (lines.Count > pageLines)
        {
            int trackH = panelH - 36;
            int barH = Math.Max(12, trackH * pageLines / lines.Count);
            int barY = listTop + ((trackH - barH) * scroll / Math.Max(1, lines.Count - pageLines));
            Raylib.DrawRectangle(x + panelW - 6, barY, 4, barH, new RlColor(200, 200, 200, 200));
        }
    }
}

/// <summary>Names the new view for a moment after the camera key, so a viewer knows what they switched to.</summary>
internal sealed class CameraModeNote
{
    private static readonly string[] Names = BuildNames();
    private string text = string.Empty;
    private int textWidth;
    private float left;

    public void Show(VehicleCameraMode mode)
    {
        int i = (int)mode;
        text = i >= 0 && i < Names.Length ? Names[i] : "Camera";
        textWidth = Raylib.MeasureText(text, 20);
        left = 2f;
    }

    public void Draw(float dt, int width, int height)
    {
        if (left <= 0f) return;
        left -= dt;
        int x = (width - textWidth) / 2;
        int y = height - 64;
        Raylib.DrawRectangle(x - 10, y - 6, textWidth + 20, 32, new RlColor(0, 0, 0, 160));
        Raylib.DrawText(text, x, y, 20, RlColor.RayWhite);
    }

    private static string[] BuildNames()
    {
        var modes = Enum.GetValues<VehicleCameraMode>();
        var names = new string[modes.Length];
        for (int i = 0; i < modes.Length; i++) names[i] = "Camera: " + modes[i] switch
        {
            VehicleCameraMode.Chase => "chase",
            VehicleCameraMode.FarChase => "far chase",
            VehicleCameraMode.Bumper => "bumper",
            VehicleCameraMode.Trackside => "trackside",
            VehicleCameraMode.Follow => "smooth chase",
            _ => modes[i].ToString(),
        };

        return names;
    }
}

/// <summary>
/// F3: frame time and what the renderer drew, and below it the time of each pass of the frame.
/// While it is shown the renderer waits for the driver after every pass, so the pass times are
/// true but the frame as a whole runs a little slower; the panel says so. Its text is rebuilt
/// twice a second, so drawing it allocates nothing in between.
/// </summary>
internal sealed class FrameOverlay
{
    private const int FontSize = 16;
    private const int LineHeight = 22;
    private static readonly string[] PassNames = ["sky", "opaque", "shadows", "transparent", "particles", "post", "ui", "swap"];

    private readonly float[] passMs = new float[PassTimer.PassCount];
    private string text = string.Empty;
    private string passText = string.Empty;
    private int width;
    private float sinceUpdate = 1f;
    private float worst;
    private float sum;
    private int count;

    public bool Visible { get; set; }

    /// <summary>Pixels the panel takes from the top of the window.</summary>
    public int Height => 8 + (2 * LineHeight) + 4;

    public void Draw(RenderStats stats, PassTimer timer, float dt)
    {
        if (!Visible) return;
        sinceUpdate += dt;
        sum += dt;
        count++;
        worst = Math.Max(worst, dt);
        if (sinceUpdate >= 0.5f)
        {
            float avg = sum / Math.Max(1, count);
            text = string.Create(CultureInfo.InvariantCulture, $"{avg * 1000f:0.0} ms (worst {worst * 1000f:0.0})  draws {stats.DrawCalls}  tris {stats.Triangles}  culled {stats.Culled}  shadows {stats.Shadows}  particles {stats.Particles}");
            timer.TakeAverages(passMs);
            passText = PassLine(passMs);
            width = Math.Max(Raylib.MeasureText(text, FontSize), Raylib.MeasureText(passText, FontSize));
            sinceUpdate = sum = worst = 0f;
            count = 0;
        }

        Raylib.DrawRectangle(8, 8, 12 + width, 2 * LineHeight + 4, new RlColor(0, 0, 0, 150));
        Raylib.DrawText(text, 14, 13, FontSize, RlColor.RayWhite);
        Raylib.DrawText(passText, 14, 13 + LineHeight, FontSize, new RlColor(255, 215, 40, 255));
    }

    /// <summary>"synced ms: sky 1.2  opaque 3.0 …"; synced because each pass was waited for.</summary>
    internal static string PassLine(ReadOnlySpan<float> ms)
    {
        var sb = new System.Text.StringBuilder(PassTimer.CanFinish ? "synced ms (glFinish per pass):" : "ms per pass (CPU side, no glFinish):");
        for (int i = 0; i < PassNames.Length && i < ms.Length; i++)
            sb.Append(CultureInfo.InvariantCulture, $"  {PassNames[i]} {ms[i]:0.0}");
        return sb.ToString();
    }
}
