/*
 * Checks transforms and the rotation helpers against poses worked out by hand and against round
 * trips with seeded random values. The expected numbers follow one convention: angles in degrees,
 * forward along +z, up along +y, a positive yaw turning forward towards +x, and roll applied
 * before pitch before yaw. Near and SameRotation carry most of the comparisons, since float
 * results rarely match exactly. PosedParent supplies a parent that is moved, turned and scaled at
 * once, so a conversion that skips one of these steps gives a visibly wrong result.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Randomness;

namespace Wreckway.Platform.Tests.Core;

public sealed class TransformTests
{
    private const float Tol = 1e-4f;

    /// <summary>
    /// Compares by distance, so the tolerance covers the three components together. A NaN in the
    /// actual value fails too, because the comparison is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = Tol)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Goes by the angle between the rotations instead of their components, since a quaternion and
    /// its negation describe the same turn.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual)
        => Assert.True(Rotations.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Logs to memory, so errors raised by a transform do not clutter the test output.
    /// </summary>
    private static Engine NewEngine() => new(0, new Logger(new MemoryLogSink()));

    /// <summary>A parent moved, turned and scaled, so every kind of conversion matters.</summary>
    private static GameObject PosedParent(Engine engine)
    {
        var parent = new GameObject(engine, "parent");
        parent.Transform.Position = new Vector3(10, 0, -4);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        return parent;
    }

    [Fact]
    public void Setting_a_parent_keeps_the_world_pose_or_the_local_values_as_asked()
    {
        using var engine = NewEngine();
        var parent = PosedParent(engine);
        var kept = new GameObject(engine, "kept");
        var plain = new GameObject(engine, "plain");
        foreach (var t in new[] { kept.Transform, plain.Transform })
        {
            t.Position = new Vector3(1, 2, 3);
            t.EulerAngles = new Vector3(10, 20, 30);
        }
        var rotation = kept.Transform.Rotation;

        // Keeping the pose means new local values. The offset (-9, 2, 7) from the parent, turned
        // back by 90 degrees and halved, is local (-3.5, 1, -4.5), and the local scale drops to
        // 0.5 to cancel the parent's 2.
        kept.Transform.SetParent(parent.Transform, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), kept.Transform.Position);
        SameRotation(rotation, kept.Transform.Rotation);
        Near(Vector3.One, kept.Transform.LossyScale);
        Near(new Vector3(0.5f, 0.5f, 0.5f), kept.Transform.LocalScale);

        plain.Transform.SetParent(parent.Transform, keepWorldPose: false);
        Near(new Vector3(1, 2, 3), plain.Transform.LocalPosition);
        // Local (1,2,3) scaled by 2 and turned 90 degrees about y: x <- z, z <- -x.
        Near(new Vector3(10 + 6, 4, -4 - 2), plain.Transform.Position);

        // Back to the root keeping the pose.
        kept.Transform.SetParent(null);
        Near(new Vector3(1, 2, 3), kept.Transform.LocalPosition);
        Assert.Contains(kept, engine.Roots);
        // plain is already a child of parent, so this would close a loop in the hierarchy, and it
        // is refused with an exception.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(plain.Transform));
    }

    [Fact]
    public void World_and_local_conversions_round_trip_under_a_nested_posed_hierarchy()
    {
        using var engine = NewEngine();
        var parent = PosedParent(engine);
        var child = new GameObject(engine, "child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 2);
        child.Transform.LocalEulerAngles = new Vector3(30, 0, 15);
        // An uneven scale under a rotated parent makes the order of scaling and turning matter in
        // the conversions below.
        child.Transform.LocalScale = new Vector3(1, 3, 1);
        var t = child.Transform;
        var random = new RandomSource(7);
        for (int i = 0; i < 50; i++)
        {
            var p = new Vector3(random.Range(-50f, 50f), random.Range(-50f, 50f), random.Range(-50f, 50f));
            // The tolerance is wider here because coordinates reach 50 and pass through two levels
            // of float arithmetic both ways.
            Near(p, t.InverseTransformPoint(t.TransformPoint(p)), 1e-3f);
            Near(p, t.TransformPoint(t.InverseTransformPoint(p)), 1e-3f);
            Near(p, t.InverseTransformDirection(t.TransformDirection(p)), 1e-3f);
            Near(p, t.InverseTransformVector(t.TransformVector(p)), 1e-3f);
            // A direction is only turned, so its length stays the same in spite of the scales; a
            // point or a vector would be stretched.
            Assert.Equal(p.Length(), t.TransformDirection(p).Length(), 2);
        }

        // Setting the world pose of a child stores the matching local pose.
        var world = new Vector3(3, -2, 8);
        // The setter takes a world position, and the check through the parent shows that the
        // stored local value leads back to it.
        t.Position = world;
        Near(world, t.Position);
        Near(world, parent.Transform.TransformPoint(t.LocalPosition));
        var turn = Rotations.FromEuler(0, 45, 0);
        t.Rotation = turn;
        SameRotation(turn, t.Rotation);
    }

    [Fact]
    public void A_child_follows_every_move_of_its_ancestors()
    {
        using var engine = NewEngine();
        var grand = new GameObject(engine, "grand");
        var parent = new GameObject(engine, "parent", grand.Transform);
        var child = new GameObject(engine, "child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Reading the position before the ancestors move matters: a world pose remembered from
        // this read would show up below as a stale result.
        Near(new Vector3(0, 0, 1), child.Transform.Position);

        grand.Transform.Position = new Vector3(5, 0, 0);
        grand.Transform.Position = new Vector3(7, 0, 0); // twice, without reading in between
        Near(new Vector3(7, 0, 1), child.Transform.Position);

        // The parent sits at x = 7, and the yaw swings the child's local (0, 0, 1) to +x, which
        // gives (8, 0, 0).
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Near(new Vector3(8, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
    }

    [Theory]
    // yaw, pitch and roll one at a time, then all together
    [InlineData(0, 90, 0, 1, 0, 0, 0, 1, 0)]       // yaw right: forward becomes +x
    [InlineData(0, -90, 0, -1, 0, 0, 0, 1, 0)]
    [InlineData(90, 0, 0, 0, -1, 0, 0, 0, 1)]      // pitch down: forward points down, up points forward
    [InlineData(0, 0, 90, 0, 0, 1, -1, 0, 0)]      // roll: forward stays, up tips to -x
    [InlineData(90, 90, 0, 0, -1, 0, 1, 0, 0)]     // roll, then pitch, then yaw
    public void Directions_follow_euler_angles_applied_roll_then_pitch_then_yaw(
        float x, float y, float z, float fx, float fy, float fz, float ux, float uy, float uz)
    {
        using var engine = NewEngine();
        var t = new GameObject(engine).Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
        Near(new Vector3(ux, uy, uz), t.Up);
        // Up cross forward gives right in this convention: +y cross +z is +x. Swapping the
        // operands would flip the sign.
        Near(Vector3.Cross(t.Up, t.Forward), t.Right);
    }

    /// <summary>
    /// Angles come back reduced by full turns: 725 - 720 = 5, and -10 becomes 350. The rows keep
    /// pitch within 90 degrees of level, because a steeper pitch describes the same rotation as
    /// another set of three angles.
    /// </summary>
    [Theory]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(-10, -20, -30, 350, 340, 330)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    [InlineData(0, 725, 0, 0, 5, 0)]
    [InlineData(80, 200, 10, 80, 200, 10)]
    [InlineData(271, 0, 0, 271, 0, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var back = Rotations.ToEuler(Rotations.FromEuler(x, y, z));
        Near(new Vector3(ex, ey, ez), back, 0.01f);
    }

    [Fact]
    public void Euler_read_back_stays_in_range_and_rebuilds_the_same_rotation_including_gimbal_lock()
    {
        var random = new RandomSource(3);
        for (int i = 0; i < 500; i++)
        {
            var q = Rotations.FromEuler(random.Range(-720f, 720f), random.Range(-720f, 720f), random.Range(-720f, 720f));
            var e = Rotations.ToEuler(q);
            // The lower bound is slightly below zero because a tiny negative angle may be returned
            // as it is.
            foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, -1e-3f, 360f);
            // The rebuilt rotation is compared rather than the angles, since inputs up to 720
            // degrees have several equal spellings.
            SameRotation(q, Rotations.FromEuler(e));
        }
        // At a pitch of 90, yaw and roll turn about the same axis and only their difference, here
        // 30 - 20 = 10, is fixed. So the test checks the pitch and the rebuilt rotation, not the
        // original yaw and roll.
        var locked = Rotations.FromEuler(90, 30, 20);
        var back = Rotations.ToEuler(locked);
        Assert.Equal(90f, back.X, 2);
        SameRotation(locked, Rotations.FromEuler(back));
    }

    [Fact]
    public void An_angle_a_hair_short_of_a_full_turn_reads_as_a_tiny_negative_number()
    {
        // -0.00001 degrees plus 360 rounds to exactly 360 in single precision.
        float heading = Rotations.ToEuler(Rotations.FromEuler(0, -0.00001f, 0)).Y;
        // The value is left just below zero so that the result stays under 360. Code that reads a
        // heading must therefore accept a tiny negative number.
        Assert.True(heading < 0f && heading > -0.001f, $"got {heading}");
        Assert.Equal(359.5f, Rotations.WrapDegrees(-0.5f), 3);
        // A full turn wraps to 0, which keeps 360 itself out of the results.
        Assert.Equal(0f, Rotations.WrapDegrees(360f));
        Assert.True(Rotations.WrapDegrees(-1e-6f) < 0f);
    }

    [Fact]
    public void LookAt_and_Forward_point_the_object_at_the_target()
    {
        using var engine = NewEngine();
        var t = new GameObject(engine).Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, t.Forward);
        // The target lies 10 units along -x, which is a yaw of 270 degrees, and up stays vertical
        // because the target is at the same height.
        t.LookAt(new Vector3(-9, 1, 1));
        Near(-Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
        Assert.Equal(270f, t.EulerAngles.Y, 2);

        // The vector given need not have unit length; only its direction counts.
        t.Forward = new Vector3(0, 0, -3);
        Near(-Vector3.UnitZ, t.Forward);
        t.LookAt(t.Position); // looking at itself changes nothing
        Near(-Vector3.UnitZ, t.Forward);
    }

    [Fact]
    public void Rotate_turns_about_local_or_world_axes()
    {
        using var engine = NewEngine();
        var t = new GameObject(engine).Transform;
        t.EulerAngles = new Vector3(0, 0, 90);
        // The roll has tipped the object's up to -x, and a quarter turn about that axis lifts
        // forward from +z to +y.
        t.Rotate(new Vector3(0, 90, 0));                     // about its own up, which now points to -x
        Near(new Vector3(0, 1, 0), t.Forward);
        // Sets the starting pose again, so that the second turn does not add to the first.
        t.EulerAngles = new Vector3(0, 0, 90);
        // The roll left forward at +z, so a yaw about the world's up takes it to +x.
        t.Rotate(new Vector3(0, 90, 0), inWorldSpace: true); // about the world's up
        Near(Vector3.UnitX, t.Forward);
    }

    [Fact]
    public void A_non_finite_pose_is_refused_with_an_error_and_a_zero_rotation_means_none()
    {
        var sink = new MemoryLogSink();
        using var engine = new Engine(0, new Logger(sink));
        var t = new GameObject(engine, "car").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Position = new Vector3(float.NaN, 0, 0);
        t.LocalScale = new Vector3(1, float.PositiveInfinity, 1);
        t.SetPositionAndRotation(new Vector3(0, float.NaN, 0), Quaternion.Identity);
        // The exact comparison shows that a refused value leaves the old one untouched, with no
        // part of the new vector taken over.
        Assert.Equal(new Vector3(1, 2, 3), t.Position);
        Assert.Equal(Vector3.One, t.LocalScale);
        // Each refused assignment writes exactly one error, under the name of the object
        // concerned.
        Assert.Equal(3, sink.Entries.Count(e => e.Level == LogLevel.Error && e.ContextName == "car"));

        // The default quaternion has four zero components and describes no rotation, so it is
        // stored as the identity instead of being refused.
        t.LocalRotation = default;
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
        Near(Vector3.UnitZ, t.Forward);
    }
}
