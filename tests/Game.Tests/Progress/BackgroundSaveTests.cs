using Wreckway.Game.Progress;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Storage;
using Wreckway.TestKit;
using Wreckway.Tests.Shared;

namespace Wreckway.Game.Tests.Progress;

/// <summary>The executable's saves: the XML made on the main thread, the cipher and the disk on writers of their own.</summary>
public sealed class BackgroundSaveTests : IDisposable
{
    // A refusal reaches the log within a few saves; a machine busy with other work (a disk holding an
    // earlier write's flush, writers kept off the processor) can take seconds, so the wait is long and
    // ends as soon as the line is there.
    private const int ReportWithinMs = 60_000;

    private readonly TestGame _game = new(ProgressWorld.PassPhrase);

    private SaveManager Start(IStorageFileSystem? disk = null)
        => _game.NewRun(3, files: disk, writeInBackground: true).Spawn("SaveManager", go => go.AddComponent<SaveManager>()).GetComponent<SaveManager>()!;

    private string StoredXml() => Helper.Decrypt(_game.Store.GetString(SaveManager.SaveKey)!, ProgressWorld.PassPhrase);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Saves_reach_the_store_and_the_disk_as_the_same_text_the_main_thread_would_have_written()
    {
        var save = Start();
        for (int i = 0; i < 300; i++) save.IncreaseCurrencyAmount(1);
        save.state.completedLevels.Add(4);
        save.Save();
        save.FlushWrites();
        Assert.Equal(Helper.Serialize(save.state), StoredXml());

        // Ending the run (the engine goes) writes what is left, without anybody flushing by hand.
        save.IncreaseCurrencyAmount(5);
        _game.Engine.Dispose();
        var again = Start();
        Assert.Equal(305, again.state.currentCurrencyAmount);
        Assert.Equal([4], again.state.completedLevels);
    }

    [Fact]
    public void A_save_costs_the_frame_no_allocation()
    {
        var save = Start();
        for (int i = 0; i < 50; i++) save.IncreaseCurrencyAmount(1);
        save.FlushWrites();
        Allocations.AssertNone(() => { for (int i = 0; i < 100; i++) save.IncreaseCurrencyAmount(1); }, "a save");
    }

    [Fact]
    public void A_warm_save_costs_the_writers_no_allocation()
    {
        var save = Start();
        long Writers() => save.WriterAllocatedBytes + _game.Store.WriterAllocatedBytes;
        void SaveAndWait(int times)
        {
            for (int i = 0; i < times; i++)
            {
                save.IncreaseCurrencyAmount(1);
                save.FlushWrites();
                _game.Store.FlushWrites();
            }
        }
        SaveAndWait(20);
        // A save that allocates does so in every round. A round alone can also catch what the runtime does
        // for the whole process now and then (a shared pool refilled after a full collection emptied it,
        // with other tests' garbage about), so the writers must get through one of a few rounds at 0 B.
        var rounds = new List<long>();
        for (int round = 0; round < 4; round++)
        {
            long before = Writers();
            SaveAndWait(50);
            rounds.Add(Writers() - before);
            if (rounds[^1] == 0) return;
        }
        Assert.Fail($"The writers allocated in every round of 50 saves: {string.Join(", ", rounds)} B.");
    }

    [Fact]
    public void A_disk_that_refuses_is_told_once_by_a_later_save_and_the_record_stays_in_memory()
    {
        var disk = new RefusingDisk();
        var save = Start(disk);
        disk.Refuse = true;
        save.IncreaseCurrencyAmount(10);
        save.FlushWrites();
        Assert.True(SpinWait.SpinUntil(() =>
        {
            save.IncreaseCurrencyAmount(1);
            save.FlushWrites();
            return _game.Log.Contains("Could not write the saved progress", LogLevel.Error);
        }, ReportWithinMs));
        for (int i = 0; i < 20; i++) { save.IncreaseCurrencyAmount(1); save.FlushWrites(); }
        Assert.Equal(1, _game.Log.Entries.Count(e => e.Level == LogLevel.Error));

        // Once the disk takes writes again, a later refusal is told again.
        disk.Refuse = false;
        save.IncreaseCurrencyAmount(1);
        save.FlushWrites();
        _game.Store.PersistUnsavedChanges();
        disk.Refuse = true;
        Assert.True(SpinWait.SpinUntil(() =>
        {
            save.IncreaseCurrencyAmount(1);
            save.FlushWrites();
            return _game.Log.Entries.Count(e => e.Level == LogLevel.Error) == 2;
        }, ReportWithinMs));
        Assert.True(save.state.currentCurrencyAmount >= 11);
    }

    private sealed class RefusingDisk : DiskFileSystem
    {
        public volatile bool Refuse;

        public override void WriteAndFlush(string path, ReadOnlySpan<byte> bytes)
        {
            if (Refuse) throw new IOException("No space left on device");
            base.WriteAndFlush(path, bytes);
        }
    }
}
