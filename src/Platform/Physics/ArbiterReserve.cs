using Jitter2;
using Jitter2.Dynamics;

namespace Wreckway.Platform.Physics;

/// <summary>
/// Brings Jitter's contacts to a level's size before play, through its own calls: placeholder contacts
/// are made and taken away again at once, which leaves their objects in Jitter's pool and its contact
/// dictionary (it never shrinks) with room for that many, so contacts made in play rent instead of
/// allocating. The placeholders sit on the world's fixed body under keys no shape has, and never
/// reach a step.
/// </summary>
internal sealed class ArbiterReserve
{
    // Shape ids count up from one; these count down from the top of the range.
    private const ulong FirstKey = ulong.MaxValue;

    private readonly List<Arbiter> _made = new();
    private int _reservedFor;

    /// <summary>Leaves Jitter room for <paramref name="arbiters"/> contacts at once (a no-op once it has that much).</summary>
    public void Reserve(World world, int arbiters)
    {
        if (arbiters <= _reservedFor) return;
        _reservedFor = arbiters;
        var anchor = world.NullBody;
        _made.EnsureCapacity(arbiters);
        for (int i = 0; i < arbiters; i++)
        {
            ulong key = FirstKey - 2 * (ulong)i;
            world.GetOrCreateArbiter(key, key - 1, anchor, anchor, out var arbiter);
            if (arbiter.Body1 == anchor && arbiter.Body2 == anchor) _made.Add(arbiter);
        }
        // Jitter keeps new contacts in a bag that fills a hole with its last entry and searches from the
        // front: taking the first one, then from the back, always finds the one to take in front.
        if (_made.Count > 0) world.Remove(_made[0]);
        for (int i = _made.Count - 1; i >= 1; i--) world.Remove(_made[i]);
        _made.Clear();
    }
}
