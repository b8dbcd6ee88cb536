using System.Numerics;

namespace Wreckway.Platform.Rendering;

/// <summary>A material: a colour and a texture offset (for scrolling surfaces).</summary>
public sealed class Material
{
    public Material(string name, Color color) { Name = name; Color = color; }
    public string Name { get; }
    public Color Color { get; set; }
    public Vector2 TextureOffset { get; set; }
    /// <summary>Name of a texture the renderer knows, or null for a plain colour.</summary>
    public string? Texture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Unlit materials ignore the light (sky, glowing parts).</summary>
    public bool Unlit { get; set; }
}
