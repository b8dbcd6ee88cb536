using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Physics;

namespace Wreckway.Benchmarks;

/// <summary>
/// One step of the character mover: walking along a wall (a sweep that hits and slides) and over open
/// ground (the step up, the move and the step down), among forty crates.
/// </summary>
[MemoryDiagnoser]
public class CharacterMoverBenchmarks
{
    private Engine _engine = null!;
    private CharacterMover _mover = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(1, new Logger());
        PhysicsWorld.Of(_engine).Multithreaded = false;
        _engine.Spawn("Ground", g => { g.Transform.Position = new Vector3(0f, -0.5f, 0f); g.AddComponent<BoxCollider>(b => b.Size = new Vector3(100f, 1f, 100f)); });
        _engine.Spawn("Wall", g => { g.Transform.Position = new Vector3(1f, 1f, 0f); g.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.4f, 2f, 60f)); });
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3(-20f + (i % 8) * 5f, 0.6f, -20f + (i / 8) * 9f);
            _engine.Spawn("Crate" + i, g => { g.Transform.Position = at; g.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.2f)); });
        }
        _mover = _engine.Spawn("Walker", g => g.AddComponent<CharacterMover>()).GetComponent<CharacterMover>()!;
        _engine.RunFrames(2);
        AlongTheWall();
        OpenGround();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>Pressed against the wall while walking along it.</summary>
    [Benchmark]
    public CollisionFlags AlongTheWall()
    {
        if (++_step % 400 == 0) _mover.Transform.Position = new Vector3(0.4f, 0f, -10f);
        return _mover.Move(new Vector3(0.05f, 0f, 0.05f));
    }

    /// <summary>Back and forth over open ground.</summary>
    [Benchmark]
    public CollisionFlags OpenGround()
    {
        _mover.Transform.Position = new Vector3(-30f, 0f, 30f);
        return _mover.Move(new Vector3(0.06f, 0f, 0f));
    }
}
