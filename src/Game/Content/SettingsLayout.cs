using System.Numerics;
using Wreckway.Game.Settings;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Content;

/// <summary>
/// The settings panel: volumes with a bar between minus and plus, four switches (steering, shake,
/// flashes, resolution), the key bindings with two slots per action, and the swap question that a taken key raises.
/// It is built last on the level's canvas, so it lies over everything while it is open.
/// </summary>
internal static class SettingsLayout
{
    private static readonly string[] VolumeNames = { "MASTER", "MUSIC", "EFFECTS" };
    /// <summary>From one row of the volumes and switches to the next.</summary>
    private const float RowStep = 98f;
    private const float VolumeButtonHeight = 84f;

    public static SettingsPanel Build(Transform canvas)
    {
        var root = UiKit.Fill(canvas, "SettingsPanel");
        // The shade catches every press, so nothing under the panel reacts while it is open.
        UiKit.Picture(root, null, UiKit.Palette.Shade);
        var card = UiKit.Card(root.Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(960, 1740), Vector2.Zero, UiKit.Palette.Card, UiKit.Palette.CardRim, 12f);
        var ribbon = UiKit.Card(card.Transform, "Ribbon", new Vector2(0.5f, 1f), new Vector2(640, 130), new Vector2(0, 30), UiKit.Palette.Blue, UiKit.Palette.BlueDark, 10f, "pill");
        UiKit.Label(ribbon.Transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(620, 130), Vector2.Zero, "SETTINGS", 80, Color.White, UiKit.TitleFont);

        // On the canvas, which is always active, so it is ready before the panel is first shown.
        var panel = canvas.GameObject.AddComponent<SettingsPanel>(p => p.panel = root);
        var t = card.Transform;
        float y = -150f;
        for (int i = 0; i < VolumeNames.Length; i++, y -= RowStep)
        {
            RowLabel(t, VolumeNames[i] + "Label", y, VolumeNames[i]);
            var minus = SmallButton(t, VolumeNames[i] + "Down", new Vector2(60, y), new Vector2(90, VolumeButtonHeight), "-", UiKit.Palette.Grey, UiKit.Palette.GreyDark);
            // The bar and its figure hang from the row's top like the buttons, so each is lowered to the buttons' middle.
            var barBack = UiKit.Element(t, VolumeNames[i] + "Bar", new Vector2(0.5f, 1f), new Vector2(250, 40), new Vector2(235, y - (VolumeButtonHeight - 40f) / 2f));
            UiKit.Picture(barBack, "pill", UiKit.Palette.Ink, catchesPresses: false);
            var fill = UiKit.Element(barBack.Transform, "Fill", new Vector2(0.5f, 0.5f), new Vector2(250, 40), Vector2.Zero);
            var bar = fill.AddComponent<Image>(im => { im.Sprite = "pill"; im.Color = UiKit.Palette.Green; im.RaycastTarget = false; im.Filled = true; });
            var value = UiKit.Label(t, VolumeNames[i] + "Value", new Vector2(0.5f, 1f), new Vector2(120, 60), new Vector2(235, y - (VolumeButtonHeight - 60f) / 2f), "100%", 34, Color.White, UiKit.OutlinedFont);
            var plus = SmallButton(t, VolumeNames[i] + "Up", new Vector2(410, y), new Vector2(90, VolumeButtonHeight), "+", UiKit.Palette.Grey, UiKit.Palette.GreyDark);
            panel.volumes.Add((minus, plus, bar, value));
        }

        RowLabel(t, "SteeringLabel", y, "STEERING");
        panel.steeringButton = SwitchButton(t, "SteeringButton", y, "DRAG", out panel.steeringCaption);
        y -= 72f;
        panel.steeringNote = UiKit.Label(t, "SteeringNote", new Vector2(0.5f, 1f), new Vector2(860, 40), new Vector2(0, y), "", 28, UiKit.Palette.Pale, UiKit.OutlinedFont);
        y -= 80f;
        RowLabel(t, "ShakeLabel", y, "SHAKE");
        panel.shakeButton = SwitchButton(t, "ShakeButton", y, "FULL", out panel.shakeCaption);
        y -= RowStep;
        RowLabel(t, "FlashesLabel", y, "FLASHES");
        panel.flashesButton = SwitchButton(t, "FlashesButton", y, "NORMAL", out panel.flashesCaption);
        y -= RowStep;
        RowLabel(t, "RenderScaleLabel", y, "RESOLUTION");
        panel.renderScaleButton = SwitchButton(t, "RenderScaleButton", y, "100%", out panel.renderScaleCaption);
        y -= 100f;

        UiKit.Label(t, "KeysTitle", new Vector2(0.5f, 1f), new Vector2(860, 60), new Vector2(0, y), "KEYS", 52, UiKit.Palette.Gold, UiKit.OutlinedFont);
        y -= 80f;
        for (int a = 0; a < KeyBindings.ActionCount; a++, y -= 86f)
        {
            var action = (DriveAction)a;
            RowLabel(t, action + "KeyLabel", y, SettingsPanel.ActionName(action));
            for (int s = 0; s < KeyBindings.SlotsPerAction; s++)
            {
                var slot = SmallButton(t, $"{action}Key{s + 1}", new Vector2(130 + s * 230, y), new Vector2(210, 78), "-", UiKit.Palette.Purple, UiKit.Palette.PurpleDark, 36);
                panel.keySlots.Add((slot, CaptionOf(slot)));
            }
        }
        // Under the last row of keys, above the two buttons at the card's foot.
        panel.prompt = UiKit.Label(t, "KeyPrompt", new Vector2(0.5f, 1f), new Vector2(900, 50), new Vector2(0, y), "", 32, UiKit.Palette.Gold, UiKit.OutlinedFont);

        panel.resetKeysButton = UiKit.PillButton(t, "ResetKeysButton", new Vector2(0.5f, 0f), new Vector2(400, 120), new Vector2(-215, 40), "RESET KEYS", UiKit.Palette.Orange, UiKit.Palette.OrangeDark, 46);
        panel.backButton = UiKit.PillButton(t, "SettingsBackButton", new Vector2(0.5f, 0f), new Vector2(400, 120), new Vector2(215, 40), "BACK", UiKit.Palette.Green, UiKit.Palette.GreenDark, 56);

        // The question a taken key raises, over the whole card.
        var question = UiKit.Fill(root.Transform, "SwapQuestion");
        UiKit.Picture(question, null, UiKit.Palette.Shade);
        var box = UiKit.Card(question.Transform, "Box", new Vector2(0.5f, 0.5f), new Vector2(880, 500), Vector2.Zero, UiKit.Palette.Card, UiKit.Palette.CardRim, 10f);
        panel.swapText = UiKit.Label(box.Transform, "SwapText", new Vector2(0.5f, 1f), new Vector2(840, 200), new Vector2(0, -150), "", 42, Color.White, UiKit.OutlinedFont);
        panel.swapButton = UiKit.PillButton(box.Transform, "SwapButton", new Vector2(0.5f, 0f), new Vector2(340, 110), new Vector2(-190, 80), "SWAP", UiKit.Palette.Green, UiKit.Palette.GreenDark, 52);
        panel.cancelSwapButton = UiKit.PillButton(box.Transform, "CancelSwapButton", new Vector2(0.5f, 0f), new Vector2(340, 110), new Vector2(190, 80), "CANCEL", UiKit.Palette.Red, UiKit.Palette.RedDark, 52);
        panel.swapQuestion = question;
        question.SetActive(false);

        root.SetActive(false);
        return panel;
    }

