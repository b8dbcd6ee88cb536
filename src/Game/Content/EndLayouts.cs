using System.Numerics;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;
using zeqEventSystem;

namespace Wreckway.Game.Content;

/// <summary>The panels at the end of a level: won (reward and Next), failed (Restart) and completed.</summary>
internal static class EndLayouts
{
    public static LevelHud.SuccessScreen Success(Transform canvas)
    {
        var screen = new LevelHud.SuccessScreen();
        var root = Backdrop(canvas, "LevelSuccessPanel");
        screen.Root = root;
        screen.Panel = root.AddComponent<EndGameSuccessPanel>(p => p.panelType = Panel.Type.LevelSuccess);

        var card = UiKit.Card(root.Transform, "Card", new Vector2(0.5f, 0.55f), new Vector2(860, 820), Vector2.Zero, UiKit.Palette.Card, UiKit.Palette.CardRim, 12f);
        Ribbon(card.Transform, "LEVEL CLEARED!", UiKit.Palette.Green, UiKit.Palette.GreenDark);
        Stars(card.Transform);
        UiKit.Label(card.Transform, "RewardCaption", new Vector2(0.5f, 0.5f), new Vector2(700, 70), new Vector2(0, -40), "REWARD", 52, UiKit.Palette.Pale, UiKit.OutlinedFont);
        var reward = UiKit.Element(card.Transform, "Reward", new Vector2(0.5f, 0.5f), new Vector2(520, 130), new Vector2(0, -150));
        UiKit.Picture(reward, "pill", UiKit.Palette.Ink, catchesPresses: false);
        UiKit.Coin(reward.Transform, "Coin", new Vector2(0f, 0.5f), 100, new Vector2(70, 0));
        screen.Reward = UiKit.Label(reward.Transform, "RewardText", new Vector2(0.5f, 0.5f), new Vector2(360, 130), new Vector2(40, 0), "0", 84, UiKit.Palette.Gold, UiKit.TitleFont);
        screen.Reward.GameObject.AddComponent<RewardCountUp>();
        screen.Next = UiKit.PillButton(card.Transform, "NextButton", new Vector2(0.5f, 0f), new Vector2(520, 150), new Vector2(0, 40), "NEXT", UiKit.Palette.Green, UiKit.Palette.GreenDark, 80);
        root.SetActive(false);
        return screen;
    }

    public static LevelHud.FailScreen Fail(Transform canvas)
    {
        var screen = new LevelHud.FailScreen();
        var root = Backdrop(canvas, "LevelFailedPanel");
        screen.Root = root;
        var failPanel = root.AddComponent<EndGameFailPanel>(p => p.panelType = Panel.Type.FailedLevel);
        screen.Panel = failPanel;
        var card = UiKit.Card(root.Transform, "Card", new Vector2(0.5f, 0.55f), new Vector2(860, 700), Vector2.Zero, UiKit.Palette.Card, UiKit.Palette.CardRim, 12f);
        Ribbon(card.Transform, "OUT OF FUEL", UiKit.Palette.Red, UiKit.Palette.RedDark);
        UiKit.Badge(card.Transform, "Icon", new Vector2(0.5f, 0.5f), 200, new Vector2(0, 40), UiKit.Palette.Orange, UiKit.Palette.OrangeDark, "F", 120);
        UiKit.Label(card.Transform, "Hint", new Vector2(0.5f, 0.5f), new Vector2(800, 70), new Vector2(0, -110), "Upgrade your fuel tank and try again!", 44, UiKit.Palette.Pale, UiKit.OutlinedFont);
        screen.Restart = UiKit.PillButton(card.Transform, "RestartButton", new Vector2(0.5f, 0f), new Vector2(520, 150), new Vector2(0, 40), "RESTART", UiKit.Palette.Orange, UiKit.Palette.OrangeDark, 76);
        screen.RestartObject = screen.Restart.GameObject;
        screen.RestartObject.SetActive(false);
        failPanel.restartButton = screen.RestartObject;
        root.SetActive(false);
        return screen;
    }

    public static LevelHud.CompletedScreen Completed(Transform canvas)
    {
        var screen = new LevelHud.CompletedScreen();
        var root = Backdrop(canvas, "LevelCompletedPanel");
        // It slides up into place when shown.
        root.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -UiKit.Reference.Y);
        screen.Root = root;
        screen.Panel = root.AddComponent<LevelCompletedPanel>(p => p.panelType = Panel.Type.LevelCompleted);
        var card = UiKit.Card(root.Transform, "Card", new Vector2(0.5f, 0.55f), new Vector2(860, 600), Vector2.Zero, UiKit.Palette.Card, UiKit.Palette.CardRim, 12f);
        Ribbon(card.Transform, "COMPLETED!", UiKit.Palette.Blue, UiKit.Palette.BlueDark);
        Stars(card.Transform);
        screen.Next = UiKit.PillButton(card.Transform, "NextButton", new Vector2(0.5f, 0f), new Vector2(520, 150), new Vector2(0, 40), "NEXT", UiKit.Palette.Green, UiKit.Palette.GreenDark, 80);
        root.SetActive(false);
        return screen;
    }

    /// <summary>A panel's root: it darkens the game behind it and keeps presses from reaching it.</summary>
    private static GameObject Backdrop(Transform canvas, string name)
    {
        var root = UiKit.Fill(canvas, name);
        UiKit.Picture(root, null, UiKit.Palette.Shade);
        return root;
    }

    private static void Ribbon(Transform card, string text, Color face, Color rim)
    {
        var ribbon = UiKit.Card(card, "Ribbon", new Vector2(0.5f, 1f), new Vector2(780, 150), new Vector2(0, 40), face, rim, 10f, "pill");
        UiKit.Label(ribbon.Transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(760, 150), Vector2.Zero, text, 80, Color.White, UiKit.TitleFont);
    }

    private static void Stars(Transform card)
    {
        for (int i = -1; i <= 1; i++)
        {
            float size = i == 0 ? 170 : 130;
            UiKit.Label(card, "Star", new Vector2(0.5f, 1f), new Vector2(size * 1.2f, size * 1.2f), new Vector2(i * 190, i == 0 ? -200 : -220), "\u2605", size * 1.15f, UiKit.Palette.Gold, UiKit.StarFont);
        }
    }
}
