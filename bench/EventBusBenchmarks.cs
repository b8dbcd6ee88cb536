using BenchmarkDotNet.Attributes;
using zeqEventSystem;

namespace Wreckway.Benchmarks;

/// <summary>One dispatch to ten handlers, untyped and typed; both should allocate nothing.</summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    private readonly TestEventWithoutParameter _event = new();
    private readonly TestEventWithParameter _typed = new();
    private int _calls;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < 10; i++)
        {
            _event.AddListener(OnEvent);
            _typed.AddListener(OnTyped);
        }
    }

    private void OnEvent() => _calls++;
    private void OnTyped(bool value) => _calls += value ? 1 : 2;

    [Benchmark]
    public int ExecuteTenHandlers()
    {
        _event.Execute();
        return _calls;
    }

    [Benchmark]
    public int ExecuteTypedTenHandlers()
    {
        _typed.Execute(true);
        return _calls;
    }

    /// <summary>A quick check that the benchmark still runs, without BenchmarkDotNet.</summary>
    public static int RunOnce()
    {
        var b = new EventBusBenchmarks();
        b.Setup();
        b.ExecuteTenHandlers();
        return b.ExecuteTypedTenHandlers();
    }
}
