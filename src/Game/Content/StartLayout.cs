using System.Numerics;
using Wreckway.Game.Behaviours;
using Wreckway.Game.Economy;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Content;

/// <summary>
/// The screen a level opens on: its name, a pulsing "hold to drive" call, the controls, and the upgrade
/// shop along the bottom. The shop sits here rather than on the success panel because here the car is in
/// full view: a new Armor level changes its body before the player's eyes, and the money just won is
/// spent on the very run it helps. The whole screen is the start button, pressed as the finger goes
/// down so that the same finger drives on; the shop's cards lie over it and take their own presses.
/// </summary>
internal static class StartLayout
{
    private static readonly (UpgradeType Type, string Title, string Symbol, Color Face, Color Rim)[] Cards =
    {
        (UpgradeType.Weapon, "WEAPON", "W", UiKit.Palette.Red, UiKit.Palette.RedDark),
        (UpgradeType.Nitro, "NITRO", "N", UiKit.Palette.Blue, UiKit.Palette.BlueDark),
        (UpgradeType.Armor, "ARMOR", "A", UiKit.Palette.Purple, UiKit.Palette.PurpleDark),
        (UpgradeType.Fuel, "FUEL", "F", UiKit.Palette.Orange, UiKit.Palette.OrangeDark),
    };

    public const float CardWidth = 236f;
    public const float CardHeight = 300f;

    public static LevelHud.StartScreen Build(Transform canvas, LevelDesign level)
    {
        var screen = new LevelHud.StartScreen();
        var root = UiKit.Fill(canvas, "TapToStartPanel");
        screen.Root = root;
        screen.Panel = root.AddComponent<TapToStartPanel>(p => p.panelType = Panel.Type.TapToStart);
        // A clear sheet over the whole screen catches the tap that starts the level.
        UiKit.Picture(root, null, Color.Clear);
        screen.Tap = root.AddComponent<Button>();
        root.AddComponent<PressToStart>(p => p.sheet = screen.Tap);

        var banner = UiKit.Card(root.Transform, "Banner", new Vector2(0.5f, 1f), new Vector2(820, 150), new Vector2(0, -330), UiKit.Palette.Card, UiKit.Palette.CardRim, 10f);
        UiKit.Label(banner.Transform, "LevelName", new Vector2(0.5f, 0.5f), new Vector2(800, 150), Vector2.Zero, level.Name.ToUpperInvariant(), 76, UiKit.Palette.Gold, UiKit.TitleFont);

        var call = UiKit.Label(root.Transform, "HoldToDrive", new Vector2(0.5f, 0.635f), new Vector2(1000, 150), Vector2.Zero, "HOLD TO DRIVE", 96, Color.White, UiKit.TitleFont);
        call.GameObject.AddComponent<ScaleUpAndDown>();
        UiKit.Label(root.Transform, "Steer", new Vector2(0.5f, 0.635f), new Vector2(1000, 80), new Vector2(0, -92), "drag sideways to steer", 50, UiKit.Palette.Pale, UiKit.OutlinedFont);

        var keys = UiKit.Card(root.Transform, "Keys", new Vector2(0.5f, 0f), new Vector2(980, 84), new Vector2(0, 750), UiKit.Palette.Shade, UiKit.Palette.Shade, 0f, "pill");
        UiKit.Label(keys.Transform, "KeysText", new Vector2(0.5f, 0.5f), new Vector2(960, 84), Vector2.Zero, "W / Up: drive    A D: steer    Space: nitro    Esc: pause", 36, UiKit.Palette.Pale, UiKit.OutlinedFont);

        float spacing = CardWidth + 22f;
        for (int i = 0; i < Cards.Length; i++)
        {
            float x = (i - (Cards.Length - 1) * 0.5f) * spacing;
            // High enough to clear the HUD's nitro button and speed box in the corners below.
            screen.Upgrades.Add(Card(root.Transform, Cards[i], new Vector2(x, 330)));
        }
        YardButton(root.Transform);
        return screen;
    }

    /// <summary>Out of the car: a button into the yard, where the driver walks about on foot.</summary>
    private static void YardButton(Transform parent)
    {
        var button = UiKit.PillButton(parent, "YardButton", new Vector2(0f, 1f), new Vector2(230, 100), new Vector2(150, -500), "YARD", UiKit.Palette.Green, UiKit.Palette.GreenDark, 52f);
        var engine = parent.GameObject.Engine;
        button.AddPressAction(() =>
        {
            int yard = Yard.YardScene.IndexIn(engine);
            if (yard >= 0) engine.Scenes.Load(yard);
        });
    }

