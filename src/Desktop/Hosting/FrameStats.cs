using System.Diagnostics;
using System.Globalization;
using Wreckway.Platform.Core;
using Wreckway.Platform.Hosting;
using Wreckway.Platform.Physics;

namespace Wreckway.Desktop.Hosting;

/// <summary>
/// What a run measured, for the --stats line. Frame times go into a fixed histogram, so measuring
/// allocates nothing; allocations are counted on the main thread after the first second of frames,
/// so that start-up does not hide what play costs, and the physics warm-up is left out of the simulation time. A frame that loads a scene (a level being built,
/// between two levels) is not play either: its bytes and the collections it set off are left out of
/// <c>alloc_per_frame</c>, <c>gc1</c> and <c>gc2</c>, which therefore say what playing a level costs.
/// </summary>
public sealed class FrameStats
{
    public const int WarmUpFrames = 60;
    private readonly FrameTimeHistogram _simTimes = new();
    private readonly Stopwatch _wall = new();
    private readonly Action<int> _onSceneLoaded;
    private Engine? _engine;
    private bool _loadInFrame;
    private int _gen1Seen, _gen2Seen;
    private long _allocatedSeen;
    private long _playBytes;
    private int _playFrames;
    private double _warmUpSeen = PhysicsWarmup.Milliseconds, _warmUpMsInRun;

    public FrameStats() => _onSceneLoaded = _ => _loadInFrame = true;

    public int Frames { get; private set; }
    public double SimMsTotal { get; private set; }
    public double RenderMsTotal { get; private set; }
    public double WallSeconds => _wall.Elapsed.TotalSeconds;
    public double GameSeconds { get; set; }
    public int Gen1Collections { get; private set; }
    public int Gen2Collections { get; private set; }

    /// <param name="engine">When given, frames in which it loads a scene are told apart from play.</param>
    public void BeginRun(Engine? engine = null)
    {
        _wall.Restart();
        _gen1Seen = GC.CollectionCount(1);
        _gen2Seen = GC.CollectionCount(2);
        _allocatedSeen = GC.GetAllocatedBytesForCurrentThread();
        _engine = engine;
        if (engine is not null) engine.Scenes.Loaded += _onSceneLoaded;
    }

    public void AddFrame(double simMs, double renderMs)
    {
        // The physics warm-up runs once, inside the start-up frame; it is loading, not simulation.
        double warmUp = PhysicsWarmup.Milliseconds;
        if (warmUp != _warmUpSeen)
        {
            simMs = Math.Max(0, simMs - (warmUp - _warmUpSeen));
            _warmUpMsInRun += warmUp - _warmUpSeen;
            _warmUpSeen = warmUp;
        }
        Frames++;
        SimMsTotal += simMs;
        RenderMsTotal += renderMs;
        _simTimes.Add(simMs);

        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        if (!_loadInFrame)
        {
            Gen1Collections += gen1 - _gen1Seen;
            Gen2Collections += gen2 - _gen2Seen;
            if (Frames > WarmUpFrames)
            {
                _playBytes += allocated - _allocatedSeen;
                _playFrames++;
            }
        }
        _allocatedSeen = allocated;
        _gen1Seen = gen1;
        _gen2Seen = gen2;
        _loadInFrame = false;
    }

    public void EndRun()
    {
        _wall.Stop();
        if (_engine is not null) _engine.Scenes.Loaded -= _onSceneLoaded;
        _engine = null;
    }

    public double SimMsMean => Frames == 0 ? 0 : SimMsTotal / Frames;
    public double RenderMsMean => Frames == 0 ? 0 : RenderMsTotal / Frames;

    /// <summary>Upper edge of the bucket holding the 99th percentile frame, never above the slowest frame.</summary>
    public double SimMsP99 => _simTimes.P99;

    /// <summary>Mean bytes per frame of play: after the first second, without the frames that loaded a scene.</summary>
    public long AllocatedPerFrame => _playFrames == 0 ? 0 : Math.Max(0, _playBytes) / _playFrames;

    /// <summary>The one summary line, in key=value pairs that scripts read.</summary>
    public string FormatLine(int won, int lost, long money)
    {
        var c = CultureInfo.InvariantCulture;
        double playSeconds = WallSeconds - _warmUpMsInRun / 1000.0;
        double fps = playSeconds > 0 ? Frames / playSeconds : 0;
        return string.Create(c,
            $"stats: frames={Frames} game_s={GameSeconds:F2} wall_s={WallSeconds:F2} sim_ms={SimMsMean:F3} sim_p99_ms={SimMsP99:F3} render_ms={RenderMsMean:F3} fps={fps:F1} alloc_per_frame={AllocatedPerFrame} gc1={Gen1Collections} gc2={Gen2Collections} won={won} lost={lost} money={money}");
    }
}
