using System.Security.Cryptography;
using System.Text;
using System.Xml;
using Wreckway.Game.Economy;
using Wreckway.Platform.Core;
using Wreckway.Platform.Storage;

namespace Wreckway.Game.Progress;

/// <summary>
/// Owns the player's <see cref="SaveState"/>: loads it once on creation and writes it back whole, as an
/// encrypted text under "save" in the preferences store, after every change that must survive.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The writer and its cipher are released in OnDestroyed, where a component's life ends.")]
public sealed class SaveManager : SingletonComponent<SaveManager>
{
    public const string SaveKey = "save";
    /// <summary>A save text that could not be read is kept under this key (numbered if taken).</summary>
    public const string UnreadableSaveKey = "save.unreadable";

    /// <summary>The record in memory; every part of the game reads and changes it in place.</summary>
    public SaveState state = null!;

    /// <summary>When set, nothing is ever written to the store: every start is a first start.</summary>
    public bool preventSaving;

    private PreferencesStore _store = null!;
    private string _passPhrase = null!;
    private readonly SaveText _saveText = new();

    // With a store that writes in the background, the record's XML is made here and the cipher, the
    // store and the disk are the writer's, on its thread, with a cipher of its own.
    private readonly SaveXml _saveXml = new();
    private char[] _lastXml = new char[4096];
    private int _lastXmlLength = -1;
    private CoalescingWriter<char>? _writer;
    private SaveText? _writerText;
    private SaveCipher? _writerCipher;

    protected override void OnCreate()
    {
        if (!ClaimInstance())
        {
            Engine.Destroy(this);
        }
        else
        {
            var services = GameServices.Of(Engine);
            _store = services.Preferences;
            _passPhrase = services.Progress.SavePassPhrase;
            Load();
            PrepareWriter();
        }
        GameObject.SurviveSceneLoads();
    }

    protected override void OnDestroyed()
    {
        // Whatever was handed to the writer reaches the store before the engine lets it go.
        _writer?.Dispose();
        _writerCipher?.Dispose();
        _writer = null;
    }

    /// <summary>Waits until every save handed to the background writer is in the store (and on its way to disk).</summary>
    public void FlushWrites() => _writer?.WaitForWrites(Timeout.InfiniteTimeSpan);

    /// <summary>Bytes the background save writer's thread allocated encrypting and handing on saves so far.</summary>
    public long WriterAllocatedBytes => _writer?.AllocatedBytes ?? 0;

    public void Load()
    {
        if (!_store.HasKey(SaveKey))
        {
            StartFresh();
            Log.Message("No save file found, creating a new one!");
            return;
        }

        string text = _store.GetString(SaveKey)!;
        if (TryRead(text, out var loaded, out var problem))
        {
            state = loaded;
            // A value the game cannot play is put right once, and the record written as it now plays.
            if (SaveStateRepair.Repair(state, Engine.GetService<SaveStateLimits>(), w => Log.Warning(w, GameObject)) > 0) Save();
            return;
        }

        // Never lose a save we cannot read: keep its text beside the new one for a later look.
        if (preventSaving)
        {
            Log.Warning($"The saved progress could not be read ({problem}); it was left as it is and this run starts afresh without saving.", GameObject);
            StartFresh();
            return;
        }
        string keptAs = FreeUnreadableKey();
        _store.SetString(keptAs, text);
        Log.Warning($"The saved progress could not be read ({problem}); its text was kept under \"{keptAs}\" in {_store.FilePath} and a new save was started.", GameObject);
        StartFresh();
    }

    private void StartFresh()
    {
        state = new SaveState();
        state.LoadPreCreatedSaveState();
        Save();
    }

    private bool TryRead(string text, out SaveState loaded, out string problem)
    {
        loaded = null!;
        string xml;
        try
        {
            xml = Helper.Decrypt(text, _passPhrase);
        }
        catch (FormatException) { problem = "not Base64 text"; return false; }
        catch (CryptographicException) { problem = "it does not decrypt with this pass phrase, or it is damaged"; return false; }
        catch (DecoderFallbackException) { problem = "the decrypted bytes are not UTF-8"; return false; }
        try
        {
            loaded = SaveStateReader.Read(xml);
            problem = "";
            return true;
        }
        catch (XmlException e)
        {
            problem = "not a saved record: " + e.Message;
            return false;
        }
    }

