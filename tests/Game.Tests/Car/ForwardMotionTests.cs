/*
 * Covers the car's forward speed: the kick at the start, acceleration up to the cap, nitro, hits,
 * coasting, slow-downs and the stop after the finish. Tests set the game state, finger and speed
 * through CarRoad and compare the speed after whole frames of 0.02 s, so expected values are a
 * rate times a number of steps. Order within a frame matters: the physics step runs before the
 * update that tests for ground, so a change of height affects the driving one frame later. After
 * the finish, control passes from driving to a check that ends the level once the car is slow
 * enough.
 */
using System.Numerics;
using Wreckway.Game.Car;
using Wreckway.Game.Content;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Physics;
using Wreckway.TestKit;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Car;

public sealed class ForwardMotionTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Nitro level 2 is the default here because level 1 has no nitro value. The callback runs
    /// after the defaults are set, so a test can override them.
    /// </summary>
    private static CarRoad Floating(Action<CarRoad.Setup>? change = null)
    {
        var setup = new CarRoad.Setup { Floating = true, NitroLevel = 2 };
        change?.Invoke(setup);
        return new CarRoad(setup);
    }

    /// <summary>
    /// The result is the lower of speed + 10 and the cap: 20 becomes 25 rather than 30, and a car
    /// rolling back at -3 ends at 7.
    /// </summary>
    [Theory]
    [InlineData(0f, 25, 10f)]
    [InlineData(0f, 8, 8f)]
    [InlineData(25f, 25, 25f)]
    [InlineData(20f, 25, 25f)]
    [InlineData(-3f, 25, 7f)]
    public void Play_starts_with_a_kick_of_ten_within_the_cap(float before, int maxSpeed, float after)
    {
        using var road = Floating();
        road.Move.maxSpeed = maxSpeed;
        road.ForwardSpeed = before;

        road.StartPlay();

        Assert.True(road.Move.canMove);
        Assert.Equal(after, road.ForwardSpeed, Tolerance);
    }

    [Fact]
    public void A_held_finger_accelerates_to_the_cap_and_stays_there_while_fuel_keeps_burning()
    {
        using var road = Floating();
        road.StartPlay();
        road.Hold();
        road.Frame(); // the finger is seen from this frame's input on

        float previous = road.ForwardSpeed;
        road.Frame();
        Assert.Equal(previous + CarRoad.Step * road.Move.initialSpeed, road.ForwardSpeed, Tolerance);

        Assert.True(road.RunUntil(() => road.ForwardSpeed >= road.Move.maxSpeed, 5f));
        float fuel = road.FuelFill;
        road.Frames(50);
        // Exact equality holds because the speed is cut to the cap itself. Fuel burns by time with
        // the finger down, not by acceleration: 50 frames use 1 s of 30, about 0.033 of the gauge.
        Assert.Equal(road.Move.maxSpeed, road.ForwardSpeed);
        Assert.Equal(fuel - 50 * CarRoad.Step / 30f, road.FuelFill, Tolerance);
    }

    [Fact]
    public void Nitro_lifts_the_cap_for_the_finger_and_for_hits()
    {
        using var road = Floating();
        road.StartPlay();
        road.Hold();
        road.ForwardSpeed = 25f;
        road.Frame();

        // Starting nitro adds 10 at once, taking 25 to 35 past the normal cap of 25. Holding the
        // finger then goes on adding speed, which would be cut back to 25 without the boost.
        road.Nitro.StartNitro();
        Assert.Equal(35f, road.ForwardSpeed, Tolerance);
        road.Frames(10);
        Assert.Equal(35f + 10 * CarRoad.Step * road.Move.initialSpeed, road.ForwardSpeed, Tolerance);

        // A hit at low speed may now push the car backwards; the first step without a finger stops that.
        road.Hold(false);
        road.Frame(); // a lifted finger still counts in the frame it leaves the screen
        road.ForwardSpeed = 1f;
        // Armor level 1 takes off 3, so 1 becomes -2; while nitro is active the result is not held
        // at zero.
        road.Move.ApplyNegativeVelocity();
        Assert.Equal(-2f, road.ForwardSpeed, Tolerance);
        road.Frame();
        Assert.Equal(0f, road.ForwardSpeed);
    }

    [Fact]
    public void A_hit_takes_the_armor_value_off_and_never_goes_below_zero_without_nitro()
    {
        using var road = Floating(s => s.Armor = new[] { 3f, 2f });
        road.ForwardSpeed = 10f;
        road.Move.ApplyNegativeVelocity();
        Assert.Equal(7f, road.ForwardSpeed, Tolerance);
        road.Move.ApplyNegativeVelocityBoxes();
        Assert.Equal(4f, road.ForwardSpeed, Tolerance);
        // Here 2 - 3 would be -1, and without nitro the result is held at 0.
        road.ForwardSpeed = 2f;
        road.Move.ApplyNegativeVelocity();
        Assert.Equal(0f, road.ForwardSpeed);
    }

    [Fact]
    public void Coasting_loses_the_slow_down_rate_each_step_and_an_overshoot_below_zero_is_undone_next_step()
    {
        using var road = Floating();
        road.StartPlay();
        road.ForwardSpeed = 10f;
        road.Frames(20);
        // The slow-down rate is 5 per second, so 20 steps of 0.02 s take off 2 and leave 8.
        Assert.Equal(10f - 20 * CarRoad.Step * 5f, road.ForwardSpeed, Tolerance);

        road.ForwardSpeed = 0.25f;
        var seen = new List<float>();
        // Each step takes 0.1. At 0.05 the speed is still positive, so the step subtracts and
        // lands on -0.05; the following step finds it negative and sets it to 0.
        for (int i = 0; i < 4; i++) { road.Frame(); seen.Add(road.ForwardSpeed); }
        Assert.Equal(new[] { 0.15f, 0.05f, -0.05f, 0f }, seen, new ToleranceComparer(Tolerance));
        Assert.Contains(road.Log.Entries, e => e.Text == "slowing down not pressed");
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(2.99f, true)]
    public void After_the_finish_the_stop_check_is_strictly_below_three_and_one_step_late(float speed, bool ends)
    {
        using var road = Floating();
        road.StartPlay();
        road.Hold();
        road.Frame();
        EventManager.Get<FinishReached>().Execute();
        Assert.Equal(GameState.EndingStarted, road.State);
        Assert.True(road.Move.IsCheckingForFullStop);

        // Airborne with a finger down: nothing brakes, so the speed holds while we watch the check.
        road.ForwardSpeed = 20f;
        // The speed is 20 during the lift so that the stop check, already running, does not fire
        // before the tested speed is set.
        Lift(road);
        road.ForwardSpeed = speed;
        road.Frame();
        Assert.Equal(speed, road.ForwardSpeed);
        Assert.Equal(GameState.EndingStarted, road.State);

        // The first frame at 2.99 leaves speed and state alone; the second sets the speed to 0 in
        // one go and wins the level. The car is still in the air, so the check depends on speed
        // and not on ground contact.
        road.Frame();
        if (ends)
        {
            Assert.Equal(0f, road.ForwardSpeed);
            LevelEndAssert.Won(road);
        }
        else
        {
            // A full second at exactly 3 shows that the limit itself does not count as stopped.
            road.Frames(50);
            Assert.Equal(speed, road.ForwardSpeed);
            Assert.Equal(GameState.EndingStarted, road.State);
        }
    }

    [Fact]
    public void An_airborne_car_after_the_finish_is_not_braked_while_the_finger_is_down_and_ends_only_after_landing()
    {
        using var road = Floating();
        road.StartPlay();
        road.Hold();
        road.Frame();
        EventManager.Get<FinishReached>().Execute();

        road.ForwardSpeed = 20f;
        Lift(road);
        // The speed is set again because the frame inside Lift takes its physics step before the
        // ground test notices the height, so that step may already have braked the car.
        road.ForwardSpeed = 20f;
        road.Frames(30);
        Assert.False(road.Steering.isGrounded);
        Assert.Equal(20f, road.ForwardSpeed);
        Assert.Equal(GameState.EndingStarted, road.State);

        // Landed: braking at three times the coasting rate, finger or not.
        road.Car.Transform.Position = new Vector3(0f, 0.6f, road.Car.Transform.Position.Z);
        road.Frame(); // the ground test runs in the frame's update, after this frame's step
        road.Frame();
        // Three times the rate of 5 is 15 per second, or 0.3 per step, giving 19.7. From there the
        // car drops below 3 in a little over a second, well within the limit of 3 s.
        Assert.Equal(20f - CarRoad.Step * 5f * 3f, road.ForwardSpeed, Tolerance);

        Assert.True(road.RunUntil(() => road.ForwardSpeed == 0f, 3f));
        LevelEndAssert.Won(road);
    }

    [Fact]
    public void Without_a_finger_an_airborne_car_after_the_finish_brakes_too()
    {
        using var road = Floating();
        road.StartPlay();
        road.ForwardSpeed = 20f;
        Lift(road);
        EventManager.Get<FinishReached>().Execute();
        // Set after the lift and the finish event, so exactly one braking step of 0.3 lies between
        // this value and the check.
        road.ForwardSpeed = 20f;
        road.Frame();
        Assert.False(road.Steering.isGrounded);
        Assert.Equal(20f - CarRoad.Step * 15f, road.ForwardSpeed, Tolerance);
    }

    [Fact]
    public void Slow_downs_add_up_and_drain_only_while_driving_and_shift_wins_over_them()
    {
        using var road = Floating();
        float rate = road.Move.initialSpeed;
        road.StartPlay();
        // The two durations add up to 5 s; the second does not replace the first.
        EventManager.Get<SlowTheGameDown>().Execute(2f);
        EventManager.Get<SlowTheGameDown>().Execute(3f);
        Assert.Equal(5f, road.Move.gameSlowDownDurationLeft);

        road.Frames(25); // coasting: the slow-down waits
        Assert.Equal(5f, road.Move.gameSlowDownDurationLeft);

        road.Hold();
        road.Frame();
        // A speed well below the cap leaves room for the whole gain of the next step to show.
        road.ForwardSpeed = 10f;
        road.Frame();
        Assert.Equal(rate * 0.8f, road.Move.moveSpeed);
        Assert.Equal(10f + CarRoad.Step * rate * 0.8f, road.ForwardSpeed, Tolerance);

        road.Engine.Input.FeedKey(Key.LeftShift, true);
        road.Frame();
        // Shift gives four times the base rate, not four times the slowed one, which would be 3.2.
        // The slow-down keeps draining meanwhile, as the step count below includes this frame.
        Assert.Equal(rate * 4f, road.Move.moveSpeed);
        road.Engine.Input.FeedKey(Key.LeftShift, false);

        // 5 s of driving in all, 250 drive steps: 3 have run, 245 more leave it just short of the end.
        road.Frames(245);
        Assert.Equal(rate * 0.8f, road.Move.moveSpeed);
        road.Frames(4);
        Assert.Equal(rate, road.Move.moveSpeed);
        Assert.Equal(0f, road.Move.gameSlowDownDurationLeft);
    }

    [Fact]
    public void Pause_stops_the_drive_and_play_kicks_again()
    {
        using var road = Floating();
        road.StartPlay();
        road.Game.State = GameState.Pause;
        Assert.False(road.Move.canMove);
        // The speed is cleared so that the second kick shows as exactly 10 and is not cut by the
        // cap.
        road.ForwardSpeed = 0f;
        road.Game.State = GameState.Play;
        Assert.Equal(10f, road.ForwardSpeed, Tolerance);
    }

    [Fact]
    public void A_car_not_affected_by_shift_listens_to_nothing()
    {
        using var road = Floating();
        var other = road.Engine.Spawn("Follower", go =>
        {
            go.AddComponent<Rigidbody>(rb => rb.UseGravity = false);
            go.AddComponent<NewPlayerMovement>();
            go.AddComponent<MoveForward>(m => { m.notAffectedByShift = true; m.moveWithRb = true; });
        }).GetComponent<MoveForward>()!;
        // This frame lets the new object get through its first-frame setup before play starts;
        // otherwise a false canMove could just mean it had not started yet. The ordinary car
        // serves as the comparison.
        road.Frame();
        road.StartPlay();
        Assert.False(other.canMove);
        Assert.True(road.Move.canMove);
    }

    [Fact]
    public void Every_entry_into_an_end_trigger_reports_the_finish_and_the_state_stays_ending()
    {
        using var road = new CarRoad(new CarRoad.Setup { FinishDistance = 40f });
        road.Engine.Spawn("SecondFinish", go =>
        {
            go.Tag = TestRoad.FinishTag;
            // The second trigger stands 7 units past the first, close enough for the braking car
            // to roll into it.
            go.Transform.Position = new Vector3(0f, 2f, 47f);
            go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(14f, 4f, 0.5f); });
        });
        int finishes = 0;
        var states = new List<GameState>();
        // The delegate is kept in a variable because the same one must be handed to
        // RemoveListener; the event is reached statically, so the listener could otherwise outlast
        // this test.
        Action count = () => { finishes++; states.Add(road.State); };
        EventManager.Get<FinishReached>().AddListener(count);
        try
        {
            road.StartPlay();
            road.Hold();
            Assert.True(road.RunUntil(() => finishes > 0, 10f));
            int afterFirst = finishes;
            Assert.True(road.RunUntil(() => finishes > afterFirst, 3f), "the second finish was not reported");
            Assert.Equal(GameState.EndingStarted, road.State);
            // The first recorded state is skipped because it depends on whether this listener runs
            // before or after the one that changes the state.
            Assert.All(states.Skip(1), s => Assert.Equal(GameState.EndingStarted, s));
        }
        finally
        {
            EventManager.Get<FinishReached>().RemoveListener(count);
        }
    }

    /// <summary>
    /// With the car turned by 90 degrees the modes can be told apart: its own facing is +X, while
    /// local position and world forward both remain +Z. Each row switches off one more flag to
    /// reveal the next mode in order.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, 0f, 0f, 1f, false)]     // local position first, whatever else is set
    [InlineData(false, true, true, 1f, 0f, 0f, false)]    // then along the car's own facing
    [InlineData(false, false, true, 0f, 0f, 0f, true)]    // then through the body's velocity
    [InlineData(false, false, false, 0f, 0f, 1f, false)]  // else along the world's forward
    public void The_first_motion_mode_that_is_set_drives_the_car(bool local, bool facing, bool body, float dx, float dy, float dz, bool throughVelocity)
    {
        using var road = Floating();
        road.Move.localMove = local;
        road.Move.moveToTransformForward = facing;
        road.Move.moveWithRb = body;
        road.StartPlay();
        road.Hold();
        road.Frame();
        // Turned sideways at rest: below walking pace the steering leaves the nose where it is.
        road.ForwardSpeed = 0f;
        road.Car.Transform.Rotation = Rotations.FromEuler(0f, 90f, 0f);
        var start = road.Car.Transform.Position;

        road.Frames(10);
        float rate = road.Move.initialSpeed;
        var moved = road.Car.Transform.Position - start;
        // Only the velocity mode changes the body's speed. The others move the position directly,
        // so there the speed must stay 0 and the distance is 10 × 0.02 × the rate.
        if (throughVelocity)
        {
            Assert.Equal(10 * CarRoad.Step * rate, road.ForwardSpeed, 1e-3f);
        }
        else
        {
            Assert.Equal(0f, road.ForwardSpeed, Tolerance);
            var expected = new Vector3(dx, dy, dz) * (10 * CarRoad.Step * rate);
            Assert.True(Vector3.Distance(expected, moved) < 1e-3f, $"moved {moved}, expected {expected}");
        }
    }

    /// <summary>Puts the floating car 3 units up, out of the ground ray's reach, and lets the ray see it.</summary>
    private static void Lift(CarRoad road)
    {
        // The forward position is kept, but the frame that follows also runs a driving step, so
        // callers that need an exact speed must set it afterwards.
        road.Car.Transform.Position = new Vector3(0f, 3f, road.Car.Transform.Position.Z);
        road.Frame();
        Assert.False(road.Steering.isGrounded);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
