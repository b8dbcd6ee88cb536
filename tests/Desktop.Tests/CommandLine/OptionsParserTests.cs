/*
 * Checks how a command line becomes launch options or a refusal, by calling the parser directly on
 * argument arrays. Command lines that must be accepted mostly go through the Ok helper, which
 * asserts success and hands back the options to inspect. Those that must be refused call
 * OptionsParser.Parse themselves and look at the result's Ok and Error. The tests share no state,
 * so each one stands alone. Accepted and refused values together mark the limits, so moving a
 * limit means changing both sides.
 */
using Wreckway.Desktop.CommandLine;
using Wreckway.Game.Input;
using Wreckway.Game.Progress;

namespace Wreckway.Desktop.Tests.CommandLine;

public sealed class OptionsParserTests
{
    /// <summary>
    /// The parser's own error serves as the assertion message, so a command line refused by
    /// surprise shows its reason in the test output.
    /// </summary>
    private static LaunchOptions Ok(params string[] args)
    {
        var r = OptionsParser.Parse(args);
        Assert.True(r.Ok, r.Error);
        return r.Options!;
    }

    [Fact]
    public void No_options_opens_the_window_with_defaults()
    {
        // Null stands for "not given" where a number would be ambiguous: zero raster threads is a
        // value a user may ask for. The seed has no such state and is plain 0.
        var o = Ok();
        Assert.False(o.Headless);
        Assert.False(o.AutoPlay);
        Assert.Equal(0, o.Seed);
        Assert.Null(o.Levels);
        Assert.Null(o.Seconds);
        Assert.Null(o.Level);
        Assert.Null(o.RenderScale);
        Assert.Null(o.RasterThreads);
        Assert.False(o.HasLimit);
        Assert.False(o.Verbose);
    }

