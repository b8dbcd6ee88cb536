/*
 * Checks how Engine.Current changes as engines are made, put in a MakeCurrent scope, run and
 * disposed, and how singletons, state and services are kept apart for each engine. CurrentProbe
 * notes the current engine inside its moments, while FirstWins and LastWins take their singleton
 * slot in OnCreate by two opposite rules. A new engine becomes current at once, so the order in
 * which a test makes and disposes engines is part of what it checks. The shared collection keeps
 * xUnit from running these tests in parallel with the others in it, which matters for the test
 * that counts allocations.
 */
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Tests.Shared;

namespace Wreckway.Platform.Tests.Core;

/// <summary>Which engine the static façades mean, and the per-engine singletons behind them.</summary>
[Collection(AllocationMeasurements.Name)]
public sealed class EngineStateTests
{
    /// <summary>
    /// Exceptions from components are rethrown, so a failure inside a moment surfaces in the test.
    /// </summary>
    private static Engine NewEngine() => new(0, new Logger(new MemoryLogSink())) { RethrowComponentExceptions = true };

    /// <summary>Notes the engine that was current when each of its moments ran.</summary>
    private sealed class CurrentProbe : Component
    {
        /// <summary>
        /// Each stays null until its moment runs, so comparing it with an engine also proves that
        /// the moment came.
        /// </summary>
        public Engine? AtCreate, AtUpdate, AtDestroy;
        protected internal override void OnCreate() => AtCreate = Engine.Current;
        protected internal override void OnUpdate() => AtUpdate = Engine.Current;
        protected internal override void OnDestroyed() => AtDestroy = Engine.Current;
    }

    private sealed class FirstWins : SingletonComponent<FirstWins>
    {
        public bool Refused;
        /// <summary>
        /// ClaimInstance returns false while another live component holds the slot. The refused
        /// component stays alive and only notes it.
        /// </summary>
        protected internal override void OnCreate() => Refused = !ClaimInstance();
    }

    private sealed class LastWins : SingletonComponent<LastWins>
    {
        /// <summary>
        /// Takes the slot from whoever holds it, so the newest component is the instance.
        /// </summary>
        protected internal override void OnCreate() => TakeInstance();
    }

    [Fact]
    public void A_new_engine_is_current_until_disposed_and_then_the_one_before_it_is_again()
    {
        using var first = NewEngine();
        Assert.Same(first, Engine.Current);
        var second = NewEngine();
        Assert.Same(second, Engine.Current);
        second.Dispose();
        Assert.Same(first, Engine.Current);

        using (second = NewEngine())
        {
            // Each scope gives back the engine that was current when it opened, so nested scopes
            // unwind in reverse: second, first, second, then first and second again.
            using (first.MakeCurrent())
            {
                Assert.Same(first, Engine.Current);
                using (second.MakeCurrent()) Assert.Same(second, Engine.Current);
                Assert.Same(first, Engine.Current);
            }
            Assert.Same(second, Engine.Current);
        }
        Assert.Same(first, Engine.Current);
    }

    [Fact]
    public void Frames_builds_and_moments_of_an_engine_see_that_engine_whichever_was_current_before()
    {
        using var a = NewEngine();
        using var b = NewEngine();
        // Puts a back in front although b is newer. If b is seen below, b's own call must have
        // made it current.
        using var outside = a.MakeCurrent();

        // Spawn makes b current while the object is built and OnCreate runs, and restores a before
        // it returns.
        var probe = b.Spawn("probe", g => g.AddComponent<CurrentProbe>()).GetComponent<CurrentProbe>()!;
        Assert.Same(b, probe.AtCreate);
        Assert.Same(a, Engine.Current);

        b.RunFrame(1f / 60f);
        Assert.Same(b, probe.AtUpdate);
        Assert.Same(a, Engine.Current);

        b.Scenes.Add("empty", _ => { });
        b.Scenes.LoadNow(0);   // the scene load destroys the probe, with b current
        Assert.Same(b, probe.AtDestroy);
        Assert.Same(a, Engine.Current);
    }

