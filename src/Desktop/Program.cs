using Wreckway.Desktop.Audio;
using Wreckway.Desktop.CommandLine;
using Wreckway.Desktop.Hosting;
using Wreckway.Desktop.Rendering;
using Wreckway.Desktop.Startup;
using Wreckway.Game.Audio;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Game.Settings;
using Wreckway.Platform.Assets;
using Wreckway.Platform.Audio;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Hosting;
using Wreckway.Platform.Physics;

namespace Wreckway.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitBadOptions = 2;
    public const int ExitNoWindow = 3;
    public const int ExitScreenshotMissed = 4;
    public const int ExitBadSetup = 5;
    public const int ExitCrashed = 1;
    /// <summary>The run ended normally but the progress could not be written at exit (the disk refused).</summary>
    public const int ExitProgressNotSaved = 6;

    public static int Main(string[] args)
    {
        var clock = new StartupClock();
        clock.Mark("main");
        var parsed = OptionsParser.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"error: {parsed.Error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(OptionsParser.Usage);
            return ExitBadOptions;
        }
        var options = parsed.Options!;
        if (options.Reply is not null)
        {
            Console.WriteLine(options.Reply);
            return ExitOk;
        }
        return Run(options, clock);
    }

    /// <summary>Closes services that were opened for a run that ends before it could use them.</summary>
    private static void CloseUnused(Task<GameServices> opening)
    {
        try { opening.GetAwaiter().GetResult().Dispose(); }
        catch (Exception e) when (e is SettingsException or IOException or UnauthorizedAccessException) { }
    }

    private static int Run(LaunchOptions options, StartupClock clock)
    {
        // Before any thread of ours starts, since setting the environment is safe only while no other thread
        // reads it: the rasteriser threads asked for (read when the window's GL screen is made), then the
        // window system's head start, whose libraries load on a worker meanwhile.
        if (!options.Headless)
        {
            RasterThreads.Apply(options.RasterThreads);
            _ = WindowSystemHeadStart.Begin();
        }
        // Jitter's worker threads start on a worker: each has to be scheduled before the next starts, which
        // on a busy machine held up the main thread for a fifth of a second. Nothing waits for it: should it
        // fail, the first step that needs the workers starts them again, and fails there for all to see.
        if (!options.Preview) _ = Task.Run(PhysicsWorld.StartWorkerThreads);
        // The game's own messages come many a second while driving; the console shows them on request.
        var console = new ConsoleLogSink { MinimumLevel = options.Verbose ? LogLevel.Message : LogLevel.Warning };
        using var engine = new Engine(options.Seed, new Logger(console));
        clock.Mark("engine");
        // The physics warm-up runs on a worker while the window opens; the start-up scene waits for it. It
        // starts once this engine is made, so the two do not build their first physics worlds side by side.
        var warmup = options.Preview ? null : PhysicsWarmup.Start();
        // The room the first level's shapes need is made on a worker too, while the window opens.
        if (!options.Preview) GamePhysics.ReserveAtStart(engine);
        string assets;
        Task<GameContent>? content;
        Task<GameServices> opening;
        LevelBuildWarmup? levelWarmup = null;
        try
        {
            assets = AssetDirectory.Locate();
            // The designer's files are read on a worker while the window opens (a fault in one surfaces
            // when the scenes are registered, below); so are the settings, the save store and the pass
            // phrase, which the game's modules wait for before the window reads its settings.
            content = GameSetup.StartReadingContent(options, assets);
            // Behind the window's opening, a small level is built again and again in an engine of its own,
            // so that the first level's build runs compiled code; the first level does not wait for it.
            levelWarmup = GameSetup.StartLevelWarmup(options, content);
            opening = Task.Run(() => GameServices.Open(options.DataDirectory, engine.Log, assets, writeInBackground: true));
        }
        catch (Exception e) when (e is DirectoryNotFoundException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return ExitBadSetup;
        }
        string? setupError = null;
        // The services on the engine and the game's modules composed on them; false (with the reason kept)
        // when the settings or the save store cannot be opened.
        bool ComposeGame()
        {
            try
            {
                opening.GetAwaiter().GetResult().Register(engine);
            }
            catch (Exception e) when (e is SettingsException or IOException or UnauthorizedAccessException)
            {
                setupError = e.Message;
                return false;
            }
            clock.Mark("services");
            engine.SetService(new HostSettings
            {
                DataDirectory = options.DataDirectory,
                AssetsDirectory = assets,
                StartLevel = options.Level,
                StartScene = options.Scene == "yard" ? "Yard" : null,
                AutoPlay = options.AutoPlay,
                Headless = options.Headless,
            });
            if (warmup is not null) engine.SetService(warmup);
            if (levelWarmup is not null) engine.SetService(levelWarmup);
            GameModules.Compose(engine);
            if (options.Steering is { } steering) GameSettings.Of(engine).OverrideSteering(steering);
            if (options.RenderScale is { } renderScale) GameSettings.Of(engine).OverrideRenderScale(renderScale);
            return true;
        }
        var lifetime = engine.Lifetime;
        // Ctrl+C or a SIGTERM ends the run like closing the window: progress written, figures printed.
        using var signals = new StopSignals(lifetime);
        // The --stats figures count every thread's bytes, after a second of start-up; the physics warm-up
        // runs inside the start-up frame and is loading, not simulation.
        var stats = new RunStats(AllocationScope.AllThreads, RunStats.StartupFrames) { LoadingClock = () => PhysicsWarmup.MillisecondsOf(engine) };

        WindowHost? window = null;
        GameAudio? audio = null;
        // Every sound is made at start, while the window opens: the car and the soundscape take theirs from it.
        double synthesisMilliseconds = 0;
        var sounds = options.Mute ? null : Task.Run(() =>
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            var bank = SoundBank.Create();
            synthesisMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            return bank;
        });
        if (!options.Headless)
        {
            // The window system opens the window while the worker opens the services.
            window = WindowHost.Open(engine, options, assets, clock, out var error, ComposeGame);
            if (setupError is not null)
            {
                Console.Error.WriteLine($"error: {setupError}");
                return ExitBadSetup;
            }
            if (window is null)
            {
                Console.Error.WriteLine($"error: {error}");
                CloseUnused(opening);
                return ExitNoWindow;
            }
            if (!options.Mute) audio = GameAudio.TryOpen(engine);
        }
        else if (!ComposeGame())
        {
            Console.Error.WriteLine($"error: {setupError}");
            return ExitBadSetup;
        }
        if (sounds is not null) engine.SetService(sounds.Result);

        int exit = ExitOk;
        try
        {
            GameSetup.RegisterScenes(engine, options, content);
            clock.Mark("content");
            engine.Scenes.LoadNow(0);
            clock.Mark("scene");
            using var probe = GameSetup.CreateProbe(engine);
            var player = options.AutoPlay ? GameSetup.CreateAutoPlayer(options.AutoPlayPolicy) : null;
            var limits = new RunLimits(options, probe, lifetime);
            if (window is null && player is null && options.Seconds is null)
            {
                // Nobody plays a headless run without the built-in player: its levels would never end.
                Console.Error.WriteLine("error: --headless --levels needs the built-in player to finish levels (--autoplay), or --seconds.");
                Console.Error.WriteLine();
                Console.Error.WriteLine(OptionsParser.Usage);
                return ExitBadOptions;
            }

            var loop = new HostLoop(engine, window is null ? new FixedStepFrames() : window.Frames(), stats);
            if (window is null) loop.BeforeFrame = player is null ? null : player.BeforeFrame;
            else window.Attach(loop, player);
            if (audio is not null) loop.FrameEnded += _ => audio.Update();
            // With nobody listening (headless, or no device) the mixer still runs, offline, at the game's pace.
            else if (!options.Mute) loop.FrameEnded += static e => AudioMixer.Of(e).Advance(e.Time.UnscaledDeltaTime);
            loop.RunUntilStopped(limits.Reached);
            if (window is not null && options.ScreenshotFile is not null && !window.ScreenshotTaken)
            {
                engine.Log.Error($"The run ended before game time {options.ScreenshotAt} s; no screenshot was written.");
                exit = ExitScreenshotMissed;
            }
            lifetime.RaiseQuitting();
            if (levelWarmup is { IsCompleted: true }) levelWarmup.Report(engine.Log);
            // Whatever the game still holds in memory reaches the disk however the run ends; a disk that
            // refuses leaves the last save that succeeded, one line says so, and the exit code tells.
            if (!GameServices.Of(engine).Preferences.PersistUnsavedChanges() && exit == ExitOk) exit = ExitProgressNotSaved;
            if (exit == ExitOk && signals.ExitCode is { } stoppedBySignal) exit = stoppedBySignal;
            long money = probe.Money;

            if (options.Stats)
            {
                if (window is not null) Console.WriteLine(clock.FormatLine());
                if (window is not null) Console.WriteLine(window.FormatRenderLine(stats.Frames));
                Console.WriteLine(probe.AppendTo(stats.AppendTo(new StatsLine("stats")), money));
                if (!options.Mute) Console.WriteLine(SoundFigures.Line(engine.Audio, synthesisMilliseconds));
            }
        }
        catch (GameDataException e)
        {
            // A designer's file (or --level) that the game cannot use: the message names file and field.
            Console.Error.WriteLine($"error: {e.Message}");
            exit = ExitBadSetup;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault in the game: say what it was and close the window properly. The progress is not
            // persisted from here, as the state that failed may be half changed; what was saved stays.
            Console.Error.WriteLine($"error: Wreckway stopped: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
            exit = ExitCrashed;
        }
        finally
        {
            audio?.Dispose();
            window?.Dispose();
        }
        return exit;
    }
}
