using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Game.Content;

/// <summary>
/// The grain of the track's surfaces: asphalt, grass (and the ground of every theme), the
/// fine grit of verges, kerbs and gravel. Each is a tiling grey pattern around
/// white that multiplies the surface's own colour, so a theme's palette stays in its vertex
/// colours and one texture serves every theme. Made once per engine, at the first track built,
/// from a fixed hash (never the race's random source), and shared by every scene after.
/// </summary>
public static class TrackTextures
{
    public const string AsphaltName = "Surface/Asphalt";
    public const string GrassName = "Surface/Grass";
    public const string GritName = "Surface/Grit";

    private const int Size = 128;

    public static Texture Asphalt(GameEngine engine) => SharedMaterials.Of(engine).GetTexture(AsphaltName, static () => Make(AsphaltName, AsphaltAt));

    public static Texture Grass(GameEngine engine) => SharedMaterials.Of(engine).GetTexture(GrassName, static () => Make(GrassName, GrassAt));

    public static Texture Grit(GameEngine engine) => SharedMaterials.Of(engine).GetTexture(GritName, static () => Make(GritName, GritAt));

    public const string CrowdName = "Scenery/Crowd";

    /// <summary>Spectators across a texture: <see cref="CrowdPerStrip"/> people side by side in each of <see cref="CrowdStrips"/> strips.</summary>
    public const int CrowdPerStrip = 16;

    public const int CrowdStrips = 2;

    private const int PersonWidth = 32;
    private const int StripHeight = 64;

    private static readonly Color[] Shirts =
    {
        Color.FromHex("#D7261E"), Color.FromHex("#F5C518"), Color.FromHex("#1E5BD7"), Color.FromHex("#F2F2F2"),
        Color.FromHex("#128C4A"), Color.FromHex("#F07A10"), Color.FromHex("#6A2BC2"), Color.FromHex("#2A2A2E"),
        Color.FromHex("#E0457B"), Color.FromHex("#3FA7D6"),
    };

    private static readonly Color[] Skins =
    {
        Color.FromHex("#F1C8A5"), Color.FromHex("#E0AC82"), Color.FromHex("#B97E55"), Color.FromHex("#8A5A3A"), Color.FromHex("#5E3B26"),
    };

    private static readonly Color[] Hair =
    {
        Color.FromHex("#2A1E16"), Color.FromHex("#5A3A20"), Color.FromHex("#C8A060"), Color.FromHex("#1A1A1A"), Color.FromHex("#8A8A8A"),
    };

    /// <summary>
    /// Seated spectators seen from the track, shoulders and heads, some with an arm up or a cap,
    /// on see-through ground so the stand shows between them. Strips of people tile sideways.
    /// </summary>
    public static Texture Crowd(GameEngine engine) => SharedMaterials.Of(engine).GetTexture(CrowdName, MakeCrowd);

