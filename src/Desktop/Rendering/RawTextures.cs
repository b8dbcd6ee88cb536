using Raylib_cs;
using Wreckway.Platform.Rendering;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's run-time pictures: uploaded the first time one is drawn and again when its
/// version changes, let go when the game releases it or stops drawing it for a few seconds.
/// </summary>
internal sealed unsafe class RawTextures : IDisposable
{
    private const int UnusedFrames = 300;

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public int LastUsed;
    }

    private readonly Dictionary<PixelTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<PixelTexture> _gone = new();
    private int _frame;

    public int Count => _entries.Count;

    /// <summary>The GPU texture for a picture, uploaded if needed; false for a released one.</summary>
    public bool TryGet(PixelTexture picture, out Texture2D texture)
    {
        texture = default;
        if (picture.IsReleased) return false;
        if (!_entries.TryGetValue(picture, out var entry))
        {
            entry = new Entry { Gpu = Upload(picture), Version = picture.Version };
            _entries[picture] = entry;
        }
        else if (entry.Version != picture.Version)
        {
            fixed (byte* data = picture.Pixels) Raylib.UpdateTexture(entry.Gpu, data);
            entry.Version = picture.Version;
        }
        entry.LastUsed = _frame;
        texture = entry.Gpu;
        return texture.Id != 0;
    }

    /// <summary>Once a frame: lets go of released pictures and of those nobody drew for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_entries.Count == 0) return;
        foreach (var (picture, entry) in _entries)
            if (picture.IsReleased || _frame - entry.LastUsed > UnusedFrames) _gone.Add(picture);
        foreach (var picture in _gone)
        {
            Raylib.UnloadTexture(_entries[picture].Gpu);
            _entries.Remove(picture);
        }
        _gone.Clear();
    }

    private static Texture2D Upload(PixelTexture picture)
    {
        fixed (byte* data = picture.Pixels)
        {
            var image = new Image { Data = data, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib.UnloadTexture(entry.Gpu);
        _entries.Clear();
    }
}
