using System.Globalization;

namespace Wreckway.Platform.UI;

/// <summary>
/// A line of text put together piece by piece in characters its owner keeps from line to line, for a
/// label to show with <see cref="TextLabel.SetChars"/>: once the buffer has grown to the longest line,
/// writing a new one allocates nothing.
/// </summary>
public sealed class TextLine
{
    private char[] _chars;

    public TextLine(int capacity = 64) => _chars = new char[Math.Max(1, capacity)];

    public int Length { get; private set; }

    /// <summary>The characters written so far.</summary>
    public ReadOnlySpan<char> Chars => _chars.AsSpan(0, Length);

    public TextLine Clear()
    {
        Length = 0;
        return this;
    }

    public TextLine Append(string? text) => Append(text.AsSpan());

    public TextLine Append(ReadOnlySpan<char> text)
    {
        text.CopyTo(Room(text.Length));
        Length += text.Length;
        return this;
    }

    public TextLine Append(char c)
    {
        Room(1)[0] = c;
        Length++;
        return this;
    }

    /// <summary>Appends an integer in decimal, without digit grouping.</summary>
    public TextLine Append(int value)
    {
        value.TryFormat(Room(11), out int written, default, CultureInfo.InvariantCulture);
        Length += written;
        return this;
    }

    /// <summary>Appends <paramref name="text"/> in capitals, by the invariant culture's rules.</summary>
    public TextLine AppendUpper(string? text)
    {
        var from = text.AsSpan();
        from.ToUpperInvariant(Room(from.Length));
        Length += from.Length;
        return this;
    }

    public override string ToString() => new(_chars, 0, Length);

    private Span<char> Room(int more)
    {
        if (Length + more > _chars.Length) Array.Resize(ref _chars, Math.Max(Length + more, _chars.Length * 2));
        return _chars.AsSpan(Length);
    }
}
