/*
 * Tests the components that set a virtual camera's follow offset and angle: the main camera that
 * rises with the item stack, the mid camera with its end-of-game set-ups, the glide on level
 * completion and the toggle between two views. Each test spawns a camera through one helper, calls
 * the component or fires an event, and reads the offset back from the virtual camera. Some offsets
 * are static and shared between cameras, so several tests compare the shared value with what the
 * camera itself shows, which lags behind during a glide.
 */
using System.Numerics;
using Wreckway.Game.Cameras;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Maths;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Cameras.Follow;

/// <summary>The shared offsets and angles live as long as the engine: every test's new engine starts from the designed values.</summary>
public sealed class CameraOffsetTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this engine serves one test and
    /// is disposed after it.
    /// </summary>
    private readonly Engine _engine = new(0, new Logger(new MemoryLogSink())) { RethrowComponentExceptions = true };

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The virtual camera and its follow stage are added before the component under test, because
    /// that component reads or overwrites the offset on creation, before any frame runs.
    /// </summary>
    private T Camera<T>(string name, Vector3 followOffset = default, Action<T>? configure = null, bool aim = false) where T : Component, new()
    {
        T component = null!;
        _engine.Spawn(name, go =>
        {
            go.AddComponent<VirtualCamera>(v => { v.Body = new FollowStage { FollowOffset = followOffset }; if (aim) v.Aim = new AimStage(); });
            component = go.AddComponent<T>(c => configure?.Invoke(c));
        });
        return component;
    }

    private static Vector3 Offset(Component c) => c.GetComponent<VirtualCamera>()!.Body!.FollowOffset;

    [Fact]
    public void A_main_camera_takes_the_shared_offset_and_angle_on_creation()
    {
        var main = Camera<MainCameraAngle>("Main");
        Assert.Equal(new Vector3(3, 13, -15), Offset(main));
        Assert.True(Rotations.Angle(Rotations.FromEuler(24, -10, 0), main.Transform.Rotation) < 0.01f);
        Assert.Same(main, MainCameraAngle.instance);
    }

    /// <summary>
    /// The height is 13 + (stack - 15) / 2, truncated and held at 19: 17 items give 14, 27 give 19,
    /// and 30 give 20.5, cut to 20 and then held. The height before the rise is recorded only when
    /// the camera really rises, so 15 items leave the record at 0.
    /// </summary>
    [Theory]
    [InlineData(15, 13, 0)]    // not above the start count: nothing moves, nothing is recorded
    [InlineData(16, 13, 13)]   // 13.5 truncated
    [InlineData(17, 14, 13)]
    [InlineData(27, 19, 13)]
    [InlineData(30, 19, 13)]   // 20, held at the highest
    public void The_camera_rises_half_a_unit_per_item_above_fifteen_truncated_and_capped(int stack, int expectedY, int recorded)
    {
        var main = Camera<MainCameraAngle>("Main");
        main.ChangeYForTopStack(stack);
        Assert.Equal(recorded, main.cameraYBeforeRising);
        // The shared offset takes the final height at once, while the virtual camera glides there
        // over half a second; hence the wait before the next check.
        Assert.Equal(expectedY, MainCameraAngle.offset.Y);
        _engine.RunSeconds(0.6f);
        Assert.Equal(new Vector3(3, expectedY, -15), Offset(main));
    }

    [Fact]
    public void A_second_glide_within_half_a_second_replaces_the_first_and_starts_from_where_the_offset_is()
    {
        var main = Camera<MainCameraAngle>("Main");
        main.ChangeYForTopStack(27);           // towards 19
        _engine.RunSeconds(0.25f);
        float midway = Offset(main).Y;
        // The range is wide on purpose of the check: it requires only that the glide is under way,
        // not a particular easing.
        Assert.InRange(midway, 14f, 18.9f);
        var first = main.RiseTween;

        main.ResetCameraToBeforeRising();      // back towards 13 from wherever it is
        Assert.False(first.IsActive);
        _engine.RunFrame(1f / 60f);
        _engine.RunFrame(1f / 60f);
        // Staying at or below the midway height shows that the new glide neither jumps to 19 first
        // nor is pulled up by the old one.
        Assert.InRange(Offset(main).Y, 13f, midway);
        _engine.RunSeconds(0.6f);
        Assert.Equal(13f, Offset(main).Y);
        Assert.Equal(13, main.cameraYBeforeRising);
    }

    [Fact]
    public void Lowering_before_any_rise_does_nothing()
    {
        var main = Camera<MainCameraAngle>("Main");
        // The record is still 0 here, so gliding to it would take the camera down to height 0. The
        // call starts no tween instead.
        main.ResetCameraToBeforeRising();
        Assert.True(main.RiseTween.IsEmpty);
        Assert.Equal(13, MainCameraAngle.offset.Y);
    }

    [Fact]
    public void A_raised_offset_outlives_its_level_and_the_next_main_camera_starts_raised()
    {
        var main = Camera<MainCameraAngle>("Main");
        main.ChangeYForTopStack(21);           // 16
        // The glide has not run yet, but the static offset already holds 13 + (21 - 15) / 2 = 16,
        // and that is what the next camera picks up.
        _engine.Destroy(main.GameObject);
        _engine.RunFrame(1f / 60f);
        Assert.Null(MainCameraAngle.instance);

        var next = Camera<MainCameraAngle>("Main of the next level");
        Assert.Equal(new Vector3(3, 16, -15), Offset(next));
        Assert.Equal(0, next.cameraYBeforeRising);   // the record belongs to the old camera
    }

    [Fact]
    public void The_mid_camera_starts_from_its_own_zeros_and_has_two_end_set_ups()
    {
        var mid = Camera<MidCamAngle>("Mid", new Vector3(9, 9, 9), aim: true);
        // The (9, 9, 9) given at creation is overwritten by the shared zeros.
        Assert.Equal(Vector3.Zero, Offset(mid));
        Assert.True(Rotations.Angle(Quaternion.Identity, mid.Transform.Rotation) < 0.01f);

        mid.FPSEndGameState();
        Assert.Equal(new Vector3(6, 10, 0), Offset(mid));
        Assert.Equal(new Vector3Int(6, 10, 0), MidCamAngle.offset);
        Assert.Equal(new Vector3(0, 6.5f, 0), mid.GetComponent<VirtualCamera>()!.Aim!.TrackedObjectOffset);

        mid.NonFPSEndGameState();
        Assert.True(Rotations.Angle(Rotations.FromEuler(30, -54, 0), mid.Transform.Rotation) < 0.01f);
        // This set-up turns only the transform and leaves the shared angle at zero, unlike the one
        // above, which also writes its offset to the shared value.
        Assert.Equal(Vector3Int.Zero, MidCamAngle.angle);
        Assert.Equal(new Vector3(3, 13, -15), MainCameraAngle.offset.ToVector3());   // the two cameras share nothing
    }

    [Fact]
    public void A_completed_level_glides_the_camera_to_its_end_offset_and_the_toggle_switches_back_and_forth()
    {
        var settings = Camera<ChangeCameraSettings>("End cam", new Vector3(0, 5, -8), c => c.newOffset = new Vector3(0, 9, -20));
        Assert.Equal(new Vector3(0, 5, -8), settings.initialFollowOffset);

        EventManager.Get<LevelCompleted>().Execute();
        _engine.RunSeconds(0.5f);
        // Halfway from 5 to 9 is 7 after 0.5 s, so the whole glide takes about one second.
        Assert.InRange(Offset(settings).Y, 6.5f, 7.5f);   // linear: about halfway
        _engine.RunSeconds(0.6f);
        Assert.Equal(new Vector3(0, 9, -20), Offset(settings));

        // The glide does not count as a toggle: the first call selects the end offset, which is
        // already in place, and only the second returns to the initial one.
        settings.ChangeCameraAngle();
        Assert.Equal(new Vector3(0, 9, -20), Offset(settings));
        settings.ChangeCameraAngle();
        Assert.Equal(new Vector3(0, 5, -8), Offset(settings));

        // Gone with its object: the event no longer reaches it.
        _engine.Destroy(settings.GameObject);
        _engine.RunFrame(1f / 60f);
        EventManager.Get<LevelCompleted>().Execute();
    }

    [Fact]
    public void Toggling_twice_restores_the_initial_offset_and_rotation()
    {
        ToggleCameraAngle t2 = null!;
        _engine.Spawn("Cam", go =>
        {
            go.Transform.Rotation = Rotations.FromEuler(10, -20, 0);
            go.AddComponent<VirtualCamera>(v => v.Body = new FollowStage { FollowOffset = new Vector3(1, 2, 3) });
            t2 = go.AddComponent<ToggleCameraAngle>(t => { t.testOffset = new Vector3(0, 20, -5); t.testRotation = new Vector3(60, 0, 0); });
        });
        Assert.Equal(340f, t2.initialRotation.Y, 2);   // read back in 0..360

        t2.ChangeCameraAngle();
        Assert.Equal(new Vector3(0, 20, -5), Offset(t2));
        Assert.True(Rotations.Angle(Rotations.FromEuler(60, 0, 0), t2.Transform.Rotation) < 0.01f);
        t2.ChangeCameraAngle();
        Assert.Equal(new Vector3(1, 2, 3), Offset(t2));
        // Comparing by the angle between rotations makes it irrelevant that the stored yaw is 340
        // while the original was given as -20.
        Assert.True(Rotations.Angle(Rotations.FromEuler(10, -20, 0), t2.Transform.Rotation) < 0.01f);
    }
}
