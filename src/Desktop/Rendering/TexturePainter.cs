/*
 * Paints RGBA pictures in ordinary arrays without calling raylib, so the work needs no window.
 * Each painter fills a new Picture through Set or Fill; PaintAll then runs BuildMipmaps on it and
 * returns a list in the form TextureLibrary takes. Fixed random seeds repeat the same grain on
 * each run.
 */
namespace Wreckway.Desktop.Rendering;

/// <summary>An RGBA picture painted in memory, rows from the top.</summary>
public sealed class Picture
{
    public Picture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>The picture with its smaller copies, for upload; made by <see cref="BuildMipmaps"/>.</summary>
    public byte[]? Mipmaps { get; private set; }
    public int MipmapLevels { get; private set; } = 1;

    /// <summary>
    /// Call this after painting: the upload prefers Mipmaps to Pixels, so later changes to Pixels
    /// stay unseen until it runs again.
    /// </summary>
    public Picture BuildMipmaps()
    {
        Mipmaps = MipChain.Build(Pixels, Width, Height, 4, out int levels);
        MipmapLevels = levels;
        return this;
    }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }

    /// <summary>
    /// Clips the rectangle to the picture first, because Set does not check its coordinates.
    /// </summary>
    public void Fill(int x0, int y0, int w, int h, uint rgb, byte a = 255)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++) Set(x, y, rgb, a);
    }

    /// <summary>
    /// Expects x and y inside the picture: x equal to Width would land on the next row's first
    /// pixel. The colour is 0xRRGGBB, each cast keeping one byte.
    /// </summary>
    public void Set(int x, int y, uint rgb, byte a = 255)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = (byte)(rgb >> 16);
        Pixels[i + 1] = (byte)(rgb >> 8);
        Pixels[i + 2] = (byte)rgb;
        Pixels[i + 3] = a;
    }
}

/// <summary>
/// Paints the world's textures in plain memory, off the main thread, so that start-up only has to
/// upload them: "road" (asphalt with red and white kerbs, white edge lines and a dashed yellow centre
/// line; u across the road, v along it), "asphalt", "grass", "dirt", "checker", "finish", "stripes".
/// </summary>
public static class TexturePainter
{
    public static IReadOnlyList<Picture> PaintAll() =>
    [
        Road().BuildMipmaps(),
        Noise("asphalt", 0x46484E, 14, 1).BuildMipmaps(),
        Noise("grass", 0x609E48, 26, 2).BuildMipmaps(),
        Noise("dirt", 0x967652, 24, 3).BuildMipmaps(),
        Checker("checker", 64, 8, 0xEBEBEB, 0x282828).BuildMipmaps(),
        Checker("finish", 64, 16, 0xFFFFFF, 0x141414).BuildMipmaps(),
        Stripes().BuildMipmaps(),
    ];

    public static Picture Noise(string name, uint rgb, int spread, int seed, int size = 128)
    {
        var p = new Picture(name, size, size);
        var random = new Random(seed);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int d = random.Next(-spread, spread + 1);
                p.Set(x, y, Shade(rgb, d));
            }
        return p;
    }

    public static Picture Road()
    {
        const int w = 256, h = 256;
        var p = new Picture("road", w, h);
        var random = new Random(7);
        for (int y = 0; y < h; y += 2)
            for (int x = 0; x < w; x += 2)
            {
                uint c = Shade(0x42444A, random.Next(-10, 11));
                p.Fill(x, y, 2, 2, c);
            }
        const uint paint = 0xF0F0E8, kerb = 0xE24034;
        // Each step paints 16 rows of red, then 16 of white. The height holds 256 / 32 = 8 whole
        // pairs, so the kerb runs on unbroken when the texture repeats.
        for (int y = 0; y < h; y += 32)
        {
            p.Fill(0, y, 10, 16, kerb);
            p.Fill(0, y + 16, 10, 16, paint);
            p.Fill(w - 10, y, 10, 16, kerb);
            p.Fill(w - 10, y + 16, 10, 16, paint);
        }
        p.Fill(16, 0, 5, h, paint);
        p.Fill(w - 21, 0, 5, h, paint);
        // Covers columns 125 to 130 in the first 128 rows only; the bare other half becomes the
        // gap between dashes.
        p.Fill(w / 2 - 3, 0, 6, h / 2, 0xFACC3C);
        return p;
    }

    public static Picture Checker(string name, int size, int cell, uint a, uint b)
    {
        var p = new Picture(name, size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) p.Set(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        return p;
    }

    public static Picture Stripes()
    {
        var p = new Picture("stripes", 64, 64);
        // Adding 64 keeps the remainder from going negative: x = 0, y = 63 gives 1, a dark pixel.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++) p.Set(x, y, ((x - y + 64) % 16) < 8 ? 0x1E1E1Eu : 0xFAC828u);
        return p;
    }

    /// <summary>
    /// Shifts all three channels by the same amount. Clamping keeps 250 + 10 at 255 instead of
    /// spilling into the neighbouring channel.
    /// </summary>
    private static uint Shade(uint rgb, int d)
    {
        int r = Math.Clamp((int)(rgb >> 16 & 0xFF) + d, 0, 255);
        int g = Math.Clamp((int)(rgb >> 8 & 0xFF) + d, 0, 255);
        int b = Math.Clamp((int)(rgb & 0xFF) + d, 0, 255);
        return (uint)(r << 16 | g << 8 | b);
    }
}
