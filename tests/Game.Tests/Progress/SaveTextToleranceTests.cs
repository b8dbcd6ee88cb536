/*
 * Edits the serialized text of one known record, by string replacement or by regrouping its lines,
 * and checks what SaveStateReader makes of the result. The Tolerated cases must read with their
 * progress intact, the Refused ones must raise XmlException, and unedited records must survive a
 * round trip. The last test takes a tolerated edit through encryption, the store and SaveManager.
 * The edits rely on the writer's two-space indentation and on the values set in Played, so a
 * change to either has to be carried into them.
 */
using System.Xml;
using Wreckway.Game.Progress;
using Wreckway.Platform.Diagnostics;

namespace Wreckway.Game.Tests.Progress;

/// <summary>
/// The save's XML is read by element name: order, unknown elements and repeats do not lose progress,
/// and what is not one record is refused (and kept aside by the save manager).
/// </summary>
public sealed class SaveTextToleranceTests
{
    private static SaveState Played()
    {
        var s = new SaveState();
        // Has to come first: it supplies the upgradeLevels list that is indexed below, which a new
        // SaveState leaves null.
        s.LoadPreCreatedSaveState();
        s.isFirstPlay = false;
        s.lastLevelID = 3;
        s.previousLevelID = 2;
        // The edits search for this value and for the money as literal text, such as
        // "<levelCounter>4<", so a new number here needs the same change in the cases below.
        s.levelCounter = 4;
        s.completedLevels.AddRange([1, 2, 3]);
        s.levelOrder.Add(new LevelOrderIndex(1, "Green"));
        // An entry without a name, so the full comparisons cover a null LevelName next to a real
        // one.
        s.levelOrder.Add(new LevelOrderIndex(2, null));
        s.isTutorialShown = true;
        s.currentCurrencyAmount = 1234;
        s.upgradeLevels![1] = 3;
        return s;
    }

    private static string Xml(SaveState s) => Helper.Serialize(s);

    private static string Line(string xml, string element)
    {
        foreach (var line in xml.Split('\n')) if (line.Contains('<' + element + '>') || line.Contains('<' + element + " />")) return line.TrimEnd('\r');
        throw new ArgumentException(element);
    }

    /// <summary>
    /// Each case holds a name, an edit of the text and the checks on the record read from it.
    /// </summary>
    public static TheoryData<string, Func<string, string>, Action<SaveState>> Tolerated => new()
    {
        {
            "an unknown element before the tutorial flag",
            x => x.Replace("  <isTutorialShown>", "  <hacked>1</hacked>\n  <isTutorialShown>"),
            s => { Assert.True(s.isTutorialShown); Assert.Equal(1234, s.currentCurrencyAmount); Assert.Equal(3, s.upgradeLevels![1]); }
        },
        {
            "an unknown element with children of known names",
            x => x.Replace("  <levelCounter>", "  <other><currentCurrencyAmount>5</currentCurrencyAmount></other>\n  <levelCounter>"),
            s => Assert.Equal(1234, s.currentCurrencyAmount)
        },
        {
            "the fields in reverse order",
            x =>
            {
                var lines = x.Replace("\r", "").Split('\n');
                // The lines from here up to the closing root tag are the fields; what stands
                // before and after them keeps its place.
                int first = Array.FindIndex(lines, l => l.StartsWith("<SaveState", StringComparison.Ordinal)) + 1;
                int last = Array.FindLastIndex(lines, l => l.StartsWith("</SaveState>", StringComparison.Ordinal));
                var fields = new List<List<string>>();
                for (int i = first; i < last; i++)
                {
                    // Exactly two spaces before an opening tag starts a new field. Deeper lines
                    // have more spaces and closing tags begin with "  </", so both join the group
                    // already open: completedLevels, its three int lines and its closing line form
                    // one group.
                    if (lines[i].StartsWith("  <", StringComparison.Ordinal) && !lines[i].StartsWith("  </", StringComparison.Ordinal)) fields.Add(new());
                    fields[^1].Add(lines[i]);
                }
                // Reverses whole groups, not lines, so each list keeps its items in order and its
                // tags paired.
                fields.Reverse();
                return string.Join("\n", lines[..first].Concat(fields.SelectMany(f => f)).Concat(lines[last..]));
            },
            s => Assert.Equivalent(Played(), s, strict: true)
        },
        {
            "a value given twice: the last wins",
            x => x.Replace("  <currentCurrencyAmount>1234</currentCurrencyAmount>", "  <currentCurrencyAmount>1</currentCurrencyAmount>\n  <currentCurrencyAmount>1234</currentCurrencyAmount>"),
            s => Assert.Equal(1234, s.currentCurrencyAmount)
        },
        {
            "a list given twice: the last replaces the first",
            x => x.Replace("  <isTutorialShown>", "  <completedLevels><int>9</int></completedLevels>\n  <isTutorialShown>"),
            s => Assert.Equal([9], s.completedLevels)
        },
        {
            "comments, whitespace and foreign items inside lists",
            x => x.Replace("<int>2</int>", "<!-- two --> <int> 2 </int><long>7</long>").Replace("<LevelID>1</LevelID>", "<LevelID>1</LevelID><Colour>red</Colour>"),
            s => { Assert.Equal([1, 2, 3], s.completedLevels); Assert.Equal("Green", s.levelOrder[0].LevelName); }
        },
        {
            "an element of another namespace",
            x => x.Replace("  <isTutorialShown>", "  <currentCurrencyAmount xmlns=\"urn:other\">7</currentCurrencyAmount>\n  <isTutorialShown>"),
            s => Assert.Equal(1234, s.currentCurrencyAmount)
        },
    };

