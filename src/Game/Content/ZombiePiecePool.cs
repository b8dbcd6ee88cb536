using Wreckway.Game.Combat;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Content;

/// <summary>
/// The level's shatter pieces: a few sets that shattering zombies take in turn, instead of every zombie
/// carrying pieces it will most likely never use. When every set is out, the one taken longest ago comes
/// back first: its zombie is the one the car left furthest behind.
/// </summary>
public sealed class ZombiePiecePool : SingletonComponent<ZombiePiecePool>
{
    /// <summary>Shatters that can be in view at once: the pieces lie a few seconds' drive behind the car.</summary>
    public const int DefaultSetCount = 12;

    public int setCount = DefaultSetCount;
    private ZombiePieceSet[] _sets = [];
    private int _next;

    public int SetCount => _sets.Length;

    protected override void OnCreate()
    {
        ClaimInstance();
        _sets = new ZombiePieceSet[Math.Max(1, setCount)];
        for (int i = 0; i < _sets.Length; i++) _sets[i] = new ZombiePieceSet(Engine, Transform);
    }

    // Once the level's own bodies are made: the pieces' physics bodies wait among the spares for the first shatters.
    protected override void OnFirstFrame() => PhysicsWorld.Of(Engine).KeepSpareBodies(_sets.Length * ZombieTemplate.PieceCount);

    /// <summary>The next set for <paramref name="owner"/>, taken back from its earlier zombie if it had one.</summary>
    public ZombiePieceSet Take(ObjectToMultiplePieces owner)
    {
        var set = _sets[_next];
        _next = (_next + 1) % _sets.Length;
        // A set can only be lost with the pool's own object; should that happen, a fresh one stands in.
        if (!set.IsAlive) set = _sets[(_next + _sets.Length - 1) % _sets.Length] = new ZombiePieceSet(Engine, Transform);
        set.Owner?.GivePiecesBack();
        set.Owner = owner;
        return set;
    }
}
