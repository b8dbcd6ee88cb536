using BenchmarkDotNet.Attributes;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using zeqEventSystem;

namespace Wreckway.Benchmarks;

/// <summary>
/// What the game's static names cost now that they resolve through the engine current on the thread:
/// a singleton's <c>Instance</c> and an event from the bus, beside the two ways they were found when they
/// lived in the process (a static field, a dictionary keyed by type). All four should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FacadeBenchmarks
{
    private static GameManager? _processWideField;
    private readonly Dictionary<Type, IEvent> _processWideEvents = new();
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(0, new Logger(new MemoryLogSink()));
        _engine.Spawn("GameManager", g => g.AddComponent<GameManager>());
        _processWideField = GameManager.Instance;
        _processWideEvents[typeof(StartGame)] = EventManager.Get<StartGame>();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public GameManager? InstanceFromAStaticField() => _processWideField;

    [Benchmark]
    public GameManager? InstanceThroughTheCurrentEngine() => GameManager.Instance;

    [Benchmark]
    public IEvent EventFromADictionaryByType() => _processWideEvents[typeof(StartGame)];

    [Benchmark]
    public StartGame EventThroughTheCurrentEngine() => EventManager.Get<StartGame>();
}
