/*
 * Checks what a zombie does when a part of the car or a bullet reaches it: ragdoll, sticking,
 * shattering, payment, slowing the car, camera shake and push. Most tests build a world with one
 * zombie, give the car body a speed, and hand a contact to the zombie through CombatWorld.Enter
 * with the collider of the chosen car part. Effects are read at once where they are immediate, and
 * after stepped time for layer changes and physics. Spawned effects are counted by how many idle
 * copies their pools have lost.
 */
using System.Numerics;
using Wreckway.Game.Cameras;
using Wreckway.Game.Combat;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Game.Progress;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Tests.Combat;

public sealed class ZombieContactTests
{
    private static readonly Vector3 Ahead = new(0f, 0f, 30f);

    private static List<Rigidbody> Limbs(ZombieCollisionDecision z) => z.GetComponent<RagdollController>()!.Limbs.ToList();

    // Armor level 5 gives the car its slice blades.
    private static (CombatWorld world, ZombieCollisionDecision zombie) OneZombie(Action<ZombieCollisionDecision>? configure = null)
    {
        // Assigned inside the world's setup callback, so it is set once the constructor returns.
        // The configure action runs after that and before any contact. The caller owns the world
        // and must dispose it.
        ZombieCollisionDecision zombie = null!;
        var world = new CombatWorld(w => zombie = w.AddZombie(Ahead), armorLevel: 5);
        configure?.Invoke(zombie);
        return (world, zombie);
    }

    private static string LayerName(Engine engine, GameObject go) => engine.Layers.NameOf(go.Layer)!;

    [Fact]
    public void A_living_zombie_keeps_its_limbs_animated_and_only_its_trigger_meets_the_car()
    {
        var (world, zombie) = OneZombie();
        // A deconstructed variable cannot be declared with using, so this second name takes over
        // disposing the world.
        using var _w = world;
        var limbs = Limbs(zombie);
        Assert.Equal(6, limbs.Count);
        Assert.All(limbs, l => Assert.True(l.IsKinematic && !l.UseGravity));
        var colliders = new List<Collider>();
        zombie.GameObject.GetComponentsInChildren(colliders);
        // Relies on the search listing the zombie's own collider before those of its limbs: index
        // 0 is the trigger, the rest belong to the ragdoll and stay off while it lives.
        Assert.True(colliders[0].IsTrigger && colliders[0].Enabled);
        Assert.All(colliders.Skip(1), c => Assert.False(c.Enabled));
        Assert.True(zombie.GetComponent<Animator>()!.Enabled);
        Assert.Equal("Zombie", zombie.Tag);
        Assert.Equal(GameLayers.Zombie, LayerName(world.Engine, zombie.GameObject));
    }

    [Fact]
    public void The_car_body_kills_as_a_ragdoll_pays_once_slows_the_car_and_moves_the_limbs_to_default_after_half_a_second()
    {
        var (world, zombie) = OneZombie();
        using var _w = world;
        world.CarBody.Velocity = new Vector3(0f, 0f, 20f);
        int money = world.Money;
        int bursts = world.IdleCopies(Pools.Types.BloodExplosionParticle);

        // The contact is delivered directly and no frame runs before the next checks, so they see
        // its immediate effects only.
        CombatWorld.Enter(zombie, world.CarCollider(CarTemplate.PlayerTag));

        Assert.True(zombie.IsDead);
        Assert.Equal(money + world.Gain, world.Money);
        Assert.Equal(1, world.MoneyEvents);
        // One idle copy fewer means exactly one burst was taken from the pool.
        Assert.Equal(bursts - 1, world.IdleCopies(Pools.Types.BloodExplosionParticle));
        Assert.Equal(20f - world.ArmorValue, world.CarBody.Velocity.Z, 3);
        Assert.Equal(GameLayers.Default, LayerName(world.Engine, zombie.GameObject));
        Assert.All(Limbs(zombie), l => Assert.Equal(GameLayers.ZombieLimb, LayerName(world.Engine, l.GameObject)));
        Assert.All(Limbs(zombie), l => Assert.False(l.IsKinematic));
        Assert.False(zombie.GetComponent<Animator>()!.Enabled);

        // The two waits bracket the half second: at 0.4 s the limbs must still be on their own
        // layer, at 0.55 s they must have moved.
        world.Engine.RunSeconds(0.4f);
        Assert.All(Limbs(zombie), l => Assert.Equal(GameLayers.ZombieLimb, LayerName(world.Engine, l.GameObject)));
        world.Engine.RunSeconds(0.15f);
        Assert.All(Limbs(zombie), l => Assert.Equal(GameLayers.Default, LayerName(world.Engine, l.GameObject)));
    }

