using Raylib_cs;
using Wreckway.Platform.Rendering;

namespace Wreckway.Desktop.Rendering;

/// <summary>One GPU mesh per built-in shape and detail, in the unit sizes that <see cref="MeshShape"/> describes.</summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    private static readonly int ShapeCount = Enum.GetValues<MeshShape>().Length;
    private readonly Mesh[] _meshes = new Mesh[ShapeCount * MeshDetails.Count];

    public ShapeMeshes()
    {
        var box = Raylib.GenMeshCube(1f, 1f, 1f);
        var plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        Geometries = new ShapeGeometries(Read(box), Read(plane));
        for (int s = 0; s < ShapeCount; s++)
            for (int d = 0; d < MeshDetails.Count; d++)
            {
                var shape = (MeshShape)s;
                _meshes[s * MeshDetails.Count + d] = Geometries.Turned(shape, (MeshDetail)d) is { } turned ? Upload(turned)
                    : shape == MeshShape.Box ? box : plane;
            }
    }

    /// <summary>The same shapes on our side, for what is built into one mesh in the world.</summary>
    public ShapeGeometries Geometries { get; }

    /// <summary>The shape's mesh at <paramref name="detail"/>: the smooth one, six sides around or four.</summary>
    public Mesh At(MeshShape shape, MeshDetail detail) => _meshes[(int)shape * MeshDetails.Count + (int)detail];

    /// <summary>raylib keeps a generated mesh's arrays on our side after the upload: copied as they are.</summary>
    private static ShapeGeometry Read(Mesh mesh)
    {
        if (mesh.Indices != null) return ShapeGeometry.Copy(mesh.Vertices, mesh.Normals, mesh.VertexCount, mesh.Indices, mesh.TriangleCount * 3);
        // Not indexed: every three vertices a triangle.
        var order = new ushort[mesh.VertexCount];
        for (int i = 0; i < order.Length; i++) order[i] = (ushort)i;
        fixed (ushort* indices = order) return ShapeGeometry.Copy(mesh.Vertices, mesh.Normals, mesh.VertexCount, indices, order.Length);
    }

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
        Raylib.UnloadMesh(At(MeshShape.Box, MeshDetail.Full));
        Raylib.UnloadMesh(At(MeshShape.Plane, MeshDetail.Full));
        for (int s = 0; s < ShapeCount; s++)
            if (MeshDetails.HasFewerVertices((MeshShape)s))
                for (int d = 0; d < MeshDetails.Count; d++) Raylib.UnloadMesh(_meshes[s * MeshDetails.Count + d]);
    }
}
