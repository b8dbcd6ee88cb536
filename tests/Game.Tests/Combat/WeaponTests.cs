/*
 * Checks the roof gun in a small combat world: when it fires, which zombie it picks, which muzzle
 * it uses, and how it aims and returns to rest. Zombies are placed during world construction, play
 * is switched on through the GameManager state, and the engine is then stepped for chosen times.
 * Results are read from the bullet counter, the pooled bullets, the zombies' death flags and the
 * money. Many of the waits are derived from the upgrade's firing interval, so they follow the game
 * data.
 */
using System.Numerics;
using Wreckway.Game.Car;
using Wreckway.Game.Combat;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Physics;
using Wreckway.Tests.Shared;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Combat;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other; the last test here
/// counts allocated bytes and shares the collection used for such measurements.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed class WeaponTests
{
    // Zombies beside the road ahead: in the gun's range, clear of the car's path.
    private static CombatWorld World(int weaponLevel, int zombies, List<ZombieCollisionDecision> list, float x = 4.5f, float z0 = 14f, float dz = 0.8f)
        => new(w => { for (int i = 0; i < zombies; i++) list.Add(w.AddZombie(new Vector3(x, 0f, z0 + dz * i))); }, weaponLevel: weaponLevel);

    private static void Play() => GameManager.Instance!.State = GameState.Play;

    [Fact]
    public void At_level_one_there_is_no_gun_and_buying_level_two_shows_the_first_model_and_fires_at_once()
    {
        var zombies = new List<ZombieCollisionDecision>();
        using var world = World(1, 1, zombies);
        var weapon = world.Weapon;
        Assert.All(weapon.weapons, m => Assert.False(m.ActiveSelf));
        // Two seconds in play with a zombie in range show that the missing gun, and not a missing
        // target, keeps the count at zero.
        Play();
        world.Engine.RunSeconds(2f);
        Assert.Equal(0, weapon.BulletSpawnCount);
        Assert.False(zombies[0].IsDead);

        // The event carries only the upgrade type, not the level, so the save has to hold the new
        // level before the event is raised.
        SaveManager.Instance!.IncreaseLevelOfUpgrade(UpgradeType.Weapon);
        EventManager.Get<UpgradeDone>().Execute(UpgradeType.Weapon);
        Assert.True(weapon.weapons[0].ActiveSelf);
        Assert.All(weapon.weapons.Skip(1), m => Assert.False(m.ActiveSelf));
        world.Engine.RunSeconds(0.3f);                        // aim 0.05 s, flight 0.1 s
        Assert.Equal(1, weapon.BulletSpawnCount);
        Assert.True(zombies[0].IsDead);
        Assert.Equal(2 * world.Gain, world.Money);            // a bullet kill pays twice
    }

    [Fact]
    public void Shots_come_at_most_once_per_interval_and_only_while_a_zombie_is_in_range()
    {
        var zombies = new List<ZombieCollisionDecision>();
        using var world = World(2, 3, zombies);
        float interval = GameDataManager.Instance!.GetValueOfUpgrade(UpgradeType.Weapon, 2);
        Play();
        // The window is long enough for a fourth shot at about 3T, but each of the three shots has
        // killed one of the three zombies by then.
        world.Engine.RunSeconds(interval * 3.5f);
        Assert.Equal(3, world.Weapon.BulletSpawnCount);       // at 0, just after T and just after 2T
        Assert.All(zombies, z => Assert.True(z.IsDead));
        world.Engine.RunSeconds(interval * 3f);
        Assert.Equal(3, world.Weapon.BulletSpawnCount);       // nobody left to shoot
    }

    [Fact]
    public void Consecutive_shots_alternate_the_muzzles()
    {
        var zombies = new List<ZombieCollisionDecision>();
        // The zombies stand straight ahead at x = 0, so the side on which a bullet appears comes
        // from the muzzle and not from the target.
        using var world = World(3, 4, zombies, x: 0f, z0: 21f, dz: 0.5f);
        Play();
        // Bullets are children of the pool's object, so scanning its children finds each shot
        // without a hook in the weapon.
        var bulletRoot = PoolManager.Instance!.GetObjectPool(Pools.Types.Bullet)!.pool!.Transform;
        var seen = new HashSet<GameObject>();
        var sides = new List<float>();
        // Stops after four shots or 240 frames, which is 4 s; too few shots then fail the count
        // below.
        for (int frame = 0; frame < 60 * 4 && sides.Count < 4; frame++)
        {
            world.Engine.RunFrame(1f / 60f);
            for (int i = 0; i < bulletRoot.ChildCount; i++)
            {
                var b = bulletRoot.GetChild(i).GameObject;
                // Add returns true only for a bullet not yet being followed, so each flight is
                // sampled once, on the first frame it is seen. In the car's own space a negative X
                // is one side and a positive X the other, wherever the car has driven.
                if (b.ActiveSelf && seen.Add(b)) sides.Add(world.Car.Transform.InverseTransformPoint(b.Transform.Position).X);
            }
            // A bullet back in the pool is forgotten so that its next use counts as a new shot.
            // The loop runs over a copy because it removes from the set.
            foreach (var b in seen.ToArray()) if (!b.ActiveSelf) seen.Remove(b);
        }
        Assert.Equal(4, sides.Count);
        Assert.True(sides[0] < 0f && sides[1] > 0f && sides[2] < 0f && sides[3] > 0f, string.Join(", ", sides));
    }

    [Fact]
    public void With_more_than_fifty_zombies_in_range_the_first_one_found_is_the_target()
    {
        var zombies = new List<ZombieCollisionDecision>();
        using var world = new CombatWorld(w =>
        {
            // Ten rows of six: x runs from -5 to 5 in steps of 2 and z from 8 to 18.8. Zombie 0
            // stands at the outer end of the first row while zombies 2 and 3 are nearer the
            // middle, so choosing zombie 0 shows that order, not distance, decides here.
            for (int i = 0; i < 60; i++) zombies.Add(w.AddZombie(new Vector3(-5f + (i % 6) * 2f, 0f, 8f + (i / 6) * 1.2f)));
        }, weaponLevel: 2);
        Play();
        world.Engine.RunFrame(1f / 60f);
        Assert.Same(zombies[0].Transform, world.Weapon.NearestZombie);
        world.Engine.RunSeconds(0.3f);
        Assert.True(zombies[0].IsDead);
    }

    [Fact]
    public void A_target_without_the_zombie_tag_is_aimed_above_and_left_unharmed()
    {
        using var world = new CombatWorld();
        var post = world.Engine.Spawn("Post", g => g.Transform.Position = new Vector3(3f, 0f, 10f));
        var bullet = PoolManager.Instance!.Spawn(Pools.Types.Bullet, new Vector3(0f, 2f, 0f), Quaternion.Identity, null)!;
        bullet.GetComponent<BulletMovement>()!.StartMove(post);
        world.Engine.RunSeconds(0.3f);
        Assert.False(bullet.ActiveSelf);                       // back in its pool
        // The post is at height 0 and the bullet ends at 1.5, so the aim point lies 1.5 above the
        // target's origin. The position can still be read because the pooled bullet stays where it
        // was switched off.
        Assert.True(Vector3.Distance(new Vector3(3f, 1.5f, 10f), bullet.Transform.Position) < 1e-3f);
        Assert.Equal(0, world.Money);
    }

    [Fact]
    public void Leaving_play_stops_new_shots_but_an_aimed_shot_still_lands()
    {
        var zombies = new List<ZombieCollisionDecision>();
        using var world = World(4, 3, zombies);
        Play();
        while (world.Weapon.BulletSpawnCount == 0) world.Engine.RunFrame(1f / 60f);
        // Play ends on the frame the first bullet is counted, while it is still on its way. Two
        // living zombies stay behind, so a count that remains at 1 is due to the state and not to
        // a lack of targets.
        GameManager.Instance!.State = GameState.Pause;
        world.Engine.RunSeconds(3f);
        Assert.Equal(1, world.Weapon.BulletSpawnCount);
        Assert.Single(zombies, z => z.IsDead);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void The_gun_sits_on_the_roof_of_the_body_the_car_shows(int armorLevel)
    {
        using var world = new CombatWorld(armorLevel: armorLevel);
        world.Engine.RunFrames(2);
        var mount = world.Weapon.weapons[0].Transform.Parent!;
        var body = world.Car.GetComponent<CarUpgradeController>()!.CurrentCarData!;
        var collider = world.CarCollider(CarTemplate.PlayerTag) as BoxCollider;
        Assert.NotNull(collider);
        // Without this the roof could be measured on a body the car is not showing.
        Assert.True(collider!.Transform.IsChildOf(body.Transform));
        // Takes the centre of the box's top face, half its height above its centre, from the
        // collider's space to the world and then into the car's, to be comparable with the mount's
        // local height. The match is to one decimal.
        float roof = world.Car.Transform.InverseTransformPoint(collider.Transform.TransformPoint(collider.Center + new Vector3(0f, collider.Size.Y * 0.5f, 0f))).Y;
        Assert.Equal(roof, mount.LocalPosition.Y, 1);
    }

    [Fact]
    public void The_gun_stays_aimed_until_twice_the_interval_has_passed_then_swings_back_without_allocating()
    {
        var zombies = new List<ZombieCollisionDecision>();
        using var world = World(2, 1, zombies);
        float interval = GameDataManager.Instance!.GetValueOfUpgrade(UpgradeType.Weapon, 2);
        var gun = world.Weapon.weapons[0].GetComponent<WeaponInfo>()!.bulletSpawnPoints[0].Transform.Parent!;
        // The rest pose is this slight tilt and not the identity, which the tight 0.01 check
        // further down depends on.
        var rest = Rotations.FromEuler(1f, 1f, 1f);
        Play();
        while (world.Weapon.BulletSpawnCount == 0) world.Engine.RunFrame(1f / 60f);
        float shotAt = world.Engine.Time.Time;
        world.Engine.RunSeconds(0.1f);
        Assert.True(Rotations.Angle(rest, gun.LocalRotation) > 5f, "the gun did not turn to its target");

        // With the 0.1 s already run this reaches 2T - 0.1 s after the shot, just before the gun
        // may return. The next 0.5 s ends at about 2T + 0.4 s, which leaves time for the swing
        // back.
        world.Engine.RunSeconds(2f * interval - 0.2f);
        Assert.True(world.Engine.Time.Time < shotAt + 2f * interval);
        Assert.True(Rotations.Angle(rest, gun.LocalRotation) > 5f, "the gun swung back before twice the interval");

        world.Engine.RunSeconds(0.5f);
        Assert.True(Rotations.Angle(rest, gun.LocalRotation) < 0.01f);

        // The measured second starts with the gun at rest and its only target dead, so it covers
        // the idle frames. The counter is per thread, so work on other threads does not disturb
        // it.
        Allocations.StartFromAnEmptyBuffer();
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Engine.RunSeconds(1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, world.Weapon.BulletSpawnCount);
    }
}
