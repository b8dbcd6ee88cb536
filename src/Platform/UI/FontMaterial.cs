using Wreckway.Platform.Rendering;

namespace Wreckway.Platform.UI;

/// <summary>
/// The look of a font, shared by the labels that use it: a face colour and an outline. Changing a
/// shared material changes every label that shows it; swapping a label's material changes only it.
/// A material made <see cref="ReadOnly">read-only</see> can be shared by every engine of the process
/// (a game's house styles): changing it throws, and <see cref="Clone"/> gives a copy to change.
/// </summary>
public sealed class FontMaterial
{
    private string? _font;
    private Color _faceColor = Color.White;
    private Color _outlineColor = Color.Black;
    private float _outlineWidth;

    public FontMaterial(string name = "Default") => Name = name;

    public string Name { get; }

    /// <summary>True once <see cref="ReadOnly"/> was called: the setters throw.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Name of a font file under assets/fonts/, or null for the renderer's default font.</summary>
    public string? Font { get => _font; set { ThrowIfReadOnly(); _font = value; } }
    public Color FaceColor { get => _faceColor; set { ThrowIfReadOnly(); _faceColor = value; } }
    public Color OutlineColor { get => _outlineColor; set { ThrowIfReadOnly(); _outlineColor = value; } }

    /// <summary>Outline thickness as a fraction of the font size (0 = no outline).</summary>
    public float OutlineWidth { get => _outlineWidth; set { ThrowIfReadOnly(); _outlineWidth = value; } }

    /// <summary>Makes this material read-only for good and returns it.</summary>
    public FontMaterial ReadOnly()
    {
        IsReadOnly = true;
        return this;
    }

    /// <summary>A changeable copy, whether or not this one is read-only.</summary>
    public FontMaterial Clone(string name) => new(name)
    {
        Font = Font,
        FaceColor = FaceColor,
        OutlineColor = OutlineColor,
        OutlineWidth = OutlineWidth,
    };

    private void ThrowIfReadOnly()
    {
        if (IsReadOnly) throw new InvalidOperationException($"The font material '{Name}' is shared and read-only; change a Clone of it instead.");
    }
}
