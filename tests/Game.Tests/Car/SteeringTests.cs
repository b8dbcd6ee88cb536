/*
 * Checks how the finger steers the car and how the car holds itself: pitch limit, nose following
 * the path, sideways push and ground test. Each road test places the car or sets its velocity by
 * hand, runs one or a few frames on a floating road, and reads the result. Order within a frame
 * matters for the expected numbers, because coasting slows the car before the steering looks at
 * it, and a finger movement acts only in the physics step of the next frame.
 */
using System.Numerics;
using Wreckway.Game.Car;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Tests.Car;

public sealed class SteeringTests
{
    private const float Tolerance = 1e-3f;

    private static CarRoad Floating() => new(new CarRoad.Setup { Floating = true });

    /// <summary>
    /// Angles run round the circle, so level is near 0 and near 360. From 30 up to 90 the result is
    /// 30, and past 90 up to 330 it is 330. Exactly 90 lies between the two cases and comes back
    /// unchanged, as does a value just below zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(30.5f, 30f)]
    [InlineData(89.9f, 30f)]
    [InlineData(90f, 90f)]
    [InlineData(90.1f, 330f)]
    [InlineData(329.9f, 330f)]
    [InlineData(330f, 330f)]
    [InlineData(359f, 359f)]
    [InlineData(-0.0001f, -0.0001f)]
    public void The_pitch_is_held_within_thirty_degrees_of_level(float pitch, float limited)
        => Assert.Equal(limited, NewPlayerMovement.LimitPitch(pitch));

    [Theory]
    [InlineData(45f, 30f)]
    [InlineData(300f, 330f)]
    [InlineData(10f, 10f)]
    public void Above_walking_pace_the_nose_turns_into_the_travel_and_the_pitch_is_limited(float pitch, float expectedPitch)
    {
        using var road = Floating();
        road.StartPlay();
        // High up, where no wheel reaches the road to tip the car afterwards.
        road.Car.Transform.SetPositionAndRotation(new Vector3(0f, 5f, 0f), Rotations.FromEuler(pitch, 0f, 20f));
        road.Body.Velocity = new Vector3(3f, 0f, 10f);
        road.Body.AngularVelocity = Vector3.Zero;
        road.Frame();

        var euler = road.Car.Transform.EulerAngles;
        // Worked out from the velocity after the frame, since coasting has changed it: 10 becomes
        // about 9.9, and with 3 sideways the yaw is near 17 degrees.
        float yaw = MathF.Atan2(road.Body.Velocity.X, road.Body.Velocity.Z) * Rotations.Rad2Deg;
        Assert.Equal(expectedPitch, euler.X, 0.05f);
        Assert.Equal(yaw, euler.Y, 0.5f);
        // The roll is pulled back to within a degree of level in one step.
        Assert.True(euler.Z < 1f || euler.Z > 359f, $"roll {euler.Z}");
    }

    /// <summary>
    /// The limit itself does not turn the car: at 5 the rotation stays, while at 5.05 with 2
    /// sideways the nose goes to about 21.6 degrees.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(5.05f, true)]
    public void The_orientation_is_left_to_physics_at_or_below_a_forward_speed_of_five(float forward, bool turns)
    {
        using var road = Floating();
        road.StartPlay();
        road.Car.Transform.Position = new Vector3(0f, 5f, 0f);
        var before = road.Car.Transform.Rotation;
        // Coasting takes its share off first, so the steering sees exactly `forward`.
        road.Body.Velocity = new Vector3(2f, 0f, forward + CarRoad.Step * 5f);
        road.Body.AngularVelocity = Vector3.Zero;
        road.Frame();
        float yaw = road.Car.Transform.EulerAngles.Y;
        if (turns) Assert.Equal(MathF.Atan2(2f, road.Body.Velocity.Z) * Rotations.Rad2Deg, yaw, 0.5f);
        else Assert.True(Rotations.Angle(before, road.Car.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_sideways_drag_pushes_the_car_sideways_and_a_finger_held_still_stops_pushing()
    {
        using var road = Floating();
        road.StartPlay();
        // The finger is placed before it touches, so the touch begins at 500 and the first frame
        // has no movement to steer by.
        road.Pointer(500f);
        road.Hold();
        road.Frame();

        // Each frame the finger moves 10 pixels right on a 1080-pixel-high screen: 10 scaled units.
        float push = 10f * road.Steering.sensitivity * CarRoad.Step;
        float vx = road.Body.Velocity.X;
        for (int i = 1; i <= 5; i++)
        {
            road.Pointer(500f + 10f * i);
            road.Frame();
        }
        // The update of frame n steers the physics step of frame n + 1: four pushes so far.
        Assert.Equal(vx + 4 * push, road.Body.Velocity.X, Tolerance);

        // The first of these frames still carries out the fifth push. The other four must add
        // nothing, so the total stays at five.
        road.Frames(5); // held still
        Assert.Equal(vx + 5 * push, road.Body.Velocity.X, Tolerance);
        Assert.Equal(0f, road.Steering.x);
    }

    [Fact]
    public void With_no_sensitivity_or_before_play_the_finger_does_nothing()
    {
        using var road = Floating();
        road.Pointer(500f);
        road.Hold();
        road.Frame();
        for (int i = 1; i <= 5; i++) { road.Pointer(500f + 20f * i); road.Frame(); }
        Assert.Equal(0f, road.Body.Velocity.X);

        road.StartPlay();
        road.Steering.sensitivity = 0f;
        // Starts from 600, where the first loop left the finger, so the movement goes on evenly
        // and only the zero sensitivity can hold the car straight.
        for (int i = 1; i <= 5; i++) { road.Pointer(600f + 20f * i); road.Frame(); }
        Assert.Equal(0f, road.Body.Velocity.X);
    }

    /// <summary>
    /// The heights 0.95 and 1.05 lie close on either side of the one-unit reach.
    /// </summary>
    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(0.95f, true)]
    [InlineData(1.05f, false)]
    [InlineData(2.5f, false)]
    public void The_car_is_grounded_when_ground_lies_within_one_unit_below_it(float height, bool grounded)
    {
        using var road = Floating();
        road.Car.Transform.Position = new Vector3(0f, height, 10f);
        road.Frame();
        Assert.Equal(grounded, road.Steering.isGrounded);
    }

    [Fact]
    public void Only_the_ground_layers_count_as_ground()
    {
        using var road = Floating();
        // A crate on the walls layer under the car is not ground, however close.
        road.Engine.Spawn("CrateUnderCar", go =>
        {
            go.Layer = road.Scene.WallsLayer;
            go.Transform.Position = new Vector3(0f, 0.5f, 30f);
            go.AddComponent<BoxCollider>(c => c.Size = new Vector3(4f, 1f, 4f));
        });
        // The crate's top is at 1, so it is 0.6 below the car while the road is 1.6 below and out
        // of reach. Only the crate can ground the car here.
        road.Car.Transform.Position = new Vector3(0f, 1.6f, 30f);
        road.Frame();
        Assert.False(road.Steering.isGrounded);
        // Adding the walls layer to the mask changes the answer with nothing moved, which shows
        // that the layer, not the distance, ruled the crate out.
        road.Steering.groundMask = LayerMask.Of(road.Scene.GroundLayer).With(road.Scene.WallsLayer);
        road.Frame();
        Assert.True(road.Steering.isGrounded);
    }
}
