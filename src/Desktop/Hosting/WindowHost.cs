using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Wreckway.Desktop.CommandLine;
using Wreckway.Desktop.Rendering;
using Wreckway.Game.Content;
using Wreckway.Game.Framework;
using Wreckway.Game.Settings;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Hosting;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Desktop.Hosting;

/// <summary>
/// The native window, as the host loop sees it: a presenter for wall-clock frames paced to 60 a second.
/// It feeds the mouse and keyboard into the engine (unless the built-in player plays), follows its own
/// size, draws the frame through the engine's render hook and presents it. Closing the window ends the loop.
/// </summary>
internal sealed class WindowHost : IFramePresenter, IDisposable
{
    /// <summary>The GL driver's renderer string, when it could be read.</summary>
    public string? GlRenderer { get; private set; }

    /// <summary>The frame rate cap of the window.</summary>
    public const int TargetFps = 60;

    private readonly Engine _engine;
    private readonly LaunchOptions _options;
    private SceneRenderer? _renderer;
    private GameSettings? _settings;
    private readonly DesktopInput _input = new();
    private WindowMemory? _memory;
    private readonly StartupClock _clock;
    private readonly FirstSeconds _firstSeconds;
    private bool _screenshotTaken;
    private bool _drewThisFrame;
    private bool _levelBuilt;
    // The main thread's CPU and compiled methods when the first level's load began.
    private double _levelLoadCpuMs;
    private long _levelLoadCompiled;
    private double _renderMs, _swapMs;
    private bool _presented;
    private int _drawFailures;
    private double _drawMsTotal, _presentMsTotal, _canvasMsTotal, _effectsMsTotal;
    private long _drawCallsTotal, _instancesTotal, _uiItemsTotal, _trianglesTotal;
    private long _shadowQuadsTotal, _particleQuadsTotal, _trailQuadsTotal, _spriteQuadsTotal, _worldTextsTotal;

    private WindowHost(Engine engine, LaunchOptions options, StartupClock clock)
    {
        _engine = engine;
        _options = options;
        _clock = clock;
        _firstSeconds = new FirstSeconds(clock);
    }

    public SceneRenderer Renderer => _renderer!;

    /// <summary>
    /// Opens the window, or returns null with a message when there is no display to open it on; the steps of
    /// start-up it reaches (and the first seconds of play) are marked on <paramref name="clock"/>. Once the
    /// window system has made the window, and before the window reads the game's settings,
    /// <paramref name="prepareEngine"/> (when given) puts what the settings need on the engine; when it
    /// returns false the window is closed again and null returned, the reason being the caller's.
    /// </summary>
    public static WindowHost? Open(Engine engine, LaunchOptions options, string? assetsDirectory, StartupClock clock, out string? error, Func<bool>? prepareEngine = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        error = null;
        using var probe = DisplayProbe.Reach();
        if (probe.WhyNot is { } why)
        {
            error = $"Could not open a window: {why} (--headless runs without one).";
            return null;
        }
        // Paint textures and rasterise the font on a worker while the window and GL context come up.
        var prepared = PreparedAssets.Start(assetsDirectory);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        int w = options.WindowWidth ?? 540, h = options.WindowHeight ?? 960;
        Raylib.InitWindow(w, h, GameInfo.Title);
        clock.Mark("display");
        if (!Raylib.IsWindowReady())
        {
            error = "Could not open a window (is a display available? --headless runs without one).";
            return null;
        }
        if (prepareEngine is not null && !prepareEngine())
        {
            Raylib.CloseWindow();
            return null;
        }
        var settings = GameSettings.Of(engine);
        var memory = new WindowMemory(settings, options.WindowWidth is not null || options.Fullscreen);
        if (options.WindowWidth is null && !memory.Restore()) FitPortraitToMonitor();
        Raylib.SetWindowMinSize(240, 240);
        Screen.Of(engine).SetSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game (pause)
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        clock.Mark("window");
        var host = new WindowHost(engine, options, clock) { _memory = memory, _settings = settings };
        host._renderer = new SceneRenderer(assetsDirectory, engine.Log, prepared.GetAwaiter().GetResult());
        host.GlRenderer = GlInfo.Renderer();
        engine.Render = host.OnRender;
        OffscreenRendering.Of(engine).Renderer = host._renderer;
        clock.Mark("renderer");
        return host;
    }

