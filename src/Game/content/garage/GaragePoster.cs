using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Game.Content;

/// <summary>
/// The team poster on the garage's back wall: a chequered band, speed lines and a race car in
/// profile, drawn in greys so the board's tint (the shown car's colour) colours it. Made once per
/// engine and shared by every board material.
/// </summary>
public static class GaragePoster
{
    public const string Name = "Garage/Poster";

    private const int W = 256;
    private const int H = 96;

    public static Texture Of(GameEngine engine) => SharedMaterials.Of(engine).GetTexture(Name, Make);

    /// <summary>The poster's face: one quad facing +Z, <paramref name="width"/> by <paramref name="height"/>, the picture upright on it.</summary>
    public static Mesh Face(float width, float height)
    {
        var b = new MeshBuilder();
        float x = width / 2f, y = height / 2f;
        var n = System.Numerics.Vector3.UnitZ;
        int tl = b.AddVertex(new(-x, y, 0), n, Color.White, new(0, 0));
        int tr = b.AddVertex(new(x, y, 0), n, Color.White, new(1, 0));
        int br = b.AddVertex(new(x, -y, 0), n, Color.White, new(1, 1));
        int bl = b.AddVertex(new(-x, -y, 0), n, Color.White, new(0, 1));
        b.AddQuad(bl, br, tr, tl, n);
        return b.ToMesh("PosterFace");
    }

    private static Texture Make()
    {
        var t = new Texture(Name, W, H) { Repeat = false };
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++) t.SetPixel(x, y, Shade(x, y));
        }

        return t;
    }

    private static Color Shade(int x, int y)
    {
        // A chequered band along the top, a dark foot with a light stripe.
        if (y < 12) return ((x / 12) + (y / 6)) % 2 == 0 ? Grey(0.12f) : Grey(0.98f);
        if (y >= H - 14) return y == H - 9 || y == H - 8 ? Grey(0.95f) : Grey(0.18f);
        float g = Car(x, y) ?? Lines(x, y) ?? 0.92f - (0.1f * y / H);
        return Grey(g);
    }

    // A low open-wheel car facing right: nose, cockpit, side pod, rear wing and two wheels.
    private static float? Car(int x, int y)
    {
        const int ground = 70;
        if (Circle(x, y, 92, ground - 9, 10) || Circle(x, y, 196, ground - 9, 9)) return Circle(x, y, 92, ground - 9, 4) || Circle(x, y, 196, ground - 9, 3) ? 0.6f : 0.1f;
        if (y >= ground - 16 && y < ground - 6 && x > 70 && x < 228 - ((ground - 6 - y) * 2)) return 0.22f; // body and nose
        if (y >= ground - 24 && y < ground - 16 && x > 112 && x < 168) return 0.28f; // side pod and engine cover
        if (y >= ground - 30 && y < ground - 24 && x > 132 && x < 150) return 0.15f; // helmet
        if (x >= 66 && x < 74 && y >= ground - 34 && y < ground - 12) return 0.18f; // wing post
        if (y >= ground - 38 && y < ground - 32 && x >= 58 && x < 84) return 0.14f; // rear wing
        return null;
    }

    // Speed lines streaming off the back of the car.
    private static float? Lines(int x, int y)
    {
        if (x > 60) return null;
        int band = (y - 30) / 7;
        if (band < 0 || band > 4 || (y - 30) % 7 > 2) return null;
        int length = 20 + (band * 9 % 31);
        return x > 60 - length ? 0.55f : null;
    }

    private static bool Circle(int x, int y, int cx, int cy, int r) => ((x - cx) * (x - cx)) + ((y - cy) * (y - cy)) <= r * r;

    private static Color Grey(float v) => new(v, v, v);
}
