using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wreckway.Game.Combat;
using Wreckway.Game.Content;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;

namespace Wreckway.Benchmarks;

/// <summary>Taking a pooled burst out and giving it back, from a warm pool: no allocation.</summary>
[MemoryDiagnoser]
public class PoolBenchmarks
{
    private Engine _engine = null!;
    private PoolManager _manager = null!;
    private readonly GameObject[] _out = new GameObject[16];

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(1, new Logger());
        _engine.Spawn("PoolManager", g => _manager = g.AddComponent<PoolManager>(m => m.pools.AddRange(EffectTemplates.PoolList())));
        SpawnAndDespawnSixteen();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>Sixteen blood bursts out (placed, activated, particles restarted) and back.</summary>
    [Benchmark]
    public int SpawnAndDespawnSixteen()
    {
        for (int i = 0; i < _out.Length; i++)
            _out[i] = _manager.Spawn(Pools.Types.BloodExplosionParticle, new Vector3(i, 2f, 0f), Quaternion.Identity, null)!;
        for (int i = 0; i < _out.Length; i++) _manager.Despawn(Pools.Types.BloodExplosionParticle, _out[i]);
        return _out.Length;
    }

    /// <summary>A quick check that the benchmark still runs, without BenchmarkDotNet.</summary>
    public static int RunOnce()
    {
        var b = new PoolBenchmarks();
        b.Setup();
        try { return b.SpawnAndDespawnSixteen(); }
        finally { b.Cleanup(); }
    }
}
