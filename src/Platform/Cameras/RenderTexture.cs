namespace Wreckway.Platform.Cameras;

/// <summary>An off-screen image a camera draws into instead of the window; the host fills <see cref="Pixels"/>.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA, 8 bits per channel, rows from the top.</summary>
    public byte[] Pixels { get; }
    /// <summary>Bumped by the host each time it draws into the texture.</summary>
    public int Version { get; set; }
}
