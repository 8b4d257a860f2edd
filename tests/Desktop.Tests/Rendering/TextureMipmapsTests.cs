using Gridline.Desktop.Rendering;

namespace Gridline.Desktop.Tests.Rendering;

public class TextureMipmapsTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(128, 128, 8)]
    [InlineData(512, 64, 10)]
    [InlineData(5, 3, 3)]
    public void A_chain_goes_down_to_one_texel(int width, int height, int levels) =>
        Assert.Equal(levels, TextureMipmaps.LevelCount(width, height));

    [Fact]
    public void Each_level_averages_two_by_two_texels_of_the_one_above()
    {
        // 4×2 grey-alpha texels: grey and alpha differ so a channel mix-up shows.
        byte[] pixels =
        [
            0, 255, 100, 255, 10, 0, 30, 0,
            200, 255, 100, 255, 50, 0, 70, 0,
        ];
        var chain = new byte[TextureMipmaps.ChainBytes(4, 2, 2)];
        TextureMipmaps.Fill(chain, pixels, 4, 2, 2);

        Assert.Equal(16 + 4 + 2, chain.Length);
        Assert.Equal(pixels, chain[..16]);
        // 2×1: each the rounded mean of a 2×2 block.
        Assert.Equal(new byte[] { 100, 255, 40, 0 }, chain[16..20]);
        // 1×1 from a 2×1 level: the two texels only.
        Assert.Equal(new byte[] { 70, 128 }, chain[20..22]);
    }

    [Fact]
    public void An_odd_level_leaves_out_its_last_row_and_column()
    {
        // 3×3 RGBA, only red set: the last row and column are 255 and must not reach level 1.
        var pixels = new byte[3 * 3 * 4];
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++) pixels[((y * 3) + x) * 4] = (byte)(x == 2 || y == 2 ? 255 : 8);
        }

        var chain = new byte[TextureMipmaps.ChainBytes(3, 3, 4)];
        TextureMipmaps.Fill(chain, pixels, 3, 3, 4);

        Assert.Equal(36 + 4, chain.Length);
        Assert.Equal(new byte[] { 8, 0, 0, 0 }, chain[36..40]);
    }
}
