
/*
 * Checks which components and objects the lookups find, and in what order, on a small fixed tree
 * with one inactive branch. Each test builds its own Tree, changes it where needed and compares
 * the labels found. Lookups down the tree and across the scene go parent first in sibling order,
 * while lookups up the tree go nearest first. Inactive objects are skipped unless the caller
 * passes includeInactive.
 */
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;

namespace Wreckway.Platform.Tests.Core;

public sealed class LookupTests
{
    private interface IMarker { }

    private sealed class Marked : Component, IMarker { public string Label = ""; }

    /// <summary>
    /// root ─┬─ sleepy (inactive) ── sleepyChild
    ///       ├─ awake ── awakeChild
    ///       └─ last
    /// Every object carries a <see cref="Marked"/> labelled with its name.
    /// </summary>
    private sealed class Tree : IDisposable
    {
        public readonly Engine Engine = new(0, new Logger(new MemoryLogSink()));
        public readonly GameObject Root, Sleepy, SleepyChild, Awake, AwakeChild, Last;

        public Tree()
        {
            Root = Make("root", null);
            Sleepy = Make("sleepy", Root);
            SleepyChild = Make("sleepyChild", Sleepy);
            Awake = Make("awake", Root);
            AwakeChild = Make("awakeChild", Awake);
            Last = Make("last", Root);
            // Done last, when its child already exists. Only sleepy is switched off itself;
            // sleepyChild is inactive merely because its parent is, and lookups must skip it all
            // the same.
            Sleepy.SetActive(false);
        }

        private GameObject Make(string name, GameObject? parent)
        {
            var go = new GameObject(Engine, name, parent?.Transform);
            go.AddComponent<Marked>(m => m.Label = name);
            return go;
        }

        public void Dispose() => Engine.Dispose();
    }

    private static string[] Labels(IEnumerable<Marked> found) => found.Select(m => m.Label).ToArray();

    [Fact]
    public void Lookups_in_children_go_parent_first_in_sibling_order_and_skip_inactive_ones_unless_asked()
    {
        using var t = new Tree();
        Assert.Equal(new[] { "root", "awake", "awakeChild", "last" }, Labels(t.Root.GetComponentsInChildren<Marked>()));
        Assert.Equal(new[] { "root", "sleepy", "sleepyChild", "awake", "awakeChild", "last" }, Labels(t.Root.GetComponentsInChildren<Marked>(includeInactive: true)));

        // Lookups by interface find the same components.
        Assert.Equal(4, t.Root.GetComponentsInChildren<IMarker>().Length);

        // The search starts with the object itself, so awake is found before awakeChild.
        Assert.Equal("awake", ((Marked)t.Awake.GetComponentInChildren<IMarker>()!).Label);
        // The starting object gets no exception: sleepy is inactive, so neither it nor its child
        // is found.
        Assert.Null(t.Sleepy.GetComponentInChildren<Marked>());
        Assert.Equal("sleepy", t.Sleepy.GetComponentInChildren<Marked>(includeInactive: true)!.Label);

        // Moving a sibling changes the order.
        t.Last.Transform.SetSiblingIndex(0);
        // The inactive sleepy still holds a place among the siblings but is skipped, so last now
        // comes directly after root.
        Assert.Equal(new[] { "root", "last", "awake", "awakeChild" }, Labels(t.Root.GetComponentsInChildren<Marked>()));
    }

    [Fact]
    public void Lookups_in_parents_go_nearest_first_and_skip_inactive_ones_unless_asked()
    {
        using var t = new Tree();
        t.AwakeChild.GetComponent<Marked>()!.Enabled = false; // disabled still counts as present
        var found = new List<Marked>();
        t.AwakeChild.GetComponentsInParent(found);
        Assert.Equal(new[] { "awakeChild", "awake", "root" }, Labels(found));

        found.Clear();
        t.SleepyChild.GetComponentsInParent(found);
        // The walk does not stop at inactive objects. It passes over sleepyChild and sleepy and
        // still reaches the active root.
        Assert.Equal(new[] { "root" }, Labels(found));
        found.Clear();
        t.SleepyChild.GetComponentsInParent(found, includeInactive: true);
        Assert.Equal(new[] { "sleepyChild", "sleepy", "root" }, Labels(found));

        Assert.Equal("root", t.SleepyChild.GetComponentInParent<Marked>()!.Label);
        Assert.Equal("sleepyChild", t.SleepyChild.GetComponentInParent<Marked>(includeInactive: true)!.Label);
    }

    [Fact]
    public void Scene_wide_lookups_cover_all_roots_in_order_and_find_by_name_and_tag_among_active_objects()
    {
        using var t = new Tree();
        var second = new GameObject(t.Engine, "second root");
        second.AddComponent<Marked>(m => m.Label = "second");
        // An inactive object with the same name as a later active one must not hide it.
        var hiddenTwin = new GameObject(t.Engine, "twin", t.Sleepy.Transform);
        // Sleepy comes before awake among root's children, so a search in tree order meets the
        // hidden twin first. Only the activity check makes it go on to this one.
        var twin = new GameObject(t.Engine, "twin", t.Awake.Transform);
        hiddenTwin.Tag = twin.Tag = "Zombie";

        var all = new List<Marked>();
        t.Engine.FindComponents(all);
        // The twins carry no Marked component and so do not show up here. The second root's
        // component follows the whole first tree.
        Assert.Equal(new[] { "root", "awake", "awakeChild", "last", "second" }, Labels(all));

        Assert.Same(twin, t.Engine.Find("twin"));
        Assert.Null(t.Engine.Find("sleepyChild"));
        Assert.Same(t.SleepyChild, t.Engine.Find("sleepyChild", includeInactive: true));
        Assert.Same(hiddenTwin, t.Engine.Find("twin", includeInactive: true));
        Assert.Same(twin, t.Engine.FindWithTag("Zombie"));
        var tagged = new List<GameObject>();
        t.Engine.FindAllWithTag("Zombie", tagged);
        Assert.Equal(new[] { twin }, tagged);

        // Switching off the root makes its whole tree inactive, which leaves the second root's
        // component as the first active one.
        t.Root.SetActive(false);
        Assert.Equal("second", t.Engine.FindComponent<Marked>()!.Label);
        Assert.Equal("root", t.Engine.FindComponent<Marked>(includeInactive: true)!.Label);
    }

    [Fact]
    public void A_component_asked_to_be_destroyed_is_found_until_the_end_of_the_frame()
    {
        using var t = new Tree();
        var marked = t.Last.GetComponent<Marked>()!;
        // Destroys the component only; its object stays alive, which is why it can still be asked
        // for components after the frame.
        t.Engine.Destroy(marked);
        Assert.Same(marked, t.Last.GetComponent<Marked>());
        t.Engine.RunFrame(0.02f);
        Assert.Null(t.Last.GetComponent<Marked>());
        Assert.False(t.Last.TryGetComponent<Marked>(out _));
        // Root, awake and awakeChild remain; sleepy's branch is inactive and was not counted
        // before either.
        Assert.Equal(3, t.Root.GetComponentsInChildren<Marked>().Length);
    }
}
