/*
 * Plays whole levels from StartPlay to a win or a loss and checks speed, heading, events and the
 * final state on the way. ScriptedFrame supplies the player: the caller's frame number decides
 * where the finger is and when the nitro fires, so a run depends only on its setup and that count.
 * Other tests hold or lift the finger themselves to look at fuel, coasting and memory use.
 * LevelEndAssert judges the closed level. EventManager is static, so listeners added for counting
 * are removed in finally blocks.
 */
using System.Numerics;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Physics;
using Wreckway.Tests.Shared;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Car;

/// <summary>Whole runs down the test road with a scripted player, under gravity, on the car's wheels.</summary>
[Collection(AllocationMeasurements.Name)]
public sealed class RoadRunTests
{
    /// <summary>
    /// A player that holds to drive, drags right and back left, and fires the nitro once. The gentle
    /// drag drifts the car a couple of units aside; the bold one sends it into the wall and a crate.
    /// </summary>
    private static void ScriptedFrame(CarRoad road, int frame, bool bold = false)
    {
        road.Hold();
        float speed = bold ? 12f : 8f;
        int hold = bold ? 45 : 15;
        float x = 600f;
        // The finger moves out over frames 60 to 74, rests, and comes back over 15 frames from
        // this one. The gentle drag goes from 600 to 720, rests until frame 89 and is home at 105;
        // the bold one reaches 780 and rests until 119. The pieces meet without a jump, which
        // would steer the car hard for a frame.
        int back = 75 + hold;
        if (frame is >= 60 and < 75) x += speed * (frame - 59);
        else if (frame >= 75 && frame < back) x += speed * 15f;
        else if (frame >= back && frame < back + 15) x += speed * (back + 15 - frame);
        road.Pointer(x);
        // Tied to one frame number, so a caller that stops before 200, as Lap does, never boosts.
        if (frame == 200) road.Nitro.StartNitro();
        road.Frame();
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(5, false)] // the widest body would clip a crate on the gentle drag
    public void A_held_finger_takes_the_car_to_the_finish_where_it_brakes_and_the_level_is_won(int armorLevel, bool crates)
    {
        using var road = new CarRoad(new CarRoad.Setup { Crates = crates, NitroLevel = 2, ArmorLevel = armorLevel });
        int finishes = 0, completed = 0;
        Action onFinish = () => finishes++, onCompleted = () => completed++;
        EventManager.Get<FinishReached>().AddListener(onFinish);
        EventManager.Get<zeqEventSystem.LevelCompleted>().AddListener(onCompleted);
        try
        {
            road.StartPlay();
            bool nosesChecked = false;
            // The limit of 1500 frames, 30 seconds, ends the loop for a car that never arrives;
            // the win check below then fails instead of the test hanging.
            for (int frame = 0; frame < 1500 && road.State != GameState.GameFinished; frame++)
            {
                ScriptedFrame(road, frame);
                if (frame == 80)
                {
                    // Mid-drag: drifting right, with the nose along the path.
                    var v = road.Body.Velocity;
                    Assert.True(v.X > 1f, $"sideways speed {v.X}");
                    float heading = MathF.Atan2(v.X, v.Z) * Rotations.Rad2Deg;
                    Assert.Equal(heading, road.Car.Transform.EulerAngles.Y, 1f);
                    nosesChecked = true;
                }
                if (frame == 150)
                {
                    // The drag was over at frame 105, so by now the sideways drift must have died
                    // out and the car must be at its cap. The nitro comes only at frame 200.
                    Assert.Equal(road.Move.maxSpeed, road.ForwardSpeed, 0.05f);
                    Assert.Equal(0f, road.Body.Velocity.X, 0.05f);
                }
                if (frame == 205) Assert.True(road.ForwardSpeed > road.Move.maxSpeed + 5f, "nitro gave no boost");
            }
            // Fails if the level ended before frame 80, when the heading check would have been
            // skipped unnoticed.
            Assert.True(nosesChecked);
            // Each of the car's colliders that crosses the line reports it; the state takes it once.
            int carColliders = road.Upgrades.CurrentCarData!.GetComponentsInChildren<Collider>().Length;
            Assert.InRange(finishes, 1, carColliders);
            LevelEndAssert.Won(road);
            Assert.True(road.Car.Transform.Position.Z > road.Scene.Finish.Transform.Position.Z);
            Assert.Equal(0f, road.ForwardSpeed, 0.01f);
            Assert.InRange(road.Car.Transform.Position.Y, -0.2f, 0.5f);

            // Completion is counted only after the finger is lifted and 60 more frames have run,
            // enough time for a second LevelCompleted to show up.
            road.Hold(false);
            road.Frames(60);
            Assert.Equal(1, completed);
        }
        finally
        {
            EventManager.Get<FinishReached>().RemoveListener(onFinish);
            EventManager.Get<zeqEventSystem.LevelCompleted>().RemoveListener(onCompleted);
        }
    }

