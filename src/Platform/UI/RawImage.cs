using Wreckway.Platform.Rendering;

namespace Wreckway.Platform.UI;

/// <summary>Shows a run-time texture (a camera's snapshot) stretched over its element; nothing while it has none.</summary>
public sealed class RawImage : Graphic
{
    public PixelTexture? Texture { get; set; }

    /// <summary>A raw picture lets presses through unless asked otherwise.</summary>
    public override bool RaycastTarget { get; set; }
}
