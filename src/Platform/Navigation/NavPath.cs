using System.Numerics;

namespace Wreckway.Platform.Navigation;

/// <summary>Whether a path reaches its destination.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the destination (or the walkable point nearest to it).</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends as close to it as the ground allows.</summary>
    Partial,
    /// <summary>No path: the start is off the walkable ground.</summary>
    Invalid,
}

/// <summary>A path as its corners, start first; a buffer that queries fill again and again.</summary>
public sealed class NavPath
{
    private Vector3[] _corners;

    public NavPath(int capacity = 64) => _corners = new Vector3[Math.Max(2, capacity)];

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;
    public int Count { get; private set; }
    public Vector3 this[int index] => (uint)index < (uint)Count ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, Count);

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < Count; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    internal void Clear() { Count = 0; Status = NavPathStatus.Invalid; }

    internal void Add(Vector3 corner)
    {
        // Grows only until it has held the longest path once.
        if (Count == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[Count++] = corner;
    }

    internal void SetLast(Vector3 corner) => _corners[Count - 1] = corner;
}
