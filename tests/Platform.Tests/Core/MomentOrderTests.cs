
/*
 * Pins down when each moment of a component runs and in what order across objects. Probes write
 * lines such as "a.update" to the fixture's journal; a test sets up objects, runs frames, and
 * compares what Journal.Take returns, which covers only the lines since the last Take. Within a
 * frame the order is physics steps, first frames, updates, late updates, then the end of the
 * frame, where requested destruction is carried out. Creation, activation and deactivation run at
 * once, inside the call that causes them. Many tests run a frame or two and discard the journal
 * first, so that start-up lines stay out of the comparison.
 */
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Routines;

namespace Wreckway.Platform.Tests.Core;

public sealed class MomentOrderTests
{
    [Fact]
    public void A_new_object_is_created_and_activated_at_once_and_starts_at_the_next_first_frame_point()
    {
        using var f = new CoreFixture();
        var a = f.Object("a");
        Assert.Equal(new[] { "a.create", "a.activate" }, f.Journal.Take());

        f.Frames();
        // Not started yet when this frame's physics ran, so no physics step in its first frame.
        Assert.Equal(new[] { "a.first", "a.update", "a.late" }, f.Journal.Take());

        f.Frames();
        Assert.Equal(new[] { "a.physics", "a.update", "a.late" }, f.Journal.Take());

        f.Engine.Destroy(a);
        Assert.True(a.IsAlive);
        Assert.True(a.IsPendingDestroy);
        f.Frames();
        Assert.Equal(new[] { "a.physics", "a.update", "a.late", "a.deactivate", "a.destroyed" }, f.Journal.Take());
        Assert.False(a.IsAlive);

        f.Frames();
        Assert.Empty(f.Journal.Take());
    }

    [Fact]
    public void Per_frame_moments_follow_the_order_of_activation_across_objects()
    {
        using var f = new CoreFixture();
        f.Object("a");
        f.Object("b");
        // Two frames, so that both objects are past their first one and take part in the physics
        // step.
        f.Frames(2);
        f.Journal.Take();

        f.Frames();
        Assert.Equal(new[] { "a.physics", "b.physics", "a.update", "b.update", "a.late", "b.late" }, f.Journal.Take());
    }

    [Fact]
    public void An_object_created_during_another_objects_update_waits_for_the_next_frame()
    {
        using var f = new CoreFixture();
        bool spawn = false;
        // The flag is cleared before the object is made, so one update makes exactly one object.
        f.Object("a", configure: p => p.OnUpdateDo = _ =>
        {
            if (!spawn) return;
            spawn = false;
            f.Object("c");
        });
        f.Object("b");
        f.Frames();
        f.Journal.Take();
        spawn = true;

        f.Frames();
        Assert.Equal(new[] { "a.physics", "b.physics", "a.update", "c.create", "c.activate", "b.update", "a.late", "b.late" }, f.Journal.Take());

        f.Frames();
        // C starts after the physics steps, so it has no physics line in this frame, and it comes
        // last in each pass because it was activated last.
        Assert.Equal(new[] { "a.physics", "b.physics", "c.first", "a.update", "b.update", "c.update", "a.late", "b.late", "c.late" }, f.Journal.Take());
    }

