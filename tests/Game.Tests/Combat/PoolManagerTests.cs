using System.Numerics;
using Wreckway.Game.Combat;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Tests.Shared;

namespace Wreckway.Game.Tests.Combat;

[Collection(AllocationMeasurements.Name)]
public sealed class PoolManagerTests
{
    [Theory]
    [InlineData(Pools.Types.Bullet, "Bullet")]
    [InlineData(Pools.Types.PopUpMoneyText, "PopUpMoneyText")]
    [InlineData((Pools.Types)7, null)]
    public void Type_names_are_the_enumerator_names(Pools.Types type, string? expected)
        => Assert.Equal(expected, Pools.GetTypeStr(type));

    [Fact]
    public void Setting_up_parks_inactive_copies_under_a_named_root_that_survives_scene_loads()
    {
        using var f = new PoolFixture((Pools.Types.Bullet, 3));
        var pool = f.Manager.GetObjectPool(Pools.Types.Bullet)!;
        Assert.Equal("[Bullet]", pool.pool!.Name);
        Assert.True(pool.pool.SurvivesSceneLoads);
        Assert.Equal(3, pool.passiveObjectsDictionary.Count);
        foreach (var (id, copy) in pool.passiveObjectsDictionary)
        {
            Assert.Equal(id, copy.InstanceId);
            Assert.False(copy.ActiveSelf);
            Assert.Same(pool.pool.Transform, copy.Transform.Parent);
        }
    }

    [Fact]
    public void An_empty_pool_grows_one_copy_per_spawn_with_a_log_and_keeps_all_it_gets_back()
    {
        using var f = new PoolFixture((Pools.Types.CollisionParticle, 0));
        var pool = f.Manager.GetObjectPool(Pools.Types.CollisionParticle)!;
        var spawned = new List<GameObject>();
        for (int i = 0; i < 3; i++) spawned.Add(f.Manager.Spawn(Pools.Types.CollisionParticle, Vector3.Zero, Quaternion.Identity, null)!);
        Assert.Equal(3, f.GrowthLogs(Pools.Types.CollisionParticle));
        Assert.Equal(3, spawned.Distinct().Count());
        Assert.All(spawned, s => Assert.True(s.ActiveInHierarchy));

        foreach (var s in spawned) f.Manager.Despawn(Pools.Types.CollisionParticle, s);
        Assert.Equal(3, pool.passiveObjectsDictionary.Count);
        for (int i = 0; i < 3; i++) f.Manager.Spawn(Pools.Types.CollisionParticle, Vector3.Zero, Quaternion.Identity, null);
        Assert.Equal(3, f.GrowthLogs(Pools.Types.CollisionParticle));   // no new copies
    }

    [Fact]
    public void Only_the_first_pool_of_a_type_is_used_for_spawning_and_giving_back()
    {
        using var f = new PoolFixture((Pools.Types.Bullet, 1), (Pools.Types.Bullet, 5));
        var first = f.Manager.pools[0];
        var second = f.Manager.pools[1];
        var a = f.Manager.Spawn(Pools.Types.Bullet, Vector3.Zero, Quaternion.Identity, null)!;
        var b = f.Manager.Spawn(Pools.Types.Bullet, Vector3.Zero, Quaternion.Identity, null)!;
        Assert.Equal(1, f.GrowthLogs(Pools.Types.Bullet));                // the first ran dry and grew
        Assert.Equal(5, second.passiveObjectsDictionary.Count);
        f.Manager.Despawn(Pools.Types.Bullet, a);
        f.Manager.Despawn(Pools.Types.Bullet, b);
        Assert.Equal(2, first.passiveObjectsDictionary.Count);
        Assert.Same(first.pool!.Transform, b.Transform.Parent);
    }

    [Fact]
    public void Spawn_with_a_parent_lands_at_the_given_world_position_and_without_one_keeps_the_parked_pose()
    {
        using var f = new PoolFixture((Pools.Types.PopUpMoneyText, 2));
        var parent = f.Engine.Spawn("Holder", _ => { });
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.FromEuler(0, 90, 0);

        var withParent = f.Manager.Spawn(Pools.Types.PopUpMoneyText, new Vector3(4, 5, 6), Quaternion.Identity, parent.Transform)!;
        Assert.Same(parent.Transform, withParent.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(4, 5, 6), withParent.Transform.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, withParent.Transform.Rotation) > 0.99999f);