    [Fact]
    public void An_engine_disposed_on_its_thread_is_never_current_again()
    {
        var engine = NewEngine();
        using (engine.MakeCurrent())
        {
            // Disposing inside the engine's own scope leaves no current engine, as no earlier one
            // is there to return to. The scope still closes afterwards and has to cope with the
            // disposed engine.
            engine.Dispose();
            Assert.Null(Engine.Current);
        }
    }

    [Fact]
    public void The_first_live_claim_wins_until_its_holder_is_destroyed_and_the_slot_is_freed_by_the_engine()
    {
        using var engine = NewEngine();
        var first = engine.Spawn("first", g => g.AddComponent<FirstWins>()).GetComponent<FirstWins>()!;
        var copy = engine.Spawn("copy", g => g.AddComponent<FirstWins>()).GetComponent<FirstWins>()!;
        Assert.False(first.Refused);
        Assert.True(copy.Refused);
        Assert.Same(first, FirstWins.Instance);
        Assert.Same(first, FirstWins.In(engine));

        // FirstWins has no clean-up code of its own, so it is the engine that empties the slot
        // when the holder is destroyed.
        engine.DestroyImmediate(first.GameObject);
        // The refused copy is still alive but does not move up into the free slot. Only a new
        // claim fills it.
        Assert.Null(FirstWins.Instance);
        var next = engine.Spawn("next", g => g.AddComponent<FirstWins>()).GetComponent<FirstWins>()!;
        Assert.False(next.Refused);
        Assert.Same(next, FirstWins.Instance);

        // A holder that was replaced leaves the slot alone when it goes.
        var older = engine.Spawn("older", g => g.AddComponent<LastWins>()).GetComponent<LastWins>()!;
        var newer = engine.Spawn("newer", g => g.AddComponent<LastWins>()).GetComponent<LastWins>()!;
        Assert.Same(newer, LastWins.Instance);
        engine.DestroyImmediate(older.GameObject);
        Assert.Same(newer, LastWins.Instance);
    }

    [Fact]
    public void Each_engine_has_its_own_singletons_and_state()
    {
        using var a = NewEngine();
        using var b = NewEngine();
        var inA = a.Spawn("one", g => g.AddComponent<FirstWins>()).GetComponent<FirstWins>()!;
        var inB = b.Spawn("one", g => g.AddComponent<FirstWins>()).GetComponent<FirstWins>()!;
        Assert.False(inB.Refused);   // a's instance is no duplicate of b's
        Assert.Same(inA, FirstWins.In(a));
        Assert.Same(inB, FirstWins.In(b));
        // Instance looks in the current engine, while In names the engine outright, so both must
        // find the same component here.
        using (a.MakeCurrent()) Assert.Same(inA, FirstWins.Instance);
        using (b.MakeCurrent()) Assert.Same(inB, FirstWins.Instance);

        // StateOf makes the object when it is first asked for and then returns the same one for
        // that type and engine. The entry added to a's list must not show in b's.
        a.StateOf<List<int>>().Add(1);
        Assert.Empty(b.StateOf<List<int>>());
        Assert.Same(a.StateOf<List<int>>(), a.StateOf<List<int>>());
    }

    [Fact]
    public void Reading_the_current_instance_allocates_nothing()
    {
        using var engine = NewEngine();
        engine.Spawn("one", g => g.AddComponent<FirstWins>());
        // One read before the measurement, so that costs of the first use are not counted.
        _ = FirstWins.Instance;
        Allocations.AssertNone(() => { for (int i = 0; i < 1000; i++) _ = FirstWins.Instance; }, "reading the instance");
    }

    [Fact]
    public void A_replaced_service_is_the_one_listed_and_disposed()
    {
        var engine = NewEngine();
        var old = new Disposable();
        var replacement = new Disposable();
        engine.SetService(old);
        // Setting a second service of the same type replaces the first, and the engine then lets
        // go of the old one.
        engine.SetService(replacement);
        Assert.Same(replacement, engine.GetService<Disposable>());
        Assert.Contains(replacement, engine.Services);
        Assert.DoesNotContain(old, engine.Services);
        // Disposed by hand and not by a using, because the checks come after it. The engine
        // disposes only the service it still lists, so whoever replaces one must dispose the old
        // one.
        engine.Dispose();
        Assert.False(old.Disposed);
        Assert.True(replacement.Disposed);
    }

    private sealed class Disposable : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }
}
