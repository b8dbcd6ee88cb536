using System.Numerics;

namespace Wreckway.Platform.Navigation;

/// <summary>
/// The walkable ground as a grid of square cells in the x-z plane: each cell is walkable or not and
/// has a ground height. <see cref="Origin"/> is the corner of cell (0, 0) at the smallest x and z.
/// Walkable cells are already kept clear of obstacles by an agent's radius, so a path only needs to
/// stay on walkable cells.
/// </summary>
public sealed class NavGrid
{
    private readonly bool[] _walkable;
    private readonly float[] _height;

    public NavGrid(Vector3 origin, int width, int depth, float cellSize)
    {
        if (width <= 0 || depth <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A navigation grid needs a positive size, not {width} x {depth}.");
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cells need a positive size.");
        Origin = origin;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        _walkable = new bool[width * depth];
        _height = new float[width * depth];
        Array.Fill(_walkable, true);
        Array.Fill(_height, origin.Y);
    }

    public Vector3 Origin { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }
    public int CellCount => _walkable.Length;

    /// <summary>Bumped by every change, so that agents can tell their paths may be stale.</summary>
    public int Version { get; private set; }

    public bool Contains(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool IsWalkable(int x, int z) => Contains(x, z) && _walkable[z * Width + x];
    internal bool IsWalkable(int index) => _walkable[index];

    public void SetWalkable(int x, int z, bool walkable)
    {
        Check(x, z);
        _walkable[z * Width + x] = walkable;
        Version++;
    }

    /// <summary>Marks every cell whose centre lies in the x-z rectangle as blocked (or walkable again).</summary>
    public void SetWalkable(Vector2 min, Vector2 max, bool walkable)
    {
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                var c = CellCenter(x, z);
                if (c.X >= min.X && c.X <= max.X && c.Z >= min.Y && c.Z <= max.Y) _walkable[z * Width + x] = walkable;
            }
        Version++;
    }

    public float HeightAt(int x, int z) => _height[Index(x, z)];

    public void SetHeight(int x, int z, float height)
    {
        Check(x, z);
        _height[z * Width + x] = height;
        Version++;
    }

    /// <summary>The centre of a cell, on its ground.</summary>
    public Vector3 CellCenter(int x, int z)
        => new(Origin.X + (x + 0.5f) * CellSize, Contains(x, z) ? _height[z * Width + x] : Origin.Y, Origin.Z + (z + 0.5f) * CellSize);

    internal Vector3 CellCenter(int index) => CellCenter(index % Width, index / Width);

    /// <summary>The cell under a world point; false (with the nearest cell) when the point is off the grid.</summary>
    public bool TryGetCell(Vector3 world, out int x, out int z)
    {
        float fx = (world.X - Origin.X) / CellSize, fz = (world.Z - Origin.Z) / CellSize;
        bool inside = fx >= 0f && fz >= 0f && fx < Width && fz < Depth && float.IsFinite(fx) && float.IsFinite(fz);
        x = float.IsFinite(fx) ? Math.Clamp((int)MathF.Floor(fx), 0, Width - 1) : 0;
        z = float.IsFinite(fz) ? Math.Clamp((int)MathF.Floor(fz), 0, Depth - 1) : 0;
        return inside;
    }

    /// <summary>Ground height under a world point: its cell's.</summary>
    public float GroundHeight(Vector3 world)
    {
        TryGetCell(world, out int x, out int z);
        return _height[z * Width + x];
    }

    private int Index(int x, int z)
    {
        Check(x, z);
        return z * Width + x;
    }

    private void Check(int x, int z)
    {
        if (!Contains(x, z)) throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {z}) is off a {Width} x {Depth} grid.");
    }
}
