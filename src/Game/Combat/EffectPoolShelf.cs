using Wreckway.Platform.Core;

namespace Wreckway.Game.Combat;

/// <summary>
/// Where a level's effect pools wait for the next level: the pool roots outlive scene loads anyway, so
/// the next level's <see cref="PoolManager"/> takes them over with their idle copies instead of making
/// hundreds of copies anew (and the level that ends need not destroy them). One root is kept for each
/// template and pool type; copies that were still out when their level ended are not kept.
/// </summary>
public sealed class EffectPoolShelf
{
    private readonly Dictionary<(Template, Pools.Types), GameObject> _kept = new();

    /// <summary>Pool roots waiting to be taken.</summary>
    public int Count => _kept.Count;

    /// <summary>
    /// Keeps the root of a pool whose manager goes. Copies still out under it (a burst still playing, a
    /// text still rising) are not in the state their own way back leaves them in, so they go now; those
    /// hung on the level's objects go with them.
    /// </summary>
    public void Keep(Engine engine, Template prefab, Pools.Types type, GameObject root)
    {
        if (!root.IsAlive) return;
        var copies = root.Transform.Children;
        for (int i = copies.Count - 1; i >= 0; i--)
        {
            var copy = copies[i].GameObject;
            if (copy.ActiveSelf) engine.DestroyImmediate(copy);
        }
        if (_kept.TryGetValue((prefab, type), out var older) && older != root) engine.DestroyImmediate(older);
        _kept[(prefab, type)] = root;
    }

    /// <summary>The kept root for this template and type, or null; it is no longer kept.</summary>
    public GameObject? Take(Template prefab, Pools.Types type)
    {
        if (!_kept.Remove((prefab, type), out var root)) return null;
        return root.IsAlive ? root : null;
    }
}
