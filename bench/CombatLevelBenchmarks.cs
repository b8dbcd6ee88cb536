using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wreckway.Game.Car;
using Wreckway.Game.Content;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Storage;
using Wreckway.TestKit;

namespace Wreckway.Benchmarks;

/// <summary>
/// 300 zombies along the combat test level and the car held at full speed through them; every zombie
/// dies, most as ragdolls. One invocation is the drive from the start to past the last zombie
/// (<see cref="Frames"/> frames of 1/60 s: physics, components, tweens); the level is rebuilt before each.
/// </summary>
[MemoryDiagnoser]
public class CombatLevelBenchmarks
{
    public const int ZombieCount = 300;
    public const int Frames = 900;

    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "wreckway-bench", Guid.NewGuid().ToString("N"));
    private readonly double[] _frameMs = new double[Frames];
    private Engine _engine = null!;
    private CombatTestLevel.Scene _level = null!;
    private Rigidbody _car = null!;
    private int _maxSpeed;

    /// <summary>The level: crowds of three every 2.2 m across the car's lane, the gun at level 3, nothing saved.</summary>
    public static Engine NewEngine(string dataFolder, out CombatTestLevel.Scene level)
    {
        const string phrase = "Benchmark-Phrase!";
        var engine = new Engine(5, new Logger());
        new GameServices(new PreferencesStore(dataFolder, engine.Log), ProgressSettings.FromPassPhrase(phrase, "the benchmark"), GameServices.DefaultAssetsFolder).Register(engine);
        GameModules.Compose(engine);
        CombatTestLevel.Scene? built = null;
        engine.Scenes.Add("Start", _ => { });
        engine.Scenes.Add(CombatTestLevel.Definition(new CombatTestLevel.Options
        {
            Zombies = ZombieCount,
            ZombiesPerPack = 3,
            PackSpacing = 2.2f,
            PackHalfWidth = 1.5f,
            SidePacks = false,
            Boxes = 10,
            PoolScale = 3,
            ArmorLevel = 5,
            WeaponLevel = 3,
        }, s => built = s));
        engine.Scenes.LoadNow(1);
        level = built!;
        engine.RunFrames(3);
        GameManager.Instance!.State = GameState.Play;
        engine.Input.FeedPointer(new Vector2(540f, 900f));
        engine.Input.FeedPrimaryButton(true);
        return engine;
    }

    [IterationSetup]
    public void Setup()
    {
        _engine = NewEngine(_dataFolder, out _level);
        _car = _level.Road.Car.GetComponent<Rigidbody>()!;
        _maxSpeed = _level.Road.Car.GetComponent<MoveForward>()!.maxSpeed;
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        try { Directory.Delete(_dataFolder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public int DriveThroughThreeHundredZombies()
    {
        for (int i = 0; i < Frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            HoldFullSpeed();
            _engine.RunFrame(1f / 60f);
            _frameMs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return _level.Zombies.Count;
    }

    // Each hit takes the Armor value off the car; the benchmark is about the car at full speed.
    private void HoldFullSpeed()
    {
        var v = _car.Velocity;
        if (v.Z < _maxSpeed) _car.Velocity = new Vector3(v.X, v.Y, _maxSpeed);
    }

    /// <summary>
    /// Drives once and reports the figures the target is set in: mean and 99th percentile of the frame,
    /// and bytes allocated per frame after a first second that warms pools, tweens and the JIT.
    /// </summary>
    public static string Measure()
    {
        var b = new CombatLevelBenchmarks();
        b.Setup();
        try
        {
            for (int i = 0; i < 60; i++) { b.HoldFullSpeed(); b._engine.RunFrame(1f / 60f); }
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            b.DriveThroughThreeHundredZombies();
            long perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / Frames;
            var sorted = (double[])b._frameMs.Clone();
            Array.Sort(sorted);
            double p99 = sorted[(int)Math.Ceiling(sorted.Length * 0.99) - 1];
            int dead = 0, stuck = 0;
            foreach (var z in b._level.Zombies)
            {
                if (z.IsDead) dead++;
                if (z._hipRigidbody is { IsKinematic: true } && z.IsDead) stuck++;
            }
            return $"frames={Frames} mean_ms={sorted.Average():F3} p99_ms={p99:F3} max_ms={sorted[^1]:F3} alloc_per_frame={perFrame} gen0={GC.CollectionCount(0) - gen0} dead={dead}/{ZombieCount} stuck={stuck}";
        }
        finally { b.Cleanup(); }
    }

    /// <summary>A quick check that the benchmark still runs, without BenchmarkDotNet.</summary>
    public static int RunOnce()
    {
        var b = new CombatLevelBenchmarks();
        b.Setup();
        try
        {
            for (int i = 0; i < 30; i++) { b.HoldFullSpeed(); b._engine.RunFrame(1f / 60f); }
            return b._level.Zombies.Count;
        }
        finally { b.Cleanup(); }
    }
}