    [Theory]
    [MemberData(nameof(Tolerated))]
    public void A_save_with_its_elements_moved_repeated_or_joined_by_others_keeps_its_progress(string change, Func<string, string> edit, Action<SaveState> expect)
    {
        string xml = edit(Xml(Played()));
        // A replacement that finds nothing returns the text unchanged, and the case would then
        // pass without testing anything; this catches that.
        Assert.NotEqual(Xml(Played()), xml);
        var read = SaveStateReader.Read(xml);
        expect(read);
        // The name only labels the case in the test output; the discard marks the parameter as
        // used.
        _ = change;
    }

    /// <summary>
    /// Each edit breaks one rule of a readable save. One that matched nothing would leave the text
    /// valid, so the missing exception would fail the test. The number past the range, 2147483648,
    /// is one more than an int can hold.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Refused => new()
    {
        { "text after the record", x => x + "trailing" },
        { "a second record after the first", x => x + "<SaveState />" },
        { "the record ended early", x => x.Replace("  <isTutorialShown>", "</SaveState>\n  <isTutorialShown>") },
        { "a root of another name", x => x.Replace("<SaveState ", "<SavedState ").Replace("</SaveState>", "</SavedState>") },
        { "a number that is not one", x => x.Replace("<levelCounter>4<", "<levelCounter>four<") },
        { "a number past the range", x => x.Replace("<levelCounter>4<", "<levelCounter>2147483648<") },
        { "an empty number", x => x.Replace("<levelCounter>4</levelCounter>", "<levelCounter />") },
        { "a truth value that is not one", x => x.Replace("<isTutorialShown>true<", "<isTutorialShown>yes<") },
        { "a value holding elements", x => x.Replace("<levelCounter>4<", "<levelCounter><int>4</int><") },
        { "loose text inside the record", x => x.Replace("  <isTutorialShown>", "  loose\n  <isTutorialShown>") },
        { "a document type", x => x.Replace("<SaveState ", "<!DOCTYPE SaveState [<!ENTITY e \"x\">]>\n<SaveState ") },
        { "cut in the middle", x => x[..(x.Length / 2)] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_text_that_is_not_one_whole_record_is_refused(string change, Func<string, string> edit)
    {
        // Throws accepts exactly this type, so the reader has to turn number and truth value
        // failures into XmlException too, not let a FormatException or OverflowException out.
        var e = Assert.Throws<XmlException>(() => SaveStateReader.Read(edit(Xml(Played()))));
        Assert.False(string.IsNullOrEmpty(e.Message), change);
    }

    [Fact]
    public void What_the_writer_makes_reads_back_field_for_field()
    {
        var played = Played();
        // The ampersand and angle brackets have to be escaped on writing and restored on reading.
        played.levelOrderText = "1_A & <b>";
        played.upgradeLevels = null;
        Assert.Equivalent(played, SaveStateReader.Read(Xml(played)), strict: true);
        var fresh = new SaveState();
        Assert.Equivalent(fresh, SaveStateReader.Read(Xml(fresh)), strict: true);
        // The comparison above would also hold if both sides had an empty list; this pins the
        // value to null.
        Assert.Null(SaveStateReader.Read(Xml(fresh)).upgradeLevels);
    }

    [Fact]
    public void The_save_manager_loads_a_reordered_save_and_writes_it_back_in_the_usual_form()
    {
        using var world = new ProgressWorld();
        var first = world.StartSaveManager();
        string usual = world.StoredXml()!;
        first.state.currentCurrencyAmount = 500;
        first.Save();
        // Read after the save, so it holds the 500 and serves both as the text to edit and as the
        // form expected at the end.
        usual = world.StoredXml()!;

        // The same record with an unknown element in front: loaded whole, written back byte for byte as before.
        string edited = usual.Replace("  <isFirstPlay>", "  <hacked>1</hacked>\n  <isFirstPlay>");
        // Puts the edited text straight into the store under the manager's own key and pass
        // phrase, so the next manager loads it as it would any save.
        world.Store.SetString(SaveManager.SaveKey, Helper.Encrypt(edited, ProgressWorld.PassPhrase));
        world.Store.PersistNow();
        var again = world.StartSaveManager();
        Assert.Equal(500, again.state.currentCurrencyAmount);
        again.Save();
        Assert.Equal(usual, world.StoredXml());
        // The log belongs to the world, so this covers both managers: any entry of a level other
        // than Message fails the test.
        Assert.False(world.Log.Entries.Any(e => e.Level != LogLevel.Message), "a tolerated save is loaded without a warning");
    }
}
