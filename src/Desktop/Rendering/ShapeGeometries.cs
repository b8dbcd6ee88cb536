using Wreckway.Platform.Rendering;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// Every built-in shape at every <see cref="MeshDetail"/> on our side: the round shapes turned from their
/// profiles (what <see cref="ShapeMeshes"/> uploads), the box and plane as given. Boxes and planes have one
/// detail.
/// </summary>
public sealed class ShapeGeometries
{
    private static readonly int ShapeCount = Enum.GetValues<MeshShape>().Length;
    private readonly LatheProfile.Geometry?[] _turned = new LatheProfile.Geometry?[ShapeCount * MeshDetails.Count];
    private readonly ShapeGeometry[] _geometries = new ShapeGeometry[ShapeCount * MeshDetails.Count];

    public ShapeGeometries(ShapeGeometry box, ShapeGeometry plane)
    {
        Turn(MeshShape.Sphere, MeshDetail.Full, LatheProfile.Turn(LatheProfile.Sphere(8), 12));
        Turn(MeshShape.Cylinder, MeshDetail.Full, LatheProfile.Turn(LatheProfile.Cylinder(), 12));
        Turn(MeshShape.Cone, MeshDetail.Full, LatheProfile.Turn(LatheProfile.Cone(), 12));
        Turn(MeshShape.Capsule, MeshDetail.Full, LatheProfile.Turn(LatheProfile.Capsule(3), 10));

        Turn(MeshShape.Sphere, MeshDetail.Coarse, LatheProfile.Turn(LatheProfile.Sphere(4), 6));
        Turn(MeshShape.Cylinder, MeshDetail.Coarse, LatheProfile.Turn(LatheProfile.Cylinder(), 6));
        Turn(MeshShape.Cone, MeshDetail.Coarse, LatheProfile.Turn(LatheProfile.Cone(), 6));
        Turn(MeshShape.Capsule, MeshDetail.Coarse, LatheProfile.Turn(LatheProfile.Capsule(1), 6));

        // Four sides, pushed out to the circle's mean width so that a far limb keeps its thickness, and no
        // seam: a few pixels show no texture.
        float out4 = LatheProfile.SameMeanWidth(4);
        Turn(MeshShape.Sphere, MeshDetail.Tiny, LatheProfile.Turn(LatheProfile.Sphere(2), 4, out4, seam: false));
        Turn(MeshShape.Cylinder, MeshDetail.Tiny, LatheProfile.Turn(LatheProfile.Cylinder(), 4, out4, seam: false));
        Turn(MeshShape.Cone, MeshDetail.Tiny, LatheProfile.Turn(LatheProfile.Cone(), 4, out4, seam: false));
        Turn(MeshShape.Capsule, MeshDetail.Tiny, LatheProfile.Turn(LatheProfile.Capsule(1), 4, out4, seam: false));

        for (int d = 0; d < MeshDetails.Count; d++)
        {
            _geometries[Slot(MeshShape.Box, (MeshDetail)d)] = box;
            _geometries[Slot(MeshShape.Plane, (MeshDetail)d)] = plane;
        }
    }

    /// <summary>The geometry the shape is drawn with at <paramref name="detail"/>.</summary>
    public ShapeGeometry At(MeshShape shape, MeshDetail detail) => _geometries[Slot(shape, detail)];

    /// <summary>A round shape's turned arrays at <paramref name="detail"/> (to upload); null for the box and plane.</summary>
    internal LatheProfile.Geometry? Turned(MeshShape shape, MeshDetail detail) => _turned[Slot(shape, detail)];

    private void Turn(MeshShape shape, MeshDetail detail, LatheProfile.Geometry g)
    {
        _turned[Slot(shape, detail)] = g;
        _geometries[Slot(shape, detail)] = ShapeGeometry.From(g);
    }

    private static int Slot(MeshShape shape, MeshDetail detail) => (int)shape * MeshDetails.Count + (int)detail;
}
