/*
 * Tests two follower components step by step against hand-worked positions. A generic helper
 * spawns a target and a follower on a new engine, and the tests then run frames of exactly one
 * physics step, so each frame applies the follow formula once. Smoothed following is checked first
 * as a pure function and then through the engine; the rest covers the fixed offset, the downward
 * slide of the offset, the level-end transition and the rate-based camera. The first frame of each
 * scene only starts the components, so measurements begin after it.
 */
using System.Numerics;
using Wreckway.Game.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Maths;

namespace Wreckway.Game.Tests.Cameras.Follow;

public sealed class FollowTests
{
    private const float Step = 0.02f;

    private static Engine NewEngine() => new(0, new Logger(new MemoryLogSink())) { RethrowComponentExceptions = true };

    /// <summary>A target and a follower; one frame of 0.02 s is exactly one physics step.</summary>
    private static (Engine engine, Transform target, T follower) Scene<T>(Vector3 followerAt, Action<T, Transform> configure) where T : Component, new()
    {
        var engine = NewEngine();
        var target = engine.Spawn("Car", _ => { }).Transform;
        T follower = null!;
        engine.Spawn("Follower", go =>
        {
            go.Transform.Position = followerAt;
            follower = go.AddComponent<T>(c => configure(c, target));
        });
        return (engine, target, follower);
    }

    /// <summary>
    /// With x = 2 × step / smoothTime, the remaining share is (1 + x) / (1 + x + 0.48x² + 0.235x³).
    /// For x = 2 that is 3 / (1 + 2 + 1.92 + 1.88) = 3 / 6.8, and for x = 1 it is 2 / 2.715. A
    /// smoothing time of zero gives x = 400 and leaves under 0.0003 of the 10 units, which rounds
    /// to zero at three decimals.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 3f / 6.8f)]   // smoothing time of one step: x = 2, about 44 % of the way remains
    [InlineData(0.04f, 2f / 2.715f)] // x = 1
    [InlineData(0f, 0f)]             // taken as a ten-thousandth of a second: lands (almost) on the goal
    public void A_smoothed_step_leaves_the_critically_damped_share_of_the_distance(float smoothTime, float remaining)
    {
        var start = new Vector3(10, 0, 0);
        var next = InstantFollowPos.SmoothStep(start, Vector3.Zero, smoothTime, Step);
        Assert.Equal(10f * remaining, next.X, 3);
        // No velocity carries over: the same distance always shrinks by the same share.
        Assert.Equal(5f * remaining, InstantFollowPos.SmoothStep(new Vector3(5, 0, 0), Vector3.Zero, smoothTime, Step).X, 3);
    }

    [Fact]
    public void Smoothed_following_closes_56_percent_of_the_gap_each_step_when_the_smoothing_time_is_one_step()
    {
        var (engine, target, follow) = Scene<InstantFollowPos>(Vector3.Zero, (f, t) =>
        {
            f.target = t; f.follow = true; f.offset = new Vector3(0, 2, -4); f.followWithSmoothDamp = true; f.smoothTime = Step;
        });
        using var _ = engine;
        engine.RunFrame(Step);   // first frame: a component steps with physics from the next frame on
        engine.RunFrame(Step);
        // One step from the origin towards (0, 2, -4).
        Assert.True(Vector3.Distance(new Vector3(0, 2, -4) * (1f - 3f / 6.8f), follow.Transform.Position) < 1e-3f);

        var before = follow.Transform.Position;
        target.Position = new Vector3(0, 0, 10);
        engine.RunFrame(Step);
        var goal = new Vector3(0, 2, 6);
        // The remaining gap is measured from the goal, so the old distance times 3 / 6.8 is added
        // back to it. Starting from the actual position before the step keeps the earlier step's
        // remainder out of the error.
        var expected = goal + (before - goal) * (3f / 6.8f);
        Assert.True(Vector3.Distance(expected, follow.Transform.Position) < 1e-3f, $"{expected} vs {follow.Transform.Position}");
    }

    [Fact]
    public void Without_smoothing_the_object_sits_on_the_offset_and_auto_offset_keeps_the_scene_placement()
    {
        var (engine, target, follow) = Scene<InstantFollowPos>(new Vector3(1, 5, -6), (f, t) => { f.target = t; f.follow = true; f.autoSetOffset = true; });
        using var _ = engine;
        target.Position = new Vector3(0, 0, 0);
        engine.RunFrame(Step);
        // The automatic offset is the follower's placement minus the target's position. With the
        // target at the origin that is the placement itself, and it is kept afterwards: (3, 0, 50)
        // + (1, 5, -6) = (4, 5, 44).
        Assert.Equal(new Vector3(1, 5, -6), follow.offset);
        target.Position = new Vector3(3, 0, 50);
        engine.RunFrame(Step);
        Assert.Equal(new Vector3(4, 5, 44), follow.Transform.Position);
    }

