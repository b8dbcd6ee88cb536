/*
 * Exercises the car controller's steering, throttle, braking, coasting, speed reading and touch
 * buttons. Most tests use a floating car, so wheel contact and gravity leave the numbers alone,
 * and call the controller's methods directly to read the result from the wheel colliders. Values
 * the controller refreshes every frame, such as its local velocity, need a frame after the test
 * changes the body. The speed test uses a grounded, driven car instead, because it needs wheels
 * that really roll.
 */
using System.Numerics;
using Wreckway.Game.Car;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Physics;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Tests.Car;

public sealed class CarControllerTests
{
    private const float Tolerance = 1e-4f;

    private static CarRoad Road() => new(new CarRoad.Setup { Floating = true });

    /// <summary>
    /// Wheel order is front left, front right, rear left, rear right; the tests expect one value on
    /// all four.
    /// </summary>
    private static float[] Motor(KorvanCarController c)
        => new[] { c.frontLeftCollider.MotorTorque, c.frontRightCollider.MotorTorque, c.rearLeftCollider.MotorTorque, c.rearRightCollider.MotorTorque };

    private static float[] Brake(KorvanCarController c)
        => new[] { c.frontLeftCollider.BrakeTorque, c.frontRightCollider.BrakeTorque, c.rearLeftCollider.BrakeTorque, c.rearRightCollider.BrakeTorque };

    [Fact]
    public void Turning_measures_from_the_rest_value_and_the_wheels_close_half_the_gap_per_call()
    {
        using var road = Road();
        var c = road.Controller;
        // The axis goes to -0.5 and the target angle to -0.5 × 27 = -13.5. The wheel covers half
        // the gap per call: 0 to -6.75, then to -10.125. The axis does not build up over calls, so
        // a second equal call leaves it at -0.5.
        c.TurnLeft(1f);
        Assert.Equal(-0.5f, c.steeringAxis);
        Assert.Equal(-6.75f, c.frontLeftCollider.SteerAngle, Tolerance);
        c.TurnLeft(1f);
        Assert.Equal(-0.5f, c.steeringAxis);
        Assert.Equal(-10.125f, c.frontLeftCollider.SteerAngle, Tolerance);
        Assert.Equal(-10.125f, c.frontRightCollider.SteerAngle, Tolerance);
        Assert.Equal(0f, c.rearLeftCollider.SteerAngle);

        // An input of 4 would give 4 × 0.5 = 2, but the axis is held at 1. The target is then 27
        // degrees, and half the gap from -10.125 puts the wheel at 8.4375.
        c.TurnRight(4f);
        Assert.Equal(1f, c.steeringAxis);
        Assert.Equal(-10.125f + (27f + 10.125f) * 0.5f, c.frontLeftCollider.SteerAngle, Tolerance);
    }

    [Fact]
    public void Resetting_the_steering_eases_back_and_an_instant_reset_straightens_the_wheels()
    {
        using var road = Road();
        var c = road.Controller;
        c.TurnRight(1f);
        c.TurnRight(1f);
        float angle = c.frontLeftCollider.SteerAngle;

        // With a 0.02 s frame the axis eases from 0.5 to 0.4, for a target of 10.8 degrees. The
        // wheel stood at 10.125, still short of its earlier target, so this first reset call turns
        // it slightly further out, to 10.4625.
        c.ResetSteeringAngle(false);
        float axis = 0.5f - 10f * 0.5f * road.Engine.Time.DeltaTime;
        Assert.Equal(axis, c.steeringAxis, Tolerance);
        Assert.Equal(angle + (axis * 27f - angle) * 0.5f, c.frontLeftCollider.SteerAngle, Tolerance);

        // Under one degree the axis snaps to rest.
        c.frontLeftCollider.SteerAngle = 0.9f;
        c.ResetSteeringAngle(false);
        Assert.Equal(0f, c.steeringAxis);

        c.TurnLeft(1f);
        c.ResetSteeringAngle(true);
        Assert.Equal(0f, c.frontLeftCollider.SteerAngle);
        Assert.Equal(0f, c.frontRightCollider.SteerAngle);
    }

