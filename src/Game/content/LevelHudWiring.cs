/*
 * Connects a level's canvas to the game in two stages. Wire adds the behaviour components and
 * hands each the widgets it needs from the built parts. InterimPanels then hooks the button
 * presses once on creation, listens for money changes while active, and polls each frame for the
 * fail and success panels becoming active. Presses go out through the game, level and camera
 * singletons.
 */
using Wreckway.Platform;
using zeqEventSystem;

namespace Wreckway;

/// <summary>Binds the level's UI to the game: panel behaviours, buttons, the fuel gauge, the pause menu and the keys.</summary>
internal static class LevelHudWiring
{
    public static void Wire(GameObject canvas, LevelHud.Parts parts)
    {
        var hud = parts.Hud;
        hud.Fuel.GameObject.AddComponent<FuelIndicatorUI>(f => f.fuelIndicator = hud.Fuel);
        canvas.AddComponent<KeyShortcuts>(k => k.nitroButton = hud.NitroButton);
        canvas.AddComponent<PauseMenu>(p =>
        {
            var pause = parts.Pause;
            p.panel = pause.Root;
            p.resumeButton = pause.Resume;
            p.restartButton = pause.Restart;
            p.shakeButton = pause.Shake;
            p.shakeCaption = pause.ShakeCaption;
            p.quitButton = pause.Quit;
            p.pauseButton = pause.PauseButton;
        });
        canvas.AddComponent<InterimPanels>(i => i.parts = parts);
    }
}

/// <summary>
/// The smallest panel behaviour the level needs to be played end to end: the start tap, the level and
/// money texts, Next and Restart. It stands in until the HUD's own panel components take these over.
/// </summary>
internal sealed class InterimPanels : Component
{
    public LevelHud.Parts parts = null!;

    protected override void OnCreate()
    {
        // Needs parts already assigned, which is the job of the callback Wire passes to
        // AddComponent.
        parts.Start.Tap.AddPressAction(StartLevel);
        parts.Success.Next.AddPressAction(Next);
        parts.Completed.Next.AddPressAction(Next);
        parts.Fail.Restart.AddPressAction(Restart);
        parts.Hud.NitroButton.AddPressAction(Nitro);
    }

    protected override void OnActivate() => EventManager.Get<UpdateMoneyAmountText>().AddListener(ShowMoney);
    protected override void OnDeactivate() => EventManager.Get<UpdateMoneyAmountText>().RemoveListener(ShowMoney);

    /// <summary>
    /// Fills both texts once, since the money listener writes only when an event arrives. Without a
    /// save manager they read level 1 and 0 money.
    /// </summary>
    protected override void OnFirstFrame()
    {
        parts.Hud.Level.Text = "Level " + (SaveManager.Instance?.state.levelCounter ?? 1);
        ShowMoney();
    }

    /// <summary>
    /// Never reset, so the delayed Restart button is scheduled once in this component's life, not
    /// on each frame the fail panel is up.
    /// </summary>
    private bool _failShown;

    protected override void OnUpdate()
    {
        if (!_failShown && parts.Fail.Root.ActiveSelf)
        {
            _failShown = true;
            StartRoutine(ShowRestart());
        }
        // Pays for the level before the counter's: counter 5 shows level 4's reward, and counter 1
        // is held at level 1 instead of 0.
        if (parts.Success.Root.ActiveSelf && SaveManager.Instance is { } save)
            parts.Success.Reward.Text = "+" + GameManager.LevelReward(Math.Max(1, save.state.levelCounter - 1), GameDataManager.Instance!.DefaultMoneyGainAfterLevelFinish);
    }

    private System.Collections.IEnumerator ShowRestart()
    {
        yield return Wait.Seconds(0.5f);
        parts.Fail.RestartObject.SetActive(true);
    }

    private void ShowMoney() => parts.Hud.Money.Text = (SaveManager.Instance?.state.currentCurrencyAmount ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void StartLevel()
    {
        MyCamSwitcher.Instance?.SwitchToCam(MyCamSwitcher.CamStates.DefaultCam);
        GameManager.Instance!.State = GameState.Play;
        parts.Start.Root.SetActive(false);
    }

    private void Next()
    {
        // Runs before the level is opened; Restart opens the current level without this step.
        GameManager.Instance!.BeforeNextLevelActions();
        LevelManager.Instance!.OpenCurrentLevel();
    }

    private void Restart() => LevelManager.Instance!.OpenCurrentLevel();

    private void Nitro()
    {
        Player.Instance?.GetComponent<NitroController>()?.StartNitro();
        parts.Hud.NitroButton.Interactable = false;
    }
}
