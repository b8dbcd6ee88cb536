/*
 * Checks how a camera rig picks one of two virtual cameras and drives the main camera's position,
 * field of view and facing from it. Build makes a fresh scene for each test: a car to follow, the
 * main camera, and a rig whose animator states are mapped to a near and a far camera. A test then
 * changes the car, the animator or one camera stage, calls Advance with a number of seconds, and
 * reads the main camera. No engine frames are run, so a change shows up only after the next
 * Advance.
 */
using System.Numerics;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;

namespace Wreckway.Platform.Tests.Cameras;

public sealed class CameraRigTests
{
    /// <summary>
    /// Build fills the fields that start as null before it returns the scene. The scene owns its
    /// engine, so a test disposes only the scene.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public Engine Engine = new(3) { };
        public Camera Main = null!;
        public CameraRig Rig = null!;
        public Animator Animator = null!;
        public VirtualCamera Near = null!, Far = null!;
        public Transform Car = null!;
        public void Dispose() => Engine.Dispose();
    }

    private static Scene Build(CameraBlend blend)
    {
        var s = new Scene();
        s.Engine.RethrowComponentExceptions = true;
        s.Car = s.Engine.Spawn("Car", _ => { }).Transform;
        s.Main = s.Engine.Spawn("Main Camera", g => g.AddComponent<Camera>()).GetComponent<Camera>()!.MakeMain();
        var controller = new AnimatorController("Cams");
        controller.AddState("NearCam");
        controller.AddState("FarCam");
        // The two cameras must be made before the rig component, because its setup maps them to
        // the animator states.
        s.Engine.Spawn("Rig", rig =>
        {
            s.Near = new GameObject(s.Engine, "Near", rig.Transform).AddComponent<VirtualCamera>(v => { v.Follow = s.Car; v.Body = new FollowStage { FollowOffset = new Vector3(0, 2, -5) }; v.FieldOfView = 50f; });
            s.Far = new GameObject(s.Engine, "Far", rig.Transform).AddComponent<VirtualCamera>(v => { v.Follow = s.Car; v.Body = new FollowStage { FollowOffset = new Vector3(0, 10, -20) }; v.FieldOfView = 70f; });
            s.Animator = rig.AddComponent<Animator>(a => a.Controller = controller);
            s.Rig = rig.AddComponent<CameraRig>(r => { r.DefaultBlend = blend; r.Map("NearCam", s.Near); r.Map("FarCam", s.Far); });
        });
        return s;
    }

    [Fact]
    public void The_animator_state_picks_the_live_camera_and_the_blend_eases_between_them()
    {
        using var s = Build(new CameraBlend(CameraBlendStyle.Linear, 1f));
        s.Car.Position = new Vector3(0, 0, 100);
        // The first pick has nothing to blend from, so the camera lands at once on car plus
        // offset: z is 100 - 5 = 95.
        s.Rig.Advance(0f);
        Assert.Same(s.Near, s.Rig.LiveCamera);
        Assert.Equal(new Vector3(0, 2, 95), s.Main.Transform.Position);
        Assert.Equal(50f, s.Main.FieldOfView);

        s.Animator.Play("FarCam");
        // A step of zero seconds lets the rig notice the new state and start the blend without
        // using up any of its one second.
        s.Rig.Advance(0f);
        Assert.Same(s.Far, s.Rig.LiveCamera);
        Assert.True(s.Rig.IsBlending);
        // Halfway through a linear blend each value is the mean of both ends: y (2 + 10) / 2 = 6,
        // z (95 + 80) / 2 = 87.5, field of view (50 + 70) / 2 = 60.
        s.Rig.Advance(0.5f);
        AssertNear(new Vector3(0, 6, 87.5f), s.Main.Transform.Position);
        Assert.Equal(60f, s.Main.FieldOfView, 3);
        // The blend has now had 1.1 s of its 1 s, so it must have ended exactly on the far camera
        // and not run past it.
        s.Rig.Advance(0.6f);
        Assert.False(s.Rig.IsBlending);
        AssertNear(new Vector3(0, 10, 80), s.Main.Transform.Position);
    }

    [Fact]
    public void A_cut_jumps_and_an_ease_in_out_is_slow_at_both_ends()
    {
        using var cut = Build(CameraBlend.Cut);
        // Makes the near camera live first, so that the next step is a real change of camera and
        // not the first pick.
        cut.Rig.Advance(0f);
        cut.Animator.Play("FarCam");
        cut.Rig.Advance(0.01f);
        AssertNear(new Vector3(0, 10, -20), cut.Main.Transform.Position);

        var ease = new CameraBlend(CameraBlendStyle.EaseInOut, 2f);
        // Evaluate takes the share of the blend that has passed, not seconds: 0.5 gives 0.5
        // although this blend lasts 2 s.
        Assert.True(ease.Evaluate(0.1f) < 0.1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
        Assert.True(ease.Evaluate(0.9f) > 0.9f);
    }

    [Fact]
    public void Without_a_mapped_state_the_highest_priority_camera_is_live()
    {
        using var s = Build(CameraBlend.Cut);
        s.Animator.Enabled = false;
        // With no animator there is no state to look up, so priority alone decides.
        s.Rig.Animator = null;
        s.Far.Priority = 20;
        s.Rig.Advance(0f);
        Assert.Same(s.Far, s.Rig.LiveCamera);
        // The far camera still has the highest priority, but a camera on an inactive object is
        // passed over.
        s.Far.GameObject.SetActive(false);
        s.Rig.Advance(0f);
        Assert.Same(s.Near, s.Rig.LiveCamera);
    }

    [Fact]
    public void Noise_moves_the_view_only_while_its_gain_is_raised()
    {
        using var s = Build(CameraBlend.Cut);
        s.Near.Noise = new NoiseStage { AmplitudeGain = 0f };
        s.Rig.Advance(0.016f);
        var rest = s.Main.Transform.Position;
        Assert.Equal(new Vector3(0, 2, -5), rest);
        s.Near.Noise.AmplitudeGain = 1f;
        float moved = 0f;
        // Keeps the largest distance over 20 steps, because noise may pass close to zero at any
        // single one.
        for (int i = 0; i < 20; i++) { s.Rig.Advance(0.016f); moved = MathF.Max(moved, Vector3.Distance(rest, s.Main.Transform.Position)); }
        Assert.True(moved > 0.01f);
        // The noise stage stays attached and only its gain drops. An exact return to rest shows
        // that no shake builds up in the camera's position.
        s.Near.Noise.AmplitudeGain = 0f;
        s.Rig.Advance(0.016f);
        Assert.Equal(rest, s.Main.Transform.Position);
    }

    /// <summary>
    /// The offset is (0, 2, -5) in both rows. World axes leave it as it is, while the heading of a
    /// car turned 90 degrees swings "5 behind" round to x = -5.
    /// </summary>
    [Theory]
    [InlineData(FollowBinding.World, 0f, -5f)]
    [InlineData(FollowBinding.TargetHeading, -5f, 0f)]
    public void The_follow_offset_is_read_in_the_chosen_axes(FollowBinding binding, float x, float z)
    {
        using var s = Build(CameraBlend.Cut);
        s.Near.Body!.Binding = binding;
        s.Car.Rotation = Rotations.FromEuler(0f, 90f, 0f);    // car heads along +x
        s.Rig.Advance(0f);
        AssertNear(new Vector3(x, 2, z), s.Main.Transform.Position);
    }

    [Fact]
    public void The_aim_stage_looks_at_the_target_plus_its_offset()
    {
        using var s = Build(CameraBlend.Cut);
        s.Near.LookAt = s.Car;
        s.Near.Aim = new AimStage { TrackedObjectOffset = new Vector3(0, 2, 0) };
        s.Rig.Advance(0f);
        // The camera sits at (0, 2, -5) and the aim point is the car's origin raised by 2, so the
        // view is level. Aiming at the car itself would tilt it down.
        AssertNear(Vector3.UnitZ, s.Main.Transform.Forward);
        // The aimed point must fall in the middle of the view, 0.5 on both axes, and Z holds its
        // distance from the camera, 5.
        var viewport = s.Main.WorldToViewportPoint(s.Car.Position + new Vector3(0, 2, 0), 16f / 9f);
        Assert.Equal(0.5f, viewport.X, 3);
        Assert.Equal(0.5f, viewport.Y, 3);
        Assert.Equal(5f, viewport.Z, 3);
        Assert.Same(s.Main, Camera.Main(s.Engine));
    }

    /// <summary>
    /// Allows a distance of 0.001, since blended and rotated positions carry float rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
