using System.Numerics;
using Wreckway.Game.Progress;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Feedback;

/// <summary>
/// The run summary on an end panel, played out when the panel opens: the stars pop in one by one (on the
/// success panel), the zombies are listed by kind and by how they went down, with the distance and the
/// best chain, and the money is added up line by line (reward, zombies, bonus) into the total, whose coins
/// then fly into the wallet at the top, which counts the reward onto what the road already paid. Runs in real time, so it
/// plays the same however the game was slowed when the level ended.
/// </summary>
public sealed class RunSummaryView : Component
{
    public const float StarsFrom = 0.35f, StarGap = 0.3f, StarPop = 0.25f;
    public const float CountFrom = 1.0f, CountSeconds = 0.7f;

    public TextLabel[] stars = Array.Empty<TextLabel>();
    public TextLabel[] starCaptions = Array.Empty<TextLabel>();
    public TextLabel? zombies, kinds, deaths, distance, chain;
    /// <summary>The money lines after the reward (which counts itself): zombies, bonus, total.</summary>
    public TextLabel[] moneyLines = Array.Empty<TextLabel>();
    public PanelWithCurrencyAmounts? wallet;
    /// <summary>Where the wallet's coins burst from: the total.</summary>
    public RectTransform? coinsFrom;
    public Color earnedStar = Color.FromHex(0xFFD23F);
    public Color missedStar = Color.FromHex(0x545A70);

    /// <summary>A long line (three kinds, four deaths in the hundreds) drops a size so it stays on the card.</summary>
    public const int LongLine = 36;
    public float lineSize = 34f, longLineSize = 28f;

    private const string OutOf = " / ", Metres = " m", Times = "x", Gap = "   ";

    private readonly int[] _moneyValues = new int[3];
    // The kinds and deaths lines are put together here, so that opening the panel makes no strings.
    private readonly TextLine _line = new(96);
    private float _openedAt;
    private int _moneyBefore, _moneyNow;
    private bool _coinsSent;

    /// <summary>Stars earned by the run shown, for tests and the built-in player.</summary>
    public int StarsShown { get; private set; }

    protected override void OnActivate()
    {
        var run = RunTally.Of(Engine);
        _openedAt = Engine.Time.UnscaledTime;
        _coinsSent = false;
        StarsShown = StarRating.Of(run);
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i].Color = StarRating.Earned(run, i) ? earnedStar : missedStar;
            stars[i].Transform.LocalScale = Vector3.Zero;
            if (i < starCaptions.Length)
            {
                starCaptions[i].Text = StarRating.Goal(i);
                starCaptions[i].Color = StarRating.Earned(run, i) ? Color.White : missedStar;
            }
        }
        if (zombies is not null)
        {
            if (run.ZombiesInLevel > 0) zombies.SetPair(run.Hits, OutOf, run.ZombiesInLevel);
            else zombies.SetNumber(run.Hits);
        }
        if (kinds is not null) Fit(kinds, WriteKindsLine(run, _line.Clear()));
        if (deaths is not null) Fit(deaths, WriteDeathsLine(run, _line.Clear()));
        if (distance is not null)
        {
            if (run.Won || run.RoadLength <= 0f) distance.SetNumber((int)run.Distance, null, Metres);
            else
                distance.SetChars(_line.Clear().Append((int)MathF.Min(run.Distance, run.RoadLength)).Append(OutOf)
                    .Append((int)run.RoadLength).Append(Metres).Chars);
        }
        if (chain is not null) chain.SetNumber(run.BestChain, Times);

        // A lost run has no reward, so its total is what the zombies and bonuses paid.
        _moneyValues[0] = run.ZombieMoney;
        _moneyValues[1] = run.Bonus;
        _moneyValues[2] = run.MoneyEarned;
        for (int i = 0; i < moneyLines.Length; i++) moneyLines[i].SetNumber(0);

        _moneyNow = SaveManager.Instance?.state.currentCurrencyAmount ?? 0;
        // The road's pay went into the HUD's counter as it came; the wallet takes the reward on top of that.
        _moneyBefore = Math.Max(0, _moneyNow - run.Reward);
        wallet?.SetCurrencyAmountText(CurrencyAmountHolderID.Money, _moneyBefore);
    }

    protected override void OnUpdate()
    {
        float t = Engine.Time.UnscaledTime - _openedAt;
        for (int i = 0; i < stars.Length; i++) stars[i].Transform.LocalScale = new Vector3(StarScale(t - StarsFrom - i * StarGap));

        int lines = Math.Min(moneyLines.Length, _moneyValues.Length);
        for (int i = 0; i < lines; i++)
        {
            float share = Math.Clamp((t - CountFrom - i * CountSeconds) / CountSeconds, 0f, 1f);
            // Eases out, so each figure settles on its value.
            share = 1f - (1f - share) * (1f - share);
            moneyLines[i].SetNumber((int)(_moneyValues[i] * share));
        }

        if (!_coinsSent && t >= CountFrom + lines * CountSeconds)
        {
            _coinsSent = true;
            if (wallet is not null && coinsFrom is not null && _moneyNow != _moneyBefore)
                wallet.CreateFlyingCurrencies(CurrencyAmountHolderID.Money, CurrencyAnimationType.Counter, _moneyNow, coinsFrom, null);
        }
    }

    /// <summary>0 before the pop, a quick overshoot to 1.3, then 1.</summary>
    public static float StarScale(float sincePop)
    {
        if (sincePop <= 0f) return 0f;
        if (sincePop >= StarPop) return 1f;
        float u = sincePop / StarPop;
        return u < 0.6f ? 1.3f * (u / 0.6f) : 1.3f - 0.3f * ((u - 0.6f) / 0.4f);
    }

    private void Fit(TextLabel label, TextLine line)
    {
        label.SetChars(line.Chars);
        label.FontSize = line.Length > LongLine ? longLineSize : lineSize;
    }

    /// <summary>"WALKER 30   RUNNER 4", the kinds in the order they were first hit; "none" for a clean road.</summary>
    public static string KindsLine(RunTally run) => WriteKindsLine(run, new TextLine()).ToString();

    /// <summary>"RAGDOLL 20   SHATTER 8   STUCK 3   SHOT 3", leaving out the ways no zombie went.</summary>
    public static string DeathsLine(RunTally run) => WriteDeathsLine(run, new TextLine()).ToString();

    private static TextLine WriteKindsLine(RunTally run, TextLine line)
    {
        for (int i = 0; i < run.KindCount; i++)
        {
            if (run.KindHits(i) == 0) continue;
            if (line.Length > 0) line.Append(Gap);
            line.AppendUpper(run.KindName(i)).Append(' ').Append(run.KindHits(i));
        }
        return line.Length == 0 ? line.Append("NONE HIT") : line;
    }

    private static TextLine WriteDeathsLine(RunTally run, TextLine line)
    {
        Append(line, "RAGDOLL", run.Deaths(ZombieDeath.Ragdoll));
        Append(line, "SHATTER", run.Deaths(ZombieDeath.Shatter));
        Append(line, "STUCK", run.Deaths(ZombieDeath.Stuck));
        Append(line, "SHOT", run.Deaths(ZombieDeath.Shot));
        return line;
    }

    private static void Append(TextLine line, string name, int count)
    {
        if (count == 0) return;
        if (line.Length > 0) line.Append(Gap);
        line.Append(name).Append(' ').Append(count);
    }
}
