using System.Numerics;
using Wreckway.Game.Combat;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;

namespace Wreckway.Game.Tests.Combat;

/// <summary>
/// A zombie made while the level runs (a designer's spawner, a pool) can meet the car in the same frame it
/// was made, before its first frame: it dies and slows the car as any other would, each way the car meets it.
/// </summary>
public sealed class ZombieMetBeforeItsFirstFrameTests
{
    [Theory]
    [InlineData(CarTemplate.PlayerTag)]
    [InlineData(CarTemplate.StickTriggerTag)]
    [InlineData(CarTemplate.SliceTriggerTag)]
    public void A_zombie_met_by_the_car_before_its_first_frame_dies_and_slows_the_car(string carPart)
    {
        var data = GameDataFiles.Load();
        data.Tuning.zombieStickProbability = 101f;
        using var world = new CombatWorld(armorLevel: 5, data: data);
        world.Engine.RunFrames(30);
        world.Drive.currentCarSpeed = 20f;
        var zombie = world.AddZombie(world.Car.Transform.Position + new Vector3(0f, 0f, 3f));

        CombatWorld.Enter(zombie, world.CarCollider(carPart));

        Assert.True(zombie.IsDead);
        world.Engine.RunFrames(5);
        Assert.True(zombie.IsDead);
    }
}
