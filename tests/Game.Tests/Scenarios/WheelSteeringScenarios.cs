/*
 * Drives level 1 with real frames and checks how a press, drag or stick becomes steer angle and
 * motor torque on the car's front left wheel collider. Most scenarios take a moving car from
 * Rolling, put the heading, steering axis or wheels into a known state, apply one input and read
 * the collider back. Limit and recentring checks call CarMovementInputHandler directly, so no
 * physics step alters the heading in between; the others run frames so that input travels the
 * whole way. The last scenario plays the level through in both steering modes.
 */
using Wreckway.Game.Car;
using Wreckway.Game.Framework;
using Wreckway.Game.Input;
using Wreckway.Game.Settings;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Physics;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Tests.Scenarios;

/// <summary>The wheel steering in a real level: the pointer turns the front wheels through the wheel-collider controller.</summary>
public sealed class WheelSteeringScenarios
{
    /// <summary>Level 1 with wheel steering, the finger down and the car rolling.</summary>
    private static GameSession Rolling()
    {
        // The session goes to the caller undisposed, so each scenario holds it in a using
        // declaration.
        var game = new GameSession();
        GameSettings.Of(game.Engine).OverrideSteering(SteeringMode.Wheel);
        game.WaitForLevel(1);
        // This press both starts the level and stays down, so scenarios begin with the throttle on
        // and must call Release to see the car without it.
        game.HoldToDrive();
        game.WaitUntil("play", () => game.State == GameState.Play, 2f);
        game.Run(0.3f);
        return game;
    }

    private static CarMovementInputHandler Handler(GameSession game) => game.Car.GetComponent<CarMovementInputHandler>()!;
    private static KorvanCarController Controller(GameSession game) => game.Car.GetComponent<KorvanCarController>()!;

    [Fact]
    public void The_chosen_steering_switches_its_set_on_and_the_other_off()
    {
        using var game = Rolling();
        Assert.True(Handler(game).Enabled);
        Assert.False(game.Car.GetComponent<NewPlayerMovement>()!.Enabled);
        Assert.NotNull(game.Ui("SteeringStick").GetComponent<OnScreenJoystick>());

        // No override here: the second session shows that drag steering is what a plain session
        // gets, with the two enabled flags swapped.
        using var drag = new GameSession();
        drag.WaitForLevel(1);
        Assert.False(drag.Car.GetComponent<CarMovementInputHandler>()!.Enabled);
        Assert.True(drag.Car.GetComponent<NewPlayerMovement>()!.Enabled);
    }

    [Fact]
    public void The_gamepad_stick_turns_the_wheels_too()
    {
        using var game = Rolling();
        // The finger comes up first, so that whatever turns the wheels later can only come from
        // the pad.
        game.Release();
        game.Run(0.2f);
        var pad = game.Engine.Input.Gamepad;
        pad.FeedConnected(true);
        pad.FeedTriggers(0f, 1f);
        game.Run(0.2f);
        var controller = Controller(game);
        // Angle and axis are both zeroed after the trigger has been held, so the negative angle
        // read below was built up by the stick alone.
        controller.ResetSteeringAngle(true);
        controller.steeringAxis = 0f;
        pad.FeedLeftStick(new System.Numerics.Vector2(-1f, 0f));
        game.Host.RunFrame();
        game.Host.RunFrame();
        Assert.True(controller.frontLeftCollider.SteerAngle < -1f, $"steer angle {controller.frontLeftCollider.SteerAngle}");
    }

    /// <summary>
    /// The dead zone ends somewhere between 0.005 and 0.02: the smaller drag must leave the angle
    /// equal to four decimals, the larger must raise it by more than 0.0001.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(0.02f, true)]
    [InlineData(0.005f, false)]
    public void A_drag_turns_the_wheels_in_the_frame_it_is_made_unless_it_is_inside_the_dead_zone(float pixels, bool steers)
    {
        using var game = Rolling();
        var controller = Controller(game);
        // Straight and still first: the wheels rest at zero.
        controller.ResetSteeringAngle(true);
        controller.steeringAxis = 0f;
        float before = controller.frontLeftCollider.SteerAngle;
        game.Drag(pixels);
        // Exactly one frame runs, so steering that arrived a frame late would fail.
        game.Host.RunFrame();
        float after = controller.frontLeftCollider.SteerAngle;
        if (steers) Assert.True(after > before + 1e-4f, $"steer angle {before} -> {after}");
        else Assert.Equal(before, after, 4);
    }

