using Wreckway.Platform.Core;

namespace Wreckway.Platform.Cameras;

/// <summary>Draws the world as a camera sees it into a render texture's pixels; the desktop's renderer is one.</summary>
public interface ICameraRenderer
{
    void Render(Camera camera, RenderTexture target);
}

/// <summary>
/// One engine's off-screen drawing: the render target that is active for reading, and the renderer that
/// draws a camera on demand. Without a renderer (headless) a render fills the target with the camera's
/// clear colour, so that the flow of a snapshot runs and can be checked without a window.
/// </summary>
public sealed class OffscreenRendering
{
    public static OffscreenRendering Of(Engine engine) => engine.Offscreen;

    /// <summary>The target that reads take their pixels from; null stands for the window.</summary>
    public RenderTexture? Active { get; set; }

    /// <summary>Set by a host that draws; null headless.</summary>
    public ICameraRenderer? Renderer { get; set; }

    /// <summary>How many renders on demand have run.</summary>
    public int RenderCount { get; private set; }

    /// <summary>
    /// Renders <paramref name="camera"/> once into its target texture (or into the active target if it
    /// has none); false, and nothing drawn, when there is neither.
    /// </summary>
    public bool Render(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var target = camera.TargetTexture ?? Active;
        if (target is null) return false;
        if (Renderer is { } renderer) renderer.Render(camera, target);
        else Fill(target, camera.ClearColor);
        target.Version++;
        RenderCount++;
        return true;
    }

    private static void Fill(RenderTexture target, Rendering.Color color)
    {
        byte r = ToByte(color.R), g = ToByte(color.G), b = ToByte(color.B), a = ToByte(color.A);
        var pixels = target.Pixels;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
        }
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
