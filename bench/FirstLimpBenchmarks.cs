using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Physics;

namespace Wreckway.Benchmarks;

/// <summary>
/// A crowd's first limps: figures of six limbs whose colliders are switched off as they are made (as a
/// zombie's are while it walks), standing apart in the air, go limp one after another, a step each. Each
/// invocation is the first limp of every figure of a freshly built crowd, so the memory diagnoser shows
/// what switching a limb on for the first time costs.
/// </summary>
[MemoryDiagnoser]
public class FirstLimpBenchmarks
{
    public const int Figures = 100, Limbs = 6;

    private Engine? _engine;
    private List<StartsLimbsOff> _figures = [];

    [IterationSetup]
    public void Build()
    {
        _engine = new Engine(1, new Logger(new MemoryLogSink()));
        PhysicsWorld.Of(_engine).Multithreaded = false;
        _figures = [];
        for (int f = 0; f < Figures; f++)
        {
            var at = new Vector3(f % 10 * 10f, 20f, f / 10 * 10f);
            var root = _engine.Spawn("figure", g =>
            {
                g.Transform.Position = at;
                g.AddComponent<StartsLimbsOff>();
                for (int l = 0; l < Limbs; l++)
                {
                    float y = l * 0.6f;
                    _engine.Spawn("limb", limb =>
                    {
                        limb.Transform.LocalPosition = new Vector3(0f, y, 0f);
                        limb.AddComponent<Rigidbody>(r => r.IsKinematic = true);
                        limb.AddComponent<CapsuleCollider>(c => { c.Radius = 0.15f; c.Height = 0.5f; });
                    }, g.Transform);
                }
            });
            _figures.Add(root.GetComponent<StartsLimbsOff>()!);
        }
        PhysicsWorld.Of(_engine).ApplyPendingChanges();
        _engine.RunFrame(_engine.Time.FixedDeltaTime);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _engine?.Dispose();
        _engine = null;
    }

    [Benchmark(OperationsPerInvoke = Figures)]
    public void FirstLimp()
    {
        var engine = _engine!;
        for (int i = 0; i < _figures.Count; i++)
        {
            _figures[i].GoLimp();
            engine.RunFrame(engine.Time.FixedDeltaTime);
        }
    }

    /// <summary>Switches its children's colliders off as it is made, before theirs are made.</summary>
    public sealed class StartsLimbsOff : Component
    {
        private Collider[] _limbs = [];
        private Rigidbody[] _bodies = [];

        protected internal override void OnCreate()
        {
            _limbs = [.. GetComponentsInChildren<Collider>(includeInactive: true)];
            _bodies = [.. GetComponentsInChildren<Rigidbody>(includeInactive: true)];
            foreach (var c in _limbs) c.Enabled = false;
        }

        public void GoLimp()
        {
            foreach (var c in _limbs) c.Enabled = true;
            foreach (var rb in _bodies) rb.IsKinematic = false;
        }
    }
}
