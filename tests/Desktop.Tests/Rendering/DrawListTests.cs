/*
 * Checks what DrawList.Collect gathers from an engine for one frame: mesh batches by shape and
 * material, labels in the world, and shadows. Each test sets up a small scene, collects it from a
 * given eye and view, and reads the batches, their order and the counts of drawn and culled
 * instances. Some collect again into the same list after a change, since a list is meant to be
 * reused and must then show only the new state. The last two tests measure allocation, and for
 * that they depend on collections made beforehand to give the list its room.
 */
using System.Numerics;
using Wreckway.Desktop.Rendering;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;
using Wreckway.Tests.Shared;

namespace Wreckway.Desktop.Tests.Rendering;

[Collection(AllocationMeasurements.Name)]
public sealed class DrawListTests
{
    /// <summary>
    /// Shared by the tests as batch keys, so they must not be changed; a test that needs another
    /// look makes its own material.
    /// </summary>
    private static readonly Material Red = new("Red", Color.Red);
    private static readonly Material Blue = new("Blue", Color.Blue);

    /// <summary>
    /// Position is set after the parent and is in world space, so a child lands where the test
    /// says, wherever its parent stands.
    /// </summary>
    private static MeshRenderer Mesh(Engine engine, MeshShape shape, Material material, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(engine, "m", parent);
        go.Transform.Position = position;
        return go.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = material; });
    }

    /// <summary>
    /// Collects from the origin with the default frustum; the tests that use it count on nothing
    /// being culled. Passing a list collects into it again instead of starting with a new one.
    /// </summary>
    private static DrawList Collect(Engine engine, DrawList? list = null)
    {
        list ??= new DrawList();
        list.Collect(engine, default, Vector3.Zero);
        return list;
    }

    /// <summary>
    /// Four meshes make three batches: the two red boxes share one, while another material or
    /// another shape starts its own.
    /// </summary>
    [Fact]
    public void Meshes_are_batched_by_shape_and_material_with_one_matrix_each()
    {
        using var engine = new Engine();
        Mesh(engine, MeshShape.Box, Red, new Vector3(1, 0, 0));
        Mesh(engine, MeshShape.Box, Red, new Vector3(2, 0, 0));
        Mesh(engine, MeshShape.Box, Blue, new Vector3(3, 0, 0));
        Mesh(engine, MeshShape.Sphere, Red, new Vector3(4, 0, 0));

        var list = Collect(engine);

        Assert.Equal(3, list.Opaque.Count);
        var redBoxes = list.Opaque.Single(b => b.Shape == MeshShape.Box && b.Material == Red);
        Assert.Equal(2, redBoxes.Count);
        // Row-vector world matrices: the translation sits in the last row.
        Assert.Equal(new[] { 1f, 2f }, new[] { redBoxes.Transforms[0].M41, redBoxes.Transforms[1].M41 });
        Assert.Equal(4, list.InstanceCount);
    }

    /// <summary>
    /// One mesh hangs under a parent, one is disabled, one has an alpha of zero and one is plain.
    /// The first and the last are drawn, until the parent is switched off.
    /// </summary>
    [Fact]
    public void Only_active_enabled_and_visible_meshes_are_drawn()
    {
        using var engine = new Engine();
        var parent = new GameObject(engine, "parent");
        Mesh(engine, MeshShape.Box, Red, Vector3.Zero, parent.Transform);
        var disabled = Mesh(engine, MeshShape.Box, Red, Vector3.Zero);
        disabled.Enabled = false;
        Mesh(engine, MeshShape.Box, new Material("Invisible", Color.Red.WithAlpha(0f)), Vector3.Zero);
        Mesh(engine, MeshShape.Box, Blue, Vector3.Zero);

        var list = Collect(engine);
        Assert.Equal(2, list.InstanceCount);

        // The mesh itself stays enabled; its inactive parent is enough to drop it. The red batch,
        // now empty, must also vanish from Opaque, or Single would fail.
        parent.SetActive(false);
        Collect(engine, list);
        Assert.Equal(1, list.InstanceCount);
        Assert.Equal(Blue, list.Opaque.Single().Material);
    }

    [Fact]
    public void The_world_matrix_applies_size_then_offset_then_the_objects_transform()
    {
        using var engine = new Engine();
        var go = new GameObject(engine, "car");
        go.Transform.Position = new Vector3(10, 0, 0);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        go.AddComponent<MeshRenderer>(r => { r.Material = Red; r.Offset = new Vector3(0, 0, 1); r.Size = new Vector3(3, 1, 1); });

        var m = Collect(engine).Opaque[0].Transforms[0];
        // The offset is in the object's space: scaled by 2, turned to +x by the yaw.
        var centre = Vector3.Transform(Vector3.Zero, m);
        // The offset of 1 is doubled by the scale and turned from +z to +x, so the centre lies at
        // 10 + 2 = 12.
        Assert.Equal(12f, centre.X, 3);
        Assert.Equal(0f, centre.Z, 3);
        // The unit box's local x edge: size 3, object scale 2, turned onto -z.
        var edge = Vector3.Transform(new Vector3(0.5f, 0, 0), m) - centre;
        // Half the unit box is 0.5, times size 3, times scale 2, which makes 3. The size acts on
        // the box only and must not stretch the offset.
        Assert.Equal(3f, edge.Length(), 3);
        Assert.Equal(-3f, edge.Z, 3);
    }

    /// <summary>
    /// Three labels: one below a canvas, one on its own, and one on its own but with an alpha of
    /// zero. Only the second is a world text, so a RectTransform alone does not make a label part
    /// of the HUD.
    /// </summary>
    [Fact]
    public void Labels_on_no_canvas_are_world_texts_and_canvas_labels_are_not()
    {
        using var engine = new Engine();
        var canvas = new GameObject(engine, "Hud");
        canvas.AddComponent<Canvas>();
        var hudText = new GameObject(engine, "Money", canvas.Transform);
        hudText.AddComponent<RectTransform>();
        hudText.AddComponent<TextLabel>(t => t.Text = "120");
        var popUp = new GameObject(engine, "PopUp");
        popUp.AddComponent<RectTransform>();
        var popUpLabel = popUp.AddComponent<TextLabel>(t => t.Text = "+5");
        var faded = new GameObject(engine, "Faded");
        faded.AddComponent<TextLabel>(t => { t.Text = "+5"; t.Color = Color.White.WithAlpha(0f); });

        var list = Collect(engine);
        Assert.Equal(new[] { popUpLabel }, list.WorldTexts);
    }

    /// <summary>
    /// Four objects start the test, of which two get a shadow: the car and the thrown zombie. The
    /// caster 500 units away gets none, and neither does the object that has no ShadowCaster.
    /// </summary>
    [Fact]
    public void Shadow_casters_get_a_shadow_that_follows_what_they_name_and_none_once_shattered()
    {
        using var engine = new Engine();
        var car = new GameObject(engine, "Car");
        car.Transform.Position = new Vector3(0, 0.2f, 5);
        car.AddComponent<ShadowCaster>(c => { c.Size = new Vector2(2, 4); c.Oriented = true; });
        var zombie = new GameObject(engine, "Zombie");
        zombie.Transform.Position = new Vector3(2, 0, 20);
        var hips = new GameObject(engine, "AnyName", zombie.Transform);
        hips.Transform.Position = new Vector3(6, 3, 24); // thrown
        var figure = zombie.AddComponent<FigureState>();
        // The shadow is anchored at the hips at (6, 3, 24) and not at the zombie's own position
        // (2, 0, 20).
        zombie.AddComponent<ShadowCaster>(c => c.Follow = hips.Transform);
        var far = new GameObject(engine, "FarZombie");
        far.Transform.Position = new Vector3(0, 0, 500);
        far.AddComponent<ShadowCaster>();
        new GameObject(engine, "Untagged figure without a caster").Transform.Position = new Vector3(0, 0, 8);

        var list = Collect(engine);
        Assert.Equal(new[] { new Vector3(0, 0.2f, 5), new Vector3(6, 3, 24) }, list.Shadows.Select(s => s.Anchor));
        Assert.Equal(new Vector2(2, 4), list.Shadows[0].Size);

        // Only the car's shadow is left now.
        figure.Pose = FigurePose.Shattered; // the pieces fly on their own
        Collect(engine, list);
        Assert.Single(list.Shadows);

        // The pose is taken back from Shattered first, so that the missing shadow can only come
        // from the inactive hips.
        figure.Pose = FigurePose.Ragdoll;
        hips.SetActive(false); // nothing left where the shadow would sit
        Collect(engine, list);
        Assert.Single(list.Shadows);
    }

    /// <summary>
    /// A batch is ranked by its nearest instance: blue boxes at 30 and 4 count as 4 and come before
    /// red boxes at 12 and the sphere at 20. The ground, though its centre is at 1, goes last.
    /// </summary>
    [Fact]
    public void Opaque_batches_go_nearest_instance_first_and_the_ground_last()
    {
        using var engine = new Engine();
        var grass = new Material("Grass", Color.Green);
        Mesh(engine, MeshShape.Plane, grass, new Vector3(0, 0, 1)).Transform.LocalScale = new Vector3(100, 1, 100);
        Mesh(engine, MeshShape.Box, Blue, new Vector3(0, 0, 30));
        Mesh(engine, MeshShape.Box, Red, new Vector3(0, 0, 12));
        Mesh(engine, MeshShape.Sphere, Red, new Vector3(0, 0, 20));
        Mesh(engine, MeshShape.Box, Blue, new Vector3(0, 0, 4)); // became active last, but is the nearest of all

        var list = Collect(engine);
        Assert.Equal(new[] { (MeshShape.Box, Blue), (MeshShape.Box, Red), (MeshShape.Sphere, Red), (MeshShape.Plane, grass) },
            list.Opaque.Select(b => (b.Shape, b.Material)));
    }

    /// <summary>
    /// The two glasses have equal colours but are separate materials, so they form two batches that
    /// can be ordered. Blending needs the farther one drawn first, because the nearer one is laid
    /// over what is already there.
    /// </summary>
    [Fact]
    public void See_through_batches_come_after_the_opaque_ones_farthest_first()
    {
        using var engine = new Engine();
        var nearGlass = new Material("Near", Color.White.WithAlpha(0.5f));
        var farGlass = new Material("Far", Color.White.WithAlpha(0.5f));
        Mesh(engine, MeshShape.Box, nearGlass, new Vector3(0, 0, 2));
        Mesh(engine, MeshShape.Box, farGlass, new Vector3(0, 0, 20));
        Mesh(engine, MeshShape.Box, Red, new Vector3(0, 0, 5));

        var list = Collect(engine);
        Assert.Single(list.Opaque);
        Assert.Equal(new[] { farGlass, nearGlass }, list.Transparent.Select(b => b.Material));
    }

    /// <summary>
    /// Of five meshes three are drawn and two culled, and each must turn up in exactly one of the
    /// two counts.
    /// </summary>
    [Fact]
    public void What_lies_outside_the_view_is_culled_and_far_round_shapes_use_the_coarse_mesh()
    {
        using var engine = new Engine();
        Mesh(engine, MeshShape.Sphere, Red, new Vector3(0, 0, 10));   // ahead, near
        Mesh(engine, MeshShape.Sphere, Red, new Vector3(0, 0, 100));  // ahead, far
        Mesh(engine, MeshShape.Box, Red, new Vector3(0, 0, 100));     // far, but boxes have no coarser form
        Mesh(engine, MeshShape.Sphere, Red, new Vector3(0, 0, -10));  // behind the eye
        Mesh(engine, MeshShape.Sphere, Red, new Vector3(300, 0, 10)); // far off to the side

        // Looks along +z with a 60 degree field of view. At a depth of 10 it reaches about 10
        // units to the side at most, so the sphere at x = 300 is far outside, while a depth of 100
        // is well within the far plane at 400.
        var view = new CameraView(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 0.1f, 400f);
        var list = new DrawList();
        list.Collect(engine, new Frustum(view.ViewProjection(16f / 9f)), view.Position);

        Assert.Equal(3, list.InstanceCount);
        Assert.Equal(2, list.CulledCount);
        var spheres = list.Opaque.Single(b => b.Shape == MeshShape.Sphere);
        Assert.Equal((1, 1), (spheres.CountAt(MeshDetail.Full), spheres.CountAt(MeshDetail.Coarse)));
        var boxes = list.Opaque.Single(b => b.Shape == MeshShape.Box);
        Assert.Equal((1, 0), (boxes.CountAt(MeshDetail.Full), boxes.CountAt(MeshDetail.Coarse)));
    }

    /// <summary>
    /// The road's centre is 50 units behind the eye, but at a scale of 400 along z it still runs on
    /// far ahead of it. A test of the centre alone would cull it.
    /// </summary>
    [Fact]
    public void A_big_object_whose_centre_is_off_screen_is_still_drawn()
    {
        using var engine = new Engine();
        var road = Mesh(engine, MeshShape.Plane, Red, new Vector3(0, -1, -50));
        road.Transform.LocalScale = new Vector3(10, 1, 400);
        var view = new CameraView(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 0.1f, 400f);
        var list = new DrawList();
        list.Collect(engine, new Frustum(view.ViewProjection(1f)), view.Position);
        Assert.Equal(1, list.InstanceCount);
    }

    /// <summary>
    /// The crowd of 300 stands between z = -20 and z = -49. The list is first collected looking the
    /// other way, so all of it is culled, and then the view turns round and all of it must be drawn
    /// at once.
    /// </summary>
    [Fact]
    public void A_crowd_that_comes_into_view_is_drawn_without_allocating()
    {
        // The least of three rounds, each a new scene: only the first look at the crowd can tell.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            using var engine = new Engine();
            var shirts = new[] { new Material("ShirtA", Color.Red), new Material("ShirtB", Color.Blue), new Material("ShirtC", Color.Green) };
            for (int i = 0; i < 300; i++) Mesh(engine, MeshShape.Capsule, shirts[i % 3], new Vector3(i % 10 - 5, 0, -20 - i / 10));
            var ahead = new CameraView(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 0.1f, 400f);
            // The eye is at the origin, so negating the target turns the view right round and
            // changes nothing else.
            var behind = ahead with { Target = -Vector3.UnitZ };
            var list = new DrawList();
            // The room for the whole crowd has to be made here, while none of it is visible, so
            // that the first collection that sees it finds the room there.
            for (int i = 0; i < 3; i++) list.Collect(engine, new Frustum(ahead.ViewProjection(1f)), Vector3.Zero);
            Assert.Equal(0, list.InstanceCount);

            Allocations.StartFromAnEmptyBuffer();
            long before = GC.GetAllocatedBytesForCurrentThread();
            list.Collect(engine, new Frustum(behind.ViewProjection(1f)), Vector3.Zero);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(300, list.InstanceCount);
        }
        Assert.Equal(0, least);
    }

    /// <summary>
    /// Three stages on one list: a steady scene costs nothing, the batch of a destroyed mesh's
    /// material is dropped after enough collections, and a new material then costs nothing either.
    /// The order matters, because the last stage lives on the batch let go in the second.
    /// </summary>
    [Fact]
    public void A_steady_scene_is_collected_without_allocating_and_gone_materials_are_let_go()
    {
        using var engine = new Engine();
        for (int i = 0; i < 200; i++) Mesh(engine, (MeshShape)(i % 6), i % 2 == 0 ? Red : Blue, new Vector3(i, 0, 5));
        // Everything else the list gathers: figures with shadows, a label in the world and one on a canvas,
        // and a pool of pieces waiting inactive.
        for (int i = 0; i < 20; i++)
        {
            var figure = new GameObject(engine, "Zombie");
            figure.Transform.Position = new Vector3(i, 0, 10);
            figure.AddComponent<FigureState>();
            figure.AddComponent<ShadowCaster>();
        }
        new GameObject(engine, "PopUp").AddComponent<TextLabel>(t => t.Text = "+5");
        var hud = new GameObject(engine, "Hud");
        hud.AddComponent<Canvas>();
        new GameObject(engine, "Money", hud.Transform).AddComponent<TextLabel>(t => t.Text = "120");
        var pool = new GameObject(engine, "Pieces");
        for (int i = 0; i < 50; i++) Mesh(engine, MeshShape.Box, Red, Vector3.Zero, pool.Transform);
        pool.SetActive(false);
        // The one green mesh makes a seventh batch, which the second stage takes away.
        var doomed = Mesh(engine, MeshShape.Box, new Material("Doomed", Color.Green), Vector3.Zero);
        var list = new DrawList();
        // Lets the list's buffers grow and settle before anything is measured.
        for (int i = 0; i < 5; i++) Collect(engine, list);

        // The least of three rounds: a machine busy with other test runs can add stray bytes to one reading,
        // while a collection that allocates would show in every round.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            Allocations.StartFromAnEmptyBuffer();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) Collect(engine, list);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);

        engine.Destroy(doomed.GameObject);
        // A frame is run after the destroy and before the list is collected again, so that the
        // object is out of the scene by then.
        engine.RunFrame(0.016f);
        // A batch left without instances is not let go at once; this many collections is enough
        // for it to go.
        for (int i = 0; i < 400; i++) Collect(engine, list);
        Assert.DoesNotContain(list.Opaque, b => b.Material.Name == "Doomed");
        Assert.Equal(6, list.Opaque.Count); // shape i % 6 fixes the material, so six batches stay

        // A material seen for the first time takes a let-go batch: a new level's materials cost no garbage.
        // The least of three rounds, each with a material of its own once the last one's batch is let go.
        MeshRenderer fresh = null!;
        least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            // The first round takes over the batch of the doomed material. Later rounds must first
            // give back the one they used, by destroying its mesh and collecting until the batch
            // is let go; otherwise there would be no spare batch and the list would have to make
            // one.
            if (round > 0)
            {
                engine.Destroy(fresh.GameObject);
                engine.RunFrame(0.016f);
                for (int i = 0; i < 200; i++) Collect(engine, list);
            }
            // The object and its material are made before the reading starts, so only the
            // collection is measured.
            fresh = Mesh(engine, MeshShape.Sphere, new Material("Fresh", Color.Yellow), Vector3.Zero);
            Allocations.StartFromAnEmptyBuffer();
            long before = GC.GetAllocatedBytesForCurrentThread();
            Collect(engine, list);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // A count of exactly one shows that the reused batch brought no instances along from its
        // former material.
        Assert.Contains(list.Opaque, b => b.Material == fresh.Material && b.Count == 1);
    }
}
