using Raylib_cs;
using Wreckway.Platform.Rendering;

namespace Wreckway.Desktop.Rendering;

/// <summary>One GPU mesh per built-in shape, in the unit sizes that <see cref="MeshShape"/> describes.</summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[Enum.GetValues<MeshShape>().Length];
    private readonly Mesh[] _coarse = new Mesh[Enum.GetValues<MeshShape>().Length];
    private readonly Mesh[] _tiny = new Mesh[Enum.GetValues<MeshShape>().Length];

    public ShapeMeshes()
    {
        _meshes[(int)MeshShape.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)MeshShape.Sphere] = Upload(LatheProfile.Turn(LatheProfile.Sphere(8), 12));
        _meshes[(int)MeshShape.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _meshes[(int)MeshShape.Cylinder] = Upload(LatheProfile.Turn(LatheProfile.Cylinder(), 12));
        _meshes[(int)MeshShape.Cone] = Upload(LatheProfile.Turn(LatheProfile.Cone(), 12));
        _meshes[(int)MeshShape.Capsule] = Upload(LatheProfile.Turn(LatheProfile.Capsule(3), 10));

        _coarse[(int)MeshShape.Box] = _meshes[(int)MeshShape.Box];
        _coarse[(int)MeshShape.Plane] = _meshes[(int)MeshShape.Plane];
        _coarse[(int)MeshShape.Sphere] = Upload(LatheProfile.Turn(LatheProfile.Sphere(4), 6));
        _coarse[(int)MeshShape.Cylinder] = Upload(LatheProfile.Turn(LatheProfile.Cylinder(), 6));
        _coarse[(int)MeshShape.Cone] = Upload(LatheProfile.Turn(LatheProfile.Cone(), 6));
        _coarse[(int)MeshShape.Capsule] = Upload(LatheProfile.Turn(LatheProfile.Capsule(1), 6));

        // Four sides, pushed out to the circle's mean width so that a far limb keeps its thickness, and no
        // seam: a few pixels show no texture.
        float out4 = LatheProfile.SameMeanWidth(4);
        _tiny[(int)MeshShape.Box] = _meshes[(int)MeshShape.Box];
        _tiny[(int)MeshShape.Plane] = _meshes[(int)MeshShape.Plane];
        _tiny[(int)MeshShape.Sphere] = Upload(LatheProfile.Turn(LatheProfile.Sphere(2), 4, out4, seam: false));
        _tiny[(int)MeshShape.Cylinder] = Upload(LatheProfile.Turn(LatheProfile.Cylinder(), 4, out4, seam: false));
        _tiny[(int)MeshShape.Cone] = Upload(LatheProfile.Turn(LatheProfile.Cone(), 4, out4, seam: false));
        _tiny[(int)MeshShape.Capsule] = Upload(LatheProfile.Turn(LatheProfile.Capsule(1), 4, out4, seam: false));
    }

    /// <summary>The shape's mesh at <paramref name="detail"/>: the smooth one, six sides around or four.</summary>
    public Mesh At(MeshShape shape, MeshDetail detail) => detail switch
    {
        MeshDetail.Coarse => _coarse[(int)shape],
        MeshDetail.Tiny => _tiny[(int)shape],
        _ => _meshes[(int)shape],
    };

    private static Mesh Upload(LatheProfile.Geometry g)
    {
        var mesh = new Mesh
        {
            VertexCount = g.VertexCount,
            TriangleCount = g.TriangleCount,
            Vertices = Copy(g.Vertices),
            Normals = Copy(g.Normals),
            TexCoords = Copy(g.TexCoords),
        };
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(g.Indices.Length * sizeof(ushort)));
        fixed (ushort* src = g.Indices)
            Buffer.MemoryCopy(src, mesh.Indices, g.Indices.Length * sizeof(ushort), g.Indices.Length * sizeof(ushort));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static float* Copy(float[] data)
    {
        // Raylib frees mesh arrays with its own allocator, so they must come from it.
        var p = (float*)Raylib.MemAlloc((uint)(data.Length * sizeof(float)));
        fixed (float* src = data) Buffer.MemoryCopy(src, p, data.Length * sizeof(float), data.Length * sizeof(float));
        return p;
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++)
        {
            if (MeshDetails.HasFewerVertices((MeshShape)i))
            {
                Raylib.UnloadMesh(_coarse[i]);
                Raylib.UnloadMesh(_tiny[i]);
            }
            Raylib.UnloadMesh(_meshes[i]);
        }
    }
}
