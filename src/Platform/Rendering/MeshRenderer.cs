using System.Numerics;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Rendering;

/// <summary>
/// The built-in shapes, centred on the object. Box, sphere (diameter 1), plane (1 x 1, facing up) and cone
/// (base diameter 1, height 1, tip up) fit a unit cube; cylinder and capsule have diameter 1 and height 2
/// along the object's up axis, like a default physics capsule.
/// </summary>
public enum MeshShape { Box, Sphere, Capsule, Cylinder, Plane, Cone }

/// <summary>RGBA colour, each channel 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>From 0xRRGGBB.</summary>
    public static Color FromHex(uint rgb, float a = 1f)
        => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public Vector4 ToVector4() => new(R, G, B, A);
}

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

/// <summary>Draws a simple shape with a material at its object's transform (unit size, scaled by it).</summary>
public sealed class MeshRenderer : Component
{
    private MeshShape _shape = MeshShape.Box;
    private Vector3 _offset;
    private Vector3 _size = Vector3.One;
    private Material? _material;

    public MeshShape Shape
    {
        get => _shape;
        set { _shape = value; Transform?.LeaveScenery(); }
    }

    /// <summary>Its own white material until one is given; most renderers are given one as they are built.</summary>
    public Material Material
    {
        get => _material ??= new Material("Default", Color.White);
        set => _material = value;
    }
    public bool CastShadows { get; set; } = true;
    /// <summary>Local offset and scale of the shape relative to the object.</summary>
    public Vector3 Offset
    {
        get => _offset;
        set { _offset = value; Transform?.LeaveScenery(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { _size = value; Transform?.LeaveScenery(); }
    }

    /// <summary>Centre-to-corner radius of each unit shape, for culling.</summary>
    public static float BoundingRadius(MeshShape shape) => shape switch
    {
        MeshShape.Box => 0.8661f,
        MeshShape.Sphere => 0.5f,
        MeshShape.Plane => 0.7072f,
        MeshShape.Cone => 0.7072f,
        _ => 1.1181f, // cylinder and capsule: 1 wide, 2 tall
    };

    /// <summary>The sphere round the shape, for an object at this world pose.</summary>
    public void GetWorldBounds(Vector3 position, Quaternion rotation, Vector3 objectScale, out Vector3 centre, out float radius)
    {
        var scale = _size * objectScale;
        centre = _offset == Vector3.Zero ? position : position + Vector3.Transform(_offset * objectScale, rotation);
        radius = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))) * BoundingRadius(_shape);
    }
}
