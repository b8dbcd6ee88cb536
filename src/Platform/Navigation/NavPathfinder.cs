using System.Numerics;

namespace Wreckway.Platform.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/> with eight neighbours (no cutting of blocked corners) and an octile
/// estimate, followed by string pulling: corners are kept only where the straight line between their
/// neighbours would leave the walkable cells. Ties are broken by fixed rules, so the same query always
/// gives the same path. All working memory is sized to the grid once; a query allocates nothing after
/// its path buffer has grown to the longest path it has held.
/// </summary>
public sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;
    private static readonly int[] StepX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] StepZ = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private readonly NavGrid _grid;
    private readonly float[] _g;
    private readonly float[] _f;
    private readonly int[] _parent;
    // Working arrays over the grid with a blocked border a cell wide, so neighbours need no bounds checks.
    private readonly int _paddedWidth;
    private readonly bool[] _open;
    private readonly int[] _state;
    private readonly int[] _offsets = new int[8];
    private int _openVersion = -1;
    private readonly int[] _heap;
    private readonly float[] _heapKey;
    private readonly int[] _heapAt;
    private readonly int[] _cells;
    private int _heapCount;
    private int _query;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid ?? throw new ArgumentNullException(nameof(grid));
        _paddedWidth = grid.Width + 2;
        int n = _paddedWidth * (grid.Depth + 2);
        _g = new float[n];
        _f = new float[n];
        _parent = new int[n];
        _open = new bool[n];
        _state = new int[n];
        _heap = new int[n];
        _heapKey = new float[n];
        _heapAt = new int[n];
        _cells = new int[grid.CellCount];
        for (int k = 0; k < 8; k++) _offsets[k] = StepZ[k] * _paddedWidth + StepX[k];
    }

    public NavGrid Grid => _grid;

    /// <summary>How far, in world units, a destination off the walkable ground is moved onto it.</summary>
    public float MaxSnapDistance { get; set; } = 5f;

    /// <summary>Cells the last query expanded.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>
    /// and returns its status. A start off the walkable ground is moved to the nearest walkable cell
    /// within <see cref="MaxSnapDistance"/>; none there makes the path invalid. A destination that cannot
    /// be reached gives a partial path to the reachable cell nearest to it.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        LastExpanded = 0;
        if (!IsFinite(from) || !IsFinite(to)) return path.Status = NavPathStatus.Invalid;
        bool startOnGrid = _grid.TryGetCell(from, out int sx, out int sz);
        if (!startOnGrid || !_grid.IsWalkable(sx, sz))
        {
            if (!TryNearestWalkable(from, sx, sz, out sx, out sz)) return path.Status = NavPathStatus.Invalid;
        }
        bool goalOnGrid = _grid.TryGetCell(to, out int gx, out int gz);
        bool goalSnapped = !goalOnGrid || !_grid.IsWalkable(gx, gz);
        bool goalFound = true;
        if (goalSnapped) goalFound = TryNearestWalkable(to, gx, gz, out gx, out gz);

        int start = sz * _grid.Width + sx;
        int goal = gz * _grid.Width + gx;
        int reached = goalFound ? Search(start, goal, gx, gz) : Search(start, -1, gx, gz);
        bool complete = goalFound && reached == goal;

        int count = 0;
        for (int c = Padded(reached); c != -1; c = _parent[c]) _cells[count++] = UnPadded(c);
        Array.Reverse(_cells, 0, count);

        var startPoint = startOnGrid && _cells[0] == Index(from) ? WithGround(from, sx, sz) : _grid.CellCenter(sx, sz);
        var endPoint = complete && !goalSnapped ? WithGround(to, gx, gz) : _grid.CellCenter(reached);
        Smooth(count, startPoint, endPoint, path);
        path.Status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        return path.Status;
    }

    /// <summary>Whether the straight line between two points stays on walkable cells.</summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b)
    {
        RefreshOpen();
        float cs = _grid.CellSize;
        float ax = (a.X - _grid.Origin.X) / cs, az = (a.Z - _grid.Origin.Z) / cs;
        float bx = (b.X - _grid.Origin.X) / cs, bz = (b.Z - _grid.Origin.Z) / cs;
        return Clear(ax, az, bx, bz);
    }

    // ---- A* ----

    /// <summary>
    /// Runs A* between two grid cells (indices z * width + x) and returns the goal, or (when it cannot be
    /// reached) the reached cell nearest to it. The estimate is raised by a thousandth, which breaks the
    /// ties between equally good cells towards the goal; a path can come out a thousandth longer than
    /// the shortest, and far fewer cells are visited.
    /// </summary>
    private int Search(int startCell, int goalCell, int gx, int gz)
    {
        RefreshOpen();
        if (_query >= (int.MaxValue >> 1) - 1)
        {
            Array.Clear(_state);
            _query = 0;
        }
        _query++;
        int openMark = _query << 1, closedMark = openMark | 1;
        int pw = _paddedWidth;
        int start = Padded(startCell), goal = goalCell < 0 ? -1 : Padded(goalCell);
        const float Nudge = 1.001f;
        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _state[start] = openMark;
        int sx = startCell % _grid.Width, sz = startCell / _grid.Width;
        float h0 = Estimate(sx, sz, gx, gz) * Nudge;
        _f[start] = h0;
        Push(start);
        int best = start;
        float bestH = h0;
        var open = _open;
        var state = _state;
        var offsets = _offsets;

        while (_heapCount > 0)
        {
            int current = Pop();
            if (current == goal) return UnPadded(goal);
            state[current] = closedMark;
            LastExpanded++;
            int cx = current % pw - 1, cz = current / pw - 1;
            float gCurrent = _g[current];
            float h = _f[current] - gCurrent;
            if (h < bestH || (h == bestH && gCurrent < _g[best])) { best = current; bestH = h; }

            for (int k = 0; k < 8; k++)
            {
                int next = current + offsets[k];
                if (!open[next] || state[next] == closedMark) continue;
                // A diagonal step needs both cells beside it open, or it would clip a corner.
                if (k >= 4 && (!open[current + StepX[k]] || !open[current + StepZ[k] * pw])) continue;
                float g = gCurrent + (k >= 4 ? Diagonal : 1f);
                if (state[next] == openMark)
                {
                    if (g >= _g[next]) continue;
                    _f[next] += g - _g[next];
                    _g[next] = g;
                    _parent[next] = current;
                    SiftUp(_heapAt[next]);
                }
                else
                {
                    state[next] = openMark;
                    _g[next] = g;
                    _f[next] = g + Estimate(cx + StepX[k], cz + StepZ[k], gx, gz) * Nudge;
                    _parent[next] = current;
                    Push(next);
                }
            }
        }
        return UnPadded(best);
    }

    private int Padded(int cell) => (cell / _grid.Width + 1) * _paddedWidth + cell % _grid.Width + 1;

    private int UnPadded(int padded) => (padded / _paddedWidth - 1) * _grid.Width + padded % _paddedWidth - 1;

    /// <summary>Copies the grid's walkable cells into the padded array when the grid has changed.</summary>
    private void RefreshOpen()
    {
        if (_openVersion == _grid.Version) return;
        _openVersion = _grid.Version;
        int w = _grid.Width;
        for (int z = 0; z < _grid.Depth; z++)
            for (int x = 0; x < w; x++)
                _open[(z + 1) * _paddedWidth + x + 1] = _grid.IsWalkable(z * w + x);
    }

    private static float Estimate(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi - lo + lo * Diagonal;
    }

    // A binary heap of cells keyed by f, the keys kept beside the cells for locality. On equal f the
    // cell further along (higher g) comes first, then the lower index, so the order is always the same.
    private bool Before(float keyA, int a, float keyB, int b)
    {
        if (keyA != keyB) return keyA < keyB;
        float ga = _g[a], gb = _g[b];
        if (ga != gb) return ga > gb;
        return a < b;
    }

    private void Push(int cell)
    {
        int i = _heapCount++;
        _heap[i] = cell;
        _heapKey[i] = _f[cell];
        _heapAt[cell] = i;
        SiftUp(i);
    }

    private int Pop()
    {
        int top = _heap[0];
        int n = --_heapCount;
        if (n > 0)
        {
            _heap[0] = _heap[n];
            _heapKey[0] = _heapKey[n];
            _heapAt[_heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        int cell = _heap[i];
        float key = _f[cell];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            int p = _heap[parent];
            float pk = _heapKey[parent];
            if (!Before(key, cell, pk, p)) break;
            _heap[i] = p;
            _heapKey[i] = pk;
            _heapAt[p] = i;
            i = parent;
        }
        _heap[i] = cell;
        _heapKey[i] = key;
        _heapAt[cell] = i;
    }

    private void SiftDown(int i)
    {
        int cell = _heap[i];
        float key = _heapKey[i];
        int n = _heapCount;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= n) break;
            if (child + 1 < n && Before(_heapKey[child + 1], _heap[child + 1], _heapKey[child], _heap[child])) child++;
            int c = _heap[child];
            float ck = _heapKey[child];
            if (!Before(ck, c, key, cell)) break;
            _heap[i] = c;
            _heapKey[i] = ck;
            _heapAt[c] = i;
            i = child;
        }
        _heap[i] = cell;
        _heapKey[i] = key;
        _heapAt[cell] = i;
    }

    // ---- string pulling ----

    private void Smooth(int count, Vector3 startPoint, Vector3 endPoint, NavPath path)
    {
        path.Add(startPoint);
        // Only the cells where the raw path turns can be corners: between two turns it runs straight.
        // From the last corner, the path goes on to the furthest turn in sight.
        var anchor = startPoint;
        var previous = startPoint;
        int w = _grid.Width;
        for (int i = 1; i < count; i++)
        {
            bool last = i == count - 1;
            if (!last)
            {
                int a = _cells[i - 1], c = _cells[i], n = _cells[i + 1];
                if (c - a == n - c && (c % w - a % w) == (n % w - c % w)) continue;
            }
            var point = last ? endPoint : _grid.CellCenter(_cells[i]);
            if (!HasLineOfSight(anchor, point))
            {
                anchor = previous;
                path.Add(anchor);
            }
            previous = point;
        }
        path.Add(endPoint);
    }

    /// <summary>Walks every cell the segment touches (grid units) and checks each is walkable.</summary>
    private bool Clear(float ax, float az, float bx, float bz)
    {
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!Open(x, z)) return false;
        float dx = bx - ax, dz = bz - az;
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        float tDeltaX = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = dx != 0f ? (dx > 0 ? (x + 1 - ax) : (ax - x)) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = dz != 0f ? (dz > 0 ? (z + 1 - az) : (az - z)) * tDeltaZ : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a cell corner exactly: both cells beside it must be open.
                if (!Open(x + stepX, z) || !Open(x, z + stepZ)) return false;
                x += stepX; z += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { x += stepX; tMaxX += tDeltaX; }
            else { z += stepZ; tMaxZ += tDeltaZ; }
            if (!Open(x, z)) return false;
        }
        return true;
    }

    private bool Open(int x, int z)
        => (uint)(x + 1) < (uint)_paddedWidth && (uint)(z + 1) < (uint)(_grid.Depth + 2) && _open[(z + 1) * _paddedWidth + x + 1];

    // ---- helpers ----

    private bool TryNearestWalkable(Vector3 point, int cx, int cz, out int x, out int z)
    {
        x = cx; z = cz;
        int rings = (int)MathF.Ceiling(MaxSnapDistance / _grid.CellSize);
        float bestD = float.PositiveInfinity;
        int bx = -1, bz = -1;
        for (int r = 0; r <= rings; r++)
        {
            for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != r) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!_grid.IsWalkable(nx, nz)) continue;
                    var c = _grid.CellCenter(nx, nz);
                    float d = (c.X - point.X) * (c.X - point.X) + (c.Z - point.Z) * (c.Z - point.Z);
                    if (d < bestD) { bestD = d; bx = nx; bz = nz; }
                }
            // A ring further out cannot hold a nearer cell than one a ring and a half in.
            if (bx >= 0 && r * _grid.CellSize > MathF.Sqrt(bestD) + _grid.CellSize) break;
        }
        if (bx < 0 || MathF.Sqrt(bestD) > MaxSnapDistance + _grid.CellSize) return false;
        x = bx; z = bz;
        return true;
    }

    private int Index(Vector3 world)
    {
        _grid.TryGetCell(world, out int x, out int z);
        return z * _grid.Width + x;
    }

    private Vector3 WithGround(Vector3 point, int x, int z) => new(point.X, _grid.HeightAt(x, z), point.Z);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
