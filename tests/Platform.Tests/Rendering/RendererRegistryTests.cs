/*
 * Exercises the engine's per-kind renderer lists: which renderers they hold, in which order, and
 * when entries come and go. The tests never edit a list directly. They change activity, enabled
 * flags, parents or lifetime through game objects, then read the list's live entries and its
 * count. The table-driven test builds a new scene for each row and checks the list against both
 * the row's expectation and the mesh's own state. A second class checks that a renderer switched
 * on and off many times, with no frame run in between, neither lengthens its list nor allocates.
 */
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.Tests.Core;
using Wreckway.Platform.UI;
using Wreckway.Tests.Shared;

namespace Wreckway.Platform.Tests.Rendering;

/// <summary>The engine's lists of what draws: who is in them, and at which moment they join and leave.</summary>
public sealed class RendererRegistryTests
{
    /// <summary>
    /// Searches the list of the mesh's own engine by scanning its live entries, so it reports what
    /// a reader of the list would see, not what the mesh says of itself. It is also called on
    /// destroyed meshes, so the Engine property has to stay readable after destruction.
    /// </summary>
    private static bool Listed(MeshRenderer mesh)
    {
        foreach (var m in mesh.Engine.Renderers.Meshes.Live())
            if (m == mesh) return true;
        return false;
    }

    [Fact]
    public void A_renderer_joins_just_before_its_activation_moment_and_leaves_just_before_its_deactivation_moment()
    {
        // The object is switched off before any component is added, so nothing activates during
        // setup and the first activation below reaches all three components in one go. The order
        // of adding matters: one probe sits before the mesh and one after it, and together they
        // bracket the moment the mesh joins or leaves.
        using var f = new CoreFixture();
        var go = new GameObject(f.Engine, "car");
        go.SetActive(false);
        // Declared ahead of its value because the probes' callbacks capture the variable, and the
        // first probe has to be added before the mesh exists. It is assigned before the object is
        // activated, which is when the callbacks first read it.
        MeshRenderer mesh = null!;
        // The colon in this text is what the filter at the end selects on; journal lines without
        // one are dropped from the comparison.
        void Record(Probe p, string moment) => f.Journal.Add($"{p.Id}.{moment}: {(Listed(mesh) ? "listed" : "not listed")}");
        Probe Add(string id) => f.AddProbe(go, id, p =>
        {
            p.OnActivateDo = _ => Record(p, "activate");
            p.OnDeactivateDo = _ => Record(p, "deactivate");
            p.OnDestroyedDo = _ => Record(p, "destroyed");
        });
        Add("before");
        mesh = go.AddComponent<MeshRenderer>();
        Add("after");
        // Throws away what setup put in the journal, so the comparison starts at the first
        // activation.
        f.Journal.Take();

        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        // Destroy only marks the object. The deactivate and destroyed lines come from running the
        // frames after it, so without that call the last four expected lines would be missing.
        f.Engine.Destroy(go);
        f.Frames();

        // Only what the probes saw of the mesh; their own moments' lines are the frame's usual ones.
        Assert.Equal(new[]
        {
            "before.activate: not listed", "after.activate: listed",
            "before.deactivate: listed", "after.deactivate: not listed",
            "before.activate: not listed", "after.activate: listed",
            // A destroyed object is still drawn in the frame it was destroyed in, and goes at the frame's end.
            "before.deactivate: listed", "after.deactivate: not listed",
            "before.destroyed: not listed", "after.destroyed: not listed",
        }, f.Journal.Take().Where(line => line.Contains(':', StringComparison.Ordinal)));
    }

    /// <summary>A mesh on a child of a root, and an inactive object to move things under.</summary>
    public sealed class Scene : IDisposable
    {
        /// <summary>
        /// The Engine property's initializer runs before this body, so the engine already exists
        /// when the objects are created in it. The mesh sits on the child, not the root, so that
        /// rows can act on its own object and on its parent separately.
        /// </summary>
        public Scene()
        {
            Root = new GameObject(Engine, "root");
            Child = new GameObject(Engine, "child", Root.Transform);
            Mesh = Child.AddComponent<MeshRenderer>();
            Hidden = new GameObject(Engine, "hidden");
            Hidden.SetActive(false);
        }

