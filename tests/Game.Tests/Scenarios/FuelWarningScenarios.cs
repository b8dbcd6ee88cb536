/*
 * Plays a level through the pointer and compares the fuel gauge on the HUD with the fuel the game
 * holds. The scenarios cover the gauge's length as the tank grows, the low and empty messages in
 * the order they appear, the bar's reading frame by frame, and the blink with reduced flashes on
 * and off. Those that drive lengthen the road so that fuel runs low before the finish, and they
 * follow one order: wait for the level, click the start panel, hold to drive.
 */
using Wreckway.Game.Economy;
using Wreckway.Game.Feedback;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Game.Settings;
using Wreckway.Game.UI;
using Wreckway.Platform.Input;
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
        // Credits the sum of two prices, one for each TryUpgrade call below, so the second
        // purchase can be paid for as well as the first.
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
        // Held in a variable so that the finally block removes the very delegate added here; the
        // event is reached through a static call, not through this session.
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
            // The words stay up through the car's stop and the wait after it, until the fail panel takes over.
            for (int frame = 0; game.TopPanel != Panel.Type.FailedLevel; frame++)
            {
                // At 60 frames a second this allows 1200 frames, so a panel that never comes fails
                // the test instead of looping for ever.
                Assert.True(frame < 20 * 60, "no fail panel in 20 s");
                Assert.True(game.Shown("OutOfFuelText"), $"OUT OF FUEL went away before the fail panel came, in state {game.State}");
                game.Run(GameSession.Frame);
            }
            // The panel is already on top when the loop ends; the words get one more frame to go
            // away.
            game.Run(GameSession.Frame);
            Assert.False(game.Shown("OutOfFuelText"));
            // Counted again at the end, because the check above would miss a warning repeated
            // between low fuel and the fail panel.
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
    public void The_bar_beyond_the_pump_badge_shows_the_fuel_left_down_to_the_last_second(bool biggestTank)
    {
        using var game = new GameSession(content: GameSession.Lengthen(1, 4000f));
        game.WaitForLevel(1);
        var data = GameDataManager.Instance!;
        if (biggestTank)
        {
            // Takes effect through the restart below, which reopens the level with the biggest
            // tank. It must come before the tank's seconds are read from the save.
            game.Save.upgradeLevels![(int)UpgradeType.Fuel - 1] = data.GetMaxLevelOfUpgrade(UpgradeType.Fuel);
            game.Press(Key.Escape);
            game.Click("PauseRestartButton");
            game.WaitForLevel(1);
        }
        game.Run(1f);
        // The seconds of fuel in a full tank at the current level, which is what the visible bar
        // is measured against.
        float tank = data.GetValueOfUpgrade(UpgradeType.Fuel, SaveManager.Instance!.GetLevelOfUpgrade(UpgradeType.Fuel));
        var fuel = game.Ui("FuelFill").GetComponent<Image>()!;
        var bar = game.Ui("FuelBar").GetComponent<Image>()!;
        var badge = game.Ui("FuelIcon").GetComponent<RectTransform>()!;
        game.Click("TapToStartPanel");
        game.HoldToDrive();
        float worst = 0f, worstAt = 0f;
        // Ends on any change of state, so the assertion after the loop makes sure it was the fuel
        // that ended the drive.
        while (game.State == GameState.Play)
        {
            game.Run(GameSession.Frame);
            // What a player reads: the green past the badge, as a share of the gauge past the badge.
            var full = bar.RectTransform!.CanvasRect;
            float seen = bar.VisibleRect(full).XMax - badge.CanvasRect.XMax;
            // With the badge ending at 100, the gauge at 500 and the green at 300, this gives 200
            // / 400 = 0.5. Green that ends behind the badge would come out negative and is clamped
            // to 0.
            float shown = Math.Clamp(seen / (full.XMax - badge.CanvasRect.XMax), 0f, 1f);
            // FuelFill is a share of TotalFuelTime, not of this tank, so it is turned into seconds
            // first. If the total were 60 and the tank 20, a fill of 0.25 would be 15 seconds
            // left, and the bar should show 0.75.
            float left = fuel.FillAmount * data.TotalFuelTime;
            float off = MathF.Abs(shown - left / tank);
            if (off > worst) (worst, worstAt) = (off, left);
        }
        Assert.Equal(GameState.OutOfFuel, game.State);
        Assert.True(worst < 0.02f, $"with a {tank:0} s tank the bar past the badge was {worst:P0} of the gauge off the fuel left, at {worstAt:0.0} s left");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_low_fuel_gauge_blinks_unless_fewer_flashes_are_asked_for(bool reduce)
    {
        using var game = new GameSession(content: GameSession.Lengthen(1, 2000f));
        // Set before the level opens, so the choice is in place well before the gauge can start to
        // blink.
        GameSettings.Of(game.Engine).SetReduceFlashes(reduce);
        game.WaitForLevel(1);
        game.Click("TapToStartPanel");
        game.HoldToDrive();
        var label = game.Ui("FuelText").GetComponent<TextLabel>()!;
        game.WaitUntil("the low-fuel warning", () => label.Text == LowFuelWarning.Low, 60f);
        var bar = game.Ui("FuelBar").GetComponent<Image>()!;
        var blink = game.Ui("FuelGauge").GetComponent<LowFuelWarning>()!.blink;
        bool blinked = false;
        // Watches for at most a second, and stops early if the label moves on from the low-fuel
        // text.
        for (int i = 0; i < 60 && label.Text == LowFuelWarning.Low; i++)
        {
            game.Run(GameSession.Frame);
            // One frame in exactly the blink colour is enough, and later frames cannot undo it.
            // With reduced flashes, a single such frame fails the test.
            blinked |= bar.Color == blink;
        }
        Assert.Equal(!reduce, blinked);
    }
}
