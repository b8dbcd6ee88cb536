
/*
 * Loads scenes through the engine and checks what survives, what is destroyed and in which order
 * the objects' moments run. A scene is a name with a build callback, and its index is its place in
 * the order of adding. LoadNow swaps scenes before it returns, while Load waits for the end of the
 * running frame. Most tests build objects through CoreFixture, whose probes write their moments to
 * a shared journal, and then compare that journal or the list of roots. Taking the journal empties
 * it, so setup moments have to be taken before the part under test.
 */
using System.Runtime.CompilerServices;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Tests.Core;

public sealed class SceneLoadTests
{
    /// <summary>
    /// Scene 0 holds a survivor and a plain object; scene 1 holds two objects, the first of which looks
    /// for the second during its creation.
    /// </summary>
    private static CoreFixture TwoScenes(List<string> seenAtCreation)
    {
        var f = new CoreFixture();
        f.Engine.Scenes.Add("start", e =>
        {
            var keeper = f.Object("keeper");
            keeper.SurviveSceneLoads();
            f.Object("old");
        });
        f.Engine.Scenes.Add("level", e =>
        {
            // new1 is made before new2, so its creation moment can find new2 only if moments are
            // held back until the whole builder has run.
            f.Object("new1", configure: p => p.OnCreateDo = _ =>
            {
                var other = e.Find("new2");
                seenAtCreation.Add(other is { ActiveInHierarchy: true } ? "new2 present" : "new2 missing");
            });
            // Find may return null while the scene is still being built, so the fallback searches
            // the list of roots directly.
            var child = new GameObject(e, "child", e.Find("new1")?.Transform ?? FindRoot(e, "new1").Transform);
            f.AddProbe(child, "child");
            f.Object("new2");
        });
        return f;
    }

    /// <summary>
    /// Throws when no root has the name, and does not look below the roots.
    /// </summary>
    private static GameObject FindRoot(Engine e, string name) => e.Roots.First(r => r.Name == name);

    [Fact]
    public void A_scene_load_keeps_survivors_destroys_the_rest_and_starts_the_new_scene_once_it_all_exists()
    {
        var seen = new List<string>();
        using var f = TwoScenes(seen);
        f.Engine.Scenes.LoadNow(0);
        var keeper = f.Engine.Find("keeper")!;
        // Nothing runs while the scene is being built.
        Assert.Equal(new[] { "keeper.create", "keeper.activate", "old.create", "old.activate" }, f.Journal.Take());
        // Lets the first-frame moments pass and discards them, so that the next list shows an
        // ordinary frame followed by the load.
        f.Frames();
        f.Journal.Take();

        f.Engine.Scenes.Load(1);
        Assert.Equal(0, f.Engine.Scenes.ActiveIndex); // waits for the end of the frame
        f.Frames();
        // The old scene gets its full frame before it goes. Only then is old deactivated and
        // destroyed, and the new objects are created last. The keeper gets no second create or
        // activate.
        Assert.Equal(new[]
        {
            "keeper.physics", "old.physics", "keeper.update", "old.update", "keeper.late", "old.late",
            "old.deactivate", "old.destroyed",
            "new1.create", "new1.activate", "child.create", "child.activate", "new2.create", "new2.activate",
        }, f.Journal.Take());
        Assert.Equal(new[] { "new2 present" }, seen);
        Assert.Equal(1, f.Engine.Scenes.ActiveIndex);
        Assert.True(keeper.IsAlive);
        // The survivor keeps its place ahead of the new roots; child is absent because it hangs
        // under new1.
        Assert.Equal(new[] { "keeper", "new1", "new2" }, f.Engine.Roots.Select(r => r.Name).ToArray());

        f.Frames();
        // The new objects get their first moment after the physics step of this frame, so only the
        // keeper has a physics line here.
        Assert.Equal(new[]
        {
            "keeper.physics", "new1.first", "child.first", "new2.first",
            "keeper.update", "new1.update", "child.update", "new2.update", "keeper.late", "new1.late", "child.late", "new2.late",
        }, f.Journal.Take());
    }

