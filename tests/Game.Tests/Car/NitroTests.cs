/*
 * Checks the nitro from purchase to after-brake: which pipe is shown, when a boost may start, how
 * its gauge drains over two seconds, and how the car gets back to its speed cap. Most tests call
 * StartNitro on a floating road, step frames until isNitroActive falls, and then watch
 * applySlowingForce, which marks the brake that follows a boost. The gauge is observed through the
 * lines it writes to the road's log, so a test clears the log when it wants only the values from
 * that moment on. The class shares a test collection with other allocation measurements, which
 * keeps them from running side by side.
 */
using System.Globalization;
using System.Numerics;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Rendering;
using Wreckway.Tests.Shared;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Car;

[Collection(AllocationMeasurements.Name)]
public sealed class NitroTests
{
    private const float Tolerance = 1e-3f;
    /// <summary>
    /// The number starts right after this prefix, so the trailing space matters: the rest of the
    /// line is parsed as a float.
    /// </summary>
    private const string GaugeLine = "UI percentage ";

    // The finish lies far away: a boosted car covers a lot of road.
    private static CarRoad Floating(int nitroLevel = 2) => new(new CarRoad.Setup { Floating = true, NitroLevel = nitroLevel, FinishDistance = 2000f });

    /// <summary>
    /// Values come back in the order they were logged, which lets the tests compare neighbours as
    /// successive frames.
    /// </summary>
    private static List<float> GaugeValues(CarRoad road)
    {
        var values = new List<float>();
        foreach (var e in road.Log.Entries)
            if (e.Text.StartsWith(GaugeLine, StringComparison.Ordinal))
                values.Add(float.Parse(e.Text.AsSpan(GaugeLine.Length), CultureInfo.InvariantCulture));
        return values;
    }

