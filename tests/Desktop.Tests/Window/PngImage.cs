/*
 * Decodes a screenshot into RGBA bytes so that tests can look at single pixels. Read walks the
 * file's chunks, joins and inflates the image data, then undoes each row's filter with the help of
 * Paeth and widens the pixels to four bytes. The rows must be decoded from top to bottom, because
 * a filter may refer to the row above. The result is reached through the indexer, which leaves out
 * the alpha value.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Gridline.Desktop.Tests.Window;

/// <summary>Just enough of a PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows lie one after another from the top, four bytes a pixel: in an image 1280 wide,
            // (640, 60) starts at (60 * 1280 + 640) * 4 = 309,760.
            int i = ((y * Width) + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        // Skips the eight-byte PNG signature.
        int pos = 8;
        int width = 0, height = 0, colourType = 0;
        // The compressed data may be split over several IDAT chunks that form one stream, so they
        // are joined before being inflated.
        using var idat = new MemoryStream();
        while (pos < data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Byte 8 is the bit depth and byte 12 the interlace method. Other layouts would be
                // decoded into wrong pixels, so they are refused.
                if (body[8] != 8 || body[12] != 0) throw new NotSupportedException("only 8-bit, non-interlaced images");
                colourType = body[9];
            }
            else if (type == "IDAT")
            {
                idat.Write(body);
            }

            // The 12 covers length, type and checksum, four bytes each. A header chunk of 13 bytes
            // at position 8 puts the next chunk at 33.
            pos += 12 + len;
        }

        int channels = colourType switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException($"colour type {colourType}") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();

        int stride = width * channels;
        // Starts as zeros, which is what the format prescribes for the row above the first.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each row is preceded by one filter byte, hence the stride plus one.
            int off = y * (stride + 1);
            byte filter = bytes[off];
            for (int i = 0; i < stride; i++)
            {
                // The byte to the left is the same channel of the previous pixel, so it lies a
                // whole pixel back, and is zero for the first pixel.
                int a = i >= channels ? cur[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                int v = bytes[off + 1 + i];
                v += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The cast keeps the low eight bits, as the filters count modulo 256: 250 + 10 =
                // 260 becomes 4.
                cur[i] = (byte)v;
            }

            for (int x = 0; x < width; x++)
            {
                int d = ((y * width) + x) * 4;
                rgba[d] = cur[x * channels];
                rgba[d + 1] = cur[(x * channels) + 1];
                rgba[d + 2] = cur[(x * channels) + 2];
                rgba[d + 3] = channels == 4 ? cur[(x * channels) + 3] : (byte)255;
            }

            (prev, cur) = (cur, prev);
        }

        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks whichever of left, above and upper left is nearest to a + b - c, with ties going in
    /// that order. For 10, 20 and 15 the estimate is 15, the distances are 5, 5 and 0, and the
    /// result is 15.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
