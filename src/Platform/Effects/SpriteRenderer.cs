using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;

namespace Wreckway.Platform.Effects;

/// <summary>A flat picture drawn at its object, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>Name of a picture the renderer knows, or null for a plain quad.</summary>
    public string? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>Turns to face the camera instead of following the object's rotation.</summary>
    public bool Billboard { get; set; }
}
