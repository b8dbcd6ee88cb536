namespace Wreckway.Desktop.Rendering;

/// <summary>
/// Smaller copies of a picture, each half the size of the one before, down to 1 x 1, laid one after
/// the other as GL wants them. Made on the CPU because a software GL driver takes a long time to
/// generate them itself at start-up.
/// </summary>
public static class MipChain
{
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

    /// <summary>Bytes of every level of a picture of this size.</summary>
    public static int TotalBytes(int width, int height, int channels)
    {
        int total = 0;
        for (int l = 0, levels = LevelCount(width, height), w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h * channels;
        return total;
    }

    /// <summary>All levels of <paramref name="level0"/> (<paramref name="channels"/> bytes a pixel), 2 x 2 box filtered.</summary>
    public static byte[] Build(byte[] level0, int width, int height, int channels, out int levels)
    {
        levels = LevelCount(width, height);
        var all = new byte[TotalBytes(width, height, channels)];
        Array.Copy(level0, all, width * height * channels);
        BuildInPlace(all, width, height, channels);
        return all;
    }

    /// <summary>Fills the smaller levels of <paramref name="all"/>, whose first level is already there (<see cref="TotalBytes"/> long).</summary>
    public static void BuildInPlace(Span<byte> all, int width, int height, int channels)
    {
        int levels = LevelCount(width, height);
        int src = 0, dst = width * height * channels;
        int sw = width, sh = height;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(sh - 1, y * 2), y1 = Math.Min(sh - 1, y * 2 + 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(sw - 1, x * 2), x1 = Math.Min(sw - 1, x * 2 + 1);
                    for (int c = 0; c < channels; c++)
                    {
                        int sum = all[src + (y0 * sw + x0) * channels + c] + all[src + (y0 * sw + x1) * channels + c]
                                + all[src + (y1 * sw + x0) * channels + c] + all[src + (y1 * sw + x1) * channels + c];
                        all[dst + (y * dw + x) * channels + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }
            src = dst;
            dst += dw * dh * channels;
            sw = dw;
            sh = dh;
        }
    }
}
