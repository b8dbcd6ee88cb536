using System.Numerics;
using Wreckway.Game.Content;
using Wreckway.Game.Input;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.UI;

namespace Wreckway.TestKit;

/// <summary>The input scene and its scripted devices, shared by the input allocation test and the input benchmark.</summary>
public static class InputScene
{
    public static void Build(Engine engine)
    {
        Screen.Of(engine).SetSize(540, 960);
        GameModules.Compose(engine);
        OnScreenJoystick? stick = null;
        engine.Spawn("Canvas", root =>
        {
            root.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1080, 1920));
            stick = OnScreenJoystick.Create(root.Transform, "Stick");
            stick.GetComponent<Image>()!.RaycastTarget = false;
            for (int i = 0; i < 10; i++)
            {
                var go = new GameObject(engine, "Button" + i, root.Transform);
                go.AddComponent<RectTransform>(r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 100), new Vector2((i % 2) * 400 - 200, (i / 2) * 150 - 300)));
                go.AddComponent<Image>();
                go.AddComponent<Button>();
            }
            KeyboardDriving.Of(engine).Focus = root.AddComponent<ButtonFocus>();
        });
        engine.Spawn("InputManager", go => go.AddComponent<InputManager>(m => m.joystick = stick));
        engine.RunFrame(1f / 60f);
    }

    /// <summary>A drag on open screen: down, moved for 40 frames, up; and a click inside one frame.</summary>
    public static void FeedMouse(Engine engine, int frame)
    {
        var input = engine.Input;
        int t = frame % 60;
        input.FeedPointer(new Vector2(100f + t * 3f, 900f));
        if (t == 0) input.FeedPrimaryButton(true);
        else if (t == 40) input.FeedPrimaryButton(false);
        else if (t == 50) { input.FeedPrimaryButton(true); input.FeedPrimaryButton(false); }
    }

    /// <summary>The pad: the trigger held for half the cycle with the stick swinging, the d-pad and A now and then.</summary>
    public static void FeedPad(Engine engine, int frame)
    {
        var pad = engine.Input.Gamepad;
        int t = frame % 60;
        pad.FeedConnected(true);
        pad.FeedTriggers(0f, t < 30 ? 1f : 0f);
        pad.FeedLeftStick(new Vector2(MathF.Sin(frame * 0.1f), 0f));
        pad.FeedButton(GamepadButton.DpadDown, t is 35 or 45);
        pad.FeedButton(GamepadButton.DpadRight, t == 40);
        pad.FeedButton(GamepadButton.RightBumper, t == 20);
        pad.FeedButton(GamepadButton.Start, false);
    }
}
