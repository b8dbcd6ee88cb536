
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.Routines;
using Wreckway.Platform.UI;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Scenarios;

/// <summary>The flows of a level, played start to end through the pointer and keys.</summary>
public sealed class LevelFlowScenarios
{
    private const string StartScreen = "TapToStartPanel";

    [Fact]
    public void Tap_drive_to_the_finish_win_buy_armor_and_the_next_level_keeps_the_new_body()
    {
        using var game = new GameSession();

        // The start-up scene opens the first level of the order on its first frame.
        game.WaitForLevel(1);
        Assert.Equal(GameState.Pause, game.State);
        Assert.Equal(1, game.ActiveBody);
        // Before the first win only the Nitro card is offered.
        Assert.True(game.Shown("NITROUpgrade"));
        Assert.False(game.Shown("ARMORUpgrade"));

        game.Click(StartScreen);
        Assert.Equal(GameState.Play, game.State);
        Assert.False(game.Shown(StartScreen));

        game.HoldToDrive();
        // The developer key adds money on the way, enough for the Armor upgrade on the next start screen.
        game.Press(Key.LeftAlt);
        game.WaitUntil("the car crosses the finish", () => game.State == GameState.EndingStarted, 40f);
        game.Release();
        game.WaitUntil("the success panel", () => game.TopPanel == Panel.Type.LevelSuccess, 15f);
        Assert.True(game.Save.currentCurrencyAmount >= GameManager.DeveloperMoney + GameManager.LevelReward(1, 100));
        Assert.Equal(2, game.Save.levelCounter);
        Assert.Equal(2, game.Save.lastLevelID);
        var countUp = game.Ui("RewardText").GetComponent<RewardCountUp>()!;
        Assert.Equal(GameManager.LevelReward(1, 100), countUp.Reward);
        game.Run(2f);
        Assert.Equal(GameManager.LevelReward(1, 100).ToString(), game.Ui("RewardText").GetComponent<TextLabel>()!.Text);

        game.Click("NextButton");
        game.WaitForLevel(2);
        Assert.Equal(GameState.Pause, game.State);

        // The Armor card is offered now the first level is won.
        Assert.True(game.Shown("ARMORUpgrade"));
        int money = game.Save.currentCurrencyAmount;
        game.Click("ARMORUpgrade");
        Assert.Equal(2, SaveManager.Instance!.GetLevelOfUpgrade(UpgradeType.Armor));
        Assert.True(game.Save.currentCurrencyAmount < money);
        // The body changes before the player's eyes, and the start screen is still up.
        Assert.Equal(2, game.ActiveBody);
        Assert.True(game.Shown(StartScreen));

        game.Click(StartScreen);
        game.HoldToDrive();
        game.WaitUntil("level 2's finish", () => game.State == GameState.EndingStarted, 45f);
        game.Release();
        game.WaitUntil("the success panel of level 2", () => game.TopPanel == Panel.Type.LevelSuccess, 15f);
        game.Click("NextButton");
        game.WaitForLevel(3);
        Assert.Equal(2, game.ActiveBody);
        Assert.True(game.Car.Transform.FindDeep("Body2")!.GameObject.ActiveInHierarchy);
        Assert.False(game.Car.Transform.FindDeep("Body1")!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Out_of_fuel_shows_the_fail_panel_and_restart_reopens_the_same_level_fresh()
    {
        // A road longer than a first-level tank can cover.
        using var game = new GameSession(content: GameSession.Lengthen(1, 2000f));
        game.WaitForLevel(1);
        var firstCar = game.Car;
        game.Click(StartScreen);
        game.HoldToDrive();
        game.WaitUntil("the fuel runs out", () => game.State == GameState.OutOfFuel, 60f);
        Assert.True(game.Ui("FuelFill").GetComponent<Image>()!.FillAmount <= 0f);
        game.WaitUntil("the fail panel", () => game.TopPanel == Panel.Type.FailedLevel, 20f);
        game.Release();
        Assert.False(game.Shown("RestartButton"));
        game.WaitUntil("the restart button after its delay", () => game.Shown("RestartButton"), 2f);
        Assert.Equal(1, game.Save.levelCounter);
        Assert.Equal(1, game.Save.lastLevelID);

        game.Click("RestartButton");
        game.WaitForLevel(1);
        Assert.NotSame(firstCar, game.Car);
        Assert.True(game.Car.Transform.Position.Z < 1f);
        // The car waits on the start screen for the next press.
        game.Run(1f);
        Assert.True(game.Car.Transform.Position.Z < 1f);
        Assert.True(game.Shown(StartScreen));
        var data = GameDataManager.Instance!;
        Assert.Equal(data.GetValueOfUpgrade(UpgradeType.Fuel, 1) / data.TotalFuelTime, game.Ui("FuelFill").GetComponent<Image>()!.FillAmount, 3);
        Assert.False(game.Shown("LevelFailedPanel"));
    }
}
