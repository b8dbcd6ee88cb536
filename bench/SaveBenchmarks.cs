using BenchmarkDotNet.Attributes;
using Wreckway.Game.Content;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Storage;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;

namespace Wreckway.Benchmarks;

/// <summary>
/// One save of a well-played record (200 completed levels, a 200-level order) including the durable
/// write of the preferences file. Each iteration is a single save, so the iteration statistics are the
/// latency distribution of one call: what a frame with a save pays on the main thread.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 30, iterationCount: 1000, invocationCount: 1)]
public class SaveBenchmarks
{
    /// <summary>Levels in the designed order; the record's 200 completed levels are the first ones (or older ones).</summary>
    [Params(20, 200)]
    public int LevelsInOrder { get; set; } = 200;

    /// <summary>The executable's store hands the file to a writer thread; the flushes leave the main thread.</summary>
    [Params(false, true)]
    public bool WriteInBackground { get; set; } = true;

    private string _folder = "";
    private Engine _engine = null!;
    private SaveManager _save = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "wreckway-bench", Guid.NewGuid().ToString("N"));
        _engine = new Engine(1, new Logger(new MemoryLogSink()));
        new GameServices(
            new PreferencesStore(_folder, _engine.Log, writeInBackground: WriteInBackground),
            ProgressSettings.FromPassPhrase("Bench-Phrase-17ch", "the benchmark"),
            _folder).Register(_engine);
        GameModules.Compose(_engine);
        _save = _engine.Spawn("SaveManager", go => go.AddComponent<SaveManager>()).GetComponent<SaveManager>()!;
        var state = _save.state;
        for (int id = 1; id <= 200; id++) state.completedLevels.Add(id);
        for (int id = 1; id <= LevelsInOrder; id++) state.levelOrder.Add(new LevelOrderIndex(id, id % 3 == 0 ? "Level" + id : null));
        state.levelCounter = 201;
        state.currentCurrencyAmount = 123_456;
        _save.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void SaveWith200CompletedLevels()
    {
        _save.state.currentCurrencyAmount++;
        _save.Save();
    }

    /// <summary>A quick check that the benchmark still runs, without BenchmarkDotNet.</summary>
    public static void RunOnce()
    {
        var b = new SaveBenchmarks();
        b.Setup();
        try { b.SaveWith200CompletedLevels(); }
        finally { b.Cleanup(); }
    }
}
