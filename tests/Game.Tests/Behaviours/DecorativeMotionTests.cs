/*
 * Runs small visual components frame by frame and compares transforms and materials with values
 * worked out from their settings. Each test gets its own engine from NewEngine, sets the component
 * up inside the spawn callback and then advances frames or seconds. The looping tweens are set up
 * in the first frame and move from the second, so their frame counts carry one extra, as in 31 for
 * half a second at 60 frames per second. Component exceptions are rethrown and so fail the test.
 */
using System.Numerics;
using Wreckway.Game.Behaviours;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.Tweening;

namespace Wreckway.Game.Tests.Behaviours;

public sealed class DecorativeMotionTests
{
    private const float Frame = 1f / 60f;

    private static Engine NewEngine(MemoryLogSink? log = null)
        => new(0, new Logger(log ?? new MemoryLogSink())) { RethrowComponentExceptions = true };

    [Fact]
    public void BackAndForth_goes_out_along_the_world_axis_added_to_the_local_position_and_back_forever()
    {
        using var engine = NewEngine();
        BackAndForthMovement mover = null!;
        engine.Spawn("Parent", parent =>
        {
            // The parent is turned a quarter to the right, so the child's forward is world +X; its
            // local position still moves along +X as given, whatever the parent does to it.
            parent.Transform.LocalRotation = Rotations.FromEuler(0, 90, 0);
            var child = new GameObject(engine, "Sign", parent.Transform);
            child.Transform.LocalPosition = new Vector3(1, 2, 3);
            mover = child.AddComponent<BackAndForthMovement>(m => { m.moveAmount = 4; m.moveDuration = 0.5f; m.axis = BackAndForthMovement.Axis.Z; });
        });
        var t = mover.Transform;

        engine.RunFrames(31);   // the loop starts the frame after the first frame and runs 0.5 s out
        AssertNear(new Vector3(5, 2, 3), t.LocalPosition);
        // Thirty frames are the 0.5 s of one leg, so each check lands on a turning point: x is 1 +
        // 4 = 5 when out and 1 when back, while y and z hold.
        engine.RunFrames(30);
        AssertNear(new Vector3(1, 2, 3), t.LocalPosition);
        engine.RunFrames(30);   // and out again: it loops
        AssertNear(new Vector3(5, 2, 3), t.LocalPosition);
        Assert.True(mover.Loop.IsActive);
    }

    [Fact]
    public void BackAndForth_with_an_unknown_axis_makes_no_tween()
    {
        using var engine = NewEngine();
        // The amount and duration are real values, so a tween made by mistake would have moved the
        // object within five frames. The counts also rule out a tween that is alive but does
        // nothing.
        var go = engine.Spawn("Sign", g => g.AddComponent<BackAndForthMovement>(m => { m.moveAmount = 1; m.moveDuration = 1; m.axis = (BackAndForthMovement.Axis)3; }));
        engine.RunFrames(5);
        Assert.Equal(0, engine.Tweens.LiveSequences);
        Assert.Equal(0, engine.Tweens.LiveTweens);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
    }

    [Fact]
    public void BigToSmall_starts_at_twice_the_own_scale_and_eases_in_to_it_in_three_quarters_of_a_second()
    {
        using var engine = NewEngine();
        var go = engine.Spawn("Coin", g =>
        {
            g.Transform.LocalScale = new Vector3(1, 2, 3);
            g.AddComponent<BigToSmallDoScale>();
        });
        engine.RunFrame(Frame);   // first frame: jumps to the big scale
        AssertNear(new Vector3(2, 4, 6), go.Transform.LocalScale);
        // This is half of the 0.75 s, and 0.5 to the fourth power is 1/16, so x should be about 2
        // - 0.0625 = 1.9375.
        engine.RunSeconds(0.375f);
        // Quartic ease-in: halfway in time, only about 1/16 of the way (a linear shrink would be at 1.5).
        Assert.InRange(go.Transform.LocalScale.X, 1.93f, 1.95f);
        // Together 0.775 s have now passed, just beyond the end, so the scale must be exactly back
        // and the finished tween no longer counted as live.
        engine.RunSeconds(0.4f);
        AssertNear(new Vector3(1, 2, 3), go.Transform.LocalScale);
        Assert.Equal(0, engine.Tweens.LiveTweens);
    }

    [Fact]
    public void ScaleUpAndDown_pulses_to_a_fifth_bigger_and_back_every_half_second()
    {
        using var engine = NewEngine();
        var go = engine.Spawn("Hand", g => { g.Transform.LocalScale = new Vector3(2); g.AddComponent<ScaleUpAndDown>(); });
        // One frame to start and 15 to grow: 0.25 s up to 2 * 1.2 = 2.4. Another 15 bring it back
        // to 2, so a whole pulse takes 0.5 s.
        engine.RunFrames(16);
        AssertNear(new Vector3(2.4f), go.Transform.LocalScale);
        engine.RunFrames(15);
        AssertNear(new Vector3(2f), go.Transform.LocalScale);
        engine.RunFrames(15);
        AssertNear(new Vector3(2.4f), go.Transform.LocalScale);
    }

