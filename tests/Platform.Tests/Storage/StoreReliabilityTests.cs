/*
 * Puts PreferencesStore through failing, slow and linked disks and checks what a store reads back
 * afterwards. The power-cut tests share one path: DiskWith builds a folder image in memory, a
 * PowerCutFileSystem takes that image and a cut point, Open puts a store on it, and AfterCut gives
 * the image that a second store has to make sense of. Tests of coalescing, refusal, allocation and
 * links run in a TempFolder on real files, most through SlowDisk. There the first store is
 * disposed before the folder is read again, so that the check sees what reached the disk and not
 * what was in memory.
 */
using System.Text;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Storage;
using Wreckway.Tests.Shared;

namespace Wreckway.Platform.Tests.Storage;

/// <summary>
/// The store under power cuts at every step of a persist, under its background writer, and with the
/// leftovers of earlier runs: torn temporary files, many damaged copies, a wrapped generation, a link.
/// </summary>
public sealed class StoreReliabilityTests
{
    private const string Folder = "/data";

    /// <summary>
    /// The background writer is off unless a test asks for it, so a cut counted in operations falls
    /// on the same step of a persist in each run.
    /// </summary>
    private static PreferencesStore Open(PowerCutFileSystem disk, MemoryLogSink? sink = null, bool background = false)
        => new(Folder, new Logger(sink ?? new MemoryLogSink()), disk, background);

    /// <summary>
    /// Persists twice so that the image holds both files: the second persist moves the "older"
    /// record to the backup and puts the given value in the main file. Nothing is cut here, so
    /// asking for zero kept renames still gives both finished persists.
    /// </summary>
    private static Dictionary<string, byte[]> DiskWith(string value, int damagedKeptAside = 0)
    {
        var disk = new PowerCutFileSystem();
        var store = Open(disk);
        store.SetString("save", "older");
        store.PersistNow();
        store.SetString("save", value);
        store.PersistNow();
        var image = disk.AfterCut(0, false);
        // Three bytes that are no preferences record, under names that differ in one digit. While
        // i stays below 10 the names have one width and sort by age, with 20260100-000000 as the
        // oldest.
        for (int i = 0; i < damagedKeptAside; i++) image[$"{Folder}/{PreferencesStore.FileName}{PreferencesStore.SetAsideMarker}2026010{i}-000000"] = [1, 2, 3];
        return image;
    }

    /// <summary>
    /// Both values are set before one persist, so they must appear together. Reading "before" with
    /// an extra, or "after" without one, would mean that a mixture of two records was accepted.
    /// </summary>
    [Fact]
    public void A_power_cut_at_any_point_of_a_persist_leaves_exactly_the_state_before_or_after()
    {
        // Persisting is four operations: write and flush the temporary file, main -> backup, temp -> main, flush the folder.
        int cases = 0;
        // The cut point is the number of operations that succeed, from none to all four. With two
        // tears and four allowed pairs of kept renames and creates (0 with either, 1 and 2 only
        // with creates), that makes 5 x 2 x 4 = 40 cases.
        for (int cut = 0; cut <= 4; cut++)
            for (int tear = 0; tear < 2; tear++)
                for (int kept = 0; kept <= 2; kept++)
                    for (int creates = 0; creates < 2; creates++)
                    {
                        if (kept > 0 && creates == 0) continue; // a journal keeps a rename only after the create before it
                        var disk = new PowerCutFileSystem(DiskWith("before", damagedKeptAside: 2)) { CutAfter = cut, TearTheWrite = tear == 1 };
                        var store = Open(disk);
                        store.SetString("save", "after");
                        store.SetString("extra", "after");
                        // The exception stands for the machine losing power, so it is swallowed
                        // and this store is not used again. Only the disk image goes on to the
                        // next step.
                        try { store.PersistNow(); } catch (PowerCutFileSystem.PowerCut) { }

                        // Renames that were not flushed may or may not survive a cut. The kept
                        // count tries none, the first, or both of the two renames in a persist.
                        var back = new PowerCutFileSystem(disk.AfterCut(kept, creates == 1));
                        var sink = new MemoryLogSink();
                        var reopened = Open(back, sink);
                        string? save = reopened.GetString("save"), extra = reopened.GetString("extra");
                        string where = $"cut after {cut}, torn {tear == 1}, {kept} renames kept, creates kept {creates == 1}";
                        Assert.True((save, extra) is ("before", null) or ("after", "after"), $"{where}: read save={save} extra={extra}");
                        // Nothing kept aside before is gone, and an unfinished write is not counted as damage.
                        Assert.Equal(2, back.FilesMatching(Folder, "*" + PreferencesStore.SetAsideMarker + "*").Length);
                        Assert.DoesNotContain(sink.Entries, e => e.Level != LogLevel.Message && e.Text.Contains("damaged", StringComparison.Ordinal));
                        // After the fourth operation the folder is flushed, so the new record must
                        // survive even when no unflushed rename is kept. The older state is
                        // acceptable only for earlier cuts.
                        if (cut >= 4) Assert.Equal("after", save);
                        cases++;
                    }
        // Keeps the test from passing with hollow loops, for example after a change to the skip
        // condition above.
        Assert.True(cases >= 20);
    }

