using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using Wreckway.Desktop.Hosting;

namespace Wreckway.Desktop.Tests.Hosting;

public sealed class StartupLineTests
{
    [Fact]
    public void The_line_gives_each_step_in_seconds_from_the_process_start_then_the_first_seconds_of_play()
    {
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
        var now = start;
        var clock = new StartupClock(start, () => now);
        double compiled = 0;
        var first = new FirstSeconds(clock, () => compiled += 0.5);
        now = start.AddMilliseconds(40);
        clock.Mark("main");
        first.AddFrame(50); // before the level: not counted
        now = start.AddMilliseconds(380);
        clock.Mark("level");
        clock.Count("jit_methods", 1234);
        first.Start();
        first.AddFrame(30); // the frame that built the level
        first.AddFrame(12); // the first frame of play, on its own
        for (int i = 0; i < FirstSeconds.FramesCounted; i++) first.AddFrame(i == 7 ? 5 : 1);
        first.AddFrame(99); // after the three seconds: not counted

        Assert.Equal(
            "startup: main_s=0.040 level_s=0.380 jit_methods=1234 load_frame_ms=30.000 play_first_ms=12.000 play_first_jit_ms=0.500 play_3s_sim_ms=1.022 play_3s_sim_max_ms=5.000 play_3s_jit_ms=0.500",
            clock.FormatLine());
    }

    [Fact]
    public void Two_clocks_keep_their_own_marks()
    {
        var a = new StartupClock();
        var b = new StartupClock();
        a.Mark("main");
        Assert.Matches(new Regex(@"^startup: main_s=\d+\.\d{3}$"), a.FormatLine());
        Assert.Equal("startup:", b.FormatLine());
    }

    [Fact]
    public void The_executable_is_compiled_ahead_of_time()
    {
        const string file = "Wreckway.dll";
        // The build compiles the game ahead of time so the first seconds run precompiled code; a build that
        // silently stopped doing so would only show as a slower start.
        using var stream = File.OpenRead(Path.Combine(AppContext.BaseDirectory, file));
        using var pe = new PEReader(stream);
        Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, $"{file} holds no precompiled code.");
    }
}
