using System.Diagnostics;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Hosting;

/// <summary>
/// What a run of frames measured: the one summary that the --stats line and the tests read. Frame times go
/// into a fixed histogram, so recording a frame allocates nothing.
/// <para>
/// Allocations and collections say what playing costs: the first <see cref="WarmUpFrames"/> frames (start-up,
/// first calls), every frame that loaded a scene (a level built or torn down) and the frame after it (the
/// new scene's first-frame moments, which finish building it, and its first drawing) are left out of
/// <see cref="AllocatedBytesPerFrame"/> and of the collection counts. Work the game reports through
/// <see cref="LoadingClock"/> (the physics warm-up, which runs inside the start-up frame) is loading, not
/// simulation: it is left out of the frame times and of the time <see cref="FramesPerSecond"/> divides by.
/// </para>
/// </summary>
public sealed class RunStats
{
    /// <summary>Width of one histogram bucket; the 99th percentile is read to this precision.</summary>
    public const double BucketMs = FrameTimeHistogram.BucketMs;

    /// <summary>The frames of start-up the executable leaves out of its allocation figure: one second.</summary>
    public const int StartupFrames = 60;

    private readonly FrameTimeHistogram _simTimes = new();
    private Func<double>? _loadingClock;
    private Engine? _engine;
    private bool _running;
    private long _runStart;
    private double _wallBefore;
    private long _allocatedSeen;
    private int _gen0Seen, _gen1Seen, _gen2Seen;
    private int _loadsSeen;
    private double _loadingSeen;
    private long _playBytes;
    private int _playFrames;

    public RunStats(AllocationScope allocations = AllocationScope.CurrentThread, int warmUpFrames = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(warmUpFrames);
        Allocations = allocations;
        WarmUpFrames = warmUpFrames;
    }

    public AllocationScope Allocations { get; }
    public int WarmUpFrames { get; }

    /// <summary>
    /// Milliseconds of loading done so far inside frames (a running total), read after each frame; what it
    /// grew by is taken off that frame's simulation time.
    /// </summary>
    public Func<double>? LoadingClock
    {
        get => _loadingClock;
        set
        {
            _loadingClock = value;
            _loadingSeen = value?.Invoke() ?? 0;
        }
    }

    public int Frames { get; private set; }
    /// <summary>Frames in which a scene was loaded.</summary>
    public int LoadFrames { get; private set; }
    private bool _loadedLastFrame;
    /// <summary>Scaled game time that passed during the measured frames.</summary>
    public double GameSeconds { get; private set; }
    /// <summary>Real seconds the frames stood for (at a fixed step: frames times their length).</summary>
    public double SimulatedSeconds { get; private set; }
    /// <summary>Real time the runs took, waits between paced frames included.</summary>
    public double WallSeconds => _wallBefore + (_running ? Stopwatch.GetElapsedTime(_runStart).TotalSeconds : 0);
    /// <summary>Milliseconds in frames, without drawing and without loading.</summary>
    public double SimMsTotal { get; private set; }
    public double RenderMsTotal { get; private set; }
    /// <summary>What <see cref="LoadingClock"/> reported during the runs.</summary>
    public double LoadingMs { get; private set; }
    /// <summary>Bytes allocated in the frames of play (see the class remarks).</summary>
    public long AllocatedBytes => _playBytes;
    public int PlayFrames => _playFrames;
    public int Gen0Collections { get; private set; }
    public int Gen1Collections { get; private set; }
    public int Gen2Collections { get; private set; }
    public double LastSimMs { get; private set; }
    public double LastRenderMs { get; private set; }

    public double SimMsMean => Frames == 0 ? 0 : SimMsTotal / Frames;
    public double RenderMsMean => Frames == 0 ? 0 : RenderMsTotal / Frames;
    public double SimMsMax => _simTimes.MaxMs;
    /// <summary>The 99th-percentile frame time: the upper edge of the bucket holding it, never above the slowest frame.</summary>
    public double SimMsP99 => _simTimes.P99;

    public double FramesPerSecond
    {
        get
        {
            double seconds = WallSeconds - LoadingMs / 1000.0;
            return seconds > 0 ? Frames / seconds : 0;
        }
    }

