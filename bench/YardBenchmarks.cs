using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wreckway.Game.Content.Yard;
using Wreckway.Platform.Core;

namespace Wreckway.Benchmarks;

/// <summary>
/// One frame of the yard with 50 runners wandering, re-planning and heading for the player and the
/// power-ups, and the player walking on the joystick: the runners' AI, their agents and animation, the
/// walker's moves and the physics step. Warm: every runner has planned many times before it is timed.
/// </summary>
[MemoryDiagnoser]
public class YardBenchmarks
{
    public const int Runners = 50;
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "wreckway-bench-yard", Guid.NewGuid().ToString("N"));
    private Engine _engine = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = LevelSceneBenchmarks.NewGame(_dataFolder, out _);
        _engine.StateOf<YardScene.Entry>().RunnerCount = Runners;
        _engine.Scenes.LoadNow(YardScene.IndexIn(_engine));
        for (int i = 0; i < 600; i++) Frame();
        // A yard that stood still would time nothing: the runners must be out and planning.
        int plans = 0;
        for (int i = 0; i < Runners; i++)
            plans += _engine.Find("Runner" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))?.GetComponent<Wreckway.Platform.Navigation.NavigationAgent>()?.PlanCount ?? 0;
        if (plans < Runners * 3) throw new InvalidOperationException($"The yard's runners planned only {plans} paths in ten seconds.");
        Plans = plans;
    }

    /// <summary>Paths the runners planned during the warm-up.</summary>
    public int Plans { get; private set; }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        try { Directory.Delete(_dataFolder, recursive: true); } catch (IOException) { }
    }

    /// <summary>A frame of 1/60 s: the player holds the stick and circles the middle of the yard.</summary>
    [Benchmark]
    public int Frame()
    {
        _frame++;
        float angle = _frame * 0.01f;
        var input = _engine.Input;
        input.FeedPrimaryButton(true);
        input.FeedPointer(new Vector2(540f + MathF.Cos(angle) * 150f, 700f + MathF.Sin(angle) * 150f));
        _engine.RunFrame(1f / 60f);
        return _frame;
    }
}
