using System.Numerics;
using Wreckway.Game.Car;
using Wreckway.Game.Combat;
using Wreckway.Game.Content;
using Wreckway.Game.Feedback;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Combat;

public sealed class RoadObstacleTests
{
    private const float Frame = 1f / 60f;

    public static TheoryData<string, float> Breakables => new()
    {
        { nameof(RoadObstacleTemplates.Barricade), RoadObstacleTemplates.BarricadeSlow },
        { nameof(RoadObstacleTemplates.CrateStack), RoadObstacleTemplates.CrateStackSlow },
        { "Wreck", RoadObstacleTemplates.WreckSlow },
    };

    private static Template TemplateOf(string name) => name switch
    {
        nameof(RoadObstacleTemplates.Barricade) => RoadObstacleTemplates.Barricade,
        nameof(RoadObstacleTemplates.CrateStack) => RoadObstacleTemplates.CrateStack,
        _ => RoadObstacleTemplates.Wreck(1),
    };

    [Theory]
    [MemberData(nameof(Breakables))]
    public void Smashing_an_obstacle_costs_its_weight_in_armor_and_throws_its_pieces(string name, float slow)
    {
        BreakableObject obstacle = null!;
        using var world = new CombatWorld(w => obstacle = w.Engine.Instantiate(TemplateOf(name), new Vector3(0f, 0f, 40f), Quaternion.Identity).GetComponent<BreakableObject>()!);
        var pieces = obstacle.GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        var shown = obstacle.GameObject.GetComponentsInChildren<Wreckway.Platform.Rendering.MeshRenderer>().Where(r => r.Enabled).ToList();
        Assert.NotEmpty(pieces);
        Assert.All(pieces, p => Assert.False(p.GameObject.ActiveSelf));

        world.CarBody.Velocity = new Vector3(0f, 0f, 24f);
        CombatWorld.Enter(obstacle, world.CarCollider(CarTemplate.PlayerTag));

        Assert.Equal(24f - world.ArmorValue * slow, world.CarBody.Velocity.Z, 3);
        Assert.All(pieces, p => Assert.True(p.GameObject.ActiveSelf));
        // Nothing of the whole obstacle is left standing among the flying pieces.
        Assert.All(shown, r => Assert.False(r.Enabled));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(3, false)]
    public void Only_an_armoured_car_at_speed_rams_through_concrete(int armorLevel, bool breaks)
    {
        BreakObjectOnCollision block = null!;
        using var world = new CombatWorld(
            w => block = w.Engine.Instantiate(ObstacleTemplates.FractureObstacle, new Vector3(0f, 0f, 15f), Quaternion.Identity).GetComponent<BreakObjectOnCollision>()!,
            armorLevel: armorLevel);
        int broken = 0;
        Action onBroken = () => broken++;
        EventManager.Get<WallBroken>().AddListener(onBroken);
        try
        {
            GameManager.Instance!.State = GameState.Play;
            // Coasting from 24, the car meets the block at about 21.
            world.CarBody.Velocity = new Vector3(0f, 0f, 24f);
            world.Engine.RunSeconds(2.5f);
        }
        finally
        {
            EventManager.Get<WallBroken>().RemoveListener(onBroken);
        }
        Assert.True(breaks == block.IsBroken, string.Join("\n", world.Log.Entries.Where(e => e.Text.StartsWith("speed")).Select(e => e.Text)) + " car " + world.Car.Transform.Position);
        Assert.Equal(breaks ? 1 : 0, broken);
        float carZ = world.Car.Transform.Position.Z;
        if (breaks) Assert.True(carZ > 25f, $"the car stopped at {carZ}");
        else Assert.True(carZ < 15f, $"the car went through the block to {carZ}");
    }

