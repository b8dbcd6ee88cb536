/*
 * Checks how Rigidbody and its colliders behave in a simulated scene: forces, teleports, kinematic
 * motion, compound shapes and changes of body while the scene runs. A test spawns objects, sets
 * them up and calls Steps, each step being 0.02 s, then reads the result from the Transform or the
 * body. Data flows both ways: a dynamic body writes its Transform, while a Transform set by the
 * test moves the body at the next step. Many resting checks expect y near 0.5, because the default
 * box is 1 m high and its origin is at its centre.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Physics;

namespace Wreckway.Platform.Tests.Physics;

public sealed class BodyTests
{
    /// <summary>
    /// The four rules differ in whether mass and step time count: the gains are 0.05, 0.2, 2.5 and
    /// 10 m/s.
    /// </summary>
    public static TheoryData<ForceMode, float> ForceModes => new()
    {
        // A 4 kg body, push of 10 along x, steps of 0.02 s: the velocity gained after one step.
        { ForceMode.Force, 10f / 4f * 0.02f },
        { ForceMode.Acceleration, 10f * 0.02f },
        { ForceMode.Impulse, 10f / 4f },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void Each_force_mode_changes_the_velocity_by_its_own_rule(ForceMode mode, float expected)
    {
        using var scene = new PhysicsScene(ground: false);
        var rb = scene.Box("box", Vector3.Zero, mass: 4f).GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.AddForce(new Vector3(10, 0, 0), mode);
        scene.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
        // A second step without a new push must leave the velocity as it is: a force lasts for one
        // step only and is not applied again.
        scene.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    [Fact]
    public void A_force_off_the_centre_also_turns_the_body()
    {
        using var scene = new PhysicsScene(ground: false);
        var rb = scene.Box("box", Vector3.Zero).GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        // No step runs before the checks, so an impulse must show in the velocity at once. The
        // speed of 1 from an impulse of 1 also means the box has a mass of 1.
        rb.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(1, 0, 0), ForceMode.Impulse);
        Assert.Equal(1f, rb.Velocity.Z, 4);
        // Pushing +z at +x turns about -y.
        Assert.True(rb.AngularVelocity.Y < -0.1f, rb.AngularVelocity.ToString());
    }

    [Fact]
    public void A_kinematic_body_ignores_forces_and_gravity()
    {
        using var scene = new PhysicsScene(ground: false);
        var go = scene.Box("box", new Vector3(0, 3, 0), kinematic: true);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.AddForce(Vector3.UnitX * 100f, ForceMode.VelocityChange);
        scene.Steps(20);
        // The comparison is exact: even a tiny drift over the 20 steps would fail.
        Assert.Equal(new Vector3(0, 3, 0), go.Transform.Position);
    }

    [Fact]
    public void A_dynamic_body_moves_its_transform_and_setting_the_transform_teleports_it()
    {
        using var scene = new PhysicsScene(ground: false);
        var go = scene.Box("box", Vector3.Zero);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, 10);
        scene.Steps(10);
        // Ten steps of 0.02 s at 10 m/s make 2 m.
        Assert.Equal(2f, go.Transform.Position.Z, 3);

        // The teleport must keep the velocity: one more step adds 0.2 m to z 2, and the speed is
        // still 10.
        go.Transform.Position = new Vector3(50, 0, 2);
        scene.Steps(1);
        Assert.Equal(50f, go.Transform.Position.X, 3);
        Assert.Equal(2.2f, go.Transform.Position.Z, 3);
        Assert.Equal(10f, rb.Velocity.Z, 3);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_also_under_a_new_parent_and_pushes_dynamic_bodies()
    {
        using var scene = new PhysicsScene();
        var carrier = scene.Engine.Spawn("carrier", g => g.Transform.Position = new Vector3(0, 0.5f, -3));
        var pusher = scene.Box("pusher", new Vector3(10, 0.5f, 0), kinematic: true);
        var ball = scene.Engine.Spawn("ball", g =>
        {
            g.Transform.Position = new Vector3(0, 0.5f, 0);
            g.AddComponent<Rigidbody>();
            g.AddComponent<SphereCollider>();
        });
        scene.Steps(5);
        // Without keepWorldPose the pusher takes its place from the carrier, so it jumps from x 10
        // to the carrier's position once its local position is zero.
        pusher.Transform.SetParent(carrier.Transform, keepWorldPose: false);
        pusher.Transform.LocalPosition = Vector3.Zero;
        Assert.Equal(new Vector3(0, 0.5f, -3), pusher.Transform.Position);
        for (int i = 0; i < 50; i++)
        {
            // Only the parent is moved, 0.1 m a step, so the body has to follow a position it
            // inherits. After 50 steps it has gone from z -3 to z 2.
            carrier.Transform.Position += new Vector3(0, 0, 0.1f);
            scene.Steps(1);
        }
        var body = pusher.GetComponent<Rigidbody>()!;
        Assert.Equal(carrier.Transform.Position.Z, body.Position.Z, 2);
        // The pusher's front face ends at z 2.5, so a ball whose centre is beyond that was pushed
        // and not passed through.
        Assert.True(ball.Transform.Position.Z > 2.5f, $"the ball should have been pushed ahead, it is at {ball.Transform.Position}");
    }

    [Fact]
    public void Colliders_on_children_make_one_compound_body_with_its_mass_at_the_shapes()
    {
        using var scene = new PhysicsScene();
        var car = scene.Engine.Spawn("car", g =>
        {
            g.Transform.Position = new Vector3(0, 2, 0);
            g.AddComponent<Rigidbody>(r => r.Mass = 100f);
            var left = new GameObject(scene.Engine, "left", g.Transform);
            left.Transform.LocalPosition = new Vector3(-1, 0, 0);
            left.AddComponent<BoxCollider>();
            var right = new GameObject(scene.Engine, "right", g.Transform);
            right.Transform.LocalPosition = new Vector3(3, 0, 0);
            right.AddComponent<BoxCollider>();
            // A trigger adds no mass.
            var zone = new GameObject(scene.Engine, "zone", g.Transform);
            zone.Transform.LocalPosition = new Vector3(20, 0, 0);
            zone.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = 3; });
        });
        var rb = car.GetComponent<Rigidbody>()!;
        // Two equal boxes at x -1 and 3 balance at x 1, in the body's own space. The trigger at x
        // 20 would pull this far to the right if it had mass.
        Assert.Equal(new Vector3(1, 0, 0), rb.CenterOfMass);
        scene.Steps(150);
        // Both boxes rest on the ground: the body stays level.
        Assert.InRange(car.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(Rotations.Angle(Quaternion.Identity, car.Transform.Rotation) < 1f);
        foreach (var c in car.GetComponentsInChildren<BoxCollider>()) Assert.Same(rb, c.AttachedRigidbody);

        // A centre set by hand replaces the computed one. It must not shift the Transform, so the
        // height at rest stays the same.
        rb.CenterOfMass = new Vector3(0, -0.5f, 0);
        Assert.Equal(new Vector3(0, -0.5f, 0), rb.CenterOfMass);
        scene.Steps(5);
        Assert.InRange(car.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_collider_without_a_body_is_static_until_a_body_is_added()
    {
        using var scene = new PhysicsScene();
        var go = scene.Engine.Spawn("crate", g =>
        {
            g.Transform.Position = new Vector3(0, 3, 0);
            g.AddComponent<BoxCollider>();
        });
        scene.Steps(20);
        Assert.Equal(3f, go.Transform.Position.Y);
        var rb = go.AddComponent<Rigidbody>();
        // The collider may not know its new body yet at this point; in that case PrepareAndGet
        // asks again after a query.
        Assert.Same(rb, go.GetComponent<BoxCollider>()!.AttachedRigidbody ?? PrepareAndGet(scene, go));
        scene.Steps(100);
        Assert.InRange(go.Transform.Position.Y, 0.45f, 0.55f);
        // A body that has come to rest must still follow its Transform. One step of falling from y
        // 5 is far too short to get below 4.9.
        go.Transform.Position = new Vector3(0, 5, 0);
        scene.Steps(1);
        Assert.True(go.Transform.Position.Y > 4.9f);
    }

    /// <summary>Where a child's collider was before a body is added on the object between it and the top.</summary>
    public enum ColliderBefore { Static, OnTheTopBody, SwitchedOffOnTheTopBody }

    [Theory]
    [InlineData(ColliderBefore.Static)]
    [InlineData(ColliderBefore.OnTheTopBody)]
    [InlineData(ColliderBefore.SwitchedOffOnTheTopBody)]
    public void A_body_added_above_colliders_already_in_the_world_takes_them_over(ColliderBefore before)
    {
        using var scene = new PhysicsScene();
        // top > middle > leaf, the leaf holding the box; the top has a body unless the box starts static.
        var top = scene.Engine.Spawn("top", g =>
        {
            g.Transform.Position = new Vector3(0, 3, 0);
            // The top body is kinematic so that it stays at y 3 and any fall must come from the
            // middle body.
            if (before != ColliderBefore.Static) g.AddComponent<Rigidbody>(r => r.IsKinematic = true);
            var middle = new GameObject(scene.Engine, "middle", g.Transform);
            var leaf = new GameObject(scene.Engine, "leaf", middle.Transform);
            leaf.AddComponent<BoxCollider>();
        });
        var middle = top.Transform.Find("middle")!.GameObject;
        var box = middle.Transform.Find("leaf")!.GameObject.GetComponent<BoxCollider>()!;
        if (before == ColliderBefore.SwitchedOffOnTheTopBody) box.Enabled = false;
        scene.Steps(2);
        // Even a switched-off box belongs to the body above it; only without such a body is there
        // none.
        Assert.Same(before == ColliderBefore.Static ? null : top.GetComponent<Rigidbody>(), box.AttachedRigidbody);

        // The new body sits between the box and the top, and the nearest body upwards is the one
        // that owns a collider.
        var body = middle.AddComponent<Rigidbody>();
        scene.Steps(1);
        // A switched-off box moves over as well, still out of play until it is switched on.
        Assert.Same(body, box.AttachedRigidbody);
        box.Enabled = true;
        scene.Steps(1);
        Assert.Same(body, box.AttachedRigidbody);
        // The middle body is the simulated one now: it falls to the ground with its box, the top stays put.
        scene.Steps(150);
        Assert.InRange(middle.Transform.Position.Y, 0.45f, 0.55f);
        // The top is the parent of the falling object and must not be dragged along, hence the
        // exact comparison.
        Assert.Equal(3f, top.Transform.Position.Y);
    }

    /// <summary>
    /// The raycast's answer is thrown away. It is made only because a query brings pending
    /// component changes into the world first, so the attached body can be read without running a
    /// step.
    /// </summary>
    private static Rigidbody? PrepareAndGet(PhysicsScene scene, GameObject go)
    {
        scene.World.Raycast(Vector3.Zero, Vector3.UnitY, out _);
        return go.GetComponent<BoxCollider>()!.AttachedRigidbody;
    }

    [Fact]
    public void Frozen_rotation_keeps_a_pushed_body_upright()
    {
        using var scene = new PhysicsScene(ground: false);
        var rb = scene.Box("box", Vector3.Zero).GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        // This is the kind of off-centre push that turns a free body; here the whole impulse of 5
        // has to go into straight motion.
        rb.AddForceAtPosition(new Vector3(0, 0, 5), new Vector3(1, 0, 0), ForceMode.Impulse);
        scene.Steps(10);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.True(rb.Velocity.Z > 4f);
    }

    [Fact]
    public void A_switch_from_kinematic_to_dynamic_lets_the_body_fall()
    {
        using var scene = new PhysicsScene();
        var go = scene.Box("limb", new Vector3(0, 3, 0), kinematic: true);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        scene.Steps(80);
        // The body must really be asleep here, since the point is that the changes below wake it.
        // A body left asleep would hang at y 3.
        Assert.True(rb.IsSleeping);
        rb.UseGravity = true;
        rb.IsKinematic = false;
        rb.AddForce(new Vector3(50, 0, 0));
        scene.Steps(100);
        Assert.InRange(go.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(go.Transform.Position.X > 0.1f);
    }

    [Fact]
    public void An_awake_body_teleported_far_away_meets_what_is_there()
    {
        using var scene = new PhysicsScene();
        var log = new ContactLog();
        // The log is created outside so that the test can read it; as a component on the zone it
        // records what enters and leaves, by name.
        scene.StaticTrigger("zone", new Vector3(80, 1, 150), new Vector3(4, 2, 4), extra: g => g.AddComponent(log));
        var box = scene.Box("box", new Vector3(0, 3, 0));
        var rb = box.GetComponent<Rigidbody>()!;
        scene.Steps(10);
        Assert.False(rb.IsSleeping);
        // The zone covers x 78 to 82, z 148 to 152 and y 0 to 2, so the box arrives inside it
        // without having crossed its border.
        box.Transform.Position = new Vector3(80, 0.6f, 150);
        scene.Steps(2);
        Assert.Equal(1, log.Count("enter box"));
        scene.Steps(100);
        // It rests on the ground there, inside the zone.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(80f, box.Transform.Position.X, 1);
        // Coming to rest inside must not be reported as leaving.
        Assert.Equal(0, log.Count("exit box"));
    }

    [Fact]
    public void A_kinematic_limb_moved_with_its_collider_off_starts_from_its_transform_when_released()
    {
        using var scene = new PhysicsScene();
        var limb = scene.Box("limb", new Vector3(0, 1, 0), kinematic: true);
        var rb = limb.GetComponent<Rigidbody>()!;
        var collider = limb.GetComponent<BoxCollider>()!;
        collider.Enabled = false;
        scene.Steps(2);
        // Animated along while nothing can touch it.
        for (int i = 0; i < 30; i++) { limb.Transform.Position += new Vector3(0, 0, 0.1f); scene.Steps(1); }
        Assert.Equal(3f, rb.Position.Z, 3);

        // Collider and body are switched in the same step. If the simulation still held the old
        // pose, the limb would snap back to z 0.
        collider.Enabled = true;
        rb.IsKinematic = false;
        scene.Steps(1);
        Assert.Equal(3f, limb.Transform.Position.Z, 2);
        // The ray goes down at z 3, so a hit shows that the shape in the physics world is there
        // too, not just the Transform.
        Assert.True(scene.World.Raycast(new Vector3(0, 5, 3), -Vector3.UnitY, 10f, -1, false, out var hit));
        Assert.Same(collider, hit.Collider);
        scene.Steps(60);
        Assert.InRange(limb.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(3f, limb.Transform.Position.Z, 1);
    }
}
