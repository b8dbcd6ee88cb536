/*
 * Checks the statistics of one run: kills by kind and by death, chains, distance, money and the
 * star rating. Every test starts a RunTally with Begin, feeds it kills and positions, and calls
 * End where the reward or the stars matter. Times are passed in as plain numbers, so no engine is
 * needed. The summary lines and StarRating are computed from the finished tally.
 */
using Wreckway.Game.Feedback;

namespace Wreckway.Game.Tests.Feedback;

public sealed class RunTallyTests
{
    /// <summary>
    /// The start at z = 2 matters for distances, which are measured from there and not from 0.
    /// </summary>
    private static RunTally Fresh(int zombies = 10)
    {
        var run = new RunTally();
        run.Begin(levelId: 3, timeBudget: 30f, zombiesInLevel: zombies, startZ: 2f, roadLength: 400f);
        return run;
    }

    [Fact]
    public void Kills_count_by_kind_in_first_seen_order_and_by_death()
    {
        var run = Fresh();
        run.ZombieDown("Walker", ZombieDeath.Ragdoll, 1f);
        run.ZombieDown("Brute", ZombieDeath.Stuck, 5f);
        run.ZombieDown("Walker", ZombieDeath.Shatter, 9f);
        run.ZombieDown("Runner", ZombieDeath.Shot, 13f);

        Assert.Equal(4, run.Hits);
        Assert.Equal(new[] { "Walker", "Brute", "Runner" }, Enumerable.Range(0, run.KindCount).Select(run.KindName));
        Assert.Equal(new[] { 2, 1, 1 }, Enumerable.Range(0, run.KindCount).Select(run.KindHits));
        Assert.Equal(1, run.Deaths(ZombieDeath.Ragdoll));
        Assert.Equal(1, run.Deaths(ZombieDeath.Shot));
        Assert.Equal("WALKER 2   BRUTE 1   RUNNER 1", RunSummaryView.KindsLine(run));
        // Deaths are listed in a fixed order, unlike the kinds: shatter stands before stuck
        // although the stuck kill came first.
        Assert.Equal("RAGDOLL 1   SHATTER 1   STUCK 1   SHOT 1", RunSummaryView.DeathsLine(run));
    }

    /// <summary>
    /// In the second row the gaps are 1.3, 1.3 and 0.2 s, so the chains are 1, 1 and 2 long. In the
    /// third the 3.9 s gap separates a chain of 2 from one of 4.
    /// </summary>
    [Theory]
    // Kill times (s) -> best chain: a gap of more than the window starts a new chain.
    [InlineData(new[] { 1f, 2f, 3f }, 3)]
    [InlineData(new[] { 1f, 2.3f, 3.6f, 3.8f }, 2)]
    [InlineData(new[] { 1f, 1.1f, 5f, 5.5f, 6f, 6.5f }, 4)]
    [InlineData(new[] { 7f }, 1)]
    public void A_chain_is_kills_closer_together_than_the_window(float[] times, int best)
    {
        // The times in the rows are chosen around this window, so a change of the constant fails
        // here first and points to the rows.
        Assert.Equal(1.2f, RunTally.ChainWindow);
        var run = Fresh();
        foreach (float t in times) run.ZombieDown("Walker", ZombieDeath.Ragdoll, t);
        Assert.Equal(best, run.BestChain);
    }

    [Fact]
    public void A_new_level_starts_from_nothing_and_the_distance_is_the_furthest_point()
    {
        var run = Fresh();
        run.ZombieDown("Walker", ZombieDeath.Ragdoll, 1f);
        run.ZombiePaid(5);
        run.AddBonus(20);
        run.Reached(150f);
        run.Reached(120f);
        run.End(won: true, reward: 141);
        // The furthest position 150 minus the start at 2. Falling back to 120 took nothing away.
        Assert.Equal(148f, run.Distance);
        Assert.Equal(141 + 5 + 20, run.MoneyEarned);

        run.Begin(4, 40f, 20, 0f, 500f);
        Assert.Equal((0, 0, 0, 0, 0f, false), (run.Hits, run.BestChain, run.MoneyEarned, run.Deaths(ZombieDeath.Ragdoll), run.Distance, run.Ended));
        Assert.Equal("NONE HIT", RunSummaryView.KindsLine(run));
        // The kill at 1 s would lie inside this look-back if Begin had kept the recent kill times.
        Assert.Equal(0, run.KillsWithin(10f, 1f));
    }

    [Fact]
    public void A_lost_run_earns_no_reward_and_no_stars()
    {
        // Both zombies of the level are hit, which would earn the horde star on a win, yet the
        // lost run still rates 0.
        var run = Fresh(zombies: 2);
        run.ZombieDown("Walker", ZombieDeath.Ragdoll, 1f);
        run.ZombieDown("Walker", ZombieDeath.Ragdoll, 1.5f);
        run.End(won: false, reward: 500);
        Assert.Equal(0, run.Reward);
        Assert.Equal(0, StarRating.Of(run));
    }

    /// <summary>
    /// One star each for winning, for time left above 0 and for hitting at least half the zombies.
    /// With 7 zombies, 4 hits pass and 3 do not, and an empty level counts as passed.
    /// </summary>
    [Theory]
    // zombies in level, hits, seconds left -> stars
    [InlineData(10, 10, 5f, 3)]
    [InlineData(10, 5, 5f, 3)]
    [InlineData(10, 4, 5f, 2)]
    [InlineData(10, 10, 0f, 2)]
    [InlineData(10, 0, 0f, 1)]
    [InlineData(7, 4, 0f, 2)]
    [InlineData(7, 3, 1f, 2)]
    [InlineData(0, 0, 1f, 3)]
    public void Stars_are_the_finish_the_clock_and_half_the_horde(int zombies, int hits, float secondsLeft, int stars)
    {
        var run = Fresh(zombies);
        for (int i = 0; i < hits; i++) run.ZombieDown("Walker", ZombieDeath.Ragdoll, i * 5f);
        run.TimeLeft = secondsLeft;
        run.End(won: true, reward: 100);
        Assert.Equal(stars, StarRating.Of(run));
    }

    [Fact]
    public void Kills_within_looks_back_over_the_recent_ones_only()
    {
        var run = Fresh(100);
        // The 40 kills run from 10.00 to 10.39 s, all inside the second before 10.5, so the count
        // is limited only by how many the tally remembers.
        for (int i = 0; i < 40; i++) run.ZombieDown("Walker", ZombieDeath.Ragdoll, 10f + i * 0.01f);
        // Only the most recent ones are kept; they are all inside the window.
        Assert.Equal(RunTally.RecentKills, run.KillsWithin(1f, 10.5f));
        Assert.Equal(0, run.KillsWithin(0.35f, 20f));
    }
}