    /// <summary>
    /// Holds Parse to the same result as ParseAll for an empty argument list, so a default changed
    /// for only one of them fails here.
    /// </summary>
    [Fact]
    public void A_start_without_options_gets_what_the_whole_parser_would_give_it()
        => Assert.Equal(OptionsParser.ParseAll([]), OptionsParser.Parse([]));

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // The value -42 begins with a dash and must still be taken as the seed, not as an option.
        // The folder has a space inside one argument and must arrive whole.
        var spaced = Ok("--headless", "--autoplay", "--levels", "12", "--seconds", "90.5", "--data-dir", "/tmp/w w",
            "--seed", "-42", "--level", "3", "--stats", "--mute", "--verbose", "--steering", "wheel", "--scene", "yard", "--render-scale", "0.5", "--raster-threads", "0");
        // Differs from the first line in more than the equals signs: Wheel and Yard are
        // capitalised and .5 lacks its leading zero, yet both lines must give the same options,
        // with the scene in lower case.
        var joined = Ok("--headless", "--autoplay", "--levels=12", "--seconds=90.5", "--data-dir=/tmp/w w",
            "--seed=-42", "--level=3", "--stats", "--mute", "--verbose", "--steering=Wheel", "--scene=Yard", "--render-scale=.5", "--raster-threads=0");
        foreach (var o in new[] { spaced, joined })
        {
            Assert.True(o.Headless);
            Assert.True(o.AutoPlay);
            Assert.Equal(12, o.Levels);
            Assert.Equal(90.5f, o.Seconds);
            Assert.Equal("/tmp/w w", o.DataDirectory);
            Assert.Equal(-42, o.Seed);
            Assert.Equal(3, o.Level);
            Assert.True(o.Stats);
            Assert.True(o.Mute);
            Assert.True(o.Verbose);
            Assert.Equal(Wreckway.Game.Settings.SteeringMode.Wheel, o.Steering);
            Assert.Equal("yard", o.Scene);
            Assert.Equal(0.5f, o.RenderScale);
            Assert.Equal(0, o.RasterThreads);
        }
    }

    /// <summary>
    /// The policy is an optional value: a bare --autoplay means AsItGoes, and an option that
    /// follows it, such as --headless, must not be swallowed as the policy.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, AutoPlayPolicy.AsItGoes)]
    [InlineData(new[] { "--autoplay=frugal" }, AutoPlayPolicy.Frugal)]
    [InlineData(new[] { "--autoplay", "greedy" }, AutoPlayPolicy.Greedy)]
    [InlineData(new[] { "--autoplay", "--headless", "--seconds", "5" }, AutoPlayPolicy.AsItGoes)]
    [InlineData(new[] { "--autoplay=greedy", "--stats" }, AutoPlayPolicy.Greedy)]
    public void The_built_in_player_spends_as_its_policy_says(string[] args, AutoPlayPolicy policy)
    {
        var o = Ok(args);
        Assert.True(o.AutoPlay);
        Assert.Equal(policy, o.AutoPlayPolicy);
    }

    [Fact]
    public void Window_options_and_screenshot_are_read()
    {
        // Time 0 is a valid moment for a screenshot, unlike --seconds, where 0 is refused.
        var o = Ok("--screenshot", "out/shot.png", "--at", "0", "--window", "1280x720", "--fullscreen");
        Assert.Equal("out/shot.png", o.ScreenshotFile);
        Assert.Equal(0f, o.ScreenshotAt);
        Assert.Equal(1280, o.WindowWidth);
        Assert.Equal(720, o.WindowHeight);
        Assert.True(o.Fullscreen);
    }

    /// <summary>
    /// Each row should hold one fault only, because the test does not check which reason is given.
    /// That is why --headless=yes comes with --seconds 1: a headless run without a limit is refused
    /// anyway, as the lone --headless row shows. Some rows concern combinations, such as a
    /// screenshot without its time or a window size in a headless run. Policy names are
    /// case-sensitive, so Greedy fails where greedy is read.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("headless")]
    [InlineData("--levels")]
    [InlineData("--levels", "0")]
    [InlineData("--levels", "two")]
    [InlineData("--levels", "1.5")]
    [InlineData("--seconds", "0", "--headless")]
    [InlineData("--seconds", "-3")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--level", "0")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir=")]
    [InlineData("--data-dir", "--stats")]
    [InlineData("--data-dir", " ")]
    [InlineData("--data-dir=  ")]
    [InlineData("--headless=yes", "--seconds", "1")]
    [InlineData("--verbose=2")]
    [InlineData("--steering", "sideways")]
    [InlineData("--steering")]
    [InlineData("--render-scale", "0")]
    [InlineData("--render-scale", "0.2")]
    [InlineData("--render-scale", "1.5")]
    [InlineData("--render-scale", "NaN")]
    [InlineData("--render-scale", "half")]
    [InlineData("--render-scale")]
    [InlineData("--raster-threads", "-1")]
    [InlineData("--raster-threads", "33")]
    [InlineData("--raster-threads", "four")]
    [InlineData("--raster-threads")]
    [InlineData("--scene", "garden")]
    [InlineData("--scene")]
    [InlineData("--autoplay=lazy")]
    [InlineData("--autoplay=Greedy")]
    [InlineData("--seed", "1", "--seed", "2")]
    [InlineData("--window", "1280")]
    [InlineData("--window", "10x10")]
    [InlineData("--window", "-5x100")]
    [InlineData("--headless")]
    [InlineData("--headless", "--seconds", "1", "--screenshot", "a.png", "--at", "1")]
    [InlineData("--headless", "--levels", "1", "--window", "800x600")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--at", "2")]
    [InlineData("--screenshot", "a.bmp", "--at", "2")]
    public void A_bad_option_or_value_is_refused_with_a_reason(params string[] args)
    {
        var r = OptionsParser.Parse(args);
        Assert.False(r.Ok);
        Assert.False(string.IsNullOrWhiteSpace(r.Error));
    }

    /// <summary>
    /// Covers both ends of the accepted range, 0 and 32; the refusals above hold their neighbours,
    /// -1 and 33.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("1", 1)]
    [InlineData("32", 32)]
    public void The_rasteriser_threads_are_read_up_to_the_drivers_most(string text, int expected)
        => Assert.Equal(expected, Ok("--raster-threads", text).RasterThreads);

    [Fact]
    public void Help_wins_over_everything_else()
    {
        // In the second call --headless has no limit and would be refused by itself, so help has
        // to win over that check too.
        Assert.True(Ok("--help").Help);
        Assert.True(Ok("-h", "--headless").Help);
    }

    [Fact]
    public void The_usage_names_every_option()
    {
        // The list is kept by hand, so a new option is covered only once its name is added here.
        foreach (var name in new[] { "--headless", "--autoplay", "--levels", "--seconds", "--data-dir", "--seed", "--level",
                     "--screenshot", "--at", "--stats", "--window", "--fullscreen", "--mute", "--verbose", "--steering", "--preview", "--scene", "--render-scale", "--raster-threads", "--help" })
            Assert.Contains(name, OptionsParser.Usage);
    }

    [Fact]
    public void A_mistyped_option_is_answered_with_the_option_it_resembles()
    {
        var r = OptionsParser.Parse(["--headles", "--seconds", "1"]);
        Assert.False(r.Ok);
        Assert.Contains("'--headles'", r.Error);
        // The quoted input is cut out first, so the match can only come from the suggestion.
        Assert.Contains("--headless", r.Error!.Replace("'--headles'", ""));
    }

    /// <summary>
    /// The refusal table has these same arguments but accepts any reason; this pins the wording,
    /// which must quote the option.
    /// </summary>
    [Fact]
    public void A_value_option_given_twice_is_named_in_the_error()
        => Assert.Contains("'--seed' expects a single argument", OptionsParser.Parse(["--seed", "1", "--seed", "2"]).Error);

    [Theory]
    [InlineData("--version")]
    [InlineData("[suggest:6]", "--head")]
    public void Version_and_completion_answer_with_a_text_and_start_nothing(params string[] args)
    {
        var o = Ok(args);
        Assert.False(string.IsNullOrWhiteSpace(o.Reply));
        // Only the completion request has a known answer: --head must offer --headless. For the
        // version any text that is not blank will do.
        if (args[0].StartsWith('[')) Assert.Contains("--headless", o.Reply);
    }
}
