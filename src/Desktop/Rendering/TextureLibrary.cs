using Raylib_cs;
using Wreckway.Platform;
using RColor = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// The textures a material can name, painted at start so nothing needs shipping: "road" (asphalt with
/// edge lines and a dashed centre line; u across, v along), "asphalt", "grass", "dirt", "checker",
/// "stripes" and "finish" (a chequered flag band). An unknown name draws plain and is reported once.
/// </summary>
internal sealed class TextureLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.OrdinalIgnoreCase);

    public TextureLibrary()
    {
        Add("road", Road());
        Add("asphalt", Noise(new RColor(70, 72, 78, 255), 14, 1));
        Add("grass", Noise(new RColor(96, 158, 72, 255), 26, 2));
        Add("dirt", Noise(new RColor(150, 118, 82, 255), 24, 3));
        Add("checker", Raylib.GenImageChecked(64, 64, 8, 8, new RColor(235, 235, 235, 255), new RColor(40, 40, 40, 255)));
        Add("finish", Raylib.GenImageChecked(64, 64, 16, 16, RColor.White, new RColor(20, 20, 20, 255)));
        Add("stripes", Stripes());
    }

    public bool TryGet(string name, Logger log, out Texture2D texture)
    {
        if (_textures.TryGetValue(name, out texture)) return true;
        if (_reportedMissing.Add(name)) log.Warning($"No texture named '{name}'; drawing its material without one.");
        return false;
    }

    public bool TryGetQuietly(string name, out Texture2D texture) => _textures.TryGetValue(name, out texture);

    public bool Owns(Texture2D texture)
    {
        foreach (var t in _textures.Values) if (t.Id == texture.Id) return true;
        return false;
    }

    private void Add(string name, Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        _textures[name] = texture;
    }

    private static Image Noise(RColor baseColor, int spread, int seed)
    {
        var image = Raylib.GenImageColor(128, 128, baseColor);
        var random = new Random(seed);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                int d = random.Next(-spread, spread + 1);
                Raylib.ImageDrawPixel(ref image, x, y, Shade(baseColor, d));
            }
        return image;
    }

    private static Image Road()
    {
        const int w = 256, h = 256;
        var image = Noise(new RColor(66, 68, 74, 255), 10, 7);
        Raylib.ImageResizeNN(ref image, w, h);
        var paint = new RColor(240, 240, 232, 255);
        var kerb = new RColor(226, 64, 52, 255);
        // Red and white kerbs at the edges, white edge lines, a dashed yellow centre line.
        for (int y = 0; y < h; y += 32)
        {
            Raylib.ImageDrawRectangle(ref image, 0, y, 10, 16, kerb);
            Raylib.ImageDrawRectangle(ref image, 0, y + 16, 10, 16, paint);
            Raylib.ImageDrawRectangle(ref image, w - 10, y, 10, 16, kerb);
            Raylib.ImageDrawRectangle(ref image, w - 10, y + 16, 10, 16, paint);
        }
        Raylib.ImageDrawRectangle(ref image, 16, 0, 5, h, paint);
        Raylib.ImageDrawRectangle(ref image, w - 21, 0, 5, h, paint);
        Raylib.ImageDrawRectangle(ref image, w / 2 - 3, 0, 6, h / 2, new RColor(250, 204, 60, 255));
        return image;
    }

    private static Image Stripes()
    {
        var image = Raylib.GenImageColor(64, 64, new RColor(250, 200, 40, 255));
        for (int i = -64; i < 64; i += 16)
            for (int t = 0; t < 8; t++)
                Raylib.ImageDrawLine(ref image, i + t, 0, i + t + 64, 64, new RColor(30, 30, 30, 255));
        return image;
    }

    private static RColor Shade(RColor c, int d)
        => new((byte)Math.Clamp(c.R + d, 0, 255), (byte)Math.Clamp(c.G + d, 0, 255), (byte)Math.Clamp(c.B + d, 0, 255), c.A);

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
