using System.Text.RegularExpressions;
using Raylib_cs;
using Wreckway.Desktop;

namespace Wreckway.Desktop.Tests.Hosting;

/// <summary>The real executable, started as a player or a script would start it.</summary>
public sealed partial class ExecutableTests
{
    [GeneratedRegex(@"^stats: frames=(\d+) game_s=([\d.]+) wall_s=([\d.]+) sim_ms=([\d.]+) sim_p99_ms=([\d.]+) render_ms=([\d.]+) fps=([\d.]+) alloc_per_frame=(\d+) gc1=(\d+) gc2=(\d+) won=(\d+) lost=(\d+) money=(-?\d+) zombies=(\d+) hit=(\d+) plays=(\d+)$", RegexOptions.Multiline)]
    private static partial Regex StatsLine();

    [GeneratedRegex(@"^render: gl=""[^""]*"" draw_ms=[\d.]+ present_ms=[\d.]+ draw_calls=[\d.]+ instances=(\d+) ui_items=(\d+) canvas_ms=[\d.]+ effects_ms=[\d.]+ raster_threads=(\d+)$", RegexOptions.Multiline)]
    private static partial Regex RenderLine();

    [GeneratedRegex(@"^startup:.* first_frame_s=([\d.]+).* level_s=([\d.]+)", RegexOptions.Multiline)]
    private static partial Regex StartupOrder();

