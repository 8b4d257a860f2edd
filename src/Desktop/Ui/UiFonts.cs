using Raylib_cs;

namespace Gridline.Desktop.Ui;

/// <summary>
/// The game's fonts: DejaVu Sans regular and bold, then fallback fonts for what DejaVu lacks (CJK
/// ideographs, kana and Hangul, emoji), each rasterised at a ladder of pixel sizes. An atlas holds
/// only the characters the game has drawn with that font so far (Latin-1 from the start): a new
/// character is added to its font's list and the atlases of that font are built again the next
/// time a size is drawn, so a name typed in any script costs a rebuild per new character, not
/// atlases of every ideograph. Text is drawn from the smallest atlas at least as big as it needs
/// (with mipmaps for the in-between sizes), so it stays crisp from an 800×600 window to a
/// 2560×1440 one. The big sizes (headlines, the countdown) start from printable ASCII only and
/// take other characters as they are drawn that big, so their atlases are not mostly accents
/// nobody shows at that size. A character no font has is drawn as "?".
/// </summary>
internal sealed class UiFonts : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>
    /// Fallback fonts, first match wins, where the Debian packages fonts-droid-fallback (Chinese
    /// and Japanese), fonts-symbola (emoji and symbols) and fonts-nanum (Hangul) put them. They
    /// are optional: without them those characters read "?".
    /// </summary>
    public static readonly string[] FallbackFiles =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/ancient-scripts/Symbola_hint.ttf",
        "/usr/share/fonts/truetype/nanum/NanumGothic.ttf",
    ];

    private const int Missing = '?';

    /// <summary>Empty texels round each glyph in an atlas (the window library's own for its fonts).</summary>
    private const int GlyphPadding = 4;
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128];

    /// <summary>Sizes from this index up hold only the characters drawn at a big size.</summary>
    private const int FirstBigSize = 4;

    private readonly List<Face> faces = new();
    private readonly Face[] regularChain;
    private readonly Face[] boldChain;
    private readonly Dictionary<int, Face?> regularOf = new();
    private readonly Dictionary<int, Face?> boldOf = new();

    // Atlases replaced during a frame may still be referenced by the frame's batched glyphs.
    private readonly List<Font> retired = new();

    public UiFonts(string directory, IReadOnlyList<string>? fallbackFiles = null)
    {
        var regular = new Face(Path.Combine(directory, RegularFile));
        var bold = new Face(Path.Combine(directory, BoldFile));
        Loaded = regular.Exists;
        var fallbacks = (fallbackFiles ?? FallbackFiles).Select(p => new Face(p)).Where(f => f.Exists).ToArray();
        faces.Add(regular);
        faces.Add(bold);
        faces.AddRange(fallbacks);
        regularChain = [regular, .. fallbacks];
        boldChain = [bold, .. fallbacks];
        FallbackCount = fallbacks.Length;
    }

    /// <summary>Where the fonts are shipped: assets/fonts beside the executable.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public bool Loaded { get; }

    /// <summary>Fallback fonts found on this machine.</summary>
    public int FallbackCount { get; }

    /// <summary>
    /// Where to draw <paramref name="codepoint"/> from for text <paramref name="pixelSize"/> high:
    /// the atlas, the codepoint (<c>'?'</c> when no font has it), and the size and drop that give
    /// a fallback font's glyph DejaVu's em and baseline.
    /// </summary>
    public GlyphSource Pick(int codepoint, float pixelSize, bool isBold)
    {
        var chain = isBold ? boldChain : regularChain;
        var of = isBold ? boldOf : regularOf;
        if (!of.TryGetValue(codepoint, out var face))
        {
            face = Assign(chain, codepoint);
            of[codepoint] = face;
        }

        var from = face ?? chain[0];
        float size = pixelSize * from.Scale;
        float drop = (Gridline.Platform.Ui.TextMetrics.Ascent - (from.AscentShare * from.Scale)) * pixelSize;
        int drawn = face is null ? Missing : codepoint;
        int sizeIndex = SizeIndex(size);
        if (sizeIndex >= FirstBigSize) from.AddBig(drawn);
        return new GlyphSource(from.Atlas(sizeIndex, retired), drawn, size, drop);
    }

    /// <summary>Frees the atlases replaced during the last frame; call before drawing the next.</summary>
    public void BeginFrame()
    {
        foreach (var f in retired) Raylib.UnloadFont(f);
        retired.Clear();
    }

    private static Face? Assign(Face[] chain, int codepoint)
    {
        for (int i = 0; i < chain.Length; i++)
        {
            if (chain[i].Covers(codepoint))
            {
                chain[i].Add(codepoint);
                return chain[i];
            }
        }

        return null;
    }

    private static int SizeIndex(float pixelSize)
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize * 0.95f) return i;
        }

        return Sizes.Length - 1;
    }

    /// <summary>An atlas, the codepoint to draw from it, the size to draw it at and how far below the line's top to move it.</summary>
    public readonly record struct GlyphSource(Font Font, int Codepoint, float Size, float Drop);

    public void Dispose()
    {
        BeginFrame();
        foreach (var f in faces) f.Dispose();
        faces.Clear();
    }

    /// <summary>One font file, the characters drawn from it so far and its atlas per size.</summary>
    private sealed class Face(string path) : IDisposable
    {
        /// <summary>DejaVu's line height over its em, the measure every face is brought to.</summary>
        private const float DejaVuLineHeightPerEm = 2384f / 2048f;

        private readonly List<int> codepoints = Latin1();
        private readonly HashSet<int> known = new(Latin1());
        private readonly List<int> bigCodepoints = Ascii();
        private readonly HashSet<int> bigKnown = new(Ascii());
        private readonly Font?[] atlases = new Font?[Sizes.Length];
        private readonly int[] builtAt = new int[Sizes.Length];
        private FontCoverage? coverage;
        private bool coverageRead;
        private int version = 1;
        private int bigVersion = 1;

        public bool Exists { get; } = File.Exists(path);

        /// <summary>Draw size over text size, so this face's em matches DejaVu's.</summary>
        public float Scale => coverage is { LineHeightPerEm: > 0 } c ? c.LineHeightPerEm / DejaVuLineHeightPerEm : 1f;

        public float AscentShare => coverage is { AscentShare: > 0 } c ? c.AscentShare : Gridline.Platform.Ui.TextMetrics.Ascent;

        public bool Covers(int codepoint)
        {
            if (!Exists) return codepoint < 256;
            if (known.Contains(codepoint)) return true;

            // Read on first need, so a fallback font is only opened once its script appears.
            if (!coverageRead)
            {
                coverage = FontCoverage.Read(path);
                coverageRead = true;
            }

            return coverage?.Covers(codepoint) ?? false;
        }

        public void Add(int codepoint)
        {
            if (!known.Add(codepoint)) return;
            codepoints.Add(codepoint);
            version++;
        }

        /// <summary>Notes that <paramref name="codepoint"/> (one this face covers) is drawn at a big size.</summary>
        public void AddBig(int codepoint)
        {
            if (!bigKnown.Add(codepoint)) return;
            bigCodepoints.Add(codepoint);
            bigVersion++;
        }

        public Font Atlas(int sizeIndex, List<Font> retired)
        {
            if (!Exists) return Raylib.GetFontDefault();
            bool big = sizeIndex >= FirstBigSize;
            int wanted = big ? bigVersion : version;
            if (atlases[sizeIndex] is { } current && builtAt[sizeIndex] == wanted) return current;
            if (atlases[sizeIndex] is { } old) retired.Add(old);
            var list = (big ? bigCodepoints : codepoints).ToArray();
            var f = LoadAtlas(path, Sizes[sizeIndex], list);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            atlases[sizeIndex] = f;
            builtAt[sizeIndex] = wanted;
            return f;
        }

        /// <summary>
        /// The font at <paramref name="size"/> pixels with <paramref name="list"/>'s glyphs packed in
        /// one atlas, uploaded with its mipmaps, as the window library's own loader packs it.
        /// </summary>
        private static unsafe Font LoadAtlas(string path, int size, int[] list)
        {
            // Read into native memory, as the window library's loader does: a race that allocates
            // nothing would otherwise keep the file's bytes as garbage no collection comes for.
            int length;
            byte* data;
            using (var name = path.ToUtf8Buffer()) data = Raylib.LoadFileData(name.AsPointer(), &length);
            if (data == null) return Raylib.GetFontDefault();
            var font = new Font { BaseSize = size, GlyphCount = list.Length };
            fixed (int* points = list)
            {
                font.Glyphs = Raylib.LoadFontData(data, length, size, points, list.Length, FontType.Default);
            }

            Raylib.UnloadFileData(data);

            if (font.Glyphs == null) return Raylib.GetFontDefault();
            font.GlyphPadding = GlyphPadding;
            Rectangle* recs;
            var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, size, font.GlyphPadding, 0);
            font.Recs = recs;
            font.Texture = Rendering.TextureMipmaps.Upload(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height, atlas.Format);
            Raylib.UnloadImage(atlas);
            DropGlyphImages(font);
            return font;
        }

        // Text is drawn from the atlas alone; the glyph bitmaps it was packed from are not needed
        // again, and freeing the font later skips a glyph whose bitmap is already gone.
        private static unsafe void DropGlyphImages(Font font)
        {
            for (int i = 0; i < font.GlyphCount; i++)
            {
                Raylib.UnloadImage(font.Glyphs[i].Image);
                font.Glyphs[i].Image = default;
            }
        }

        public void Dispose()
        {
            for (int i = 0; i < atlases.Length; i++)
            {
                if (atlases[i] is { } f) Raylib.UnloadFont(f);
                atlases[i] = null;
            }
        }

        /// <summary>Printable ASCII: what big text is made of.</summary>
        private static List<int> Ascii()
        {
            var list = new List<int>();
            for (int c = 32; c < 127; c++) list.Add(c);
            return list;
        }

        /// <summary>Printable Latin-1: every screen's own text, built up front.</summary>
        private static List<int> Latin1()
        {
            var list = new List<int>();
            for (int c = 32; c < 127; c++) list.Add(c);
            for (int c = 160; c < 256; c++) list.Add(c);
            return list;
        }
    }
}