    [Theory]
    // Where the new object was made, and whether it updates in that same frame: a component starts at
    // the next first-frame point, which comes after the physics steps and before the updates.
    [InlineData("physics", true)]
    [InlineData("first", true)]
    [InlineData("update", false)]
    [InlineData("late", false)]
    [InlineData("end of frame", false)]
    public void A_component_made_during_a_moment_starts_at_the_next_first_frame_point(string moment, bool updatesThisFrame)
    {
        using var f = new CoreFixture();
        bool armed = false;
        // Disarms itself first, because the moment it hangs on may come round again in later
        // frames and must not make a second object.
        void Spawn(Probe _) { if (armed) { armed = false; f.Object("new"); } }
        Probe MakeMaker() => f.AddProbe(new GameObject(f.Engine, "maker"), "m", p =>
        {
            if (moment == "physics") p.OnPhysicsStepDo = Spawn;
            if (moment == "first") p.OnFirstFrameDo = Spawn;
            if (moment == "update") p.OnUpdateDo = Spawn;
            if (moment == "late") p.OnLateUpdateDo = Spawn;
        });

        // The maker is already running, except when its own first frame is the moment in question.
        var maker = moment == "first" ? null : MakeMaker();
        f.Frames(2);
        armed = true;
        // Made only after arming, because a component has just one first frame and it must fall in
        // the frame under test.
        if (moment == "first") MakeMaker();
        // No probe hook runs at the end of a frame, so a routine on the maker does the spawning
        // there. Spawn ignores its argument, hence the null.
        if (moment == "end of frame") maker!.StartRoutine(AtEndOfFrame(() => Spawn(null!)));
        f.Journal.Take();

        f.Frames();
        var lines = f.Journal.Take();
        Assert.Contains("new.create", lines);
        // An object made in the physics or first-frame pass still catches this frame's first-frame
        // point and then updates. One made in the update pass or later has missed it.
        Assert.Equal(updatesThisFrame, lines.Contains("new.first"));
        Assert.Equal(updatesThisFrame, lines.Contains("new.update"));

        f.Frames();
        Assert.Contains("new.update", f.Journal.Take());
    }

    private static System.Collections.IEnumerator AtEndOfFrame(Action action)
    {
        yield return Wait.EndOfFrame; // started between frames: the end of the next one
        action();
    }

    [Fact]
    public void An_object_destroyed_during_another_objects_update_finishes_the_frame_then_goes()
    {
        using var f = new CoreFixture();
        GameObject b = null!;
        bool destroy = false;
        // The lambda captures the variable b, not its value, so it can be set up before b is
        // assigned. The flag keeps it from acting until the test asks.
        f.Object("a", configure: p => p.OnUpdateDo = _ => { if (destroy) f.Engine.Destroy(b); });
        b = f.Object("b");
        f.Frames();
        f.Journal.Take();

        destroy = true;
        f.Frames();
        // Destroy is deferred: b still gets its update and late update, and only then its
        // deactivate and destroyed moments.
        Assert.Equal(new[] { "a.physics", "b.physics", "a.update", "b.update", "a.late", "b.late", "b.deactivate", "b.destroyed" }, f.Journal.Take());
        Assert.False(b.IsAlive);
    }

    [Fact]
    public void An_object_destroyed_immediately_during_a_pass_is_skipped_for_the_rest_of_it()
    {
        using var f = new CoreFixture();
        GameObject b = null!;
        bool destroy = false;
        f.Object("a", configure: p => p.OnUpdateDo = _ => { if (destroy && b.IsAlive) f.Engine.DestroyImmediate(b); });
        b = f.Object("b");
        f.Frames();
        f.Journal.Take();

        destroy = true;
        f.Frames();
        // Here b's last two moments run inside a's update, before that call returns. B was due to
        // update next in the same pass, yet gets neither update nor late update.
        Assert.Equal(new[] { "a.physics", "b.physics", "a.update", "b.deactivate", "b.destroyed", "a.late" }, f.Journal.Take());
    }

    [Fact]
    public void An_object_deactivated_during_another_objects_update_misses_the_rest_of_the_frame_and_keeps_its_start()
    {
        using var f = new CoreFixture();
        GameObject b = null!;
        bool deactivate = false;
        // The flag is cleared at once; otherwise a would switch b off again in the frame after the
        // test reactivates it.
        f.Object("a", configure: p => p.OnUpdateDo = _ => { if (deactivate) { deactivate = false; b.SetActive(false); } });
        b = f.Object("b");
        f.Frames();
        f.Journal.Take();

        deactivate = true;
        f.Frames();
        Assert.Equal(new[] { "a.physics", "b.physics", "a.update", "b.deactivate", "a.late" }, f.Journal.Take());

        b.SetActive(true);
        // B has already had its first frame, so it takes part in the physics step straight away.
        f.Frames();
        // Creation and the first frame happen once per component, not once per activation.
        Assert.Equal(new[] { "b.activate", "a.physics", "b.physics", "a.update", "b.update", "a.late", "b.late" }, f.Journal.Take());
    }

