
/*
 * Connects a built level UI to the code that drives it, in one static call. Wire casts the panels
 * to their concrete types, fills in their public fields, gives the buttons their press actions,
 * and adds the clock, fuel, focus, key and pause components. It keeps no state of its own: what
 * lasts are the references and handlers now held by those objects, so everything in parts must be
 * built before the call.
 */
using Wreckway.Game.Car;
using Wreckway.Game.Input;
using Wreckway.Game.Progress;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Content;

/// <summary>
/// Binds the level's UI to the game, as a designer binds buttons in a scene: the panels' buttons to their
/// operations, the HUD's labels and gauges to its components, the clock to the level's time budget, the
/// fail panel's opening to its animation, and the pause menu and keys.
/// </summary>
internal static class LevelHudWiring
{
    public static void Wire(GameObject canvas, LevelHud.Parts parts, LevelDesign level)
    {
        var hud = parts.Hud;
        // Like the casts below, this throws at once if the panel is of another type, so a mismatch
        // shows while the level is built and not at a button press.
        var game = (GamePanel)hud.Panel;
        game.moneyAmountText = hud.Money;
        game.levelText = hud.Level;
        game.timesUpText = hud.TimesUp;
        game.nitroTip = hud.NitroTip;
        game.nitroUI = hud.NitroUI;
        game.nitroImage = hud.NitroFill;
        game.nitroActivateButton = hud.NitroButtonObject;
        hud.NitroButton.AddPressAction(game.StartNitro);

        hud.Clock.GameObject.AddComponent<TurnRedScaleUpAndDownAnim>(a =>
        {
            a.defaultScaleUp = 1.1f;
            a.lastScaleUp = 0.25f;
            a.newColor = UiKit.Palette.Red;
            a.newTextMaterial = UiKit.WarningFont;
        });
        hud.Clock.GameObject.AddComponent<LevelTimer>(t => t.TimeLeft = level.TimeBudget);
        hud.Fuel.GameObject.AddComponent<FuelIndicatorUI>(f => f.fuelIndicator = hud.Fuel);
        hud.Fuel.GameObject.AddComponent<FuelGaugeColour>(c => { c.gauge = hud.FuelBar; c.fuel = hud.Fuel; });

        var start = (TapToStartPanel)parts.Start.Panel;
        parts.Start.Tap.AddPressAction(start.StartGameAndDisableThisPanel);
        var success = (EndGameSuccessPanel)parts.Success.Panel;
        parts.Success.Next.AddPressAction(success.NextButtonPressed);
        // The completed screen borrows the success panel's method, so a change to
        // NextButtonPressed affects both screens.
        parts.Completed.Next.AddPressAction(success.NextButtonPressed);
        var fail = (EndGameFailPanel)parts.Fail.Panel;
        parts.Fail.Restart.AddPressAction(fail.RestartButtonPressed);
        // The handler is added, not replaced: wiring the same parts twice would start the
        // animation twice per opening.
        parts.Panels.OpenedPanel += type =>
        {
            if (type == Panel.Type.FailedLevel) fail.StartFailPanelAnimations();
        };

        parts.StartSettings.AddPressAction(() => parts.Settings.Open());
        // Made first because KeyShortcuts is handed this same instance.
        var focus = canvas.AddComponent<ButtonFocus>();
        canvas.AddComponent<KeyShortcuts>(k => { k.nitroButton = hud.NitroButton; k.focus = focus; });
        canvas.AddComponent<PauseMenu>(p =>
        {
            var pause = parts.Pause;
            p.panel = pause.Root;
            p.resumeButton = pause.Resume;
            p.restartButton = pause.Restart;
            p.settingsButton = pause.Settings;
            p.settings = parts.Settings;
            p.quitButton = pause.Quit;
            p.pauseButton = pause.PauseButton;
        });
    }
}