    /// <summary>
    /// Headings run from 0 to 360 with straight ahead at 0, so the allowed arc is 335 up through 0
    /// to 25. 40 is pulled back to 25, while 100 is already past 90 and goes to 335 instead.
    /// Exactly 90 belongs to neither side: it stays put and sets neither flag.
    /// </summary>
    [Theory]
    [InlineData(330f, 335f, true, false)]
    [InlineData(100f, 335f, true, false)]
    [InlineData(40f, 25f, false, true)]
    [InlineData(90f, 90f, false, false)]
    [InlineData(10f, 10f, false, false)]
    public void The_heading_is_kept_inside_its_limits_and_steering_into_a_limit_is_dropped(float heading, float expected, bool leftMaxed, bool rightMaxed)
    {
        using var game = Rolling();
        var car = game.Car.Transform;
        var body = game.Car.GetComponent<Rigidbody>()!;
        var euler = Rotations.ToEuler(car.Rotation);
        car.Rotation = Rotations.FromEuler(euler.X, heading, euler.Z);
        body.AngularVelocity = default;
        var handler = Handler(game);
        // The check after the updates, on the heading as set (a physics step would nudge it off 90).
        handler.KeepHeadingInLimits();
        // Zero decimals: both sides are rounded to whole degrees, so 334.6 passes for 335.
        Assert.Equal(expected, Rotations.ToEuler(car.Rotation).Y, 0);
        Assert.Equal(leftMaxed, handler.LeftAngleMaxed);
        Assert.Equal(rightMaxed, handler.RightAngleMaxed);

        if (leftMaxed)
        {
            // Further left is dropped while the limit holds: the wheels do not turn left.
            var controller = Controller(game);
            float angle = controller.frontLeftCollider.SteerAngle;
            // Called directly with no frame run, so the angle can change only through this call;
            // negative x is left.
            handler.MoveCarWithJoystickInput(new System.Numerics.Vector3(-40f, 0f, 0f), default);
            Assert.True(controller.frontLeftCollider.SteerAngle >= angle - 1e-4f);
        }
    }

    /// <summary>
    /// Every case starts with the axis at 0.3 and the wheels at 5 degrees. Near a limit the axis
    /// jumps to full lock, 1 or -1; at 0.5 degrees one call takes about 0.083 off it.
    /// </summary>
    [Theory]
    [InlineData(337f, 1f, false)]         // near the left limit: steered right
    [InlineData(22f, -1f, false)]         // near the right limit: steered left
    [InlineData(0.5f, 0.21667f, true)]    // within a degree right of straight ahead: the axis eases back, the wheels straighten at once
    [InlineData(10f, 0.3f, false)]        // anywhere else: left as it is
    [InlineData(345f, 0.3f, false)]
    public void Without_sideways_movement_the_car_is_steered_back_from_near_its_limits(float heading, float axisAfter, bool straightened)
    {
        using var game = Rolling();
        var car = game.Car.Transform;
        var euler = Rotations.ToEuler(car.Rotation);
        car.Rotation = Rotations.FromEuler(euler.X, heading, euler.Z);
        var controller = Controller(game);
        controller.steeringAxis = 0.3f;
        // A nonzero start tells wheels that were straightened from wheels that were left alone.
        controller.frontLeftCollider.SteerAngle = 5f;
        Handler(game).ResetOrientation();
        Assert.Equal(axisAfter, controller.steeringAxis, 4);
        if (straightened) Assert.Equal(0f, controller.frontLeftCollider.SteerAngle);
        else Assert.NotEqual(0f, controller.frontLeftCollider.SteerAngle);
    }

    [Fact]
    public void Letting_go_schedules_the_deceleration_once_and_the_next_press_cancels_it()
    {
        using var game = Rolling();
        var controller = Controller(game);
        Assert.False(controller.deceleratingCar);
        game.Release();
        game.Run(0.5f);
        Assert.True(controller.deceleratingCar);
        // The flag and the repeating routine are checked separately, here and after the next
        // press, because one could change without the other.
        Assert.True(controller.IsRepeating(KorvanCarController.DecelerateRoutineName));
        Assert.Equal(0f, controller.frontLeftCollider.MotorTorque);

        game.HoldToDrive();
        game.Host.RunFrame();
        game.Host.RunFrame();
        Assert.False(controller.deceleratingCar);
        Assert.False(controller.IsRepeating(KorvanCarController.DecelerateRoutineName));
        Assert.True(controller.frontLeftCollider.MotorTorque > 0f);
    }

    [Fact]
    public void With_dont_move_set_a_held_drag_does_nothing_no_throttle_no_fuel_no_steering()
    {
        using var game = Rolling();
        var handler = Handler(game);
        var controller = Controller(game);
        handler._dontMove = true;
        // Rolling left the throttle on, so torque and steering are cleared by hand; anything
        // nonzero afterwards must come from the held drag.
        controller.ThrottleOff();
        controller.ResetSteeringAngle(true);
        controller.steeringAxis = 0f;
        var fuel = game.Ui("FuelFill").GetComponent<Image>()!;
        float tank = fuel.FillAmount;
        game.Drag(60f);
        game.Run(0.3f);
        Assert.Equal(tank, fuel.FillAmount, 5);
        Assert.Equal(0f, controller.frontLeftCollider.SteerAngle, 4);
        Assert.Equal(0f, controller.frontLeftCollider.MotorTorque);
    }

    [Theory]
    [InlineData(SteeringMode.Drag)]
    [InlineData(SteeringMode.Wheel)]
    public void The_built_in_player_wins_the_first_level_either_way(SteeringMode mode)
    {
        using var game = new GameSession(seed: 3);
        GameSettings.Of(game.Engine).OverrideSteering(mode);
        game.PlayWith(new AutoPlayer());
        // The win is read from the saved level counter, which has moved on to 2 by then.
        game.WaitUntil("level 1 won", () => game.Save.levelCounter >= 2, 60f);
        // Guards against a win driven by the wrong steering set.
        Assert.Equal(mode == SteeringMode.Wheel, game.Car.GetComponent<CarMovementInputHandler>()!.Enabled);
    }
}