    [Fact]
    public void AnimateTiling_scrolls_its_own_copy_of_the_material_along_v()
    {
        using var engine = NewEngine();
        // Two renderers are given this one material, so scrolling it directly would move the verge
        // as well. The checks below need a copy that keeps the texture and the u offset, with the
        // shared material left as it was.
        var shared = new Material("Road", Color.White) { Texture = "road", TextureOffset = new Vector2(0.25f, 1f) };
        MeshRenderer road = null!, other = null!;
        engine.Spawn("Roads", g =>
        {
            road = new GameObject(engine, "Road", g.Transform).AddComponent<MeshRenderer>(r => r.Material = shared);
            road.GameObject.AddComponent<AnimateTiling>(a => a.speed = 3f);
            other = new GameObject(engine, "Verge", g.Transform).AddComponent<MeshRenderer>(r => r.Material = shared);
        });
        engine.RunFrames(60);

        Assert.NotSame(shared, road.Material);
        Assert.Equal("road", road.Material.Texture);
        Assert.Equal(0.25f, road.Material.TextureOffset.X);
        // Sixty frames make one second, so a speed of 3 takes v from 1 to -2. The offset is not
        // wrapped into 0 to 1, and the first frame already counts, unlike with the looping tweens.
        Assert.Equal(1f - 3f, road.Material.TextureOffset.Y, 3);
        Assert.Same(shared, other.Material);
        Assert.Equal(new Vector2(0.25f, 1f), shared.TextureOffset);
    }

    [Fact]
    public void FreezeRotations_at_full_speed_takes_the_rotation_built_from_the_quaternion_components()
    {
        using var engine = NewEngine();
        var start = Rotations.FromEuler(20, 40, 30);
        var go = engine.Spawn("Crate", g => { g.Transform.Rotation = start; g.AddComponent<FreezeRotations>(f => f.freezeSpeed = 1f); });
        engine.RunFrame(Frame);
        // Start is a quaternion, so its X and Y lie between -1 and 1 and are passed on as angles.
        // The expected rotation is therefore close to none at all, and at a freezeSpeed of 1 it is
        // reached in a single frame.
        var expected = Rotations.FromEuler(start.X, start.Y, 0f);
        Assert.True(Rotations.Angle(expected, go.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void PlayVelmo_restarts_the_tweens_of_its_active_children_on_every_activation()
    {
        using var engine = NewEngine();
        TweenAnimation grow = null!, hidden = null!;
        var panel = engine.Spawn("Panel", g =>
        {
            g.AddComponent<PlayVelmoAnimationOnEnable>();
            var badge = new GameObject(engine, "Badge", g.Transform);
            badge.Transform.LocalScale = new Vector3(0.5f);
            // PlayOnActivate is off, so only the panel's component can start this tween. It is
            // linear, which keeps the halfway value easy to work out.
            grow = badge.AddComponent<TweenAnimation>(a => { a.Kind = TweenAnimationKind.Scale; a.EndValue = new Vector3(1.5f); a.Duration = 1f; a.PlayOnActivate = false; a.Ease = Ease.Linear; });
            var off = new GameObject(engine, "Off", g.Transform);
            // Switched off before the panel becomes active, so this child must be left out: the
            // list holds a single animation and the hidden tween never starts.
            off.SetActive(false);
            hidden = off.AddComponent<TweenAnimation>(a => a.PlayOnActivate = false);
        });
        var badgeScale = () => grow.Transform.LocalScale.X;

        // The first activation restarts the child before the child's own creation: it still starts from
        // the badge's designed scale, not from nothing.
        engine.RunSeconds(0.5f);
        // Halfway from 0.5 to 1.5 is 1.0, with some room for the starting frame. Growing from zero
        // would give only 0.75 and fail.
        Assert.InRange(badgeScale(), 0.9f, 1.1f);
        Assert.Single(panel.GetComponent<PlayVelmoAnimationOnEnable>()!.Animations);

        engine.RunSeconds(1f);
        Assert.Equal(1.5f, badgeScale(), 3);

        panel.SetActive(false);
        panel.SetActive(true);
        // No frame has run since the panel came back, so the scale must be reset during the
        // activation itself.
        Assert.Equal(0.5f, badgeScale(), 3);   // put back and playing again
        Assert.True(grow.Tween.IsActive);
        Assert.False(hidden.Tween.IsActive);
    }

    /// <summary>
    /// Compares the length of the difference, not each component, with a small tolerance for the
    /// rounding that builds up over many frames.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
