using System.Globalization;

namespace Wreckway.Platform.UI;

/// <summary>Where a label's text sits inside its rectangle.</summary>
public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// A line of text in its element's rectangle. A string is kept as given and only replaced when it
/// changes (<see cref="Version"/> counts the changes), so a renderer measures and uploads a label only
/// when its text does. A figure that changes in play (money, a tally, a clock) is written with
/// <see cref="SetNumber"/> or <see cref="SetPair"/> into characters the label owns, so showing a new
/// number allocates nothing; renderers read <see cref="Chars"/>, and <see cref="Text"/> makes the
/// number's string only when someone asks for it.
/// </summary>
public sealed class TextLabel : Graphic
{
    // Room for a sign, ten digits and a short prefix or suffix ("Level -2147483648"), made by the first
    // number shown (most labels only ever show strings) and grown on demand.
    private const int InitialRoom = 24;

    private string? _text = "";
    private char[] _chars = [];
    private int _length;

    // Whether the label shows its own characters (a figure or a copied line) rather than _text, and
    // whether they are the figure below, so writing the same figure again changes nothing.
    private bool _showsNumber, _showsFigure;
    private int _first, _second, _secondDigits;
    private bool _isPair;
    private string? _before, _between, _after;

    /// <summary>Labels let presses through unless asked otherwise: a button's image catches them.</summary>
    public override bool RaycastTarget { get; set; }

    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (Chars.SequenceEqual(value))
            {
                if (!_showsNumber) _text = value;
                return;
            }
            _text = value;
            _showsNumber = false;
            _showsFigure = false;
            Version++;
        }
    }

    /// <summary>The characters shown, read without making a string.</summary>
    public ReadOnlySpan<char> Chars => _showsNumber ? _chars.AsSpan(0, _length) : _text.AsSpan();

    /// <summary>How many characters are shown.</summary>
    public int Length => _showsNumber ? _length : _text!.Length;

    /// <summary>
    /// Shows an integer in decimal without digit grouping (1250, -3), with an optional text before and
    /// after it ("+120", "88 MPH").
    /// </summary>
    public void SetNumber(int value, string? prefix = null, string? suffix = null)
    {
        if (_showsFigure && !_isPair && _first == value
            && ReferenceEquals(_before, prefix) && ReferenceEquals(_after, suffix)) return;
        int n = 0;
        Append(ref n, prefix);
        AppendNumber(ref n, value, 1);
        Append(ref n, suffix);
        Shown(n, false, value, 0, 1, prefix, null, suffix);
    }

    /// <summary>
    /// Shows two integers with a text between them ("12/40"); the second is padded with zeros to at
    /// least <paramref name="secondDigits"/> digits, so a clock reads "1:05".
    /// </summary>
    public void SetPair(int first, string separator, int second, int secondDigits = 1)
    {
        if (_showsFigure && _isPair && _first == first && _second == second && _secondDigits == secondDigits
            && ReferenceEquals(_between, separator)) return;
        int n = 0;
        AppendNumber(ref n, first, 1);
        Append(ref n, separator);
        AppendNumber(ref n, second, secondDigits);
        Shown(n, true, first, second, secondDigits, null, separator, null);
    }

    /// <summary>
    /// Shows a copy of <paramref name="chars"/> (a line its owner put together in a buffer of its own),
    /// without making a string; the same characters again change nothing.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (Chars.SequenceEqual(chars)) return;
        Room(chars.Length);
        chars.CopyTo(_chars);
        _length = chars.Length;
        _showsNumber = true;
        _showsFigure = false;
        _text = null;
        Version++;
    }

    private void Shown(int length, bool pair, int first, int second, int secondDigits, string? before, string? between, string? after)
    {
        _length = length;
        _showsNumber = true;
        _showsFigure = true;
        _isPair = pair;
        _first = first;
        _second = second;
        _secondDigits = secondDigits;
        _before = before;
        _between = between;
        _after = after;
        _text = null;
        Version++;
    }

    private void Append(ref int n, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        Room(n + text.Length);
        text.AsSpan().CopyTo(_chars.AsSpan(n));
        n += text.Length;
    }

    private void AppendNumber(ref int n, int value, int digits)
    {
        Room(n + Math.Max(11, digits + 1));
        var into = _chars.AsSpan(n);
        int written;
        if (digits <= 1) value.TryFormat(into, out written, default, CultureInfo.InvariantCulture);
        else
        {
            // "D" and the width, written on the stack so that no width makes a string.
            Span<char> format = stackalloc char[12];
            format[0] = 'D';
            digits.TryFormat(format[1..], out int width, default, CultureInfo.InvariantCulture);
            value.TryFormat(into, out written, format[..(width + 1)], CultureInfo.InvariantCulture);
        }
        n += written;
    }

    /// <summary>
    /// Makes room now for a figure or line of up to <paramref name="characters"/>, so that the first one
    /// shown in play allocates nothing (a label's room is otherwise made by its first figure).
    /// </summary>
    public void ReserveRoom(int characters = InitialRoom) => Room(characters);

    private void Room(int needed)
    {
        if (needed > _chars.Length) Array.Resize(ref _chars, Math.Max(Math.Max(needed, InitialRoom), _chars.Length * 2));
    }

    /// <summary>Bumped each time the text changes.</summary>
    public int Version { get; private set; }

    /// <summary>Height of a line in canvas units (before the element's scale).</summary>
    public float FontSize { get; set; } = 36f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>The label's font material; labels start with their own default material.</summary>
    public FontMaterial FontMaterial { get; set; } = new();
}
