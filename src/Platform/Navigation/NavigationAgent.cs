using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;

namespace Wreckway.Platform.Navigation;

/// <summary>
/// Walks its object along paths over the engine's <see cref="NavigationSurface"/>: give it a
/// destination and it plans a path, then each frame moves towards the next corner at
/// <see cref="Speed"/>, turning to face where it goes and keeping to the ground's height. A disabled
/// agent stands still and plans nothing; enabled again it goes on along the path it had.
/// </summary>
public sealed class NavigationAgent : Component
{
    private readonly NavPath _path = new();
    private int _next;
    private Vector3 _destination;
    private bool _hasPath;

    /// <summary>Metres per second along the path.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Degrees per second the object turns towards where it walks; 0 never turns it.</summary>
    public float AngularSpeed { get; set; } = 720f;

    /// <summary>How near to the end the agent stops.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Stops walking without giving up the path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The destination last asked for.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool HasPath => _hasPath;

    /// <summary>Of the path last planned; <see cref="NavPathStatus.Invalid"/> before any.</summary>
    public NavPathStatus PathStatus => _path.Status;

    /// <summary>The corners of the current path, start first.</summary>
    public NavPath Path => _path;

    /// <summary>What is left to walk along the path; infinity while there is no path.</summary>
    public float RemainingDistance { get; private set; } = float.PositiveInfinity;

    /// <summary>Velocity of the last frame's walk.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Number of paths planned, for tests and the curious.</summary>
    public int PlanCount { get; private set; }

    /// <summary>
    /// Plans a path from where the object stands to <paramref name="target"/>; false when the agent is
    /// disabled, there is no surface, or no path can start here (an invalid path).
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        if (!IsActiveAndEnabled) return false;
        var surface = NavigationSurface.Of(Engine);
        if (surface is null)
        {
            _path.Clear();
            _hasPath = false;
            return false;
        }
        var status = surface.Pathfinder.FindPath(Transform.Position, target, _path);
        PlanCount++;
        _hasPath = status != NavPathStatus.Invalid;
        _next = 1;
        RemainingDistance = _hasPath ? _path.Length : float.PositiveInfinity;
        return _hasPath;
    }

    /// <summary>Drops the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        _path.Clear();
        _hasPath = false;
        RemainingDistance = float.PositiveInfinity;
        Velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent somewhere else at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        ResetPath();
    }

    protected internal override void OnDeactivate() => Velocity = Vector3.Zero;

    protected internal override void OnUpdate()
    {
        if (!_hasPath || IsStopped) { Velocity = Vector3.Zero; return; }
        float dt = Time.DeltaTime;
        var pos = Transform.Position;
        var start = pos;
        float budget = Speed * dt;
        while (budget > 0f && _next < _path.Count)
        {
            var corner = _path[_next];
            var flat = new Vector3(corner.X - pos.X, 0f, corner.Z - pos.Z);
            float d = flat.Length();
            bool last = _next == _path.Count - 1;
            float stopAt = last ? StoppingDistance : 0f;
            if (d - stopAt <= budget)
            {
                float walk = MathF.Max(0f, d - stopAt);
                if (d > 1e-6f) pos += flat / d * walk;
                pos.Y = corner.Y;
                budget -= walk;
                if (!last || stopAt <= 0f) _next++;
                else break;
            }
            else
            {
                var from = _path[_next - 1];
                pos += flat / d * budget;
                float total = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(corner.X, corner.Z));
                float along = total > 1e-6f ? 1f - (d - budget) / total : 1f;
                pos.Y = from.Y + (corner.Y - from.Y) * Math.Clamp(along, 0f, 1f);
                budget = 0f;
            }
        }
        Transform.Position = pos;
        var moved = pos - start;
        Velocity = dt > 0f ? moved / dt : Vector3.Zero;
        RemainingDistance = Remaining(pos);
        Face(moved, dt);
    }

    private float Remaining(Vector3 pos)
    {
        if (_next >= _path.Count) return 0f;
        float sum = Flat(pos, _path[_next]);
        for (int i = _next + 1; i < _path.Count; i++) sum += Flat(_path[i - 1], _path[i]);
        return MathF.Max(0f, sum - StoppingDistance);
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    private void Face(Vector3 moved, float dt)
    {
        if (AngularSpeed <= 0f) return;
        var flat = new Vector3(moved.X, 0f, moved.Z);
        if (flat.LengthSquared() < 1e-10f) return;
        var want = Rotations.LookRotation(Vector3.Normalize(flat));
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, want, AngularSpeed * dt);
    }
}