    /// <summary>Mean bytes per frame of play, on the threads <see cref="Allocations"/> names.</summary>
    public long AllocatedBytesPerFrame => _playFrames == 0 ? 0 : Math.Max(0, _playBytes) / _playFrames;

    /// <summary>
    /// Starts (or goes on) measuring the wall clock, allocations and collections. With an engine, the frames
    /// in which it loads a scene are told apart from play.
    /// </summary>
    public void Resume(Engine? engine = null)
    {
        if (_running) return;
        _running = true;
        _engine = engine;
        _loadsSeen = engine?.Scenes.LoadCount ?? 0;
        _allocatedSeen = ReadAllocated();
        _gen0Seen = GC.CollectionCount(0);
        _gen1Seen = GC.CollectionCount(1);
        _gen2Seen = GC.CollectionCount(2);
        _runStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Stops the wall clock; what happens until the next <see cref="Resume"/> is not counted.</summary>
    public void Pause()
    {
        if (!_running) return;
        _wallBefore += Stopwatch.GetElapsedTime(_runStart).TotalSeconds;
        _running = false;
        _engine = null;
    }

    /// <summary>
    /// Records one frame: its time in the engine without drawing, the drawing, the real seconds it stood for
    /// and the game time that passed. Between <see cref="Resume"/> and <see cref="Pause"/> it also takes the
    /// frame's allocations and collections.
    /// </summary>
    public void AddFrame(double simMs, double renderMs = 0, double realSeconds = 0, double gameSeconds = 0)
    {
        if (_loadingClock is not null)
        {
            double loading = _loadingClock();
            if (loading != _loadingSeen)
            {
                double grew = loading - _loadingSeen;
                _loadingSeen = loading;
                LoadingMs += grew;
                simMs -= grew;
            }
        }
        if (simMs < 0) simMs = 0;
        Frames++;
        SimMsTotal += simMs;
        RenderMsTotal += renderMs;
        SimulatedSeconds += realSeconds;
        GameSeconds += gameSeconds;
        LastSimMs = simMs;
        LastRenderMs = renderMs;
        _simTimes.Add(simMs);
        if (_running) CountCosts();
    }

    private void CountCosts()
    {
        long allocated = ReadAllocated();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        int loads = _engine?.Scenes.LoadCount ?? 0;
        bool loaded = loads != _loadsSeen;
        bool building = loaded || _loadedLastFrame;
        _loadedLastFrame = loaded;
        if (loaded) LoadFrames++;
        if (!building)
        {
            Gen0Collections += gen0 - _gen0Seen;
            Gen1Collections += gen1 - _gen1Seen;
            Gen2Collections += gen2 - _gen2Seen;
            if (Frames > WarmUpFrames)
            {
                _playBytes += allocated - _allocatedSeen;
                _playFrames++;
            }
        }
        _allocatedSeen = allocated;
        _gen0Seen = gen0;
        _gen1Seen = gen1;
        _gen2Seen = gen2;
        _loadsSeen = loads;
    }

    // All threads: the heap's own running total, read without stopping the threads, so at any moment it may
    // be off by what sits in their allocation buffers (a few KB each); over a run the mean per frame is
    // right to a few bytes. Asking for the precise figure would suspend every thread once a frame.
    private long ReadAllocated() => Allocations == AllocationScope.AllThreads
        ? GC.GetTotalAllocatedBytes(precise: false)
        : GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Adds the frame figures to a summary line, in the order scripts read them.</summary>
    public StatsLine AppendTo(StatsLine line)
    {
        ArgumentNullException.ThrowIfNull(line);
        return line
            .Add("frames", Frames)
            .Add("game_s", GameSeconds, 2)
            .Add("wall_s", WallSeconds, 2)
            .Add("sim_ms", SimMsMean, 3)
            .Add("sim_p99_ms", SimMsP99, 3)
            .Add("render_ms", RenderMsMean, 3)
            .Add("fps", FramesPerSecond, 1)
            .Add("alloc_per_frame", AllocatedBytesPerFrame)
            .Add("gc1", Gen1Collections)
            .Add("gc2", Gen2Collections);
    }
}
