/*
 * Checks how the coalescing writer reports failed writes and how its buffers grow. Each test
 * submits values and waits for the writes to finish before it looks at the writer, since the
 * results are only settled then. Failures are provoked by the value itself, through a write
 * callback that throws.
 */
using Wreckway.Platform.Storage;

namespace Wreckway.Platform.Tests.Storage;

public sealed class CoalescingWriterTests
{
    /// <summary>A writer whose writes of a value starting with 'F' fail.</summary>
    private static CoalescingWriter<char> Writer() => new(value =>
    {
        // The message carries the value, so a test can tell which write's failure it was given.
        if (value.Length > 0 && value[0] == 'F') throw new IOException("refused: " + value.ToString());
    }, "test writer");

    private static void Write(CoalescingWriter<char> writer, string value)
    {
        // Waiting after each submission makes every value a write of its own. The exact failure
        // counts rely on that.
        writer.Submit(value);
        Assert.True(writer.WaitForWrites(TimeSpan.FromMinutes(1)));
    }

    [Fact]
    public void A_run_of_failures_is_told_once_with_its_first_failure_even_when_a_write_succeeded_before_the_caller_looked()
    {
        using var writer = Writer();
        Write(writer, "F1");
        Write(writer, "F2");
        Write(writer, "ok");   // the disk takes a write again before the saver asks

        // TakeNewFailure hands over the run's first failure once, even though "ok" has already
        // cleared Failure; the Failures count keeps both.
        var told = writer.TakeNewFailure();
        Assert.Equal("refused: F1", told?.Message);
        Assert.Null(writer.TakeNewFailure());
        Assert.Null(writer.Failure);
        Assert.Equal(2, writer.Failures);

        // A new run after a success is told again, and again only once.
        Write(writer, "F3");
        Write(writer, "F4");
        Assert.Equal("refused: F3", writer.TakeNewFailure()?.Message);
        Assert.Null(writer.TakeNewFailure());
        Assert.Equal("refused: F4", writer.Failure?.Message);
    }

    [Fact]
    public void Once_a_value_larger_than_the_buffers_was_handed_over_later_ones_of_that_size_cost_the_caller_nothing()
    {
        var written = new List<int>();
        using var writer = new CoalescingWriter<byte>(value => { lock (written) written.Add(value.Length); }, "test writer", capacity: 1024);
        Assert.Equal(1024, writer.Capacity);
        var record = new byte[4768];
        writer.Submit(record);                   // grows the buffer it is copied into, and the writer grows the other
        Assert.True(writer.WaitForWrites(TimeSpan.FromMinutes(1)));
        Assert.True(writer.Capacity >= 2 * 1024 && writer.Capacity >= record.Length);

        for (int i = 0; i < 4; i++)
        {
            // Counts this thread's allocations only, so the measurement covers the hand-over and
            // not work done on other threads.
            long before = GC.GetAllocatedBytesForCurrentThread();
            writer.Submit(record);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The hand-over before the loop was the first, so i = 0 is number 2.
            Assert.True(allocated == 0, $"hand-over {i + 2} allocated {allocated} B");
            Assert.True(writer.WaitForWrites(TimeSpan.FromMinutes(1)));
        }
        Assert.Equal(new[] { 4768, 4768, 4768, 4768, 4768 }, written);
    }

    /// <summary>
    /// The larger of twice the size and 4096: 1000 doubles to 2000 and gets 4096, 2048 lands
    /// exactly on 4096, and 4768 gives 9536.
    /// </summary>
    [Theory]
    [InlineData(0, 4096)]
    [InlineData(1000, 4096)]
    [InlineData(2048, 4096)]
    [InlineData(4768, 9536)]
    public void Room_is_twice_the_size_and_never_below_the_default(int size, int room)
        => Assert.Equal(room, CoalescingWriter.RoomFor(size));
}