    [Fact]
    public void A_torn_temporary_file_is_removed_as_an_unfinished_write()
    {
        var image = DiskWith("kept");
        // The text stops inside a property name, so it cannot be parsed, yet it shows a high
        // generation. A store that chose by that number before checking that the record is whole
        // would lose "kept".
        image[$"{Folder}/{PreferencesStore.FileName}{PreferencesStore.TempSuffix}"] = Encoding.UTF8.GetBytes("{\"format\":1,\"generation\":99,\"valu");
        var disk = new PowerCutFileSystem(image);
        var sink = new MemoryLogSink();
        var store = Open(disk, sink);
        Assert.Equal("kept", store.GetString("save"));
        // Opening alone must clean up: the file is deleted and, as the next check shows, not set
        // aside as damage would be.
        Assert.False(disk.FileExists(store.TempPath));
        Assert.Empty(disk.FilesMatching(Folder, "*" + PreferencesStore.SetAsideMarker + "*"));
        Assert.True(sink.Contains("removed an unfinished save", LogLevel.Message));
    }

    /// <summary>
    /// The folder begins with MaxSetAside damaged copies, and the broken backup adds one more when
    /// the store opens. One copy has to go to get back to the cap, and that must be the one with
    /// the lowest stamp. The main file is intact, so the value still reads "good".
    /// </summary>
    [Fact]
    public void What_is_kept_aside_is_capped_and_the_oldest_goes_first()
    {
        var image = DiskWith("good", damagedKeptAside: PreferencesStore.MaxSetAside);
        image[$"{Folder}/{PreferencesStore.FileName}{PreferencesStore.BackupSuffix}"] = [9, 9, 9];
        var disk = new PowerCutFileSystem(image);
        var sink = new MemoryLogSink();
        Assert.Equal("good", Open(disk, sink).GetString("save"));
        var kept = disk.FilesMatching(Folder, "*" + PreferencesStore.SetAsideMarker + "*");
        Assert.Equal(PreferencesStore.MaxSetAside, kept.Length);
        Assert.DoesNotContain(kept, k => k.EndsWith("20260100-000000", StringComparison.Ordinal));
        // The newcomer keeps the backup's name in front of the marker. This shows that the removal
        // made room for it and did not drop it instead.
        Assert.Contains(kept, k => k.Contains(PreferencesStore.BackupSuffix + PreferencesStore.SetAsideMarker, StringComparison.Ordinal));
        Assert.True(sink.Contains("removed the oldest", LogLevel.Warning));
    }

    /// <summary>
    /// With a step of one per persist, long.MaxValue wraps on the first persist, long.MaxValue - 1
    /// on the second, and -1 passes through zero. After a wrap the newest record has the generation
    /// long.MinValue, which a plain greater-than comparison would rank as the oldest.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue)]
    [InlineData(-1L)]
    [InlineData(long.MaxValue - 1)]
    public void The_newest_file_wins_across_a_wrap_of_the_generation(long start)
    {
        var values = new Dictionary<string, string> { ["save"] = "old" };
        var disk = new PowerCutFileSystem(new() { [$"{Folder}/{PreferencesStore.FileName}"] = PreferencesFile.Write(start, values) });
        var store = Open(disk);
        Assert.Equal("old", store.GetString("save"));
        store.SetString("save", "new");
        store.PersistNow();
        store.SetString("save", "newer");
        store.PersistNow();
        Assert.Equal("newer", Open(new PowerCutFileSystem(disk.AfterCut(0, false))).GetString("save"));
        // The sum is a constant that overflows, which C# refuses to compile without unchecked. It
        // gives long.MinValue, which must count as newer than long.MaxValue.
        Assert.True(PreferencesStore.IsNewer(unchecked(long.MaxValue + 1), long.MaxValue));
    }