        var bare = f.Manager.Spawn(Pools.Types.PopUpMoneyText)!;
        Assert.Equal(new Vector3(1, 2, 3), bare.Transform.Position);         // the pose it was parked with
        Assert.Same(f.Manager.GetObjectPool(Pools.Types.PopUpMoneyText)!.pool!.Transform, bare.Transform.Parent);
    }

    [Fact]
    public void A_copy_given_back_twice_is_kept_once_and_handed_out_once()
    {
        using var f = new PoolFixture((Pools.Types.Bullet, 1));
        var pool = f.Manager.GetObjectPool(Pools.Types.Bullet)!;
        var copy = f.Manager.Spawn(Pools.Types.Bullet, Vector3.Zero, Quaternion.Identity, null)!;
        f.Manager.Despawn(Pools.Types.Bullet, copy);
        f.Manager.Despawn(Pools.Types.Bullet, copy);
        Assert.Single(pool.passiveObjectsDictionary);
        Assert.False(copy.ActiveSelf);
        var again = f.Manager.Spawn(Pools.Types.Bullet, Vector3.Zero, Quaternion.Identity, null);
        var other = f.Manager.Spawn(Pools.Types.Bullet, Vector3.Zero, Quaternion.Identity, null);
        Assert.Same(copy, again);
        Assert.NotSame(copy, other);
        Assert.Equal(1, f.GrowthLogs(Pools.Types.Bullet));
    }

    [Fact]
    public void A_copy_given_back_to_another_pool_is_handed_out_by_that_pool()
    {
        using var f = new PoolFixture((Pools.Types.Bullet, 1), (Pools.Types.CollisionParticle, 0));
        var bullet = f.Manager.Spawn(Pools.Types.Bullet, Vector3.Zero, Quaternion.Identity, null)!;
        f.Manager.Despawn(Pools.Types.CollisionParticle, bullet);
        Assert.Same(bullet, f.Manager.Spawn(Pools.Types.CollisionParticle, Vector3.Zero, Quaternion.Identity, null));
        Assert.Equal(0, f.GrowthLogs(Pools.Types.CollisionParticle));
    }

    [Fact]
    public void Spawns_that_cannot_be_served_return_nothing()
    {
        using var f = new PoolFixture((Pools.Types.Bullet, 1));
        Assert.Null(f.Manager.Spawn(Pools.Types.ConstantBloodParticle, Vector3.Zero, Quaternion.Identity, null));
        var idle = f.Manager.GetObjectPool(Pools.Types.Bullet)!.passiveObjectsDictionary.Values.Single();
        f.Engine.DestroyImmediate(idle);
        Assert.Null(f.Manager.Spawn(Pools.Types.Bullet, Vector3.Zero, Quaternion.Identity, null));
    }

    [Fact]
    public void The_random_box_spawn_stays_inside_its_corners()
    {
        using var f = new PoolFixture((Pools.Types.Example, 20));
        for (int i = 0; i < 20; i++)
        {
            var p = f.Manager.Spawn(Pools.Types.Example, new Vector3(-1, 0, 5), new Vector3(1, 0, 6), Quaternion.Identity)!.Transform.Position;
            Assert.InRange(p.X, -1f, 1f);
            Assert.Equal(0f, p.Y);
            Assert.InRange(p.Z, 5f, 6f);
        }
    }

    [Fact]
    public void A_second_manager_removes_itself_and_a_later_one_takes_over_the_pools_the_last_one_left()
    {
        using var f = new PoolFixture((Pools.Types.Bullet, 2));
        var second = f.Engine.Spawn("PoolManager 2", g => g.AddComponent<PoolManager>(m =>
            m.pools.Add(new PoolManager.ObjectPool { prefab = PoolFixture.Template(), maximumInstances = 4, poolType = Pools.Types.Bullet })));
        f.Engine.RunFrame(0.016f);
        Assert.False(second.IsAlive);
        Assert.Same(f.Manager, PoolManager.Instance);

        // A copy still out when its manager goes is not kept; the idle ones wait with their root.
        var oldRoot = f.Manager.GetObjectPool(Pools.Types.Bullet)!.pool!;
        var outStill = f.Manager.Spawn(Pools.Types.Bullet, Vector3.Zero, Quaternion.Identity, null)!;
        var idle = f.Manager.GetObjectPool(Pools.Types.Bullet)!.passiveObjectsDictionary.Values.Single();
        f.Engine.Destroy(f.Manager.GameObject);
        f.Engine.RunFrame(0.016f);
        Assert.True(oldRoot.IsAlive);
        Assert.False(outStill.IsAlive);
        Assert.True(idle.IsAlive && !idle.ActiveSelf);

        // The same template takes the root over and tops it up; another one starts a pool of its own.
        PoolManager third = null!;
        f.Engine.Spawn("PoolManager 3", g => third = g.AddComponent<PoolManager>(m =>
        {
            m.pools.Add(new PoolManager.ObjectPool { prefab = f.CopyTemplate, maximumInstances = 4, poolType = Pools.Types.Bullet });
            m.pools.Add(new PoolManager.ObjectPool { prefab = PoolFixture.Template(), maximumInstances = 3, poolType = Pools.Types.PopUpMoneyText });
        }));
        Assert.Same(third, PoolManager.Instance);
        var bullets = third.GetObjectPool(Pools.Types.Bullet)!;
        Assert.Same(oldRoot, bullets.pool);
        Assert.Equal(4, bullets.passiveObjectsDictionary.Count);
        Assert.Contains(idle, bullets.passiveObjectsDictionary.Values);
        Assert.Equal(3, third.GetObjectPool(Pools.Types.PopUpMoneyText)!.passiveObjectsDictionary.Count);
        Assert.Equal(0, f.Engine.StateOf<EffectPoolShelf>().Count);
    }

    [Fact]
    public void Spawning_and_giving_back_from_a_warm_pool_allocates_nothing()
    {
        using var f = new PoolFixture((Pools.Types.Bullet, 8));
        var held = new GameObject[8];
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 8; i++) held[i] = f.Manager.Spawn(Pools.Types.Bullet, new Vector3(i, 0, 0), Quaternion.Identity, null)!;
            for (int i = 0; i < 8; i++) f.Manager.Despawn(Pools.Types.Bullet, held[i]);
        }
        Allocations.AssertNone(() =>
        {
            for (int round = 0; round < 100; round++)
            {
                for (int i = 0; i < 8; i++) held[i] = f.Manager.Spawn(Pools.Types.Bullet, new Vector3(i, 0, 0), Quaternion.Identity, null)!;
                for (int i = 0; i < 8; i++) f.Manager.Despawn(Pools.Types.Bullet, held[i]);
            }
        }, "spawning and giving back");
    }
}
