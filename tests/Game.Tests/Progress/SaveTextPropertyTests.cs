/*
 * Tests the save reader and the preferences reader with randomly damaged input. In the save test a
 * random record is serialized, mutated twice and read; an accepted text must match what
 * Independent makes of it through LINQ to XML, and the record is then repaired in place and held
 * to limits taken from the shipped content. The preferences test damages a written file by one
 * byte edit or a cut, and compares anything accepted with its JSON and with the values first
 * written. A rule changed in SaveStateReader has to change in Independent too.
 */
using System.Text;
using System.Xml;
using System.Xml.Linq;
using CsCheck;
using Wreckway.Game.Content;
using Wreckway.Game.Progress;
using Wreckway.Platform.Storage;

namespace Wreckway.Game.Tests.Progress;

/// <summary>
/// Random records, their save texts and preferences files mutated at random: the readers either refuse
/// the input or give exactly what an independent reading of the same text gives, and a loaded record,
/// once put right, is one the game can play.
/// </summary>
public sealed class SaveTextPropertyTests
{
    private static readonly GameContent Shipped = GameContent.Load(Wreckway.Platform.Assets.AssetDirectory.Locate());
    /// <summary>
    /// Static fields initialise in the order they are written, so this has to stay below Shipped;
    /// above it, Shipped would still be null here.
    /// </summary>
    private static readonly SaveStateLimits Limits = SaveStateLimits.From(Shipped.Data.Upgrades, Shipped.Levels.Order);

    /// <summary>
    /// The ranges run past what can be played, such as a level counter of -5 or negative money, so
    /// that Repair has values to put right.
    /// </summary>
    private static readonly Gen<SaveState> Records =
        Gen.Select(Gen.Bool, Gen.Int[-3, 40], Gen.Int[-1, 40], Gen.Int[-5, int.MaxValue], Gen.Int[int.MinValue, int.MaxValue],
                   Gen.Int[0, 30].Array[0, 8], Gen.Int[-2, 200].Array[0, 12], Gen.Bool)
            .Select(t =>
            {
                var (first, last, random, counter, money, completed, upgrades, tutorial) = t;
                var s = new SaveState
                {
                    isFirstPlay = first,
                    lastLevelID = last,
                    previousLevelID = last - 1,
                    lastRandomLevelID = random,
                    levelCounter = counter,
                    currentCurrencyAmount = money,
                    isTutorialShown = tutorial,
                };
                s.completedLevels.AddRange(completed);
                // Ids divisible by three get a name and the others null: 6 gives "Road6", 7 gives
                // an entry without a name.
                foreach (int id in completed) s.levelOrder.Add(new LevelOrderIndex(id, id % 3 == 0 ? "Road" + id : null));
                // An empty draw becomes a null list, so records with no upgrade list go through
                // the writer and reader as well.
                s.upgradeLevels = upgrades.Length == 0 ? null : upgrades.ToList();
                return s;
            });

    // What can happen to a text: an element added, a field repeated or moved, text cut, a character changed.
    private static readonly Gen<(int Kind, int Where, int What)> Mutations = Gen.Select(Gen.Int[0, 6], Gen.Int[0, 1_000_000], Gen.Int[0, 1_000_000]);

    private static readonly string[] Fields =
    [
        "isFirstPlay", "lastLevelID", "previousLevelID", "lastRandomLevelID", "levelCounter", "newOrOrderChangedLevels",
        "levelOrder", "completedLevels", "levelOrderText", "isTutorialShown", "currentCurrencyAmount", "upgradeLevels",
    ];

