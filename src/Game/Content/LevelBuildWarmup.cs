using System.Diagnostics;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Storage;

namespace Wreckway.Game.Content;

/// <summary>
/// Builds and tears down a small level, again and again, in a throw-away engine of its own on a worker
/// thread while the window opens, so that the first real level does not wait for the JIT. A level's build
/// runs several hundred methods that cannot be compiled ahead (generic code over the game's and the
/// physics' value types), and the runtime recompiles the ones it runs often into faster code only after
/// they were called a few dozen times: a build made once per level gets there only after dozens of levels.
/// The small level uses the real recipes (the road, its scenery and narrowings, every kind of obstacle,
/// crates, walkers, runners and brutes, the car, the HUD and the photo finish) with few of each.
/// <para>
/// The warm-up's engine has the game's modules on a preferences store that never touches the disk,
/// and is disposed when the warm-up ends: nothing of it reaches the game's engine or the player's files.
/// It never steps its physics world, so it may run beside the game's engine and the physics warm-up.
/// </para>
/// </summary>
public sealed class LevelBuildWarmup
{
    /// <summary>Builds the executable's warm-up makes: enough for a build's once-a-level code to be recompiled.</summary>
    public const int DefaultBuilds = 40;

    /// <summary>Zombies of the small level: a pack of walkers with runners and brutes among them.</summary>
    public const int Zombies = 8;

    private readonly Task _work;
    private volatile bool _stopAsked;
    private int _builds;
    private double _milliseconds;
    private bool _reported;

    private LevelBuildWarmup(Func<GameContent> content, int builds)
        => _work = Task.Factory.StartNew(() => Warm(content(), builds), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Starts building on a thread of its own once <paramref name="content"/> has been read.</summary>
    public static LevelBuildWarmup Start(Task<GameContent> content, int builds = DefaultBuilds)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(builds);
        return new LevelBuildWarmup(() => content.GetAwaiter().GetResult(), builds);
    }

    /// <summary>Builds and tears down the small level <paramref name="builds"/> times and waits for it (a benchmark's start); returns the milliseconds.</summary>
    public static double Run(GameContent content, int builds = DefaultBuilds)
    {
        ArgumentNullException.ThrowIfNull(content);
        var warmup = new LevelBuildWarmup(() => content, builds);
        warmup.Wait();
        return warmup.Milliseconds;
    }

    public bool IsCompleted => _work.IsCompleted;

    /// <summary>Builds finished so far.</summary>
    public int Builds => Volatile.Read(ref _builds);

    /// <summary>Milliseconds the warm-up worked, once it has ended.</summary>
    public double Milliseconds => Volatile.Read(ref _milliseconds);

    /// <summary>
    /// Asks it to end after the build it is in: once the game builds its own first level the warm-up
    /// has done what it can and would only take a core from it.
    /// </summary>
    public void AskToStop() => _stopAsked = true;

    /// <summary>Waits for the warm-up to end; a fault in it (a recipe that throws) is thrown here.</summary>
    public void Wait() => _work.GetAwaiter().GetResult();

