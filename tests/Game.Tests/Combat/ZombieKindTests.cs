/*
 * Checks the walker, runner and brute kinds: their pay, weight and look, how they are mixed into a
 * crowd, and how they walk and chase. The contact tests deliver a hit and compare money and speed
 * with the kind's design values. The crowd test needs no world, as it inspects only the list of
 * kinds made for a group. The walking tests set road width or barriers on a zombie during world
 * setup, then step the engine and compare positions with the expected pace and limits.
 */
using System.Numerics;
using Wreckway.Game.Combat;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Combat;

public sealed class ZombieKindTests
{
    private static readonly Vector3 Ahead = new(0f, 0f, 30f);

    public static TheoryData<ZombieKind> Kinds => new() { ZombieKind.Walker, ZombieKind.Runner, ZombieKind.Brute };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_pays_and_slows_the_car_by_its_own_measure_and_goes_down_once(ZombieKind kind)
    {
        var design = ZombieKindDesign.Of(kind);
        ZombieCollisionDecision zombie = null!;
        using var world = new CombatWorld(w => zombie = w.AddZombie(Ahead, design));
        var downs = new List<ZombieKind>();
        // Kept in a variable so that the finally block removes the listener that was added.
        Action<ZombieKind> onDown = downs.Add;
        EventManager.Get<ZombieDown>().AddListener(onDown);
        try
        {
            world.CarBody.Velocity = new Vector3(0f, 0f, 24f);
            int money = world.Money;
            CombatWorld.Enter(zombie, world.CarCollider(CarTemplate.PlayerTag));
            // Pay multiplies the basic reward, and CarSlow does the same for the armor value: with
            // a gain of 10 and a pay of 3 the hit is worth 30.
            Assert.Equal(money + world.Gain * design.Pay, world.Money);
            Assert.Equal(24f - world.ArmorValue * design.CarSlow, world.CarBody.Velocity.Z, 3);
            // A bullet arriving at the fallen zombie pays again but does not count it down a second time.
            zombie.KilledByBullet();
            // The list must hold this kind once, although two payments have been made by now.
            Assert.Equal(new[] { kind }, downs);
            Assert.Equal(kind, zombie.zombieKind);
            Assert.Equal(kind.ToString(), zombie.kind);
        }
        finally
        {
            EventManager.Get<ZombieDown>().RemoveListener(onDown);
        }
    }

