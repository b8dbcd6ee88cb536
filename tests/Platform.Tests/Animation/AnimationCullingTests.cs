/*
 * Checks when an Animator may skip posing a figure because the main camera cannot make it out, and
 * what must go on while it does. Scene builds an engine with one walking figure, and the tests
 * move the figure, run frames and read the leg's PoseVersion to see whether the part was written.
 * Skipping must cost nothing but the pose: the state clock runs on, so a figure that comes into
 * view is in step at once.
 */
using System.Numerics;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;

namespace Wreckway.Platform.Tests.Animation;

public sealed class AnimationCullingTests
{
    private static readonly Vector3 Forward = new(40f, 0f, 0f);
    private static readonly Vector3 Back = new(-40f, 0f, 0f);

    /// <summary>A camera at the origin looking along +z (when asked for) and one walking figure.</summary>
    private static (Engine Engine, Animator Animator, Transform Leg) Scene(Vector3 figureAt, bool camera = true)
    {
        var engine = new Engine(1, new Logger(new MemoryLogSink())) { RethrowComponentExceptions = true };
        // The first and last keys are equal, so the one-second loop closes without a jump.
        var walk = new AnimationClip("Walk", 1f).RotationTrack("LegL", (0f, Forward), (0.5f, Back), (1f, Forward));
        var controller = new AnimatorController("Figure");
        controller.AddState("Walk", walk);
        if (camera) engine.Spawn("Camera", g => g.AddComponent<Camera>().MakeMain());
        Animator animator = null!;
        Transform leg = null!;
        engine.Spawn("Figure", root =>
        {
            root.Transform.Position = figureAt;
            // The part's name matches the clip's track path, and it is in place before the
            // animator that has to find it.
            leg = new GameObject(engine, "LegL", root.Transform).Transform;
            animator = root.AddComponent<Animator>(a => a.Controller = controller);
        });
        return (engine, animator, leg);
    }

    /// <summary>
    /// The columns are a label for failures, the figure's position, whether there is a main camera,
    /// and whether posing is expected. Without a camera nothing can be judged out of view, so even
    /// 500 units away is posed.
    /// </summary>
    public static TheoryData<string, Vector3, bool, bool> Places => new()
    {
        { "near, in front", new Vector3(0, 0, 20), true, true },
        { "just behind the camera, within the margin", new Vector3(0, 0, -2), true, true },
        { "past the distance", new Vector3(0, 0, AnimationCulling.DefaultDistance + 10), true, false },
        { "behind the camera", new Vector3(3, 0, -20), true, false },
        { "far, but no camera to see from", new Vector3(0, 0, 500), false, true },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_figure_is_posed_only_where_the_main_camera_can_make_it_out(string place, Vector3 at, bool camera, bool posed)
    {
        var (engine, _, leg) = Scene(at, camera);
        using var _ = engine;
        engine.RunFrames(2, 0.1f);
        // Read after two frames, so that a first pose does not count. The ten frames that follow
        // make 1 s, a whole walk cycle, after which the rotation could be back where it began; the
        // version still tells that it was written.
        int version = leg.PoseVersion;
        engine.RunFrames(10, 0.1f);
        Assert.True((leg.PoseVersion != version) == posed, place);
    }

    [Fact]
    public void A_culled_figure_keeps_its_clock_and_walks_on_in_step_when_it_comes_into_view()
    {
        var (far, farAnimator, farLeg) = Scene(new Vector3(0, 0, 300));
        var (near, nearAnimator, nearLeg) = Scene(new Vector3(0, 0, 10));
        using (far)
        using (near)
        {
            far.RunFrames(17, 0.05f);
            near.RunFrames(17, 0.05f);
            // Both clocks stand at 17 x 0.05 = 0.85 s. The near leg is in mid-swing there and the
            // far one was left unposed, which is why the rotations differ until the far figure
            // moves closer.
            Assert.Equal(nearAnimator.StateTime, farAnimator.StateTime, 5);
            Assert.NotEqual(nearLeg.LocalRotation, farLeg.LocalRotation);

            farAnimator.Transform.Position = new Vector3(0, 0, 10);
            far.RunFrames(1, 0.05f);
            near.RunFrames(1, 0.05f);
            Assert.Equal(nearLeg.LocalRotation, farLeg.LocalRotation);
        }
    }

    [Fact]
    public void Culling_can_be_turned_off_for_the_engine_or_for_one_figure()
    {
        var (engine, animator, leg) = Scene(new Vector3(0, 0, 500));
        using var _ = engine;
        engine.RunFrames(2, 0.1f);
        int version = leg.PoseVersion;
        animator.CullWhenOutOfView = false;
        engine.RunFrames(1, 0.1f);
        Assert.NotEqual(version, leg.PoseVersion);

        animator.CullWhenOutOfView = true;
        // The figure's own switch is back on by now, so only the engine-wide one can explain the
        // next pose.
        AnimationCulling.Of(engine).Enabled = false;
        version = leg.PoseVersion;
        engine.RunFrames(1, 0.1f);
        Assert.NotEqual(version, leg.PoseVersion);
        Assert.Throws<ArgumentOutOfRangeException>(() => AnimationCulling.Of(engine).Distance = 0f);
    }

    [Fact]
    public void A_paused_figure_is_posed_once_and_then_left_alone()
    {
        var (engine, animator, leg) = Scene(new Vector3(0, 0, 10));
        using var _ = engine;
        engine.RunFrames(3, 0.1f);
        animator.Speed = 0f;
        engine.RunFrames(1, 0.1f);
        var pose = leg.LocalRotation;
        // The frame after the pause may still write the pose, so the version is read after it.
        int version = leg.PoseVersion;
        engine.RunFrames(20, 0.1f);
        Assert.Equal(version, leg.PoseVersion);

        // Someone else moved the part while the animator was off: switched back on, it poses it again.
        animator.Enabled = false;
        leg.LocalRotation = Quaternion.Identity;
        // Speed is still 0, so the clock has not moved. Enabling must make the animator forget
        // that its pose was already applied, or the leg would stay at identity.
        animator.Enabled = true;
        engine.RunFrames(1, 0.1f);
        Assert.Equal(pose, leg.LocalRotation);
    }
}
