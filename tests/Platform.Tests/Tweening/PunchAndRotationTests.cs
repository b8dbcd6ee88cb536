/*
 * Checks motions that come back to where they began, and rotations that depend on the path taken.
 * Punches are sampled during the motion as well as at the end, since a punch that did nothing
 * would also finish at its start. Rotation results are compared by angle, rounded or within a
 * tolerance, because quaternion arithmetic rarely gives exact values.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Tweening;

namespace Wreckway.Platform.Tests.Tweening;

public sealed class PunchAndRotationTests
{
    [Theory]
    [InlineData(0, 0.5f)]    // a pop-up text's punch: one push out and back
    [InlineData(5, 0f)]      // a timer warning's pulse: never below the start
    [InlineData(10, 1f)]
    public void A_punch_swings_around_its_start_and_returns_to_it(int vibrato, float elasticity)
    {
        using var f = new TweenFixture();
        var start = new Vector3(1f, 2f, 0.5f);
        f.T.LocalScale = start;
        f.T.PunchScale(new Vector3(5f), 0.5f, vibrato, elasticity);
        float peak = 0f, lowest = 0f;
        // 60 frames of 1/120 second add up to the punch's 0.5 seconds, so the loop ends as the
        // punch does. Such small steps are needed to sample close to the peak.
        for (int i = 0; i < 60; i++)
        {
            f.Engine.RunFrame(1f / 120f);
            float offset = f.T.LocalScale.X - start.X;
            peak = MathF.Max(peak, offset);
            lowest = MathF.Min(lowest, offset);
        }
        Assert.Equal(start, f.T.LocalScale);
        // The push is 5, and its strongest sample must reach at least 90 % of that without going
        // over. With elasticity 0 the value may not drop below the start, and with elasticity 1 it
        // must swing clearly under it.
        Assert.InRange(peak, 4.5f, 5f);
        if (elasticity == 0f) Assert.Equal(0f, lowest);
        else if (vibrato > 0) Assert.True(lowest < -0.5f, $"lowest {lowest}");
    }

    [Fact]
    public void A_punch_looping_forever_keeps_pulsing_until_killed_and_then_stays_put()
    {
        using var f = new TweenFixture();
        f.T.LocalScale = new Vector3(1.25f);
        var pulse = f.T.PunchScale(new Vector3(2f), 1f, 5, 0f).SetLoops(-1);
        // One loop lasts a second, so 3.1 seconds end 0.1 into the fourth loop, while the scale is
        // displaced. Stopping at a whole second would find it back at 1.25.
        f.Engine.RunSeconds(3.1f, 0.05f);
        Assert.True(pulse.IsActive);
        Assert.NotEqual(1.25f, f.T.LocalScale.X);
        var held = f.T.LocalScale;
        pulse.Kill();
        f.Frames(3);
        Assert.Equal(held, f.T.LocalScale);
    }

    /// <summary>
    /// The first check falls at 0.25 seconds, during the 0.5 second punch, and the second at 0.625,
    /// after its end. The position must return exactly, the rotation to within a hundredth.
    /// </summary>
    [Fact]
    public void Punching_the_position_and_the_rotation_also_come_back()
    {
        using var f = new TweenFixture();
        f.T.LocalPosition = new Vector3(3, 0, 0);
        f.T.LocalRotation = Rotations.FromEuler(0, 30, 0);
        var rotation = f.T.LocalRotation;
        f.T.PunchLocalPosition(new Vector3(0, 1, 0), 0.5f);
        f.T.PunchLocalRotation(new Vector3(0, 0, 20), 0.5f);
        f.Frames(2);
        Assert.NotEqual(new Vector3(3, 0, 0), f.T.LocalPosition);
        f.Frames(3);
        Assert.Equal(new Vector3(3, 0, 0), f.T.LocalPosition);
        Assert.True(Rotations.Angle(rotation, f.T.LocalRotation) < 1e-2f);
    }

    /// <summary>
    /// From 350 to 10 degrees is 20 through zero or 340 the other way. Four frames over 0.5 seconds
    /// give steps of 5 degrees.
    /// </summary>
    [Fact]
    public void A_rotation_tween_turns_the_shortest_way_across_zero()
    {
        using var f = new TweenFixture();
        f.T.LocalEulerAngles = new Vector3(0, 350, 0);
        f.T.TweenLocalRotation(new Vector3(0, 10, 0), 0.5f).SetEase(Ease.Linear);
        var yaws = new List<float>();
        // Rounding can turn a yaw just below 360 into 360 itself. The remainder, taken after the
        // rounding, makes that 0.
        for (int i = 0; i < 4; i++) { f.Frames(1); yaws.Add(MathF.Round(f.T.LocalEulerAngles.Y, 2) % 360f); }
        Assert.Equal(new[] { 355f, 0f, 5f, 10f }, yaws);
    }

    /// <summary>
    /// The gun is a child, so its world position is (1, 2, 10), and the target is put at its
    /// height: (5, 2, 10). The direction is then exactly +X. Measured from the parent or from the
    /// local position it would be another. One frame of 0.125 seconds outlasts the 0.05 second
    /// tween.
    /// </summary>
    [Fact]
    public void A_look_at_tween_faces_the_point_seen_from_where_it_starts()
    {
        using var f = new TweenFixture();
        var gun = new GameObject(f.Engine, "gun", f.T);
        f.T.Position = new Vector3(0, 0, 10);
        gun.Transform.LocalPosition = new Vector3(1, 2, 0);
        var target = new Vector3(5, 7, 10);
        gun.Transform.TweenLookAt(new Vector3(target.X, gun.Transform.Position.Y, target.Z), 0.05f);
        f.Frames(1);
        Approx.Equal(Vector3.UnitX, gun.Transform.Forward);
    }
}
