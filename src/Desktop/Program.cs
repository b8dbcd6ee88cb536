using Wreckway.Desktop.Audio;
using Wreckway.Desktop.CommandLine;
using Wreckway.Desktop.Hosting;
using Wreckway.Desktop.Startup;
using Wreckway.Platform;

namespace Wreckway.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitBadOptions = 2;
    public const int ExitNoWindow = 3;
    public const int ExitScreenshotMissed = 4;

    public static int Main(string[] args)
    {
        var parsed = OptionsParser.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"error: {parsed.Error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(OptionsParser.Usage);
            return ExitBadOptions;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(OptionsParser.Usage);
            return ExitOk;
        }
        return Run(options);
    }

    private static int Run(LaunchOptions options)
    {
        using var engine = new Engine(options.Seed);
        engine.SetService(new HostSettings
        {
            DataDirectory = options.DataDirectory,
            AssetsDirectory = AssetPaths.Find(),
            StartLevel = options.Level,
            AutoPlay = options.AutoPlay,
            Headless = options.Headless,
        });
        var lifetime = engine.GetOrAddService(_ => new AppLifetime());
        var stats = new FrameStats();

        WindowHost? window = null;
        GameAudio? audio = null;
        if (!options.Headless)
        {
            window = WindowHost.Open(engine, options, out var error);
            if (window is null)
            {
                Console.Error.WriteLine($"error: {error}");
                return ExitNoWindow;
            }
            if (!options.Mute) audio = GameAudio.TryOpen(engine);
        }

        int exit = ExitOk;
        try
        {
            GameSetup.RegisterScenes(engine);
            engine.Scenes.LoadNow(0);
            using var probe = GameSetup.CreateProbe(engine);
            var player = options.AutoPlay ? GameSetup.CreateAutoPlayer(engine) : null;
            if (options.AutoPlay && player is null) engine.Log.Warning("--autoplay: this build has no built-in player yet; running without one.");
            var limits = new RunLimits(options, probe, lifetime);

            if (window is null) HeadlessRunner.Run(engine, player, limits, stats);
            else
            {
                window.Run(player, limits, stats, audio is null ? null : audio.Update);
                if (options.ScreenshotFile is not null && !window.ScreenshotTaken)
                {
                    engine.Log.Error($"The run ended before game time {options.ScreenshotAt} s; no screenshot was written.");
                    exit = ExitScreenshotMissed;
                }
            }
            lifetime.RaiseQuitting();

            if (options.Stats)
            {
                if (stats.FirstFrameSeconds is { } first) Console.WriteLine(FormattableString.Invariant($"startup: first_frame_s={first:F3}"));
                Console.WriteLine(stats.FormatLine(probe.Won, probe.Lost, probe.Money));
            }
        }
        finally
        {
            audio?.Dispose();
            window?.Dispose();
        }
        return exit;
    }
}
