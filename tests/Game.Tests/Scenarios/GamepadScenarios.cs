using System.Numerics;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Platform.Input;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Tests.Scenarios;

/// <summary>The whole game from a gamepad: the trigger drives, the stick steers, X fires the nitro, Start pauses, the d-pad and A work the panels.</summary>
public sealed class GamepadScenarios
{
    private static Gamepad Pad(GameSession game) => game.Engine.Input.Gamepad;

    private static void Tap(GameSession game, GamepadButton button)
    {
        Pad(game).FeedButton(button, true);
        game.Host.RunFrame();
        Pad(game).FeedButton(button, false);
        game.Host.RunFrame();
    }

    [Fact]
    public void A_level_is_started_driven_steered_boosted_and_paused_from_the_pad()
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        Pad(game).FeedConnected(true);
        // With nitro bought, restarted from the pause menu (Start, then d-pad and A) so the HUD shows the nitro button.
        SaveManager.Instance!.state.upgradeLevels![(int)UpgradeType.Nitro - 1] = 2;
        Tap(game, GamepadButton.Start);
        Tap(game, GamepadButton.DpadDown);
        Tap(game, GamepadButton.DpadDown);
        Tap(game, GamepadButton.A);
        game.WaitForLevel(1);

        // The trigger puts the finger on the start screen: the level starts and the car drives.
        Pad(game).FeedTriggers(0f, 1f);
        game.WaitUntil("play", () => GameManager.Instance!.State == GameState.Play, 2f);
        game.Run(0.8f);
        float speed = game.Car.Transform.Position.Z;
        Assert.True(speed > 2f, $"the car has moved {speed} m");

        float x = game.Car.Transform.Position.X;
        Pad(game).FeedLeftStick(new Vector2(1f, 0f));
        game.Run(0.5f);
        Assert.True(game.Car.Transform.Position.X > x + 0.3f, "the stick steers right");
        Pad(game).FeedLeftStick(Vector2.Zero);

        var nitro = game.Ui("NitroButton").GetComponent<Button>()!;
        game.WaitUntil("the nitro can be fired", () => nitro.CanBePressed, 3f);
        Tap(game, GamepadButton.X);
        Assert.False(nitro.Interactable);

        Tap(game, GamepadButton.Start);
        Assert.True(game.Ui("PausePanel").ActiveSelf);
        Tap(game, GamepadButton.Start);
        Assert.False(game.Ui("PausePanel").ActiveSelf);

        // B backs out: of the settings panel to the menu, then of the menu to the road.
        Tap(game, GamepadButton.Start);
        game.Ui("SettingsButton").GetComponent<Button>()!.Press();
        Assert.True(game.Ui("SettingsPanel").ActiveSelf);
        Tap(game, GamepadButton.B);
        Assert.False(game.Ui("SettingsPanel").ActiveSelf);
        Assert.True(game.Ui("PausePanel").ActiveSelf);
        Tap(game, GamepadButton.B);
        Assert.False(game.Ui("PausePanel").ActiveSelf);
    }

    [Fact]
    public void Unplugging_the_pad_mid_level_pauses_and_the_dpad_and_A_press_a_panel_button_with_a_ring_around_it()
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        Pad(game).FeedConnected(true);
        Pad(game).FeedTriggers(0f, 1f);
        game.WaitUntil("play", () => GameManager.Instance!.State == GameState.Play, 2f);
        game.Run(0.3f);

        Pad(game).FeedConnected(false);
        game.Host.RunFrame();
        Assert.True(game.Ui("PausePanel").ActiveSelf);
        Assert.Equal(0f, game.Engine.Time.TimeScale);

        Pad(game).FeedConnected(true);
        game.Host.RunFrame();
        var focus = game.Engine.Find("Canvas")!.GetComponent<ButtonFocus>()!;
        Assert.Null(focus.Focused);
        Tap(game, GamepadButton.DpadDown);
        // The first press lands on the top button of the menu: Resume.
        Assert.Equal("ResumeButton", focus.Focused?.GameObject.Name);
        Assert.True(focus.Ring.GameObject.ActiveInHierarchy);
        Tap(game, GamepadButton.DpadDown);
        Assert.Equal("PauseRestartButton", focus.Focused?.GameObject.Name);
        Tap(game, GamepadButton.DpadUp);
        Tap(game, GamepadButton.A);
        Assert.False(game.Ui("PausePanel").ActiveSelf);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        // The button went away with its panel, and the ring with it.
        game.Host.RunFrame();
        Assert.False(focus.Ring.GameObject.ActiveInHierarchy);
    }
}
