/*
 * Plays the first level through a whole game session and checks its crowd, its cameras and the
 * money paid for each zombie killed. A second test loads the level again and checks that the pools
 * are neither doubled nor lost.
 */
using Wreckway.Game.Cameras;
using Wreckway.Game.Combat;
using Wreckway.Game.Economy;
using Wreckway.Game.Tests.Scenarios;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Combat;

/// <summary>The fight in the shipped levels, played through the whole game.</summary>
public sealed class LevelCombatTests
{
    /// <summary>
    /// Counts living roots only, so a destroyed object still in the list would not pass for a
    /// second pool.
    /// </summary>
    private static int Roots(Engine engine, string name) => engine.Roots.Count(r => r.IsAlive && r.Name == name);

    [Fact]
    public void The_first_level_has_its_crowds_and_view_and_a_drive_pays_for_every_hit()
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        var design = game.Content.Levels.Find(1)!;
        var zombies = new List<ZombieCollisionDecision>();
        game.Engine.FindComponents(zombies);
        Assert.Equal(design.ZombieCount, zombies.Count);
        // Positions are measured from the road's centre line, so a road 10 wide allows up to 5 on
        // either side.
        Assert.All(zombies, z => Assert.InRange(MathF.Abs(z.Transform.Position.X), 0f, design.RoadWidth * 0.5f));
        Assert.NotNull(Camera.Main(game.Engine));
        Assert.Equal("StartCam", MyCamSwitcher.Instance!.Animator!.CurrentStateName);

        int payments = 0;
        Action count = () => payments++;
        // The event is reached through a static manager that outlives this session, so the
        // listener must come off even when an assertion fails.
        EventManager.Get<UpdateMoneyAmountText>().AddListener(count);
        try
        {
            int money = game.Save.currentCurrencyAmount;
            game.Click("TapToStartPanel");
            Assert.Equal("DefaultCam", MyCamSwitcher.Instance.Animator.CurrentStateName);
            game.HoldToDrive();
            game.Run(6f);
            game.Release();
            game.Run(1f);
            int dead = zombies.Count(z => z.IsDead);
            Assert.True(dead > 0, "the car hit nobody");
            Assert.Equal(dead, payments);                              // the gun is off at Weapon level 1
            // Ties money to events: with 4 payments the balance must have grown by exactly 4 times
            // the gain for one zombie.
            Assert.Equal(money + payments * GameDataManager.Instance!.MoneyGainFromOneZombie, game.Save.currentCurrencyAmount);
        }
        finally { EventManager.Get<UpdateMoneyAmountText>().RemoveListener(count); }
    }

    [Fact]
    public void Opening_a_level_again_leaves_one_set_of_pools()
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        Assert.Equal(1, Roots(game.Engine, "[PopUpMoneyText]"));
        game.Engine.Scenes.Load(1);
        game.Run(0.2f);
        Assert.Equal(1, Roots(game.Engine, "[PopUpMoneyText]"));
        Assert.Equal(1, Roots(game.Engine, "[Bullet]"));
        Assert.NotNull(PoolManager.Instance);
        // A single root could still belong to a dead pool, so a bullet is spawned to show that the
        // manager can hand out copies after the reload.
        Assert.NotNull(PoolManager.Instance!.Spawn(Pools.Types.Bullet, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, null));
    }
}
