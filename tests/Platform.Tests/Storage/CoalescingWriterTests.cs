using Wreckway.Platform.Storage;

namespace Wreckway.Platform.Tests.Storage;

public sealed class CoalescingWriterTests
{
    /// <summary>A writer whose writes of a value starting with 'F' fail.</summary>
    private static CoalescingWriter<char> Writer() => new(value =>
    {
        if (value.Length > 0 && value[0] == 'F') throw new IOException("refused: " + value.ToString());
    }, "test writer");

    private static void Write(CoalescingWriter<char> writer, string value)
    {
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
}