    [Fact]
    public void The_offset_height_glides_down_to_zero_also_while_following_is_off_and_stays_once_below()
    {
        var (engine, _, follow) = Scene<InstantFollowPos>(new Vector3(7, 7, 7), (f, t) => { f.target = t; f.follow = false; f.offset = new Vector3(0, 10, 0); });
        using var _e = engine;
        engine.RunFrame(Step);
        follow.ChangeOffsetToSlideCharactersDownward();
        engine.RunFrame(Step);
        Assert.Equal(8f, follow.offset.Y, 4);    // 10 × 0.02 = a fifth of the way per step
        engine.RunFrames(10, Step);
        // One step above and ten here make eleven: 10 × 0.8^11 is about 0.86, so the height nears
        // zero by a fixed share and has not reached it yet.
        Assert.Equal(10f * MathF.Pow(0.8f, 11), follow.offset.Y, 3);
        // Only the offset slides; with following off, the object itself has not moved.
        Assert.Equal(new Vector3(7, 7, 7), follow.Transform.Position);

        follow.offset.Y = -1f;                     // below the target: left alone
        engine.RunFrames(3, Step);
        Assert.Equal(-1f, follow.offset.Y);
    }

    [Fact]
    public void The_level_end_transition_switches_to_smoothed_following_at_the_end_offset_and_turns_the_shortest_way()
    {
        var (engine, target, follow) = Scene<InstantFollowPos>(Vector3.Zero, (f, t) =>
        {
            f.target = t; f.follow = true; f.offset = new Vector3(0, 3, -5); f.smoothTime = 0.05f;
            f.levelEndOffset = new Vector3(4, 6, 0); f.levelEndRotation = new Vector3(0, 350, 0); f.rotationDuration = 0.5f;
        });
        using var _ = engine;
        engine.RunFrame(Step);
        follow.LevelEndTransition();
        Assert.True(follow.followWithSmoothDamp);
        Assert.Equal(new Vector3(4, 6, 0), follow.offset);
        engine.RunSeconds(0.25f, Step);
        var yaw = Rotations.ToEuler(follow.Transform.LocalRotation).Y;
        // Half of the 0.5 s turn has passed. The short way from 0 to 350 runs backwards through 10
        // degrees, so the yaw lies just below 360, while the long way would be near 175. The upper
        // bound proves that the turn has begun.
        Assert.True(yaw > 350f && yaw < 359.9f, $"turned the long way round: {yaw}");
        // Three seconds are far beyond both the turn and the 0.05 s smoothing, so position and
        // rotation have settled.
        engine.RunSeconds(3f, Step);
        Assert.True(Rotations.Angle(Rotations.FromEuler(0, -10, 0), follow.Transform.LocalRotation) < 0.05f);
        Assert.True(Vector3.Distance(new Vector3(4, 6, 0), follow.Transform.Position) < 0.01f);
    }

    [Fact]
    public void The_follow_camera_moves_its_rate_share_towards_its_start_offset_from_the_car_and_turns_to_it()
    {
        var (engine, car, cam) = Scene<CameraFollow>(new Vector3(0, 5, -10), (c, t) => { c.carTransform = t; c.followSpeed = 2f; c.lookSpeed = 5f; });
        using var _ = engine;
        engine.RunFrame(Step);   // the first physics step runs before the first frame: nothing is captured yet
        engine.RunFrame(Step);
        // The car stands at the origin when the offset is captured, so it equals the camera's own
        // placement.
        Assert.Equal(new Vector3(0, 5, -10), cam.absoluteInitCameraPosition);
        var before = cam.Transform.Position;
        car.Position = new Vector3(0, 0, 10);
        var rotationBefore = cam.Transform.Rotation;
        engine.RunFrame(Step);
        // t = 2 × 0.02 = 0.04 of the way to (0, 5, 0).
        var expected = before + (new Vector3(0, 5, 0) - before) * 0.04f;
        Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 1e-3f, $"{expected} vs {cam.Transform.Position}");
        // The look direction is taken from the position before the move. Using the moved position
        // would tilt it by about 0.27 degrees more, and the tenth that is blended in (5 × 0.02)
        // would already exceed the 0.01 degree tolerance.
        var look = Rotations.LookRotation(new Vector3(0, 0, 10) - before, Vector3.UnitY);
        var blended = Quaternion.Lerp(rotationBefore, look, 0.1f);
        Assert.True(Rotations.Angle(blended, cam.Transform.Rotation) < 0.01f);
    }
}
