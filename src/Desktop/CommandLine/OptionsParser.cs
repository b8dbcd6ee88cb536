using System.Globalization;
using Wreckway.Game.Progress;

namespace Wreckway.Desktop.CommandLine;

/// <summary>The outcome of reading the command line: options, or a message saying what was wrong.</summary>
public readonly record struct ParseResult(LaunchOptions? Options, string? Error)
{
    public bool Ok => Options is not null;
}

/// <summary>
/// Reads the executable's options. Accepts "--name value" and "--name=value"; anything unknown, a
/// missing or malformed value, or a combination that cannot work is an error with a message.
/// </summary>
public static class OptionsParser
{
    public const string Usage = """
        Usage: Wreckway [options]

          --headless             no window; frames of 1/60 s as fast as the machine allows
                                 (needs --seconds or --levels)
          --autoplay             a built-in player drives, buys upgrades and presses the buttons
          --levels N             quit after N finished levels (won or lost), N >= 1
          --seconds S            quit after S seconds of game time, S > 0
          --data-dir DIR         folder of the preferences file (default: the per-user data folder)
          --seed N               the random seed (default 0)
          --level ID             start every run at this level, ID >= 1
          --screenshot FILE      write a PNG of the window at game time S given by --at;
          --at S                 the run quits after it unless --seconds or --levels says otherwise
          --stats                print one summary line of key=value pairs at exit
          --window WxH           window size in pixels, e.g. 720x1280 (default: a 9:16 window fitting the screen)
          --fullscreen           start in fullscreen (F11 toggles)
          --mute                 no sound
          --verbose              print every log line (default: warnings and errors only)
          --preview              open the renderer's preview road (a dense scene) instead of the game
          -h, --help             this text
        """;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            if (name == "-h") name = "--help";
            if (!seen.Add(name) && IsKnown(name)) return Fail($"{name} is given twice.");

            string? error = null;
            switch (name)
            {
                case "--headless": error = NoValue(name, inlineValue); o = o with { Headless = true }; break;
                case "--autoplay": error = NoValue(name, inlineValue); o = o with { AutoPlay = true }; break;
                case "--stats": error = NoValue(name, inlineValue); o = o with { Stats = true }; break;
                case "--fullscreen": error = NoValue(name, inlineValue); o = o with { Fullscreen = true }; break;
                case "--mute": error = NoValue(name, inlineValue); o = o with { Mute = true }; break;
                case "--verbose": error = NoValue(name, inlineValue); o = o with { Verbose = true }; break;
                case "--preview": error = NoValue(name, inlineValue); o = o with { Preview = true }; break;
                case "--help": error = NoValue(name, inlineValue); o = o with { Help = true }; break;
                case "--levels":
                    if (TakeInt(args, ref i, name, inlineValue, 1, int.MaxValue, out int levels, out error)) o = o with { Levels = levels };
                    break;
                case "--seconds":
                    if (TakeFloat(args, ref i, name, inlineValue, false, out float seconds, out error)) o = o with { Seconds = seconds };
                    break;
                case "--seed":
                    if (TakeInt(args, ref i, name, inlineValue, int.MinValue, int.MaxValue, out int seed, out error)) o = o with { Seed = seed };
                    break;
                case "--level":
                    if (TakeInt(args, ref i, name, inlineValue, 1, int.MaxValue, out int level, out error)) o = o with { Level = level };
                    break;
                case "--at":
                    if (TakeFloat(args, ref i, name, inlineValue, true, out float at, out error)) o = o with { ScreenshotAt = at };
                    break;
                case "--data-dir":
                    if (TakeText(args, ref i, name, inlineValue, out string dir, out error)) o = o with { DataDirectory = dir };
                    break;
                case "--screenshot":
                    if (TakeText(args, ref i, name, inlineValue, out string file, out error)) o = o with { ScreenshotFile = file };
                    break;
                case "--window":
                    if (TakeText(args, ref i, name, inlineValue, out string size, out error))
                    {
                        if (TryParseSize(size, out int w, out int h)) o = o with { WindowWidth = w, WindowHeight = h };
                        else error = $"--window expects WIDTHxHEIGHT (each 64..16384), not '{size}'.";
                    }
                    break;
                default:
                    error = $"Unknown option '{arg}'.";
                    break;
            }
            if (error is not null) return Fail(error);
        }
        return Check(o);
    }

    private static ParseResult Check(LaunchOptions o)
    {
        if (o.Help) return new ParseResult(o, null);
        if (o.ScreenshotFile is not null && o.ScreenshotAt is null) return Fail("--screenshot needs --at S (the game time to capture).");
        if (o.ScreenshotAt is not null && o.ScreenshotFile is null) return Fail("--at needs --screenshot FILE.");
        if (o.Headless && o.ScreenshotFile is not null) return Fail("--screenshot needs a window; it cannot be combined with --headless.");
        if (o.Headless && (o.WindowWidth is not null || o.Fullscreen)) return Fail("--window and --fullscreen need a window; they cannot be combined with --headless.");
        if (o.Headless && !o.HasLimit) return Fail("--headless needs --seconds or --levels, or it would never end.");
        if (o.ScreenshotFile is not null && !o.ScreenshotFile.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return Fail("--screenshot writes a PNG; give a file name ending in .png.");
        return new ParseResult(o, null);
    }

    private static bool IsKnown(string name) => name.StartsWith("--", StringComparison.Ordinal);

    private static ParseResult Fail(string message) => new(null, message);

    private static string? NoValue(string name, string? inlineValue)
        => inlineValue is null ? null : $"{name} takes no value.";

    private static bool TakeText(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, out string value, out string? error)
    {
        error = null;
        if (inlineValue is not null) value = inlineValue;
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
        else { value = ""; error = $"{name} needs a value."; return false; }
        if (value.Length == 0) { error = $"{name} needs a value."; return false; }
        return true;
    }

    private static bool TakeInt(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, int min, int max, out int value, out string? error)
    {
        value = 0;
        // A negative seed looks like an option; take the next word as a value if it parses as a number.
        if (inlineValue is null && i + 1 < args.Count && args[i + 1].StartsWith('-') && int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
            inlineValue = args[++i];
        if (!TakeText(args, ref i, name, inlineValue, out string text, out error)) return false;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min || value > max)
        {
            error = min == int.MinValue ? $"{name} expects a whole number, not '{text}'." : $"{name} expects a whole number of at least {min}, not '{text}'.";
            return false;
        }
        return true;
    }

    private static bool TakeFloat(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, bool zeroAllowed, out float value, out string? error)
    {
        value = 0;
        if (!TakeText(args, ref i, name, inlineValue, out string text, out error)) return false;
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value) || value < 0 || (!zeroAllowed && value == 0))
        {
            error = $"{name} expects a number of seconds{(zeroAllowed ? " of at least 0" : " above 0")}, not '{text}'.";
            return false;
        }
        return true;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        if (x <= 0) return false;
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