    private string FreeUnreadableKey()
    {
        string key = UnreadableSaveKey;
        for (int n = 2; _store.HasKey(key); n++) key = UnreadableSaveKey + "-" + n;
        return key;
    }

    /// <summary>
    /// Writes the whole record and persists the store at once (unless saving is prevented). A record whose
    /// text is already what the store holds on disk is not written again.
    /// </summary>
    public void Save()
    {
        if (preventSaving) return;
        if (_store.WritesInBackground) { SaveInBackground(); return; }
        _store.SetString(SaveKey, _saveText.Write(state, _passPhrase, Helper.CipherOf(Engine)));
        if (!_store.HasUnsavedChanges) return;
        // A store that writes in the background takes the text now and flushes it off the main thread;
        // a refusal of the disk is told here, once, the first save after it happened.
        if (_store.PersistSoon() is { } refusal)
        {
            // The record stays in memory and the next save tries again; the player keeps playing.
            Log.Error($"Could not write the saved progress to {_store.FilePath}: {refusal.Message}", GameObject);
        }
    }

    // The frame pays for the XML only; a record equal to the last one handed over is not handed over again.
    private void SaveInBackground()
    {
        ReadOnlySpan<char> xml = _saveXml.TryWrite(state) ? _saveXml.Text : Helper.Serialize(state);
        if (_lastXmlLength >= 0 && xml.SequenceEqual(_lastXml.AsSpan(0, _lastXmlLength))) return;
        if (_lastXml.Length < xml.Length) _lastXml = new char[Math.Max(xml.Length, _lastXml.Length * 2)];
        xml.CopyTo(_lastXml);
        _lastXmlLength = xml.Length;
        _writer ??= NewWriter(xml.Length);
        if (_writer.TakeNewFailure() is { } refusal)
            Log.Error($"Could not write the saved progress to {_store.FilePath}: {refusal.Message}", GameObject);
        _writer.Submit(xml);
    }

    // The writer and its buffers are made with the record, sized from it with room to grow, so that the
    // first save in play (a loaded game's first kill) makes nothing.
    private void PrepareWriter()
    {
        if (preventSaving || !_store.WritesInBackground || _writer is not null) return;
        int length = _saveXml.TryWrite(state) ? _saveXml.Text.Length : Helper.Serialize(state).Length;
        int room = CoalescingWriter.RoomFor(length);
        if (_lastXml.Length < room) _lastXml = new char[room];
        _writer = NewWriter(length);
    }

    private CoalescingWriter<char> NewWriter(int recordLength)
    {
        _writerText = new SaveText();
        _writerCipher = new SaveCipher();
        return new CoalescingWriter<char>(WriteSaveText, "save writer", CoalescingWriter.RoomFor(recordLength));
    }

    // On the writer's thread: the cipher and the store's hand-over to its own writer.
    private void WriteSaveText(ReadOnlySpan<char> xml)
    {
        _store.SetString(SaveKey, _writerText!.Encrypt(xml, _passPhrase, _writerCipher!));
        if (_store.PersistSoon() is { } refusal) throw refusal;
    }

    public void SavePreCreatedData()
    {
        if (preventSaving) return;
        state.LoadPreCreatedSaveState();
        Save();
    }

    /// <summary>Deletes the stored save; the record in memory stays and is written again by the next save.</summary>
    public void ResetSave()
    {
        // A save still on its way would put the key back.
        FlushWrites();
        _store.DeleteKey(SaveKey);
        _lastXmlLength = -1;
    }

    public void SaveSettings() => Save();

    // ---- upgrades ----

    public void IncreaseLevelOfUpgrade(UpgradeType upgradeType)
    {
        int index = UpgradeIndex(upgradeType);
        var levels = state.upgradeLevels ??= new List<int>(SaveState.UpgradeSlots);
        // A record from before the upgrades existed starts every upgrade at level 1.
        while (levels.Count <= index) levels.Add(1);
        if (levels[index] < int.MaxValue) levels[index]++;
        Save();
    }

