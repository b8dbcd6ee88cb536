using System.Globalization;

namespace Wreckway.Game.Progress;

/// <summary>
/// Writes a <see cref="SaveState"/> as the very text the standard XML serialiser makes of it (declaration,
/// namespaces, two-space indent, the line end of the platform), straight into a character buffer that is
/// kept from save to save. The game saves after every payout, and the serialiser builds a writer, a
/// string builder and the text each time. A record holding something this writer does not reproduce
/// exactly (a name with characters outside printable ASCII, a missing list entry) is left to the
/// serialiser instead.
/// </summary>
internal sealed class SaveXml
{
    private const string Declaration = "<?xml version=\"1.0\" encoding=\"utf-16\"?>";
    private const string RootStart = "<SaveState xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">";

    private static readonly string NewLine = Environment.NewLine;
    private char[] _buffer = new char[4096];
    private int _length;

    /// <summary>The text of the last <see cref="TryWrite"/>.</summary>
    public ReadOnlySpan<char> Text => _buffer.AsSpan(0, _length);

    /// <summary>False, with nothing written, when the record holds something only the serialiser writes exactly.</summary>
    public bool TryWrite(SaveState state)
    {
        if (!IsPlain(state)) return false;
        _length = 0;
        Append(Declaration); Line();
        Append(RootStart); Line();
        Element(1, "isFirstPlay", state.isFirstPlay);
        Element(1, "lastLevelID", state.lastLevelID);
        Element(1, "previousLevelID", state.previousLevelID);
        Element(1, "lastRandomLevelID", state.lastRandomLevelID);
        Element(1, "levelCounter", state.levelCounter);
        IntList(1, "newOrOrderChangedLevels", state.newOrOrderChangedLevels);
        if (state.levelOrder is { } order)
        {
            if (order.Count == 0) EmptyElement(1, "levelOrder");
            else
            {
                StartTag(1, "levelOrder"); Line();
                foreach (var entry in order)
                {
                    StartTag(2, "LevelOrderIndex"); Line();
                    Element(3, "LevelID", entry.LevelID);
                    if (entry.LevelName is { } name) Element(3, "LevelName", name);
                    EndTag(2, "LevelOrderIndex"); Line();
                }
                EndTag(1, "levelOrder"); Line();
            }
        }
        IntList(1, "completedLevels", state.completedLevels);
        if (state.levelOrderText is { } text) Element(1, "levelOrderText", text);
        Element(1, "isTutorialShown", state.isTutorialShown);
        Element(1, "currentCurrencyAmount", state.currentCurrencyAmount);
        IntList(1, "upgradeLevels", state.upgradeLevels);
        Append("</SaveState>");
        return true;
    }

    private static bool IsPlain(SaveState state)
    {
        if (state.levelOrderText is { } text && !IsPlain(text)) return false;
        if (state.levelOrder is null) return true;
        foreach (var entry in state.levelOrder)
            if (entry is null || (entry.LevelName is { } name && !IsPlain(name))) return false;
        return true;
    }

    // Printable ASCII: the serialiser escapes only &, < and > in it; line ends and other characters it
    // normalises or checks in ways of its own.
    private static bool IsPlain(string text)
    {
        foreach (char c in text)
            if (c < ' ' || c > '~') return false;
        return true;
    }

    private void IntList(int depth, string name, List<int>? items)
    {
        if (items is null) return;
        if (items.Count == 0) { EmptyElement(depth, name); return; }
        StartTag(depth, name); Line();
        for (int i = 0; i < items.Count; i++) Element(depth + 1, "int", items[i]);
        EndTag(depth, name); Line();
    }

    private void Element(int depth, string name, bool value)
    {
        StartTag(depth, name);
        Append(value ? "true" : "false");
        EndTag(0, name); Line();
    }

    private void Element(int depth, string name, int value)
    {
        StartTag(depth, name);
        Reserve(11);
        value.TryFormat(_buffer.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture);
        _length += written;
        EndTag(0, name); Line();
    }

    private void Element(int depth, string name, string value)
    {
        if (value.Length == 0) { EmptyElement(depth, name); return; }
        StartTag(depth, name);
        foreach (char c in value)
        {
            switch (c)
            {
                case '&': Append("&amp;"); break;
                case '<': Append("&lt;"); break;
                case '>': Append("&gt;"); break;
                default: Reserve(1); _buffer[_length++] = c; break;
            }
        }
        EndTag(0, name); Line();
    }

    private void EmptyElement(int depth, string name)
    {
        Indent(depth); Append("<"); Append(name); Append(" />"); Line();
    }

    private void StartTag(int depth, string name)
    {
        Indent(depth); Append("<"); Append(name); Append(">");
    }

    private void EndTag(int depth, string name)
    {
        Indent(depth); Append("</"); Append(name); Append(">");
    }

    private void Indent(int depth)
    {
        Reserve(depth * 2);
        _buffer.AsSpan(_length, depth * 2).Fill(' ');
        _length += depth * 2;
    }

    private void Line() => Append(NewLine);

    private void Append(string text)
    {
        Reserve(text.Length);
        text.CopyTo(_buffer.AsSpan(_length));
        _length += text.Length;
    }

    private void Reserve(int more)
    {
        if (_length + more <= _buffer.Length) return;
        Array.Resize(ref _buffer, Math.Max(_length + more, _buffer.Length * 2));
    }
}
