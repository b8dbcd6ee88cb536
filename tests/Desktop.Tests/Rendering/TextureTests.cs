/*
 * Checks the pixels and mipmap chains that textures are made from, without opening a window.
 * MipChain is tested for its number of levels and, on a tiny image worked out by hand, for their
 * contents and layout. TexturePainter is tested by sampling the road at telling places and by
 * going through the whole set of painted textures.
 */
using Wreckway.Desktop.Rendering;

namespace Wreckway.Desktop.Tests.Rendering;

public sealed class TextureTests
{
    /// <summary>
    /// The longer side decides the count: 300 goes 150, 75, 37, 18, 9, 4, 2, 1, which makes nine
    /// levels, while the short side stays at 1 once it gets there.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(256, 256, 9)]
    [InlineData(512, 128, 10)]
    [InlineData(300, 5, 9)] // odd, non-square sizes halve down to 1 x 1 as GL expects
    public void A_mip_chain_has_a_level_per_halving(int w, int h, int levels)
        => Assert.Equal(levels, MipChain.LevelCount(w, h));

    [Fact]
    public void Each_level_averages_the_one_above_and_the_chain_is_laid_out_in_order()
    {
        // 4 x 2 grey+alpha: left half black, right half white, alpha 255.
        var level0 = new byte[4 * 2 * 2];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
            {
                level0[(y * 4 + x) * 2] = (byte)(x < 2 ? 0 : 255);
                level0[(y * 4 + x) * 2 + 1] = 255;
            }
        var all = MipChain.Build(level0, 4, 2, 2, out int levels);
        Assert.Equal(3, levels);                       // 4x2, 2x1, 1x1
        Assert.Equal((8 + 2 + 1) * 2, all.Length);
        // The levels lie end to end, largest first, at two bytes a pixel: bytes 0 to 15, then 16
        // to 19, then 20 and 21.
        Assert.Equal(level0, all[..16]);
        Assert.Equal(new byte[] { 0, 255, 255, 255 }, all[16..20]);
        // The mean of 0 and 255 is 127.5, which must round up to 128.
        Assert.Equal(new byte[] { 128, 255 }, all[20..22]);
    }

    [Fact]
    public void The_road_has_kerbs_at_both_edges_and_a_dashed_centre_line()
    {
        var road = TexturePainter.Road();
        var (r, g, _, _) = road[2, 4];
        Assert.True(r > 200 && g < 100, "a red kerb at the left edge");
        // Both columns lie two pixels in from their edge, so the kerbs must mirror each other.
        Assert.Equal(road[2, 4], road[road.Width - 3, 4]);
        var centreTop = road[road.Width / 2, 10];
        var centreBottom = road[road.Width / 2, road.Height - 10];
        Assert.True(centreTop.R > 200 && centreTop.G > 150, "yellow paint in the first half");
        Assert.True(centreBottom.R < 120, "bare asphalt in the gap");
    }

    [Fact]
    public void Every_painted_texture_is_opaque_has_mipmaps_and_a_unique_name()
    {
        var all = TexturePainter.PaintAll();
        Assert.Equal(all.Count, all.Select(p => p.Name).Distinct().Count());
        foreach (var p in all)
        {
            Assert.Equal(MipChain.LevelCount(p.Width, p.Height), p.MipmapLevels);
            // The pixels are four bytes each with alpha last, hence the start at 3.
            for (int i = 3; i < p.Pixels.Length; i += 4) Assert.Equal(255, p.Pixels[i]);
        }
    }
}
