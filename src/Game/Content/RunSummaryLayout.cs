using System.Numerics;
using Wreckway.Game.Feedback;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Content;

/// <summary>
/// The run summary block of the end panels, laid out down a card from a given height: the zombies with
/// their kinds and deaths, the distance and best chain, and the money lines ending in the total; and the
/// wallet in the screen's top corner that the total's coins fly into.
/// </summary>
internal static class RunSummaryLayout
{
    public const float RowHeight = 64f;
    private const float Margin = 70f;

    /// <summary>Adds the summary rows to <paramref name="card"/> from <paramref name="top"/> (negative, from the card's top) down.</summary>
    public static RunSummaryView Build(GameObject panelRoot, Transform card, float top, float cardWidth)
    {
        var view = panelRoot.AddComponent<RunSummaryView>();
        float y = top;
        view.zombies = Row(card, "Zombies", "ZOMBIES WRECKED", y, Color.White);
        y -= RowHeight;
        view.kinds = Line(card, "Kinds", y, cardWidth);
        y -= 50f;
        view.deaths = Line(card, "Deaths", y, cardWidth);
        y -= 62f;
        view.distance = Row(card, "Distance", "DISTANCE", y, Color.White);
        y -= RowHeight;
        view.chain = Row(card, "BestChain", "BEST CHAIN", y, Color.White);
        y -= RowHeight + 10f;
        return view;
    }

    /// <summary>
    /// The money lines and the total with its coin; a won run's reward line (which counts itself up)
    /// comes first, and is returned.
    /// </summary>
    public static TextLabel? Money(RunSummaryView view, Transform card, float y, float cardWidth, bool withReward)
    {
        var divider = UiKit.Element(card, "Divider", new Vector2(0.5f, 1f), new Vector2(cardWidth - 2 * Margin, 4), new Vector2(0, y));
        UiKit.Picture(divider, null, UiKit.Palette.CardRim, catchesPresses: false);
        y -= 20f;
        TextLabel? reward = null;
        if (withReward)
        {
            reward = Row(card, "Reward", "LEVEL REWARD", y, UiKit.Palette.Gold);
            y -= RowHeight;
        }
        var zombies = Row(card, "ZombieMoney", "ZOMBIES", y, UiKit.Palette.Gold);
        y -= RowHeight;
        var bonus = Row(card, "BonusMoney", "BONUS", y, UiKit.Palette.Gold);
        y -= RowHeight + 10f;

        UiKit.Label(card, "TotalCaption", new Vector2(0f, 1f), new Vector2(400, 90), new Vector2(Margin, y), "TOTAL", 62, UiKit.Palette.Pale, UiKit.TitleFont, TextAlignment.Left);
        var coin = UiKit.Coin(card, "TotalCoin", new Vector2(1f, 1f), 80, new Vector2(-Margin - 250, y - 5));
        var total = Figures(UiKit.Label(card, "TotalText", new Vector2(1f, 1f), new Vector2(240, 90), new Vector2(-Margin, y), "0", 70, UiKit.Palette.Gold, UiKit.TitleFont, TextAlignment.Right));
        view.moneyLines = new[] { zombies, bonus, total };
        view.coinsFrom = coin.GetComponent<RectTransform>();
        return reward;
    }

    /// <summary>The player's money in the top right corner of the panel, where the coins land.</summary>
    public static void Wallet(RunSummaryView view, Transform panelRoot)
    {
        var card = UiKit.Card(panelRoot, "Wallet", new Vector2(1f, 1f), new Vector2(340, 104), new Vector2(-40, -60), UiKit.Palette.Card, UiKit.Palette.CardRim, 8f, "pill");
        var coin = UiKit.Coin(card.Transform, "WalletCoin", new Vector2(0f, 0.5f), 86, new Vector2(18, 0));
        var amount = Figures(UiKit.Label(card.Transform, "WalletText", new Vector2(0.5f, 0.5f), new Vector2(220, 104), new Vector2(48, 0), "0", 60, UiKit.Palette.Gold, UiKit.OutlinedFont));
        var holder = card.AddComponent<CurrencyAmountHolder>(h =>
        {
            h.holderID = CurrencyAmountHolderID.Money;
            h.currencyAmountText = amount;
            h.currencyImage = coin.GetComponent<Image>();
            h.flyingCurrencyImagePrefab = FlyingCoin;
        });
        view.wallet = card.AddComponent<PanelWithCurrencyAmounts>(p =>
        {
            p.panelType = Panel.Type.None;
            p.currencyAmountHolders.Add(holder);
            // A lighter burst than the designed one: it ends a panel, it is not the show.
            p.panelSettings.flyingCurrencyAmountToBeCreated = 10;
            p.panelSettings.randomPositionRadius = 120f;
        });
    }

    /// <summary>The coin that flies in a burst.</summary>
    public static readonly Template FlyingCoin = new("FlyingCoin", g =>
    {
        g.AddComponent<RectTransform>(r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(64), Vector2.Zero));
        UiKit.Picture(g, "circle", UiKit.Palette.OrangeDark, catchesPresses: false);
        var face = UiKit.Element(g.Transform, "Face", new Vector2(0.5f, 0.5f), new Vector2(54), Vector2.Zero);
        UiKit.Picture(face, "circle", UiKit.Palette.Gold, catchesPresses: false);
    });

    private static TextLabel Row(Transform card, string name, string caption, float y, Color valueColor)
    {
        UiKit.Label(card, name + "Caption", new Vector2(0f, 1f), new Vector2(520, RowHeight), new Vector2(Margin, y), caption, 44, UiKit.Palette.Pale, UiKit.OutlinedFont, TextAlignment.Left);
        return Figures(UiKit.Label(card, name + "Text", new Vector2(1f, 1f), new Vector2(300, RowHeight), new Vector2(-Margin, y), "0", 50, valueColor, UiKit.OutlinedFont, TextAlignment.Right));
    }

    private static TextLabel Line(Transform card, string name, float y, float cardWidth)
        => Figures(UiKit.Label(card, name + "Text", new Vector2(0.5f, 1f), new Vector2(cardWidth - 2 * Margin, 50), new Vector2(0, y), "", 34, UiKit.Palette.Grey, UiKit.OutlinedFont), LineRoom);

    // Room for the longest line most runs make ("WALKER 30   RUNNER 4   BRUTE 2"), so that the panel's
    // first showing writes its figures and lines without allocating.
    private const int LineRoom = 96;

    private static TextLabel Figures(TextLabel label, int room = 24)
    {
        label.ReserveRoom(room);
        return label;
    }
}
