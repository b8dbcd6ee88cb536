using System.Globalization;
using System.Text;

namespace Wreckway.Platform.Hosting;

/// <summary>
/// One summary line of <c>key=value</c> pairs after a name (<c>stats: frames=3600 sim_ms=0.412 ...</c>),
/// in the invariant culture, for scripts to read. Whoever has a figure adds it; the order of the calls is
/// the order on the line.
/// </summary>
public sealed class StatsLine
{
    private readonly StringBuilder _text;

    public StatsLine(string name)
    {
        CheckWord(name, nameof(name));
        _text = new StringBuilder(name).Append(':');
    }

    public StatsLine Add(string key, long value)
    {
        Key(key).Append(value.ToString(CultureInfo.InvariantCulture));
        return this;
    }

    /// <summary>A figure with a fixed number of decimals.</summary>
    public StatsLine Add(string key, double value, int decimals)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(decimals);
        Key(key).Append(value.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));
        return this;
    }

    /// <summary>A word, or a quoted text when it holds spaces or quotes.</summary>
    public StatsLine Add(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var b = Key(key);
        if (value.Length > 0 && value.AsSpan().IndexOfAny(" \"=") < 0) b.Append(value);
        else b.Append('"').Append(value.Replace("\"", "'", StringComparison.Ordinal)).Append('"');
        return this;
    }

    public override string ToString() => _text.ToString();

    private StringBuilder Key(string key)
    {
        CheckWord(key, nameof(key));
        return _text.Append(' ').Append(key).Append('=');
    }

    private static void CheckWord(string word, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(word, name);
        if (word.AsSpan().IndexOfAny(" =:\"") >= 0) throw new ArgumentException($"'{word}' cannot name a figure: no spaces, '=', ':' or quotes.", name);
    }
}
