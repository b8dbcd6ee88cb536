/*
 * Checks which launch options make the game start warming up a level in the background. Each row
 * starts the content reading first, because the warm-up takes its result, then compares whether a
 * warm-up came back with what the row expects.
 */
using Wreckway.Desktop.CommandLine;
using Wreckway.Desktop.Startup;
using Wreckway.Game.Content;

namespace Wreckway.Desktop.Tests.Hosting;

public sealed class LevelWarmupSwitchTests
{
    public static TheoryData<string, bool, bool, bool> Runs => new()
    {
        // What kind of run, headless, preview, the designer's files being read: whether the level warm-up starts.
        { "a window", false, false, true },
        { "headless (tests, benchmarks)", true, false, false },
        { "the preview scene", false, true, false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_level_warm_up_runs_only_behind_a_window_opening(string run, bool headless, bool preview, bool starts)
    {
        var options = new LaunchOptions { Headless = headless, Preview = preview };
        var content = GameSetup.StartReadingContent(options, Wreckway.Platform.Assets.AssetDirectory.Locate());
        var warmup = GameSetup.StartLevelWarmup(options, content);
        // The null test binds before ==, so this compares two booleans; the row's label is the
        // failure message.
        Assert.True(starts == warmup is not null, run);
        if (warmup is null) return;
        // The stop request goes before the wait, so that a started warm-up is asked to end early
        // and has finished before the next row runs.
        warmup.AskToStop();
        warmup.Wait();
    }
}
