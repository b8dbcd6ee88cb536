using Wreckway.Game.Progress;
using Wreckway.Game.Settings;

namespace Wreckway.Desktop.CommandLine;

/// <summary>What the command line asked for. Null means "not given".</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public bool AutoPlay { get; init; }
    /// <summary>How the built-in player spends (--autoplay=frugal, --autoplay=greedy).</summary>
    public Wreckway.Game.Input.AutoPlayPolicy AutoPlayPolicy { get; init; }
    public int? Levels { get; init; }
    public float? Seconds { get; init; }
    public string? DataDirectory { get; init; }
    public int Seed { get; init; }
    public int? Level { get; init; }
    public string? ScreenshotFile { get; init; }
    public float? ScreenshotAt { get; init; }
    public bool Stats { get; init; }
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    /// <summary>The console shows every log line, not only warnings and errors.</summary>
    public bool Verbose { get; init; }
    /// <summary>Opens the renderer's preview road (a dense scene for looking and measuring) instead of the game.</summary>
    public bool Preview { get; init; }
    /// <summary>The steering of this run, whatever the saved setting says (null: the saved setting).</summary>
    public SteeringMode? Steering { get; init; }
    /// <summary>The share of the window's resolution the world is drawn at in this run (null: the saved setting).</summary>
    public float? RenderScale { get; init; }
    /// <summary>
    /// How many worker threads a software rasteriser (Mesa's llvmpipe) shades the pixels on in this run
    /// (null: the driver's own choice, one a core; 0: on the drawing thread itself).
    /// </summary>
    public int? RasterThreads { get; init; }
    /// <summary>The scene opened first: "yard", or "road"/null for the current level.</summary>
    public string? Scene { get; init; }
    public bool Help { get; init; }
    /// <summary>The text that answers --help, --version or a completion request; the game does not start.</summary>
    public string? Reply { get; init; }

    /// <summary>A run that stops by itself, after a number of levels or seconds.</summary>
    public bool HasLimit => Levels.HasValue || Seconds.HasValue;
}
