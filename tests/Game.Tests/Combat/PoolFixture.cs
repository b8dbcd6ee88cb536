using System.Numerics;
using Wreckway.Game.Combat;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;

namespace Wreckway.Game.Tests.Combat;

/// <summary>Counts how often its object was activated (every spawn from a pool activates it).</summary>
internal sealed class SpawnCounter : Component
{
    public int Activations;
    protected override void OnActivate() => Activations++;
}

/// <summary>An engine with a pool manager whose pools copy a small marked template.</summary>
internal sealed class PoolFixture : IDisposable
{
    public readonly MemoryLogSink Log = new();
    public readonly Engine Engine;
    public PoolManager Manager = null!;
    /// <summary>The template every pool of the fixture's manager copies.</summary>
    public Template CopyTemplate = null!;

    public PoolFixture(params (Pools.Types type, int size)[] pools) : this(null, pools) { }

    public PoolFixture(Action<GameObject>? buildCopy, params (Pools.Types type, int size)[] pools)
    {
        Engine = new Engine(11, new Logger(Log)) { RethrowComponentExceptions = true };
        var template = CopyTemplate = Template(buildCopy);
        Engine.Spawn("PoolManager", g => Manager = g.AddComponent<PoolManager>(m =>
        {
            foreach (var (type, size) in pools)
                m.pools.Add(new PoolManager.ObjectPool { prefab = template, maximumInstances = size, poolType = type });
        }));
    }

    public static Template Template(Action<GameObject>? build = null) => new("Effect", g =>
    {
        g.Transform.Position = new Vector3(1, 2, 3);
        g.AddComponent<SpawnCounter>();
        build?.Invoke(g);
    });

    public int GrowthLogs(Pools.Types type)
        => Log.Count($"PoolManager: {Pools.GetTypeStr(type)} - passiveObjectsDictionary is empty. Instantiating new one.");

    public void Dispose() => Engine.Dispose();
}
