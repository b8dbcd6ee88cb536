/*
 * Builds the pause menu's objects on the level's canvas and returns the handles that other code
 * needs. The small pause button sits in an area of its own, apart from the menu's panel, so hiding
 * the panel leaves the button in place. No button does anything yet when Build returns:
 * LevelHudWiring passes the panel and buttons to a PauseMenu component on the canvas.
 */
using System.Numerics;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Content;

/// <summary>The pause menu (resume, restart, settings, quit) and the small pause button of the HUD.</summary>
internal static class PauseLayout
{
    /// <summary>
    /// Fills the button and Root fields of the returned screen; a button added here must also be
    /// handed on in LevelHudWiring to take effect.
    /// </summary>
    public static LevelHud.PauseScreen Build(Transform canvas)
    {
        var screen = new LevelHud.PauseScreen();
        // Under the HUD's level badge, inside the safe area as the HUD is.
        var area = UiKit.Fill(canvas, "PauseButtonArea");
        area.AddComponent<SetPanelBounds>();
        var button = UiKit.Element(area.Transform, "PauseButton", new Vector2(0f, 1f), new Vector2(100, 100), new Vector2(40, -190));
        UiKit.Picture(button, "circle", UiKit.Palette.Card);
        UiKit.Label(button.Transform, "Bars", new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(0, 2), "II", 50, Color.White, UiKit.OutlinedFont);
        screen.PauseButton = button.AddComponent<Button>();

        var root = UiKit.Fill(canvas, "PausePanel");
        UiKit.Picture(root, null, UiKit.Palette.Shade);
        screen.Root = root;
        var card = UiKit.Card(root.Transform, "Card", new Vector2(0.5f, 0.52f), new Vector2(780, 980), Vector2.Zero, UiKit.Palette.Card, UiKit.Palette.CardRim, 12f);
        var ribbon = UiKit.Card(card.Transform, "Ribbon", new Vector2(0.5f, 1f), new Vector2(640, 140), new Vector2(0, 40), UiKit.Palette.Purple, UiKit.Palette.PurpleDark, 10f, "pill");
        UiKit.Label(ribbon.Transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(620, 140), Vector2.Zero, "PAUSED", 84, Color.White, UiKit.TitleFont);

        // All four buttons share this size and stand 180 units apart, which leaves 40 between
        // them; a fifth would go at -940.
        var size = new Vector2(560, 140);
        screen.Resume = UiKit.PillButton(card.Transform, "ResumeButton", new Vector2(0.5f, 1f), size, new Vector2(0, -220), "RESUME", UiKit.Palette.Green, UiKit.Palette.GreenDark, 66);
        screen.Restart = UiKit.PillButton(card.Transform, "PauseRestartButton", new Vector2(0.5f, 1f), size, new Vector2(0, -400), "RESTART LEVEL", UiKit.Palette.Orange, UiKit.Palette.OrangeDark, 58);
        screen.Settings = UiKit.PillButton(card.Transform, "SettingsButton", new Vector2(0.5f, 1f), size, new Vector2(0, -580), "SETTINGS", UiKit.Palette.Blue, UiKit.Palette.BlueDark, 58);
        screen.Quit = UiKit.PillButton(card.Transform, "QuitButton", new Vector2(0.5f, 1f), size, new Vector2(0, -760), "SAVE & QUIT", UiKit.Palette.Red, UiKit.Palette.RedDark, 58);
        // Hidden last, once its children are in place, so the level starts with the menu closed.
        root.SetActive(false);
        return screen;
    }
}