    /// <summary>
    /// The top speed is 90: 89.4 rounds to 89 and still drives, while 89.5 rounds to 90 and gets no
    /// torque. 88.5 stays below the limit whichever way the half is rounded.
    /// </summary>
    [Theory]
    [InlineData(89.4f, 100f)]
    [InlineData(89.5f, 0f)]
    [InlineData(88.5f, 100f)]
    [InlineData(90.5f, 0f)]
    public void GoForward_drives_only_while_the_rounded_speed_is_under_the_top_speed(float speed, float torque)
    {
        using var road = Road();
        var c = road.Controller;
        // The brakes are applied first so that their release can be seen. The speed is assigned
        // directly and no frame follows, since a frame would compute it afresh from the wheel.
        c.Brakes();
        c.carSpeed = speed;
        c.GoForward();
        Assert.Equal(1f, c.throttleAxis);
        Assert.All(Motor(c), t => Assert.Equal(torque, t));
        // Driving releases the brakes; at the top speed they are left as they were.
        Assert.All(Brake(c), b => Assert.Equal(torque > 0f ? 0f : c.brakeForce, b));
    }

    [Fact]
    public void GoForward_while_rolling_backwards_brakes_instead()
    {
        using var road = Road();
        var c = road.Controller;
        // Facing back down the road while rolling up it: backwards in the car's own frame.
        road.Car.Transform.Rotation = Rotations.FromEuler(0f, 180f, 0f);
        // Moving at +2 along the road while turned by 180 degrees is -2 in the car's own frame,
        // which is past the -1 the test requires before it calls GoForward.
        road.Body.Velocity = new Vector3(0f, 0f, 2f);
        road.Frame(); // the controller reads the car's own velocity each frame
        Assert.True(c.LocalVelocityZ < -1f);
        c.GoForward();
        Assert.All(Brake(c), b => Assert.Equal(350f, b));
        Assert.All(Motor(c), t => Assert.Equal(0f, t));
    }

    [Fact]
    public void Decelerating_divides_the_velocity_by_one_point_oh_five_and_stops_itself_below_a_quarter()
    {
        using var road = Road();
        var c = road.Controller;
        // Sideways, where nothing else on the car touches the velocity before play.
        road.Body.Velocity = new Vector3(1f, 0f, 0f);
        c.throttleAxis = 1f;
        // The routine starts with no delay, so the next frame makes exactly one call: velocity 1
        // becomes 1 / 1.05, about 0.952, and the throttle drops by 10 × 0.02 to 0.8.
        c.Repeat(KorvanCarController.DecelerateRoutineName, 0f, KorvanCarController.RepeatInterval, c.DecelerateCar);

        road.Frame();
        Assert.Equal(1f / 1.05f, road.Body.Velocity.X, Tolerance);
        Assert.Equal(1f - 10f * CarRoad.Step, c.throttleAxis, Tolerance);
        Assert.All(Motor(c), t => Assert.Equal(0f, t));

        // Comparing with exact zero works because the last call sets the velocity to zero;
        // repeated division alone would only approach it. After 28 calls the speed is still about
        // 0.255.
        Assert.True(road.RunUntil(() => road.Body.Velocity == Vector3.Zero, 4f));
        Assert.False(c.IsRepeating(KorvanCarController.DecelerateRoutineName));
        // 1.05^29 is the first power above 4: the 29th call finds the speed under 0.25.
        Assert.InRange(road.Engine.Time.Time, 2.8f, 3.0f);
    }

