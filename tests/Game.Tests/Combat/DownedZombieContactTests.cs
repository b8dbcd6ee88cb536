using System.Numerics;
using Wreckway.Game.Combat;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Tests.Combat;

/// <summary>
/// What a downed zombie still touches. Its contact trigger answers nobody any more and meets nothing;
/// the limbs of one stuck on the car hang touching nothing, and meet the car again once they are on an
/// ordinary layer.
/// </summary>
public sealed class DownedZombieContactTests
{
    /// <summary>Every trigger and collision moment its object is told of, by the other object's name.</summary>
    private sealed class ContactLog : Component
    {
        public readonly List<string> Met = new();
        protected override void OnTriggerEnter(Collider other) => Met.Add(other.GameObject.Name);
        protected override void OnTriggerStay(Collider other) => Met.Add(other.GameObject.Name);
        protected override void OnCollisionEnter(Collision collision) => Met.Add(collision.GameObject.Name);
    }

    [Fact]
    public void A_downed_zombie_s_trigger_meets_no_limb_falling_through_it_while_a_standing_one_s_still_does()
    {
        ZombieCollisionDecision downed = null!, standing = null!;
        using var world = new CombatWorld(w =>
        {
            downed = w.AddZombie(new Vector3(0f, 0f, 30f));
            // Close enough that the downed one's limbs fall into the standing one's trigger.
            standing = w.AddZombie(new Vector3(0.5f, 0f, 30.3f), look: 1);
        });
        var downedLog = downed.GameObject.AddComponent(new ContactLog());
        var standingLog = standing.GameObject.AddComponent(new ContactLog());

        CombatWorld.Enter(downed, world.CarCollider(CarTemplate.PlayerTag));
        // Half a second on, the limbs are on a layer that meets the triggers of zombies still standing.
        world.Engine.RunFrames(90);

        Assert.True(downed.IsDead);
        Assert.Empty(downedLog.Met);
        Assert.False(downed.GetComponent<Collider>()!.Enabled);
        // The limbs still meet what a living zombie's trigger is there for.
        Assert.Contains(standingLog.Met, name => name is "Head" or "Hips" or "ArmL" or "ArmR" or "LegL" or "LegR");
        Assert.False(standing.IsDead);
    }

    [Fact]
    public void A_stuck_zombie_s_limbs_touch_nothing_and_meet_the_car_again_on_an_ordinary_layer()
    {
        var data = GameDataFiles.Load();
        data.Tuning.zombieStickProbability = 101f;
        ZombieCollisionDecision zombie = null!;
        using var world = new CombatWorld(w => zombie = w.AddZombie(new Vector3(0f, 0f, 30f)), armorLevel: 5, data: data);
        var stickZone = world.CarCollider(CarTemplate.StickTriggerTag);
        // Where the car picks it up, so that its limbs hang against the car as in play.
        zombie.Transform.Position = stickZone.Transform.Position with { Y = 0f };
        var ragdoll = zombie.GetComponent<RagdollController>()!;
        var logs = new List<ContactLog>();
        for (int i = 0; i < ragdoll.Limbs.Count; i++) logs.Add(ragdoll.Limbs[i].GameObject.AddComponent(new ContactLog()));
        var carLog = world.Car.AddComponent(new ContactLog());

        CombatWorld.Enter(zombie, stickZone);
        world.Engine.RunFrames(30);
        Assert.Equal(FigurePose.Stuck, zombie.GetComponent<FigureState>()!.Pose);
        Assert.Same(world.Car.Transform, zombie.hipTransform!.Root);

        Assert.All(logs, log => Assert.Empty(log.Met));
        Assert.DoesNotContain(carLog.Met, name => name is "Head" or "Hips" or "ArmL" or "ArmR" or "LegL" or "LegR");

        ragdoll.ChangeLimbLayers(ZombieCollisionDecision.DefaultLayer);
        world.Engine.RunFrames(30);

        var carParts = new List<Collider>();
        world.Car.GetComponentsInChildren(carParts);
        Assert.Contains(logs, log => carParts.Exists(part => log.Met.Contains(part.GameObject.Name)));
    }
}