    [Fact]
    public void A_power_cut_while_the_background_writer_works_leaves_one_whole_record_that_was_saved()
    {
        // How many operations run depends on how many saves the writer coalesces: 30 separate
        // persists would take 120, fewer if some are merged. A cut may therefore never be reached,
        // which is why the last check below compares it with the count of this run.
        for (int cut = 0; cut < 40; cut += 3)
            for (int tear = 0; tear < 2; tear++)
            {
                var disk = new PowerCutFileSystem(DiskWith("value 0")) { CutAfter = cut, TearTheWrite = tear == 1 };
                // Timing decides which record is on disk at the cut, so the test collects each
                // value that was handed over and accepts one of them. "value 0" belongs here
                // because the cut can come before the first write finishes. A lost record reads as
                // null, which is not in the set.
                var saved = new HashSet<string?> { "value 0" };
                using (var store = Open(disk, background: true))
                {
                    for (int i = 1; i <= 30; i++)
                    {
                        store.SetString("save", "value " + i);
                        saved.Add("value " + i);
                        store.PersistSoon();
                    }
                    try { store.PersistUnsavedChanges(); } catch (PowerCutFileSystem.PowerCut) { }
                }
                // The store has been disposed by now, so the image is taken after its work has
                // ended. Creates are kept whenever a rename is, by the same journal rule as in the
                // test above.
                for (int kept = 0; kept <= 2; kept++)
                {
                    var back = Open(new PowerCutFileSystem(disk.AfterCut(kept, kept > 0)));
                    Assert.Contains(back.GetString("save"), saved);
                }
                // With the power on to the end, the last record is the one on disk.
                if (cut >= disk.Operations && !disk.PowerIsOff) Assert.Equal("value 30", Open(new PowerCutFileSystem(disk.AfterCut(0, false))).GetString("save"));
            }
    }

    /// <summary>
    /// Each write takes at least 15 ms, so 200 separate writes would need about 3 seconds, while
    /// the loop only hands values over. Saves that arrive during a write must merge into a later
    /// one, and the last value must still reach the disk.
    /// </summary>
    [Fact]
    public void The_background_writer_keeps_the_newest_record_and_coalesces_what_comes_while_it_writes()
    {
        var disk = new SlowDisk(writeMilliseconds: 15);
        using var folder = new TempFolder();
        using (var store = new PreferencesStore(folder.Path, new Logger(new MemoryLogSink()), disk, writeInBackground: true))
        {
            for (int i = 1; i <= 200; i++)
            {
                store.SetString("save", "value " + i);
                // Null means that there is no failed write to report.
                Assert.Null(store.PersistSoon());
            }
            Assert.True(store.PersistUnsavedChanges());
        }
        Assert.True(disk.Writes < 50, $"{disk.Writes} writes for 200 saves: nothing was coalesced");
        using var reopened = new PreferencesStore(folder.Path);
        Assert.Equal("value 200", reopened.GetString("save"));
    }

