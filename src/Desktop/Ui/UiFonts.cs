using Raylib_cs;

namespace Gridline.Desktop.Ui;

/// <summary>
/// The game's font, DejaVu Sans regular and bold, rasterised at a ladder of pixel sizes. Text is
/// drawn from the smallest atlas at least as big as it needs (with mipmaps for the in-between
/// sizes), so it stays crisp from an 800×600 window to a 2560×1440 one.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128];
    private readonly Font[] regular = new Font[Sizes.Length];
    private readonly Font[] bold = new Font[Sizes.Length];

    public UiFonts(string directory)
    {
        var codepoints = Codepoints();
        Load(Path.Combine(directory, RegularFile), regular, codepoints);
        Load(Path.Combine(directory, BoldFile), bold, codepoints);
    }

    /// <summary>Where the fonts are shipped: assets/fonts beside the executable.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public bool Loaded { get; private set; }

    /// <summary>The atlas for text <paramref name="pixelSize"/> pixels high.</summary>
    public Font Pick(float pixelSize, bool isBold)
    {
        var set = isBold ? bold : regular;
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize * 0.95f) return set[i];
        }

        return set[^1];
    }

    private void Load(string path, Font[] into, int[] codepoints)
    {
        if (!File.Exists(path))
        {
            for (int i = 0; i < into.Length; i++) into[i] = Raylib.GetFontDefault();
            return;
        }

        for (int i = 0; i < Sizes.Length; i++)
        {
            var f = Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
            var tex = f.Texture;
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            f.Texture = tex;
            into[i] = f;
        }

        Loaded = true;
    }

    /// <summary>Printable Latin-1: what the layout table covers.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (!Loaded) return;
        var def = Raylib.GetFontDefault();
        foreach (var f in regular.Concat(bold))
        {
            if (f.Texture.Id != def.Texture.Id) Raylib.UnloadFont(f);
        }

        Loaded = false;
    }
}
