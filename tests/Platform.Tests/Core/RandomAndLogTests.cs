/*
 * Checks the seeded random source and the logger. The random tests fix their seeds, so a
 * statistical check that passes once passes on later runs with the same generator. The logger
 * tests write through in-memory sinks and read the entries back; one of them also builds an
 * engine, because a log line takes its context name from a game object.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Randomness;

namespace Wreckway.Platform.Tests.Core;

public sealed class RandomAndLogTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_reseeding_restarts_it()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        // ToArray makes the draws happen here. Left lazy, the query would draw again at each
        // comparison and move the generator on.
        var first = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)).ToArray());
        a.Reseed(42);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray());
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => new RandomSource(43).Range(0, 1000)).ToArray());
    }

    [Fact]
    public void Ranges_keep_to_their_bounds_and_reach_the_ends_they_include()
    {
        var r = new RandomSource(5);
        var exclusive = new HashSet<int>();
        var inclusive = new HashSet<int>();
        // The five kinds of draw take turns on one generator. With 2000 rounds, a value missing
        // from a set of three or four means a wrong bound rather than bad luck.
        for (int i = 0; i < 2000; i++)
        {
            exclusive.Add(r.Range(2, 5));
            inclusive.Add(r.RangeInclusive(2, 5));
            Assert.InRange(r.Range(-1.5f, 2.5f), -1.5f, 2.5f);
            Assert.InRange(r.Value, 0f, 1f);
            // The small slack absorbs rounding in Length for points on the rim.
            Assert.True(r.InsideUnitCircle.Length() <= 1f + 1e-6f);
            Assert.True(r.InsideUnitSphere.Length() <= 1f + 1e-6f);
            Assert.Equal(1f, r.OnUnitSphere.Length(), 4);
        }
        Assert.Equal(new[] { 2, 3, 4 }, exclusive.Order().ToArray());
        Assert.Equal(new[] { 2, 3, 4, 5 }, inclusive.Order().ToArray());
        Assert.Equal(7, r.Range(7, 7)); // an empty range gives its lower bound
        Assert.Equal(7, r.Range(7, 3));
    }

    [Fact]
    public void Points_inside_the_unit_circle_cover_it_evenly()
    {
        var r = new RandomSource(9);
        int inner = 0;
        // Drawing the radius uniformly would put about 0.71 of the points in the inner circle,
        // well outside the accepted band. With 20000 points the spread of the fraction is about
        // 0.0035, so 0.03 either way leaves ample room.
        const int n = 20000;
        for (int i = 0; i < n; i++) if (r.InsideUnitCircle.Length() < MathF.Sqrt(0.5f)) inner++;
        // The inner circle of radius sqrt(1/2) holds half the area.
        Assert.InRange(inner / (double)n, 0.47, 0.53);
    }

    [Fact]
    public void Each_level_writes_one_line_with_its_object_and_every_sink_sees_it()
    {
        var first = new MemoryLogSink();
        var second = new MemoryLogSink();
        var log = new Logger(first, second);
        using var engine = new Engine(0, log);
        var car = new GameObject(engine, "Car");

        log.Message("Money gained this level 40", car);
        log.Warning("two\nlines");
        log.Error("failed", car, new InvalidOperationException("x"));

        // The exact list also proves that creating the engine and the object wrote nothing to the
        // log.
        Assert.Equal(new[] { LogLevel.Message, LogLevel.Warning, LogLevel.Error }, first.Entries.Select(e => e.Level).ToArray());
        Assert.Equal(first.Entries, second.Entries);
        Assert.Equal("Money gained this level 40", first.Entries[0].Text);
        Assert.Equal("Car", first.Entries[0].ContextName);
        // The line break became a space, which keeps an entry on one line.
        Assert.Equal("two lines", first.Entries[1].Text);
        Assert.Null(first.Entries[1].ContextName);
        Assert.IsType<InvalidOperationException>(first.Entries[2].Exception);
        Assert.True(first.Contains("gained", LogLevel.Message));
        Assert.False(first.Contains("gained", LogLevel.Error));
    }

    [Fact]
    public void A_level_is_enabled_when_any_sink_keeps_it()
    {
        var quiet = new ConsoleLogSink { MinimumLevel = LogLevel.Warning };
        var log = new Logger(quiet);
        Assert.False(log.IsEnabled(LogLevel.Message));
        Assert.True(log.IsEnabled(LogLevel.Warning));
        Assert.True(log.IsEnabled(LogLevel.Error));

        // With no sink to keep the entry, even an error counts as disabled.
        Assert.False(new Logger().IsEnabled(LogLevel.Error));

        // A sink added later counts at once: the memory sink keeps messages, so the quiet console
        // sink no longer decides alone.
        log.AddSink(new MemoryLogSink());
        Assert.True(log.IsEnabled(LogLevel.Message));
    }
}
