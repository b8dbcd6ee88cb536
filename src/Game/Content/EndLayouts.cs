/*
 * Builds three end-of-level panels in code and hands back their parts as screen objects for the
 * caller to drive. Success, Fail and Completed follow one path: Backdrop makes a full-screen root
 * with a safe-area child, the panel component goes on the root, and a card with its ribbon and
 * button goes on the child. The root is switched off last, so a panel stays hidden until something
 * activates it. Success and Fail also run the card through RunSummaryLayout, whose view ties the
 * summary rows, the money and the wallet together. No state is kept here between calls.
 */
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
    /// <summary>
    /// Summary rows are placed down from a card's top edge and buttons up from its bottom edge, so
    /// reducing a height pushes the two groups together. CardWidth is also passed to the summary
    /// layout; the completed card has its own 860 by 600 size.
    /// </summary>
    public const float SuccessCardHeight = 1340f, FailCardHeight = 1180f, CardWidth = 900f;

    /// <summary>
    /// The summary starts at -450 here against -310 in Fail, leaving room for the stars and their
    /// captions above it.
    /// </summary>
    public static LevelHud.SuccessScreen Success(Transform canvas)
    {
        var screen = new LevelHud.SuccessScreen();
        var (root, content) = Backdrop(canvas, "LevelSuccessPanel");
        screen.Root = root;
        screen.Content = content;
        screen.Panel = root.AddComponent<EndGameSuccessPanel>(p => p.panelType = Panel.Type.LevelSuccess);

        var card = UiKit.Card(content.Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(CardWidth, SuccessCardHeight), new Vector2(0, -40), UiKit.Palette.Card, UiKit.Palette.CardRim, 12f);
        Ribbon(card.Transform, "LEVEL CLEARED!", UiKit.Palette.Green, UiKit.Palette.GreenDark);
        var (stars, captions) = Stars(card.Transform, withCaptions: true);
        var view = RunSummaryLayout.Build(root, card.Transform, -450f, CardWidth);
        // The view gets the same label objects that sit on the card, so whatever it writes to them
        // appears there directly.
        view.stars = stars;
        view.starCaptions = captions;
        // The money block starts 70 units below the space of four summary rows, so a fifth row
        // needs this multiplier changed, in Fail too. The result is taken as non-null because a
        // reward is requested.
        screen.Reward = RunSummaryLayout.Money(view, card.Transform, -450f - 4 * RunSummaryLayout.RowHeight - 70f, CardWidth, withReward: true)!;
        screen.Reward.GameObject.AddComponent<RewardCountUp>();
        screen.Next = UiKit.PillButton(card.Transform, "NextButton", new Vector2(0.5f, 0f), new Vector2(520, 150), new Vector2(0, 40), "NEXT", UiKit.Palette.Green, UiKit.Palette.GreenDark, 80);
        // The wallet hangs from the safe area, not the card, so it is positioned independently of
        // the card's size.
        RunSummaryLayout.Wallet(view, content.Transform);
        root.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The panel component is held in a local of its own type because its restartButton can be set
    /// only once the button exists, further down.
    /// </summary>
    public static LevelHud.FailScreen Fail(Transform canvas)
    {
        var screen = new LevelHud.FailScreen();
        var (root, content) = Backdrop(canvas, "LevelFailedPanel");
        screen.Root = root;
        var failPanel = root.AddComponent<EndGameFailPanel>(p => p.panelType = Panel.Type.FailedLevel);
        screen.Panel = failPanel;
        var card = UiKit.Card(content.Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(CardWidth, FailCardHeight), new Vector2(0, -40), UiKit.Palette.Card, UiKit.Palette.CardRim, 12f);
        Ribbon(card.Transform, "OUT OF FUEL", UiKit.Palette.Red, UiKit.Palette.RedDark);
        UiKit.Badge(card.Transform, "Icon", new Vector2(0.5f, 1f), 150, new Vector2(0, -130), UiKit.Palette.Orange, UiKit.Palette.OrangeDark, "F", 90);
        var view = RunSummaryLayout.Build(root, card.Transform, -310f, CardWidth);
        RunSummaryLayout.Money(view, card.Transform, -310f - 4 * RunSummaryLayout.RowHeight - 70f, CardWidth, withReward: false);
        // The button's offset of 40 plus its height of 150 reaches 190, so the hint at 210 leaves
        // a gap of 20.
        var hint = UiKit.Label(card.Transform, "Hint", new Vector2(0.5f, 0f), new Vector2(820, 70), new Vector2(0, 210), FailHint.UpgradeTank, 44, UiKit.Palette.Pale, UiKit.OutlinedFont);
        hint.GameObject.AddComponent<FailHint>(h => h.label = hint);
        screen.Restart = UiKit.PillButton(card.Transform, "RestartButton", new Vector2(0.5f, 0f), new Vector2(520, 150), new Vector2(0, 40), "RESTART", UiKit.Palette.Orange, UiKit.Palette.OrangeDark, 76);
        screen.RestartObject = screen.Restart.GameObject;
        // The button has its own off switch: activating the root does not reveal it, and the panel
        // holds the reference needed to do so.
        screen.RestartObject.SetActive(false);
        failPanel.restartButton = screen.RestartObject;
        RunSummaryLayout.Wallet(view, content.Transform);
        root.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The shortest of the panels: it has no run summary or wallet, and the star labels are not
    /// kept because nothing here updates them later.
    /// </summary>
    public static LevelHud.CompletedScreen Completed(Transform canvas)
    {
        var screen = new LevelHud.CompletedScreen();
        var (root, content) = Backdrop(canvas, "LevelCompletedPanel");
        // It slides up into place when shown.
        root.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -UiKit.Reference.Y);
        screen.Root = root;
        screen.Panel = root.AddComponent<LevelCompletedPanel>(p => p.panelType = Panel.Type.LevelCompleted);
        var card = UiKit.Card(content.Transform, "Card", new Vector2(0.5f, 0.55f), new Vector2(860, 600), Vector2.Zero, UiKit.Palette.Card, UiKit.Palette.CardRim, 12f);
        Ribbon(card.Transform, "COMPLETED!", UiKit.Palette.Blue, UiKit.Palette.BlueDark);
        Stars(card.Transform, withCaptions: false);
        screen.Next = UiKit.PillButton(card.Transform, "NextButton", new Vector2(0.5f, 0f), new Vector2(520, 150), new Vector2(0, 40), "NEXT", UiKit.Palette.Green, UiKit.Palette.GreenDark, 80);
        root.SetActive(false);
        return screen;
    }

    /// <summary>
    /// A panel's root, which darkens the whole screen behind it and keeps presses from reaching the game,
    /// and the part of it inside the screen's safe area that the panel's cards and counters go on (clear
    /// of notches and system bars).
    /// </summary>
    private static (GameObject Root, GameObject Content) Backdrop(Transform canvas, string name)
    {
        var root = UiKit.Fill(canvas, name);
        UiKit.Picture(root, null, UiKit.Palette.Shade);
        var content = UiKit.Fill(root.Transform, "SafeArea");
        // The bounds go on the child so that only the content is inset while the shade on the root
        // still covers the full screen. Being a child, it also moves with the root when that is
        // shifted.
        content.AddComponent<SetPanelBounds>();
        return (root, content);
    }

    /// <summary>
    /// Anchored to the card's top centre and raised by 40, so the ribbon stands above the card's
    /// edge.
    /// </summary>
    private static void Ribbon(Transform card, string text, Color face, Color rim)
    {
        var ribbon = UiKit.Card(card, "Ribbon", new Vector2(0.5f, 1f), new Vector2(780, 150), new Vector2(0, 40), face, rim, 10f, "pill");
        UiKit.Label(ribbon.Transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(760, 150), Vector2.Zero, text, 80, Color.White, UiKit.TitleFont);
    }

    /// <summary>Three stars, the middle one bigger; with a caption under each naming its goal.</summary>
    private static (TextLabel[] Stars, TextLabel[] Captions) Stars(Transform card, bool withCaptions)
    {
        var stars = new TextLabel[3];
        // Without captions this is an empty array, not null, so callers can loop over it but must
        // not index it by star.
        var captions = new TextLabel[withCaptions ? 3 : 0];
        // Running from -1 to 1 gives both the position and the index: -1 puts star 0 at x -260, 0
        // puts star 1 at the centre, and 1 puts star 2 at x 260.
        for (int i = -1; i <= 1; i++)
        {
            float size = i == 0 ? 170 : 130;
            // Box and glyph both scale from size: the middle star's 170 gives a 204 box and 195.5
            // text, the outer 130 gives 156 and 149.5.
            stars[i + 1] = UiKit.Label(card, "Star", new Vector2(0.5f, 1f), new Vector2(size * 1.2f, size * 1.2f), new Vector2(i * 260, i == 0 ? -190 : -210), "\u2605", size * 1.15f, UiKit.Palette.Gold, UiKit.StarFont);
            if (withCaptions)
                captions[i + 1] = UiKit.Label(card, "StarGoal", new Vector2(0.5f, 1f), new Vector2(250, 44), new Vector2(i * 260, -395), "", 28, UiKit.Palette.Pale, UiKit.OutlinedFont);
        }
        return (stars, captions);
    }
}
