using Wreckway.Platform;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Scenarios;

public sealed class AutoPlayScenarios
{
    [Fact]
    public void The_built_in_player_wins_the_first_levels_buying_upgrades_on_the_way()
    {
        using var game = new GameSession(seed: 3);
        int won = 0, failed = 0;
        Action onWon = () => won++, onFailed = () => failed++;
        EventManager.Get<LevelCompleted>().AddListener(onWon);
        EventManager.Get<LevelFailed>().AddListener(onFailed);
        try
        {
            game.PlayWith(new AutoPlayer());
            game.WaitUntil("four levels won", () => won >= 4, 240f);
            // It moved on through the Next buttons: level 5 is open or opening.
            game.WaitUntil("level 5 opens", () => game.SceneIndex == 5, 10f);
        }
        finally
        {
            EventManager.Get<LevelCompleted>().RemoveListener(onWon);
            EventManager.Get<LevelFailed>().RemoveListener(onFailed);
        }
        Assert.Equal(0, failed);
        Assert.Equal(5, game.Save.levelCounter);
        // After the first win it spent money on the shop (Nitro first, the only card offered then).
        int bought = 0;
        foreach (var type in new[] { UpgradeType.Weapon, UpgradeType.Nitro, UpgradeType.Armor, UpgradeType.Fuel })
            bought += SaveManager.Instance!.GetLevelOfUpgrade(type) - 1;
        Assert.True(bought >= 2, $"bought {bought} upgrade levels");
    }

    [Fact]
    public void The_built_in_player_allocates_nothing_while_it_drives()
    {
        using var game = new GameSession();
        var player = new AutoPlayer();
        game.PlayWith(player);
        game.WaitUntil("the car drives", () => game.State == GameState.Play, 5f);
        game.Run(1f);
        game.PlayWith(null);
        long allocated = 0;
        for (int i = 0; i < 240; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            player.BeforeFrame(game.Engine);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            game.Engine.RunFrame(GameSession.Frame);
        }
        Assert.Equal(0, allocated);
        Assert.True(game.Car.Transform.Position.Z > 30f);
    }
}