    /// <summary>A 9:16 window as tall as most of the screen, centred on it.</summary>
    private static void FitPortraitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        var (w, h) = PortraitSize(mw, mh);
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
    }

    /// <summary>The largest 9:16 size within 85 % of the monitor's height and 90 % of its width.</summary>
    public static (int Width, int Height) PortraitSize(int monitorWidth, int monitorHeight)
    {
        int h = (int)(monitorHeight * 0.85f);
        int w = h * 9 / 16;
        if (w > monitorWidth * 0.9f)
        {
            w = (int)(monitorWidth * 0.9f);
            h = w * 16 / 9;
        }
        return (Math.Max(w, 240), Math.Max(h, 240));
    }

    /// <summary>The frames of the window: its own time between frames, paced to <see cref="TargetFps"/>.</summary>
    public WallClockFrames Frames() => new(this, TargetFps);

    /// <summary>
    /// Joins a loop: the mouse and keyboard become its input unless a built-in player feeds it, and the first
    /// seconds of play are timed for the "startup:" line.
    /// </summary>
    public void Attach(HostLoop loop, IAutoPlayer? player)
    {
        loop.BeforeFrame = player is not null ? player.BeforeFrame : FeedInput;
        _sampleDevices = player is null;
        loop.FrameEnded += _ => _firstSeconds.AddFrame(loop.Stats.LastSimMs);
        _engine.Scenes.Loading += OnSceneLoading;
        _engine.Scenes.Loaded += OnSceneLoaded;
    }

    private void FeedInput(Engine engine) => _input.Sample(engine.Input);

    /// <summary>Whether the devices feed the engine (not while the built-in player plays).</summary>
    private bool _sampleDevices = true;

    /// <summary>
    /// Polls the window system while the loop waits for the next frame, so that a press and its release
    /// arriving during the wait are seen apart and both reach the engine.
    /// </summary>
    public void PollWhileWaiting(Engine engine)
    {
        if (!_sampleDevices) return;
        Raylib.PollInputEvents();
        _input.Sample(engine.Input);
    }

    /// <summary>Open until the player closes it, or once the screenshot asked for was the last thing to do.</summary>
    public bool IsOpen => !Raylib.WindowShouldClose() && !(_screenshotTaken && !_options.HasLimit);

    public void BeforeFrame(Engine engine)
    {
        _memory?.Track();
        var screen = Screen.Of(engine);
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        if (sw > 0 && sh > 0 && (screen.Width != sw || screen.Height != sh)) screen.SetSize(sw, sh);
        _drewThisFrame = false;
        _renderMs = 0;
        _swapMs = 0;
    }

    public double FinishFrame(Engine engine)
    {
        double presentMs = 0;
        if (!_drewThisFrame)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Present();
            presentMs = _swapMs;
        }
        // The key went down in the frame just run; presenting polled the window, and what that brought
        // waits for the next frame.
        if (engine.Input.GetKeyDown(Platform.Input.Key.F11)) Raylib.ToggleBorderlessWindowed();
        if (_sampleDevices) _input.Sample(engine.Input);
        _drawMsTotal += _renderMs;
        _presentMsTotal += _swapMs;
        _drawCallsTotal += _renderer!.LastDrawCalls;
        _instancesTotal += _renderer.DrawList.InstanceCount;
        _trianglesTotal += _renderer.LastTriangles;
        _uiItemsTotal += _renderer.Canvas.ItemCount;
        if (_drewThisFrame)
        {
            _canvasMsTotal += _renderer.LastCanvasMs;
            _effectsMsTotal += _renderer.LastEffectsMs;
            var (shadows, particles, trails, sprites) = _renderer.LastEffectQuads;
            _shadowQuadsTotal += shadows;
            _particleQuadsTotal += particles;
            _trailQuadsTotal += trails;
            _spriteQuadsTotal += sprites;
            _worldTextsTotal += _renderer.LastWorldTexts;
        }
        return presentMs;
    }

    private void OnSceneLoading(int buildIndex)
    {
        if (buildIndex == 0 || _levelBuilt) return;
        // The level warm-up has done what it could: from here it would only take a core from the game.
        _engine.GetService<LevelBuildWarmup>()?.AskToStop();
        _levelLoadCpuMs = ThreadCpuClock.Milliseconds();
        _levelLoadCompiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
    }

    /// <summary>The first level built marks the start of play for the "startup:" line.</summary>
    private void OnSceneLoaded(int buildIndex)
    {
        if (buildIndex == 0 || _levelBuilt) return;
        _levelBuilt = true;
        _clock.Mark("level");
        _clock.Note("warmup_ms", PhysicsWarmup.WorkMillisecondsOf(_engine));
        _clock.Note("warmup_wait_ms", PhysicsWarmup.MillisecondsOf(_engine));
        if (_engine.GetService<PhysicsWarmupTask>() is { } warmup) _clock.Count("warmup_steps", warmup.Steps);
        // Compiling on every thread up to here (the warm-up's and the runtime's own included): the share of
        // start-up that precompiled code did not cover.
        _clock.Note("jit_ms", System.Runtime.JitInfo.GetCompilationTime(currentThread: false).TotalMilliseconds);
        _clock.Count("jit_methods", System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false));
        _clock.Note("jit_main_ms", System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds);
        // The main thread's own work up to here: the rest of level_s it waited (for a core, for a worker, for the window system).
        double cpu = ThreadCpuClock.Milliseconds();
        _clock.Note("level_main_cpu_ms", cpu);
        // The first level's load on the main thread (the start-up scene's teardown and the level's build), its CPU and the methods compiled in it.
        _clock.Note("level_build_cpu_ms", cpu - _levelLoadCpuMs);
        _clock.Count("level_build_jit_methods", System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - _levelLoadCompiled);
        if (_engine.GetService<LevelBuildWarmup>() is { } levelWarmup)
        {
            _clock.Count("level_warmup_builds", levelWarmup.Builds);
            if (levelWarmup.IsCompleted) levelWarmup.Report(_engine.Log);
        }
        _firstSeconds.Start();
    }

    private void OnRender(Engine engine)
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        _drewThisFrame = true;
        try
        {
            _renderer!.RenderScale = _settings!.RenderScale;
            _renderer.Draw(engine);
        }
        catch (Exception e)
        {
            // A fault that repeats every frame is told a few times, not sixty times a second.
            if (_drawFailures++ < 3 || _drawFailures % 600 == 0)
                engine.Log.Error($"Drawing failed ({_drawFailures}x): {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
        }
        if (!_screenshotTaken && _options.ScreenshotFile is { } file && engine.Time.UnscaledTime >= _options.ScreenshotAt!.Value - 1e-4f)
        {
            _screenshotTaken = true;
            WriteScreenshot(engine, file);
        }
        _renderMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // Presented at once, before the frame's end: a scene load asked for in this frame (the start-up
        // scene opening the first level) then happens with this picture already on the screen.
        Present();
    }

    private void Present()
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        _swapMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (!_presented)
        {
            _presented = true;
            _clock.Mark("first_frame");
        }
    }

    /// <summary>Reads back what was drawn this frame (before the swap) and writes it as a PNG.</summary>
    private static void WriteScreenshot(Engine engine, string file)
    {
        try
        {
            var full = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive(); // what is still queued in raylib's batch belongs in the picture
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) engine.Log.Message($"Screenshot written to {full}");
            else engine.Log.Error($"Could not write the screenshot to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            engine.Log.Error($"Could not write the screenshot to {file}: {e.Message}");
        }
    }

    public bool ScreenshotTaken => _screenshotTaken;

    /// <summary>
    /// How drawing splits up, per frame on average: issuing the draw calls (scene walk included) and
    /// presenting (where a software rasteriser finishes the pixels), plus draw calls, meshes drawn,
    /// canvas items (images and labels) drawn and the software rasteriser's threads (0 for any other driver).
    /// </summary>
    public string FormatRenderLine(int frames)
    {
        double n = Math.Max(1, frames);
        return FormattableString.Invariant(
            $"render: gl=\"{GlRenderer ?? "unknown"}\" draw_ms={_drawMsTotal / n:F3} present_ms={_presentMsTotal / n:F3} draw_calls={_drawCallsTotal / n:F1} instances={_instancesTotal / n:F0} ui_items={_uiItemsTotal / n:F0} canvas_ms={_canvasMsTotal / n:F3} effects_ms={_effectsMsTotal / n:F3} raster_threads={RasterThreads.Running()}");
    }

    /// <summary>Starts the render line's totals afresh (a report that measures part of a run).</summary>
    public void ResetRenderTotals()
    {
        _drawMsTotal = _presentMsTotal = _canvasMsTotal = _effectsMsTotal = 0;
        _drawCallsTotal = _instancesTotal = _uiItemsTotal = _trianglesTotal = 0;
        _shadowQuadsTotal = _particleQuadsTotal = _trailQuadsTotal = _spriteQuadsTotal = _worldTextsTotal = 0;
    }

    /// <summary>Per frame over <paramref name="frames"/>: drawing, presenting, draw calls, meshes drawn and the triangles they sent.</summary>
    public (double DrawMs, double PresentMs, double DrawCalls, double Instances, double Triangles) RenderTotals(int frames)
    {
        double n = Math.Max(1, frames);
        return (_drawMsTotal / n, _presentMsTotal / n, _drawCallsTotal / n, _instancesTotal / n, _trianglesTotal / n);
    }

    /// <summary>Per frame over <paramref name="frames"/>: the canvas (with the world texts) and the effects, each part of the draw.</summary>
    public (double CanvasMs, double EffectsMs, double Items) OverlayTotals(int frames)
    {
        double n = Math.Max(1, frames);
        return (_canvasMsTotal / n, _effectsMsTotal / n, _uiItemsTotal / n);
    }

    /// <summary>Per frame over <paramref name="frames"/>: the effects' quads by kind and the texts drawn in the world.</summary>
    public (double Shadows, double Particles, double Trails, double Sprites, double WorldTexts) EffectTotals(int frames)
    {
        double n = Math.Max(1, frames);
        return (_shadowQuadsTotal / n, _particleQuadsTotal / n, _trailQuadsTotal / n, _spriteQuadsTotal / n, _worldTextsTotal / n);
    }

    public void Dispose()
    {
        _engine.Scenes.Loading -= OnSceneLoading;
        _engine.Scenes.Loaded -= OnSceneLoaded;
        _memory?.Remember();
        _input.Dispose();
        _engine.Render = null;
        OffscreenRendering.Of(_engine).Renderer = null;
        _renderer?.Dispose();
        _renderer = null;
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

}
