/*
 * Drives a 1000 kg car on four WheelColliders and compares its motion with hand-worked numbers for
 * suspension, motor, brake, grip and steering. The tests take the car from BuildCar, which spawns
 * it above the ground, and, except in the airborne one, let it settle for 100 steps or more before
 * measuring. A step is 0.02 s.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Physics;

namespace Wreckway.Platform.Tests.Physics;

public sealed class WheelTests
{
    private const float Radius = 0.35f, Travel = 0.3f;

    private static (GameObject Car, Rigidbody Body, WheelCollider[] Wheels) BuildCar(PhysicsScene scene, float height = 1.5f)
    {
        var wheels = new List<WheelCollider>();
        var car = scene.Engine.Spawn("car", g =>
        {
            g.Transform.Position = new Vector3(0, height, 0);
            g.AddComponent<Rigidbody>(r => { r.Mass = 1000f; r.CenterOfMass = new Vector3(0, -0.2f, 0); });
            g.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.8f, 0.5f, 4f));
            // The order fixes the indices the tests use: 0 and 1 are the front wheels, 2 and 3 the
            // rear ones.
            foreach (var (x, z) in new[] { (-0.8f, 1.5f), (0.8f, 1.5f), (-0.8f, -1.5f), (0.8f, -1.5f) })
            {
                var w = new GameObject(scene.Engine, "wheel", g.Transform);
                w.Transform.LocalPosition = new Vector3(x, 0, z);
                wheels.Add(w.AddComponent<WheelCollider>(c => { c.Radius = Radius; c.SuspensionDistance = Travel; c.TargetPosition = 0.5f; }));
            }
        });
        return (car, car.GetComponent<Rigidbody>()!, wheels.ToArray());
    }

    [Fact]
    public void The_suspension_holds_the_car_at_its_rest_height()
    {
        using var scene = new PhysicsScene();
        var (car, body, wheels) = BuildCar(scene);
        scene.Steps(250);
        // Ray length at rest: travel + radius − half the travel.
        float rest = Travel + Radius - Travel * 0.5f;
        // 0.3 + 0.35 - 0.15 = 0.5: the wheels are mounted level with the car's origin, so this is
        // the car's height too.
        Assert.Equal(rest, car.Transform.Position.Y, 2);
        Assert.True(body.Velocity.Length() < 0.05f);
        foreach (var w in wheels)
        {
            Assert.True(w.IsGrounded);
            Assert.True(w.GetGroundHit(out var hit));
            // The four wheels share the weight equally: 9810 N / 4 = 2452.5 N each.
            Assert.Equal(1000f * 9.81f / 4f, hit.Force, 0);
            w.GetWorldPose(out var pos, out _);
            Assert.Equal(Radius, pos.Y, 2);
        }
    }

    [Fact]
    public void Motor_torque_accelerates_the_car_the_wheels_turn_with_it_and_the_brake_stops_it()
    {
        using var scene = new PhysicsScene();
        var (car, body, wheels) = BuildCar(scene);
        scene.Steps(100);
        foreach (var w in wheels) w.MotorTorque = 400f;
        scene.Steps(100);
        float speed = body.Velocity.Z;
        // 4 × 400 / 0.35 N on 1000 kg for 2 s is about 9 m/s.
        Assert.InRange(speed, 7f, 10f);
        Assert.True(MathF.Abs(body.Velocity.X) < 0.05f);
        // Rolling without slip: at 9 m/s a circumference of 2.2 m gives about 4.1 turns a second,
        // or 246 rpm.
        float expectedRpm = speed / (2f * MathF.PI * Radius) * 60f;
        Assert.Equal(expectedRpm, wheels[0].Rpm, expectedRpm * 0.05f);

        foreach (var w in wheels) { w.MotorTorque = 0f; w.BrakeTorque = 3000f; }
        scene.Steps(150);
        Assert.True(MathF.Abs(body.Velocity.Z) < 0.05f, $"still moving at {body.Velocity.Z}");
        float stoppedAt = car.Transform.Position.Z;
        // A stopped car must also stay put: a further second under the brake may not let it creep.
        scene.Steps(50);
        Assert.Equal(stoppedAt, car.Transform.Position.Z, 2);
    }

    [Fact]
    public void Coasting_without_torque_keeps_the_speed_and_sideways_grip_stops_a_slide()
    {
        using var scene = new PhysicsScene();
        var (_, body, _) = BuildCar(scene);
        scene.Steps(100);
        // 3 m/s sideways and 20 forwards; after one second only the sideways part may be gone.
        body.Velocity = new Vector3(3, 0, 20);
        scene.Steps(50);
        Assert.True(body.Velocity.Z > 19.5f, $"coasting lost speed: {body.Velocity.Z}");
        Assert.True(MathF.Abs(body.Velocity.X) < 0.2f, $"still sliding at {body.Velocity.X}");
    }

    [Fact]
    public void A_steered_wheel_turns_the_car_and_its_pose_shows_the_angle()
    {
        using var scene = new PhysicsScene();
        var (car, body, wheels) = BuildCar(scene);
        scene.Steps(100);
        wheels[0].SteerAngle = wheels[1].SteerAngle = 20f;
        foreach (var w in wheels) w.MotorTorque = 300f;
        scene.Steps(150);
        Assert.True(car.Transform.Position.X > 1f, $"it should turn right, it is at {car.Transform.Position}");
        wheels[0].GetWorldPose(out _, out var rot);
        // The axle is not turned by the rolling, only by the steering.
        var axle = Vector3.Transform(Vector3.UnitX, rot);
        var carRight = car.Transform.Right;
        // The axle is measured against the car's own right, so the car's heading drops out. The
        // clamp keeps a dot product rounded past 1 from making Acos return NaN.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(axle, carRight), -1f, 1f)) * Rotations.Rad2Deg;
        Assert.Equal(20f, angle, 0.5f);
    }

    [Fact]
    public void A_wheel_in_the_air_is_not_grounded_and_hangs_at_full_travel()
    {
        using var scene = new PhysicsScene(ground: false);
        var (car, _, wheels) = BuildCar(scene, height: 10f);
        scene.Steps(1);
        Assert.False(wheels[0].IsGrounded);
        Assert.False(wheels[0].GetGroundHit(out _));
        wheels[0].GetWorldPose(out var pos, out _);
        // Nothing holds the wheel up, so it hangs the full 0.3 below its mount, which is level
        // with the car's origin.
        Assert.Equal(car.Transform.Position.Y - Travel, pos.Y, 2);
    }
}
