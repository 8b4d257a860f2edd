using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Platform.Minimap;

/// <summary>
/// A round or square map of the track around a follow target, for a HUD panel. It keeps the
/// track outline and the markers in map coordinates (-1 to 1 across the panel, +Y up the
/// panel = ahead of the target when <see cref="rotateWithTarget"/>), so any HUD painter can draw
/// them, and it can paint them itself into <see cref="mapTexture"/> for an image on the HUD.
/// </summary>
public sealed class MinimapView : Behaviour
{
    /// <summary>The object the map centres on (the player's car).</summary>
    public SceneObject? target;

    /// <summary>The track's centreline on the ground (X, Z), in driving order, closed.</summary>
    public Vector2[] trackOutline = Array.Empty<Vector2>();

    /// <summary>Metres from the centre of the map to its edge.</summary>
    public float viewRadius = 250f;

    /// <summary>Turn the map so the target always points up it; otherwise north (+Z) is up.</summary>
    public bool rotateWithTarget = true;

    /// <summary>Pixels of the painted image; 0 paints nothing (a HUD painter uses the coordinates).</summary>
    public int textureSize = 160;

    public Color backgroundColor = new(0.05f, 0.07f, 0.09f, 0.6f);

    public Color roadColor = new(0.9f, 0.9f, 0.9f, 0.95f);

    /// <summary>Width of the painted road line in pixels.</summary>
    public float roadPixels = 3f;

    public float markerPixels = 4f;

    /// <summary>The outline in map coordinates, updated every frame; only the first <see cref="OutlineCount"/> are used.</summary>
    public Vector2[] mapOutline { get; private set; } = Array.Empty<Vector2>();

    public int OutlineCount => trackOutline.Length;

    /// <summary>Markers still shown, in the order they joined.</summary>
    public IReadOnlyList<MinimapMarker> markers => markerList;

    public Texture? mapTexture { get; private set; }

    /// <summary>Turn of the map in radians (the target's heading when rotating with it).</summary>
    public float mapRotation { get; private set; }

    public Vector3 mapCentre { get; private set; }

    private readonly List<MinimapMarker> markerList = new();

    // The round panel in the background colour, painted once per size and colour; each frame
    // starts from a copy of it.
    private byte[] background = Array.Empty<byte>();
    private Color backgroundPainted;

    protected internal override void Awake() => EnsureBuffers();

    /// <summary>The painted image, made now if it is not there yet (null when <see cref="textureSize"/> is 0).</summary>
    public Texture? EnsureTexture()
    {
        EnsureBuffers();
        return mapTexture;
    }

    /// <summary>Where a world point falls on the map: (-1,-1) bottom left to (1,1) top right.</summary>
    public Vector2 WorldToMap(Vector3 world) => ToMap(world, MathF.Cos(mapRotation), MathF.Sin(mapRotation));

    // The turn's cosine and sine are worked out once a frame for the whole outline, not per point.
    private Vector2 ToMap(Vector3 world, float c, float s)
    {
        var d = new Vector2(world.X - mapCentre.X, world.Z - mapCentre.Z);
        // Turning the map by the heading puts the target's forward straight up.
        var r = new Vector2((d.X * c) - (d.Y * s), (d.X * s) + (d.Y * c));
        return r / viewRadius;
    }

    internal void AddMarker(MinimapMarker m)
    {
        if (!markerList.Contains(m)) markerList.Add(m);
    }

    internal void RemoveMarker(MinimapMarker m) => markerList.Remove(m);

    protected internal override void LateUpdate()
    {
        EnsureBuffers();
        if (target is not null && !target.IsDestroyed)
        {
            mapCentre = target.Transform.Position;
            if (rotateWithTarget)
            {
                var f = target.Transform.Forward;
                mapRotation = MathF.Atan2(f.X, f.Z);
            }
            else
            {
                mapRotation = 0f;
            }
        }

        float cos = MathF.Cos(mapRotation), sin = MathF.Sin(mapRotation);
        for (int i = 0; i < trackOutline.Length; i++)
            mapOutline[i] = ToMap(new Vector3(trackOutline[i].X, 0, trackOutline[i].Y), cos, sin);
        for (int i = 0; i < markerList.Count; i++)
            markerList[i].mapPosition = ToMap(markerList[i].Transform.Position, cos, sin);
        // Painting is most of a headless race's frame, for an image nobody sees.
        if (mapTexture is not null && !Engine.Unseen) Paint(mapTexture);
    }

    private void EnsureBuffers()
    {
        if (mapOutline.Length != trackOutline.Length) mapOutline = new Vector2[trackOutline.Length];
        if (textureSize > 0 && (mapTexture is null || mapTexture.Width != textureSize))
            mapTexture = new Texture("minimap", textureSize, textureSize) { Repeat = false };
    }

    private void Paint(Texture tex)
    {
        var px = tex.Pixels;
        if (background.Length != px.Length || backgroundPainted != backgroundColor) PaintBackground(tex.Width);
        background.CopyTo(px, 0);

        int n = trackOutline.Length;
        for (int k = 0; k < n; k++)
            DrawLine(tex, ToPixel(mapOutline[k], tex.Width), ToPixel(mapOutline[(k + 1) % n], tex.Width), roadPixels, roadColor);
        // Ringed markers last, so nothing covers them.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int k = 0; k < markerList.Count; k++)
            {
                var m = markerList[k];
                if (m.ringed != (pass == 1)) continue;
                var p = ToPixel(m.mapPosition, tex.Width);
                float radius = markerPixels * m.scale;
                if (m.ringed) DrawLine(tex, p, p, (radius + 2f) * 2f, m.ringColor);
                DrawLine(tex, p, p, radius * 2f, m.color);
            }
        }

        tex.MarkChanged();
    }

    private void PaintBackground(int size)
    {
        var px = background = new byte[size * size * 4];
        backgroundPainted = backgroundColor;
        byte br = ToByte(backgroundColor.R), bg = ToByte(backgroundColor.G), bb = ToByte(backgroundColor.B), ba = ToByte(backgroundColor.A);
        float half = size * 0.5f;
        float r2 = half * half;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int i = ((y * size) + x) * 4;
                float dx = x + 0.5f - half, dy = y + 0.5f - half;
                // A round panel: outside the circle stays clear.
                bool inside = (dx * dx) + (dy * dy) <= r2;
                px[i] = br;
                px[i + 1] = bg;
                px[i + 2] = bb;
                px[i + 3] = inside ? ba : (byte)0;
            }
        }
    }

    private static Vector2 ToPixel(Vector2 map, int size) =>
        new((map.X + 1f) * 0.5f * size, (1f - map.Y) * 0.5f * size);

    // A thick line as a capsule: every pixel within half the width of the segment is painted.
    private static void DrawLine(Texture tex, Vector2 a, Vector2 b, float width, Color color)
    {
        int size = tex.Width;
        float hw = width * 0.5f;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - hw));
        int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + hw));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - hw));
        int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + hw));
        if (x0 > x1 || y0 > y1) return;
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float half = size * 0.5f;
        byte cr = ToByte(color.R), cg = ToByte(color.G), cb = ToByte(color.B), ca = ToByte(color.A);
        var px = tex.Pixels;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
                if (Vector2.DistanceSquared(p, a + (ab * t)) > hw * hw) continue;
                float dx = p.X - half, dy = p.Y - half;
                if ((dx * dx) + (dy * dy) > half * half) continue;
                int i = ((y * size) + x) * 4;
                px[i] = cr;
                px[i + 1] = cg;
                px[i + 2] = cb;
                px[i + 3] = ca;
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
