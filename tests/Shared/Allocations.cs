namespace Wreckway.Tests.Shared;

/// <summary>
/// Asserts that a warm path allocates nothing on the calling thread, in a way a busy machine cannot fail.
/// </summary>
/// <remarks>
/// A single reading of <see cref="GC.GetAllocatedBytesForCurrentThread"/> around a warm path can pick up
/// stray bytes the path never asked for (always under 8 KB, the size of one allocation buffer) while
/// other tests start up beside it in the same process: the runtime doing work of its own on this thread
/// or settling this thread's allocation buffer. It happens once in a while, not round after round, so the
/// path runs in a few rounds and the least a round allocated is what counts: a path that allocates shows
/// in every round. Warm the path up first (run it once the way the rounds will), and make every round do
/// the same work.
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
}