    [Fact]
    public void A_refusing_disk_is_told_once_to_the_saver_and_the_exit_keeps_the_last_good_file()
    {
        using var folder = new TempFolder();
        var disk = new SlowDisk(writeMilliseconds: 0);
        var sink = new MemoryLogSink();
        var store = new PreferencesStore(folder.Path, new Logger(sink), disk, writeInBackground: true);
        store.SetString("save", "good");
        Assert.True(store.PersistUnsavedChanges());

        disk.Refuse = true;
        // A background write fails after the call that asked for it has returned, so the failure
        // comes back from a later PersistSoon. The loop keeps saving fresh values until one call
        // returns it, for at most 60 seconds.
        Assert.True(SpinWait.SpinUntil(() => { store.SetString("save", "lost " + Environment.TickCount64); return store.PersistSoon() is not null; }, 60_000)); // at once, unless a busy machine holds the writer back
        // Told once per failure, not again and again: once the writer is idle, nothing new is told.
        Thread.Sleep(200);
        // This call may still collect a report from the last attempt, so its result is not
        // checked. The call after it must have nothing left to tell.
        store.PersistSoon();
        Assert.Null(store.PersistSoon());

        // Both calls must return false, as the value is still not on disk, but the log line for
        // the exit may appear just once.
        Assert.False(store.PersistUnsavedChanges());
        Assert.False(store.PersistUnsavedChanges());
        Assert.Equal(1, sink.Count("on the way out"));
        store.Dispose();
        // SlowDisk throws before it touches the real disk, so the file from the first persist is
        // still whole.
        Assert.Equal("good", new PreferencesStore(folder.Path).GetString("save"));
    }

    [Fact]
    public void Handing_a_save_to_the_background_writer_allocates_nothing()
    {
        using var folder = new TempFolder();
        using var store = new PreferencesStore(folder.Path, null, new SlowDisk(0), writeInBackground: true);
        // A save text is Base64: nothing in it needs escaping in the file.
        var text = new char[3000];
        // The array is changed in place and passed as it is, so the test makes no strings of its
        // own that would spoil the measurement.
        text.AsSpan().Fill('Q');
        void Saves()
        {
            for (int i = 0; i < 100; i++)
            {
                text[i % text.Length] = (char)('a' + i % 26);
                store.SetString("save", text);
                store.PersistSoon();
            }
        }
        // A first round lets buffers grow and code compile, and the persist after it finishes the
        // pending work. Only the second round is measured.
        Saves();
        store.PersistUnsavedChanges();
        Allocations.AssertNone(Saves, "handing saves over");
    }

    [Fact]
    public void A_linked_preferences_file_is_followed_and_stays_a_link()
    {
        if (OperatingSystem.IsWindows()) return;
        using var home = new TempFolder();
        using var elsewhere = new TempFolder();
        var real = Path.Combine(elsewhere.Path, "synced.json");
        // A store writes the real file, which is then moved to another name. The link and its
        // target thus differ in both folder and file name.
        using (var first = new PreferencesStore(elsewhere.Path)) { first.SetString("save", "linked"); first.PersistNow(); }
        File.Move(Path.Combine(elsewhere.Path, PreferencesStore.FileName), real);
        var link = Path.Combine(home.Path, PreferencesStore.FileName);
        File.CreateSymbolicLink(link, real);

        var sink = new MemoryLogSink();
        using (var store = new PreferencesStore(home.Path, new Logger(sink)))
        {
            Assert.Equal("linked", store.GetString("save"));
            Assert.True(sink.Contains("is a link to", LogLevel.Warning));
            store.SetString("save", "written through");
            store.PersistNow();
        }
        // LinkTarget is null for a plain file. Renaming a temporary file onto the link's own path
        // would replace the link and fail here, even though the value would still read back
        // correctly.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        using var again = new PreferencesStore(home.Path);
        Assert.Equal("written through", again.GetString("save"));
    }

    /// <summary>The real disk, slower, counting its writes, and refusing them on demand.</summary>
    private sealed class SlowDisk(int writeMilliseconds) : DiskFileSystem
    {
        /// <summary>
        /// Counted on the thread that writes and read by the test, hence the interlocked increment
        /// and the volatile read. Refuse is volatile for the same reason: the test sets it while
        /// the store's writer may be running.
        /// </summary>
        private int _writes;
        public volatile bool Refuse;
        public int Writes => Volatile.Read(ref _writes);

        public override void WriteAndFlush(string path, ReadOnlySpan<byte> bytes)
        {
            // Refusal comes before the count and before the base call, so a refused write leaves
            // the disk unchanged and Writes counts only those let through.
            if (Refuse) throw new IOException("No space left on device");
            Interlocked.Increment(ref _writes);
            if (writeMilliseconds > 0) Thread.Sleep(writeMilliseconds);
            base.WriteAndFlush(path, bytes);
        }
    }
}