    [Fact]
    public void The_kinds_differ_as_a_player_sees_them()
    {
        var walker = ZombieKindDesign.Walker;
        var runner = ZombieKindDesign.Runner;
        var brute = ZombieKindDesign.Brute;
        Assert.True(runner.ChaseSpeed > 3f * walker.ChaseSpeed && runner.NoticeDistance > walker.NoticeDistance);
        Assert.True(brute.CarSlow >= 3f * walker.CarSlow && brute.Mass > 2f * walker.Mass && brute.Height > walker.Height);
        Assert.True(runner.Pay > walker.Pay && brute.Pay > runner.Pay);
        Assert.NotNull(runner.OwnLook);
        Assert.NotNull(brute.OwnLook);
        Assert.NotEqual(runner.OwnLook, brute.OwnLook);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void A_brute_sticks_only_to_an_armoured_car(int armorLevel, bool sticks)
    {
        ZombieCollisionDecision brute = null!;
        // Every stick draw succeeds, so only the brute's weight decides.
        var data = GameDataFiles.Load();
        data.Tuning.zombieStickProbability = 101f;
        using var world = new CombatWorld(w => brute = w.AddZombie(Ahead, ZombieKindDesign.Brute), data: data, armorLevel: armorLevel);
        world.CarBody.Velocity = new Vector3(0f, 0f, 20f);
        CombatWorld.Enter(brute, world.CarCollider(CarTemplate.StickTriggerTag));
        Assert.Equal(sticks, brute.IsDead);
        // A brute that does not stick must leave the car at its full 20.
        Assert.Equal(sticks ? 20f - world.ArmorValue * ZombieKindDesign.Brute.CarSlow : 20f, world.CarBody.Velocity.Z, 3);

        // A walker is light enough for any car.
        ZombieCollisionDecision walker = world.AddZombie(Ahead + new Vector3(2f, 0f, 0f), ZombieKindDesign.Walker);
        // Unlike the brute, this walker was added to a finished world, so it gets one frame before
        // the contact.
        world.Engine.RunFrame(1f / 60f);
        CombatWorld.Enter(walker, world.CarCollider(CarTemplate.StickTriggerTag));
        Assert.True(walker.IsDead);
    }

    [Fact]
    public void A_brute_is_built_bigger_and_heavier_and_its_hips_carry_the_boss_tag()
    {
        ZombieCollisionDecision walker = null!, brute = null!;
        using var world = new CombatWorld(w =>
        {
            walker = w.AddZombie(Ahead, ZombieKindDesign.Walker);
            brute = w.AddZombie(Ahead + new Vector3(3f, 0f, 0f), ZombieKindDesign.Brute);
        });
        static float Mass(ZombieCollisionDecision z) => z.GetComponent<RagdollController>()!.Limbs.Sum(l => l.Mass);
        static float Height(ZombieCollisionDecision z) => z.GetComponent<BoxCollider>()!.Size.Y;
        // The design's mass is a factor on the walker's, so the summed limb masses must stand in
        // that ratio.
        Assert.Equal(Mass(walker) * ZombieKindDesign.Brute.Mass, Mass(brute), 2);
        Assert.True(Height(brute) > Height(walker));
        Assert.Equal(ZombieKindDesign.BossTag, brute.hipTransform!.GameObject.Tag);
        Assert.NotEqual(ZombieKindDesign.BossTag, walker.hipTransform!.GameObject.Tag);
    }
}

/// <summary>
/// Covers how a group's numbers of runners and brutes become a list of kinds, one for each zombie.
/// </summary>
public sealed class CrowdTests
{
    [Theory]
    [InlineData(10, 0, 0)]
    [InlineData(10, 3, 1)]
    [InlineData(40, 8, 4)]
    [InlineData(7, 4, 3)]
    [InlineData(5, 0, 5)]
    public void A_crowd_holds_its_runners_and_brutes_spread_through_it(int count, int runners, int brutes)
    {
        var group = new ZombieGroupDesign(50f, count, 3f, 1f, 0f, new[] { "Green" }, runners, brutes);
        var kinds = LevelCombat.KindsOf(group);
        Assert.Equal(runners, kinds.Count(k => k == ZombieKind.Runner));
        // The counts are exact and the rest are walkers: 40 with 8 runners and 4 brutes leaves 28.
        // For that row the check below looks for a brute in the first 21. It skips groups with
        // fewer than two brutes and groups made only of brutes, where spreading means nothing.
        Assert.Equal(brutes, kinds.Count(k => k == ZombieKind.Brute));
        // Spread out: no half of a mixed crowd holds all of its brutes.
        if (brutes >= 2 && brutes < count) Assert.Contains(ZombieKind.Brute, kinds.Take(count / 2 + 1));
    }
}

/// <summary>
/// Covers walking onto the road, chasing the car and standing still, on a road reaching 7 m to each
/// side unless told otherwise.
/// </summary>
public sealed class ShambleTests
{
    private static (CombatWorld, ZombieCollisionDecision) World(Vector3 at, ZombieKindDesign kind, float roadHalfWidth = 7f)
    {
        ZombieCollisionDecision zombie = null!;
        var world = new CombatWorld(w =>
        {
            zombie = w.AddZombie(at, kind);
            // Set during setup, before the first frame can move the zombie. The caller disposes
            // the returned world.
            zombie.GetComponent<ZombieShamble>()!.roadHalfWidth = roadHalfWidth;
        });
        return (world, zombie);
    }

    [Fact]
    public void A_zombie_on_the_verge_walks_onto_the_road_and_then_waits()
    {
        // At x = 12 the zombie starts 5 m outside the road edge. Play is not switched on, so this
        // is plain walking and not a chase.
        var (world, zombie) = World(new Vector3(12f, 0f, 60f), ZombieKindDesign.Walker);
        using var _ = world;
        world.Engine.RunSeconds(3f);
        float x = zombie.Transform.Position.X;
        // After 3 s it should have covered about three times its walking speed; the bounds allow
        // it up to half a second of delay.
        Assert.InRange(x, 12f - 3.1f * ZombieKindDesign.Walker.WalkSpeed, 12f - 2.5f * ZombieKindDesign.Walker.WalkSpeed);
        world.Engine.RunSeconds(10f);
        // Once on the road it stops at its edge until the car comes near.
        Assert.InRange(zombie.Transform.Position.X, 6f, 6.6f);
        Assert.Equal(60f, zombie.Transform.Position.Z, 2);
    }

    [Theory]
    [InlineData(ZombieKind.Walker)]
    [InlineData(ZombieKind.Runner)]
    [InlineData(ZombieKind.Brute)]
    public void In_play_a_zombie_near_the_car_comes_at_it_at_its_kind_pace(ZombieKind kind)
    {
        var design = ZombieKindDesign.Of(kind);
        // Two metres inside the notice distance along the road. The 3 m to the side do not undo
        // that: for a notice distance of 20, the zombie is about 18.2 m away.
        var start = new Vector3(3f, 0f, design.NoticeDistance - 2f);
        var (world, zombie) = World(start, design);
        using var _ = world;
        GameManager.Instance!.State = GameState.Play;
        // Over exactly one second the distance moved equals the speed, so the two can be compared
        // directly.
        world.Engine.RunSeconds(1f);
        var moved = zombie.Transform.Position - start;
        Assert.Equal(design.ChaseSpeed, moved.Length(), 1);
        Assert.True(moved.Z < 0f && moved.X < 0f, $"moved {moved}");
    }

