using System.Xml;

namespace Wreckway.Game.Progress;

/// <summary>
/// Reads the XML of a save text into a <see cref="SaveState"/> by element name, in any order. Elements
/// the record does not know are skipped with everything inside them (a newer game's field, a tool's
/// note); a field whose element is missing keeps what the constructor gives it. A field given twice
/// takes its last element, lists included: the later list replaces the earlier one, as a later value
/// replaces an earlier one. What is not a save at all is refused with an <see cref="XmlException"/>: text
/// after the root element or a second root (an early <c>&lt;/SaveState&gt;</c>), a root of another name,
/// a value that is not a number or a truth value, or a number out of range. The writer
/// (<see cref="SaveXml"/>, or the standard serialiser) stays as it is; this reads everything it writes.
/// </summary>
public static class SaveStateReader
{
    private const string Root = "SaveState";

    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
        ConformanceLevel = ConformanceLevel.Document,
        // A save is a few kilobytes; a text that claims more is not one.
        MaxCharactersInDocument = 16 * 1024 * 1024,
    };

    /// <summary>The record in <paramref name="xml"/>; throws <see cref="XmlException"/> when it holds none.</summary>
    public static SaveState Read(string xml)
    {
        using var reader = XmlReader.Create(new StringReader(xml), Settings);
        reader.MoveToContent();
        if (reader.NodeType != XmlNodeType.Element || reader.LocalName != Root || reader.NamespaceURI.Length != 0)
            throw new XmlException($"the root element is <{reader.Name}>, not <{Root}>");
        var state = new SaveState();
        if (!reader.IsEmptyElement)
        {
            reader.ReadStartElement();
            while (reader.MoveToContent() == XmlNodeType.Element) ReadField(reader, state);
            // Text inside the record, between its fields, is not part of any of them.
            if (reader.NodeType != XmlNodeType.EndElement) throw new XmlException($"unexpected {reader.NodeType} inside <{Root}>");
        }
        reader.Read();
        // Nothing may follow the record: a second root or text after it is a damaged or spliced save.
        while (reader.Read()) { }
        return state;
    }

    private static void ReadField(XmlReader reader, SaveState state)
    {
        if (reader.NamespaceURI.Length != 0) { reader.Skip(); return; }
        switch (reader.LocalName)
        {
            case nameof(SaveState.isFirstPlay): state.isFirstPlay = Bool(reader); break;
            case nameof(SaveState.lastLevelID): state.lastLevelID = Int(reader); break;
            case nameof(SaveState.previousLevelID): state.previousLevelID = Int(reader); break;
            case nameof(SaveState.lastRandomLevelID): state.lastRandomLevelID = Int(reader); break;
            case nameof(SaveState.levelCounter): state.levelCounter = Int(reader); break;
            case nameof(SaveState.newOrOrderChangedLevels): state.newOrOrderChangedLevels = IntList(reader); break;
            case nameof(SaveState.levelOrder): state.levelOrder = LevelOrder(reader); break;
            case nameof(SaveState.completedLevels): state.completedLevels = IntList(reader); break;
            case nameof(SaveState.levelOrderText): state.levelOrderText = reader.ReadElementContentAsString(); break;
            case nameof(SaveState.isTutorialShown): state.isTutorialShown = Bool(reader); break;
            case nameof(SaveState.currentCurrencyAmount): state.currentCurrencyAmount = Int(reader); break;
            case nameof(SaveState.upgradeLevels): state.upgradeLevels = IntList(reader); break;
            default: reader.Skip(); break;
        }
    }

    private static bool Bool(XmlReader reader)
    {
        string text = Text(reader);
        try
        {
            return XmlConvert.ToBoolean(text);
        }
        catch (FormatException e)
        {
            throw new XmlException($"'{Quote(text)}' is not true or false", e);
        }
    }

    private static int Int(XmlReader reader)
    {
        string text = Text(reader);
        try
        {
            return XmlConvert.ToInt32(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new XmlException($"'{Quote(text)}' is not a whole number of the save's range", e);
        }
    }

    private static string Text(XmlReader reader)
    {
        string name = reader.LocalName;
        try
        {
            return reader.ReadElementContentAsString();
        }
        catch (InvalidOperationException e)
        {
            // An element inside a value: not a value the writer makes.
            throw new XmlException($"<{name}> holds elements, not a value", e);
        }
    }

    private static List<int> IntList(XmlReader reader)
    {
        var items = new List<int>();
        if (reader.IsEmptyElement) { reader.Read(); return items; }
        reader.ReadStartElement();
        while (reader.MoveToContent() == XmlNodeType.Element)
        {
            if (reader.LocalName == "int" && reader.NamespaceURI.Length == 0) items.Add(Int(reader));
            else reader.Skip();
        }
        End(reader);
        return items;
    }

    private static List<LevelOrderIndex> LevelOrder(XmlReader reader)
    {
        var entries = new List<LevelOrderIndex>();
        if (reader.IsEmptyElement) { reader.Read(); return entries; }
        reader.ReadStartElement();
        while (reader.MoveToContent() == XmlNodeType.Element)
        {
            if (reader.LocalName == nameof(LevelOrderIndex) && reader.NamespaceURI.Length == 0) entries.Add(Entry(reader));
            else reader.Skip();
        }
        End(reader);
        return entries;
    }

    private static LevelOrderIndex Entry(XmlReader reader)
    {
        var entry = new LevelOrderIndex();
        if (reader.IsEmptyElement) { reader.Read(); return entry; }
        reader.ReadStartElement();
        while (reader.MoveToContent() == XmlNodeType.Element)
        {
            if (reader.NamespaceURI.Length != 0) { reader.Skip(); continue; }
            switch (reader.LocalName)
            {
                case nameof(LevelOrderIndex.LevelID): entry.LevelID = Int(reader); break;
                case nameof(LevelOrderIndex.LevelName): entry.LevelName = reader.ReadElementContentAsString(); break;
                default: reader.Skip(); break;
            }
        }
        End(reader);
        return entry;
    }

    // Loose text between a list's items belongs to no item; the writer never puts any there.
    private static void End(XmlReader reader)
    {
        if (reader.NodeType != XmlNodeType.EndElement) throw new XmlException($"unexpected {reader.NodeType} in a list");
        reader.ReadEndElement();
    }

    private static string Quote(string text) => text.Length > 20 ? text[..20] + "..." : text;
}