    /// <summary>
    /// The pipe index is the level less two. Level 1 gives -1, which matches no index, so the loop
    /// then demands that every pipe is hidden.
    /// </summary>
    [Theory]
    [InlineData(1, -1)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    public void The_nitro_level_shows_its_pipe_from_level_two_up(int level, int shownPipe)
    {
        using var road = Floating(level);
        var pipes = road.Nitro.nitroPipes;
        for (int i = 0; i < pipes.Count; i++) Assert.Equal(i == shownPipe, pipes[i].ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]   // the first big body
    [InlineData(5)]
    public void The_pipes_come_out_of_the_back_of_whichever_body_is_shown(int armorLevel)
    {
        using var road = new CarRoad(new CarRoad.Setup { Floating = true, NitroLevel = 3, ArmorLevel = armorLevel });
        var chassis = road.Upgrades.CurrentCarData!.Transform.FindDeep("Chassis")!;
        // The tail is the body's centre less half its length along Z, since the car points down
        // the positive Z axis.
        float tail = chassis.Position.Z - chassis.GameObject.GetComponent<MeshRenderer>()!.Size.Z * 0.5f;

        foreach (var side in new[] { "Left", "Right" })
        {
            var pipe = road.Nitro.nitroPipes[1].Transform.Find(side)!;
            Assert.True(pipe.GameObject.ActiveInHierarchy);
            // A cylinder is two of its sizes long, along its up axis, which the pipe lays along the car.
            float half = pipe.GameObject.GetComponent<MeshRenderer>()!.Size.Y;
            float front = pipe.Position.Z + half, back = pipe.Position.Z - half;
            // The front end must lie inside the body, or a gap would show between car and pipe,
            // while the back end must stick out by 0.3 to 1.2 units.
            Assert.True(front > tail, $"armor {armorLevel}: the {side} pipe starts at {front:0.00}, behind the body's tail at {tail:0.00}");
            Assert.InRange(tail - back, 0.3f, 1.2f);
        }
        var flame = road.Car.Transform.FindDeep("NitroFlame")!;
        Assert.True(flame.Position.Z < tail - 0.3f, $"armor {armorLevel}: the flame at {flame.Position.Z:0.00} is not behind the pipes");
    }

    [Fact]
    public void Without_a_boost_value_above_one_nitro_does_nothing()
    {
        using var road = Floating(1);
        road.StartPlay();
        road.Hold();
        road.Frame();
        float before = road.ForwardSpeed;
        // Level 1 carries no usable boost, so the call must leave both flags down. NitroUsed
        // staying false means the refused call does not use up the level's one boost.
        road.Nitro.StartNitro();
        Assert.False(road.Nitro.isNitroActive);
        Assert.False(road.Nitro.NitroUsed);
        Assert.Equal(before, road.ForwardSpeed);
    }

    [Fact]
    public void The_boost_fires_once_along_the_road_whatever_the_facing()
    {
        using var road = Floating();
        int used = 0;
        Action count = () => used++;
        EventManager.Get<NitroUsed>().AddListener(count);
        try
        {
            road.StartPlay();
            // The car is turned to face sideways, yet 20 must become 30 purely along Z. A boost
            // that followed the nose would put speed into X and fail the exact comparison.
            road.Car.Transform.Rotation = Rotations.FromEuler(0f, 90f, 0f);
            road.ForwardSpeed = 20f;
            road.Nitro.StartNitro();
            Assert.Equal(new Vector3(0f, 0f, 30f), road.Body.Velocity);
            Assert.True(road.Nitro.isNitroActive);
            Assert.True(road.Nitro.nitroParticle!.IsPlaying);
            Assert.True(road.Log.Contains("force direction "));

            road.Nitro.StartNitro(); // while active
            // 150 frames are three seconds, a second more than the boost lasts, so the next call
            // meets a finished boost and must still be refused.
            road.Frames(150);
            road.Nitro.StartNitro(); // after the boost
            Assert.Equal(1, used);
            Assert.False(road.Nitro.nitroParticle.IsPlaying);
        }
        finally
        {
            EventManager.Get<NitroUsed>().RemoveListener(count);
        }
    }

    [Fact]
    public void The_gauge_drains_linearly_and_its_last_value_is_never_negative()
    {
        using var road = Floating();
        road.StartPlay();
        road.Hold();
        road.Frame();
        road.Nitro.StartNitro();
        float started = road.Engine.Time.Time;
        // Cleared after the start, so the list below holds only what the draining frames write.
        road.Log.Clear();
        Assert.True(road.RunUntil(() => !road.Nitro.isNitroActive, 3f));

        // The boost ends in the first frame past its two seconds.
        Assert.InRange(road.Engine.Time.Time - started, 2f, 2f + CarRoad.Step + 1e-4f);
        var values = GaugeValues(road);
        Assert.True(values.Count >= 99, $"only {values.Count} gauge values");
        // Two seconds at 0.02 a frame drain 0.01 each time. The first value is therefore about
        // 0.99, some hundred follow at even distances, and the last lies between 0 and 0.01.
        Assert.InRange(values[0], 1f - CarRoad.Step / 2f - 1e-4f, 1f);
        for (int i = 1; i < values.Count; i++)
            Assert.Equal(CarRoad.Step / 2f, values[i - 1] - values[i], Tolerance);
        Assert.InRange(values[^1], 0f, CarRoad.Step / 2f + 1e-4f);
    }

    [Fact]
    public void The_boost_clock_runs_on_outside_play_but_the_gauge_waits()
    {
        using var road = Floating();
        road.StartPlay();
        road.Nitro.StartNitro();
        road.Frames(10);
        // Ten frames have used 0.2 of the two seconds. The rest must run out during the pause
        // within 2.1 seconds, with no gauge line written, and the after-brake must still be armed.
        road.Game.State = GameState.Pause;
        road.Log.Clear();
        Assert.True(road.RunUntil(() => !road.Nitro.isNitroActive, 2.1f));
        Assert.Empty(GaugeValues(road));
        Assert.True(road.Nitro.applySlowingForce);
    }

    [Fact]
    public void After_the_boost_a_grounded_car_is_braked_back_to_the_cap_and_the_cap_returns()
    {
        using var road = Floating();
        road.StartPlay();
        road.Hold();
        road.Frame();
        road.ForwardSpeed = 25f;
        road.Nitro.StartNitro();
        Assert.True(road.RunUntil(() => road.Nitro.applySlowingForce, 2.1f));
        Assert.False(road.Nitro.isNitroActive);

        // Each grounded step: the finger still adds its share, the after-brake takes 20 per second.
        float speed = road.ForwardSpeed;
        road.Frame();
        float drive = CarRoad.Step * road.Move.initialSpeed;
        // The brake takes 0.02 * 20 = 0.4 a step while the held finger adds its drive. Both act in
        // the same step, so the expected speed needs both terms.
        Assert.Equal(speed + drive - CarRoad.Step * 20f, road.ForwardSpeed, Tolerance);
        Assert.True(road.Log.Contains("slowing down"));

        Assert.True(road.RunUntil(() => !road.Nitro.applySlowingForce, 5f));
        Assert.True(road.ForwardSpeed <= road.Move.maxSpeed);
        // The finger is still down, so the car speeds up again. Landing on exactly maxSpeed after
        // 20 frames shows that the cap is back in force.
        road.Frames(20);
        Assert.Equal(road.Move.maxSpeed, road.ForwardSpeed);
    }

    [Fact]
    public void An_airborne_car_keeps_the_after_brake_pending_until_it_lands()
    {
        using var road = Floating();
        road.StartPlay();
        road.Nitro.StartNitro();
        // Three units up is beyond the one-unit reach of the ground check, so the car counts as
        // airborne when the boost ends.
        road.Car.Transform.Position = new Vector3(0f, 3f, 0f);
        Assert.True(road.RunUntil(() => road.Nitro.applySlowingForce, 2.1f));

        road.ForwardSpeed = 30f;
        road.Hold();
        road.Frames(20);
        Assert.True(road.Nitro.applySlowingForce);
        // Braking at 20 per second would take 8 off over these 20 frames. A speed above 30 shows
        // only the finger at work.
        Assert.True(road.ForwardSpeed > 30f, "an airborne car was braked");
    }

    [Fact]
    public void At_exactly_the_cap_the_after_brake_neither_brakes_nor_clears()
    {
        using var road = Floating();
        road.StartPlay();
        road.Nitro.StartNitro();
        Assert.True(road.RunUntil(() => road.Nitro.applySlowingForce, 2.1f));
        // Hold the speed at the cap between steps: coasting takes its share before the nitro looks.
        for (int i = 0; i < 5; i++)
        {
            // Coasting takes 0.02 * 5 = 0.1 first, so the nitro sees exactly maxSpeed. The brake
            // then has nothing to take off, but its flag falls only below the cap.
            road.ForwardSpeed = road.Move.maxSpeed + CarRoad.Step * 5f;
            road.Frame();
            Assert.Equal(road.Move.maxSpeed, road.ForwardSpeed, 1e-4f);
            Assert.True(road.Nitro.applySlowingForce);
        }
    }

    [Fact]
    public void Buying_nitro_changes_the_boost_and_the_pipe_at_once()
    {
        using var road = Floating(1);
        // The save is changed first because the purchase event makes the nitro read its level from
        // there. The Armor event must not trigger that reading, so the level stays 1 until Nitro
        // is bought.
        SaveManager.Instance!.state.upgradeLevels![(int)UpgradeType.Nitro - 1] = 3;
        EventManager.Get<UpgradeDone>().Execute(UpgradeType.Armor);
        Assert.Equal(1, road.Nitro.UpgradeLevel);
        EventManager.Get<UpgradeDone>().Execute(UpgradeType.Nitro);
        Assert.Equal(3, road.Nitro.UpgradeLevel);
        Assert.True(road.Nitro.nitroPipes[1].ActiveSelf);

        road.StartPlay();
        road.ForwardSpeed = 10f;
        road.Nitro.StartNitro();
        // Level 3 takes 10 to 24, so the new boost value is in use and not just the new level
        // number.
        Assert.Equal(24f, road.ForwardSpeed, Tolerance);
    }

    [Fact]
    public void A_double_tap_within_the_window_is_recognised()
    {
        using var road = Floating();
        road.Hold();
        road.Frame();
        // The first touch can only be the start of a pair, so the answer is no. The next begins
        // three frames, or 0.06 seconds, later and completes it.
        Assert.False(road.Nitro.CheckForDoubleTap());
        road.Hold(false);
        road.Frames(2);
        road.Hold();
        road.Frame();
        Assert.True(road.Nitro.CheckForDoubleTap());
        Assert.True(road.Log.Contains("double tap !"));
        road.Frame(); // the touch is no longer new
        Assert.False(road.Nitro.CheckForDoubleTap());
    }

    [Fact]
    public void A_boost_frame_builds_no_gauge_line_for_a_log_that_keeps_no_messages()
    {
        using var road = Floating();
        road.StartPlay();
        road.Hold();
        road.Frames(60);
        // The sinks are swapped before the boost starts, so no gauge line reaches a sink that
        // would store it. The five frames after the start let first-use allocations happen outside
        // the measurement.
        road.Engine.Log.RemoveSink(road.Log);
        road.Engine.Log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        road.Nitro.StartNitro();
        road.Frames(5);

        Allocations.AssertNone(() => road.Frames(13), "a boost frame");
        // A boost lasts about 100 frames. If it had ended during the measurement, ordinary frames
        // would have been counted as boost frames.
        Assert.True(road.Nitro.isNitroActive);
    }
}
