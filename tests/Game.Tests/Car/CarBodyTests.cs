/*
 * Checks which car body and wheel colliders are in use after the armor level is read from the save
 * or changed by a purchase. Tests build a floating CarRoad, whose constructor writes the starting
 * levels and runs the first frame, so the car has already chosen a body when the test begins. Buy
 * then changes the saved level and raises the purchase event, and AssertShows compares bodies,
 * wheel sets and controller fields with the expected level. The save is reached through a static
 * instance, so a road must exist before Buy is called.
 */
using Wreckway.Game.Car;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Car;

public sealed class CarBodyTests
{
    /// <summary>Counts the activations of the object it sits on.</summary>
    private sealed class ActivationProbe : Component
    {
        /// <summary>
        /// Plain running totals; a test has to subtract or record what was counted before the
        /// action it examines.
        /// </summary>
        public int Activations, Deactivations;
        protected override void OnActivate() => Activations++;
        protected override void OnDeactivate() => Deactivations++;
    }

    private static CarRoad Road(int armorLevel = 1) => new(new CarRoad.Setup { Floating = true, ArmorLevel = armorLevel });

    /// <summary>
    /// Levels are stored at the type's number minus one. The save is written before the event is
    /// raised, so a listener that reads the level during the event finds the new one.
    /// </summary>
    private static void Buy(UpgradeType type, int level)
    {
        SaveManager.Instance!.state.upgradeLevels![(int)type - 1] = level;
        EventManager.Get<UpgradeDone>().Execute(type);
    }

    /// <summary>
    /// The level counts from 1 while the list counts from 0, so level 3 expects index 2 to be
    /// active and every other body to be off.
    /// </summary>
    private static void AssertShows(CarRoad road, int level)
    {
        var bodies = road.Upgrades.carsData;
        for (int i = 0; i < bodies.Count; i++)
            Assert.True(bodies[i].GameObject.ActiveSelf == (i == level - 1), $"body {i + 1} active: {bodies[i].GameObject.ActiveSelf}");
        var body = bodies[level - 1];
        Assert.Same(body, road.Upgrades.CurrentCarData);

        // The body's size flag decides which of the two sets must be on; the other must be wholly
        // off, or the car would have eight active wheel colliders.
        var chosen = body.isBigVehicle ? road.Upgrades.bigCarWheelColliders : road.Upgrades.smallCarWheelColliders;
        var other = body.isBigVehicle ? road.Upgrades.smallCarWheelColliders : road.Upgrades.bigCarWheelColliders;
        foreach (var w in Wheels(chosen)) Assert.True(w.GameObject.ActiveSelf);
        foreach (var w in Wheels(other)) Assert.False(w.GameObject.ActiveSelf);

        // The controller keeps its own references to colliders and meshes, so switching objects on
        // is not enough. Both comparisons run front left, front right, rear left, rear right,
        // which also catches swapped wheels.
        var c = road.Controller;
        Assert.Equal(Wheels(chosen), new[] { c.frontLeftCollider, c.frontRightCollider, c.rearLeftCollider, c.rearRightCollider });
        var meshes = body.wheelData;
        Assert.Equal(new[] { meshes.frontLeftMesh, meshes.frontRightMesh, meshes.rearLeftMesh, meshes.rearRightMesh },
            new[] { c.frontLeftMesh, c.frontRightMesh, c.rearLeftMesh, c.rearRightMesh });
    }

    private static WheelCollider[] Wheels(WheelColliders set)
        => new[] { set.frontLeftCollider, set.frontRightCollider, set.rearLeftCollider, set.rearRightCollider };

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_saved_armor_level_chooses_the_body_and_its_wheel_set(int level)
    {
        using var road = Road(level);
        AssertShows(road, level);
        Assert.Equal(level >= 3, road.Upgrades.CurrentCarData!.isBigVehicle);
    }

    [Fact]
    public void Buying_armor_swaps_the_body_and_a_big_body_swaps_the_wheel_sets()
    {
        using var road = Road();
        Buy(UpgradeType.Armor, 2);
        AssertShows(road, 2);
        Buy(UpgradeType.Armor, 3);
        AssertShows(road, 3);
        // Three more steps show that the new wheels stay active and enabled once frames run, not
        // just at the moment of the swap.
        road.Frames(3);
        // The car still stands on its (now big) wheels.
        Assert.All(Wheels(road.Upgrades.bigCarWheelColliders), w => Assert.True(w.IsActiveAndEnabled));
    }

