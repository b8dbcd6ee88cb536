using Wreckway.Game.Feedback;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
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
        hud.TimesUp.GameObject.AddComponent<FinishBanner>();
        canvas.AddComponent<OutOfFuelNotice>(n => n.banner = hud.OutOfFuel.GameObject);
        hud.SpeedLoss.GameObject.AddComponent<SpeedLossReadout>(s => s.readout = hud.Speed);

        var card = hud.FuelCard.GetComponent<RectTransform>()!;
        hud.FuelCard.AddComponent<FuelGaugeDisplay>(d =>
        {
            d.fuel = hud.Fuel;
            d.bar = hud.FuelBar;
            d.card = card;
            d.cardFace = hud.FuelCard.Transform.Find("Face")!.GameObject.GetComponent<RectTransform>()!;
            d.fullWidth = HudLayout.FuelGaugeWidth;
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
