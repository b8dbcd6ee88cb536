using System.Numerics;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Feedback;

/// <summary>
/// Coins that fly from the car to the HUD's money counter whenever the road pays: a few per payout,
/// scattering a little and curving into the coin icon, which pulses at each arrival while the amount
/// pops green. The coins are made with the HUD and reused, so a payout costs nothing in play. Money spent
/// in the shop counts down on the counter instead.
/// </summary>
public sealed class HudCoinFlight : Component
{
    public RectTransform from = null!;
    public RectTransform icon = null!;
    public TextLabel? amount;
    public Image[] coins = Array.Empty<Image>();
    /// <summary>The HUD's money counter, which counts down what a purchase on the start screen spent.</summary>
    public PanelWithCurrencyAmounts? counters;
    public int coinsPerPayout = 3;
    public float flightSeconds = 0.7f;
    /// <summary>Seconds between the coins of one payout.</summary>
    public float stagger = 0.07f;
    public float scatter = 80f;
    public Color payColor = Color.FromHex(0x7CFF8A);
    public Color coinColor = Color.FromHex(0xFFD23F);

    private float[] _startAt = Array.Empty<float>();
    private Vector2[] _offset = Array.Empty<Vector2>();
    private int _next;
    private int _lastMoney = int.MinValue;
    private float _pulseAt = float.NegativeInfinity, _paidAt = float.NegativeInfinity;
    private Color _amountColor;
    private bool _popping, _countPending;

    /// <summary>Coins in the air now.</summary>
    public int Flying { get; private set; }

    protected override void OnCreate()
    {
        _startAt = new float[coins.Length];
        _offset = new Vector2[coins.Length];
        Array.Fill(_startAt, float.NegativeInfinity);
        for (int i = 0; i < coins.Length; i++) Hide(coins[i]);
        if (amount is not null) _amountColor = amount.Color;
    }

    protected override void OnUpdate()
    {
        float now = Engine.Time.UnscaledTime;
        int money = SaveManager.Instance?.state.currentCurrencyAmount ?? 0;
        if (_lastMoney == int.MinValue) _lastMoney = money;
        if (money > _lastMoney) Launch(now);
        else if (money < _lastMoney) CountDown(_lastMoney, money);
        _lastMoney = money;
        if (_countPending && counters?.GetCurrencyAmountHolder(CurrencyAmountHolderID.Money) is { IsAnimating: false })
        {
            _countPending = false;
            counters.AnimateCurrencyAmountText(CurrencyAmountHolderID.Money, CurrencyAnimationType.Counter, money, null);
        }

        int flying = 0;
        var target = icon.Position;
        var origin = from.Position;
        for (int i = 0; i < coins.Length; i++)
        {
            float t = (now - _startAt[i]) / flightSeconds;
            if (t < 0f || float.IsNegativeInfinity(_startAt[i])) continue;
            var coin = coins[i];
            if (t >= 1f)
            {
                _startAt[i] = float.NegativeInfinity;
                Hide(coin);
                _pulseAt = now;
                continue;
            }
            flying++;
            // Out to its scatter point, then a curve into the icon.
            var start = origin + _offset[i];
            var bend = new Vector2(start.X, target.Y);
            float e = t * t * (3f - 2f * t);
            var p = Vector2.Lerp(Vector2.Lerp(start, bend, e), Vector2.Lerp(bend, target, e), e);
            if (coin.RectTransform is { } rect) rect.Position = p;
            coin.Color = coinColor;
            coin.Transform.LocalScale = new Vector3(1f - 0.3f * t);
        }
        Flying = flying;

        float pulse = now - _pulseAt;
        icon.Transform.LocalScale = new Vector3(pulse < 0.2f ? 1f + 0.25f * MathF.Sin(MathF.PI * pulse / 0.2f) : 1f);
        // The pop is left alone once over, so the counter's own count-down colours the amount in peace.
        float pop = now - _paidAt;
        if (amount is not null && (pop < 0.3f || _popping))
        {
            _popping = pop < 0.3f;
            amount.Transform.LocalScale = new Vector3(_popping ? 1f + 0.15f * (1f - pop / 0.3f) : 1f);
            amount.Color = _popping ? payColor : _amountColor;
        }
    }

    private void Launch(float now)
    {
        _paidAt = now;
        var random = Engine.Random;
        for (int n = 0; n < coinsPerPayout && coins.Length > 0; n++)
        {
            int i = _next;
            _next = (_next + 1) % coins.Length;
            _startAt[i] = now + n * stagger;
            var r = random.InsideUnitCircle;
            _offset[i] = new Vector2(r.X, r.Y) * scatter;
        }
    }

    // Spending happens off the road (the upgrade shop), where a count costs nothing that matters.
    private void CountDown(int from, int to)
    {
        if (counters is null || GameManager.Instance?.State == GameState.Play) return;
        var holder = counters.GetCurrencyAmountHolder(CurrencyAmountHolderID.Money);
        if (holder is null) return;
        if (holder.IsAnimating)
        {
            // Another purchase while one counts down: the count goes on to it once this one ends.
            _countPending = true;
            return;
        }
        counters.SetCurrencyAmountText(CurrencyAmountHolderID.Money, from);
        counters.AnimateCurrencyAmountText(CurrencyAmountHolderID.Money, CurrencyAnimationType.Counter, to, null);
    }

    private static void Hide(Image coin) => coin.Color = Color.Clear;
}
