using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Wreckway.Desktop.CommandLine;
using Wreckway.Desktop.Hosting;
using Wreckway.Game.Input;
using Wreckway.Game.Settings;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Hosting;
using Wreckway.Platform.Physics;

namespace Wreckway.Benchmarks;

/// <summary>
/// What drawing costs against an empty window of the same size in the same run:
/// <c>dotnet run -c Release --project bench -- draw-report [zombies] [WxH...] [scale=S] [threads=N] [still]</c> (a display is needed; under
/// Xvfb the GL driver is Mesa's software rasteriser). For each size: an empty window cleared and presented
/// for <see cref="EmptyFrames"/> frames, then the designed level with its crowds scaled to the given size
/// (default 300) driven by the built-in player for <see cref="PlaySeconds"/> s through the game's own
/// window, then the empty window again; the level's per-frame drawing (draw calls issued) and presenting
/// (where a software rasteriser finishes the pixels), and the ratio of the two to the mean empty frame. <c>scale=S</c> draws the world at that
/// share of the window's resolution (the setting's default is 1, every pixel). <c>still</c> stops the game's
/// clock after a few seconds of driving and draws the same picture for the whole measurement: the
/// figure then follows the drawing alone, not what the crowd happened to do in that run. <c>threads=N</c> runs a
/// software rasteriser on N worker threads (the game's <c>--raster-threads</c>), the empty window included.
/// </summary>
public static class DrawReport
{
    public const int EmptyFrames = 300;
    public const float PlaySeconds = 20f;
    public const float StillAfterSeconds = 5f;

