using Wreckway.Platform.Cameras;

namespace Wreckway.Platform.Rendering;

/// <summary>
/// A picture the game made at run time (a camera's snapshot), RGBA with 8 bits per channel, rows
/// stored from the top. Pixel coordinates given to its operations start at the bottom-left corner, as
/// a camera's view does. The renderer uploads it when <see cref="Version"/> changes and lets the GPU
/// copy go once it is <see cref="Release">released</see>.
/// </summary>
public sealed class PixelTexture
{
    public PixelTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA, rows from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="Apply"/>: the renderer uploads the pixels again.</summary>
    public int Version { get; private set; }

    /// <summary>Set by <see cref="Release"/>; a released texture is drawn as nothing.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>
    /// Copies the rectangle (<paramref name="x"/>, <paramref name="y"/>, <paramref name="width"/>,
    /// <paramref name="height"/>) of <paramref name="source"/>, bottom-left origin, to
    /// (<paramref name="destX"/>, <paramref name="destY"/>) of this texture. The parts that fall outside
    /// either picture are left out; nothing is allocated.
    /// </summary>
    public void ReadPixels(RenderTexture source, int x, int y, int width, int height, int destX = 0, int destY = 0)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Clip against the source, then against this texture.
        if (x < 0) { width += x; destX -= x; x = 0; }
        if (y < 0) { height += y; destY -= y; y = 0; }
        if (destX < 0) { width += destX; x -= destX; destX = 0; }
        if (destY < 0) { height += destY; y -= destY; destY = 0; }
        width = Math.Min(width, Math.Min(source.Width - x, Width - destX));
        height = Math.Min(height, Math.Min(source.Height - y, Height - destY));
        if (width <= 0 || height <= 0) return;
        int rowBytes = width * 4;
        for (int row = 0; row < height; row++)
        {
            // Row `y + row` from the bottom is row `Height - 1 - (y + row)` from the top.
            int from = ((source.Height - 1 - (y + row)) * source.Width + x) * 4;
            int to = ((Height - 1 - (destY + row)) * Width + destX) * 4;
            Buffer.BlockCopy(source.Pixels, from, Pixels, to, rowBytes);
        }
    }

    /// <summary>One pixel, bottom-left origin.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside a {Width}x{Height} texture.");
        int i = ((Height - 1 - y) * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Marks the pixels as changed, for the renderer to upload.</summary>
    public void Apply() => Version++;

    /// <summary>Gives the GPU copy back; the texture draws as nothing from now on.</summary>
    public void Release() => IsReleased = true;
}
