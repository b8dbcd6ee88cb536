/*
 * Turns the launch arguments into a LaunchOptions record or one error message. Parse answers an
 * empty list with fixed defaults and hands the rest to ParseAll, which builds a LaunchCommand,
 * lets the library run each option's own value check, copies the values out through Read and then
 * tests combinations in Check. A request for help, version or completion leaves earlier with its
 * text in Reply. Value parsers report trouble by adding an error to the library's result, and
 * ParseAll looks at those errors before it reads any value.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Wreckway.Desktop.Hosting;
using Wreckway.Game.Input;
using Wreckway.Game.Settings;

namespace Wreckway.Desktop.CommandLine;

/// <summary>The outcome of reading the command line: options, or a message saying what was wrong.</summary>
public readonly record struct ParseResult(LaunchOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of the two members, so Ok false comes with a message. A default
    /// instance has neither: Ok is false and Error is null.
    /// </summary>
    public bool Ok => Options is not null;
}

/// <summary>
/// Reads the executable's options through System.CommandLine, which gives the standard help, "did you mean"
/// suggestions for a mistyped option, <c>--version</c> and shell completion (the <c>[suggest]</c> directive
/// that the dotnet-suggest shell scripts call). Accepts
/// "--name value" and "--name=value"; anything unknown, a missing or malformed value, an option given twice
/// or a combination that cannot work is an error with a message.
/// </summary>
public static class OptionsParser
{
    /// <summary>The help text: every option with what it does.</summary>
    public static string Usage { get; } = WriteUsage();

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // The short path has to give what Read would give for no arguments. An option whose
        // default is not its type's default must be set in NoOptions as well as in Read, as the
        // autoplay policy is.
        return args.Count == 0 ? NoOptions() : ParseAll(args);
    }

    /// <summary>
    /// A player's start names no options: their defaults, without building the whole parser first (the
    /// parser's types and code are some 10 ms of the main thread's start).
    /// </summary>
    internal static ParseResult NoOptions() => new(new LaunchOptions { AutoPlayPolicy = AutoPlayPolicy.AsItGoes }, null);

    /// <summary>Every option through System.CommandLine.</summary>
    internal static ParseResult ParseAll(IReadOnlyList<string> args)
    {
        var command = new LaunchCommand();
        var result = command.Root.Parse(args);
        // Errors are settled before Read, so the nulls and defaults that a failed value parser
        // returns never reach the options.
        if (result.Errors.Count > 0) return Fail(Describe(result));
        // The record is filled before the action is looked at, because a reply travels on the same
        // record, with Help already set. That path skips Check: "--headless --help" prints the
        // help and does not complain about a missing limit.
        var o = command.Read(result);
        // Help, --version and the completion directive answer with a text instead of starting the game.
        if (result.Action is not null) return new ParseResult(o with { Reply = Answer(result) }, null);
        return Check(o);
    }

    private static string Answer(System.CommandLine.ParseResult result)
    {
        var output = new StringWriter(CultureInfo.InvariantCulture);
        // Output and error share one writer, so what the action prints on either becomes part of
        // the returned text, in the order written. The exit code is dropped.
        result.Invoke(new InvocationConfiguration { Output = output, Error = output });
        return output.ToString().TrimEnd();
    }

    /// <summary>
    /// Rules about options in combination; each single value has already passed its own parser. The
    /// first broken rule is the one reported, so "--headless --screenshot a.png" is told about --at
    /// before it is told about the window.
    /// </summary>
    private static ParseResult Check(LaunchOptions o)
    {
        if (o.ScreenshotFile is not null && o.ScreenshotAt is null) return Fail("--screenshot needs --at S (the game time to capture).");
        if (o.ScreenshotAt is not null && o.ScreenshotFile is null) return Fail("--at needs --screenshot FILE.");
        // The two rules above leave the file and the time both given or both absent, so testing
        // the file alone covers --at too.
        if (o.Headless && o.ScreenshotFile is not null) return Fail("--screenshot needs a window; it cannot be combined with --headless.");
        // Width stands for the whole size, since Read takes width and height from one pair and
        // sets both or neither.
        if (o.Headless && (o.WindowWidth is not null || o.Fullscreen)) return Fail("--window and --fullscreen need a window; they cannot be combined with --headless.");
        // A screenshot cannot serve as the end of a headless run, as that pairing was refused
        // above; only --seconds or --levels counts.
        if (o.Headless && !o.HasLimit) return Fail("--headless needs --seconds or --levels, or it would never end.");
        // The ending is compared without regard to case: "shot.PNG" passes, "shot.jpg" does not.
        if (o.ScreenshotFile is not null && !o.ScreenshotFile.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return Fail("--screenshot writes a PNG; give a file name ending in .png.");
        return new ParseResult(o, null);
    }

    /// <summary>The first error, with the library's suggestion for a mistyped option when it has one.</summary>
    private static string Describe(System.CommandLine.ParseResult result)
    {
        // Needs at least one error, which ParseAll has checked. Later errors are not shown, so a
        // user with two mistakes sees them one run at a time.
        string message = result.Errors[0].Message;
        var output = new StringWriter(CultureInfo.InvariantCulture);
        // Invoking a result that has errors runs the library's error action. What it sends to the
        // error stream is thrown away, because the message is already in hand; only the ordinary
        // output is kept for its suggestions.
        result.Invoke(new InvocationConfiguration { Output = output, Error = TextWriter.Null });
        // The error action writes its suggestions, then the help, which the caller prints itself.
        string text = output.ToString();
        // The help's first heading marks where the suggestions end. If it is not found, the text
        // counts as having no suggestion, so a whole help page can't slip into a one-line error.
        int help = text.IndexOf("Description:", StringComparison.Ordinal);
        string suggestion = (help >= 0 ? text[..help] : "").Trim();
        // Line breaks become spaces to keep the error on one line: "A" and "B" on two lines are
        // appended as "A B".
        return suggestion.Length == 0 ? message : $"{message} {suggestion.ReplaceLineEndings(" ")}";
    }

    /// <summary>
    /// Runs once, for the initial value of Usage. It parses a real --help against the same option
    /// definitions, so this text and the reply to --help can't drift apart.
    /// </summary>
    private static string WriteUsage()
    {
        return Answer(new LaunchCommand().Root.Parse(["--help"]));
    }

    private static ParseResult Fail(string message) => new(null, message);

    /// <summary>The options, their values' checks and how they fill <see cref="LaunchOptions"/>.</summary>
    private sealed class LaunchCommand
    {
        /// <summary>
        /// RootCommand brings --help, --version and the completion directive itself, which is why
        /// no field below declares them.
        /// </summary>
        public readonly RootCommand Root = new("Wreckway: drive a car down a road full of zombies to the finish line.");

        /// <summary>
        /// Each field is both the definition of an option and the key Read looks its value up with.
        /// A new option needs three things: a field, a place in the constructor's list and a line
        /// in Read.
        /// </summary>
        private readonly Option<bool> _headless = Flag("--headless", "no window; frames of 1/60 s as fast as the machine allows (needs --seconds or --levels)");
        private readonly Option<AutoPlayPolicy?> _autoPlay = AutoPlay();
        private readonly Option<int?> _levels = WholeNumber("--levels", "N", "quit after N finished levels (won or lost), N >= 1", 1);
        private readonly Option<float?> _seconds = Seconds("--seconds", "S", "quit after S seconds of game time, S > 0", zeroAllowed: false);
        private readonly Option<string?> _dataDir = Text("--data-dir", "DIR", "folder of the preferences file (default: the per-user data folder)");
        /// <summary>
        /// int.MinValue as the lower bound means "no bound": negative seeds are accepted and the
        /// error text names no minimum.
        /// </summary>
        private readonly Option<int?> _seed = WholeNumber("--seed", "N", "the random seed (default 0)", int.MinValue);
        private readonly Option<int?> _level = WholeNumber("--level", "ID", "start every run at this level, ID >= 1", 1);
        private readonly Option<string?> _screenshot = Text("--screenshot", "FILE", "write a PNG of the window at the game time given by --at; the run quits after it unless --seconds or --levels says otherwise");
        private readonly Option<float?> _at = Seconds("--at", "S", "the game time of --screenshot, S >= 0", zeroAllowed: true);
        private readonly Option<bool> _stats = Flag("--stats", "print one summary line of key=value pairs at exit");
        private readonly Option<(int Width, int Height)?> _window = WindowSize();
        private readonly Option<bool> _fullscreen = Flag("--fullscreen", "start in fullscreen (F11 toggles)");
        private readonly Option<bool> _mute = Flag("--mute", "no sound");
        private readonly Option<bool> _verbose = Flag("--verbose", "print every log line (default: warnings and errors only)");
        private readonly Option<SteeringMode?> _steering = Steering();
        private readonly Option<bool> _preview = Flag("--preview", "open the renderer's preview road (a dense scene) instead of the game");
        private readonly Option<string?> _scene = SceneName();
        private readonly Option<float?> _renderScale = RenderScale();
        /// <summary>
        /// The upper bound goes into the help text and the check from the same constant, so the two
        /// agree.
        /// </summary>
        private readonly Option<int?> _rasterThreads = WholeNumber("--raster-threads", "N",
            $"shade the pixels on N worker threads when the GL driver is a software rasteriser (Mesa's llvmpipe), 0 <= N <= {RasterThreads.Most}; 0 shades them on the drawing thread (default: the driver's own, one a core)",
            0, RasterThreads.Most);

        public LaunchCommand()
        {
            // An option missing from this list is unknown to the parser, and typing it is an error
            // even though its field exists.
            foreach (var option in new Option[] { _headless, _autoPlay, _levels, _seconds, _dataDir, _seed, _level, _screenshot, _at,
                         _stats, _window, _fullscreen, _mute, _verbose, _steering, _preview, _scene, _renderScale, _rasterThreads })
                Root.Add(option);
        }

        public LaunchOptions Read(System.CommandLine.ParseResult r)
        {
            var window = r.GetValue(_window);
            // An option that was not given reads as null or false. Autoplay is the special case:
            // its presence is taken from GetResult, and its policy falls back to AsItGoes. A
            // missing seed becomes 0 and can't be told from "--seed 0".
            return new LaunchOptions
            {
                Help = r.Action is HelpAction,
                Headless = r.GetValue(_headless),
                AutoPlay = r.GetResult(_autoPlay) is not null,
                AutoPlayPolicy = r.GetValue(_autoPlay) ?? AutoPlayPolicy.AsItGoes,
                Levels = r.GetValue(_levels),
                Seconds = r.GetValue(_seconds),
                DataDirectory = r.GetValue(_dataDir),
                Seed = r.GetValue(_seed) ?? 0,
                Level = r.GetValue(_level),
                ScreenshotFile = r.GetValue(_screenshot),
                ScreenshotAt = r.GetValue(_at),
                Stats = r.GetValue(_stats),
                WindowWidth = window?.Width,
                WindowHeight = window?.Height,
                Fullscreen = r.GetValue(_fullscreen),
                Mute = r.GetValue(_mute),
                Verbose = r.GetValue(_verbose),
                Preview = r.GetValue(_preview),
                Steering = r.GetValue(_steering),
                Scene = r.GetValue(_scene),
                RenderScale = r.GetValue(_renderScale),
                RasterThreads = r.GetValue(_rasterThreads),
            };
        }

        /// <summary>
        /// Zero arity means the flag takes no value from the next argument; being there is what
        /// makes it true.
        /// </summary>
        private static Option<bool> Flag(string name, string description)
            => new(name) { Description = description, Arity = ArgumentArity.Zero };

        private static Option<string?> Text(string name, string helpName, string description) => new(name)
        {
            Description = description,
            HelpName = helpName,
            Arity = ArgumentArity.ExactlyOne,
            CustomParser = r => TakeText(r, name),
        };

        /// <summary>
        /// The expectation is worded from the bounds that matter: a minimum of 1 alone gives "a
        /// whole number of at least 1", and both bounds give "from ... to ...".
        /// </summary>
        private static Option<int?> WholeNumber(string name, string helpName, string description, int min, int max = int.MaxValue)
            => Valued<int?>(name, helpName, description,
                min == int.MinValue ? "a whole number" : max == int.MaxValue ? $"a whole number of at least {min}" : $"a whole number from {min} to {max}",
                (string text, out int? value) =>
                {
                    // Only a leading sign is allowed besides digits, so "3.0", "1,000" and " 3"
                    // are refused. A number too large for an int fails to parse and gets the same
                    // error as one out of range.
                    bool ok = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max;
                    value = n;
                    return ok;
                });

        private static Option<float?> Seconds(string name, string helpName, string description, bool zeroAllowed)
            => Valued<float?>(name, helpName, description,
                zeroAllowed ? "a number of seconds of at least 0" : "a number of seconds above 0",
                (string text, out float? value) =>
                {
                    // The finite test is needed because float parsing accepts "Infinity", and
                    // "1e99" overflows to infinity instead of failing; as a limit, that would
                    // never be reached.
                    bool ok = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)
                              && (f > 0 || (zeroAllowed && f == 0));
                    value = f;
                    return ok;
                });

        private static Option<SteeringMode?> Steering()
            => Valued<SteeringMode?>("--steering", "drag|wheel",
                "steer this run by dragging the car sideways (drag) or by turning its wheels (wheel); the saved setting is left as it is",
                "drag or wheel",
                (string text, out SteeringMode? value) =>
                {
                    // Case is ignored here, so "Wheel" works. Another word leaves null, which the
                    // return below turns into a refusal.
                    value = string.Equals(text, "drag", StringComparison.OrdinalIgnoreCase) ? SteeringMode.Drag
                        : string.Equals(text, "wheel", StringComparison.OrdinalIgnoreCase) ? SteeringMode.Wheel
                        : null;
                    return value is not null;
                });

        private static Option<float?> RenderScale()
            => Valued<float?>("--render-scale", "S",
                $"draw the world at S times the window's width and height and stretch it to fill the window, {GameSettings.MinRenderScale.ToString(CultureInfo.InvariantCulture)} <= S <= 1 (this run only; the saved setting is left as it is)",
                $"a number from {GameSettings.MinRenderScale.ToString(CultureInfo.InvariantCulture)} to 1",
                (string text, out float? value) =>
                {
                    // A scale outside the range is refused, not clamped: 1.5 is an error. The
                    // decimal separator is a point whatever the system's language, as in the help
                    // text.
                    bool ok = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)
                              && f >= GameSettings.MinRenderScale && f <= 1f;
                    value = f;
                    return ok;
                });

        /// <summary>--autoplay alone buys as it goes; --autoplay=frugal never buys, --autoplay=greedy buys the cheapest it can.</summary>
        private static Option<AutoPlayPolicy?> AutoPlay() => new("--autoplay")
        {
            Description = "a built-in player drives, buys upgrades and presses the buttons; =frugal never buys, =greedy buys the cheapest upgrade whenever it can",
            HelpName = "frugal|greedy",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r =>
            {
                // This option can't go through Valued, which insists on one value. A bare
                // --autoplay arrives with no token and gets the default policy; the words below
                // must match in lower case exactly.
                if (r.Tokens.Count == 0) return AutoPlayPolicy.AsItGoes;
                string text = r.Tokens[0].Value;
                if (string.Equals(text, "frugal", StringComparison.Ordinal)) return AutoPlayPolicy.Frugal;
                if (string.Equals(text, "greedy", StringComparison.Ordinal)) return AutoPlayPolicy.Greedy;
                r.AddError($"--autoplay takes no value, or frugal or greedy, not '{text}'.");
                return null;
            },
        };

        /// <summary>The scene to open first: "yard", or "road" (the current level, as without the option).</summary>
        private static Option<string?> SceneName()
            => Valued<string?>("--scene", "NAME", "open this scene first: yard (on foot) or road (the current level, the default)",
                "yard or road",
                (string text, out string? value) =>
                {
                    // The stored name is trimmed and lower-cased, so "Yard" is kept as "yard" and
                    // later code can compare it exactly.
                    value = text.Trim().ToLowerInvariant();
                    return value is "yard" or "road";
                });

        private static Option<(int Width, int Height)?> WindowSize()
            => Valued<(int Width, int Height)?>("--window", "WxH", "window size in pixels, e.g. 720x1280 (default: a 9:16 window fitting the screen)",
                "WIDTHxHEIGHT (each 64..16384)",
                (string text, out (int Width, int Height)? value) =>
                {
                    bool ok = TryParseSize(text, out int w, out int h);
                    // The pair is set even when the text was refused; Valued uses it only after a
                    // true result.
                    value = (w, h);
                    return ok;
                });

        /// <summary>Reads an option's one text into a value; false when the text is not one.</summary>
        private delegate bool TryRead<T>(string text, out T value);

        /// <summary>
        /// An option with exactly one value that <paramref name="read"/> turns into <typeparamref name="T"/>;
        /// a text it refuses is the error "NAME expects EXPECTS, not 'TEXT'.".
        /// </summary>
        private static Option<T> Valued<T>(string name, string helpName, string description, string expects, TryRead<T> read) => new(name)
        {
            Description = description,
            HelpName = helpName,
            Arity = ArgumentArity.ExactlyOne,
            CustomParser = r =>
            {
                string? text = TakeText(r, name);
                // TakeText has already added its error, so returning here avoids a second message
                // about the same option.
                if (text is null) return default!;
                if (read(text, out T value)) return value;
                // "--levels 0" gives "--levels expects a whole number of at least 1, not '0'.".
                r.AddError($"{name} expects {expects}, not '{text}'.");
                return default!;
            },
        };

        /// <summary>
        /// The option's one value. A value that looks like another option ("--data-dir --stats") or holds
        /// nothing but spaces is a missing value, not a folder or file of that name.
        /// </summary>
        private static string? TakeText(ArgumentResult r, string name)
        {
            if (r.Tokens.Count != 1) { r.AddError($"{name} needs a value."); return null; }
            string text = r.Tokens[0].Value;
            // Only a double dash marks another option. A single one passes, which lets "--seed -5"
            // through to the number parser.
            if (string.IsNullOrWhiteSpace(text) || text.StartsWith("--", StringComparison.Ordinal))
            {
                r.AddError($"{name} needs a value.");
                return null;
            }
            return text;
        }

        /// <summary>
        /// Splits at the first x: "720x1280" has it at index 3, giving 720 and 1280. On false the
        /// out values may be partly filled and mean nothing.
        /// </summary>
        private static bool TryParseSize(string text, out int width, out int height)
        {
            width = height = 0;
            int x = text.IndexOfAny(['x', 'X']);
            // Covers both no x at all (-1) and nothing before it (0), as in "x720".
            if (x <= 0) return false;
            // NumberStyles.None takes bare digits, so signs and spaces fail, as do an empty height
            // ("720x") and a second x ("720x12x80").
            return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
                && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
                && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
        }
    }
}
