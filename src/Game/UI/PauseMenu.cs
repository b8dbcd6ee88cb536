using System.Numerics;
using Wreckway.Game.Content;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Game.Settings;
using Wreckway.Platform.Core;
using Wreckway.Platform.Hosting;
using Wreckway.Platform.Input;
using Wreckway.Platform.UI;
using zeqEventSystem;

namespace Wreckway.Game.UI;

/// <summary>
/// The pause menu: Esc (or the HUD's pause button) freezes the game and shows it; Resume or Esc again
/// carries on; Restart reopens the level being played; Settings opens the settings panel over the menu;
/// Save &amp; Quit writes the progress and asks the program to end. The pause key is the player's binding
/// (Esc unless changed), and a gamepad's Start does the same; a gamepad unplugged during play pauses. While the level's own end
/// panel is up there is nothing to restart, so the button hides; and once the level has ended the HUD's pause
/// button goes, so it never shows over the end panels (the keys still open the menu).
/// </summary>
public sealed class PauseMenu : Component
{
    public GameObject panel = null!;
    public Button resumeButton = null!;
    public Button restartButton = null!;
    public Button? settingsButton;
    public SettingsPanel? settings;
    public Button quitButton = null!;
    public Button? pauseButton;

    private float _timeScaleBefore = 1f;
    private Vector2 _restartAt, _settingsAt, _quitAt;

    public bool IsPaused => panel.ActiveSelf;

    protected override void OnCreate()
    {
        resumeButton.AddPressAction(Resume);
        restartButton.AddPressAction(RestartLevel);
        settingsButton?.AddPressAction(OpenSettings);
        quitButton.AddPressAction(SaveAndQuit);
        pauseButton?.AddPressAction(Pause);
        _restartAt = PlaceOf(restartButton);
        _settingsAt = settingsButton is null ? default : PlaceOf(settingsButton);
        _quitAt = PlaceOf(quitButton);
    }

    protected override void OnUpdate()
    {
        ShowPauseButton();
        var input = Engine.Input;
        // The settings panel has the keys to itself while it is open (Esc leaves it).
        if (settings is { OwnsKeysThisFrame: true }) return;
        if (input.Gamepad.WentAway && GameManager.Instance?.State == GameState.Play) { Pause(); return; }
        bool pressed = GameSettings.Of(Engine).Keys.WentDown(input, DriveAction.Pause) || input.Gamepad.GetButtonDown(GamepadButton.Start);
        // B backs out of the menu, as on most pads.
        if (!pressed && IsPaused && input.Gamepad.GetButtonDown(GamepadButton.B)) { Resume(); return; }
        if (!pressed) return;
        if (IsPaused) Resume();
        else Pause();
    }

    public void Pause()
    {
        if (IsPaused) return;
        _timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        var state = GameManager.Instance?.State;
        bool canRestart = state is not (GameState.GameFinished or null);
        restartButton.GameObject.SetActive(canRestart);
        CloseUpUnderRestart(canRestart);
        panel.SetActive(true);
        ShowPauseButton();
    }

    public void Resume()
    {
        if (!IsPaused) return;
        panel.SetActive(false);
        Time.TimeScale = _timeScaleBefore;
        ShowPauseButton();
    }

    // Without Restart the buttons under it move up a place each, so the menu shows no hole.
    private void CloseUpUnderRestart(bool canRestart)
    {
        if (settingsButton is not null)
        {
            MoveTo(settingsButton, canRestart ? _settingsAt : _restartAt);
            MoveTo(quitButton, canRestart ? _quitAt : _settingsAt);
        }
        else MoveTo(quitButton, canRestart ? _quitAt : _restartAt);
    }

    private static Vector2 PlaceOf(Button button) => button.GetComponent<RectTransform>()?.AnchoredPosition ?? default;

    private static void MoveTo(Button button, Vector2 place)
    {
        if (button.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = place;
    }

    // The HUD's button shows while there is a level running to pause: not under the open menu, not once it ended.
    private void ShowPauseButton()
        => pauseButton?.GameObject.SetActive(!IsPaused && GameManager.Instance?.State is not GameState.GameFinished);

    public void RestartLevel()
    {
        Time.TimeScale = 1f;
        GameManager.Instance?.BeforeNextLevelActions();
        SaveManager.Instance?.Save();
        // The level manager has not moved on while a level is being played, so this is the same level.
        LevelManager.Instance?.OpenCurrentLevel();
    }

    public void OpenSettings() => settings?.Open();

    public void SaveAndQuit()
    {
        SaveManager.Instance?.Save();
        Engine.Lifetime.RequestQuit();
    }

    protected override void OnDestroyed()
    {
        // A level left while paused must not leave the next one frozen.
        if (IsPaused && Engine.Time.TimeScale == 0f) Engine.Time.TimeScale = _timeScaleBefore;
    }
}
