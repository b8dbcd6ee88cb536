using System.Reflection;
using Jitter2;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;

namespace Wreckway.Platform.Physics;

/// <summary>
/// Puts a sleeping Jitter body among the awake ones at once, as a body Jitter has just made is: Jitter
/// itself wakes a body only at the start of its next step, after the broad phase, so a body taken from
/// the world's spares would meet nothing in its first step where a new one meets what it touches. The
/// two lists it moves the body between are Jitter's own and private, so this reads them through
/// reflection, on Jitter 2.13.0 only (pinned by <c>SpareBodyTests</c>); with any other Jitter
/// <see cref="Available"/> is false and the world makes its bodies anew instead of keeping spares.
/// </summary>
internal sealed class JitterBodyWaker
{
    private const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic;

    private readonly PartitionedBuffer<RigidBodyData>? _states;
    private readonly PartitionedSet<RigidBody>? _bodies;

    public JitterBodyWaker(World world)
    {
        try
        {
            _states = typeof(World).GetField("memRigidBodies", Inside)?.GetValue(world) as PartitionedBuffer<RigidBodyData>;
            _bodies = typeof(World).GetField("bodies", Inside)?.GetValue(world) as PartitionedSet<RigidBody>;
            Available = JitterTableReserve.IsWrittenFor(typeof(World).Assembly) && _states is not null && _bodies is not null;
        }
        catch (Exception e) when (e is FieldAccessException or MemberAccessException or ArgumentException)
        {
            Available = false;
        }
    }

    public bool Available { get; }

    /// <summary>
    /// Wakes a dynamic body that has no shapes, contacts or joints yet: its island must be among the awake
    /// ones already (turning a static body dynamic puts it there).
    /// </summary>
    public void WakeNow(RigidBody body)
    {
        ref var data = ref body.Data;
        if (data.IsActive) return;
        data.IsActive = true;
        _states!.MoveToActive(body.Handle);
        _bodies!.MoveToActive(body);
    }
}
