using Wreckway.Platform.Rendering;

namespace Wreckway.Platform.UI;

/// <summary>
/// The look of a font, shared by the labels that use it: a face colour and an outline. Changing a
/// shared material changes every label that shows it; swapping a label's material changes only it.
/// </summary>
public sealed class FontMaterial
{
    public FontMaterial(string name = "Default") => Name = name;

    public string Name { get; }

    /// <summary>Name of a font file under assets/fonts/, or null for the renderer's default font.</summary>
    public string? Font { get; set; }
    public Color FaceColor { get; set; } = Color.White;
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness as a fraction of the font size (0 = no outline).</summary>
    public float OutlineWidth { get; set; }

    public FontMaterial Clone(string name) => new(name)
    {
        Font = Font,
        FaceColor = FaceColor,
        OutlineColor = OutlineColor,
        OutlineWidth = OutlineWidth,
    };
}
