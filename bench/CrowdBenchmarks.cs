using BenchmarkDotNet.Attributes;
using Wreckway.Game.Input;
using Wreckway.Platform.Core;
using Wreckway.Platform.Hosting;

namespace Wreckway.Benchmarks;

/// <summary>
/// A designed level (<see cref="CrowdLevel.DesignedLevel"/>) with its crowds scaled to each size: building
/// its scene from the level file on a fresh engine and again on one that played it, tearing it down
/// again, and ten seconds of the drive through it played by the built-in player (everything a headless
/// frame runs).
/// </summary>
[MemoryDiagnoser]
public class CrowdBenchmarks
{
    public const int PlayFrames = 600;

    [Params(44, 100, 200, 300, 400)]
    public int Zombies { get; set; }

    private CrowdLevel _level = null!;
    private Engine _engine = null!;
    private HostLoop _loop = null!;
    private int _empty;

    [GlobalSetup]
    public void MakeLevel() => _level = new CrowdLevel(Zombies);

    [GlobalCleanup]
    public void RemoveLevel() => _level.Dispose();

    [IterationSetup(Targets = [nameof(BuildLevel)])]
    public void AtStart() => _engine = _level.NewGame(out _empty);

    [IterationSetup(Targets = [nameof(TearDownLevel)])]
    public void InLevel()
    {
        _engine = _level.NewGame(out _empty);
        _engine.Scenes.LoadNow(_level.LevelId);
        _engine.RunFrames(2);
    }

    /// <summary>A level played and left for the empty scene: the next build finds what the last one left behind.</summary>
    [IterationSetup(Targets = [nameof(RebuildLevel)])]
    public void AfterALevel()
    {
        _engine = _level.NewGame(out _empty);
        _engine.Scenes.LoadNow(_level.LevelId);
        _engine.RunFrames(2);
        _engine.Scenes.LoadNow(_empty);
        _engine.RunFrames(1);
    }

    [IterationSetup(Targets = [nameof(PlayTenSeconds)])]
    public void Driving()
    {
        _engine = _level.NewGame(out _empty);
        _loop = new HostLoop(_engine) { BeforeFrame = new AutoPlayer().BeforeFrame };
        CrowdLevel.PlayUntilDriving(_loop, _level.LevelId);
    }

    [IterationCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public int BuildLevel()
    {
        _engine.Scenes.LoadNow(_level.LevelId);
        return _engine.Roots.Count;
    }

    /// <summary>The same level built again on the engine that played it: a restart, or the next level.</summary>
    [Benchmark]
    public int RebuildLevel()
    {
        _engine.Scenes.LoadNow(_level.LevelId);
        return _engine.Roots.Count;
    }

    [Benchmark]
    public int TearDownLevel()
    {
        _engine.Scenes.LoadNow(_empty);
        return _engine.Roots.Count;
    }

    [Benchmark]
    public int PlayTenSeconds() => _loop.RunFrames(PlayFrames);
}
