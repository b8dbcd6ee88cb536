/*
 * Pins down how progress is stored: the record becomes XML, is encrypted with a pass phrase and is
 * kept as text under one key of a preferences store. Tests that need a game use ProgressWorld,
 * where each StartSaveManager call begins a new run on the same data folder, so calling it twice
 * stands for quitting and starting again. What reached the disk is checked by opening a second
 * PreferencesStore on the folder instead of asking the one in memory. EncryptBytes and
 * TwoKeyTripleDes build the cipher from the platform's own classes, so the format is not merely
 * checked against itself.
 */
using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;
using Wreckway.Game.Economy;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Input;
using Wreckway.Platform.Storage;

namespace Wreckway.Game.Tests.Progress;

public class SaveManagerTests
{
    private static readonly XNamespace Xsi = "http://www.w3.org/2001/XMLSchema-instance";
    private static readonly XNamespace Xsd = "http://www.w3.org/2001/XMLSchema";

    /// <summary>
    /// With no save in the store, the manager writes a fresh record while it starts, so the test
    /// can read the stored XML without calling Save.
    /// </summary>
    [Fact]
    public void First_start_stores_the_fresh_record_as_the_expected_xml()
    {
        using var world = new ProgressWorld();
        var manager = world.StartSaveManager();

        string xml = world.StoredXml()!;
        var doc = XDocument.Parse(xml);

        // The declaration says utf-16 although the encrypted bytes are UTF-8, so a reader must
        // decode the bytes to text first and parse that text.
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-16\"?>", xml);
        // Line ends are unified so that the check of the two-space indentation holds on each
        // platform.
        Assert.Contains("\n  <isFirstPlay>true</isFirstPlay>", xml.Replace("\r\n", "\n"));
        var root = doc.Root!;
        Assert.Equal("SaveState", root.Name.LocalName);
        Assert.Equal(Xsi.NamespaceName, root.Attribute(XNamespace.Xmlns + "xsi")?.Value);
        Assert.Equal(Xsd.NamespaceName, root.Attribute(XNamespace.Xmlns + "xsd")?.Value);
        // The comparison includes the order of the elements. levelOrderText is not in the list
        // because it is null in a fresh record, and null values write no element.
        Assert.Equal(new[]
        {
            "isFirstPlay", "lastLevelID", "previousLevelID", "lastRandomLevelID", "levelCounter",
            "newOrOrderChangedLevels", "levelOrder", "completedLevels", "isTutorialShown",
            "currentCurrencyAmount", "upgradeLevels",
        }, root.Elements().Select(e => e.Name.LocalName));
        Assert.Equal("true", root.Element("isFirstPlay")!.Value);
        Assert.Equal("0", root.Element("lastLevelID")!.Value);
        Assert.Equal("-1", root.Element("lastRandomLevelID")!.Value);
        Assert.Equal("1", root.Element("levelCounter")!.Value);
        foreach (var list in new[] { "newOrOrderChangedLevels", "levelOrder", "completedLevels" })
            Assert.True(root.Element(list)!.IsEmpty, list + " should be an empty element");
        Assert.Equal("false", root.Element("isTutorialShown")!.Value);
        Assert.Equal("0", root.Element("currentCurrencyAmount")!.Value);
        var upgrades = root.Element("upgradeLevels")!.Elements().ToList();
        // An upgrade's level sits at the index of its UpgradeType value minus one. A fresh record
        // has ten slots, all at level 1.
        Assert.Equal(10, upgrades.Count);
        Assert.All(upgrades, u => Assert.Equal(("int", "1"), (u.Name.LocalName, u.Value)));

