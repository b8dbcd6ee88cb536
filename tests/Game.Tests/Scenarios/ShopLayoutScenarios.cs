using Wreckway.Game.Behaviours;
using Wreckway.Game.Economy;
using Wreckway.Game.Feedback;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;
using Wreckway.TestKit;

namespace Wreckway.Game.Tests.Scenarios;

/// <summary>
/// Figures in the shop and the money pills, measured in the shipped font: a number never runs under its
/// coin, and a card's text stays on the card, whatever the figure.
/// </summary>
public sealed class ShopLayoutScenarios
{
    private static readonly FontMetrics Font = FontMetrics.Shipped(GameServices.DefaultAssetsFolder);
    private static readonly string[] Cards = { "WEAPONUpgrade", "NITROUpgrade", "ARMORUpgrade", "FUELUpgrade" };

    /// <summary>Clear space wanted between a coin and its figure, in canvas units.</summary>
    private const float Gap = 6f;

    /// <summary>The rim of a pill or card, in canvas units: text inside it stays clear of it.</summary>
    private const float Rim = 8f;

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void Money_figures_stand_clear_of_their_coins_and_inside_their_pills(int width, int height)
    {
        using var game = Shop(width, height, money: 0);
        // The widest figure each place is to hold: a wallet of five figures, the dearest price.
        var places = new List<(string Holder, string Coin, string Figure, string Widest)>
        {
            ("MoneyCard", "Coin", "MoneyText", "99999"),
            ("Wallet", "WalletCoin", "WalletText", "99999"),
        };
        foreach (var card in Cards) places.Add((card, "Coin", "CostText", "9999"));

        foreach (var (holderName, coinName, figureName, widest) in places)
        {
            var holders = Named(game.Engine.Find("Canvas")!.Transform, holderName);
            Assert.NotEmpty(holders);
            foreach (var holder in holders)
            {
                var coin = Rect(holder.FindDeep(coinName)!);
                var figure = holder.FindDeep(figureName)!.GameObject.GetComponent<TextLabel>()!;
                var (inkMin, inkMax) = Ink(figure, widest);
                var pill = Rect(holder.FindDeep(figureName)!.Parent!);
                string where = $"'{widest}' in {holderName}/{figureName} (ink {inkMin:0}..{inkMax:0}) on a {width}x{height} window";
                Assert.True(inkMin >= coin.XMax + Gap, $"{where} runs under its coin ({coin.XMin:0}..{coin.XMax:0})");
                Assert.True(inkMax <= pill.XMax - Rim, $"{where} runs off its pill ({pill.XMin:0}..{pill.XMax:0})");
            }
        }
    }