    private static Upgrader Card(Transform parent, (UpgradeType Type, string Title, string Symbol, Color Face, Color Rim) card, Vector2 offset)
    {
        var size = new Vector2(CardWidth, CardHeight);
        var root = UiKit.Element(parent, card.Title + "Upgrade", new Vector2(0.5f, 0f), size, offset, new Vector2(0.5f, 0f));
        var shadow = UiKit.Element(root.Transform, "Base", new Vector2(0.5f, 0.5f), size, new Vector2(0, -10));
        UiKit.Picture(shadow, "rounded", card.Rim, catchesPresses: false);
        var face = UiKit.Element(root.Transform, "Face", new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        // The face catches the press for the button on the card's root.
        UiKit.Picture(face, "rounded", UiKit.Palette.Card);
        var stripe = UiKit.Element(root.Transform, "Stripe", new Vector2(0.5f, 1f), new Vector2(CardWidth - 16, 64), new Vector2(0, -8));
        UiKit.Picture(stripe, "rounded", card.Face, catchesPresses: false);
        UiKit.Label(stripe.Transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(CardWidth, 64), Vector2.Zero, card.Title, 42, Color.White, UiKit.OutlinedFont);

        // The icon and the level side by side under the title, clear of each other.
        UiKit.Badge(root.Transform, "Icon", new Vector2(0.5f, 1f), 64, new Vector2(-56, -80), card.Face, card.Rim, card.Symbol, 40);
        UiKit.Label(root.Transform, "LevelCaption", new Vector2(0.5f, 1f), new Vector2(70, 64), new Vector2(10, -80), "LVL", 32, UiKit.Palette.Pale, UiKit.OutlinedFont);
        var levelText = UiKit.Label(root.Transform, "LevelText", new Vector2(0.5f, 1f), new Vector2(60, 64), new Vector2(70, -80), "1", 44, Color.White, UiKit.OutlinedFont);

        // What the next level buys: the stat now, the stretch it adds, and the figures.
        var statCaption = UiKit.Label(root.Transform, "StatText", new Vector2(0.5f, 1f), new Vector2(CardWidth - 12, 40), new Vector2(0, -150), "", 23, UiKit.Palette.Pale, UiKit.OutlinedFont);
        var track = UiKit.Element(root.Transform, "StatBar", new Vector2(0.5f, 1f), new Vector2(CardWidth - 40, 20), new Vector2(0, -194));
        UiKit.Picture(track, "pill", UiKit.Palette.Ink, catchesPresses: false);
        var nextFill = Bar(track.Transform, "StatNext", card.Face with { A = 0.35f });
        var nowFill = Bar(track.Transform, "StatNow", card.Face);

        var price = UiKit.Element(root.Transform, "Price", new Vector2(0.5f, 0f), new Vector2(CardWidth - 30, 70), new Vector2(0, 16));
        var pill = UiKit.Picture(price, "pill", UiKit.Palette.GreenDark, catchesPresses: false);
        var coin = UiKit.Coin(price.Transform, "Coin", new Vector2(0f, 0.5f), 50, new Vector2(12, 0));
        // Left-aligned after the coin, so a four-figure price never runs under it.
        var cost = UiKit.Label(price.Transform, "CostText", new Vector2(0f, 0.5f), new Vector2(CardWidth - 104, 70), new Vector2(70, 0), "0", 44, Color.White, UiKit.OutlinedFont, TextAlignment.Left);
        var maxed = UiKit.Label(price.Transform, "MaxedText", new Vector2(0.5f, 0.5f), new Vector2(CardWidth, 70), Vector2.Zero, "MAX", 46, UiKit.Palette.Gold, UiKit.OutlinedFont);
        maxed.GameObject.SetActive(false);

        // The pointing hand sits above the card, pulsing about its centre in the gap between the card's
        // title and the keys line, touching neither.
        var finger = UiKit.Badge(root.Transform, "Finger", new Vector2(0.5f, 1f), 72, new Vector2(0, 46), UiKit.Palette.Gold, UiKit.Palette.OrangeDark, "v", 48);
        finger.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        finger.AddComponent<ScaleUpAndDown>();
        finger.SetActive(false);

        root.AddComponent<UpgradeStatBar>(b =>
        {
            b.upgradeType = card.Type;
            b.fill = nowFill;
            b.next = nextFill;
            b.caption = statCaption;
            b.card = root.Transform;
        });
        var button = root.AddComponent<Button>();
        var look = root.AddComponent<UpgradeCardLook>(l => { l.button = button; l.pricePill = pill; });
        var upgrader = root.AddComponent<Upgrader>(u =>
        {
            u.upgradeType = card.Type;
            u.levelText = levelText;
            u.costText = cost;
            u.maxedText = maxed;
            u.moneyIcon = coin;
            u.finger = finger;
        });
        look.upgrader = upgrader;
        return upgrader;
    }

    private static Image Bar(Transform track, string name, Color color)
    {
        var go = UiKit.Element(track, name, new Vector2(0.5f, 0.5f), new Vector2(CardWidth - 46, 14), Vector2.Zero);
        return go.AddComponent<Image>(i =>
        {
            i.Sprite = "pill";
            i.Color = color;
            i.Filled = true;
            i.FillDirection = FillDirection.LeftToRight;
            i.RaycastTarget = false;
        });
    }
}
