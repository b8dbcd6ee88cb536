/*
 * Checks that the save text written through reused buffers equals what the serialiser and
 * Helper.Encrypt produce, and that a repeated save allocates nothing yet reaches the disk. The
 * theory takes names from Records, turns each into a SaveState through Shaped, and compares
 * SaveXml and SaveText with the Helper route. The other test saves through a SaveManager and reads
 * the result back with a new PreferencesStore. Both use one pass phrase, because the encrypted
 * texts are compared directly.
 */
using Wreckway.Game.Progress;
using Wreckway.Game.Tests.Progress;
using Wreckway.Platform.Storage;
using Wreckway.Tests.Shared;

namespace Wreckway.Game.Tests.Performance;

[Collection(AllocationMeasurements.Name)]
public class SaveTextTests
{
    private const string Phrase = ProgressWorld.PassPhrase;

    /// <summary>
    /// Loads the pre-created state before shape runs; the shapes that index or clear upgradeLevels
    /// need that list to be there.
    /// </summary>
    private static SaveState Record(Action<SaveState> shape)
    {
        var state = new SaveState();
        state.LoadPreCreatedSaveState();
        shape(state);
        return state;
    }

    // Records as the game makes them, and the corners of the format: negative and extreme numbers,
    // absent, empty and escaped texts, empty and absent lists, and texts only the serialiser writes.
    public static TheoryData<string, bool> Records => new()
    {
        { "fresh", true },
        { "played", true },
        { "names with escapes and spaces", true },
        { "empty name and empty order text", true },
        { "extreme numbers", true },
        { "constructor record (no upgrades)", true },
        { "empty lists everywhere", true },
        { "name with a line break", false },
        { "name beyond ASCII", false },
        { "missing order entry", false },
    };

    /// <summary>
    /// The theory passes names and builds the record here. A name listed in Records without a case
    /// throws, so it cannot pass untested.
    /// </summary>
    private static SaveState Shaped(string name) => name switch
    {
        "fresh" => Record(_ => { }),
        "played" => Record(s =>
        {
            s.isFirstPlay = false; s.lastLevelID = 7; s.previousLevelID = 6; s.levelCounter = 31;
            s.currentCurrencyAmount = 123_456; s.isTutorialShown = true;
            // IDs divisible by 3 get a name and the others null: 3 becomes "Level3", 4 has none.
            // One record so holds both forms of entry.
            for (int id = 1; id <= 12; id++) s.levelOrder.Add(new LevelOrderIndex(id, id % 3 == 0 ? "Level" + id : null));
            s.completedLevels.AddRange(new[] { 1, 2, 3, 5 });
            s.newOrOrderChangedLevels.AddRange(new[] { 9, 4 });
            s.upgradeLevels![2] = 5;
        }),
        "names with escapes and spaces" => Record(s =>
        {
            s.levelOrder.Add(new LevelOrderIndex(3, "Rock & <Roll> \"it's\""));
            s.levelOrder.Add(new LevelOrderIndex(4, "  spaced  "));
            s.levelOrderText = "1_a,2_b&c";
        }),
        "empty name and empty order text" => Record(s => { s.levelOrder.Add(new LevelOrderIndex(2, "")); s.levelOrderText = ""; }),
        "extreme numbers" => Record(s =>
        {
            s.lastLevelID = int.MinValue; s.lastRandomLevelID = -1; s.currentCurrencyAmount = int.MaxValue;
            s.completedLevels.Add(int.MinValue);
        }),
        "constructor record (no upgrades)" => new SaveState(),
        "empty lists everywhere" => Record(s => s.upgradeLevels!.Clear()),
        "name with a line break" => Record(s => s.levelOrder.Add(new LevelOrderIndex(1, "two\r\nlines\ttab"))),
        "name beyond ASCII" => Record(s => s.levelOrder.Add(new LevelOrderIndex(1, "Straße 🚗"))),
        "missing order entry" => Record(s => s.levelOrder.Add(null!)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void The_save_text_is_the_serialisers_text_encrypted_character_for_character(string name, bool writtenDirectly)
    {
        var state = Shaped(name);
        string expectedXml = Helper.Serialize(state);

        var xml = new SaveXml();
        // TryWrite returns false for a record it leaves to the serialiser. The flag pins that down
        // in both directions: a line break, non-ASCII text or a null entry must be declined, the
        // other shapes must not.
        Assert.Equal(writtenDirectly, xml.TryWrite(state));
        if (writtenDirectly) Assert.Equal(expectedXml, xml.Text.ToString());

        // Twice through the same buffers, a large record in between, so reuse cannot leave old bytes behind.
        var text = new SaveText();
        using var cipher = new SaveCipher();
        var big = Shaped("played");
        for (int id = 100; id < 400; id++) big.completedLevels.Add(id);
        text.Write(big, Phrase, cipher);
        // Comparing encrypted texts works because the same XML and phrase give the same result
        // each time. It runs for the declined records too, so SaveText must produce the
        // serialiser's text even where TryWrite returns false.
        Assert.Equal(Helper.Encrypt(expectedXml, Phrase), text.Write(state, Phrase, cipher).ToString());
        Assert.Equal(expectedXml, Helper.Decrypt(text.Write(state, Phrase, cipher).ToString(), Phrase));
    }

    [Fact]
    public void A_warm_save_allocates_nothing_is_on_disk_when_it_returns_and_an_unchanged_record_is_not_written_again()
    {
        using var world = new ProgressWorld();
        var save = world.StartSaveManager();
        // These entries change the record in memory only; the first currency increase below saves
        // them along with the amount.
        for (int id = 1; id <= 40; id++) save.state.levelOrder.Add(new LevelOrderIndex(id, "Level" + id));
        // The first saves grow the buffers to the record's size and set the cipher up.
        for (int i = 0; i < 30; i++) save.IncreaseCurrencyAmount(10);

        Allocations.AssertNone(() => { for (int i = 0; i < 10; i++) save.IncreaseCurrencyAmount(10); }, "a warm save");

        // What a new run of the game reads from the folder is the last record saved.
        var onDisk = new PreferencesStore(world.DataFolder);
        // The live state is serialised afresh here, so the file must already hold the last
        // increase, with no flush asked for.
        Assert.Equal(Helper.Encrypt(Helper.Serialize(save.state), Phrase), onDisk.GetString(SaveManager.SaveKey));

        // The time is kept beside the bytes because rewriting the same content would leave the
        // bytes equal.
        var written = File.GetLastWriteTimeUtc(world.Store.FilePath);
        byte[] file = File.ReadAllBytes(world.Store.FilePath);
        save.Save();
        Assert.Equal(file, File.ReadAllBytes(world.Store.FilePath));
        Assert.Equal(written, File.GetLastWriteTimeUtc(world.Store.FilePath));

        // Other changes the store still holds are written by a save, even of an unchanged record.
        world.Store.SetString("other", "value");
        save.Save();
        Assert.False(world.Store.HasUnsavedChanges);
        Assert.Equal("value", new PreferencesStore(world.DataFolder).GetString("other"));
    }
}
