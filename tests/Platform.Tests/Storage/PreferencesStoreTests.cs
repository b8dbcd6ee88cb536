/*
 * Checks that the preferences store keeps its values through reopening, damaged files and
 * interrupted saves. A restart is imitated by opening a second store on the same folder, so what
 * it reads can only come from disk. Damage is made by writing cut or altered bytes over the
 * store's files, and crashes by a file system that throws at a chosen step of a save. In both
 * cases a complete earlier or later value has to be read back, and damaged files must be set aside
 * unchanged.
 */
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Storage;

namespace Wreckway.Platform.Tests.Storage;

public class PreferencesStoreTests
{
    /// <summary>
    /// Gives each opening its own log sink, so the entries a test inspects belong to that opening
    /// alone.
    /// </summary>
    private static (PreferencesStore store, MemoryLogSink sink) Open(string folder, IStorageFileSystem? files = null)
    {
        var sink = new MemoryLogSink();
        return (new PreferencesStore(folder, new Logger(sink), files), sink);
    }

    /// <summary>A folder whose main file holds "new" values and whose backup holds "old" ones.</summary>
    private static void WriteOldThenNew(string folder)
    {
        // The first save creates the main file and the second turns it into the backup. "other" is
        // set once and is therefore in both, which lets tests check that a backup is loaded in
        // full.
        var (store, _) = Open(folder);
        store.SetString("save", "old");
        store.SetString("other", "kept");
        store.PersistNow();
        store.SetString("save", "new");
        store.PersistNow();
    }

    [Fact]
    public void Values_survive_a_reopen_and_unsaved_changes_do_not()
    {
        using var dir = new TempFolder();
        var (store, _) = Open(dir.Path);
        Assert.False(store.HasKey("save"));
        store.SetString("save", "ünïcödé \"quoted\" \n line");
        store.SetString("gone", "x");
        store.PersistNow();
        // The deletion comes after the save and is never persisted, so "gone" is back with its
        // value after the reopen.
        Assert.True(store.DeleteKey("gone"));
        Assert.False(store.DeleteKey("never"));
        store.SetString("unsaved", "y");
        Assert.True(store.HasUnsavedChanges);

        var (reopened, sink) = Open(dir.Path);

        Assert.Equal("ünïcödé \"quoted\" \n line", reopened.GetString("save"));
        Assert.Equal("x", reopened.GetString("gone"));
        Assert.Null(reopened.GetString("unsaved"));
        Assert.Equal("fallback", reopened.GetString("unsaved", "fallback"));
        // A clean load logs nothing, so a warning means that something was wrong with the files.
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void The_file_is_plain_json_with_the_values_under_their_keys()
    {
        using var dir = new TempFolder();
        var (store, _) = Open(dir.Path);
        store.SetString("save", "abc");
        store.PersistNow();

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(store.FilePath));

        Assert.Equal("abc", doc.RootElement.GetProperty("values").GetProperty("save").GetString());
        Assert.StartsWith("sha256:", doc.RootElement.GetProperty("checksum").GetString());
    }

    [Fact]
    public void A_file_torn_at_any_byte_is_never_loaded_and_the_backup_is_used()
    {
        using var dir = new TempFolder();
        WriteOldThenNew(dir.Path);
        string main = Path.Combine(dir.Path, PreferencesStore.FileName);
        byte[] whole = File.ReadAllBytes(main);
        byte[] backup = File.ReadAllBytes(main + PreferencesStore.BackupSuffix);

        // Runs from an empty file up to one byte short of the whole; the full length is left out
        // because that file is valid.
        for (int length = 0; length < whole.Length; length++)
        {
            // A new folder for each length, because opening sets the damaged file aside and would
            // leave traces for the next round.
            using var copy = new TempFolder();
            File.WriteAllBytes(Path.Combine(copy.Path, PreferencesStore.FileName), whole[..length]);
            File.WriteAllBytes(Path.Combine(copy.Path, PreferencesStore.FileName + PreferencesStore.BackupSuffix), backup);

            var (store, sink) = Open(copy.Path);

            Assert.True(store.GetString("save") == "old", $"torn at {length}: read '{store.GetString("save")}'");
            Assert.Equal("kept", store.GetString("other"));
            var aside = Assert.Single(copy.SetAsideFiles());
            Assert.Equal(whole[..length], File.ReadAllBytes(aside));
            Assert.True(sink.Contains("damaged", LogLevel.Warning));
        }
    }