    private static string Mutate(string xml, (int Kind, int Where, int What) m)
    {
        // A first mutation of kind 4 can cut the text to nothing, and the modulo by its length
        // below would then divide by zero.
        if (xml.Length == 0) return xml;
        var lines = xml.Replace("\r", "").Split('\n').ToList();
        if (lines.Count < 4 && m.Kind is not (4 or 5)) return xml;
        int inner = Math.Max(1, lines.Count - 3);
        // Keeps the first two lines and the last out of reach: with 10 lines inner is 7, so at
        // runs from 2 to 8 and the line at index 9 is never picked.
        int at = 2 + m.Where % inner;
        switch (m.Kind)
        {
            case 0: lines.Insert(at, $"  <unknown{m.What % 5}>{m.What}</unknown{m.What % 5}>"); break;
            // Name and value come from the same number: 62 gives field 62 % 12 = 2,
            // previousLevelID, with the value 62 % 50 - 5 = 7. On a list field this puts bare text
            // where items belong, which Independent refuses.
            case 1: lines.Insert(at, $"  <{Fields[m.What % Fields.Length]}>{m.What % 50 - 5}</{Fields[m.What % Fields.Length]}>"); break;
            case 2: lines.Insert(at, $"  <completedLevels><int>{m.What % 30}</int></completedLevels>"); break;
            // After the removal the highest target, 2 + inner - 1, is still a valid index. One
            // line moves alone, so the opening or closing line of a list can be torn from its
            // partner.
            case 3: { var line = lines[at]; lines.RemoveAt(at); lines.Insert(2 + m.What % inner, line); break; }
            case 4: return xml[..(m.Where % xml.Length)];
            case 5:
                {
                    var chars = xml.ToCharArray();
                    chars[m.Where % chars.Length] = "<>/ 0a-&\"x"[m.What % 10];
                    return new string(chars);
                }
            default: lines.Insert(at, $"  <isTutorialShown>{(m.What % 2 == 0 ? "true" : "false")}</isTutorialShown>"); break;
        }
        return string.Join("\n", lines);
    }

