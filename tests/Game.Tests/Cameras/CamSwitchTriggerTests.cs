/*
 * Checks that a camera trigger volume plays its configured camera state when the car's collider
 * enters it and ignores a zombie's. The trigger and the zombie are spawned while the combat world
 * is built, one frame runs so that the switcher has its animator, and then entries are fed in by
 * hand and the animator's current state is read after each one.
 */
using System.Numerics;
using Wreckway.Game.Cameras;
using Wreckway.Game.Combat;
using Wreckway.Game.Content;
using Wreckway.Game.Tests.Combat;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Tests.Cameras;

public sealed class CamSwitchTriggerTests
{
    [Fact]
    public void Only_the_car_switches_the_camera_and_it_does_so_on_every_entry()
    {
        CamSwitchTrigger trigger = null!;
        ZombieCollisionDecision zombie = null!;
        using var world = new CombatWorld(w =>
        {
            trigger = w.Engine.Spawn("CamTrigger", g =>
            {
                g.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(14f, 4f, 1f); });
                g.AddComponent<CamSwitchTrigger>(t => t.camStates = MyCamSwitcher.CamStates.EndGameMidCam);
            }).GetComponent<CamSwitchTrigger>()!;
            zombie = w.AddZombie(new Vector3(0f, 0f, 50f));
        });
        world.Engine.RunFrame(1f / 60f);
        var animator = MyCamSwitcher.Instance!.Animator!;
        string before = animator.CurrentStateName!;

        CombatWorld.Enter(trigger, zombie.GetComponent<Collider>()!);
        Assert.Equal(before, animator.CurrentStateName);

        CombatWorld.Enter(trigger, world.CarCollider(CarTemplate.PlayerTag));
        Assert.Equal("EndGameMidCam", animator.CurrentStateName);
        // Leaving the state first makes the second entry visible: without this, a trigger that
        // fired only once would pass the last check too.
        MyCamSwitcher.Instance.SwitchToCam(MyCamSwitcher.CamStates.DefaultCam);
        CombatWorld.Enter(trigger, world.CarCollider(CarTemplate.PlayerTag));
        Assert.Equal("EndGameMidCam", animator.CurrentStateName);
    }
}
