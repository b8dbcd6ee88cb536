using System.Numerics;
using Wreckway.Game.Car;
using Wreckway.Game.Progress;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Content;

/// <summary>
/// The in-game HUD: level and money along the top, the clock and the fuel gauge under them, the speed
/// at the bottom left and the nitro button at the bottom right, the nitro tip over it and the times-up
/// text in the middle.
/// </summary>
internal static class HudLayout
{
    /// <summary>The fuel gauge's left end, from the screen's centre: a bigger tank grows it rightward from here.</summary>
    public const float FuelGaugeLeft = -320f;

    /// <summary>The biggest tank's gauge, a smaller tank's being shorter: as long as fits between the pump badge and the horde tally.</summary>
    public const float FuelGaugeWidth = 530f;

    /// <summary>The shortest gauge, room for its longest word beside the pump badge; shorter than the first tank's, so every tank bought shows.</summary>
    public const float FuelGaugeShortest = 280f;

    public static LevelHud.GameHud Build(Transform canvas, LevelDesign level)
    {
        var hud = new LevelHud.GameHud();
        var root = UiKit.Fill(canvas, "GamePanel");
        hud.Root = root;
        hud.Panel = root.AddComponent<GamePanel>(p => p.panelType = Panel.Type.Game);
        var top = new Vector2(0f, 1f);

        // Level, top left.
        var levelCard = UiKit.Card(root.Transform, "LevelCard", top, new Vector2(300, 104), new Vector2(40, -60), UiKit.Palette.Purple, UiKit.Palette.PurpleDark, 8f, "pill");
        hud.Level = UiKit.Label(levelCard.Transform, "LevelText", new Vector2(0.5f, 0.5f), new Vector2(300, 104), Vector2.Zero, "Level 1", 58, Color.White, UiKit.OutlinedFont);

        // Money, top right.
        var moneyCard = UiKit.Card(root.Transform, "MoneyCard", new Vector2(1f, 1f), new Vector2(340, 104), new Vector2(-40, -60), UiKit.Palette.Card, UiKit.Palette.CardRim, 8f, "pill");
        UiKit.Coin(moneyCard.Transform, "Coin", new Vector2(0f, 0.5f), 86, new Vector2(18, 0));
        hud.Money = UiKit.Label(moneyCard.Transform, "MoneyText", new Vector2(0.5f, 0.5f), new Vector2(220, 104), new Vector2(48, 0), "0", 60, UiKit.Palette.Gold, UiKit.OutlinedFont);

        // Clock, top centre.
        var clockCard = UiKit.Card(root.Transform, "ClockCard", new Vector2(0.5f, 1f), new Vector2(220, 104), new Vector2(0, -60), UiKit.Palette.Card, UiKit.Palette.CardRim, 8f, "pill");
        hud.Clock = UiKit.Label(clockCard.Transform, "Clock", new Vector2(0.5f, 0.5f), new Vector2(220, 104), Vector2.Zero, FormatClock(level.TimeBudget), 62, Color.White, UiKit.OutlinedFont);

        // Fuel gauge: a pump badge and a pill as long as the tank, full at the start and emptying from the
        // right. The tank's own fuel is kept on a fill that is not drawn; the bar shows it as a share of this tank.
        var fuelCard = UiKit.Card(root.Transform, "FuelGauge", new Vector2(0.5f, 1f), new Vector2(FuelGaugeWidth, 70), new Vector2(FuelGaugeLeft + FuelGaugeWidth * 0.5f, -200), UiKit.Palette.Card, UiKit.Palette.CardRim, 8f, "pill");
        hud.FuelCard = fuelCard;
        var fill = UiKit.Element(fuelCard.Transform, "FuelFill", new Vector2(0f, 0.5f), new Vector2(FuelGaugeWidth - 16, 54), new Vector2(8, 0));
        hud.Fuel = fill.AddComponent<Image>(i =>
        {
            i.Sprite = "pill";
            i.Color = UiKit.Palette.Green;
            i.Filled = true;
            i.FillDirection = FillDirection.LeftToRight;
            i.RaycastTarget = false;
            i.Enabled = false;
        });
        var bar = UiKit.Element(fuelCard.Transform, "FuelBar", new Vector2(0f, 0.5f), new Vector2(FuelGaugeWidth - 16, 54), new Vector2(8, 0));
        hud.FuelBar = bar.AddComponent<Image>(i =>
        {
            i.Sprite = "pill";
            i.Color = UiKit.Palette.Green;
            i.Filled = true;
            i.FillDirection = FillDirection.LeftToRight;
            i.FillAmount = 1f;
            i.RaycastTarget = false;
        });
        // Nudged right of centre, clear of the pump badge even on a short gauge.
        hud.FuelText = UiKit.Label(fuelCard.Transform, "FuelText", new Vector2(0.5f, 0.5f), new Vector2(280, 70), new Vector2(26, 0), "FUEL", 38, Color.White, UiKit.OutlinedFont);
        UiKit.Badge(fuelCard.Transform, "FuelIcon", new Vector2(0f, 0.5f), 96, new Vector2(-30, 0), UiKit.Palette.Orange, UiKit.Palette.OrangeDark, "F", 56);

        // Speed, bottom left.
        var speedCard = UiKit.Card(root.Transform, "SpeedCard", new Vector2(0f, 0f), new Vector2(300, 200), new Vector2(40, 60), UiKit.Palette.Card, UiKit.Palette.CardRim, 10f);
        UiKit.Label(speedCard.Transform, "SpeedCaption", new Vector2(0.5f, 0.78f), new Vector2(300, 60), Vector2.Zero, "SPEED", 40, UiKit.Palette.Gold, UiKit.OutlinedFont);
        hud.Speed = UiKit.Label(speedCard.Transform, "SpeedText", new Vector2(0.5f, 0.38f), new Vector2(300, 120), Vector2.Zero, "0 MPH", 62, Color.White, UiKit.OutlinedFont);
        hud.Speed.GameObject.AddComponent<SpeedTextUpdater>();
        // What a hit took off, beside the readout.
        hud.SpeedLoss = UiKit.Label(root.Transform, "SpeedLossText", new Vector2(0f, 0f), new Vector2(300, 80), new Vector2(40, 270), "", 52, UiKit.Palette.Red, UiKit.TitleFont);

        // Nitro, bottom right: a round button whose ring fills as the boost charges.
        hud.NitroUI = UiKit.Element(root.Transform, "NitroUI", new Vector2(1f, 0f), new Vector2(250, 250), new Vector2(-50, 60));
        UiKit.Picture(hud.NitroUI, "circle", UiKit.Palette.BlueDark, catchesPresses: false);
        var ring = UiKit.Element(hud.NitroUI.Transform, "NitroFill", new Vector2(0.5f, 0.5f), new Vector2(236, 236), Vector2.Zero);
        hud.NitroFill = ring.AddComponent<Image>(i =>
        {
            i.Sprite = "circle";
            i.Color = UiKit.Palette.Blue;
            i.Filled = true;
            i.FillDirection = FillDirection.Radial;
            i.FillAmount = 1f;
            i.RaycastTarget = false;
        });
        hud.NitroButtonObject = UiKit.Element(root.Transform, "NitroButton", new Vector2(1f, 0f), new Vector2(190, 190), new Vector2(-80, 90));
        UiKit.Picture(hud.NitroButtonObject, "circle", UiKit.Palette.Ink);
        UiKit.Label(hud.NitroButtonObject.Transform, "Caption", new Vector2(0.5f, 0.5f), new Vector2(190, 190), new Vector2(0, 4), "NITRO", 46, Color.White, UiKit.OutlinedFont);
        hud.NitroButton = hud.NitroButtonObject.AddComponent<Button>();
        hud.NitroUI.SetActive(false);
        hud.NitroButtonObject.SetActive(false);

        hud.NitroTip = UiKit.Card(root.Transform, "NitroTip", new Vector2(1f, 0f), new Vector2(460, 110), new Vector2(-40, 340), UiKit.Palette.Gold, UiKit.Palette.OrangeDark, 8f);
        UiKit.Label(hud.NitroTip.Transform, "TipText", new Vector2(0.5f, 0.5f), new Vector2(440, 110), Vector2.Zero, "Tap NITRO to boost!", 44, Color.White, UiKit.OutlinedFont);
        hud.NitroTip.SetActive(false);

        hud.TimesUp = UiKit.Label(root.Transform, "TimesUpText", new Vector2(0.5f, 0.62f), new Vector2(1000, 200), Vector2.Zero, "TIME'S UP!", 130, UiKit.Palette.Red, UiKit.TitleFont);
        hud.TimesUp.GameObject.SetActive(false);

        hud.OutOfFuel = UiKit.Label(root.Transform, "OutOfFuelText", new Vector2(0.5f, 0.62f), new Vector2(1000, 200), Vector2.Zero, "OUT OF FUEL", 120, UiKit.Palette.Orange, UiKit.TitleFont);
        hud.OutOfFuel.GameObject.SetActive(false);
        return hud;
    }

    /// <summary>The clock's first look before it starts: whole minutes and seconds.</summary>
    internal static string FormatClock(float seconds)
    {
        int s = Math.Max(0, (int)seconds);
        return $"{s / 60}:{s % 60:00}";
    }
}
