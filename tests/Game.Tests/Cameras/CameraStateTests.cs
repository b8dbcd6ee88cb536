/*
 * Exercises switching between virtual cameras, the camera shake and the plain follow camera, each
 * on a small engine built in the test. Switching and shaking share one rig, in which animator
 * states choose among three virtual cameras and the shake writes the noise gain of the camera at
 * its current index. The tests drive it by direct calls or through the event bus, then step frames
 * and read back state names, gains and timers. The follow camera needs no rig, so its tests spawn
 * only a target and a controller.
 */
using System.Numerics;
using Wreckway.Game.Cameras;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Cameras;

public sealed class CameraStateTests
{
    /// <summary>
    /// Holds one engine with the main camera, three virtual cameras and the components under test.
    /// Each test builds its own and disposes it, which also ends the engine, so the static
    /// instances and event subscriptions are tried against a fresh scene.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly MemoryLogSink Log = new();
        public readonly Engine Engine;
        public OblaroShake Shake = null!;
        public MyCamSwitcher Switcher = null!;
        public CameraRig CameraRig = null!;
        public VirtualCamera[] Cams = null!;

        public Rig()
        {
            Engine = new Engine(5, new Logger(Log)) { RethrowComponentExceptions = true };
            Engine.Spawn("Main Camera", g => g.AddComponent<Camera>().MakeMain());
            var controller = new AnimatorController("CameraStates");
            // States are named after the enum values, so they match the names mapped to cameras
            // below and the names the tests compare.
            foreach (var state in Enum.GetValues<MyCamSwitcher.CamStates>()) controller.AddState(state.ToString());
            controller.DefaultState = controller.IndexOf("StartCam");
            Engine.Spawn("CameraRig", rig =>
            {
                Cams = new VirtualCamera[3];
                for (int i = 0; i < Cams.Length; i++)
                {
                    int n = i;
                    // A starting gain of 0.3 differs from both values a shake writes, 1 while it
                    // runs and 0 at its end, so a camera that was never shaken can be told apart.
                    Cams[i] = new GameObject(Engine, "Cam" + i, rig.Transform).AddComponent<VirtualCamera>(v => { v.Noise = new NoiseStage { AmplitudeGain = 0.3f }; v.Body = null; });
                    Cams[i].Transform.Position = new Vector3(0, n, 0);
                }
                rig.AddComponent<Animator>(a => a.Controller = controller);
                CameraRig = rig.AddComponent<CameraRig>(r =>
                {
                    // With a cut, the mapped camera is live after a single frame, which the
                    // switching test relies on.
                    r.DefaultBlend = CameraBlend.Cut;
                    r.Map("StartCam", Cams[0]);
                    r.Map("DefaultCam", Cams[1]);
                    r.Map("EndGameMidCam", Cams[2]);
                });
                Switcher = rig.AddComponent<MyCamSwitcher>();
                Shake = rig.AddComponent<OblaroShake>(s => s._oblaroVirtualCameras = Cams);
            });
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void A_switch_before_the_first_frame_warns_and_keeps_the_camera_then_later_switches_play_the_state()
    {
        using var rig = new Rig();
        // No frame has run, so the switcher has no animator yet. The request is dropped with a
        // warning, not kept for later: after the next frame the StartCam camera is live, not the
        // DefaultCam one.
        rig.Switcher.SwitchToCam(MyCamSwitcher.CamStates.DefaultCam);
        Assert.True(rig.Log.Contains("Animator null -- But how ??!!", LogLevel.Warning));
        rig.Engine.RunFrame(1f / 60f);
        Assert.Same(rig.Cams[0], rig.CameraRig.LiveCamera);

        rig.Switcher.SwitchToCam(MyCamSwitcher.CamStates.EndGameMidCam);
        rig.Engine.RunFrame(1f / 60f);
        Assert.Equal("EndGameMidCam", rig.Switcher.Animator!.CurrentStateName);
        Assert.Same(rig.Cams[2], rig.CameraRig.LiveCamera);
        Assert.Equal(1, rig.Log.Count("Animator null"));
    }

    [Fact]
    public void A_second_switcher_or_shaker_removes_its_own_object()
    {
        using var rig = new Rig();
        // The rig's own switcher and shaker were created first and keep the static instances. A
        // later one takes its whole game object with it, and the frame below lets that removal
        // happen.
        var other = rig.Engine.Spawn("Rig 2", g => { g.AddComponent<MyCamSwitcher>(); });
        var otherShake = rig.Engine.Spawn("Shake 2", g => { g.AddComponent<OblaroShake>(); });
        rig.Engine.RunFrame(1f / 60f);
        Assert.False(other.IsAlive);
        Assert.False(otherShake.IsAlive);
        Assert.Same(rig.Switcher, MyCamSwitcher.Instance);
        Assert.Same(rig.Shake, OblaroShake.Instance);
    }

    [Fact]
    public void A_second_shake_restarts_the_timer_and_the_gain_drops_to_zero_at_its_end()
    {
        using var rig = new Rig();
        var noise = rig.Cams[0].Noise!;
        rig.Engine.RunFrames(3);
        rig.Shake.ShakeCamera();
        Assert.Equal(1f, noise.AmplitudeGain);
        rig.Engine.RunSeconds(0.1f);
        EventManager.Get<CameraShake>().Execute();          // the bus reaches the same shake
        Assert.Equal(0.2f, rig.Shake.shakeTimer, 4);
        // The shake lasts 0.2 s and was restarted at 0.1 s, so it ends near 0.3 s. At about 0.28 s
        // the first shake alone would be over, yet the gain is still 1; the next 0.05 s pass the
        // new end.
        rig.Engine.RunSeconds(0.18f);
        Assert.Equal(1f, noise.AmplitudeGain);
        rig.Engine.RunSeconds(0.05f);
        Assert.Equal(0f, noise.AmplitudeGain);
    }

    [Fact]
    public void Changing_the_camera_index_during_a_shake_zeroes_the_new_camera_and_leaves_the_old_one_raised()
    {
        using var rig = new Rig();
        rig.Shake.ShakeCamera();
        // The start of a shake raises the camera at the index of that moment, while its end zeroes
        // the camera at the index current by then. Camera 0 therefore stays at 1 and camera 1 goes
        // from 0.3 to 0.
        rig.Shake.ChangeActiveCameraIndex(1);
        rig.Engine.RunSeconds(0.3f);
        Assert.Equal(1f, rig.Cams[0].Noise!.AmplitudeGain);
        Assert.Equal(0f, rig.Cams[1].Noise!.AmplitudeGain);
        Assert.Equal(0.3f, rig.Cams[2].Noise!.AmplitudeGain);   // the designer's value until its first shake
    }

    [Fact]
    public void A_shake_with_an_index_outside_the_cameras_changes_nothing()
    {
        using var rig = new Rig();
        rig.Shake.ChangeActiveCameraIndex(7);
        Assert.ThrowsAny<IndexOutOfRangeException>(() => rig.Shake.ShakeCamera());
        // The timer is still zero, so the failing index stops the shake before any countdown
        // begins.
        Assert.Equal(0f, rig.Shake.shakeTimer);
    }

    [Fact]
    public void Start_and_pause_raise_and_clear_the_intensity_flag()
    {
        using var rig = new Rig();
        EventManager.Get<StartGame>().Execute();
        Assert.True(rig.Shake.canIncreaseIntensity);
        EventManager.Get<PauseGame>().Execute();
        Assert.False(rig.Shake.canIncreaseIntensity);
        rig.Shake.GameObject.SetActive(false);
        // An inactive shaker no longer hears the bus, so this start leaves the flag as the pause
        // set it.
        EventManager.Get<StartGame>().Execute();
        Assert.False(rig.Shake.canIncreaseIntensity);
    }

    /// <summary>
    /// The share of the way covered per frame is followSpeed times the frame time, held at 1: 120 x
    /// 1/60 = 2 still lands on 10 instead of overshooting to 20.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f, 10f)]      // 60 x 1/60 = 1: lands on the goal
    [InlineData(120f, 1f, 10f)]
    [InlineData(30f, 1f, 5f)]       // half way in one frame
    public void The_follow_camera_eases_towards_its_goal(float followSpeed, float frames, float expectedZ)
    {
        using var engine = new Engine { RethrowComponentExceptions = true };
        var target = engine.Spawn("Car", _ => { }).Transform;
        target.Position = new Vector3(0, 0, 10);
        CameraController controller = null!;
        engine.Spawn("Rig", g => controller = g.AddComponent<CameraController>(c => { c.followTarget = target; c.followSpeed = followSpeed; c.offset = new Vector3(0, 5, 0); }));
        engine.RunFrames((int)frames);
        Assert.Equal(expectedZ, controller.Transform.Position.Z, 4);
        // The goal is (0, 5, 10), so at any share of the way the height is half the depth.
        Assert.Equal(expectedZ / 2f, controller.Transform.Position.Y, 4);
    }

    [Fact]
    public void The_follow_camera_stays_without_a_target_or_when_told_not_to_follow_and_teleports_on_level_start()
    {
        using var engine = new Engine { RethrowComponentExceptions = true };
        var target = engine.Spawn("Car", _ => { }).Transform;
        target.Position = new Vector3(3, 0, 0);
        CameraController controller = null!;
        engine.Spawn("Rig", g =>
        {
            new GameObject(engine, "Cam", g.Transform).AddComponent<Camera>();
            controller = g.AddComponent<CameraController>(c => { c.followSpeed = 100f; c.offset = new Vector3(0, 1, 0); });
        });
        Assert.NotNull(controller.MainCamera);
        engine.RunFrames(3);
        Assert.Equal(Vector3.Zero, controller.Transform.Position);
        controller.followTarget = target;
        controller.SetCanFollow(false);
        engine.RunFrames(3);
        Assert.Equal(Vector3.Zero, controller.Transform.Position);
        // The level start ignores both the follow flag and the speed: one call, with no frame
        // after it, puts the rig at target plus offset, (3, 0, 0) + (0, 1, 0).
        controller.OnLevelStarted(null);
        Assert.Equal(new Vector3(3, 1, 0), controller.Transform.Position);
    }
}
