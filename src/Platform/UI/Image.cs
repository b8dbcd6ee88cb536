namespace Wreckway.Platform.UI;

/// <summary>Which part of a filled image stays visible as its fill amount drops.</summary>
public enum FillDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom, Radial }

/// <summary>
/// A coloured rectangle, optionally showing a sprite or a texture (by name, as the renderer knows
/// it: an image file under assets/ or a camera's render target). A filled image shows only the part
/// given by <see cref="FillAmount"/>, growing in <see cref="FillDirection"/>.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Name of a sprite, or null for a plain colour.</summary>
    public string? Sprite { get; set; }

    /// <summary>Name of a texture shown as it is (a render target, a raw picture), or null.</summary>
    public string? Texture { get; set; }

    /// <summary>Whether the fill amount cuts the image.</summary>
    public bool Filled { get; set; }
    public FillDirection FillDirection { get; set; } = FillDirection.LeftToRight;

    /// <summary>0 shows nothing, 1 the whole image; values outside are clamped (a NaN reads as empty).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// The visible part of <paramref name="full"/> for the straight fill directions; a radial fill
    /// (and an unfilled image) shows the full rectangle and leaves the sweep to the renderer.
    /// </summary>
    public Rect VisibleRect(Rect full)
    {
        if (!Filled) return full;
        float f = _fillAmount;
        return FillDirection switch
        {
            FillDirection.LeftToRight => full with { Width = full.Width * f },
            FillDirection.RightToLeft => new Rect(full.XMax - full.Width * f, full.Y, full.Width * f, full.Height),
            FillDirection.BottomToTop => full with { Height = full.Height * f },
            FillDirection.TopToBottom => new Rect(full.X, full.YMax - full.Height * f, full.Width, full.Height * f),
            _ => full,
        };
    }
}
