using Wreckway.Game.Feedback;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;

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
    }
}