    [Fact]
    public void A_zombie_stands_before_play_when_far_ahead_once_passed_and_once_dead()
    {
        var (world, zombie) = World(new Vector3(2f, 0f, 10f), ZombieKindDesign.Runner);
        using var _ = world;
        // The zombie already stands on the road and play has not begun, so it has no reason to
        // move.
        world.Engine.RunSeconds(1f);
        Assert.Equal(new Vector3(2f, 0f, 10f), zombie.Transform.Position);

        var far = world.AddZombie(new Vector3(0f, 0f, 200f), ZombieKindDesign.Runner);
        GameManager.Instance!.State = GameState.Play;
        // Moves the car to z = 20: the first zombie at z = 10 is now behind it and the far one is
        // 180 m ahead.
        world.Car.Transform.Position = new Vector3(0f, 0.2f, 20f);
        world.Engine.RunSeconds(1f);
        Assert.Equal(new Vector3(2f, 0f, 10f), zombie.Transform.Position);
        Assert.Equal(200f, far.Transform.Position.Z, 3);

        // Twenty metres ahead of the car, where a living runner could give chase; death must be
        // what holds it still.
        var near = world.AddZombie(new Vector3(0f, 0f, 40f), ZombieKindDesign.Runner);
        world.Engine.RunFrame(1f / 60f);
        zombie.KilledByBullet();
        near.KilledByBullet();
        // Read after the kill, so the step made while it was alive is not counted.
        var at = near.Transform.Position;
        world.Engine.RunSeconds(1f);
        Assert.Equal(at, near.Transform.Position);
        Assert.False(near.GetComponent<ZombieShamble>()!.Enabled);
    }
}

/// <summary>
/// Covers zombies steering round the barriers of a narrowed road, both from the verge and inside
/// the gap.
/// </summary>
public sealed class ShambleBarrierTests
{
    [Fact]
    public void Zombies_walk_round_a_narrowings_barriers_not_through_them()
    {
        // A 14 m road closed in to a 5 m gap round x = 0 from 40 to 80 m.
        var footprints = new List<BarrierFootprint>();
        // The same start, length, gap and centre are used again to build the barriers, and the two
        // must agree, or the zombies would avoid something other than what stands there.
        RoadFeatures.AddFootprints(new NarrowingDesign(40f, 40f, 5f, 0f), 14f, footprints);
        ZombieCollisionDecision onVerge = null!, inGap = null!;
        using var world = new CombatWorld(w =>
        {
            RoadFeatures.BuildNarrowing(w.Engine, 14f, 40f, 40f, 5f, 0f);
            onVerge = w.AddZombie(new Vector3(11f, 0f, 60f), ZombieKindDesign.Walker);
            inGap = w.AddZombie(new Vector3(2f, 0f, 50f), ZombieKindDesign.Runner);
            foreach (var z in new[] { onVerge, inGap }) z.GetComponent<ZombieShamble>()!.barriers = footprints.ToArray();
        });
        // The car drives past the barrier on the right, so the runner in the gap is pulled towards it.
        GameManager.Instance!.State = GameState.Play;
        // A straight line from the runner at (2, 50) to the car at (5.5, 20) would cross the gap's
        // edge at x = 2.5 near z = 46, still between the barriers, so the runner has to hold back
        // sideways.
        world.Car.Transform.Position = new Vector3(5.5f, 0.2f, 20f);
        float widest = 0f;
        for (int frame = 0; frame < 180; frame++)
        {
            world.Engine.RunFrame(1f / 60f);
            var p = inGap.Transform.Position;
            // Only positions between the barriers count; beyond them the runner may move sideways
            // freely.
            if (p.Z > 40f && p.Z < 80f) widest = MathF.Max(widest, MathF.Abs(p.X));
        }

        Assert.True(onVerge.Transform.Position.X >= 7.9f, $"the verge zombie walked into the barrier to x {onVerge.Transform.Position.X}");
        // Together with the check above this demands movement from x = 11 that ends outside the
        // barrier, so standing still does not pass.
        Assert.True(onVerge.Transform.Position.X < 10.9f, "the verge zombie never set off for the road");
        // 2.5 is half of the 5 m gap centred on x = 0.
        Assert.True(widest <= 2.5f, $"the runner left the gap sideways, to x {widest}");
        // From z = 50 this asks for more than 8 m in the 3 s of 180 frames, so a runner stuck at
        // the barrier fails.
        Assert.True(inGap.Transform.Position.Z < 42f, "the runner did not come down the gap towards the car");
    }
}
