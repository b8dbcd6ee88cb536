using System.Numerics;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Rendering;

/// <summary>
/// The built-in shapes, centred on the object. Box, sphere (diameter 1), plane (1 x 1, facing up) and cone
/// (base diameter 1, height 1, tip up) fit a unit cube; cylinder and capsule have diameter 1 and height 2
/// along the object's up axis, like a default physics capsule.
/// </summary>
public enum MeshShape { Box, Sphere, Capsule, Cylinder, Plane, Cone }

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
