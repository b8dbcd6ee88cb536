/*
 * Checks the way a picture takes without a window: a camera renders into a RenderTexture,
 * ReadPixels copies a rectangle of it into a PixelTexture, and PngWriter turns that into bytes.
 * Row order is the main risk: a render texture and a PNG store rows from the top, while read
 * rectangles and GetPixel count from the bottom. Quadrants supplies a picture with a different
 * colour in each corner, so a flip or a shift shows as a wrong colour.
 */
using System.IO.Compression;
using System.Numerics;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Xunit;

namespace Wreckway.Platform.Tests.Cameras;

public sealed class OffscreenRenderingTests
{
    private static RenderTexture Quadrants()
    {
        // 4 x 4, bottom-left red, bottom-right green, top-left blue, top-right white (rows stored from the top).
        var rt = new RenderTexture(4, 4);
        for (int row = 0; row < 4; row++)
            for (int x = 0; x < 4; x++)
            {
                bool top = row < 2, right = x >= 2;
                var c = top ? (right ? (255, 255, 255) : (0, 0, 255)) : (right ? (0, 255, 0) : (255, 0, 0));
                // Four bytes per pixel and four pixels per row: row 1, x 3 starts at (1 * 4 + 3) *
                // 4 = 28.
                int i = (row * 4 + x) * 4;
                rt.Pixels[i] = (byte)c.Item1; rt.Pixels[i + 1] = (byte)c.Item2; rt.Pixels[i + 2] = (byte)c.Item3; rt.Pixels[i + 3] = 255;
            }
        return rt;
    }

    /// <summary>
    /// The last value is the colour expected at the texture's bottom-left pixel. In the clipped
    /// case y starts at -1, so the texture's bottom row has no source and stays clear.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int, int, int, int, Color> Reads => new()
    {
        // name, texture size, read rect (x, y, w, h), destination, pixel (0, 0) of the texture
        { "the whole picture", 4, 4, 0, 0, 4, 4, 0, 0, Color.Red },
        { "a smaller texture takes the lower-left part", 2, 2, 0, 0, 2, 2, 0, 0, Color.Red },
        { "from the upper right", 2, 2, 2, 2, 2, 2, 0, 0, Color.White },
        { "a rect hanging off the source is clipped", 4, 4, 2, -1, 4, 4, 0, 0, Color.Clear },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Reading_pixels_takes_a_rectangle_from_the_bottom_left(string name, int w, int h, int x, int y, int rw, int rh, int dx, int dy, Color corner)
    {
        var texture = new PixelTexture(w, h);
        texture.ReadPixels(Quadrants(), x, y, rw, rh, dx, dy);
        Assert.True(corner == texture.GetPixel(0, 0), $"{name}: {texture.GetPixel(0, 0)}");
        if (name == "a rect hanging off the source is clipped")
        {
            // Source rows 0..2 of x 2..3 land at rows 1..3: green below, white above.
            Assert.Equal(Color.Green, texture.GetPixel(0, 1));
            // With the rectangle at (2, -1), texture pixel (1, 3) comes from source (3, 2), which
            // is in the white quarter.
            Assert.Equal(Color.White, texture.GetPixel(1, 3));
            // Column 2 would need source x = 4, which is past the right edge, so it is left
            // untouched.
            Assert.Equal(Color.Clear, texture.GetPixel(2, 1));
        }
    }

    [Fact]
    public void Headless_a_camera_render_fills_its_target_with_the_clear_colour_and_a_camera_without_one_draws_nothing()
    {
        using var engine = new Engine(1);
        var go = engine.Spawn("PhotoCamera", g => g.AddComponent<Camera>(c =>
        {
            c.TargetTexture = new RenderTexture(8, 6);
            c.ClearColor = new Color(1f, 0.5f, 0f);
            // A disabled camera must still render when Render is called on it directly.
            c.Enabled = false;
        }));
        var camera = go.GetComponent<Camera>()!;
        Assert.True(camera.Render());
        var texture = new PixelTexture(8, 6);
        texture.ReadPixels(camera.TargetTexture!, 0, 0, 8, 6);
        // The last column and row, to show that the clear colour reached the far corner.
        var pixel = texture.GetPixel(7, 5);
        Assert.Equal(1f, pixel.R);
        // A channel is kept as a byte, so 0.5 is stored as 128 and comes back as about 0.502.
        Assert.Equal(128f / 255f, pixel.G, 3);
        Assert.Equal(1, camera.TargetTexture!.Version);

        // A render without a target returns false and is not counted, so the count below stays at
        // 1.
        camera.TargetTexture = null;
        Assert.False(camera.Render());
        Assert.Equal(1, OffscreenRendering.Of(engine).RenderCount);
    }

    [Fact]
    public void A_png_holds_the_pixels_rows_from_the_top()
    {
        var texture = new PixelTexture(4, 4);
        texture.ReadPixels(Quadrants(), 0, 0, 4, 4);
        var png = PngWriter.Encode(texture);
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        // A chunk begins with a four-byte length and then its type, so the first type follows the
        // 8-byte signature at offset 12.
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        // The width is a big-endian number in bytes 16 to 19, so a small width shows in the last
        // of them.
        Assert.Equal(4, png[19]);
        int idat = IndexOf(png, "IDAT"u8.ToArray());
        // The length of the data stands big-endian in the four bytes before the chunk's type.
        int length = (png[idat - 4] << 24) | (png[idat - 3] << 16) | (png[idat - 2] << 8) | png[idat - 1];
        using var z = new ZLibStream(new MemoryStream(png, idat + 4, length), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is one filter byte and 4 pixels of 4 bytes, 17 bytes in all.
        Assert.Equal(4 * (1 + 16), rows.Length);
        // First row written is the top: blue then white.
        Assert.Equal(new byte[] { 0, 0, 0, 255, 255 }, rows[0..5]);
        // After the filter byte two blue pixels fill bytes 1 to 8, so byte 9 is the red of the
        // third pixel: 255 for white, 0 for blue.
        Assert.Equal(255, rows[1 + 8]);
        // One pixel needs 4 bytes, so an array of 3 does not fit the stated size.
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(new byte[3], 1, 1));
    }

    /// <summary>
    /// Gives the offset of the first match, or -1 when there is none.
    /// </summary>
    private static int IndexOf(byte[] data, byte[] pattern)
    {
        for (int i = 0; i + pattern.Length <= data.Length; i++)
            if (data.AsSpan(i, pattern.Length).SequenceEqual(pattern)) return i;
        return -1;
    }
}