    /// <summary>The round gear-like button in the start screen's top right corner; it takes its own press, not the start sheet's.</summary>
    public static Button StartScreenButton(Transform startScreen)
    {
        var badge = UiKit.Badge(startScreen, "StartSettingsButton", new Vector2(1f, 1f), 110, new Vector2(-90, -520), UiKit.Palette.Blue, UiKit.Palette.BlueDark, "=", 70);
        // The badge's rim catches the press for the button.
        badge.GetComponent<Image>()!.RaycastTarget = true;
        UiKit.Label(badge.Transform, "Caption", new Vector2(0.5f, 0f), new Vector2(220, 50), new Vector2(0, -30), "SETTINGS", 32, Color.White, UiKit.OutlinedFont);
        // The line of controls follows the player's bindings.
        if (startScreen.FindDeep("KeysText")?.GameObject.GetComponent<TextLabel>() is { } keys)
            keys.GameObject.AddComponent<KeysHint>(h => h.label = keys);
        return badge.AddComponent<Button>();
    }

    private static void RowLabel(Transform card, string name, float y, string text)
        => UiKit.Label(card, name, new Vector2(0.5f, 1f), new Vector2(330, 70), new Vector2(-270, y), text, 44, Color.White, UiKit.OutlinedFont, TextAlignment.Left);

    private static Button SwitchButton(Transform card, string name, float y, string caption, out TextLabel label)
    {
        var button = SmallButton(card, name, new Vector2(235, y), new Vector2(440, 88), caption, UiKit.Palette.Blue, UiKit.Palette.BlueDark, 44);
        label = CaptionOf(button);
        return button;
    }

    private static Button SmallButton(Transform card, string name, Vector2 offset, Vector2 size, string caption, Color face, Color rim, float fontSize = 56f)
        => UiKit.PillButton(card, name, new Vector2(0.5f, 1f), size, offset, caption, face, rim, fontSize);

    private static TextLabel CaptionOf(Button button)
        => button.GameObject.Transform.Find("Face")!.Find("Caption")!.GameObject.GetComponent<TextLabel>()!;
}
