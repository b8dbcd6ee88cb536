using Wreckway.Game.Economy;
using Wreckway.Game.Feedback;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Game.Settings;
using Wreckway.Game.UI;
using Wreckway.Platform.UI;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Scenarios;

/// <summary>The fuel gauge reads as the car's own tank, warns before it runs dry and says so when it does.</summary>
public sealed class FuelWarningScenarios
{
    private static float Width(GameSession game, string name) => game.Ui(name).GetComponent<RectTransform>()!.SizeDelta.X;

    [Fact]
    public void The_first_tank_starts_full_on_a_short_gauge_and_a_bigger_tank_lengthens_it_on_the_start_screen()
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        game.Run(0.5f);
        Assert.Equal(1f, game.Ui("FuelBar").GetComponent<Image>()!.FillAmount, 3);
        float first = Width(game, "FuelGauge");
        Assert.True(first < 500f, $"a first tank's gauge is {first} wide");

        var data = GameDataManager.Instance!;
        SaveManager.Instance!.IncreaseCurrencyAmount(data.GetPriceOfUpgrade(UpgradeType.Fuel, 1) + data.GetPriceOfUpgrade(UpgradeType.Fuel, 2));
        SaveManager.Instance.state.isTutorialShown = true;
        // The Fuel card shows from the next level on once the tutorial is done; buy through the card's own press.
        var upgrader = game.Ui("FUELUpgrade").GetComponent<Upgrader>()!;
        upgrader.TryUpgrade();
        upgrader.TryUpgrade();
        game.Run(1f);
        Assert.True(Width(game, "FuelGauge") > first + 20f, $"the gauge stayed {Width(game, "FuelGauge")} wide after two bigger tanks");
        Assert.Equal(1f, game.Ui("FuelBar").GetComponent<Image>()!.FillAmount, 3);
    }

    [Fact]
    public void A_nearly_dry_tank_warns_once_and_an_empty_one_shows_out_of_fuel_until_the_fail_panel()
    {
        using var game = new GameSession(content: GameSession.Lengthen(1, 2000f));
        int warnings = 0;
        Action heard = () => warnings++;
        EventManager.Get<LowFuel>().AddListener(heard);
        try
        {
            game.WaitForLevel(1);
            game.Click("TapToStartPanel");
            game.HoldToDrive();
            game.WaitUntil("the low-fuel warning", () => game.Ui("FuelText").GetComponent<TextLabel>()!.Text == LowFuelWarning.Low, 60f);
            Assert.Equal(1, warnings);
            Assert.False(game.Shown("OutOfFuelText"));
            game.WaitUntil("the fuel runs out", () => game.State == GameState.OutOfFuel, 60f);
            game.Run(0.5f);
            Assert.True(game.Shown("OutOfFuelText"));
            Assert.Equal(LowFuelWarning.Empty, game.Ui("FuelText").GetComponent<TextLabel>()!.Text);
            game.WaitUntil("the fail panel", () => game.TopPanel == Panel.Type.FailedLevel, 20f);
            Assert.False(game.Shown("OutOfFuelText"));
            Assert.Equal(1, warnings);
        }
        finally
        {
            EventManager.Get<LowFuel>().RemoveListener(heard);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_low_fuel_gauge_blinks_unless_fewer_flashes_are_asked_for(bool reduce)
    {
        using var game = new GameSession(content: GameSession.Lengthen(1, 2000f));
        GameSettings.Of(game.Engine).SetReduceFlashes(reduce);
        game.WaitForLevel(1);
        game.Click("TapToStartPanel");
        game.HoldToDrive();
        var label = game.Ui("FuelText").GetComponent<TextLabel>()!;
        game.WaitUntil("the low-fuel warning", () => label.Text == LowFuelWarning.Low, 60f);
        var bar = game.Ui("FuelBar").GetComponent<Image>()!;
        var blink = game.Ui("FuelGauge").GetComponent<LowFuelWarning>()!.blink;
        bool blinked = false;
        for (int i = 0; i < 60 && label.Text == LowFuelWarning.Low; i++)
        {
            game.Run(GameSession.Frame);
            blinked |= bar.Color == blink;
        }
        Assert.Equal(!reduce, blinked);
    }
}
