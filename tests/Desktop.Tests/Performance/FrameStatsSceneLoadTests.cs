/*
 * Checks how a scene load weighs on the allocation figure of FrameStats: the same run is measured
 * once with the engine given to BeginRun and once with null, and only the first leaves the loading
 * frame's bytes out.
 */
using Wreckway.Desktop.Hosting;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;

namespace Wreckway.Desktop.Tests.Performance;

public class FrameStatsSceneLoadTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bytes_of_a_frame_that_loads_a_scene_count_as_play_only_when_nobody_said_which_frames_load(bool watchesTheEngine)
    {
        using var engine = new Engine(1, new Logger(new MemoryLogSink()));
        byte[]? built = null;
        engine.Scenes.Add("empty", _ => { });
        engine.Scenes.Add("level", _ => built = new byte[200_000]);
        engine.Scenes.LoadNow(0);
        var stats = new FrameStats();

        stats.BeginRun(watchesTheEngine ? engine : null);
        for (int i = 0; i < FrameStats.WarmUpFrames + 100; i++)
        {
            // Asked for halfway through the 100 frames after warm-up, so the level's 200,000 bytes
            // spread to about 2,000 a frame if they count.
            if (i == FrameStats.WarmUpFrames + 50) engine.Scenes.Load(1);
            engine.RunFrame(1f / 60f);
            stats.AddFrame(0.1, 0);
        }
        stats.EndRun();

        Assert.NotNull(built);
        if (watchesTheEngine) Assert.Equal(0, stats.AllocatedPerFrame);
        else Assert.InRange(stats.AllocatedPerFrame, 1_900, 2_200);
    }
}