    public int GetLevelOfUpgrade(UpgradeType upgradeType)
    {
        int index = UpgradeIndex(upgradeType);
        var levels = state.upgradeLevels;
        return levels is not null && index < levels.Count ? levels[index] : 1;
    }

    private static int UpgradeIndex(UpgradeType upgradeType)
    {
        int index = (int)upgradeType - 1;
        if ((uint)index >= SaveState.UpgradeSlots)
            throw new ArgumentOutOfRangeException(nameof(upgradeType), upgradeType, $"Upgrade types run from 1 to {SaveState.UpgradeSlots}.");
        return index;
    }

    // ---- money ----

    /// <summary>Adds <paramref name="amount"/> (negative for a purchase; not clamped), saves, returns the new amount.</summary>
    public int IncreaseCurrencyAmount(int amount)
    {
        // Saturates: a long run of payouts must not wrap the money into a debt.
        state.currentCurrencyAmount = (int)Math.Clamp((long)state.currentCurrencyAmount + amount, int.MinValue, int.MaxValue);
        Save();
        return state.currentCurrencyAmount;
    }

    // ---- level bookkeeping ----

    public void SetLastLevelID(int id) { state.lastLevelID = id; Save(); }
    public void SetPreviousLevelID(int id) { state.previousLevelID = id; Save(); }
    public void SetLastRandomLevelID(int id) { state.lastRandomLevelID = id; Save(); }
    public int GetLastLevelID() => state.lastLevelID;
    public int GetPreviousLevelID() => state.previousLevelID;
    public int GetLastRandomLevelID() => state.lastRandomLevelID;
    public int GetLevelCounter() => state.levelCounter;
    /// <summary>Counts one more level; the counter stops at its largest value instead of wrapping negative.</summary>
    public void IncreaseLevelCounter()
    {
        if (state.levelCounter < int.MaxValue) state.levelCounter++;
        Save();
    }
    public void SetIsFirstPlay() => state.isFirstPlay = false;
    public bool IsFirstPlay() => state.isFirstPlay;

    /// <summary>The saved list itself, not a copy.</summary>
    public List<int> GetNewOrOrderChangedLevels() => state.newOrOrderChangedLevels;

    public void RemoveLevelFromNewOrOrderChangedLevels(int levelID)
    {
        if (state.newOrOrderChangedLevels.Remove(levelID)) Save();
    }

    /// <summary>Appends each ID not held yet, in order, and always saves.</summary>
    public void AddLevelsToNewOrOrderChangedLevels(IEnumerable<int> levelIDs)
    {
        var list = state.newOrOrderChangedLevels;
        foreach (int id in levelIDs)
            if (!list.Contains(id)) list.Add(id);
        Save();
    }

    public void ClearNewOrOrderChangedLevels()
    {
        if (state.newOrOrderChangedLevels.Count == 0) return;
        state.newOrOrderChangedLevels.Clear();
        Save();
    }

    /// <summary>The saved order itself, not a copy.</summary>
    public List<LevelOrderIndex> GetLevelOrder() => state.levelOrder;

    /// <summary>Refills the saved order with the given entries (shared); the list object stays the same.</summary>
    public void SetNewLevelOrder(List<LevelOrderIndex> levelOrder)
    {
        var saved = state.levelOrder;
        // Passing the saved list itself must not empty it before it is copied.
        var entries = ReferenceEquals(levelOrder, saved) ? levelOrder.ToArray() : (IEnumerable<LevelOrderIndex>)levelOrder;
        saved.Clear();
        saved.AddRange(entries);
        Save();
    }

    public bool IsLevelCompleted(int levelID) => state.completedLevels.Contains(levelID);

    public void AddLevelToCompletedLevels(int levelID)
    {
        if (state.completedLevels.Contains(levelID)) return;
        state.completedLevels.Add(levelID);
        Save();
    }
}
