using Wreckway.Game.Input;
using Wreckway.Game.Settings;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Content;

/// <summary>
/// The level's pointer input manager, and with wheel steering a floating stick on the HUD that shows
/// where the press began and how far the finger has moved from it. The stick only shows: it catches no
/// press, so every button under it still works.
/// </summary>
internal static class InputLayout
{
    public static InputManager Build(Engine engine, LevelHud.Parts hud, SteeringMode steering)
    {
        OnScreenJoystick? stick = null;
        if (steering == SteeringMode.Wheel)
        {
            stick = OnScreenJoystick.Create(hud.Hud.Root.Transform, "SteeringStick", ringColor: new Color(1f, 1f, 1f, 0.35f), knobColor: new Color(1f, 1f, 1f, 0.7f));
            stick.GetComponent<Image>()!.RaycastTarget = false;
            // Drawn under the HUD's own gauges and buttons.
            stick.Transform.SetSiblingIndex(0);
            if (hud.Start.Root.Transform.FindDeep("Steer")?.GameObject.GetComponent<TextLabel>() is { } hint) hint.Text = "drag sideways to turn the wheels";
        }
        InputManager? manager = null;
        engine.Spawn("InputManager", go => manager = go.AddComponent<InputManager>(m => m.joystick = stick));
        return manager!;
    }
}
