/*
 * Checks how the car's fuel gauge is filled, drained and refilled, with a new floating CarRoad for
 * each test. A test either runs whole frames through the road or calls the burn method directly,
 * then reads the fill and counts OutOfFuel events. The fill is a share of TotalFuelTime between 0
 * and 1. Events go through the static EventManager, so a test that adds a listener takes it off in
 * a finally block; otherwise its counter would stay registered after a failed assertion.
 */
using Wreckway.Game.Car;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Car;

public sealed class FuelTests
{
    /// <summary>
    /// Level 1 picks the first entry of the fuel list, so the default road starts with 15 of 30
    /// seconds, a fill of 0.5.
    /// </summary>
    private static CarRoad Road(float total = 30f, float[]? fuel = null, int level = 1)
        => new(new CarRoad.Setup
        {
            Floating = true,
            TotalFuelTime = total,
            Fuel = fuel ?? new[] { 15f, 20f, 30f },
            FuelLevel = level,
            FinishDistance = 2000f,
        });

    /// <summary>
    /// The fill is value over total, held at 1: 5 of 20 gives 0.25, while 45 of 30 would be 1.5 and
    /// stops at 1.
    /// </summary>
    [Theory]
    [InlineData(30f, 15f, 0.5f)]
    [InlineData(30f, 30f, 1f)]
    [InlineData(30f, 45f, 1f)]
    [InlineData(20f, 5f, 0.25f)]
    public void The_gauge_starts_at_the_fuel_value_as_a_share_of_a_full_tank(float total, float value, float fill)
    {
        using var road = Road(total, new[] { value });
        Assert.Equal(fill, road.FuelFill, 1e-6f);
    }

    [Fact]
    public void Half_a_tank_lasts_fifteen_seconds_of_driving_and_coasting_costs_nothing()
    {
        using var road = Road();
        int outOfFuel = 0;
        Action count = () => outOfFuel++;
        EventManager.Get<OutOfFuel>().AddListener(count);
        try
        {
            road.StartPlay();
            int driveSteps = 0;
            // Alternate: a second held (every step burns), a second coasting (nothing burns).
            while (outOfFuel == 0 && driveSteps < 2000)
            {
                bool hold = (road.Engine.Time.FrameCount / 50) % 2 == 0;
                road.Hold(hold);
                road.Frame();
                // Counted after the frame and only while still in Play, so the frame that empties
                // the tank is left out. 15 seconds at 0.02 a step make 750 steps, and the range
                // below allows one either way.
                if (road.Engine.Input.TouchCount > 0 && road.State == GameState.Play) driveSteps++;
                if (road.State != GameState.Play) break;
            }
            Assert.Equal(1, outOfFuel);
            Assert.InRange(driveSteps, 749, 751);
            Assert.Equal(GameState.OutOfFuel, road.State);
            Assert.Equal(0f, road.FuelFill);
        }
        finally
        {
            EventManager.Get<OutOfFuel>().RemoveListener(count);
        }
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1e-6f, false)]
    public void Only_the_step_that_empties_the_tank_reports_it(float leftAfterTheStep, bool reports)
    {
        using var road = Road();
        int outOfFuel = 0;
        Action count = () => outOfFuel++;
        EventManager.Get<OutOfFuel>().AddListener(count);
        try
        {
            // Outside a physics step the burn is one frame's: 0.02 s of a 30 s tank.
            float burn = road.Engine.Time.DeltaTime / 30f;
            // One burn is 0.02 / 30, about 0.00067, so this leaves just the wanted remainder. The
            // tolerance of 1e-7 is finer than the 1e-6 case, which keeps nearly empty apart from
            // empty.
            road.Fuel.fuelIndicator.FillAmount = burn + leftAfterTheStep;
            road.Fuel.FuelBeingSpentThisFrame();
            Assert.Equal(reports ? 1 : 0, outOfFuel);
            Assert.Equal(leftAfterTheStep, road.FuelFill, 1e-7f);
        }
        finally
        {
            EventManager.Get<OutOfFuel>().RemoveListener(count);
        }
    }

    [Fact]
    public void Buying_fuel_refills_to_the_new_level_and_other_purchases_leave_the_gauge_alone()
    {
        using var road = Road();
        road.Fuel.fuelIndicator.FillAmount = 0.1f;
        // Levels count from 1 and the slot is the enum value less one. The save must hold the new
        // level before the event is raised, because the gauge takes its level from there.
        SaveManager.Instance!.state.upgradeLevels![(int)UpgradeType.Fuel - 1] = 2;
        foreach (var other in new[] { UpgradeType.Weapon, UpgradeType.Nitro, UpgradeType.Armor })
            EventManager.Get<UpgradeDone>().Execute(other);
        Assert.Equal(0.1f, road.FuelFill);

        EventManager.Get<UpgradeDone>().Execute(UpgradeType.Fuel);
        Assert.Equal(20f / 30f, road.FuelFill, 1e-6f);
        Assert.Equal(2, road.Fuel.CurrentUpgradeLevel);
    }

    [Fact]
    public void A_second_fuel_gauge_removes_its_own_object()
    {
        using var road = Road();
        Image image = null!;
        var second = road.Engine.Spawn("SecondGauge", go =>
        {
            image = go.AddComponent<Image>();
            go.AddComponent<FuelIndicatorUI>(f => f.fuelIndicator = image);
        });
        image.FillAmount = 0.9f;
        // The purchase would set a listening gauge to its level's fill, so the untouched 0.9 shows
        // the duplicate is ignored even before the frame that removes it.
        EventManager.Get<UpgradeDone>().Execute(UpgradeType.Fuel);
        Assert.Equal(0.9f, image.FillAmount);
        road.Frame();
        Assert.False(second.IsAlive);
        Assert.Same(road.Fuel, FuelIndicatorUI.Instance);
    }
}
