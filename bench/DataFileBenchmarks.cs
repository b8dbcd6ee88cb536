using BenchmarkDotNet.Attributes;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Game.UI;
using Wreckway.Platform.Assets;

namespace Wreckway.Benchmarks;

/// <summary>
/// Reading and checking every designer data file at start: tuning and upgrade tables, the currency
/// counters' settings and the level folder with its order.
/// </summary>
[MemoryDiagnoser]
public class DataFileBenchmarks
{
    private string _assets = "";

    [GlobalSetup]
    public void Setup() => _assets = AssetDirectory.Locate();

    [Benchmark]
    public object ReadGameData() => GameDataFiles.Load(_assets);

    [Benchmark]
    public object ReadCurrencyCounters() => PanelWithCurrencyAmountsSettings.Load(_assets);

    [Benchmark]
    public object ReadLevels() => LevelFiles.Load(_assets);
}

/// <summary>
/// The same reading as the program does it at start: once, in a fresh process, so the cost of the first
/// use of the JSON reader (its type information, the JIT) is counted too.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(BenchmarkDotNet.Engines.RunStrategy.ColdStart, launchCount: 15, warmupCount: 0, iterationCount: 1)]
public class DataFileColdBenchmarks
{
    private string _assets = "";

    [GlobalSetup]
    public void Setup() => _assets = AssetDirectory.Locate();

    [Benchmark]
    public object ReadEveryDataFileOnce()
        => (GameDataFiles.Load(_assets), PanelWithCurrencyAmountsSettings.Load(_assets), LevelFiles.Load(_assets));
}
