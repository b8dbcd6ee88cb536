namespace Wreckway.Tests.Shared;

/// <summary>
/// Asserts that a warm path allocates nothing on the calling thread, in a way a busy machine cannot fail.
/// </summary>
/// <remarks>
/// A reading of <see cref="GC.GetAllocatedBytesForCurrentThread"/> around a path that allocates nothing can
/// still grow by up to one allocation buffer (8 KB): when a collection hands this thread's buffer back
/// while other threads are allocating too, the part of it this thread had not used yet can be counted as
/// allocated. Tests running side by side make that common, so each measured span starts with this
/// thread's buffer handed back already (<see cref="StartFromAnEmptyBuffer"/>), and the path runs in a few
/// rounds of which the least counts: a path that allocates shows in every round, anything else that
/// strays into a reading (the runtime doing work of its own on this thread) shows in one. Warm the path
/// up first (run it once the way the rounds will), and make every round do the same work.
/// </remarks>
internal static class Allocations
{
    /// <summary>Rounds measured unless a test asks for more.</summary>
    public const int DefaultRounds = 3;

    /// <summary>
    /// The least any of <paramref name="rounds"/> runs of <paramref name="round"/> allocated on this thread, and
    /// every round's bytes. <paramref name="prepare"/>, when given, runs before each round and is not measured;
    /// <paramref name="leftOut"/>, when given, is a running count of bytes the reading leaves out (what a
    /// library under the path allocates, counted by the caller).
    /// </summary>
    public static (long Least, long[] EachRound) Measure(Action round, int rounds = DefaultRounds, Action? prepare = null, Func<long>? leftOut = null)
    {
        ArgumentNullException.ThrowIfNull(round);
        ArgumentOutOfRangeException.ThrowIfLessThan(rounds, 1);
        var each = new long[rounds];
        long least = long.MaxValue;
        for (int i = 0; i < rounds; i++)
        {
            prepare?.Invoke();
            long leftOutBefore = leftOut?.Invoke() ?? 0;
            StartFromAnEmptyBuffer();
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            each[i] = allocated - ((leftOut?.Invoke() ?? 0) - leftOutBefore);
            least = Math.Min(least, each[i]);
        }
        return (least, each);
    }

    /// <summary>Fails unless some round of <paramref name="round"/> allocated nothing on this thread (see <see cref="Measure"/>).</summary>
    public static void AssertNone(Action round, string what, int rounds = DefaultRounds, Action? prepare = null, Func<long>? leftOut = null)
    {
        var (least, each) = Measure(round, rounds, prepare, leftOut);
        Assert.True(least == 0, $"{what} allocated in every round: {string.Join(", ", each)} B");
    }

    /// <summary>
    /// Hands this thread's allocation buffer back (a quick collection of the youngest objects), so that no
    /// unused part of it is left to be counted as allocated during the span measured next. The collection
    /// may itself count that part, so call it before the span begins (right before reading the count, with
    /// nothing allocated in between), never inside one.
    /// </summary>
    public static void StartFromAnEmptyBuffer() => GC.Collect(0, GCCollectionMode.Forced, blocking: true);
}