    [Fact]
    public void With_too_little_fuel_the_car_coasts_to_a_stop_short_of_the_finish_and_the_level_is_lost()
    {
        using var road = new CarRoad(new CarRoad.Setup { Fuel = new[] { 2f } });
        int outOfFuel = 0;
        Action count = () => outOfFuel++;
        EventManager.Get<OutOfFuel>().AddListener(count);
        try
        {
            road.StartPlay();
            road.Hold();
            // Two seconds of fuel burn only while the finger drives, so a limit of three leaves
            // room for the start.
            Assert.True(road.RunUntil(() => road.State == GameState.OutOfFuel, 3f));
            Assert.Equal(1, outOfFuel);
            float speedAtEmpty = road.ForwardSpeed;
            Assert.True(speedAtEmpty > 10f);

            // The finger stays down, but an empty tank gives no drive. Coasting loses 5 a second,
            // so a car at more than 10 rolls on for over two seconds before the level closes, and
            // OutOfFuel must not be raised again meanwhile.
            Assert.True(road.RunUntil(() => road.State == GameState.GameFinished, 10f));
            Assert.Equal(1, outOfFuel);
            LevelEndAssert.Lost(road);
            Assert.Equal(0f, road.ForwardSpeed, 0.01f);
            Assert.True(road.Car.Transform.Position.Z < road.Scene.Finish.Transform.Position.Z);
        }
        finally
        {
            EventManager.Get<OutOfFuel>().RemoveListener(count);
        }
    }

    [Fact]
    public void On_its_wheels_the_car_loses_no_speed_to_the_road_beyond_the_coasting_rate()
    {
        using var road = new CarRoad();
        road.StartPlay();
        road.Hold();
        Assert.True(road.RunUntil(() => road.ForwardSpeed >= road.Move.maxSpeed, 5f));
        // Twenty more frames at the cap let the car settle on its wheels before its speed is
        // compared.
        road.Frames(20);
        Assert.Equal(road.Move.maxSpeed, road.ForwardSpeed, 0.01f);

        road.Hold(false);
        road.Frame(); // the lifted finger still counts in this frame
        float speed = road.ForwardSpeed;
        road.Frames(50);
        // Fifty steps of 0.02 seconds at 5 per second cost exactly 5. Any further loss would be
        // friction between wheels and road.
        Assert.Equal(speed - 50 * CarRoad.Step * 5f, road.ForwardSpeed, 0.02f);
    }

    [Fact]
    public void Driving_and_steering_allocate_nothing_once_warm()
    {
        using var road = new CarRoad(new CarRoad.Setup { FinishDistance = 2000f, Fuel = new[] { 30f } });
        road.StartPlay();
        // Two laps beforehand let buffers grow and code be compiled, so the measured lap shows
        // only what driving costs again and again.
        for (int lap = 0; lap < 2; lap++) Lap(road);
        // The log keeps its room when cleared, so the coasting lines of a lap need none.
        Allocations.AssertNone(() => Lap(road), "a lap", prepare: road.Log.Clear);
        // A lap after the end of the level would measure an idle car. The far finish and 30
        // seconds of fuel, about two burnt per lap, keep the level open.
        Assert.Equal(GameState.Play, road.State);
    }

    /// <summary>Drive and steer for two seconds, then coast for one.</summary>
    private static void Lap(CarRoad road)
    {
        for (int frame = 0; frame < 150; frame++)
        {
            // The cut at frame 100 comes during the finger's way back, at 648 on frame 99, so the
            // lap includes steering both ways.
            if (frame < 100) ScriptedFrame(road, frame);
            else { road.Hold(false); road.Frame(); }
        }
    }

    [Fact]
    public void The_same_seed_and_input_give_the_same_path_step_for_step()
    {
        // Record disposes its road before returning, so the second run starts after the first is
        // gone.
        var first = Record();
        var second = Record();
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
            Assert.True(first[i] == second[i], $"the runs part at step {i}: {first[i]} against {second[i]}");
    }

    private static List<(Vector3 Position, Quaternion Rotation, Vector3 Velocity)> Record()
    {
        using var road = new CarRoad(new CarRoad.Setup { Crates = true, NitroLevel = 2, Seed = 1234 });
        var path = new List<(Vector3, Quaternion, Vector3)>();
        road.StartPlay();
        for (int frame = 0; frame < 900 && road.State != GameState.GameFinished; frame++)
        {
            ScriptedFrame(road, frame, bold: true);
            path.Add((road.Car.Transform.Position, road.Car.Transform.Rotation, road.Body.Velocity));
        }
        // Both runs must reach the end within 900 frames, or two equally stuck cars would count as
        // a match.
        Assert.Equal(GameState.GameFinished, road.State);
        return path;
    }
}