    public static void Run(string[] args)
    {
        int zombies = 300;
        float renderScale = 1f;
        bool still = false, panels = false;
        int? rasterThreads = null;
        var sizes = new List<(int W, int H)>();
        for (int i = 1; i < args.Length; i++)
        {
            var parts = args[i].Split('x');
            if (args[i] == "still") still = true;
            else if (args[i] == "panels") panels = true;
            else if (args[i].StartsWith("threads=", StringComparison.Ordinal)) rasterThreads = int.Parse(args[i].AsSpan(8), CultureInfo.InvariantCulture);
            else if (args[i].StartsWith("scale=", StringComparison.Ordinal)) renderScale = float.Parse(args[i].AsSpan(6), CultureInfo.InvariantCulture);
            else if (parts.Length == 2) sizes.Add((int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture)));
            else zombies = int.Parse(args[i], CultureInfo.InvariantCulture);
        }
        if (sizes.Count == 0) sizes.AddRange([(1280, 720), (1920, 1080)]);
        var c = CultureInfo.InvariantCulture;
        // Before the first window: the rasteriser reads it when the GL screen is made.
        RasterThreads.Apply(rasterThreads);
        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        Console.WriteLine(string.Create(c, $"load average {load}; level {CrowdLevel.DesignedLevel} with {zombies} zombies, {PlaySeconds} s of play, render scale {renderScale}, rasteriser threads {(rasterThreads is { } t ? t.ToString(c) : "the driver's own")}{(still ? ", the picture held still" : "")}"));
        if (panels)
        {
            Panels(zombies, sizes, renderScale);
            return;
        }
        Console.WriteLine("| size | empty frame ms | draw ms | present ms | draw + present ms | × empty | fps | draw calls | instances | triangles | process CPU ms | canvas ms | effects ms | canvas items | rasteriser threads | empty before / after |");
        Console.WriteLine("| --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        using var level = new CrowdLevel(zombies);
        var effectLines = new List<string>();
        foreach (var (w, h) in sizes)
        {
            double emptyBefore = EmptyWindow(w, h);
            (double Draw, double Present, double Fps, string Others) row;
            // The level's engine and window are gone before the empty window opens again.
            using (var engine = level.NewGame(out _))
            {
                if (renderScale != 1f) DrawAt(engine, renderScale);
                var options = new LaunchOptions { WindowWidth = w, WindowHeight = h, AutoPlay = true, Mute = true, Seconds = PlaySeconds };
                var window = WindowHost.Open(engine, options, level.AssetsFolder, new StartupClock(), out var error)
                    ?? throw new InvalidOperationException(error);
                try
                {
                    // Held still, the picture is the one five seconds of 60 frames make, at any load.
                    var frames = new SteadyFrames(window.Frames()) { Steady = still };
                    var loop = new HostLoop(engine, frames);
                    window.Attach(loop, new AutoPlayer());
                    var stats = loop.Stats;
                    // From the level's start: the start-up scene's frames are not the level's drawing.
                    CrowdLevel.PlayUntilDriving(loop, level.LevelId);
                    if (still)
                    {
                        // Into the crowd, then the clock stops and the chase view settles.
                        loop.Run(StillAfterSeconds);
                        engine.Time.TimeScale = 0f;
                        loop.Run(1f);
                        frames.Steady = false;
                    }
                    int framesBefore = stats.Frames;
                    window.ResetRenderTotals();
                    var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
                    long start = Stopwatch.GetTimestamp();
                    loop.Run(PlaySeconds);
                    double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds;
                    int frameCount = stats.Frames - framesBefore;
                    double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
                    var (draw, present, calls, instances, triangles) = window.RenderTotals(frameCount);
                    var (canvas, effects, items) = window.OverlayTotals(frameCount);
                    row = (draw, present, frameCount / seconds,
                        string.Create(c, $"{calls:F0} | {instances:F0} | {triangles:F0} | {cpu / Math.Max(1, frameCount):F1} | {canvas:F3} | {effects:F3} | {items:F0} | {RasterThreads.Running()}"));
                    var (shadows, particles, trails, sprites, worldTexts) = window.EffectTotals(frameCount);
                    effectLines.Add(string.Create(c, $"| {w}x{h} | {shadows:F0} | {particles:F0} | {trails:F0} | {sprites:F0} | {worldTexts:F1} |"));
                }
                finally
                {
                    window.Dispose();
                }
            }
            // The empty window again after the level, so that a machine whose load changed during the run
            // weighs on both sides of the ratio.
            double emptyAfter = EmptyWindow(w, h);
            double empty = (emptyBefore + emptyAfter) / 2;
            var (d, p, fps, rest) = row;
            Console.WriteLine(string.Create(c, $"| {w}x{h} | {empty:F2} | {d:F2} | {p:F2} | {d + p:F2} | {(d + p) / empty:F1} | {fps:F1} | {rest} | {emptyBefore:F2} / {emptyAfter:F2} |"));
        }
        Console.WriteLine();
        Console.WriteLine("| size | blob shadows | particles | trail segments | sprites | texts in the world |");
        Console.WriteLine("| --- | ---: | ---: | ---: | ---: | ---: |");
        foreach (var line in effectLines) Console.WriteLine(line);
    }

    public const float PanelSeconds = 5f;

    /// <summary>
    /// <c>draw-report panels [WxH...]</c>: the canvas's share of the frame on each screen a player sees, the
    /// start screen with its upgrades, the settings over it, the HUD of a level under way, the pause menu
    /// and the won panel, each shown for <see cref="PanelSeconds"/> s with nobody at the controls.
    /// </summary>
    private static void Panels(int zombies, List<(int W, int H)> sizes, float renderScale)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine("| size | screen | canvas ms | canvas items | draw ms | present ms | fps | process CPU ms |");
        Console.WriteLine("| --- | --- | ---: | ---: | ---: | ---: | ---: | ---: |");
        using var level = new CrowdLevel(zombies);
        foreach (var (w, h) in sizes)
        {
            using var engine = level.NewGame(out _);
            if (renderScale != 1f) DrawAt(engine, renderScale);
            var options = new LaunchOptions { WindowWidth = w, WindowHeight = h, Mute = true, Seconds = 600f };
            var window = WindowHost.Open(engine, options, level.AssetsFolder, new StartupClock(), out var error)
                ?? throw new InvalidOperationException(error);
            try
            {
                var loop = new HostLoop(engine, window.Frames());
                window.Attach(loop, null);
                if (!loop.RunUntil(() => engine.Scenes.ActiveIndex == level.LevelId, 30f))
                    throw new InvalidOperationException($"Level {level.LevelId} never opened.");
                loop.Run(1f);
                void Measure(string screen)
                {
                    loop.Run(0.5f);
                    int before = loop.Stats.Frames;
                    window.ResetRenderTotals();
                    var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
                    long start = Stopwatch.GetTimestamp();
                    loop.Run(PanelSeconds);
                    double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds;
                    int frames = loop.Stats.Frames - before;
                    double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
                    var (draw, present, _, _, _) = window.RenderTotals(frames);
                    var (canvas, _, items) = window.OverlayTotals(frames);
                    Console.WriteLine(string.Create(c, $"| {w}x{h} | {screen} | {canvas:F3} | {items:F0} | {draw:F2} | {present:F2} | {frames / seconds:F1} | {cpu / Math.Max(1, frames):F1} |"));
                }
                Measure("start screen");
                var settings = engine.FindComponent<SettingsPanel>(includeInactive: true) ?? throw new InvalidOperationException("No settings panel.");
                settings.Open();
                Measure("settings");
                settings.Close();
                loop.Run(0.5f);
                (engine.FindComponent<TapToStartPanel>() ?? throw new InvalidOperationException("No start panel.")).StartGameAndDisableThisPanel();
                loop.Run(2f);
                Measure("HUD");
                var pause = engine.FindComponent<PauseMenu>(includeInactive: true) ?? throw new InvalidOperationException("No pause menu.");
                pause.Pause();
                Measure("pause menu");
                pause.Resume();
                loop.Run(0.5f);
                (UIManager.In(engine) ?? throw new InvalidOperationException("No panel stack.")).ShowPanel(Panel.Type.LevelSuccess, false, false);
                Measure("won panel");
            }
            finally
            {
                window.Dispose();
            }
        }
    }

    /// <summary>Kept apart so that the report also runs against builds from before the setting existed.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void DrawAt(Engine engine, float renderScale) => GameSettings.Of(engine).OverrideRenderScale(renderScale);

    /// <summary>Mean milliseconds of clearing and presenting an empty window of this size.</summary>
    private static double EmptyWindow(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "empty");
        // Without a window every frame would only print the library's complaint, on and on.
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException($"the empty {width}x{height} window did not open (is DISPLAY a running X server?)");
        try
        {
            for (int i = 0; i < 30; i++) { Raylib.BeginDrawing(); Raylib.ClearBackground(Color.DarkBlue); Raylib.EndDrawing(); }
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < EmptyFrames; i++) { Raylib.BeginDrawing(); Raylib.ClearBackground(Color.DarkBlue); Raylib.EndDrawing(); }
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds / EmptyFrames;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
