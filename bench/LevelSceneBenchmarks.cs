using BenchmarkDotNet.Attributes;
using Wreckway.Game.Content;
using Wreckway.Game.Framework;
using Wreckway.Game.Input;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Storage;

namespace Wreckway.Benchmarks;

/// <summary>
/// The densest designed level (the last of the order): how long its scene takes to assemble from its
/// level file (road, roadside, crowds, pools, car, UI), and ten seconds of it played by the built-in
/// player (physics, zombies, HUD, the player's own decisions), the way --autoplay plays it.
/// </summary>
[MemoryDiagnoser]
public class LevelSceneBenchmarks
{
    public const int PlayFrames = 600;
    private const string Phrase = "Benchmark-Phrase!";

    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "wreckway-bench-levels", Guid.NewGuid().ToString("N"));
    private Engine _engine = null!;
    private AutoPlayer _player = null!;
    private int _densest;

    /// <summary>A whole game on a fresh engine, its start-up scene run until the first level is open.</summary>
    public static Engine NewGame(string dataFolder, out int densestLevel)
    {
        var engine = new Engine(5, new Logger());
        new GameServices(new PreferencesStore(dataFolder, engine.Log), ProgressSettings.FromPassPhrase(Phrase, "the benchmark"), GameServices.DefaultAssetsFolder).Register(engine);
        GameModules.Compose(engine);
        var content = WreckwayGame.Install(engine);
        densestLevel = content.Levels.Order[^1];
        engine.Scenes.LoadNow(0);
        engine.RunFrames(3);
        return engine;
    }

    [IterationSetup]
    public void Setup()
    {
        _engine = NewGame(_dataFolder, out _densest);
        _player = new AutoPlayer();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        try { Directory.Delete(_dataFolder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public int LoadDensestLevel()
    {
        _engine.Scenes.LoadNow(_densest);
        return _engine.Roots.Count;
    }

    [Benchmark]
    public float PlayDensestLevelTenSeconds()
    {
        _engine.Scenes.LoadNow(_densest);
        for (int i = 0; i < PlayFrames; i++)
        {
            _player.BeforeFrame(_engine);
            _engine.RunFrame(1f / 60f);
        }
        return Player.Instance?.Transform.Position.Z ?? 0f;
    }

    /// <summary>One pass of both, for a quick check that the benchmark still runs.</summary>
    public static void RunOnce()
    {
        var bench = new LevelSceneBenchmarks();
        bench.Setup();
        try { bench.LoadDensestLevel(); } finally { bench.Cleanup(); }
        bench.Setup();
        try { bench.PlayDensestLevelTenSeconds(); } finally { bench.Cleanup(); }
    }
}