    [Fact]
    public void Reloading_the_same_scene_builds_fresh_objects()
    {
        using var f = TwoScenes(new List<string>());
        f.Engine.Scenes.LoadNow(1);
        var first = f.Engine.Find("new1")!;
        f.Engine.Scenes.LoadNow(1);
        var second = f.Engine.Find("new1")!;
        // The old reference stays usable for asking whether it is alive, although its object was
        // destroyed by the reload.
        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);
        Assert.NotEqual(first.InstanceId, second.InstanceId);
        // The roots are new1 and new2 of the second build; leftovers of the first would raise the
        // count.
        Assert.Equal(2, f.Engine.Roots.Count);
    }

    [Fact]
    public void What_leaving_objects_do_as_they_go_sees_only_live_roots_and_keeps_what_it_makes()
    {
        using var f = new CoreFixture();
        var foundWhileLeaving = new List<string>();
        f.Engine.Scenes.Add("a", e =>
        {
            f.Object("first");
            f.Object("keeper").SurviveSceneLoads();
            // The last one to go looks back for the first (gone by then) and leaves a marker behind.
            f.Object("last", configure: p => p.OnDestroyedDo = _ =>
            {
                // Inactive objects are included, so a miss means the object has left the engine
                // and is not merely switched off.
                foundWhileLeaving.Add(e.Find("first", includeInactive: true)?.Name ?? "first gone");
                foundWhileLeaving.Add(e.Find("keeper", includeInactive: true)?.Name ?? "keeper gone");
                // Adds a root while the old roots are being torn down. The load must neither lose
                // the marker nor sweep it away with the scene that is leaving.
                var marker = new GameObject(e, "marker");
                marker.SurviveSceneLoads();
            });
        });
        f.Engine.Scenes.Add("b", _ => f.Object("new"));
        f.Engine.Scenes.LoadNow(0);
        f.Engine.Scenes.LoadNow(1);

        Assert.Equal(new[] { "first gone", "keeper" }, foundWhileLeaving);
        Assert.Equal(new[] { "keeper", "marker", "new" }, f.Engine.Roots.Select(r => r.Name).ToArray());
        Assert.All(f.Engine.Roots, r => Assert.True(r.IsAlive));
        // Sibling places follow the swept list.
        Assert.Equal(new[] { 0, 1, 2 }, f.Engine.Roots.Select(r => r.Transform.GetSiblingIndex()).ToArray());
    }

    [Fact]
    public void A_scene_loaded_over_is_left_to_the_collector()
    {
        using var engine = new Engine();
        engine.Scenes.Add("a", e =>
        {
            var root = new GameObject(e, "old");
            _ = new GameObject(e, "child", root.Transform);
        });
        engine.Scenes.Add("b", e => _ = new GameObject(e, "new"));
        engine.Scenes.LoadNow(0);
        // Only a weak reference is held, so whatever still keeps the tree alive after the loads
        // must be the engine itself.
        var old = WeakRoot(engine);
        engine.Scenes.LoadNow(1);
        var newer = WeakRoot(engine);
        // This third load replaces scene b, so the second weak reference can be tested as well.
        // The root named old at the end is a new object.
        engine.Scenes.LoadNow(0);
        // The second collection picks up objects that were released only once finalizers had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // This IsAlive belongs to the weak reference: it tells whether the memory was reclaimed,
        // not whether the game object was destroyed.
        Assert.False(old.IsAlive);
        Assert.False(newer.IsAlive);
        Assert.Equal("old", Assert.Single(engine.Roots).Name);
    }

    /// <summary>
    /// Kept out of line so that no strong reference to the root lingers in the caller's stack
    /// frame, where it could keep the object from being collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference WeakRoot(Engine engine) => new(engine.Roots[0]);

    [Fact]
    public void Survivors_marked_from_a_child_keep_their_whole_tree()
    {
        using var f = new CoreFixture();
        f.Engine.Scenes.Add("a", e =>
        {
            var root = f.Object("root");
            // The mark is set on the leaf but is carried by its root, since a child cannot outlive
            // the tree it hangs in.
            f.Object("leaf", root.Transform).SurviveSceneLoads();
        });
        f.Engine.Scenes.Add("b", _ => { });
        f.Engine.Scenes.LoadNow(0);
        f.Engine.Scenes.LoadNow(1);
        Assert.NotNull(f.Engine.Find("leaf"));
        Assert.True(f.Engine.Roots.Single().SurvivesSceneLoads);
    }

    [Fact]
    public void A_scene_that_fails_to_build_leaves_nothing_half_built_and_says_why()
    {
        using var f = new CoreFixture();
        f.Engine.Scenes.Add("ok", _ => f.Object("keeper").SurviveSceneLoads());
        f.Engine.Scenes.Add("broken", _ =>
        {
            f.Object("half");
            throw new FormatException("level file broken");
        });
        f.Engine.Scenes.LoadNow(0);
        // Drops the keeper's own moments, so the later check for an empty journal speaks only of
        // the failed load.
        f.Journal.Take();

        // The builder's exception reaches the caller unchanged. By then the old scene is gone, the
        // survivor remains and the half-built root has been removed.
        var error = Assert.Throws<FormatException>(() => f.Engine.Scenes.LoadNow(1));
        Assert.Equal("level file broken", error.Message);
        Assert.Equal(new[] { "keeper" }, f.Engine.Roots.Select(r => r.Name).ToArray());
        Assert.Empty(f.Journal.Take()); // the half-built object never ran a moment
        Assert.False(f.Engine.Scenes.IsBuilding);

        // An unknown index is refused when Load is called, not at the end of the frame, so the
        // error points at the caller.
        var bad = Assert.Throws<ArgumentOutOfRangeException>(() => f.Engine.Scenes.Load(7));
        Assert.Contains("build index 7", bad.Message);
    }

    [Fact]
    public void The_loaded_event_fires_after_the_new_objects_are_active()
    {
        using var f = new CoreFixture();
        f.Engine.Scenes.Add("a", _ => f.Object("a"));
        bool activeWhenLoaded = false;
        // The handler looks the object up itself, so the flag becomes true only if the event comes
        // after activation and carries the right index.
        f.Engine.Scenes.Loaded += index => activeWhenLoaded = index == 0 && f.Engine.Find("a") is { ActiveInHierarchy: true };
        f.Engine.Scenes.LoadNow(0);
        Assert.True(activeWhenLoaded);
    }
}
