/*
 * Tests the Animator as a state machine and as a poser of parts: which state it is in, which
 * triggers it holds and what pitch the leg has. Rig builds a small figure and a controller whose
 * first state, Idle, is where the animator starts. Most tests call Advance directly, which lets
 * them pick exact times on the clip, while those about enabling and warming up run engine frames.
 * Play switches state by name, whereas a trigger takes effect in the next Advance.
 */
using System.Numerics;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Maths;
using Wreckway.Tests.Shared;

namespace Wreckway.Platform.Tests.Animation;

/// <summary>
/// The whole class runs without parallel neighbours because its last test counts allocated bytes.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed class AnimatorTests
{
    private static readonly Vector3 Forward = new(40f, 0f, 0f);
    private static readonly Vector3 Back = new(-40f, 0f, 0f);

    // A two-legged rig: Walk swings LegL forward and back over one second, Idle stands still,
    // Fall plays once and then goes to Lie.
    private static (Engine engine, Animator animator, Transform leg, MemoryLogSink log) Rig(Action<AnimatorController>? extra = null)
    {
        var log = new MemoryLogSink();
        var engine = new Engine(1, new Logger(log)) { RethrowComponentExceptions = true };
        // The track path follows the object names below the animator, so it must match the Hips
        // and LegL objects created further down.
        var walk = new AnimationClip("Walk", 1f).RotationTrack("Hips/LegL", (0f, Forward), (0.5f, Back), (1f, Forward));
        var idle = new AnimationClip("Idle", 1f).RotationTrack("Hips/LegL", (0f, Vector3.Zero));
        // This clip must not loop, because the transition to Lie waits for its end.
        var fall = new AnimationClip("Fall", 0.5f, loop: false).Track("Hips", new PoseKey(0f, Vector3.Zero, Vector3.Zero), new PoseKey(0.5f, new Vector3(0, -1, 0), new Vector3(90, 0, 0)));
        var controller = new AnimatorController("Zombie");
        controller.AddState("Idle", idle);
        controller.AddState("Walk", walk);
        controller.AddState("Fall", fall);
        controller.AddState("Lie");
        controller.AddTransition("Idle", "Walk", "Go");
        controller.AddTransitionAtEnd("Fall", "Lie");
        controller.AddAnyStateTransition("Fall", "Hit");
        // Extra transitions are added once the states they name exist and before the animator
        // receives the controller.
        extra?.Invoke(controller);

        Animator animator = null!;
        Transform leg = null!;
        engine.Spawn("Zombie", root =>
        {
            var hips = new GameObject(engine, "Hips", root.Transform);
            leg = new GameObject(engine, "LegL", hips.Transform).Transform;
            animator = root.AddComponent<Animator>(a => a.Controller = controller);
        });
        return (engine, animator, leg, log);
    }

    private static float LegPitch(Transform leg)
    {
        float x = leg.LocalEulerAngles.X;
        // Brings an angle given as 0 to 360 into the signed range the keyframes use: 320 becomes
        // -40, while 40 stays 40.
        return x > 180f ? x - 360f : x;
    }

    [Fact]
    public void A_played_state_poses_the_parts_by_its_keyframes_and_loops()
    {
        var (engine, animator, leg, _) = Rig();
        using var _e = engine;
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.Play("Walk");
        animator.Advance(0.25f);
        Assert.Equal(0f, LegPitch(leg), 2);     // halfway from +40 to -40
        animator.Advance(0.25f);
        Assert.Equal(-40f, LegPitch(leg), 2);
        animator.Advance(0.75f);                 // 1.25 s: looped back to a quarter
        Assert.Equal(0f, LegPitch(leg), 2);
    }

    [Fact]
    public void Triggers_wait_until_a_transition_uses_them()
    {
        var (engine, animator, _, _) = Rig();
        using var _e = engine;
        animator.Play("Walk");
        animator.SetTrigger("Go");               // Walk has no "Go" transition: the trigger waits
        animator.Advance(0.1f);
        Assert.Equal("Walk", animator.CurrentStateName);
        Assert.True(animator.HasTrigger("Go"));

        // The waiting trigger survives the change of state, so Idle's transition uses it in the
        // next Advance and clears it.
        animator.Play("Idle");
        animator.Advance(0.1f);
        Assert.Equal("Walk", animator.CurrentStateName);
        Assert.False(animator.HasTrigger("Go"));

        animator.SetTrigger("Hit");              // from any state
        animator.Advance(0.1f);
        Assert.Equal("Fall", animator.CurrentStateName);
        // Fall lasts 0.5 s. Whether or not the 0.1 s step that entered it counts, 0.3 or 0.4 s is
        // still inside the clip, and 0.6 or 0.7 s after the next step is past its end.
        animator.Advance(0.3f);
        Assert.Equal("Fall", animator.CurrentStateName);
        animator.Advance(0.3f);                  // the one-shot clip played out
        Assert.Equal("Lie", animator.CurrentStateName);

        animator.SetTrigger("Go");
        animator.ResetTrigger("Go");
        Assert.False(animator.HasTrigger("Go"));
    }

    [Fact]
    public void An_unknown_state_is_reported_and_changes_nothing()
    {
        var (engine, animator, _, log) = Rig();
        using var _e = engine;
        animator.Play("Walk");
        animator.Play("Dance");
        Assert.Equal("Walk", animator.CurrentStateName);
        Assert.True(log.Contains("no state named 'Dance'", LogLevel.Warning));
    }

    [Theory]
    [InlineData(1f, 0.25f, 0f)]
    [InlineData(2f, 0.25f, -40f)]
    [InlineData(0f, 0.25f, 40f)]
    public void Speed_scales_playback(float speed, float seconds, float expectedPitch)
    {
        var (engine, animator, leg, _) = Rig();
        using var _e = engine;
        animator.Play("Walk");
        animator.Speed = speed;
        // Poses the leg at the clip's start, +40, which is what the speed 0 case must still show.
        // At speed 2 the 0.25 s below reach 0.5 s on the clip, the -40 key.
        animator.Advance(0f);
        animator.Advance(seconds);
        Assert.Equal(expectedPitch, LegPitch(leg), 2);
    }

    [Fact]
    public void A_disabled_animator_leaves_the_parts_where_they_are()
    {
        var (engine, animator, leg, _) = Rig();
        using var _e = engine;
        animator.Play("Walk");
        engine.RunFrame(0.25f);
        float before = LegPitch(leg);
        animator.Enabled = false;
        leg.LocalRotation = Rotations.FromEuler(10f, 0f, 0f);
        engine.RunFrames(10);
        Assert.Equal(10f, LegPitch(leg), 2);
        // Shows that the 10 degrees came from the write above and not from a pose the animator had
        // made itself.
        Assert.NotEqual(10f, before);
    }

    [Fact]
    public void A_crossfade_starts_from_the_pose_the_parts_had()
    {
        var (engine, animator, leg, _) = Rig(c => c.AddTransition("Walk", "Idle", "Stop", duration: 1f));
        using var _e = engine;
        animator.Play("Walk");
        animator.Advance(0f);                    // leg at +40
        animator.SetTrigger("Stop");
        // A step of zero length uses the trigger without spending any of the 1 s fade. The new
        // state's name is reported from the start of the fade, not from its end.
        animator.Advance(0f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.True(animator.IsInTransition);
        animator.Advance(0.5f);
        Assert.Equal(20f, LegPitch(leg), 1);     // half way from +40 to Idle's 0
        // 1.1 s in total, past the end of the fade, so only Idle's pose is left.
        animator.Advance(0.6f);
        Assert.False(animator.IsInTransition);
        Assert.Equal(0f, LegPitch(leg), 2);
    }

    [Fact]
    public void Playing_allocates_nothing_once_warm()
    {
        var (engine, animator, _, _) = Rig();
        using var _e = engine;
        animator.Play("Walk");
        engine.RunFrames(5);
        // One direct call comes before the measurement, so that first-call costs are not counted.
        // The 100 steps measured add up to about 1.67 s and therefore include a wrap of the
        // one-second clip.
        animator.Advance(1f / 60f);
        Allocations.AssertNone(() => { for (int i = 0; i < 100; i++) animator.Advance(1f / 60f); }, "advancing");
    }
}