    /// <summary>
    /// Whether it ended without a fault; a warm-up that failed is reported once on <paramref name="log"/>
    /// (the game plays on, its first level builds slower).
    /// </summary>
    public bool Report(Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!_work.IsFaulted) return true;
        if (_reported) return false;
        _reported = true;
        var e = _work.Exception!.GetBaseException();
        log.Warning($"The level warm-up failed ({e.GetType().Name}: {e.Message}); the first level may take longer to build.");
        return false;
    }

    private void Warm(GameContent content, int builds)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            using var engine = NewEngine(content);
            var small = SmallLevel(content);
            int level = engine.Scenes.Add("Warm-up level", e => LevelScene.Build(e, content, small));
            int empty = engine.Scenes.Add("Warm-up empty", static _ => { });
            for (int i = 0; i < builds && !_stopAsked; i++)
            {
                engine.Scenes.LoadNow(level);
                engine.Scenes.LoadNow(empty);
                Interlocked.Increment(ref _builds);
            }
        }
        finally
        {
            Volatile.Write(ref _milliseconds, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    /// <summary>An engine with the game on it as the host puts it there, its progress kept in memory only.</summary>
    private static Engine NewEngine(GameContent content)
    {
        var engine = new Engine(0, new Logger(new MemoryLogSink { MinimumLevel = LogLevel.Warning })) { RethrowComponentExceptions = true };
        try
        {
            var store = new PreferencesStore(Path.Combine(Path.GetTempPath(), "wreckway-warm-up"), engine.Log, new NoDisk());
            // Nothing is ever written, so the phrase protects nothing; a new one each time keeps any real one out of here.
            var progress = ProgressSettings.FromPassPhrase(NewPhrase(), "the level warm-up");
            new GameServices(store, progress, Path.GetTempPath()).Register(engine);
            engine.SetService(new Platform.Hosting.HostSettings { Headless = true });
            GameModules.Compose(engine);
            WreckwayGame.Install(engine, content);
            return engine;
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    private static string NewPhrase()
    {
        while (true)
        {
            string phrase = Guid.NewGuid().ToString("N")[..ProgressSettings.PassPhraseLength];
            if (ProgressSettings.CheckPassPhrase(phrase) is null) return phrase;
        }
    }

    /// <summary>
    /// A short level in the look of the first level of the game's order, with one of every kind of
    /// obstacle, two crates, a narrowing and a small pack of every kind of zombie.
    /// </summary>
    public static LevelDesign SmallLevel(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var levels = content.Levels;
        var source = (levels.Order.Count > 0 ? levels.Find(levels.Order[0]) : null) ?? levels.Levels[0];
        const float length = 160f;
        var looks = source.ZombieGroups.Count > 0 ? source.ZombieGroups[0].Looks : [];
        var kinds = Enum.GetValues<ObstacleKind>();
        var obstacles = new ObstacleDesign[kinds.Length];
        for (int i = 0; i < kinds.Length; i++) obstacles[i] = new ObstacleDesign(40f + i * 12f, i % 2 == 0 ? -2.5f : 2.5f, kinds[i]);
        var switches = new CameraSwitchDesign[source.CameraSwitches.Count];
        for (int i = 0; i < switches.Length; i++)
        {
            var s = source.CameraSwitches[i];
            switches[i] = new CameraSwitchDesign(Math.Min(s.At * length / source.Length, length), s.Camera);
        }
        return new LevelDesign
        {
            Id = source.Id,
            Name = source.Name,
            File = source.File,
            Length = length,
            RoadWidth = source.RoadWidth,
            TimeBudget = source.TimeBudget,
            Theme = source.Theme,
            ZombieGroups = [new ZombieGroupDesign(At: 120f, Count: Zombies, Spread: 3f, Density: 2f, X: 0f, Looks: looks, Runners: 2, Brutes: 1)],
            Boxes = [new BoxDesign(20f, -1f), new BoxDesign(26f, 1.5f)],
            Obstacles = obstacles,
            Narrowings = [new NarrowingDesign(100f, 10f, 6f, 0f)],
            CameraSwitches = switches,
            Scenery = source.Scenery,
        };
    }

    /// <summary>A disk with nothing on it that keeps nothing written to it.</summary>
    private sealed class NoDisk : IStorageFileSystem
    {
        public bool FileExists(string path) => false;
        public byte[] ReadAllBytes(string path) => throw new FileNotFoundException("The warm-up keeps no files.", path);
        public void WriteAndFlush(string path, ReadOnlySpan<byte> bytes) { }
        public void Move(string from, string destination) { }
        public void FlushFolder(string folder) { }
        public void CreateFolder(string folder) { }
        public void Delete(string path) { }
        public string[] FilesMatching(string folder, string pattern) => [];
    }
}
