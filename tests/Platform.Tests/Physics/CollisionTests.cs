/*
 * Drops boxes onto the ground slab of a PhysicsScene and checks what the receiving components are
 * told about it. Each test spawns its bodies, runs fixed steps, then reads either the box's height
 * or what was recorded during the steps. Recording is done by components attached before the first
 * step: ContactLog for lines, impulses and counts, Probe for raw contact points, and Thrower to
 * make a callback fail. The slab's top is at y = 0, so a unit box at rest has its centre near 0.5
 * and one that fell through is below zero.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Tests.Core;

namespace Wreckway.Platform.Tests.Physics;

public sealed class CollisionTests
{
    /// <summary>Switches made while a box falls towards the ground, and whether it lands.</summary>
    [Theory]
    [InlineData("its body stops detecting collisions", false)]
    [InlineData("its body stops detecting collisions and starts again", true)]
    [InlineData("its collider becomes a trigger", false)]
    [InlineData("its collider becomes a trigger and solid again", true)]
    public void A_falling_box_lands_unless_its_contacts_are_switched_off(string switches, bool lands)
    {
        using var scene = new PhysicsScene();
        var box = scene.Box("box", new Vector3(0, 2, 0));
        var body = box.GetComponent<Rigidbody>()!;
        var collider = box.GetComponent<BoxCollider>()!;
        // The wording of the case steers the test: its start picks the body or the collider, and
        // the ending "again" decides whether the switch is undone.
        bool onTheBody = switches.StartsWith("its body", StringComparison.Ordinal);
        void Switch(bool off)
        {
            if (onTheBody) body.DetectCollisions = !off;
            else collider.IsTrigger = off;
        }
        Switch(off: true);
        // At 0.02 s a step the box drops about 0.2 m here, out of the 1.5 m below it, so contacts
        // come back while it is still in the air.
        scene.Steps(10);
        if (switches.EndsWith("again", StringComparison.Ordinal)) Switch(off: false);
        scene.Steps(100);
        // The comparison > binds tighter than ==, so this reads lands == (Y > 0).
        Assert.True(lands == box.Transform.Position.Y > 0f, $"{switches}: the box is at {box.Transform.Position.Y}");
    }

    [Fact]
    public void Landing_reports_one_collision_enter_to_each_side_with_the_impulse_and_contacts()
    {
        using var scene = new PhysicsScene();
        var groundLog = new ContactLog();
        scene.Ground!.AddComponent(groundLog);
        var boxLog = new ContactLog();
        // The centre at 5.5 puts the lower face of the unit box at 5, which makes the fall exactly
        // 5 m.
        var box = scene.Box("box", new Vector3(0, 5.5f, 0), mass: 2f, extra: g => g.AddComponent(boxLog));
        scene.Steps(200);

        Assert.Equal(new[] { "collision Ground" }, boxLog.Lines);
        Assert.Equal(new[] { "collision box" }, groundLog.Lines);
        // Falling 5 m: about 9.9 m/s; the contact stops a 2 kg box, so the impulse is about 20 N·s, upwards on the box.
        var impulse = boxLog.Impulses[0];
        Assert.InRange(impulse.Y, 15f, 25f);
        Assert.Equal(-impulse.Y, groundLog.Impulses[0].Y, 3);
        Assert.InRange(boxLog.ContactCounts[0], 1, 4);
    }

    [Fact]
    public void Contact_points_lie_where_the_bodies_touch_and_the_normal_points_at_the_receiver()
    {
        using var scene = new PhysicsScene();
        var points = new List<ContactPoint>();
        // Points starts as null, so the list has to be handed over here, before a first contact
        // can call the probe.
        scene.Box("box", new Vector3(3, 2f, 0), extra: g => g.AddComponent<Probe>(p => p.Points = points));
        scene.Steps(100);
        Assert.NotEmpty(points);
        foreach (var p in points)
        {
            Assert.InRange(p.Point.Y, -0.1f, 0.1f);
            // The box spans x from 2.5 to 3.5; the range allows 0.1 more on either side.
            Assert.InRange(p.Point.X, 2.4f, 3.6f);
            Assert.True(p.Normal.Y > 0.9f, $"normal {p.Normal}");
        }
    }

    private sealed class Probe : Component
    {
        public List<ContactPoint> Points = null!;
        protected internal override void OnCollisionEnter(Collision collision)
        {
            for (int i = 0; i < collision.ContactCount; i++) Points.Add(collision.GetContact(i));
        }
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_side_still_hears()
    {
        using var scene = new PhysicsScene();
        // PhysicsScene turns rethrowing on. Left on, the exception would come out of Steps and end
        // the test before the log could be read.
        scene.Engine.RethrowComponentExceptions = false;
        var groundLog = new ContactLog();
        scene.Ground!.AddComponent(groundLog);
        scene.Box("box", new Vector3(0, 1f, 0), extra: g => g.AddComponent<Thrower>());
        scene.Steps(60);
        Assert.Equal(new[] { "collision box" }, groundLog.Lines);
        Assert.Contains(scene.Log.Entries, e => e.Text.Contains("OnCollisionEnter") && e.Text.Contains("box"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