    // The draw is 0..100 inclusive and a zombie sticks when the probability beats it: 100 fails only on a
    // draw of exactly 100 (one in 101), anything above 100 always sticks.
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(100f, 17, 20)]
    [InlineData(101f, 20, 20)]
    [InlineData(250f, 20, 20)]
    public void The_stick_zone_sticks_by_chance(float probability, int leastStuck, int mostStuck)
    {
        // The probability is changed before the world is built from this data. For the row with
        // 100, about 0.2 of the 20 draws fail on average, so a minimum of 17 leaves room for luck.
        var data = GameDataFiles.Load();
        data.Tuning.zombieStickProbability = probability;
        var zombies = new List<ZombieCollisionDecision>();
        using var world = new CombatWorld(w => { for (int i = 0; i < 20; i++) zombies.Add(w.AddZombie(new Vector3(i * 0.5f - 5f, 0f, 30f + i))); }, data: data);
        var stick = world.CarCollider(CarTemplate.StickTriggerTag);
        world.CarBody.Velocity = new Vector3(0f, 0f, 25f);
        foreach (var z in zombies) CombatWorld.Enter(z, stick);

        int stuck = zombies.Count(z => z.IsDead);
        Assert.InRange(stuck, leastStuck, mostStuck);
        Assert.Equal(stuck * world.Gain, world.Money);
        // Each stuck zombie takes ArmorValue off the speed, and the speed stops at zero: if
        // ArmorValue were 2, 20 stuck zombies would ask for 40 from a speed of 25 and leave 0.
        Assert.Equal(MathF.Max(0f, 25f - stuck * world.ArmorValue), world.CarBody.Velocity.Z, 3);
        // With nobody stuck there is no zombie to examine below, as in the row with probability 0.
        if (stuck == 0) return;
        var z0 = zombies.First(z => z.IsDead);
        // A stuck zombie hangs on the car by its hips: they become a sibling of the stick trigger,
        // and being kinematic they follow the car instead of the physics.
        Assert.Same(stick.Transform.Parent, z0.hipTransform!.Parent);
        Assert.True(z0._hipRigidbody!.IsKinematic);
        // Waits beyond the half second after which a rammed zombie's limbs go to the default
        // layer, to show that stuck limbs keep theirs.
        world.Engine.RunSeconds(1f);
        Assert.All(Limbs(z0), l => Assert.Equal(GameLayers.ZombieLimbStickToCar, LayerName(world.Engine, l.GameObject)));
        Assert.All(zombies.Where(z => !z.IsDead), z => Assert.True(z.GetComponent<Animator>()!.Enabled));
    }

    [Fact]
    public void A_failed_stick_draw_leaves_the_zombie_for_the_car_body_which_pays_and_slows_once()
    {
        var data = GameDataFiles.Load();
        // The lowest draw is 0 and the probability must be greater than the draw, so 0 can never
        // stick.
        data.Tuning.zombieStickProbability = 0f;
        ZombieCollisionDecision zombie = null!;
        using var world = new CombatWorld(w => zombie = w.AddZombie(Ahead), data: data);
        world.CarBody.Velocity = new Vector3(0f, 0f, 20f);
        CombatWorld.Enter(zombie, world.CarCollider(CarTemplate.StickTriggerTag));
        Assert.False(zombie.IsDead);
        CombatWorld.Enter(zombie, world.CarCollider(CarTemplate.PlayerTag));
        Assert.True(zombie.IsDead);
        // One reward and one slowdown in total prove that the failed stick contact charged
        // nothing.
        Assert.Equal(world.Gain, world.Money);
        Assert.Equal(20f - world.ArmorValue, world.CarBody.Velocity.Z, 3);
    }

    [Fact]
    public void The_slice_zone_shatters_the_zombie_into_pieces_that_each_carry_a_blood_trail()
    {
        var (world, zombie) = OneZombie();
        using var _w = world;
        world.CarBody.Velocity = new Vector3(0f, 0f, 20f);
        CombatWorld.Enter(zombie, world.CarCollider(CarTemplate.SliceTriggerTag));

        var pieces = zombie.GetComponent<ObjectToMultiplePieces>()!;
        Assert.True(zombie.IsDead);
        Assert.Equal(world.Gain, world.Money);
        Assert.Equal(20f - world.ArmorValue, world.CarBody.Velocity.Z, 3);
        Assert.All(pieces.toDisable, g => Assert.False(g.ActiveSelf));
        Assert.All(pieces.toEnable, g => Assert.True(g.ActiveInHierarchy));
        Assert.Equal(ZombieTemplate.PieceCount, pieces.particleSpawnPointHolders.Count);
        foreach (var holder in pieces.particleSpawnPointHolders)
        {
            var point = holder.SpawnPoint!.Transform;
            // Exactly one child, a particle system, so no piece goes without a trail or gets two.
            Assert.Equal(1, point.ChildCount);
            Assert.NotNull(point.GetChild(0).GameObject.GetComponent<ParticleSystem>());
        }
        Assert.Equal(GameLayers.Zombie, LayerName(world.Engine, zombie.GameObject));   // a shatter changes no layer
    }

    [Fact]
    public void A_second_contact_after_death_does_nothing()
    {
        // Shaking is switched on so that a second contact would be visible as a restarted timer.
        var (world, zombie) = OneZombie(z => z.cameraShakeEnabled = true);
        using var _w = world;
        world.CarBody.Velocity = new Vector3(0f, 0f, 20f);
        CombatWorld.Enter(zombie, world.CarCollider(CarTemplate.PlayerTag));
        // Lets the first shake run out; the timer must be at zero here for the last check to mean
        // anything.
        world.Engine.RunSeconds(0.3f);
        Assert.True(OblaroShake.Instance!.shakeTimer <= 0f);
        float speed = world.CarBody.Velocity.Z;
        foreach (var tag in new[] { CarTemplate.PlayerTag, CarTemplate.StickTriggerTag, CarTemplate.SliceTriggerTag })
            CombatWorld.Enter(zombie, world.CarCollider(tag));
        Assert.Equal(world.Gain, world.Money);
        Assert.Equal(speed, world.CarBody.Velocity.Z, 3);
        Assert.True(OblaroShake.Instance.shakeTimer <= 0f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Car_contacts_shake_the_camera_only_when_enabled(bool enabled)
    {
        var (world, zombie) = OneZombie(z => z.cameraShakeEnabled = enabled);
        using var _w = world;
        CombatWorld.Enter(zombie, world.CarCollider(CarTemplate.SliceTriggerTag));
        // No frame has run since the contact, so the timer still holds its full starting value.
        Assert.Equal(enabled ? OblaroShake.Instance!.time : 0f, OblaroShake.Instance!.shakeTimer);
    }

    // Every limb gets the same force for one physics step, so the ragdoll's horizontal momentum after
    // that step is limbs x force x step, whatever the joints do between them.
    private static Vector3 HorizontalMomentum(IEnumerable<Rigidbody> limbs)
    {
        // The vertical part is dropped because gravity adds to it during the step, while forces
        // between the limbs cancel out in the sum.
        var p = Vector3.Zero;
        foreach (var l in limbs) p += l.Velocity * l.Mass;
        return new Vector3(p.X, 0f, p.Z);
    }

    [Fact]
    public void The_body_push_scales_with_the_speed_measured_before_the_hit()
    {
        var (world, zombie) = OneZombie();
        using var _w = world;
        // The contact slows the car body, so the push has to use this speed of 20 and not the
        // reduced one.
        world.Drive.currentCarSpeed = 20f;
        world.CarBody.Velocity = new Vector3(0f, 0f, 20f);
        var car = world.CarCollider(CarTemplate.PlayerTag);
        var expectedDirection = zombie.Transform.Position - car.Transform.Position;
        CombatWorld.Enter(zombie, car);
        world.Engine.RunFrame(0.02f);
        var momentum = HorizontalMomentum(Limbs(zombie));
        // The direction is not normalised, so distance counts too: with a force of 1 and 30 m
        // between them, 6 limbs x 20 x 30 x 0.02 s gives 72. The result may differ by 5 percent.
        float expected = 6 * 20f * zombie.forceApplied * new Vector3(expectedDirection.X, 0f, expectedDirection.Z).Length() * 0.02f;
        Assert.Equal(expected, momentum.Length(), expected * 0.05f);
    }

    [Fact]
    public void A_bullet_kill_pays_twice_and_pushes_away_from_the_car_by_the_weapon_level()
    {
        var (world, zombie) = OneZombie();
        using var _w = world;
        // Levels are stored at the enum value minus one. Level 3 is written straight into the
        // save, which is where the kill takes the factor 3 expected below.
        SaveManager.Instance!.state.upgradeLevels![(int)UpgradeType.Weapon - 1] = 3;
        int bursts = world.IdleCopies(Pools.Types.BloodExplosionParticle);
        int texts = world.IdleCopies(Pools.Types.PopUpMoneyText);
        var away = zombie.Transform.Position - world.Car.Transform.Position;

        zombie.KilledByBullet();
        world.Engine.RunFrame(0.02f);

        Assert.Equal(2 * world.Gain, world.Money);
        Assert.Equal(2, world.MoneyEvents);
        Assert.Equal(bursts - 2, world.IdleCopies(Pools.Types.BloodExplosionParticle));
        Assert.Equal(texts - 2, world.IdleCopies(Pools.Types.PopUpMoneyText));
        // The factor is 2 x level 3 = 6 in place of the car's speed: with a force of 1 and 30 m, 6
        // limbs x 6 x 30 x 0.02 s gives 21.6.
        float expected = 6 * (zombie.forceApplied * 2f * 3f) * new Vector3(away.X, 0f, away.Z).Length() * 0.02f;
        Assert.Equal(expected, HorizontalMomentum(Limbs(zombie)).Length(), expected * 0.05f);
        // The length alone would also accept a push towards the car.
        Assert.True(Vector3.Dot(HorizontalMomentum(Limbs(zombie)), away) > 0f);

        zombie.KilledByBullet();                                    // a bullet does not ask whether it is dead
        Assert.Equal(4 * world.Gain, world.Money);
    }
}
