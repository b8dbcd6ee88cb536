using System.Numerics;
using Wreckway.Game.Feedback;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Content;

/// <summary>
/// Puts the level's feedback on its UI: the recorder of how the run goes, the slow-motion beat of a big
/// hit, and the texts that tell the player what just happened.
/// </summary>
internal static class FeedbackWiring
{
    public static void Wire(GameObject canvas, LevelHud.Parts parts, LevelDesign level)
    {
        var hud = parts.Hud;
        // The HUD and the start screen keep their corners clear of notches and system bars; the end panels'
        // backdrops still darken the whole screen, with their cards and counters on a safe-area part of their own.
        hud.Root.AddComponent<SetPanelBounds>();
        parts.Start.Root.AddComponent<SetPanelBounds>();
        canvas.AddComponent<RunRecorder>(r =>
        {
            r.levelId = level.Id;
            r.timeBudget = level.TimeBudget;
            r.zombiesInLevel = level.ZombieCount;
            r.roadLength = level.Length;
            r.timer = hud.Clock.GetComponent<LevelTimer>();
            r.fuelGauge = hud.Fuel;
        });
        canvas.AddComponent<HitStop>();
        hud.Root.AddComponent<FinishBanner>(b => b.banner = hud.TimesUp);
        canvas.AddComponent<OutOfFuelNotice>(n => n.banner = hud.OutOfFuel.GameObject);
        hud.SpeedLoss.GameObject.AddComponent<SpeedLossReadout>(s => s.readout = hud.Speed);

        // Coins fly from about where the car is on screen into the money counter's icon.
        var burst = UiKit.Element(hud.Root.Transform, "CoinBurst", new Vector2(0.5f, 0f), new Vector2(10, 10), new Vector2(0, 640));
        var coins = new Image[9];
        for (int i = 0; i < coins.Length; i++)
        {
            var coin = UiKit.Element(hud.Root.Transform, "FlyingCoin", new Vector2(0.5f, 0.5f), new Vector2(72), Vector2.Zero);
            coins[i] = UiKit.Picture(coin, "circle", UiKit.Palette.Gold, catchesPresses: false);
        }
        var moneyCard = hud.Money.Transform.Parent!;
        var counter = moneyCard.GameObject.AddComponent<CurrencyAmountHolder>(h =>
        {
            h.holderID = CurrencyAmountHolderID.Money;
            h.currencyAmountText = hud.Money;
            h.currencyImage = moneyCard.Find("Coin")!.GameObject.GetComponent<Image>();
        });
        var game = (GamePanel)hud.Panel;
        game.currencyAmountHolders.Add(counter);
        hud.Root.AddComponent<HudCoinFlight>(f =>
        {
            f.counters = game;
            f.from = burst.GetComponent<RectTransform>()!;
            f.icon = hud.Money.Transform.Parent!.Find("Coin")!.GameObject.GetComponent<RectTransform>()!;
            f.amount = hud.Money;
            f.coins = coins;
        });

        // The horde tally, under the money: the third star's goal in sight.
        var horde = UiKit.Card(hud.Root.Transform, "HordeCard", new Vector2(1f, 1f), new Vector2(270, 76), new Vector2(-40, -250), UiKit.Palette.Card, UiKit.Palette.CardRim, 6f, "pill");
        var hordeBadge = UiKit.Badge(horde.Transform, "HordeIcon", new Vector2(0f, 0.5f), 68, new Vector2(8, 0), UiKit.Palette.GreenDark, UiKit.Palette.Ink, "\u2605", 44);
        // Left-aligned after the badge, so "117/300" never runs under it.
        var hordeText = UiKit.Label(horde.Transform, "HordeText", new Vector2(0f, 0.5f), new Vector2(180, 76), new Vector2(86, 0), "0/0", 36, Color.White, UiKit.OutlinedFont, TextAlignment.Left);
        hud.Root.AddComponent<HordeCounter>(h =>
        {
            h.label = hordeText;
            h.badge = hordeBadge.Transform.Find("Face")!.GameObject.GetComponent<Image>()!;
        });

        var card = hud.FuelCard.GetComponent<RectTransform>()!;
        hud.FuelCard.AddComponent<FuelGaugeDisplay>(d =>
        {
            d.fuel = hud.Fuel;
            d.bar = hud.FuelBar;
            d.card = card;
            d.cardFace = hud.FuelCard.Transform.Find("Face")!.GameObject.GetComponent<RectTransform>()!;
            d.badge = hud.FuelCard.Transform.Find("FuelIcon")!.GameObject.GetComponent<RectTransform>()!;
            d.fullWidth = HudLayout.FuelGaugeWidth;
            d.shortestWidth = HudLayout.FuelGaugeShortest;
        });
        hud.FuelCard.AddComponent<LowFuelWarning>(w =>
        {
            w.fuel = hud.Fuel;
            w.bar = hud.FuelBar;
            w.label = hud.FuelText;
            w.throb = hud.FuelCard.Transform;
        });
    }
}
