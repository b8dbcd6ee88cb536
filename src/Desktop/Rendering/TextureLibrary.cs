/*
 * Uploads painted pictures to the GPU and hands them out by name. The constructor passes each
 * picture to Add, which fills the dictionary the lookups read, so raylib's window must be open
 * first. TryGet logs a missing name, while TryGetQuietly leaves that to its caller. Dispose
 * unloads the stored textures, so nothing may draw with them afterwards.
 */
using Raylib_cs;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.UI;
using Image = Raylib_cs.Image;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// The textures a material or sprite can name (see <see cref="TexturePainter"/>), uploaded once the
/// window exists. An unknown name draws plain and is reported once.
/// </summary>
internal sealed unsafe class TextureLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.OrdinalIgnoreCase);

    public TextureLibrary(IReadOnlyList<Picture> pictures)
    {
        foreach (var p in pictures) Add(p);
    }

    public bool TryGet(string name, Logger log, out Texture2D texture)
    {
        if (_textures.TryGetValue(name, out texture)) return true;
        if (_reportedMissing.Add(name)) log.Warning($"No texture named '{name}'; drawing its material without one.");
        return false;
    }

    public bool TryGetQuietly(string name, out Texture2D texture) => _textures.TryGetValue(name, out texture);

    /// <summary>
    /// Compares GL ids, since Texture2D is a struct passed by value. UiResources asks this before
    /// unloading its sprites, so a texture shared with this library is not freed twice.
    /// </summary>
    public bool Owns(Texture2D texture)
    {
        foreach (var t in _textures.Values) if (t.Id == texture.Id) return true;
        return false;
    }

    private void Add(Picture picture)
    {
        Texture2D texture;
        // The pin need only last through the upload, because raylib has handed the pixels to the
        // GPU when the call returns.
        fixed (byte* pixels = picture.Mipmaps ?? picture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = picture.Mipmaps is null ? 1 : picture.MipmapLevels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        _textures[picture.Name] = texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