    [Fact]
    public void Every_upgrade_card_caption_fits_on_its_card_at_every_level()
    {
        using var game = Shop(720, 1280, money: 1_000_000);
        foreach (var card in Cards)
        {
            var caption = game.Ui(card).Transform.FindDeep("StatText")!.GameObject.GetComponent<TextLabel>()!;
            var face = Rect(game.Ui(card).Transform);
            var upgrader = game.Ui(card).GetComponent<Upgrader>()!;
            int top = GameDataManager.Instance!.GetMaxLevelOfUpgrade(upgrader.upgradeType);
            for (int level = SaveManager.Instance!.GetLevelOfUpgrade(upgrader.upgradeType); ; level++)
            {
                var (inkMin, inkMax) = Ink(caption, caption.Text);
                Assert.True(inkMin >= face.XMin + Rim && inkMax <= face.XMax - Rim,
                    $"{card} at level {level}: '{caption.Text}' (ink {inkMin:0}..{inkMax:0}) runs off the card ({face.XMin:0}..{face.XMax:0})");
                if (level >= top) break;
                game.Click(card);
                Assert.Equal(level + 1, SaveManager.Instance.GetLevelOfUpgrade(upgrader.upgradeType));
            }
        }
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(612, 1088)]
    [InlineData(1280, 720)]
    public void The_pointing_hand_over_the_nitro_card_clears_the_card_and_the_keys_line_as_it_pulses(int width, int height)
    {
        using var game = new GameSession();
        Screen.Of(game.Engine).SetSize(width, height);
        game.WaitForLevel(1);
        game.Save.currentCurrencyAmount = 1000;
        game.Press(Key.Escape);
        game.Click("PauseRestartButton");
        game.WaitForLevel(1);
        // Before the first win: the nitro card alone, and its hand shows after a purchase.
        game.Click("NITROUpgrade");
        // Past the card's pop on the purchase.
        game.Run(0.5f);
        var finger = game.Ui("NITROUpgrade").Transform.FindDeep("Finger")!;
        Assert.True(finger.GameObject.ActiveInHierarchy);

        var peak = AtPeak(finger.GameObject.GetComponent<RectTransform>()!, ScaleUpAndDown.PeakMultiplier);
        foreach (var other in new[] { "Keys", "NITROUpgrade", "Steer" })
        {
            var part = Rect(game.Ui(other).Transform);
            Assert.False(Overlap(peak, part), $"the hand {peak} at the top of its pulse meets {other} {part} on a {width}x{height} window");
        }
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(612, 1088)]
    [InlineData(540, 1170)]
    [InlineData(1280, 720)]
    public void The_biggest_tank_grows_the_fuel_gauge_clear_of_the_cards_around_it(int width, int height)
    {
        using var game = new GameSession();
        Screen.Of(game.Engine).SetSize(width, height);
        game.WaitForLevel(1);
        game.Save.upgradeLevels![(int)UpgradeType.Fuel - 1] = GameDataManager.Instance!.GetMaxLevelOfUpgrade(UpgradeType.Fuel);
        game.Press(Key.Escape);
        game.Click("PauseRestartButton");
        game.WaitForLevel(1);
        game.Run(1f);

        var gauge = game.Ui("FuelGauge").GetComponent<RectTransform>()!.ScreenRect;
        foreach (var other in new[] { "HordeCard", "MoneyCard", "LevelCard", "ClockCard", "PauseButton" })
        {
            var part = game.Ui(other).GetComponent<RectTransform>()!.ScreenRect;
            Assert.False(Overlap(gauge, part), $"the full tank's gauge {gauge} meets the {other} {part} on a {width}x{height} window");
        }
    }

    [Fact]
    public void Every_fuel_level_bought_grows_the_gauge_and_its_warning_still_fits_it()
    {
        using var game = Shop(720, 1280, money: 1_000_000);
        var gauge = game.Ui("FuelGauge").GetComponent<RectTransform>()!;
        var text = game.Ui("FuelText").GetComponent<TextLabel>()!;
        var badge = Rect(game.Ui("FuelIcon").Transform);
        int top = GameDataManager.Instance!.GetMaxLevelOfUpgrade(UpgradeType.Fuel);
        float last = 0f;
        for (int level = 1; ; level++)
        {
            game.Run(2f);
            var now = gauge.CanvasRect;
            Assert.True(now.Width > last + 1f, $"fuel level {level}: the gauge is {now.Width:0} long, the last level's was {last:0}");
            last = now.Width;
            // The longest word the gauge shows, where its label puts it.
            float ink = Font.Width(LowFuelWarning.Low, text.FontSize);
            var box = text.GameObject.GetComponent<RectTransform>()!.CanvasRect;
            Assert.True(box.Center.X - ink / 2f >= badge.XMax && box.Center.X + ink / 2f <= now.XMax - Rim,
                $"fuel level {level}: '{LowFuelWarning.Low}' does not fit between the badge ({badge.XMax:0}) and the gauge's end ({now.XMax:0})");
            if (level >= top) break;
            game.Click("FUELUpgrade");
        }
    }

