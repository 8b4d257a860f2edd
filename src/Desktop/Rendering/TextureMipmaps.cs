using Raylib_cs;

namespace Gridline.Desktop.Rendering;

/// <summary>
/// Textures uploaded with their whole mipmap chain made on the CPU. The GL driver here makes
/// mipmaps by drawing each level from the one above, and its first such draw costs about a
/// twentieth of a second at start-up; averaging 2×2 texels, as that draw does, costs well under
/// a millisecond for the game's textures.
/// </summary>
internal static unsafe class TextureMipmaps
{
    /// <summary>Mipmap levels of a full chain down to 1×1, the first level included.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }

        return levels;
    }

    /// <summary>Bytes of the whole chain of a <paramref name="width"/>×<paramref name="height"/> texture.</summary>
    public static int ChainBytes(int width, int height, int channels)
    {
        int total = 0;
        for (int w = width, h = height, i = 0, n = LevelCount(width, height); i < n; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h * channels;
        return total;
    }

    /// <summary>
    /// Writes into <paramref name="chain"/> <paramref name="pixels"/> (<paramref name="channels"/>
    /// bytes a texel, rows top to bottom) followed by every smaller level, each the average of 2×2
    /// texels of the one above (a level of odd size leaves out the last row or column, as the
    /// driver's own does).
    /// </summary>
    public static void Fill(Span<byte> chain, ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        pixels[..(width * height * channels)].CopyTo(chain);
        int from = 0, fw = width, fh = height;
        int to = width * height * channels;
        while (fw > 1 || fh > 1)
        {
            int tw = Math.Max(1, fw / 2), th = Math.Max(1, fh / 2);
            int dx = fw > 1 ? 1 : 0, dy = fh > 1 ? 1 : 0;
            for (int y = 0; y < th; y++)
            {
                int row0 = from + ((y * (1 + dy)) * fw * channels);
                int row1 = row0 + (dy * fw * channels);
                int dst = to + (y * tw * channels);
                for (int x = 0; x < tw; x++)
                {
                    int a = row0 + (x * (1 + dx) * channels), b = a + (dx * channels);
                    int c = row1 + (x * (1 + dx) * channels), d = c + (dx * channels);
                    for (int k = 0; k < channels; k++)
                        chain[dst + (x * channels) + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }

            from = to;
            to += tw * th * channels;
            fw = tw;
            fh = th;
        }
    }

    /// <summary>
    /// Uploads <paramref name="pixels"/> in <paramref name="format"/> (8-bit RGBA or grey and
    /// alpha) with its whole mipmap chain, made in native memory freed straight after, so a
    /// launch leaves no garbage behind for a collection that a running race never makes.
    /// </summary>
    public static Texture2D Upload(ReadOnlySpan<byte> pixels, int width, int height, PixelFormat format)
    {
        int channels = format switch
        {
            PixelFormat.UncompressedR8G8B8A8 => 4,
            PixelFormat.UncompressedGrayAlpha => 2,
            _ => throw new ArgumentOutOfRangeException(nameof(format), format, "only 8-bit RGBA and grey-alpha textures get mipmaps made here"),
        };
        int bytes = ChainBytes(width, height, channels);
        byte* chain = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes);
        try
        {
            Fill(new Span<byte>(chain, bytes), pixels, width, height, channels);
            return Raylib.LoadTextureFromImage(new Image { Data = chain, Width = width, Height = height, Mipmaps = LevelCount(width, height), Format = format });
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(chain);
        }
    }
}
