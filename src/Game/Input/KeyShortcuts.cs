
using Wreckway.Game.Settings;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Input;

/// <summary>The nitro key (Space unless rebound) presses the nitro button, the same press a click on it makes (and only when a click would work).</summary>
public sealed class KeyShortcuts : Component
{
    public Button? nitroButton;

    protected override void OnCreate() => KeyboardDriving.Of(Engine);

    protected override void OnUpdate()
    {
        // Not while the game is frozen (the pause menu is up): a click could not reach the button either.
        if (Time.TimeScale > 0f && GameSettings.Of(Engine).Keys.WentDown(Engine.Input, DriveAction.Nitro) && nitroButton is { CanBePressed: true } button) button.Press();
    }
}