    private static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "wreckway-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--levels", "zero")]
    [InlineData("--headless")]
    [InlineData("--headless", "--levels", "2")] // nobody to play them
    public void A_bad_command_line_prints_the_usage_and_fails(params string[] args)
    {
        var r = GameProcess.Run(args);
        Assert.Equal(Program.ExitBadOptions, r.ExitCode);
        Assert.Contains("error:", r.Errors);
        Assert.Contains("Usage:", r.Errors);
        Assert.Contains("Wreckway [options]", r.Errors);
    }

    [Theory]
    [InlineData("tuning.json", "\"maxSpeed\": 25,", "\"maxSpeed\": \"fast\",", "assets/tuning.json")]
    [InlineData("levels/level-01.json", "{", "{ \"noSuchField\": 1,", "assets/levels/level-01.json")]
    [InlineData("progress.json", "\"Wr3ckw4y-R04d-K3y\"", "\"too short\"", "assets/progress.json")]
    public void A_designers_file_the_game_cannot_use_stops_the_start_with_a_line_naming_it(string file, string find, string replace, string named)
    {
        // The files are read on workers while the window would open: the fault still reaches the console
        // and the exit code, and the progress is left alone.
        var folder = CopyOfTheExecutable();
        Rewrite(Path.Combine(folder, "assets", file), find, replace);

        var r = GameProcess.Run(["--headless", "--autoplay", "--seconds", "2", "--data-dir", TempDir(), "--mute"], folder: folder);
        AssertStoppedAtSetup(r, named);
    }

    [WindowFact]
    public void A_save_phrase_the_game_cannot_use_closes_the_window_again_and_says_why()
    {
        // With a window the settings are opened while the window system makes it; a fault there closes it.
        var folder = CopyOfTheExecutable();
        Rewrite(Path.Combine(folder, "assets", "progress.json"), "\"Wr3ckw4y-R04d-K3y\"", "\"too short\"");
        using var display = VirtualDisplay.Start();
        var r = GameProcess.Run(["--autoplay", "--window", "360x640", "--seconds", "2", "--data-dir", TempDir(), "--mute"], display.Display, folder: folder);
        AssertStoppedAtSetup(r, "assets/progress.json");
    }

    private static void Rewrite(string path, string find, string replace)
    {
        var text = File.ReadAllText(path);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{path} no longer holds {find}");
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);
    }

    private static void AssertStoppedAtSetup(GameProcess.Result r, string named)
    {
        Assert.True(r.ExitCode == Program.ExitBadSetup, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.Contains("error: ", r.Errors);
        Assert.Contains(named, r.Errors);
        Assert.DoesNotContain("Wreckway stopped", r.Errors);
    }

    /// <summary>The executable and its assets copied into a folder of its own, to be changed by a test.</summary>
    private static string CopyOfTheExecutable()
    {
        var folder = TempDir();
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var file in Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(folder, "assets", Path.GetRelativePath(assets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return folder;
    }

    [Theory]
    [InlineData(null)]        // no DISPLAY at all
    [InlineData(":4093")]     // a display nobody serves
    public void Without_a_display_the_window_run_stops_with_its_exit_code_and_says_why(string? display)
    {
        if (!OperatingSystem.IsLinux()) return;
        var r = GameProcess.Run(["--seconds", "2", "--data-dir", TempDir(), "--mute"], display);
        Assert.True(r.ExitCode == Program.ExitNoWindow, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.Contains("Could not open a window", r.Errors);
        Assert.Contains("--headless", r.Errors);
    }

    [Fact]
    public void A_headless_run_plays_its_seconds_and_prints_one_stats_line()
    {
        var data = TempDir();
        var r = GameProcess.Run(["--headless", "--autoplay", "--seconds", "3", "--data-dir", data, "--stats"]);
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        var matches = StatsLine().Matches(r.Output);
        Assert.Single(matches);
        var m = matches[0];
        Assert.InRange(int.Parse(m.Groups[1].Value), 175, 185); // 3 s of 1/60 s frames
        // Game time is the scaled clock: a slow-motion beat when a bunch of zombies goes down keeps it a
        // little behind the seconds played, never ahead.
        Assert.InRange(double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 2.5, 3.1);
        // The built-in player started the first level: its crowds count, and no more went down than it held.
        int zombies = int.Parse(m.Groups[14].Value), hit = int.Parse(m.Groups[15].Value), plays = int.Parse(m.Groups[16].Value);
        Assert.Equal(1, plays);
        Assert.True(zombies >= 10 && hit <= zombies, $"zombies={zombies} hit={hit}");

        // The mix was rendered offline at the game's pace, under its ceiling.
        var sound = System.Text.RegularExpressions.Regex.Match(r.Output, @"^sound: peak_dbfs=(-?[\d.]+) limited_pct=[\d.]+ engine_alone_pct=[\d.]+ mixed_s=([\d.]+) synth_ms=[\d.]+$", System.Text.RegularExpressions.RegexOptions.Multiline);
        Assert.True(sound.Success, r.Output);
        Assert.True(double.Parse(sound.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) <= -1.0);
        Assert.InRange(double.Parse(sound.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 2.5, 3.2);
    }

    [Fact]
    public void A_muted_run_makes_no_sound_and_prints_no_sound_line()
    {
        var r = GameProcess.Run(["--headless", "--autoplay", "--seconds", "1", "--data-dir", TempDir(), "--stats", "--mute"]);
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        Assert.DoesNotContain("sound:", r.Output);
    }

    [Fact]
    public void Scene_yard_opens_the_yard_where_the_runners_set_off()
    {
        var r = GameProcess.Run(["--headless", "--scene", "yard", "--seconds", "4", "--data-dir", TempDir(), "--stats", "--mute", "--verbose"]);
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        // The runners' choices are the yard's own messages: someone heads for the player or a power-up.
        string all = r.Output + r.Errors;
        Assert.True(all.Contains("around player ", StringComparison.Ordinal) || all.Contains("powerup ", StringComparison.Ordinal), all);
        Assert.Contains("zombies=0", r.Output);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_shows_the_games_messages_only_with_verbose(bool verbose)
    {
        var data = TempDir(); // no save yet: the game says so in a message, not a warning
        string[] args = ["--headless", "--autoplay", "--seconds", "1", "--data-dir", data];
        var r = GameProcess.Run(verbose ? [.. args, "--verbose"] : args);
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        Assert.Equal(verbose, r.Errors.Contains("No save file found, creating a new one!"));
    }

    [WindowFact]
    public void The_window_plays_and_writes_a_screenshot_of_a_drawn_scene()
    {
        var dir = TempDir();
        var shot = Path.Combine(dir, "smoke.png");
        using var display = VirtualDisplay.Start();
        var r = GameProcess.Run(["--autoplay", "--window", "360x640", "--seconds", "4", "--screenshot", shot, "--at", "3",
            "--data-dir", dir, "--stats", "--mute"], display.Display);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.True(File.Exists(shot), "No screenshot was written.\n" + r.Output + r.Errors);
        Assert.Single(StatsLine().Matches(r.Output));
        var render = RenderLine().Match(r.Output);
        Assert.True(render.Success, "No render: line.\n" + r.Output);
        Assert.True(int.Parse(render.Groups[1].Value) > 20, "Hardly any meshes were drawn: " + render.Value);
        Assert.True(int.Parse(render.Groups[2].Value) > 5, "The HUD was not drawn: " + render.Value);
        // The splash reaches the screen before the first level is built, not with the level's frame.
        Assert.True(StartupOrder().IsMatch(r.Output), "The startup: line does not show the first frame before the level.\n" + r.Output);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(360, image.Width);
            Assert.Equal(640, image.Height);
            var colours = new HashSet<uint>();
            for (int y = 0; y < image.Height; y += 8)
                for (int x = 0; x < image.Width; x += 8)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                }
            // A drawn scene has many colours: sky, road, scenery, figures; one flat colour means nothing was drawn.
            Assert.True(colours.Count > 100, $"The screenshot has only {colours.Count} colours.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void The_yard_is_drawn_in_the_window_with_its_figures_and_its_card()
    {
        var dir = TempDir();
        var shot = Path.Combine(dir, "yard.png");
        using var display = VirtualDisplay.Start();
        var r = GameProcess.Run(["--scene", "yard", "--window", "360x640", "--seconds", "3", "--screenshot", shot, "--at", "2",
            "--data-dir", dir, "--stats", "--mute", "--raster-threads", "3"], display.Display);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        var render = RenderLine().Match(r.Output);
        Assert.True(render.Success, "No render: line.\n" + r.Output);
        // A dozen runners and the walker of seven parts each, crates, fence and pads; the controller card.
        Assert.True(int.Parse(render.Groups[1].Value) > 60, "Hardly any meshes were drawn: " + render.Value);
        Assert.True(int.Parse(render.Groups[2].Value) > 5, "The yard's card was not drawn: " + render.Value);
        // The software rasteriser runs as many threads as the command line asked for.
        if (render.Value.Contains("llvmpipe", StringComparison.Ordinal)) Assert.Equal("3", render.Groups[3].Value);
        Assert.True(File.Exists(shot), "No screenshot was written.\n" + r.Output + r.Errors);
    }
}
