/*
 * Checks how obstacles answer contacts: a box broken by the car, a concrete obstacle broken by a
 * fast enough boss, and sparks from a hard hit on a wall. The contacts are replayed straight into
 * the receiving component, so speed and impulse are exactly those the test sets. Results are read
 * from renderers, bodies and the number of idle pool copies.
 */
using System.Numerics;
using Wreckway.Game.Combat;
using Wreckway.Game.Content;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Tests.Combat;

public sealed class ObstacleTests
{
    [Fact]
    public void The_car_breaks_a_box_and_loses_speed_each_time_it_enters()
    {
        GameObject box = null!;
        using var world = new CombatWorld(w => box = w.Engine.Instantiate(ObstacleTemplates.BreakableBox, new Vector3(0f, 0f, 40f), Quaternion.Identity));
        world.Engine.RunFrame(1f / 60f);
        var breakable = box.GetComponent<BreakableObject>()!;
        var crate = breakable.parentMeshRenderers[0];
        var car = world.CarCollider(CarTemplate.PlayerTag);
        world.CarBody.Velocity = new Vector3(0f, 0f, 20f);

        CombatWorld.Enter(breakable, car);
        // Only the crate's renderer goes off. Its object has to stay active, because the boards
        // are its children and would vanish with it.
        Assert.False(crate.Enabled);
        Assert.True(crate.GameObject.ActiveSelf);
        Assert.All(Enumerable.Range(0, crate.Transform.ChildCount), i => Assert.True(crate.Transform.GetChild(i).GameObject.ActiveSelf));
        Assert.Equal(20f - world.ArmorValue, world.CarBody.Velocity.Z, 3);

        // The box is already broken, yet a second entry costs the same speed again, so the loss
        // adds up to twice the armor value.
        CombatWorld.Enter(breakable, car);
        Assert.Equal(20f - 2f * world.ArmorValue, world.CarBody.Velocity.Z, 3);

        // A zombie entering the box must leave the car's speed as it was.
        var zombie = world.AddZombie(new Vector3(0f, 0f, 50f));
        CombatWorld.Enter(breakable, zombie.GetComponent<Collider>()!);
        Assert.Equal(20f - 2f * world.ArmorValue, world.CarBody.Velocity.Z, 3);
    }

    /// <summary>
    /// The first case sits exactly on the limit and must not break the obstacle, so the comparison
    /// is strict; 0.5 above it is enough.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    [InlineData(-8f, false)]
    public void A_boss_must_be_faster_than_the_limit_to_break_the_fracture_obstacle(float overLimit, bool breaks)
    {
        float speed = ObstacleTemplates.ConcreteBreakSpeed + overLimit;
        GameObject obstacle = null!;
        using var world = new CombatWorld(w => obstacle = w.Engine.Instantiate(ObstacleTemplates.FractureObstacle, new Vector3(-4f, 0f, 60f), Quaternion.Identity));
        var boss = world.Engine.Spawn("Boss", g =>
        {
            g.Tag = "Boss";
            // Eight units to the side of the obstacle and without gravity, so the replayed contact
            // is the only one between them.
            g.Transform.Position = new Vector3(4f, 5f, 60f);
            g.AddComponent<Rigidbody>(b => b.UseGravity = false);
            g.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        });
        boss.GetComponent<Rigidbody>()!.Velocity = new Vector3(speed, 0f, 0f);
        var fracture = obstacle.GetComponent<BreakObjectOnCollision>()!;
        CombatWorld.Enter(fracture, boss.GetComponent<Collider>()!);
        Assert.True(world.Log.Contains("speed " + speed));
        Assert.Equal(!breaks, fracture._rendererToDisable!.Enabled);
        // The slabs are held in place as kinematic bodies and are let go only by a break.
        var slabs = fracture.parentOfFractures!.GetComponentsInChildren<Rigidbody>();
        Assert.All(slabs, s => Assert.Equal(!breaks, s.IsKinematic));
    }


    /// <summary>
    /// Both the layer and the strength count: 20 on a wall is still too weak, 20.5 is enough, and
    /// even 80 on the ground gives nothing.
    /// </summary>
    [Theory]
    [InlineData(GameLayers.Walls, 20f, false)]
    [InlineData(GameLayers.Walls, 20.5f, true)]
    [InlineData(GameLayers.Ground, 80f, false)]
    public void A_hard_hit_on_a_wall_throws_sparks_at_the_contact(string layer, float impulse, bool sparks)
    {
        using var world = new CombatWorld();
        var wall = world.Engine.Spawn("Wall", g => { g.Layer = world.Engine.Layers[layer]; g.AddComponent<BoxCollider>(); });
        var piece = world.Engine.Spawn("Piece", g => g.AddComponent<CollisionParticleEmitter>());
        // Sparks take one copy from the pool, so the idle count falls by one when they appear and
        // stays put when they don't.
        int idle = world.IdleCopies(Pools.Types.CollisionParticle);
        var point = new Vector3(1f, 2f, 3f);
        ContactReplay.CollisionEnter(piece.GetComponent<CollisionParticleEmitter>()!, wall.GetComponent<Collider>()!, new Vector3(0f, 0f, impulse),
            new[] { new ContactPoint(point, Vector3.UnitX, 0f) });
        Assert.Equal(sparks ? idle - 1 : idle, world.IdleCopies(Pools.Types.CollisionParticle));
        if (!sparks) return;
        // The piece was spawned without children, so its first child can only be the burst, placed
        // at the contact point in world space.
        var burst = piece.Transform.GetChild(0);
        Assert.Equal(point, burst.Position);
    }
}