        Assert.True(world.Log.Contains("No save file found, creating a new one!", LogLevel.Message));
        Assert.Same(manager, SaveManager.Instance);
        Assert.True(manager.GameObject.SurvivesSceneLoads);
    }

    /// <summary>
    /// A record with values that are easily lost on the way: both ends of the int range, a repeated
    /// list entry, names that need XML escaping, and a null name beside an empty one. Each call
    /// builds a new object, so a test can change one copy and keep another as the expectation.
    /// </summary>
    private static SaveState FullRecord() => new()
    {
        isFirstPlay = true,
        lastLevelID = 8,
        previousLevelID = -3,
        lastRandomLevelID = int.MinValue,
        levelCounter = int.MaxValue,
        newOrOrderChangedLevels = { 7, 2, 7 },
        levelOrder = { new LevelOrderIndex(5, "Desert <dunes> & \"sand\""), new LevelOrderIndex(3, null), new LevelOrderIndex(8, "") },
        completedLevels = { 5, 3 },
        levelOrderText = "5_Desert,3,8",
        isTutorialShown = true,
        currentCurrencyAmount = -250,
        upgradeLevels = new List<int> { 4, 1, 3, 2 },
    };

    /// <summary>
    /// Level order entries are compared by ID and name, because reading a record creates new entry
    /// objects. The order of each list counts too.
    /// </summary>
    private static void AssertSameRecord(SaveState expected, SaveState actual)
    {
        Assert.Equal(expected.isFirstPlay, actual.isFirstPlay);
        Assert.Equal(expected.lastLevelID, actual.lastLevelID);
        Assert.Equal(expected.previousLevelID, actual.previousLevelID);
        Assert.Equal(expected.lastRandomLevelID, actual.lastRandomLevelID);
        Assert.Equal(expected.levelCounter, actual.levelCounter);
        Assert.Equal(expected.newOrOrderChangedLevels, actual.newOrOrderChangedLevels);
        Assert.Equal(expected.levelOrder.Select(e => (e.LevelID, e.LevelName)), actual.levelOrder.Select(e => (e.LevelID, e.LevelName)));
        Assert.Equal(expected.completedLevels, actual.completedLevels);
        Assert.Equal(expected.levelOrderText, actual.levelOrderText);
        Assert.Equal(expected.isTutorialShown, actual.isTutorialShown);
        Assert.Equal(expected.currentCurrencyAmount, actual.currentCurrencyAmount);
        Assert.Equal(expected.upgradeLevels, actual.upgradeLevels);
    }

    [Fact]
    public void A_record_written_and_read_again_keeps_every_field_and_list_order()
    {
        using var world = new ProgressWorld();
        var record = FullRecord();

        var direct = Helper.Deserialize<SaveState>(Helper.Serialize(record));
        AssertSameRecord(record, direct);

        // And through the store and a restart of the game (where a load puts negative money right, so the
        // record there holds a playable amount).
        record.currentCurrencyAmount = 250;
        // Replacing the whole state and saving it puts a full record on disk. The second start
        // then disposes the first engine and has to read everything back from the data folder.
        var manager = world.StartSaveManager();
        manager.state = FullRecord();
        manager.state.currentCurrencyAmount = 250;
        manager.Save();
        var reloaded = world.StartSaveManager();
        AssertSameRecord(record, reloaded.state);
        // The first start did log this message, so the check relies on the log covering only the
        // current run.
        Assert.False(world.Log.Contains("No save file found"));
    }

    [Fact]
    public void Absent_values_write_no_element()
    {
        // Three nulls are covered: a string, a list and the name inside a list entry. An empty
        // list is different and does write an empty element, as the first-start test shows.
        var xml = XDocument.Parse(Helper.Serialize(new SaveState { levelOrder = { new LevelOrderIndex(3, null) } }));
        Assert.Null(xml.Root!.Element("levelOrderText"));
        Assert.Null(xml.Root.Element("upgradeLevels"));
        Assert.Equal(new[] { "LevelID" }, xml.Root.Element("levelOrder")!.Element("LevelOrderIndex")!.Elements().Select(e => e.Name.LocalName));
    }

    /// <summary>
    /// Each name is removed in turn from a full record, as if the save came from a version of the
    /// game without that field.
    /// </summary>
    public static TheoryData<string> MissingElements => new()
    {
        "upgradeLevels", "newOrOrderChangedLevels", "levelOrder", "completedLevels", "isFirstPlay", "levelCounter",
    };

    [Theory]
    [MemberData(nameof(MissingElements))]
    public void A_missing_element_reads_back_as_a_new_record_has_it(string missing)
    {
        var doc = XDocument.Parse(Helper.Serialize(FullRecord()));
        doc.Root!.Element(missing)!.Remove();
        // An element the record does not know must be skipped without an error and without
        // disturbing the other fields.
        doc.Root.Add(new XElement("someFutureField", "ignored"));

        var read = Helper.Deserialize<SaveState>(doc.ToString());

        var fresh = new SaveState();
        switch (missing)
        {
            // The list stays null here and is not filled with ten ones. The manager's upgrade
            // methods have to cope with that, which a later test checks.
            case "upgradeLevels": Assert.Null(read.upgradeLevels); break;
            case "newOrOrderChangedLevels": Assert.Empty(read.newOrOrderChangedLevels); break;
            case "levelOrder": Assert.Empty(read.levelOrder); break;
            case "completedLevels": Assert.Empty(read.completedLevels); break;
            case "isFirstPlay": Assert.Equal(fresh.isFirstPlay, read.isFirstPlay); break;
            case "levelCounter": Assert.Equal(fresh.levelCounter, read.levelCounter); break;
        }
        Assert.Equal(-250, read.currentCurrencyAmount);   // the rest is read as written
    }

    [Fact]
    public void The_save_text_is_deterministic_standard_triple_des_in_base64()
    {
        using var world = new ProgressWorld();
        // Encrypt and Decrypt are called below without a phrase and then use that of the current
        // run. The independent decryption further down shows that this is
        // ProgressWorld.PassPhrase.
        world.NewRun();
        string xml = Helper.Serialize(FullRecord());

        string first = Helper.Encrypt(xml);
        string second = Helper.Encrypt(xml);

        // ECB uses no initialization vector, so the same text and phrase give the same result each
        // time. A random element in the encryption would break this check.
        Assert.Equal(first, second);
        Assert.DoesNotContain('\n', first);
        Assert.Equal(xml, Helper.Decrypt(first));
        Assert.NotEqual(first, Helper.Encrypt(xml, "Another-Phrase-17"));

        // Anyone with the phrase can read it with stock tools: MD5 key, two-key 3DES, ECB, PKCS#7, Base64.
        using var tdes = TripleDES.Create();
        tdes.Key = TwoKeyTripleDes(ProgressWorld.PassPhrase);
        byte[] plain = tdes.DecryptEcb(Convert.FromBase64String(first), PaddingMode.PKCS7);
        Assert.Equal(Encoding.UTF8.GetBytes(xml), plain);
        // The cipher works in blocks of 8 bytes. PKCS#7 fills up the last block, and a text that
        // already ends on a block boundary gains a whole extra block.
        Assert.Equal(0, Convert.FromBase64String(first).Length % 8);
    }

    /// <summary>MD5 of the phrase as K1 K2, with K3 = K1.</summary>
    private static byte[] TwoKeyTripleDes(string phrase)
    {
        // MD5 gives 16 bytes. Bytes 0 to 7 are K1, bytes 8 to 15 are K2, and repeating the first 8
        // as K3 makes the 24 bytes of a full Triple DES key.
        byte[] digest = MD5.HashData(Encoding.UTF8.GetBytes(phrase));
        return digest.Concat(digest.Take(8)).ToArray();
    }

    /// <summary>
    /// Takes raw bytes, unlike Helper.Encrypt, which takes a string. That makes it possible to
    /// encrypt a plain text that is not valid UTF-8.
    /// </summary>
    private static string EncryptBytes(byte[] bytes)
    {
        using var tdes = TripleDES.Create();
        tdes.Key = TwoKeyTripleDes(ProgressWorld.PassPhrase);
        return Convert.ToBase64String(tdes.EncryptEcb(bytes, PaddingMode.PKCS7));
    }

    /// <summary>
    /// The rows aim at different steps of reading: Base64, the block length (13 bytes is no
    /// multiple of 8), the key, UTF-8 (0xC3 needs a continuation byte and 0x28 is none), XML
    /// syntax, the root element and the document type. The nested entities would expand to only 100
    /// characters, so the refusal cannot depend on size. No run exists when these rows are built,
    /// so the phrase is passed explicitly.
    /// </summary>
    public static TheoryData<string, string> UnreadableSaves => new()
    {
        { "not base64", "this is not base64 at all!" },
        { "truncated cipher", Convert.ToBase64String(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 }) },
        { "wrong pass phrase", Helper.Encrypt(Helper.Serialize(new SaveState()), "Another-Phrase-17") },
        { "invalid utf-8", EncryptBytes(new byte[] { 0x3C, 0xC3, 0x28, 0xFF, 0xFE, 0x3E }) },
        { "not xml", Helper.Encrypt("hello, this is no record", ProgressWorld.PassPhrase) },
        { "other xml", Helper.Encrypt("<?xml version=\"1.0\"?><Other><a>1</a></Other>", ProgressWorld.PassPhrase) },
        { "entity bomb", Helper.Encrypt("<?xml version=\"1.0\"?><!DOCTYPE SaveState [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]><SaveState><levelOrderText>&b;</levelOrderText></SaveState>", ProgressWorld.PassPhrase) },
    };

    [Theory]
    [MemberData(nameof(UnreadableSaves))]
    public void An_unreadable_save_is_kept_warned_about_and_a_fresh_one_started(string kind, string text)
    {
        using var world = new ProgressWorld();
        // This run has no save manager, so the bad text can be put into the store untouched.
        // PersistNow must follow, because the manager starts in another run that reads the folder
        // anew.
        world.NewRun();
        world.Store.SetString(SaveManager.SaveKey, text);
        world.Store.PersistNow();

        var manager = world.StartSaveManager();

        Assert.True(manager.state.isFirstPlay, kind);
        Assert.Equal(1, manager.state.levelCounter);
        Assert.True(world.Log.Contains("could not be read", LogLevel.Warning), kind);
        // Kept on disk beside a readable fresh save.
        var reopened = new PreferencesStore(world.DataFolder);
        Assert.Equal(text, reopened.GetString(SaveManager.UnreadableSaveKey));
        Assert.True(Helper.Deserialize<SaveState>(Helper.Decrypt(reopened.GetString(SaveManager.SaveKey)!)).isFirstPlay);
    }

    [Fact]
    public void Each_unreadable_save_keeps_its_own_key_and_with_saving_prevented_stays_in_place()
    {
        using var world = new ProgressWorld();
        world.NewRun();
        // The key for unreadable saves is already taken, so the next damaged save must go under
        // the same key with "-2" added and leave the older one alone.
        world.Store.SetString(SaveManager.UnreadableSaveKey, "older damage");
        world.Store.SetString(SaveManager.SaveKey, "garbage!");
        world.Store.PersistNow();

        // With saving prevented the manager still plays on a fresh record, but the damaged text is
        // neither moved nor overwritten on disk. The normal start after it then finds that text
        // and sets it aside.
        var prevented = world.StartSaveManager(m => m.preventSaving = true);
        Assert.True(prevented.state.isFirstPlay);
        Assert.Equal("garbage!", new PreferencesStore(world.DataFolder).GetString(SaveManager.SaveKey));

        world.StartSaveManager();
        var reopened = new PreferencesStore(world.DataFolder);
        Assert.Equal("older damage", reopened.GetString(SaveManager.UnreadableSaveKey));
        Assert.Equal("garbage!", reopened.GetString(SaveManager.UnreadableSaveKey + "-2"));
    }

    [Fact]
    public void With_saving_prevented_every_start_is_a_first_start()
    {
        using var world = new ProgressWorld();
        // The flag is set in the configure callback because a normal start writes its fresh record
        // at once. Setting it after StartSaveManager returns would be too late.
        var manager = world.StartSaveManager(m => m.preventSaving = true);
        manager.IncreaseCurrencyAmount(100);

        Assert.True(manager.state.isFirstPlay);
        Assert.False(world.Store.HasKey(SaveManager.SaveKey));
        Assert.False(File.Exists(world.Store.FilePath));
        Assert.True(world.StartSaveManager(m => m.preventSaving = true).state.isFirstPlay);
    }

    /// <summary>
    /// The flag tells whether the call must write the save. Adding levels that are all present
    /// saves although nothing is added, while SetIsFirstPlay changes the record in memory only.
    /// </summary>
    public static TheoryData<string, bool> Operations => new()
    {
        { "SaveSettings", true },
        { "SavePreCreatedData", true },
        { "IncreaseLevelOfUpgrade", true },
        { "IncreaseCurrencyAmount(-50)", true },
        { "SetLastLevelID", true },
        { "SetPreviousLevelID", true },
        { "SetLastRandomLevelID", true },
        { "IncreaseLevelCounter", true },
        { "SetNewLevelOrder", true },
        { "AddLevelToCompletedLevels(new)", true },
        { "AddLevelToCompletedLevels(present)", false },
        { "RemoveLevelFromNewOrOrderChangedLevels(present)", true },
        { "RemoveLevelFromNewOrOrderChangedLevels(absent)", false },
        { "AddLevelsToNewOrOrderChangedLevels(all present)", true },
        { "ClearNewOrOrderChangedLevels(not empty)", true },
        { "ClearNewOrOrderChangedLevels(empty)", false },
        { "SetIsFirstPlay", false },
        { "GetLevelOfUpgrade", false },
        { "ResetSave", false },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Operations_save_exactly_when_they_should(string operation, bool saves)
    {
        using var world = new ProgressWorld();
        var m = world.StartSaveManager();
        // The lists are filled directly, which bypasses saving. This gives the "present" cases
        // something to find: 5 is completed, and 7 and 2 are new or changed.
        m.state.completedLevels.Add(5);
        m.state.newOrOrderChangedLevels.AddRange(new[] { 7, 2 });
        const string marker = "not written since";
        // The marker takes the place of the stored save. Any save overwrites it, so finding it
        // unchanged after the operation proves that nothing was written.
        world.Store.SetString(SaveManager.SaveKey, marker);

        switch (operation)
        {
            case "SaveSettings": m.SaveSettings(); break;
            case "SavePreCreatedData": m.SavePreCreatedData(); break;
            case "IncreaseLevelOfUpgrade": m.IncreaseLevelOfUpgrade(UpgradeType.Armor); Assert.Equal(2, m.GetLevelOfUpgrade(UpgradeType.Armor)); break;
            case "IncreaseCurrencyAmount(-50)": Assert.Equal(-50, m.IncreaseCurrencyAmount(-50)); break;
            case "SetLastLevelID": m.SetLastLevelID(4); break;
            case "SetPreviousLevelID": m.SetPreviousLevelID(4); break;
            case "SetLastRandomLevelID": m.SetLastRandomLevelID(4); break;
            case "IncreaseLevelCounter": m.IncreaseLevelCounter(); Assert.Equal(2, m.GetLevelCounter()); break;
            case "SetNewLevelOrder": m.SetNewLevelOrder(new List<LevelOrderIndex> { new(1, null) }); break;
            case "AddLevelToCompletedLevels(new)": m.AddLevelToCompletedLevels(6); break;
            case "AddLevelToCompletedLevels(present)": m.AddLevelToCompletedLevels(5); break;
            case "RemoveLevelFromNewOrOrderChangedLevels(present)": m.RemoveLevelFromNewOrOrderChangedLevels(7); break;
            case "RemoveLevelFromNewOrOrderChangedLevels(absent)": m.RemoveLevelFromNewOrOrderChangedLevels(9); break;
            // The argument repeats a level and has another order, yet the list must stay 7, 2.
            case "AddLevelsToNewOrOrderChangedLevels(all present)": m.AddLevelsToNewOrOrderChangedLevels(new[] { 2, 7, 2 }); Assert.Equal(new[] { 7, 2 }, m.GetNewOrOrderChangedLevels()); break;
            case "ClearNewOrOrderChangedLevels(not empty)": m.ClearNewOrOrderChangedLevels(); break;
            case "ClearNewOrOrderChangedLevels(empty)": m.state.newOrOrderChangedLevels.Clear(); m.ClearNewOrOrderChangedLevels(); break;
            case "SetIsFirstPlay": m.SetIsFirstPlay(); Assert.False(m.IsFirstPlay()); break;
            case "GetLevelOfUpgrade": Assert.Equal(1, m.GetLevelOfUpgrade(UpgradeType.Fuel)); break;
            case "ResetSave": m.ResetSave(); break;
            // A row without a matching case fails here instead of passing as an operation that
            // does not save.
            default: throw new ArgumentException(operation);
        }

        string? stored = world.Store.GetString(SaveManager.SaveKey);
        // A reset removes the key, so the stored text is null. The general check would take that
        // for a save, since null also differs from the marker.
        if (operation == "ResetSave") Assert.Null(stored);
        else Assert.Equal(saves, stored != marker);
        // Saving must also reach the disk and not just change the store in memory.
        if (saves) Assert.False(world.Store.HasUnsavedChanges);
    }

    [Fact]
    public void List_operations_keep_order_share_the_saved_lists_and_survive_being_handed_their_own_list()
    {
        using var world = new ProgressWorld();
        var m = world.StartSaveManager();
        // The reference is taken before the order changes, so the later check proves that the same
        // list is refilled and that holders of it see the new order.
        var savedOrder = m.GetLevelOrder();
        var entry = new LevelOrderIndex(3, "City");

        m.SetNewLevelOrder(new List<LevelOrderIndex> { new(5, null), entry });
        // The manager is handed its own list here. Clearing the target before copying from the
        // source would leave it empty instead of 5, 3.
        m.SetNewLevelOrder(m.GetLevelOrder());
        m.AddLevelsToNewOrOrderChangedLevels(new[] { 4, 9, 4 });

        Assert.Same(savedOrder, m.state.levelOrder);
        Assert.Equal(new[] { 5, 3 }, m.state.levelOrder.Select(e => e.LevelID));
        Assert.Same(entry, m.state.levelOrder[1]);
        Assert.Same(m.state.newOrOrderChangedLevels, m.GetNewOrOrderChangedLevels());
        Assert.Equal(new[] { 4, 9 }, m.state.newOrOrderChangedLevels);
    }

    [Fact]
    public void Upgrade_levels_of_a_record_without_them_start_at_one()
    {
        using var world = new ProgressWorld();
        var m = world.StartSaveManager();
        m.state.upgradeLevels = null;

        Assert.Equal(1, m.GetLevelOfUpgrade(UpgradeType.Nitro));
        m.IncreaseLevelOfUpgrade(UpgradeType.Nitro);
        // Nitro uses index 1, so the missing list is created just long enough: slot 0 is filled
        // with the starting level 1, and Nitro goes from 1 to 2.
        Assert.Equal(new[] { 1, 2 }, m.state.upgradeLevels);
        Assert.Throws<ArgumentOutOfRangeException>(() => m.GetLevelOfUpgrade(UpgradeType.None));
        // Value 11 would be index 10, one past the ten slots.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.IncreaseLevelOfUpgrade((UpgradeType)11));
    }

    [Fact]
    public void A_second_save_manager_removes_only_its_component()
    {
        using var world = new ProgressWorld();
        var first = world.StartSaveManager();
        first.IncreaseCurrencyAmount(40);
        var other = world.Engine!.Spawn("Another", go => go.AddComponent<SaveManager>());
        // The frame has to run before the checks so that the removal of the second component has
        // taken effect.
        world.Engine.RunFrame(0.01f);

        Assert.Same(first, SaveManager.Instance);
        Assert.True(other.IsAlive);
        Assert.Null(other.GetComponent<SaveManager>());
        // The object that lost its component still survives scene loads, as the first manager's
        // object does.
        Assert.True(other.SurvivesSceneLoads);
        Assert.Equal(40, first.state.currentCurrencyAmount);
    }

    [Fact]
    public void A_reset_save_is_gone_after_the_game_ends_and_the_next_start_is_a_first_start()
    {
        using var world = new ProgressWorld();
        var m = world.StartSaveManager();
        m.IncreaseCurrencyAmount(500);
        m.ResetSave();
        // The reset deletes the stored save but leaves the running game's record alone. Ending the
        // game must then not write these 500 back, or the next start would not be a first start.
        Assert.Equal(500, m.state.currentCurrencyAmount);

        var next = world.StartSaveManager();   // the previous engine is disposed first, as on quitting

        Assert.True(next.state.isFirstPlay);
        Assert.Equal(0, next.state.currentCurrencyAmount);
        Assert.True(world.Log.Contains("No save file found, creating a new one!"));
    }

    [Fact]
    public void A_failed_disk_write_is_logged_and_the_record_stays_in_memory()
    {
        using var world = new ProgressWorld();
        var m = world.StartSaveManager();
        // A file with the folder's name makes writing into the folder impossible, so the next save
        // must fail on disk.
        Directory.Delete(world.DataFolder, recursive: true);
        File.WriteAllText(world.DataFolder, "a file where the folder was");
        try
        {
            // The call returns the new amount, so the write error is logged and does not reach the
            // caller.
            Assert.Equal(10, m.IncreaseCurrencyAmount(10));
            Assert.True(world.Log.Contains("Could not write the saved progress", LogLevel.Error));
        }
        finally
        {
            // The file has to go before the world is disposed, which happens after this block.
            File.Delete(world.DataFolder);
        }
    }
}
