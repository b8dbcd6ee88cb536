/*
 * Checks how PhysicsWarmupTask hands a background warm-up over to the game: Wait asks it to stop
 * and returns the time it reports. The task runs a callback that is given the task itself, can
 * read StopAsked and may report early through Stepped. Where timing matters, an event holds one
 * side until the other has reached a known point.
 */
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Physics;

namespace Wreckway.Platform.Tests.Physics;

public sealed class WarmupTests
{
    [Fact]
    public void Waiting_asks_a_running_warm_up_to_end_and_returns_the_time_it_worked()
    {
        using var running = new ManualResetEventSlim();
        var task = new PhysicsWarmupTask(t =>
        {
            running.Set();
            // Would run for half a minute unless asked to end.
            var until = DateTime.UtcNow.AddSeconds(30);
            while (!t.StopAsked && DateTime.UtcNow < until) Thread.Sleep(1);
            return t.StopAsked ? 7.5 : -1;
        });
        // Wait must meet a callback already at work; 7.5 comes back only if the callback saw
        // StopAsked set.
        running.Wait();
        Assert.False(task.IsCompleted);

        Assert.Equal(7.5, task.Wait(new Logger(new MemoryLogSink())));
    }

    [Fact]
    public void A_warm_up_asked_to_end_still_takes_its_first_steps_and_no_more()
    {
        var task = new PhysicsWarmupTask(t =>
        {
            t.AskToStop();
            // 40 steps are asked for, but the stop is already set, so only StepsBeforeStopping are
            // taken.
            return PhysicsWarmup.Warm(rounds: 1, stepsPerRound: 40, pauseMilliseconds: 0, t);
        });
        task.Wait(new Logger(new MemoryLogSink()));
        Assert.Equal(PhysicsWarmup.StepsBeforeStopping, task.Steps);
    }

    [Fact]
    public void The_game_waits_for_the_warm_up_s_last_step_not_for_its_clearing_up()
    {
        using var cleared = new ManualResetEventSlim();
        var task = new PhysicsWarmupTask(t =>
        {
            t.Stepped(3.25);
            cleared.Wait(TimeSpan.FromSeconds(30)); // its scene going away, slowly
            return 9;
        });
        // The value given to Stepped is returned, not the later 9, and while the callback is still
        // blocked.
        Assert.Equal(3.25, task.Wait(new Logger(new MemoryLogSink())));
        Assert.False(task.IsCompleted);
        cleared.Set();
    }

    [Fact]
    public void A_warm_up_that_fails_is_reported_and_play_goes_on()
    {
        var sink = new MemoryLogSink();
        var task = new PhysicsWarmupTask(_ => throw new InvalidOperationException("no workers"));
        // The exception stays inside the task: Wait gives 0 and logs its message as a warning.
        Assert.Equal(0, task.Wait(new Logger(sink)));
        Assert.True(sink.Contains("no workers", LogLevel.Warning));
    }
}