    [Fact]
    public void A_ramp_rises_from_the_road_to_its_lip_and_a_car_off_it_is_paid_for_the_air()
    {
        using var world = new CombatWorld(w => RoadFeatures.BuildRamp(w.Engine, 0f, 30f));
        var physics = PhysicsWorld.Of(world.Engine);
        var ground = LayerMask.Of(world.Road.GroundLayer);
        float lipZ = 30f + RoadFeatures.RampLength * MathF.Cos(MathF.Asin(RoadFeatures.RampRise / RoadFeatures.RampLength));
        Assert.True(physics.Raycast(new Vector3(0f, 5f, 30.3f), -Vector3.UnitY, out var foot, 10f, ground));
        Assert.True(physics.Raycast(new Vector3(0f, 5f, lipZ - 0.3f), -Vector3.UnitY, out var lip, 10f, ground));
        Assert.InRange(foot.Point.Y, 0f, 0.15f);
        Assert.InRange(lip.Point.Y, RoadFeatures.RampRise - 0.15f, RoadFeatures.RampRise + 0.01f);

        var paid = new List<float>();
        Action<float> onPaid = paid.Add;
        EventManager.Get<AirTimeBonus>().AddListener(onPaid);
        try
        {
            int money = world.Money;
            GameManager.Instance!.State = GameState.Play;
            world.CarBody.Velocity = new Vector3(0f, 0f, 25f);
            world.Engine.RunSeconds(4f);
            Assert.Single(paid);
            var air = world.Car.GetComponent<AirTime>()!;
            Assert.InRange(air.LongestSeconds, air.minimumSeconds, 2f);
            Assert.Equal(air.LongestSeconds, paid[0]);
            int pay = (int)MathF.Round(paid[0] * air.moneyPerSecond);
            Assert.Equal(money + pay, world.Money);
            // The end panel lists air as a bonus, apart from what the zombies paid.
            var run = RunTally.Of(world.Engine);
            Assert.Equal((pay, 0), (run.Bonus, run.ZombieMoney));
        }
        finally
        {
            EventManager.Get<AirTimeBonus>().RemoveListener(onPaid);
        }
    }

    [Fact]
    public void A_narrowing_leaves_its_gap_open_and_closes_the_rest_of_the_road()
    {
        using var world = new CombatWorld(w => RoadFeatures.BuildNarrowing(w.Engine, 14f, 50f, 30f, 5f, 1.5f));
        var physics = PhysicsWorld.Of(world.Engine);
        var walls = LayerMask.Of(world.Road.WallsLayer);
        // Across the road in the middle of the stretch, from the centre of the gap outwards.
        Assert.True(physics.Raycast(new Vector3(1.5f, 1f, 65f), Vector3.UnitX, out var right, 10f, walls));
        Assert.True(physics.Raycast(new Vector3(1.5f, 1f, 65f), -Vector3.UnitX, out var left, 10f, walls));
        Assert.Equal(4f, right.Point.X, 1);
        Assert.Equal(-1f, left.Point.X, 1);
        // Before the funnel the road is open.
        Assert.False(physics.Raycast(new Vector3(-6.5f, 1f, 50f - RoadFeatures.FunnelLength - 1f), Vector3.UnitX, out _, 13f, walls));
    }
}

public sealed class BossTests
{
    // A car at full speed into a zombie standing 5 m in front of a concrete block, in its lane.
    [Theory]
    [InlineData(ZombieKind.Brute, true)]
    [InlineData(ZombieKind.Walker, false)]
    public void Only_a_brute_thrown_by_a_fast_car_smashes_the_concrete_behind_it(ZombieKind kind, bool breaks)
    {
        BreakObjectOnCollision block = null!;
        ZombieCollisionDecision zombie = null!;
        using var world = new CombatWorld(w =>
        {
            zombie = w.AddZombie(new Vector3(0f, 0f, 16f), ZombieKindDesign.Of(kind));
            block = w.Engine.Instantiate(ObstacleTemplates.FractureObstacle, new Vector3(0f, 0f, 21f), Quaternion.Identity).GetComponent<BreakObjectOnCollision>()!;
        });
        world.CarBody.Velocity = new Vector3(0f, 0f, 25f);
        world.Engine.RunSeconds(1.5f);
        Assert.True(zombie.IsDead);
        string seen = string.Join(", ", world.Log.Entries.Where(e => e.Text.StartsWith("speed")).Select(e => e.Text));
        Assert.True(breaks == block.IsBroken, $"broken {block.IsBroken}; bosses seen: {seen}");
    }
}
