
using Wreckway.Game.Cameras;
using Wreckway.Game.Car;
using Wreckway.Game.Content;
using Wreckway.Game.Framework;
using Wreckway.Game.Input;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Hosting;
using Wreckway.Platform.Input;
using Wreckway.Platform.Physics;
using Wreckway.Platform.UI;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Scenarios;

/// <summary>What a desktop player expects: Esc pauses, the keyboard drives, settings and progress outlive the program.</summary>
public sealed class DesktopHabitScenarios
{
    private const string StartScreen = "TapToStartPanel";

    [Fact]
    public void Esc_pauses_and_resumes_and_restart_from_the_pause_menu_reopens_the_level()
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        game.Click(StartScreen);
        game.HoldToDrive();
        game.Run(1.5f);
        var car = game.Car;

        game.Press(Key.Escape);
        Assert.True(game.Shown("PausePanel"));
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        float z = car.Transform.Position.Z;
        game.Run(1f);
        Assert.Equal(z, car.Transform.Position.Z, 3);
        Assert.True(game.Shown("PauseRestartButton"));

        game.Press(Key.Escape);
        Assert.False(game.Shown("PausePanel"));
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        game.Run(0.5f);
        Assert.True(car.Transform.Position.Z > z + 1f);

        // The HUD's pause button opens the same menu; its Restart starts the level afresh, unfrozen.
        game.Release();
        game.Click("PauseButton");
        Assert.True(game.Shown("PausePanel"));
        game.Click("PauseRestartButton");
        game.WaitForLevel(1);
        Assert.NotSame(car, game.Car);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Equal(1, game.Save.levelCounter);
    }

    [Fact]
    public void The_keyboard_starts_drives_steers_and_fires_nitro_like_the_pointer()
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        game.RestartWithNitroBought();

        // W on the start screen presses it and holds on: one key starts the level and drives.
        float fuel = game.Ui("FuelFill").GetComponent<Image>()!.FillAmount;
        game.HoldKey(Key.W);
        game.Run(0.1f);
        Assert.Equal(GameState.Play, game.State);
        Assert.False(game.Shown(StartScreen));
        game.Run(1.4f);
        var body = game.Car.GetComponent<Rigidbody>()!;
        Assert.True(body.Velocity.Z > 8f, $"forward speed {body.Velocity.Z}");
        Assert.True(game.Ui("FuelFill").GetComponent<Image>()!.FillAmount < fuel);

        // D drags the finger to the right; the car moves right.
        float x = game.Car.Transform.Position.X;
        game.HoldKey(Key.D);
        game.Run(0.5f);
        game.ReleaseKey(Key.D);
        Assert.True(game.Car.Transform.Position.X > x + 0.3f, $"x {x} -> {game.Car.Transform.Position.X}");

        // Letting go of W lifts the finger: the car coasts and the gauge holds.
        game.ReleaseKey(Key.W);
        game.Run(0.2f);
        fuel = game.Ui("FuelFill").GetComponent<Image>()!.FillAmount;
        game.Run(0.5f);
        Assert.Equal(fuel, game.Ui("FuelFill").GetComponent<Image>()!.FillAmount, 4);

        // W while paused touches the menu's backdrop, not its buttons.
        var car = game.Car;
        game.Press(Key.Escape);
        game.HoldKey(Key.W);
        game.Run(0.3f);
        game.ReleaseKey(Key.W);
        game.Run(0.1f);
        Assert.True(game.Shown("PausePanel"));
        Assert.Same(car, game.Car);
        Assert.False(game.Engine.Lifetime.QuitRequested);
        game.Press(Key.Escape);

        // Space presses the nitro button, which then locks for the rest of the level.
        game.HoldKey(Key.W);
        game.Run(0.3f);
        var nitro = game.Ui("NitroButton").GetComponent<Button>()!;
        Assert.True(nitro.CanBePressed);
        game.Press(Key.Space);
        Assert.False(nitro.Interactable);
    }

    [Fact]
    public void The_mouse_presses_buttons_while_a_key_keeps_the_car_driving()
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        game.RestartWithNitroBought();
        game.HoldKey(Key.W);
        game.Run(1f);
        Assert.Equal(GameState.Play, game.State);

        // The nitro button, clicked with W still held.
        var nitro = game.Ui("NitroButton").GetComponent<Button>()!;
        Assert.True(nitro.CanBePressed);
        game.Click("NitroButton");
        Assert.False(nitro.Interactable);
        // Once the mouse lets go the key drives on.
        var body = game.Car.GetComponent<Rigidbody>()!;
        game.Run(0.5f);
        Assert.True(KeyboardDriving.Of(game.Engine).FingerDown);
        Assert.True(body.Velocity.Z > 8f, $"forward speed {body.Velocity.Z}");

        // Esc with W held, then the pause menu's buttons, one click each.
        game.Press(Key.Escape);
        Assert.True(game.Shown("PausePanel"));
        game.Click("SettingsButton");
        Assert.True(game.Shown("SettingsPanel"));
        game.Click("SettingsBackButton");
        Assert.False(game.Shown("SettingsPanel"));
        Assert.True(game.Shown("PausePanel"));
        // Nothing on the menu was pressed by the key's finger meanwhile, nor when W comes up.
        var car = game.Car;
        game.ReleaseKey(Key.W);
        game.Run(0.3f);
        Assert.True(game.Shown("PausePanel"));
        Assert.Same(car, game.Car);
        Assert.False(game.Engine.Lifetime.QuitRequested);
    }

    [Fact]
    public void The_pause_menu_over_a_won_level_closes_up_where_restart_stood_and_opens_whole_in_the_next()
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        float Y(string button) => game.Ui(button).GetComponent<RectTransform>()!.ScreenRect.Center.Y;
        game.Press(Key.Escape);
        float step = Y("ResumeButton") - Y("PauseRestartButton");
        Assert.Equal(step, Y("PauseRestartButton") - Y("SettingsButton"), 2);
        game.Press(Key.Escape);

        game.Click(StartScreen);
        game.HoldToDrive();
        game.WaitUntil("level 1's finish", () => game.State == GameState.EndingStarted, 45f);
        game.Release();
        game.WaitUntil("the success panel", () => game.TopPanel == Panel.Type.LevelSuccess, 15f);
        game.Press(Key.Escape);
        Assert.True(game.Shown("PausePanel"));
        Assert.False(game.Shown("PauseRestartButton"));
        // No hole: each button a step under the last.
        Assert.Equal(step, Y("ResumeButton") - Y("SettingsButton"), 2);
        Assert.Equal(step, Y("SettingsButton") - Y("QuitButton"), 2);
        game.Press(Key.Escape);

        game.Click("NextButton");
        game.WaitForLevel(2);
        game.Press(Key.Escape);
        Assert.True(game.Shown("PauseRestartButton"));
        Assert.Equal(step, Y("PauseRestartButton") - Y("SettingsButton"), 2);
        Assert.Equal(step, Y("SettingsButton") - Y("QuitButton"), 2);
    }

    [Theory]
    [InlineData(0.15f)]
    [InlineData(0.3f)]
    public void A_double_click_on_next_opens_the_next_start_screen_and_leaves_it_up(float secondClickAfter)
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        game.Click("TapToStartPanel");
        game.HoldToDrive();
        game.WaitUntil("level 1's finish", () => game.State == GameState.EndingStarted, 45f);
        game.Release();
        game.WaitUntil("the success panel", () => game.TopPanel == Panel.Type.LevelSuccess, 15f);
        game.Run(2f);

        var next = game.Ui("NextButton").GetComponent<RectTransform>()!.ScreenRect.Center;
        game.Click("NextButton");
        // The second click of the pair, where the first was, and held as long as a click is.
        game.Run(secondClickAfter - 2 * GameSession.Frame);
        game.HoldAt(next);
        game.Run(0.08f);
        game.Release();
        game.Run(1f);
        Assert.Equal(2, game.SceneIndex);
        Assert.True(game.Shown("TapToStartPanel"), $"the second click started level 2 (state {game.State}): its upgrades were never on offer");

        // A press of its own then starts the level as ever, the held finger driving from the first touch.
        game.HoldToDrive();
        game.Run(0.5f);
        Assert.False(game.Shown("TapToStartPanel"));
        Assert.Equal(GameState.Play, game.State);
    }

    [Fact]
    public void The_drive_key_held_as_the_start_screen_opens_starts_the_level_once_the_screen_takes_presses()
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        game.Press(Key.Escape);
        game.Click("PauseRestartButton");
        game.WaitUntil("level 1 opens again", () => game.Shown("TapToStartPanel"), 2f);
        game.HoldKey(Key.W);
        game.WaitUntil("the held key starts the level", () => game.State == GameState.Play, 2f);
        game.Run(0.5f);
        Assert.True(game.Car.GetComponent<MoveForward>()!.currentCarSpeed > 0f, "the car did not move off under the held key");
    }

    [Fact]
    public void Camera_shake_setting_and_progress_outlive_the_program()
    {
        var folder = Path.Combine(Path.GetTempPath(), "wreckway-habits-" + Guid.NewGuid().ToString("N"));
        try
        {
            int money;
            using (var game = new GameSession(dataFolder: folder))
            {
                game.WaitForLevel(1);
                float designed = OblaroShake.Instance!.intensity;
                Assert.True(designed > 0f);
                game.Press(Key.Escape);
                game.Click("SettingsButton");
                Assert.Equal("FULL", game.Ui("ShakeButton").Transform.FindDeep("Caption")!.GameObject.GetComponent<TextLabel>()!.Text);
                game.Click("ShakeButton");
                Assert.Equal(CameraShakeSetting.Low, PlayerSettings.Instance!.CameraShake);
                Assert.Equal(designed * PlayerSettings.LowShakeFactor, OblaroShake.Instance!.intensity, 4);
                game.Click("ShakeButton");
                Assert.Equal(CameraShakeSetting.Off, PlayerSettings.Instance!.CameraShake);
                Assert.Equal(0f, OblaroShake.Instance!.intensity);
                Assert.Equal("OFF", game.Ui("ShakeButton").Transform.FindDeep("Caption")!.GameObject.GetComponent<TextLabel>()!.Text);
                game.Click("SettingsBackButton");
                game.Press(Key.LeftAlt);
                money = game.Save.currentCurrencyAmount;
                Assert.True(money >= GameManager.DeveloperMoney);
                // Save & Quit asks the host to end the run; the host then raises the quitting moment.
                game.Click("QuitButton");
                var lifetime = game.Engine.Lifetime;
                Assert.True(lifetime.QuitRequested);
                lifetime.RaiseQuitting();
            }
            using (var again = new GameSession(dataFolder: folder))
            {
                again.WaitForLevel(1);
                Assert.Equal(CameraShakeSetting.Off, PlayerSettings.Instance!.CameraShake);
                // The next level's own rig is turned down as well.
                Assert.Equal(0f, OblaroShake.Instance!.intensity);
                Assert.Equal(money, again.Save.currentCurrencyAmount);
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