    [Fact]
    public void A_card_at_its_top_level_looks_the_same_whatever_the_wallet_holds()
    {
        // The price pill's green says "you can buy this": a card with nothing left to buy never says it.
        var looks = new List<(int Money, string Card, Color Pill)>();
        foreach (int money in new[] { 0, 1_000_000 })
        {
            using var game = new GameSession();
            game.WaitForLevel(1);
            game.Save.isTutorialShown = true;
            var data = GameDataManager.Instance!;
            foreach (var type in new[] { UpgradeType.Weapon, UpgradeType.Nitro, UpgradeType.Armor, UpgradeType.Fuel })
                game.Save.upgradeLevels![(int)type - 1] = data.GetMaxLevelOfUpgrade(type) - (type == UpgradeType.Weapon ? 1 : 0);
            // Enough for the weapon's last level and the wallet asked for on top of it.
            game.Save.currentCurrencyAmount = data.GetPriceOfUpgrade(UpgradeType.Weapon, data.GetMaxLevelOfUpgrade(UpgradeType.Weapon) - 1) + money;
            game.Press(Key.Escape);
            game.Click("PauseRestartButton");
            game.WaitForLevel(1);
            // One bought to the top on this screen, the others there since the level opened.
            game.Click("WEAPONUpgrade");
            game.Run(0.5f);
            foreach (var card in Cards)
            {
                Assert.True(game.Ui(card).GetComponent<Upgrader>()!.IsMaxed, card);
                looks.Add((money, card, game.Ui(card).Transform.Find("Price")!.GameObject.GetComponent<Image>()!.Color));
            }
        }
        foreach (var look in looks)
            Assert.True(look.Pill == looks[0].Pill, $"{look.Card} at its top level with {look.Money} in the wallet has a {look.Pill} pill, {looks[0].Card} with {looks[0].Money} a {looks[0].Pill} one");
    }

    /// <summary>The element's rectangle at <paramref name="k"/> times its own size, about its pivot (which no scale moves).</summary>
    private static Rect AtPeak(RectTransform t, float k)
    {
        var now = t.CanvasRect;
        var pivot = now.Min + now.Size * t.Pivot;
        var size = t.SizeDelta * k;
        return new Rect(pivot.X - size.X * t.Pivot.X, pivot.Y - size.Y * t.Pivot.Y, size.X, size.Y);
    }

    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>Level 1's start screen after a first win: all four cards are up, every upgrade at its first level.</summary>
    private static GameSession Shop(int width, int height, int money)
    {
        var game = new GameSession();
        try
        {
            Screen.Of(game.Engine).SetSize(width, height);
            game.WaitForLevel(1);
            game.Save.isTutorialShown = true;
            game.Save.currentCurrencyAmount = money;
            game.Press(Key.Escape);
            game.Click("PauseRestartButton");
            game.WaitForLevel(1);
            foreach (var card in Cards) Assert.True(game.Shown(card), card);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>Where <paramref name="text"/> would be drawn in the label, left to right, in canvas units.</summary>
    private static (float Min, float Max) Ink(TextLabel label, string text)
    {
        var box = label.GameObject.GetComponent<RectTransform>()!.CanvasRect;
        float ink = Font.Width(text, label.FontSize);
        float left = label.Alignment switch
        {
            TextAlignment.Left or TextAlignment.TopLeft or TextAlignment.BottomLeft => box.XMin,
            TextAlignment.Right or TextAlignment.TopRight or TextAlignment.BottomRight => box.XMax - ink,
            _ => box.Center.X - ink / 2f,
        };
        return (left, left + ink);
    }

    private static Rect Rect(Transform t) => t.GameObject.GetComponent<RectTransform>()!.CanvasRect;

    private static List<Transform> Named(Transform root, string name)
    {
        var found = new List<Transform>();
        void Walk(Transform t)
        {
            if (t.GameObject.Name == name) found.Add(t);
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(root);
        return found;
    }
}