    [Fact]
    public void An_object_activated_during_another_objects_update_is_created_then_and_starts_next_frame()
    {
        using var f = new CoreFixture();
        var b = new GameObject(f.Engine, "b");
        // Must come before the probe is added, since a probe on an active object is created on the
        // spot.
        b.SetActive(false);
        f.AddProbe(b, "b");
        bool activate = false;
        f.Object("a", configure: p => p.OnUpdateDo = _ => { if (activate) { activate = false; b.SetActive(true); } });
        f.Frames();
        // Components of an object that was never active are not even created.
        Assert.Equal(new[] { "a.create", "a.activate", "a.first", "a.update", "a.late" }, f.Journal.Take());

        activate = true;
        f.Frames();
        Assert.Equal(new[] { "a.physics", "a.update", "b.create", "b.activate", "a.late" }, f.Journal.Take());

        f.Frames();
        // B was constructed before a but activated after it, and the order of the passes follows
        // activation.
        Assert.Equal(new[] { "a.physics", "b.first", "a.update", "b.update", "a.late", "b.late" }, f.Journal.Take());
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_its_active_children_and_reactivating_brings_back_only_those()
    {
        using var f = new CoreFixture();
        var parent = f.Object("p");
        var child = f.Object("c", parent.Transform);
        var sleeper = new GameObject(f.Engine, "s", parent.Transform);
        // Switched off by its own flag, so it gives no line when the parent goes inactive and
        // stays off when the parent returns.
        sleeper.SetActive(false);
        f.AddProbe(sleeper, "s");
        var grandchild = f.Object("g", child.Transform);
        f.Frames();
        f.Journal.Take();

        parent.SetActive(false);
        Assert.Equal(new[] { "p.deactivate", "c.deactivate", "g.deactivate" }, f.Journal.Take());
        // Deactivating the parent leaves the child's own flag alone. That flag is what tells
        // reactivation which children to bring back.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(grandchild.ActiveInHierarchy);

        f.Frames();
        Assert.Empty(f.Journal.Take());

        parent.SetActive(true);
        Assert.Equal(new[] { "p.activate", "c.activate", "g.activate" }, f.Journal.Take());
        Assert.False(sleeper.ActiveInHierarchy);

        // Moving an active child under an inactive parent deactivates it too.
        var shelf = new GameObject(f.Engine, "shelf");
        shelf.SetActive(false);
        // The activity of a moved object is worked out again under its new parent at once, and the
        // change carries on down to the grandchild.
        child.Transform.SetParent(shelf.Transform);
        Assert.Equal(new[] { "c.deactivate", "g.deactivate" }, f.Journal.Take());
    }

    [Fact]
    public void Creation_sees_the_whole_new_tree_active_and_runs_parents_before_children()
    {
        using var f = new CoreFixture();
        // Starts at -1 so that a creation hook that never ran cannot be mistaken for one that saw
        // no probes.
        int probesSeenByRoot = -1;
        var template = new Template("tree", root =>
        {
            f.AddProbe(root, "root", p => p.OnCreateDo = self => probesSeenByRoot = self.GetComponentsInChildren<Probe>().Length);
            var left = new GameObject(f.Engine, "left", root.Transform);
            f.AddProbe(left, "left");
            f.AddProbe(new GameObject(f.Engine, "leaf", left.Transform), "leaf");
            f.AddProbe(new GameObject(f.Engine, "right", root.Transform), "right");
        });

        f.Engine.Instantiate(template);

        // This lookup skips inactive objects, so finding all four probes shows that the whole tree
        // was built and active before the root's OnCreate ran.
        Assert.Equal(4, probesSeenByRoot);
        // Creation and activation run as a pair for each component, depth first, and not as two
        // passes over the tree.
        Assert.Equal(new[]
        {
            "root.create", "root.activate", "left.create", "left.activate",
            "leaf.create", "leaf.activate", "right.create", "right.activate",
        }, f.Journal.Take());
    }

    [Fact]
    public void A_disabled_component_is_created_but_takes_no_part_until_enabled()
    {
        using var f = new CoreFixture();
        var go = new GameObject(f.Engine, "a");
        // Disabled in the callback, which runs before creation, so the probe never has an enabled
        // moment to begin with.
        var probe = f.AddProbe(go, "a", p => p.Enabled = false);
        f.Frames();
        Assert.Equal(new[] { "a.create" }, f.Journal.Take());
        Assert.False(probe.IsActiveAndEnabled);

        // Enabling activates the probe but does not create it again. It then starts like a new
        // component, with no physics step in its first frame.
        probe.Enabled = true;
        f.Frames();
        Assert.Equal(new[] { "a.activate", "a.first", "a.update", "a.late" }, f.Journal.Take());

        probe.Enabled = false;
        f.Frames();
        Assert.Equal(new[] { "a.deactivate" }, f.Journal.Take());
    }

    [Fact]
    public void A_single_component_can_be_added_to_and_removed_from_a_live_object()
    {
        using var f = new CoreFixture();
        var go = f.Object("a");
        f.Frames();
        f.Journal.Take();

        var extra = f.AddProbe<OtherProbe>(go, "x");
        Assert.Equal(new[] { "x.create", "x.activate" }, f.Journal.Take());
        Assert.Same(extra, go.GetComponent<OtherProbe>());

        // Asked for before x has had its first frame. As destruction waits for the end of the
        // frame, x still starts, updates and late-updates once.
        f.Engine.Destroy(extra);
        Assert.Same(extra, go.GetComponent<OtherProbe>());
        f.Frames();
        Assert.Equal(new[] { "a.physics", "x.first", "a.update", "x.update", "a.late", "x.late", "x.deactivate", "x.destroyed" }, f.Journal.Take());
        Assert.Null(go.GetComponent<OtherProbe>());
        Assert.False(extra.IsAlive);
        Assert.True(go.IsAlive);
        Assert.Single(go.Components);

        // A destroyed component cannot be put back, even on the object it came from.
        Assert.Throws<InvalidOperationException>(() => go.AddComponent(extra));
        // This probe is alive but already belongs to go; a component cannot be added to a second
        // object.
        Assert.Throws<InvalidOperationException>(() => new GameObject(f.Engine, "b").AddComponent(go.GetComponent<Probe>()!));
    }

    [Fact]
    public void Destroying_a_tree_deactivates_all_of_it_before_any_destroy_moment_and_destroy_moments_may_destroy_more()
    {
        using var f = new CoreFixture();
        var other = f.Object("o");
        // Asks for another object's destruction while the end-of-frame destruction is already
        // under way.
        var parent = f.Object("p", configure: p => p.OnDestroyedDo = _ => f.Engine.Destroy(other));
        f.Object("c", parent.Transform);
        f.Frames();
        f.Journal.Take();

        f.Engine.Destroy(parent);
        f.Frames();
        // The whole p tree is deactivated first, then destroyed parent before child. The request
        // for o made meanwhile is carried out after that tree, still in the same frame.
        Assert.Equal(new[]
        {
            "o.physics", "p.physics", "c.physics", "o.update", "p.update", "c.update", "o.late", "p.late", "c.late",
            "p.deactivate", "c.deactivate", "p.destroyed", "c.destroyed", "o.deactivate", "o.destroyed",
        }, f.Journal.Take());
        Assert.Empty(f.Engine.Roots);
    }

    [Fact]
    public void A_child_cannot_leave_a_tree_that_is_being_destroyed()
    {
        using var f = new CoreFixture();
        var parent = f.Object("p");
        // Tries to move the child to the top level from its own destroy moment, when the tree it
        // belongs to is already going.
        var child = f.Object("c", parent.Transform, p => p.OnDestroyedDo = self => self.Transform.SetParent(null));
        f.Engine.DestroyImmediate(parent);
        Assert.False(child.IsAlive);
        Assert.Empty(f.Engine.Roots);
        // The move is refused with a logged error naming the child and not with silence; the child
        // dies with its tree and does not become a root.
        Assert.Contains(f.Sink.Entries, e => e.Level == LogLevel.Error && e.ContextName == "c");
    }

    [Fact]
    public void A_component_on_an_object_that_never_became_active_gets_no_destroy_moment()
    {
        using var f = new CoreFixture();
        var go = new GameObject(f.Engine, "a");
        go.SetActive(false);
        f.AddProbe(go, "a");
        f.Engine.Destroy(go);
        f.Frames();
        // The probe was never created, so it gets no deactivate or destroyed moment to match,
        // although its object is destroyed.
        Assert.Empty(f.Journal.Take());
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void A_disposed_engine_destroys_everything_with_its_moments_and_refuses_frames()
    {
        // Not a using declaration, because disposing is the step under test. The journal stays
        // readable afterwards.
        var f = new CoreFixture();
        f.Object("a");
        f.Journal.Take();
        f.Dispose();
        Assert.Equal(new[] { "a.deactivate", "a.destroyed" }, f.Journal.Take());
        Assert.Throws<ObjectDisposedException>(() => f.Engine.RunFrame(0.02f));
    }

    /// <summary>Throws from one chosen moment.</summary>
    private sealed class Thrower : Probe
    {
        public string ThrowIn = "";
        private void Maybe(string moment) { if (moment == ThrowIn) throw new InvalidOperationException("boom in " + moment); }
        /// <summary>
        /// Each override calls the base first, so the journal line is written before the exception
        /// is thrown. That is why "bad.destroyed" can be expected even when the destroyed moment is
        /// the one that fails.
        /// </summary>
        protected internal override void OnCreate() { base.OnCreate(); Maybe("create"); }
        protected internal override void OnActivate() { base.OnActivate(); Maybe("activate"); }
        protected internal override void OnFirstFrame() { base.OnFirstFrame(); Maybe("first"); }
        protected internal override void OnUpdate() { base.OnUpdate(); Maybe("update"); }
        protected internal override void OnLateUpdate() { base.OnLateUpdate(); Maybe("late"); }
        protected internal override void OnPhysicsStep() { base.OnPhysicsStep(); Maybe("physics"); }
        protected internal override void OnDeactivate() { base.OnDeactivate(); Maybe("deactivate"); }
        protected internal override void OnDestroyed() { base.OnDestroyed(); Maybe("destroyed"); }
    }

    [Theory]
    [InlineData("create", "OnCreate")]
    [InlineData("activate", "OnActivate")]
    [InlineData("first", "OnFirstFrame")]
    [InlineData("update", "OnUpdate")]
    [InlineData("late", "OnLateUpdate")]
    [InlineData("physics", "OnPhysicsStep")]
    [InlineData("deactivate", "OnDeactivate")]
    [InlineData("destroyed", "OnDestroyed")]
    public void A_moment_that_throws_is_logged_with_the_objects_name_and_the_others_still_run(string moment, string method)
    {
        using var f = new CoreFixture();
        var bad = new GameObject(f.Engine, "bad car");
        f.AddProbe<Thrower>(bad, "bad", t => t.ThrowIn = moment);
        f.AddProbe(bad, "same");
        var good = f.Object("good");
        // The second frame is needed for the physics moment, which a new object does not get in
        // its first.
        f.Frames(2);
        f.Engine.Destroy(bad);
        f.Engine.Destroy(good);
        // The third frame carries out both destructions, so by now every one of the eight moments
        // has had its turn.
        f.Frames();

        var lines = f.Journal.Lines;
        // The failing component's neighbour on the same object and the other object both had every moment.
        foreach (var id in new[] { "same", "good" })
            foreach (var m in new[] { "create", "activate", "first", "update", "late", "physics", "deactivate", "destroyed" })
                Assert.Contains($"{id}.{m}", lines);
        // The failing component itself carries on with its later moments.
        Assert.Contains("bad.destroyed", lines);

        // Per-frame moments fail every frame; each failure is one line about the bad object.
        var errors = f.Sink.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.Equal("bad car", e.ContextName));
        var error = errors[0];
        Assert.Contains($"InvalidOperationException in Thrower.{method} on 'bad car': boom in {moment}", error.Text);
        // The message stays on one line; the exception itself travels with the entry and is
        // checked next.
        Assert.DoesNotContain('\n', error.Text);
        Assert.IsType<InvalidOperationException>(error.Exception);
    }
}