    private static Texture MakeCrowd()
    {
        int w = PersonWidth * CrowdPerStrip, h = StripHeight * CrowdStrips;
        var t = new Texture(CrowdName, w, h);
        for (int strip = 0; strip < CrowdStrips; strip++)
        {
            for (int k = 0; k < CrowdPerStrip; k++)
            {
                int id = (strip * CrowdPerStrip) + k;
                var shirt = Shirts[(int)(Hash(id, 0, 41) * Shirts.Length)];
                var skin = Skins[(int)(Hash(id, 0, 42) * Skins.Length)];
                var hair = Hair[(int)(Hash(id, 0, 43) * Hair.Length)];
                bool cap = Hash(id, 0, 44) < 0.25f;
                bool armUp = Hash(id, 0, 45) < 0.3f;
                int cx = (k * PersonWidth) + (PersonWidth / 2) + (int)((Hash(id, 0, 46) - 0.5f) * 6f);
                int top = strip * StripHeight;
                int lift = (int)(Hash(id, 0, 47) * 6f);
                // Rows from the top of the strip: head, then shoulders down to its bottom.
                int headY = top + 20 - lift, headR = 6;
                int shoulderY = headY + headR + 3;
                for (int y = top; y < top + StripHeight; y++)
                {
                    for (int x = k * PersonWidth; x < (k + 1) * PersonWidth; x++)
                    {
                        int dx = x - cx, dy = y - headY;
                        Color? c = null;
                        if ((dx * dx) + (dy * dy) <= headR * headR) c = dy < -2 ? (cap ? shirt * 0.7f : hair) : skin;
                        else if (y >= shoulderY)
                        {
                            // Shoulders round off at the top corners; the torso widens a little going down.
                            int half = 10 + ((y - shoulderY) / 8);
                            int corner = y - shoulderY < 3 ? 3 - (y - shoulderY) : 0;
                            if (Math.Abs(dx) <= half - corner) c = shirt * (0.85f + (0.15f * (1f - (Math.Abs(dx) / (float)half))));
                        }

                        if (armUp && c is null && x >= cx + 8 && x <= cx + 11 && y >= headY - 10 && y < shoulderY + 2) c = skin;
                        if (c is { } col) t.SetPixel(x, y, col);
                    }
                }
            }
        }

        return t;
    }

    private static Texture Make(string name, Func<int, int, (float R, float G, float B)> at)
    {
        var t = new Texture(name, Size, Size);
        var px = t.Pixels;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var (r, g, b) = at(x, y);
                int i = ((y * Size) + x) * 4;
                px[i] = Byte(r);
                px[i + 1] = Byte(g);
                px[i + 2] = Byte(b);
                px[i + 3] = 255;
            }
        }

        return t;
    }

    // Stones of a few sizes in a darker binder, with now and then a pale chip.
    private static (float, float, float) AsphaltAt(int x, int y)
    {
        float fine = Hash(x, y, 11);
        float mid = Smooth(x, y, 8, 12);
        float broad = Smooth(x, y, 32, 13);
        float v = 0.80f + (0.10f * fine) + (0.07f * mid) + (0.05f * broad);
        if (Hash(x, y, 14) > 0.985f) v = 0.99f;
        return (v, v, v);
    }

    // Blades as short streaks over clumps, a few darker and a few lighter; nothing broader than a
    // clump, so the tiling does not show from afar (the ground's own colours vary over metres).
    private static (float, float, float) GrassAt(int x, int y)
    {
        float blade = (Hash(x, y / 3, 21) * 0.6f) + (Hash(x, y, 22) * 0.4f);
        float clump = Smooth(x, y, 8, 24);
        float v = 0.76f + (0.16f * blade) + (0.08f * clump);
        return (v, Math.Min(1f, v * 1.02f), v * 0.96f);
    }

    private static (float, float, float) GritAt(int x, int y)
    {
        float v = 0.84f + (0.10f * Hash(x, y, 31)) + (0.06f * Smooth(x, y, 16, 32));
        return (v, v, v);
    }

    /// <summary>Value noise on a lattice of <paramref name="cell"/> pixels, tiling across the texture.</summary>
    private static float Smooth(int x, int y, int cell, int seed)
    {
        int cells = Size / cell;
        float fx = (float)x / cell, fy = (float)y / cell;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = Fade(fx - x0), ty = Fade(fy - y0);
        int x1 = (x0 + 1) % cells, y1 = (y0 + 1) % cells;
        float a = Hash(x0, y0, seed), b = Hash(x1, y0, seed), c = Hash(x0, y1, seed), d = Hash(x1, y1, seed);
        return Lerp(Lerp(a, b, tx), Lerp(c, d, tx), ty);
    }

    private static float Fade(float t) => t * t * (3f - (2f * t));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>A fixed pseudo-random value in [0, 1) for a lattice point.</summary>
    internal static float Hash(int x, int y, int seed)
    {
        uint h = (uint)((x * 374761393) + (y * 668265263) + (seed * 144665));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