    [Fact]
    public void The_speed_comes_from_the_front_left_wheel_and_the_wheel_models_follow_their_colliders()
    {
        // Not floating here: the wheels must touch the road to turn at all.
        using var road = new CarRoad();
        road.StartPlay();
        road.Hold();
        Assert.True(road.RunUntil(() => road.ForwardSpeed >= 20f, 5f));
        road.Frame();
        var c = road.Controller;
        // Circumference in metres times turns per minute gives metres per minute; × 60 / 1000
        // makes that kilometres per hour. At 20 m/s the result is about 72.
        float expected = 2f * MathF.PI * c.frontLeftCollider.Radius * c.frontLeftCollider.Rpm * 60f / 1000f;
        Assert.Equal(expected, c.carSpeed, Tolerance);
        // Rolling without slip: about 3.6 times the car's speed.
        Assert.Equal(road.ForwardSpeed * 3.6f, c.carSpeed, 1f);

        c.frontLeftCollider.GetWorldPose(out var position, out var rotation);
        Assert.Equal(position, c.frontLeftMesh!.Transform.Position);
        Assert.True(Rotations.Angle(rotation, c.frontLeftMesh.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Touch_controls_without_all_their_buttons_warn()
    {
        using var road = Road();
        // The five button fields stay unset while touch controls are switched on, which is what
        // triggers the warning. One collider fills all four wheel fields, as only the touch setup
        // is examined.
        road.Engine.Spawn("SecondCar", go =>
        {
            go.AddComponent<Rigidbody>(rb => rb.UseGravity = false);
            var wheel = go.AddComponent<WheelCollider>();
            go.AddComponent<KorvanCarController>(k =>
            {
                k.useTouchControls = true;
                k.frontLeftCollider = k.frontRightCollider = k.rearLeftCollider = k.rearRightCollider = wheel;
            });
        });
        road.Frame();
        Assert.True(road.Log.Contains("Touch controls are not completely set up. You must drag and drop your scene buttons in the KorvanCarController component.", LogLevel.Warning));
    }

    [Fact]
    public void A_driving_button_is_held_from_the_press_until_the_pointer_lifts()
    {
        using var road = Road();
        var button = road.Engine.Spawn("Throttle", go => go.AddComponent<KorvanTouchInput>(k => k.changeScaleOnPressed = true))
            .GetComponent<KorvanTouchInput>()!;
        // The primary button must already be down in the input, because the touch button lets go
        // in a frame that finds it up. The press is delivered by hand, but no pointer-up call
        // follows below: the release comes from the input alone.
        road.Hold();
        road.Frame();
        button.OnPointerDown(new PointerEvent(Vector2.Zero, button.GameObject));
        road.Frame();
        Assert.True(button.buttonPressed);
        Assert.Equal(new Vector3(KorvanTouchInput.PressedScale), button.Transform.LocalScale);

        road.Hold(false);
        road.Frame();
        Assert.False(button.buttonPressed);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void With_all_five_buttons_the_touch_controls_are_set_up()
    {
        using var road = Road();
        var buttons = new GameObject[5];
        var controller = road.Engine.Spawn("SecondCar", go =>
        {
            for (int i = 0; i < 5; i++)
            {
                // The buttons and their input components are created before the controller is
                // added, so they are complete when it looks them up.
                buttons[i] = new GameObject(road.Engine, $"Button{i}", go.Transform);
                buttons[i].AddComponent<KorvanTouchInput>();
            }
            go.AddComponent<Rigidbody>(rb => rb.UseGravity = false);
            var wheel = go.AddComponent<WheelCollider>();
            go.AddComponent<KorvanCarController>(k =>
            {
                k.useTouchControls = true;
                k.frontLeftCollider = k.frontRightCollider = k.rearLeftCollider = k.rearRightCollider = wheel;
                (k.throttleButton, k.reverseButton, k.turnRightButton, k.turnLeftButton, k.handbrakeButton) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4]);
            });
        }).GetComponent<KorvanCarController>()!;
        road.Frame();
        Assert.True(controller.TouchControlsSetUp);
        // Index 3 was assigned to the left turn and index 2 to the right, so this check also
        // catches the two being swapped.
        Assert.Same(buttons[3].GetComponent<KorvanTouchInput>(), controller.TurnLeftInput);
        Assert.False(road.Log.Contains("Touch controls are not completely set up", LogLevel.Warning));
    }
}
