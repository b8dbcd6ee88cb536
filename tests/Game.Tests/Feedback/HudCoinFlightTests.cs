/*
 * Checks how the HUD shows money changing, in a full GameSession with its first level loaded. The
 * first test edits the balance in the save and watches the flying coins, the second buys upgrades
 * and watches the counter run down. Both animations take time, so each assert depends on how long
 * the game ran before it.
 */
using Wreckway.Game.Economy;
using Wreckway.Game.Feedback;
using Wreckway.Game.Progress;
using Wreckway.Game.Tests.Scenarios;

namespace Wreckway.Game.Tests.Feedback;

public sealed class HudCoinFlightTests
{
    [Fact]
    public void A_payout_sends_coins_into_the_counter_and_a_purchase_sends_none()
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        game.Run(0.2f);
        var flight = game.Ui("GamePanel").GetComponent<HudCoinFlight>()!;
        Assert.Equal(0, flight.Flying);

        // The balance is changed directly and no event is raised, so the flight has to notice the
        // difference by itself.
        game.Save.currentCurrencyAmount -= 10;
        game.Run(0.1f);
        Assert.Equal(0, flight.Flying);

        game.Save.currentCurrencyAmount += 25;
        game.Run(0.2f);
        // The number of coins is the fixed coinsPerPayout and does not follow from the 25 paid.
        Assert.Equal(flight.coinsPerPayout, flight.Flying);
        game.Run(1f);
        Assert.Equal(0, flight.Flying);
        // Landed coins are hidden again, ready for the next payout.
        Assert.All(flight.coins, c => Assert.Equal(0f, c.Color.A));
    }

    [Fact]
    public void Money_spent_in_the_shop_counts_down_on_the_hud()
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        SaveManager.Instance!.IncreaseCurrencyAmount(5000);
        // Raised by hand after the money is added, to bring the label up to 5000 before the
        // purchases.
        zeqEventSystem.EventManager.Get<zeqEventSystem.UpdateMoneyAmountText>().Execute();
        game.Run(0.5f);
        var label = game.Ui("MoneyText").GetComponent<Wreckway.Platform.UI.TextLabel>()!;
        Assert.Equal("5000", label.Text);

        game.Ui("NITROUpgrade").GetComponent<Upgrader>()!.TryUpgrade();
        game.Run(0.3f);
        // A second purchase while the first still counts down.
        game.Ui("NITROUpgrade").GetComponent<Upgrader>()!.TryUpgrade();
        // Read after both purchases, so this is the final value the counter must reach.
        int left = game.Save.currentCurrencyAmount;
        Assert.Equal(3, SaveManager.Instance.GetLevelOfUpgrade(UpgradeType.Nitro));
        game.Run(0.1f);
        // Still on its way down from what the player had...
        Assert.True(int.Parse(label.Text) > left, $"the counter reads {label.Text} straight after the purchase");
        game.Run(4f);
        // ...and down to what is left after both.
        Assert.Equal(left.ToString(), label.Text);
    }
}
