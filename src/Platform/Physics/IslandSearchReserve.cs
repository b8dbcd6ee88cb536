using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Wreckway.Platform.Physics;

/// <summary>
/// Grows the search lists Jitter keeps on each stepping thread to split an island in two (when a
/// contact between two of its bodies ends, it walks out from both bodies at once). They grow to the
/// largest island a thread has split, which in play is a pile the car drove through. Here, through
/// Jitter's own calls, two stars of bodies joined at their hubs are split apart once on this thread
/// and taken away again: no shapes, no step, nothing left behind but the lists' room.
/// </summary>
internal sealed class IslandSearchReserve
{
    private readonly List<RigidBody> _bodies = new();
    private int _reservedFor;
    private Thread? _thread;

    /// <summary>Room for splitting an island of about <paramref name="bodies"/> bodies on this thread (a no-op once made here).</summary>
    public void Reserve(World world, int bodies)
    {
        var thread = Thread.CurrentThread;
        if (bodies <= _reservedFor && thread == _thread) return;
        _reservedFor = bodies;
        _thread = thread;
        int leaves = Math.Max(1, bodies / 2);
        try
        {
            var left = Star(world, leaves);
            var right = Star(world, leaves);
            var link = world.CreateConstraint<BallSocket>(left, right);
            // Both sides are walked, leaf by leaf, until one of them is found to be cut off.
            world.Remove(link);
        }
        finally
        {
            for (int i = _bodies.Count - 1; i >= 0; i--) world.Remove(_bodies[i]);
            _bodies.Clear();
        }
    }

    private RigidBody Star(World world, int leaves)
    {
        var hub = NewBody(world);
        for (int i = 0; i < leaves; i++) world.CreateConstraint<BallSocket>(hub, NewBody(world));
        return hub;
    }

    private RigidBody NewBody(World world)
    {
        var body = world.CreateRigidBody();
        _bodies.Add(body);
        return body;
    }
}
