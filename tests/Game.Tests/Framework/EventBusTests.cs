/*
 * Checks the event bus that the game's parts use to talk to each other. Most tests create an event
 * object directly, add handlers, dispatch with Execute and compare the recorded calls, which keeps
 * their lists apart from the shared ones behind EventManager.Get. Handlers can be added alone or
 * together with a subscriber component, and only the second kind is dropped when its object goes
 * inactive or is destroyed. The last two tests measure that dispatching, and adding and removing
 * handlers, allocate no memory.
 */
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Tests.Shared;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Framework;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps the other
/// tests of this collection from disturbing the allocation counts.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public class EventBusTests
{
    /// <summary>Methods with a target, so handlers built twice from them compare equal.</summary>
    private sealed class Recorder
    {
        public readonly List<string> Calls = new();
        public readonly string Name;
        public Recorder(string name = "r") => Name = name;
        public void A() => Calls.Add(Name + ".A");
        public void B() => Calls.Add(Name + ".B");
        public void C() => Calls.Add(Name + ".C");
        public void Typed(bool value) => Calls.Add(Name + ".Typed(" + value + ")");
    }

    /// <summary>A component that subscribes on its own behalf.</summary>
    private sealed class Subscriber : Component
    {
        public int Calls;
        public void Handle() => Calls++;
        /// <summary>
        /// Adds 100 where Handle adds 1, so the total tells which of the two ran.
        /// </summary>
        public void Other() => Calls += 100;
    }

    [Fact]
    public void Get_makes_one_instance_per_class_and_an_empty_event_dispatches_nothing()
    {
        using var engine = new Engine(0, new Logger(new MemoryLogSink()));
        var first = EventManager.Get<TestEventWithoutParameter>();
        Assert.Same(first, EventManager.Get<TestEventWithoutParameter>());
        Assert.NotSame((object)first, EventManager.Get<StartGame>());

        // These events have no listeners, and the calls pass simply by not throwing.
        var fresh = new CameraShake();
        fresh.Execute();
        new TestEventWithParameter().Execute(true);
    }

    [Fact]
    public void Removal_matches_target_and_method_not_the_handler_object()
    {
        var ev = new TestEventWithoutParameter();
        var r = new Recorder();
        var other = new Recorder("other");

        // Adding an equal handler twice is allowed without a subscriber, and it is then called
        // twice.
        ev.AddListener(new Action(r.A));
        ev.AddListener(new Action(r.A));
        ev.Execute();
        Assert.Equal(new[] { "r.A", "r.A" }, r.Calls);

        ev.RemoveListener(new Action(r.A));   // a fresh handler object, as the game builds them
        ev.RemoveListener(other.A);           // same method, other target: not ours
        ev.RemoveListener(r.B);               // never added
        r.Calls.Clear();
        ev.Execute();
        Assert.Equal(new[] { "r.A" }, r.Calls);
        Assert.Empty(other.Calls);
    }

    [Fact]
    public void Removal_takes_out_the_last_equal_entry()
    {
        // The list is A, B, A. Removing the last A leaves A, B, while removing the first would
        // leave B, A, so the call order shows which one went.
        var ev = new TestEventWithoutParameter();
        var r = new Recorder();
        ev.AddListener(r.A);
        ev.AddListener(r.B);
        ev.AddListener(r.A);

        ev.RemoveListener(r.A);
        ev.Execute();

        Assert.Equal(new[] { "r.A", "r.B" }, r.Calls);
    }

    [Fact]
    public void A_dispatch_calls_the_list_as_it_was_when_it_began()
    {
        var ev = new TestEventWithoutParameter();
        var r = new Recorder();
        bool changed = false;
        void Changer()
        {
            r.Calls.Add("changer");
            // The list is edited on the first call only. Without this check the second dispatch
            // would add C again.
            if (changed) return;
            changed = true;
            ev.RemoveListener(r.A);
            ev.AddListener(r.C);
        }
        ev.AddListener(Changer);
        ev.AddListener(r.A);

        ev.Execute();
        // A was removed and C added while this dispatch ran, yet A is still called and C is not.
        // The edits show from the next dispatch on.
        Assert.Equal(new[] { "changer", "r.A" }, r.Calls);

        r.Calls.Clear();
        ev.Execute();
        Assert.Equal(new[] { "changer", "r.C" }, r.Calls);
    }

    [Fact]
    public void Typed_and_untyped_lists_of_one_event_are_kept_apart()
    {
        var ev = new TestEventWithParameter();
        var r = new Recorder();
        ev.AddListener(r.A);
        ev.AddListener(r.Typed);

        // The form of Execute picks the list: with a value only the typed handlers run, without
        // one only the untyped.
        ev.Execute(true);
        Assert.Equal(new[] { "r.Typed(True)" }, r.Calls);

        r.Calls.Clear();
        ev.Execute();
        Assert.Equal(new[] { "r.A" }, r.Calls);

        // Removing from one list never touches the other.
        ev.RemoveListener(r.Typed);
        r.Calls.Clear();
        ev.Execute();
        ev.Execute(false);
        Assert.Equal(new[] { "r.A" }, r.Calls);
    }

    [Fact]
    public void A_failing_handler_ends_the_dispatch_and_leaves_the_list_as_it_was()
    {
        var ev = new TestEventWithoutParameter();
        var r = new Recorder();
        int throws = 1;
        ev.AddListener(r.A);
        // The counter starts at 1, so the handler throws on the first dispatch and lets every
        // later one pass.
        ev.AddListener(() => { if (throws-- > 0) throw new InvalidOperationException("boom"); });
        ev.AddListener(r.B);

        var error = Assert.Throws<InvalidOperationException>(ev.Execute);
        Assert.Equal("boom", error.Message);
        // B comes after the failing handler and was not reached. The exception goes out to the
        // caller of Execute.
        Assert.Equal(new[] { "r.A" }, r.Calls);

        r.Calls.Clear();
        ev.Execute();
        Assert.Equal(new[] { "r.A", "r.B" }, r.Calls);
    }

    [Fact]
    public void A_subscriber_holds_one_handler_and_unknown_subscribers_remove_nothing()
    {
        using var engine = new Engine();
        var ev = new TestEventWithoutParameter();
        var a = new GameObject(engine, "a").AddComponent<Subscriber>();
        var b = new GameObject(engine, "b").AddComponent<Subscriber>();

        ev.AddListener(a.Handle, a);
        ev.AddListener(a.Other, a);            // same subscriber again: ignored
        ev.RemoveListener(a.Handle, b);        // b never subscribed: nothing removed
        ev.Execute();
        // A total of 1 proves both refusals: Other would have added 100, and removing for b would
        // have left 0.
        Assert.Equal(1, a.Calls);

        ev.RemoveListener(a.Handle, a);
        ev.Execute();
        Assert.Equal(1, a.Calls);

        // Once removed, the subscriber may subscribe again.
        ev.AddListener(a.Handle, a);
        ev.Execute();
        Assert.Equal(2, a.Calls);
    }

    /// <summary>
    /// Each name has to match a case of the switch below. One without a match would leave the
    /// subscriber live, and the test would fail.
    /// </summary>
    public static TheoryData<string> StaleCases => new() { "deactivated", "parent deactivated", "destroyed", "component destroyed" };

    [Theory]
    [MemberData(nameof(StaleCases))]
    public void A_stale_subscriber_is_dropped_before_the_handlers_run_and_for_good(string how)
    {
        using var engine = new Engine();
        var ev = new TestEventWithoutParameter();
        var parent = new GameObject(engine, "parent");
        var stale = new GameObject(engine, "stale", parent.Transform).AddComponent<Subscriber>();
        var live = new GameObject(engine, "live").AddComponent<Subscriber>();
        ev.AddListener(stale.Handle, stale);
        ev.AddListener(live.Handle, live);

        switch (how)
        {
            case "deactivated": stale.GameObject.SetActive(false); break;
            case "parent deactivated": parent.SetActive(false); break;
            // The destroy cases run a frame before the dispatch. Deactivating needs none, so it
            // must count at once, also when only the parent is switched off.
            case "destroyed": engine.Destroy(stale.GameObject); engine.RunFrame(0.01f); break;
            case "component destroyed": engine.Destroy(stale); engine.RunFrame(0.01f); break;
        }
        ev.Execute();
        Assert.Equal(0, stale.Calls);
        // The live subscriber comes after the stale one in the list, so dropping an entry must not
        // skip the next.
        Assert.Equal(1, live.Calls);

        // Active again, it still hears nothing: the sweep dropped its handler.
        stale.GameObject.SetActive(true);
        parent.SetActive(true);
        ev.Execute();
        Assert.Equal(0, stale.Calls);
        Assert.Equal(2, live.Calls);
    }

    [Fact]
    public void Without_a_subscriber_a_handler_of_an_inactive_object_is_still_called()
    {
        using var engine = new Engine();
        var ev = new TestEventWithoutParameter();
        var s = new GameObject(engine, "s").AddComponent<Subscriber>();
        // Added without a subscriber, so the event has no component whose state it could check
        // before calling.
        ev.AddListener(s.Handle);
        s.GameObject.SetActive(false);

        ev.Execute();

        Assert.Equal(1, s.Calls);
    }

    [Fact]
    public void Dispatching_to_ten_handlers_allocates_nothing()
    {
        using var engine = new Engine();
        var ev = new TestEventWithoutParameter();
        var typed = new TestEventWithParameter();
        var subscriber = new GameObject(engine, "s").AddComponent<Subscriber>();
        ev.AddListener(subscriber.Handle, subscriber);   // a live subscriber makes every dispatch sweep
        int count = 0;
        // Both handlers are created once out here, so that making delegates does not count as an
        // allocation of the dispatch.
        Action handler = () => count++;
        Action<bool> typedHandler = _ => count++;
        for (int i = 0; i < 10; i++) { ev.AddListener(handler); typed.AddListener(typedHandler); }
        // One dispatch before measuring gets first-use costs out of the way. It is the 1 in the
        // count of executes below.
        ev.Execute(); typed.Execute(true);

        Allocations.AssertNone(() => { for (int i = 0; i < 1000; i++) { ev.Execute(); typed.Execute(true); } }, "dispatching");

        int executes = 1 + 1000 * Allocations.DefaultRounds;
        // Each pass calls 10 untyped and 10 typed handlers, hence 20. The exact count shows that
        // the measured dispatches really reached them.
        Assert.Equal(20 * executes, count);
        Assert.Equal(executes, subscriber.Calls);
    }

    [Fact]
    public void Handlers_that_come_and_go_outside_a_dispatch_allocate_nothing_once_the_list_has_its_size()
    {
        // As a panel's cards take their handlers off when it hides and put them back when it shows.
        var ev = new TestEventWithoutParameter();
        var typed = new TestEventWithParameter();
        var recorders = Enumerable.Range(0, 8).Select(i => new Recorder("r" + i)).ToArray();
        // The delegates are built up front, since converting a method inside ComeAndGo would
        // allocate on every pass.
        var handlers = recorders.Select(r => (Action)r.A).ToArray();
        var typedHandlers = recorders.Select(r => (Action<bool>)r.Typed).ToArray();
        void ComeAndGo()
        {
            foreach (var h in handlers) ev.AddListener(h);
            foreach (var h in typedHandlers) typed.AddListener(h);
            foreach (var h in handlers) ev.RemoveListener(h);
            foreach (var h in typedHandlers) typed.RemoveListener(h);
        }
        // The first pass lets both lists grow to eight entries, so the measured passes reuse that
        // room.
        ComeAndGo();

        Allocations.AssertNone(ComeAndGo, "adding and removing handlers");
        // Both events are dispatched once more to show that every handler added was also removed.
        ev.Execute();
        typed.Execute(true);
        Assert.All(recorders, r => Assert.Empty(r.Calls));
    }
}
