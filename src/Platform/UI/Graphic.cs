using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;

namespace Wreckway.Platform.UI;

/// <summary>Something the canvas draws in its element's rectangle: an image or a text label.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    /// <summary>Tint; images multiply their sprite by it, labels their font's face colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether a pointer press on this graphic is caught (and so does not reach what lies below).</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    /// <summary>Back-to-front position in the last layout of the canvases; -1 when it was not drawn.</summary>
    public int DrawOrder { get; internal set; } = -1;

    /// <summary>The rectangle on the same object, or null if it has none.</summary>
    public RectTransform? RectTransform
    {
        get
        {
            if (_rect is null || !_rect.IsAlive) _rect = GetComponent<RectTransform>();
            return _rect;
        }
    }
}
