/*
 * Builds a sound save, alters its XML and lets the game run on the result in a process of its own.
 * Played makes the state, a row of Saves edits its serialised text, and the test encrypts that
 * text and stores it under the save manager's key in a new data folder. The edit comes before
 * encryption, so the damage lies in the record and not in the cipher text. The verdict rests on
 * the exit code and the printed output alone.
 */
using System.Text.RegularExpressions;
using Wreckway.Game.Progress;
using Wreckway.Platform.Assets;
using Wreckway.Platform.Storage;

namespace Wreckway.Desktop.Tests.Hosting;

/// <summary>
/// Saves holding what the game cannot play, or text around the record, each put in a data folder and
/// played by the real executable: every one must reach the end of a level, with the one warning that
/// names what was put right.
/// </summary>
public sealed partial class DamagedSaveRunTests
{
    /// <summary>
    /// Multiline lets ^ match at the start of any line, so the stats line is found amid other
    /// output. Group 1 is the levels won, group 2 the levels lost.
    /// </summary>
    [GeneratedRegex(@"^stats: .*\bwon=(\d+) lost=(\d+)", RegexOptions.Multiline)]
    private static partial Regex WonLost();

    /// <summary>
    /// The rows of Saves search for these values as text, such as lastLevelID 2 and currency 300,
    /// so a change here needs the same change there.
    /// </summary>
    private static SaveState Played()
    {
        var s = new SaveState();
        s.LoadPreCreatedSaveState();
        s.isFirstPlay = false;
        s.lastLevelID = 2;
        s.previousLevelID = 1;
        s.levelCounter = 2;
        s.completedLevels.Add(1);
        for (int id = 1; id <= 12; id++) s.levelOrder.Add(new LevelOrderIndex(id, null));
        s.isTutorialShown = true;
        s.currentCurrencyAmount = 300;
        return s;
    }

    /// <summary>
    /// Replace returns the text unchanged when it finds nothing, so the search strings must match
    /// the serialiser's output exactly, down to the indentation before isFirstPlay and the empty
    /// newOrOrderChangedLevels element.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string?> Saves => new()
    {
        // case, change to the record's XML, words of the warning (null: none expected)
        { "nitro above its table", x => Upgrade(x, 1, "99"), "field 'upgradeLevels[1]' was 99" },
        { "weapon at the largest number", x => Upgrade(x, 0, "2147483647"), "field 'upgradeLevels[0]' was 2147483647" },
        { "armor at level 0", x => Upgrade(x, 2, "0"), "field 'upgradeLevels[2]' was 0" },
        { "fuel below zero", x => Upgrade(x, 3, "-3"), "field 'upgradeLevels[3]' was -3" },
        { "a level that is no level", x => x.Replace("<lastLevelID>2<", "<lastLevelID>4242<"), "field 'lastLevelID' was 4242" },
        { "a new level that is no level", x => x.Replace("<newOrOrderChangedLevels />", "<newOrOrderChangedLevels><int>4242</int></newOrOrderChangedLevels>"), "field 'newOrOrderChangedLevels[0]' was 4242" },
        { "negative money", x => x.Replace("<currentCurrencyAmount>300<", "<currentCurrencyAmount>-50<"), "field 'currentCurrencyAmount' was -50" },
        { "the counter at its largest", x => x.Replace("<levelCounter>2<", "<levelCounter>2147483647<"), null },
        { "an unknown element in front", x => x.Replace("  <isFirstPlay>", "  <hacked>1</hacked>\n  <isFirstPlay>"), null },
        { "text after the record", x => x + "<SaveState />", "could not be read" },
    };

    private static string Upgrade(string xml, int index, string value)
    {
        int at = xml.IndexOf("<upgradeLevels>", StringComparison.Ordinal);
        // Runs index + 1 times, each pass moving to the next entry: for index 1 the second pass
        // stops at the second <int>. The list must have more than index entries.
        for (int i = 0; i <= index; i++) at = xml.IndexOf("<int>", at + 1, StringComparison.Ordinal);
        int end = xml.IndexOf("</int>", at, StringComparison.Ordinal);
        // The 5 is the length of <int>, so only the number between the tags is replaced.
        return xml[..(at + 5)] + value + xml[end..];
    }

    [Theory]
    [MemberData(nameof(Saves))]
    public void Each_damaged_save_still_plays_to_the_end_of_a_level(string damage, Func<string, string> change, string? warning)
    {
        // A fresh folder for each row keeps one row's save from reaching another.
        var data = Path.Combine(Path.GetTempPath(), "wreckway-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // Read from the game's own settings, so that the process can decrypt what is encrypted
            // here.
            string phrase = ProgressSettings.Load(AssetDirectory.Locate()).SavePassPhrase;
            string text = Helper.Encrypt(change(Helper.Serialize(Played())), phrase);
            File.WriteAllBytes(Path.Combine(data, PreferencesStore.FileName), PreferencesFile.Write(1, new Dictionary<string, string> { [SaveManager.SaveKey] = text }));

            // One level is the limit a headless run must have, and it fixes the total checked
            // below.
            var r = GameProcess.Run(["--headless", "--autoplay", "--levels", "1", "--seed", "3", "--data-dir", data, "--stats"], timeoutSeconds: 120);
            Assert.True(r.ExitCode == 0, $"{damage}: exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
            var m = WonLost().Match(r.Output);
            Assert.True(m.Success, $"{damage}: no stats line\n{r.Output}");
            // Winning or losing both count as reaching the end: won=0 lost=1 passes.
            Assert.Equal(1, int.Parse(m.Groups[1].Value) + int.Parse(m.Groups[2].Value));
            if (warning is null) Assert.DoesNotContain("Saved progress:", r.Errors + r.Output);
            else Assert.Contains(warning, r.Errors + r.Output);
            Assert.DoesNotContain("Exception", r.Errors + r.Output);
        }
        finally
        {
            // A folder that cannot be deleted must not replace the test's own result with an
            // IOException.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