        public Engine Engine { get; } = new();
        public GameObject Root { get; }
        public GameObject Child { get; }
        public MeshRenderer Mesh { get; }
        public GameObject Hidden { get; }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// Each row holds a description used in failure messages, an action that changes the scene and
    /// returns the mesh to look up, and whether that mesh should then be listed. Rows that add or
    /// instantiate a renderer return the new one instead of the scene's. Actions have to work only
    /// on the scene they are given, because each row runs against its own.
    /// </summary>
    public static TheoryData<string, Func<Scene, MeshRenderer>, bool> Cases => new()
    {
        { "as built", s => s.Mesh, true },
        { "disabled", s => { s.Mesh.Enabled = false; return s.Mesh; }, false },
        { "disabled and enabled again", s => { s.Mesh.Enabled = false; s.Mesh.Enabled = true; return s.Mesh; }, true },
        { "its object deactivated", s => { s.Child.SetActive(false); return s.Mesh; }, false },
        { "its parent deactivated", s => { s.Root.SetActive(false); return s.Mesh; }, false },
        { "disabled while its parent is inactive, then the parent activated", s => { s.Root.SetActive(false); s.Mesh.Enabled = false; s.Root.SetActive(true); return s.Mesh; }, false },
        { "its parent deactivated and activated again", s => { s.Root.SetActive(false); s.Root.SetActive(true); return s.Mesh; }, true },
        { "moved under an inactive object", s => { s.Child.Transform.SetParent(s.Hidden.Transform); return s.Mesh; }, false },
        { "moved under an inactive object and back to the root", s => { s.Child.Transform.SetParent(s.Hidden.Transform); s.Child.Transform.SetParent(null); return s.Mesh; }, true },
        { "its inactive new parent activated", s => { s.Child.Transform.SetParent(s.Hidden.Transform); s.Hidden.SetActive(true); return s.Mesh; }, true },
        { "its object destroyed, before the frame ends", s => { s.Engine.Destroy(s.Child); return s.Mesh; }, true },
        { "its object destroyed, after the frame", s => { s.Engine.Destroy(s.Child); s.Engine.RunFrame(0.02f); return s.Mesh; }, false },
        { "its parent destroyed at once", s => { s.Engine.DestroyImmediate(s.Root); return s.Mesh; }, false },
        { "the component alone destroyed, after the frame", s => { s.Engine.Destroy(s.Mesh); s.Engine.RunFrame(0.02f); return s.Mesh; }, false },
        { "disabled, then destroyed at once", s => { s.Mesh.Enabled = false; s.Engine.DestroyImmediate(s.Mesh); return s.Mesh; }, false },
        { "added to an inactive object", s => s.Hidden.AddComponent<MeshRenderer>(), false },
        { "added to an inactive object that is then activated", s => { var m = s.Hidden.AddComponent<MeshRenderer>(); s.Hidden.SetActive(true); return m; }, true },
        { "added disabled", s => s.Root.AddComponent<MeshRenderer>(m => m.Enabled = false), false },
        { "built from a template", s => s.Engine.Instantiate(new Template("crate", go => go.AddComponent<MeshRenderer>())).GetComponent<MeshRenderer>()!, true },
        { "built from a template that hides it", s => s.Engine.Instantiate(new Template("crate", go => { go.AddComponent<MeshRenderer>(); go.SetActive(false); })).GetComponent<MeshRenderer>()!, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_mesh_is_listed_exactly_while_it_is_enabled_on_an_object_active_in_the_hierarchy(string what, Func<Scene, MeshRenderer> act, bool listed)
    {
        using var scene = new Scene();
        var mesh = act(scene);
        Assert.True(Listed(mesh) == listed, $"{what}: expected {(listed ? "listed" : "not listed")}");
        // Ties the list to the mesh's own flag, so a row with a wrong expectation cannot pass
        // while the two disagree. The row destroyed before the frame ends needs both to remain
        // true until then.
        Assert.Equal(mesh.IsActiveAndEnabled, Listed(mesh));
        int count = 0;
        // Checks the whole list, not just the returned mesh: a stale entry for another renderer
        // fails the assertion, and a Count that differs from the entries walked fails the one
        // after the loop.
        foreach (var m in scene.Engine.Renderers.Meshes.Live()) { Assert.True(m.IsActiveAndEnabled, what); count++; }
        Assert.Equal(scene.Engine.Renderers.Meshes.Count, count);
    }

    [Fact]
    public void Each_kind_of_renderer_has_its_own_list_and_other_components_are_in_none()
    {
        using var engine = new Engine();
        var go = new GameObject(engine, "everything");
        var mesh = go.AddComponent<MeshRenderer>();
        var particles = go.AddComponent<ParticleSystem>();
        var trail = go.AddComponent<TrailRenderer>();
        var sprite = go.AddComponent<SpriteRenderer>();
        var label = go.AddComponent<TextLabel>();
        var shadow = go.AddComponent<ShadowCaster>();
        // This component stands for those that belong in no list. The lists are compared whole, so
        // an extra entry in one of them would fail.
        go.AddComponent<RectTransform>();
        var r = engine.Renderers;

        Assert.Equal(new[] { mesh }, r.Meshes.Live().ToArray());
        Assert.Equal(new[] { particles }, r.Particles.Live().ToArray());
        Assert.Equal(new[] { trail }, r.Trails.Live().ToArray());
        Assert.Equal(new[] { sprite }, r.Sprites.Live().ToArray());
        Assert.Equal(new[] { label }, r.Labels.Live().ToArray());
        Assert.Equal(new[] { shadow }, r.ShadowCasters.Live().ToArray());

        go.SetActive(false);
        // One sum is enough, since counts are not negative: zero in total means that each list is
        // empty.
        Assert.Equal(0, r.Meshes.Count + r.Particles.Count + r.Trails.Count + r.Sprites.Count + r.Labels.Count + r.ShadowCasters.Count);
    }

    [Fact]
    public void The_list_keeps_the_order_renderers_became_active_in_and_one_that_comes_back_goes_last()
    {
        using var engine = new Engine();
        var meshes = new MeshRenderer[5];
        // Objects start active, so each mesh joins as it is added and the list begins as 0, 1, 2,
        // 3, 4.
        for (int i = 0; i < meshes.Length; i++) meshes[i] = new GameObject(engine, $"m{i}").AddComponent<MeshRenderer>();

        meshes[1].Enabled = false;
        meshes[3].GameObject.SetActive(false);
        Assert.Equal(new[] { meshes[0], meshes[2], meshes[4] }, engine.Renderers.Meshes.Live().ToArray());

        // From 0, 2, 4, enabling mesh 1 appends it, giving 0, 2, 4, 1. Disabling mesh 4 then
        // closes the gap without moving the others, which leaves 0, 2, 1. Filling the hole with
        // the last entry would happen to give the same result here, but not in the step above.
        meshes[1].Enabled = true;
        meshes[4].Enabled = false;
        Assert.Equal(new[] { meshes[0], meshes[2], meshes[1] }, engine.Renderers.Meshes.Live().ToArray());
    }

    [Fact]
    public void Two_engines_keep_their_own_lists()
    {
        using var a = new Engine();
        using var b = new Engine();
        var inA = new GameObject(a, "a").AddComponent<MeshRenderer>();
        new GameObject(b, "b").SetActive(false);

        Assert.Equal(new[] { inA }, a.Renderers.Meshes.Live().ToArray());
        Assert.Equal(0, b.Renderers.Meshes.Count);
    }
}

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which keeps other
/// tests of this collection from running during the allocation measurement.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed class RendererListGrowthTests
{
    [Fact]
    public void Renderers_that_come_and_go_without_a_frame_drawn_keep_their_list_as_long_as_its_live_entries()
    {
        // A run without a window never reads the lists, which is what packed them; pooled pieces come and
        // go there all the same.
        using var f = new CoreFixture();
        var kept = new List<GameObject>();
        // These ten stay active throughout, so the list has live entries that the coming and going
        // must leave in place.
        for (int i = 0; i < 10; i++) kept.Add(Pooled(f.Engine));
        var pooled = Pooled(f.Engine);
        void ComeAndGo(int times)
        {
            // Each round ends with the object inactive, so the pooled mesh is not listed once this
            // returns.
            for (int i = 0; i < times; i++) { pooled.SetActive(true); pooled.SetActive(false); }
        }
        // A warm-up, so that one-time costs and any early growth of the list are paid before
        // allocations are measured.
        ComeAndGo(1000);
        // Enough times that a list growing with each coming would outgrow its array in every round.
        Allocations.AssertNone(() => ComeAndGo(100_000), "a pooled renderer coming and going");
        Assert.Equal(kept.Count, f.Engine.Renderers.Meshes.Live().Length);
        pooled.SetActive(true);
        Assert.Equal(kept.Count + 1, f.Engine.Renderers.Meshes.Live().Length);
        // The returning mesh has to be the last entry, behind the ten that never left.
        Assert.Same(pooled.GetComponent<MeshRenderer>(), f.Engine.Renderers.Meshes.Live()[^1]);
    }

    /// <summary>
    /// The object is returned active, so its mesh is listed from the start; a caller that wants it
    /// out has to deactivate it.
    /// </summary>
    private static GameObject Pooled(Engine engine)
    {
        var go = new GameObject(engine, "piece");
        go.AddComponent<MeshRenderer>();
        return go;
    }
}