    /// <summary>The same rules read another way: a whole document, the last element of each name.</summary>
    private static SaveState? Independent(string xml)
    {
        XDocument doc;
        try
        {
            // Prohibiting document types makes one raise XmlException, which counts as a refusal
            // below. Loading the whole document also refuses anything malformed after the root.
            using var reader = XmlReader.Create(new StringReader(xml), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit });
            doc = XDocument.Load(reader);
        }
        catch (XmlException) { return null; }
        var root = doc.Root!;
        if (root.Name != XName.Get("SaveState")) return null;
        if (root.Nodes().OfType<XText>().Any(t => !string.IsNullOrWhiteSpace(t.Value))) return null;
        var s = new SaveState();
        // Looks only at direct children without a namespace, so a known name nested in an unknown
        // element is ignored, and of repeated elements the last counts.
        XElement? Last(string name) => root.Elements(XName.Get(name)).LastOrDefault();
        try
        {
            // Child elements make a number invalid, while comments and surrounding blanks do not.
            // XmlConvert throws FormatException for a bad number and OverflowException for one out
            // of range, the two types caught at the end.
            int Int(XElement e) => e.HasElements ? throw new FormatException() : XmlConvert.ToInt32(e.Value);
            bool Bool(XElement e) => e.HasElements ? throw new FormatException() : XmlConvert.ToBoolean(e.Value);
            List<int> Ints(XElement e)
            {
                if (e.Nodes().OfType<XText>().Any(t => !string.IsNullOrWhiteSpace(t.Value))) throw new FormatException();
                return e.Elements(XName.Get("int")).Select(Int).ToList();
            }
            // For this and the fields below, a missing element leaves the value a new SaveState
            // starts with.
            if (Last("isFirstPlay") is { } a) s.isFirstPlay = Bool(a);
            if (Last("lastLevelID") is { } b) s.lastLevelID = Int(b);
            if (Last("previousLevelID") is { } c) s.previousLevelID = Int(c);
            if (Last("lastRandomLevelID") is { } d) s.lastRandomLevelID = Int(d);
            if (Last("levelCounter") is { } e) s.levelCounter = Int(e);
            if (Last("newOrOrderChangedLevels") is { } f) s.newOrOrderChangedLevels = Ints(f);
            if (Last("levelOrder") is { } g)
            {
                if (g.Nodes().OfType<XText>().Any(t => !string.IsNullOrWhiteSpace(t.Value))) throw new FormatException();
                // The ToList at the end runs the conversions here, inside the try; left lazy, a
                // bad entry would throw only when the list was used.
                s.levelOrder = g.Elements(XName.Get("LevelOrderIndex")).Select(x =>
                {
                    if (x.Nodes().OfType<XText>().Any(t => !string.IsNullOrWhiteSpace(t.Value))) throw new FormatException();
                    var entry = new LevelOrderIndex();
                    if (x.Elements(XName.Get("LevelID")).LastOrDefault() is { } id) entry.LevelID = Int(id);
                    if (x.Elements(XName.Get("LevelName")).LastOrDefault() is { } name) entry.LevelName = name.HasElements ? throw new FormatException() : name.Value;
                    return entry;
                }).ToList();
            }
            if (Last("completedLevels") is { } h) s.completedLevels = Ints(h);
            if (Last("levelOrderText") is { } i) s.levelOrderText = i.HasElements ? throw new FormatException() : i.Value;
            if (Last("isTutorialShown") is { } j) s.isTutorialShown = Bool(j);
            if (Last("currentCurrencyAmount") is { } k) s.currentCurrencyAmount = Int(k);
            if (Last("upgradeLevels") is { } l) s.upgradeLevels = Ints(l);
        }
        catch (Exception e) when (e is FormatException or OverflowException) { return null; }
        return s;
    }

    [Fact]
    public void A_mutated_save_text_is_refused_or_read_exactly_as_an_independent_reading_and_then_playable()
    {
        // Sample runs its cases on several threads, so this is raised with Interlocked.
        int accepted = 0;
        Gen.Select(Records, Mutations, Mutations).Sample((record, m1, m2) =>
        {
            string xml = Mutate(Mutate(Helper.Serialize(record), m1), m2);
            SaveState read;
            // Only XmlException counts as a refusal; any other exception from the reader fails the
            // test.
            try { read = SaveStateReader.Read(xml); }
            catch (XmlException) { return; } // refused: the save manager keeps such a text aside
            var expected = Independent(xml);
            Assert.True(expected is not null, "read a text that an independent reading refuses:\n" + xml);
            Assert.Equivalent(expected, read, strict: true);
            Interlocked.Increment(ref accepted);

            // Repair changes the record in place, so it has to follow the comparison with the
            // independent reading.
            SaveStateRepair.Repair(read, Limits, _ => { });
            Assert.True(read.levelCounter >= 1 && read.currentCurrencyAmount >= 0);
            if (read.upgradeLevels is { } levels)
                for (int t = 0; t < Math.Min(4, levels.Count); t++) Assert.InRange(levels[t], 1, Limits.TopUpgradeLevels[t]);
            if (!read.isFirstPlay) Assert.True(Limits.IsLevel(read.lastLevelID));
            Assert.All(read.newOrOrderChangedLevels, id => Assert.True(Limits.IsLevel(id)));
        }, iter: 3000);
        // Most mutations keep a readable record: the comparison above is not vacuous.
        Assert.True(accepted > 1000, $"only {accepted} of 3000 mutated texts were read");
    }

    [Fact]
    public void A_mutated_preferences_file_is_refused_or_holds_exactly_what_its_text_says()
    {
        Gen.Select(Gen.String[Gen.Char.AlphaNumeric, 0, 40].Array[1, 4], Gen.Int[0, 3], Gen.Int[0, 100_000], Gen.Byte).Sample((values, kind, where, b) =>
        {
            var dict = new Dictionary<string, string>();
            for (int i = 0; i < values.Length; i++) dict["k" + i] = values[i];
            var bytes = PreferencesFile.Write(7, dict).ToList();
            // Taken from the length before the edit and always below it, so each kind has a valid
            // position, and a cut drops at least the last byte.
            int at = where % bytes.Count;
            switch (kind)
            {
                // The random byte can equal the one it replaces, which leaves the file intact and
                // rightly accepted.
                case 0: bytes[at] = b; break;
                case 1: bytes.Insert(at, b); break;
                case 2: bytes.RemoveAt(at); break;
                default: bytes.RemoveRange(at, bytes.Count - at); break;
            }
            if (!PreferencesFile.TryRead(bytes.ToArray(), out var contents, out _)) return;
            // Accepted: it must say exactly what its JSON says, and the checksum vouches that this is what was written.
            using var doc = System.Text.Json.JsonDocument.Parse(bytes.ToArray());
            var values2 = doc.RootElement.GetProperty("values").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
            Assert.Equal(values2, contents.Values);
            Assert.Equal(doc.RootElement.GetProperty("generation").GetInt64(), contents.Generation);
            // Compares with the values written before the damage, so a changed value that still
            // parses as JSON fails here even though it passes the check against the JSON.
            Assert.Equal(dict, contents.Values);
        }, iter: 3000);
    }
}