    [Fact]
    public void A_file_garbled_at_any_byte_is_never_loaded_and_the_backup_is_used()
    {
        using var dir = new TempFolder();
        WriteOldThenNew(dir.Path);
        string main = Path.Combine(dir.Path, PreferencesStore.FileName);
        byte[] whole = File.ReadAllBytes(main);
        byte[] backup = File.ReadAllBytes(main + PreferencesStore.BackupSuffix);

        // XOR with a non-zero mask changes the byte every time. 0x01 flips its lowest bit, 0x20
        // switches the case of an ASCII letter ('a', 0x61, becomes 'A', 0x41), and 0xFF turns an
        // ASCII byte into one above 0x7F. The change in letter case matters because the file often
        // remains well-formed JSON, also inside the checksum.
        foreach (byte mask in new byte[] { 0x01, 0x20, 0xFF })
        {
            for (int i = 0; i < whole.Length; i++)
            {
                using var copy = new TempFolder();
                byte[] garbled = (byte[])whole.Clone();
                garbled[i] ^= mask;
                File.WriteAllBytes(Path.Combine(copy.Path, PreferencesStore.FileName), garbled);
                File.WriteAllBytes(Path.Combine(copy.Path, PreferencesStore.FileName + PreferencesStore.BackupSuffix), backup);

                var (store, _) = Open(copy.Path);

                string? read = store.GetString("save");
                Assert.True(read == "old", $"byte {i} ^ {mask:X2}: read '{read}'");
                Assert.Equal(garbled, File.ReadAllBytes(Assert.Single(copy.SetAsideFiles())));
            }
        }
    }

    [Fact]
    public void With_every_copy_damaged_the_store_starts_empty_and_keeps_them_all()
    {
        using var dir = new TempFolder();
        WriteOldThenNew(dir.Path);
        string main = Path.Combine(dir.Path, PreferencesStore.FileName);
        // Well-formed JSON with a high generation, but its checksum is far too short to be a
        // SHA-256, so it must be refused on that alone. The backup fails differently, by not being
        // JSON.
        File.WriteAllText(main, "{\"format\":1,\"generation\":9,\"values\":{\"save\":\"forged\"},\"checksum\":\"sha256:00\"}");
        File.WriteAllText(main + PreferencesStore.BackupSuffix, "not json");

        var (store, sink) = Open(dir.Path);

        Assert.Empty(store.Keys);
        Assert.Equal(2, dir.SetAsideFiles().Length);
        Assert.Equal(2, sink.Count("damaged"));
        // Starting empty must not leave the store unusable: a new value has to save and read back.
        store.SetString("save", "fresh");
        store.PersistNow();
        Assert.Equal("fresh", Open(dir.Path).store.GetString("save"));
    }

    /// <summary>Stops with an exception before the given mutating step, or tears that step's write.</summary>
    private sealed class CrashingFileSystem : DiskFileSystem
    {
        /// <summary>
        /// Counts the writes, moves and folder flushes made so far, starting at 0. Other operations
        /// are not steps and do not shift the numbering.
        /// </summary>
        private int _step;
        public int CrashBeforeStep = int.MaxValue;
        public bool TearTheWrite;

        private void Step()
        {
            // Compares before counting up, and callers run it ahead of the real operation. With
            // CrashBeforeStep = 1 the first step sees 0 and goes through, and the second throws
            // with nothing done.
            if (_step++ == CrashBeforeStep) throw new SimulatedCrash();
        }

