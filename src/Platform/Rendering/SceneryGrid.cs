using System.Numerics;
using System.Runtime.InteropServices;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Rendering;

/// <summary>
/// The meshes that stand still (buildings, trees, posts, road markings), kept in square cells on the
/// ground so that a renderer looks only into the cells in view instead of at every mesh of the level.
/// Everything else, and anything too big for a cell, stays in <see cref="Moving"/> and is looked at every frame.
/// </summary>
/// <remarks>
/// A mesh counts as standing still until its world pose, its size, offset or shape changes; from then on
/// it is moving for good (a knocked-over sign stays with the moving ones). The cells are sorted out again
/// on the next <see cref="Refresh"/> after such a change or after meshes came or went, so what a cell holds
/// is always where it stands. Nothing watches the meshes until a renderer first refreshes the grid: a run
/// without a window pays nothing for it.
/// </remarks>
public sealed class SceneryGrid
{
    public const float CellSize = 32f;

    private readonly List<MeshRenderer> _moving = new();
    private readonly List<Cell> _cells = new();
    private readonly Dictionary<(int X, int Z), Cell> _cellAt = new();
    private int _builtVersion = -1;
    private bool _stale;

    /// <summary>Meshes that move, or that no cell could hold: to be looked at one by one every frame.</summary>
    public ReadOnlySpan<MeshRenderer> Moving => CollectionsMarshal.AsSpan(_moving);
    public int CellCount => _cells.Count;
    public int Rebuilds { get; private set; }

    /// <summary>The sphere round everything in cell <paramref name="index"/> (zero radius when it is empty).</summary>
    public void GetCellBounds(int index, out Vector3 centre, out float radius)
    {
        var c = _cells[index];
        if (c.Members.Count == 0) { centre = default; radius = 0f; return; }
        centre = (c.Min + c.Max) * 0.5f;
        radius = (c.Max - c.Min).Length() * 0.5f;
    }

    public ReadOnlySpan<MeshRenderer> CellMembers(int index) => CollectionsMarshal.AsSpan(_cells[index].Members);

    internal void MarkStale() => _stale = true;

    /// <summary>Sorts the active meshes out again when some came, went or moved since the last time.</summary>
    public void Refresh(SlotList<MeshRenderer> meshes)
    {
        if (!_stale && meshes.Version == _builtVersion) return;
        _stale = false;
        _builtVersion = meshes.Version;
        Rebuilds++;
        _moving.Clear();
        for (int i = 0; i < _cells.Count; i++) _cells[i].Clear();
        foreach (var mr in meshes.Live())
        {
            var t = mr.Transform;
            if (t.MovedSinceSettled) { _moving.Add(mr); continue; }
            t.GetWorldPose(out var position, out var rotation, out var scale);
            mr.GetWorldBounds(position, rotation, scale, out var centre, out float radius);
            if (!(radius <= CellSize)) { _moving.Add(mr); continue; } // a road or a field: no cell holds it
            var key = ((int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
            if (!_cellAt.TryGetValue(key, out var cell))
            {
                cell = new Cell();
                _cellAt.Add(key, cell);
                _cells.Add(cell);
            }
            cell.Add(mr, centre, radius);
            // Its pose was just read, so it is clean: the next change of it or of a parent reaches it.
            t.WatchForScenery();
        }
    }

    private sealed class Cell
    {
        public readonly List<MeshRenderer> Members = new();
        public Vector3 Min, Max;

        public void Clear() => Members.Clear();

        public void Add(MeshRenderer mr, Vector3 centre, float radius)
        {
            var r = new Vector3(radius);
            if (Members.Count == 0) { Min = centre - r; Max = centre + r; }
            else { Min = Vector3.Min(Min, centre - r); Max = Vector3.Max(Max, centre + r); }
            Members.Add(mr);
        }
    }
}
