
using Wreckway.Game.Settings;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Input;

/// <summary>The nitro key (Space unless rebound) presses the nitro button, the same press a click on it makes (and only when a click would work).</summary>
public sealed class KeyShortcuts : Component
{
    public Button? nitroButton;

    /// <summary>The canvas's pad focus, handed to the driving so A presses a chosen button instead of driving.</summary>
    public ButtonFocus? focus;

    protected override void OnCreate() => KeyboardDriving.Of(Engine).Focus = focus;

    /// <summary>The nitro key, or X or either bumper on a gamepad.</summary>
    private bool NitroPressed()
    {
        var input = Engine.Input;
        var pad = input.Gamepad;
        return GameSettings.Of(Engine).Keys.WentDown(input, DriveAction.Nitro)
            || pad.GetButtonDown(GamepadButton.X) || pad.GetButtonDown(GamepadButton.LeftBumper) || pad.GetButtonDown(GamepadButton.RightBumper);
    }

    protected override void OnUpdate()
    {
        // Not while the game is frozen (the pause menu is up): a click could not reach the button either.
        if (Time.TimeScale > 0f && NitroPressed() && nitroButton is { CanBePressed: true } button) button.Press();
    }
}