        public override void WriteAndFlush(string path, ReadOnlySpan<byte> bytes)
        {
            // Has to come before Step, which would throw without leaving any bytes. Half of the
            // content is written, and the real write is skipped.
            if (_step == CrashBeforeStep && TearTheWrite)
            {
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)].ToArray());
                throw new SimulatedCrash();
            }
            Step();
            base.WriteAndFlush(path, bytes);
        }

        public override void Move(string from, string destination) { Step(); base.Move(from, destination); }
        public override void FlushFolder(string folder) { Step(); base.FlushFolder(folder); }
    }

    private sealed class SimulatedCrash : Exception { }

    // Persisting is: write temp and flush, main -> backup, temp -> main, flush folder.
    public static TheoryData<string, int, bool, string> Crashes => new()
    {
        { "before the temp file", 0, false, "old" },
        { "in the middle of the temp file", 0, true, "old" },
        { "before keeping the backup", 1, false, "new" },
        { "before the rename into place", 2, false, "new" },
        { "before flushing the folder", 3, false, "new" },
        { "after the last step", 4, false, "new" },
    };

    [Theory]
    [MemberData(nameof(Crashes))]
    public void A_crash_between_any_two_steps_leaves_the_old_or_the_new_value(string when, int step, bool tear, string expected)
    {
        // A complete "old" is saved on the real disk first, so each crash hits a save that
        // replaces an existing file.
        using var dir = new TempFolder();
        var (store, _) = Open(dir.Path);
        store.SetString("save", "old");
        store.PersistNow();

        var crashing = new CrashingFileSystem { CrashBeforeStep = step, TearTheWrite = tear };
        var (doomed, _) = Open(dir.Path, crashing);
        doomed.SetString("save", "new");
        // The row for step 4 does not throw, since a save has only steps 0 to 3; it stands for a
        // save that finished.
        try { doomed.PersistNow(); } catch (SimulatedCrash) { }

        var (afterCrash, _) = Open(dir.Path);
        // From step 1 on the temp file is complete, so "new" is expected even though it was not
        // yet renamed into place. Reopening therefore has to consider the temp file too.
        Assert.True(afterCrash.GetString("save") == expected, $"crash {when}: read '{afterCrash.GetString("save")}'");

        // What was read back must itself survive the next save being torn.
        var (reopened, _) = Open(dir.Path, new CrashingFileSystem { CrashBeforeStep = 0, TearTheWrite = true });
        reopened.SetString("save", "newer");
        // This save is torn in its first write. After a crash before step 1 the new value had
        // reached only the temp file, so reading it once is not enough: it must also outlast a
        // broken write of the next one.
        try { reopened.PersistNow(); } catch (SimulatedCrash) { }
        Assert.Equal(expected, Open(dir.Path).store.GetString("save"));

        // And the store heals: a clean save after all this reads back.
        var (healed, _) = Open(dir.Path);
        healed.SetString("save", "last");
        healed.PersistNow();
        Assert.Equal("last", Open(dir.Path).store.GetString("save"));
    }

    [Fact]
    public void Text_that_json_cannot_carry_is_refused_when_set()
    {
        using var dir = new TempFolder();
        var (store, _) = Open(dir.Path);
        // A high surrogate without its partner has no valid UTF-8 form. The refusal comes at
        // SetString, before the value is stored, so a later save is not the one to fail.
        Assert.Throws<ArgumentException>(() => store.SetString("save", "broken \uD800 surrogate"));
        Assert.False(store.HasKey("save"));
    }

    [Fact]
    public void The_default_folder_is_the_per_user_data_folder()
    {
        string folder = PreferencesStore.DefaultFolder();
        // DoNotVerify returns the path even where the folder does not exist, so the comparison
        // also works on an account without one.
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        Assert.Equal(root, Path.GetDirectoryName(folder));
        Assert.Equal(OperatingSystem.IsLinux() ? "wreckway" : "Wreckway", Path.GetFileName(folder));
    }
}