    [Fact]
    public void Two_bodies_of_one_size_keep_their_wheel_set_running()
    {
        using var road = Road();
        var probe = road.Upgrades.smallCarWheelColliders.frontLeftCollider.GameObject.AddComponent<ActivationProbe>();
        // The baseline is read after the probe is attached, because attaching it to an active
        // object may itself count as an activation.
        int activations = probe.Activations;
        Buy(UpgradeType.Armor, 2);
        // The other set is switched off and this one on again: both already were, so nothing moves.
        Assert.Equal((activations, 0), (probe.Activations, probe.Deactivations));
        AssertShows(road, 2);
    }

    [Theory]
    [InlineData(UpgradeType.Weapon)]
    [InlineData(UpgradeType.Nitro)]
    [InlineData(UpgradeType.Fuel)]
    public void Other_purchases_leave_the_body_alone(UpgradeType type)
    {
        using var road = Road();
        // The saved armor level is raised to 4 without an armor event. If a purchase of another
        // type made the car read its armor again, body 4 would appear and the check for body 1
        // would fail.
        SaveManager.Instance!.state.upgradeLevels![(int)UpgradeType.Armor - 1] = 4;
        Buy(type, 2);
        AssertShows(road, 1);
    }

    [Fact]
    public void The_armor_value_follows_a_purchase_at_once()
    {
        using var road = Road();
        Assert.Equal(3f, road.Upgrades.GetCurrentArmorUpgradeValue());
        // The default armor row is 3, 2, 1, 0.5, 0.25, so level 4 yields 0.5. No frame runs in
        // between, and the hit below then takes 10 down to 9.5.
        Buy(UpgradeType.Armor, 4);
        Assert.Equal(0.5f, road.Upgrades.GetCurrentArmorUpgradeValue());
        road.ForwardSpeed = 10f;
        road.Move.ApplyNegativeVelocity();
        Assert.Equal(9.5f, road.ForwardSpeed, 1e-4f);
    }

    [Fact]
    public void Every_body_carries_its_own_colliders_and_zones_with_the_agreed_tags()
    {
        using var road = Road();
        foreach (var body in road.Upgrades.carsData)
        {
            // Inactive children are included because only one body is switched on, and the others
            // would otherwise return no colliders.
            var colliders = body.GameObject.GetComponentsInChildren<Collider>(includeInactive: true);
            Assert.Contains(colliders, c => c.CompareTag(CarTemplate.PlayerTag) && !c.IsTrigger);
            Assert.Contains(colliders, c => c.CompareTag(CarTemplate.StickTriggerTag) && c.IsTrigger);
            // Solid parts are the body itself and, on the armoured bodies, the ram that smashes concrete.
            Assert.All(colliders, c => Assert.True(c.CompareTag(CarTemplate.PlayerTag) || c.CompareTag(ZombieKindDesign.BossTag) || c.IsTrigger));
        }
        for (int level = 1; level <= road.Upgrades.carsData.Count; level++)
        {
            var parts = road.Upgrades.carsData[level - 1].GameObject.GetComponentsInChildren<Collider>(includeInactive: true);
            // The equality works both ways: bodies 4 and up must have a solid part with this tag,
            // and bodies 1 to 3 must not.
            Assert.Equal(level >= 4, parts.Any(c => c.CompareTag(ZombieKindDesign.BossTag) && !c.IsTrigger));
        }
        var top = road.Upgrades.carsData[^1].GameObject.GetComponentsInChildren<Collider>(includeInactive: true);
        Assert.Contains(top, c => c.CompareTag(CarTemplate.SliceTriggerTag) && c.IsTrigger);
    }

    /// <summary>
    /// The cases follow the remainder of the counter divided by three cars: 3 gives index 0, and 4
    /// comes round to index 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    public void The_level_counter_picks_one_of_the_cars_in_turn(int counter, int shown)
    {
        using var road = Road();
        // The counter is set before the component is spawned, so it is already in place when the
        // component makes its choice in the following frame.
        SaveManager.Instance!.state.levelCounter = counter;
        var cars = new List<GameObject>();
        road.Engine.Spawn("Cars", go =>
        {
            for (int i = 0; i < 3; i++) cars.Add(new GameObject(road.Engine, $"Car{i}", go.Transform));
            go.AddComponent<ActivateThisLevelsCar>(a => a.cars = cars);
        });
        road.Frame();
        for (int i = 0; i < 3; i++) Assert.Equal(i == shown, cars[i].ActiveSelf);
    }
}
