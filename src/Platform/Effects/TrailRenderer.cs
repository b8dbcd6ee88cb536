using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;

namespace Wreckway.Platform.Effects;

/// <summary>
/// A ribbon left behind a moving object. While <see cref="Emitting"/>, a point is added whenever the
/// object has moved <see cref="MinVertexDistance"/> from the last one; points older than
/// <see cref="Lifetime"/> seconds fall away. Points live in a fixed ring buffer.
/// </summary>
public sealed class TrailRenderer : Component
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private float[] _births = Array.Empty<float>();
    private int _start;
    private int _count;

    /// <summary>Seconds a point stays.</summary>
    public float Lifetime { get; set; } = 0.5f;
    public float MinVertexDistance { get; set; } = 0.1f;
    public bool Emitting { get; set; } = true;
    public int Capacity { get; set; } = 64;
    public float StartWidth { get; set; } = 0.3f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public int PointCount => _count;

    /// <summary>Point <paramref name="index"/>, oldest first.</summary>
    public Vector3 GetPoint(int index) => _positions[(_start + index) % _positions.Length];

    /// <summary>Age of point <paramref name="index"/> as a share of <see cref="Lifetime"/> (0 new, 1 about to go).</summary>
    public float GetPointAge(int index)
        => Lifetime > 0f ? Math.Clamp((Engine.Time.Time - _births[(_start + index) % _births.Length]) / Lifetime, 0f, 1f) : 1f;

    public void Clear() { _start = 0; _count = 0; }

    protected internal override void OnCreate() => EnsureCapacity();

    protected internal override void OnActivate() => Clear();

    protected internal override void OnLateUpdate() => Sample(Engine.Time.Time);

    internal void Sample(float now)
    {
        EnsureCapacity();
        while (_count > 0 && now - _births[_start] > Lifetime)
        {
            _start = (_start + 1) % _positions.Length;
            _count--;
        }
        if (!Emitting || _positions.Length == 0) return;
        var here = Transform.Position;
        if (_count > 0)
        {
            int last = (_start + _count - 1) % _positions.Length;
            if (Vector3.DistanceSquared(_positions[last], here) < MinVertexDistance * MinVertexDistance) return;
        }
        if (_count == _positions.Length) { _start = (_start + 1) % _positions.Length; _count--; }
        int slot = (_start + _count) % _positions.Length;
        _positions[slot] = here;
        _births[slot] = now;
        _count++;
    }

    private void EnsureCapacity()
    {
        int wanted = Math.Max(2, Capacity);
        if (_positions.Length == wanted) return;
        _positions = new Vector3[wanted];
        _births = new float[wanted];
        Clear();
    }
}
