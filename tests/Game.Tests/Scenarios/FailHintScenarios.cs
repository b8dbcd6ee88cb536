/*
 * Drives one lengthened level until the tank is dry, once with the fuel upgrade the save starts
 * with and once with it at its top level, then checks the wording of the fail panel's hint and
 * that its measured width fits the card.
 */
using Wreckway.Game.Economy;
using Wreckway.Game.Progress;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.UI;
using Wreckway.TestKit;

namespace Wreckway.Game.Tests.Scenarios;

/// <summary>Out of fuel, the fail panel advises what the player can still do, and its advice fits the card.</summary>
public sealed class FailHintScenarios
{
    [Theory]
    [InlineData(false, FailHint.UpgradeTank)]
    [InlineData(true, FailHint.SaveFuel)]
    public void The_fail_panel_asks_for_a_bigger_tank_only_while_there_is_one_to_buy(bool biggestTank, string advice)
    {
        // A road longer than even the biggest tank covers.
        using var game = new GameSession(content: GameSession.Lengthen(1, 8000f));
        game.WaitForLevel(1);
        if (biggestTank)
        {
            // The array slot is the enum value less one. This writes to the save alone, so the
            // level is restarted from the pause menu for its parts to read the new tank.
            game.Save.upgradeLevels![(int)UpgradeType.Fuel - 1] = GameDataManager.Instance!.GetMaxLevelOfUpgrade(UpgradeType.Fuel);
            game.Press(Key.Escape);
            game.Click("PauseRestartButton");
            game.WaitForLevel(1);
        }
        game.Click("TapToStartPanel");
        game.HoldToDrive();
        game.WaitUntil("the fail panel", () => game.TopPanel == Panel.Type.FailedLevel, 120f);

        var hint = game.Ui("LevelFailedPanel").Transform.FindDeep("Hint")!.GameObject.GetComponent<TextLabel>()!;
        Assert.Equal(advice, hint.Text);
        var font = FontMetrics.Shipped(GameServices.DefaultAssetsFolder);
        var card = game.Ui("LevelFailedPanel").Transform.FindDeep("Card")!.GameObject.GetComponent<RectTransform>()!.CanvasRect;
        // Measured at the label's own font size; the text must leave at least 40 units of the
        // card's width free.
        Assert.True(font.Width(hint.Text, hint.FontSize) <= card.Width - 40f, $"'{hint.Text}' is wider than the card ({card.Width})");
    }
}
