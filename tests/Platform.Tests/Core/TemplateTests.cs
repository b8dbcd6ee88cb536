/*
 * Instantiates templates and checks the copies. A template is a name with a build callback that
 * fills a given root, and Instantiate runs it afresh for every copy. Zombie makes a two-level tree
 * with a probe on the body and one on the head; their journal lines show that creation and
 * activation wait until the tree is complete and active.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;

namespace Wreckway.Platform.Tests.Core;

public sealed class TemplateTests
{
    private static Template Zombie(CoreFixture f) => new("Zombie", root =>
    {
        root.Tag = "Zombie";
        f.AddProbe(root, "body");
        var head = new GameObject(f.Engine, "head", root.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
        // The head looks up to its parent during its own creation, which shows that the link and
        // the body's probe are in place before any moment runs.
        f.AddProbe(head, "head", p => p.OnCreateDo = self => self.Journal.Add("head sees body: " + (self.Transform.Parent!.GameObject.GetComponentInParent<Probe>() is { Id: "body" })));
    });

    [Fact]
    public void Each_copy_is_a_fresh_tree_whose_moments_run_after_it_is_built()
    {
        using var f = new CoreFixture();
        var template = Zombie(f);
        var a = f.Engine.Instantiate(template);
        var b = f.Engine.Instantiate(template);

        // The moments of the first copy are over before the second is built, and within a copy the
        // parent comes before the child.
        Assert.Equal(new[]
        {
            "body.create", "body.activate", "head.create", "head sees body: True", "head.activate",
            "body.create", "body.activate", "head.create", "head sees body: True", "head.activate",
        }, f.Journal.Take());
        Assert.Equal("Zombie", a.Name);
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        Assert.NotSame(a.GetComponent<Probe>(), b.GetComponent<Probe>());

        // Moving one copy's head must leave the other alone, so the copies share no transforms.
        a.Transform.GetChild(0).LocalPosition = Vector3.Zero;
        Assert.Equal(new Vector3(0, 1.8f, 0), b.Transform.GetChild(0).LocalPosition);
        Assert.Equal("Zombie", b.Tag);
    }

    [Fact]
    public void A_copy_is_placed_at_a_world_pose_under_a_parent()
    {
        using var f = new CoreFixture();
        var road = new GameObject(f.Engine, "road");
        road.Transform.Position = new Vector3(0, 0, 100);
        road.Transform.LocalScale = new Vector3(2, 2, 2);
        var turn = Rotations.FromEuler(0, 90, 0);

        // The pose is given in world space and stored relative to the road: (3, 0, 110) less (0,
        // 0, 100), halved by the scale, becomes local (1.5, 0, 5). The size is not part of the
        // pose, so the copy takes on the road's scale.
        var z = f.Engine.Instantiate(Zombie(f), new Vector3(3, 0, 110), turn, road.Transform);

        Assert.Same(road.Transform, z.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 110), z.Transform.Position) < 1e-4f);
        Assert.True(Rotations.Angle(turn, z.Transform.Rotation) < 0.01f);
        // The head keeps its place relative to the body: 1.8 up, doubled by the road's scale.
        Assert.True(Vector3.Distance(new Vector3(3, 3.6f, 110), z.Transform.GetChild(0).Position) < 1e-4f);
    }

    [Fact]
    public void A_copy_under_an_inactive_parent_waits_for_its_activation()
    {
        using var f = new CoreFixture();
        var pool = new GameObject(f.Engine, "pool");
        pool.SetActive(false);
        // The copy is built at once but gets no moments, not even creation, while an ancestor is
        // inactive.
        var z = f.Engine.Instantiate(Zombie(f), pool.Transform);
        Assert.Empty(f.Journal.Take());
        Assert.False(z.ActiveInHierarchy);

        // Activating the parent delivers the held moments in the same order as for an ordinary
        // copy.
        pool.SetActive(true);
        Assert.Equal(new[] { "body.create", "body.activate", "head.create", "head sees body: True", "head.activate" }, f.Journal.Take());
    }

    [Fact]
    public void A_template_whose_code_fails_leaves_no_object_behind()
    {
        using var f = new CoreFixture();
        var broken = new Template("broken", root =>
        {
            f.AddProbe(root, "r");
            _ = new GameObject(f.Engine, "child", root.Transform);
            throw new InvalidOperationException("missing mesh");
        });
        Assert.Throws<InvalidOperationException>(() => f.Engine.Instantiate(broken));
        // The root and its child already existed when the callback threw, so Instantiate has to
        // remove them before it passes the exception on.
        Assert.Empty(f.Engine.Roots);
        Assert.Empty(f.Journal.Take());
    }
}
