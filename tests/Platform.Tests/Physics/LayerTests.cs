/*
 * Checks that the layer matrix and the query masks decide which colliders meet. The matrix tests
 * set a pair with IgnoreLayerCollision, or move an object to another layer, run a few steps and
 * look for a landing or for a ContactLog line. Changes made in play must take effect on pairs that
 * already overlap or rest on each other, so those tests change the rule only after some steps. The
 * query test uses no steps and checks rays and spheres against a table of masks.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Platform.Tests.Physics;

public sealed class LayerTests
{
    /// <summary>
    /// Layers are bit positions in a query mask: Limb = 9 is selected by 1 &lt;&lt; 9, which is
    /// 512.
    /// </summary>
    private const int Ground = 8, Limb = 9, Car = 10;

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_layer_matrix_decides_whether_a_body_lands_on_the_ground(bool ignore, bool lands)
    {
        using var scene = new PhysicsScene(groundLayer: Ground);
        scene.World.IgnoreLayerCollision(Limb, Ground, ignore);
        // Set as (Limb, Ground) and read as (Ground, Limb): the order of the pair must not matter.
        Assert.Equal(ignore, scene.World.GetIgnoreLayerCollision(Ground, Limb));
        var box = scene.Box("limb", new Vector3(0, 2, 0), layer: Limb);
        scene.Steps(100);
        Assert.Equal(lands, box.Transform.Position.Y > 0f);
    }

    [Fact]
    public void Ignored_layers_report_no_trigger_and_a_layer_change_takes_effect()
    {
        using var scene = new PhysicsScene(ground: false);
        scene.World.IgnoreLayerCollision(Limb, Car);
        var log = new ContactLog();
        var zone = scene.StaticTrigger("zone", Vector3.Zero, new Vector3(4, 4, 4), layer: Limb, extra: g => g.AddComponent(log));
        var box = scene.Box("car", Vector3.Zero, layer: Car);
        // Without gravity the box stays in the middle of the zone, so enter and exit can come only
        // from the layer change.
        box.GetComponent<Rigidbody>()!.UseGravity = false;
        scene.Steps(5);
        Assert.Empty(log.Lines);

        // Layer 0 is not ignored against Car, so the overlap that was there all along must now be
        // reported as an enter.
        zone.Layer = 0;
        scene.Steps(2);
        Assert.Equal(1, log.Count("enter car"));
        zone.Layer = Limb;
        scene.Steps(2);
        Assert.Equal(1, log.Count("exit car"));
    }

    [Fact]
    public void A_matrix_change_in_play_takes_effect_for_bodies_that_do_not_move()
    {
        using var scene = new PhysicsScene(ground: false);
        scene.World.IgnoreLayerCollision(Limb, Car);
        var log = new ContactLog();
        scene.StaticTrigger("zone", Vector3.Zero, new Vector3(4, 4, 4), layer: Limb, extra: g => g.AddComponent(log));
        var box = scene.Box("car", Vector3.Zero, layer: Car);
        box.GetComponent<Rigidbody>()!.UseGravity = false;
        scene.Steps(5);
        Assert.Empty(log.Lines);

        // Neither moves nor wakes: the broad phase must find the pair it kept apart until now.
        scene.World.IgnoreLayerCollision(Limb, Car, false);
        scene.Steps(2);
        Assert.Equal(1, log.Count("enter car"));
        // Leaving out the last argument means ignore, as in the first call.
        scene.World.IgnoreLayerCollision(Limb, Car);
        scene.Steps(2);
        Assert.Equal(1, log.Count("exit car"));
    }

    [Fact]
    public void A_layer_change_ends_a_resting_contact()
    {
        using var scene = new PhysicsScene(groundLayer: Ground);
        scene.World.IgnoreLayerCollision(Limb, Ground);
        // The box starts on layer 0, which still meets the ground, with its lower face exactly on
        // the slab's top.
        var box = scene.Box("limb", new Vector3(0, 0.5f, 0));
        scene.Steps(20);
        Assert.InRange(box.Transform.Position.Y, 0.4f, 0.6f);
        box.Layer = Limb;
        // A body at rest may be asleep; waking it makes sure it is stepped and can fall.
        box.GetComponent<Rigidbody>()!.WakeUp();
        scene.Steps(30);
        Assert.True(box.Transform.Position.Y < -0.5f, $"it should fall through, it is at {box.Transform.Position.Y}");
    }

    [Fact]
    public void Queries_respect_the_mask_and_the_trigger_switch()
    {
        using var scene = new PhysicsScene(ground: false);
        scene.StaticTrigger("zoneNear", new Vector3(0, 0, 3), Vector3.One, layer: Car);
        scene.Box("solidMid", new Vector3(0, 0, 6), kinematic: true, layer: Car);
        scene.Box("limbFar", new Vector3(0, 0, 9), kinematic: true, layer: Limb);

        // Each row gives a mask, whether triggers count, the nearest hit and the number of hits.
        // In the first row the zone is skipped as a trigger, which leaves solidMid first and
        // limbFar second.
        var cases = new (int Mask, bool Triggers, string? First, int All)[]
        {
            (-1, false, "solidMid", 2),
            (-1, true, "zoneNear", 3),
            (1 << Limb, true, "limbFar", 1),
            (1 << Ground, true, null, 0),
        };
        var hits = new RaycastHit[8];
        var overlaps = new Collider[8];
        foreach (var (mask, triggers, first, all) in cases)
        {
            bool hit = scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, mask, triggers, out var h);
            Assert.Equal(first, hit ? h.Collider.Name : null);
            Assert.Equal(all, scene.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 100f, mask, triggers));
            // The sphere reaches from z = 2.4 to 9.6 and so touches all three unit boxes, which is
            // why the ray's count serves here too.
            Assert.Equal(all, scene.World.OverlapSphere(new Vector3(0, 0, 6), 3.6f, overlaps, mask, triggers));
        }
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, -1, false, out var solid));
        Assert.Equal(5.5f, solid.Distance, 3);
        Assert.Equal(-Vector3.UnitZ, solid.Normal);
        // The solid box's near face is at 5.5, so a ray of length 5 ends before it.
        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, 5f, -1, false, out _));
    }
}
