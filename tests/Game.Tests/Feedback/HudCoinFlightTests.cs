using Wreckway.Game.Feedback;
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

        game.Save.currentCurrencyAmount -= 10;
        game.Run(0.1f);
        Assert.Equal(0, flight.Flying);

        game.Save.currentCurrencyAmount += 25;
        game.Run(0.2f);
        Assert.Equal(flight.coinsPerPayout, flight.Flying);
        game.Run(1f);
        Assert.Equal(0, flight.Flying);
        // Landed coins are hidden again, ready for the next payout.
        Assert.All(flight.coins, c => Assert.Equal(0f, c.Color.A));
    }
}
