using System.Globalization;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.Tweening;
using Wreckway.Platform.UI;

namespace Wreckway.Game.UI;

/// <summary>
/// One currency counter: a label with the amount and an icon beside it. A change of the amount grows the
/// label and colours it by the direction of the change, then jumps (Normal) or counts (Counter) to the new
/// amount and settles back.
/// </summary>
public class CurrencyAmountHolder : Component
{
    public CurrencyAmountHolderID holderID;

    /// <summary>Shows the amount as a plain whole number.</summary>
    public TextLabel? currencyAmountText;

    public Image? currencyImage;

    /// <summary>The image that flies in a burst.</summary>
    public Template? flyingCurrencyImagePrefab;

    private Sequence _currencyAmountTextIncreaseDecreaseSequence;
    private Color _currencyAmountTextInitialColor;
    private bool _isAnimating;
    private bool _isInitialized;

    public CurrencyAmountHolderID HolderID => holderID;
    public Image? CurrencyImage => currencyImage;
    public bool IsAnimating => _isAnimating;

    /// <summary>The running grow-and-settle animation of the label (inert when none runs).</summary>
    public Sequence TextSequence => _currencyAmountTextIncreaseDecreaseSequence;

    public void SetIsAnimating(bool value) => _isAnimating = value;

    protected override void OnCreate()
    {
        if (currencyAmountText is not null) _currencyAmountTextInitialColor = currencyAmountText.Color;
        _isInitialized = true;
    }

    /// <summary>A new flying image for a burst.</summary>
    public virtual GameObject GetFlyingCurrencyGameObject()
    {
        if (flyingCurrencyImagePrefab is null)
            throw new InvalidOperationException($"Currency counter '{Name}' has no flying image template.");
        return Engine.Instantiate(flyingCurrencyImagePrefab);
    }

    public virtual void DestroyFlyingCurrencyGameObject(GameObject image)
    {
        // Its tweens stop now, so an image disposed of in flight cannot still arrive this frame.
        image.KillTweens();
        Engine.Destroy(image);
    }

    /// <summary>Grows and colours the label, jumps to the amount, holds, and settles back.</summary>
    public void AnimateNormal(int finalAmount, PanelWithCurrencyAmountsSettings settings, Action<CurrencyAmountHolderID, bool>? onAnimationCompleted)
    {
        if (!TryBegin(finalAmount, out var label, out int current)) return;
        var sequence = Engine.Tweens.Sequence();
        GrowAndColour(sequence, label, finalAmount > current, settings);
        sequence.AppendCallback(() => label.SetNumber(finalAmount))
            .AppendInterval(settings.waitingDurationBeforeAmountChangeOnNormalAnim);
        Settle(sequence, label, settings, onAnimationCompleted);
        _currencyAmountTextIncreaseDecreaseSequence = sequence;
    }

    /// <summary>Grows and colours the label, counts to the amount, and settles back.</summary>
    public void AnimateCounter(int finalAmount, PanelWithCurrencyAmountsSettings settings, Action<CurrencyAmountHolderID, bool>? onAnimationCompleted)
    {
        if (!TryBegin(finalAmount, out var label, out int current)) return;
        var sequence = Engine.Tweens.Sequence();
        GrowAndColour(sequence, label, finalAmount > current, settings);
        float countSeconds = settings.countDuration;
        // The count runs on its own: stopping the label's animation does not stop a count under way.
        sequence.AppendCallback(() => Engine.Tweens.To(label, static o => 0, static (o, v) => ((TextLabel)o).SetNumber(v), finalAmount, countSeconds).From(current))
            .AppendInterval(countSeconds);
        Settle(sequence, label, settings, onAnimationCompleted);
        _currencyAmountTextIncreaseDecreaseSequence = sequence;
    }

    /// <summary>Pulses the icon once; pulses of quick arrivals overlap.</summary>
    public void AnimateCurrencyImage(PanelWithCurrencyAmountsSettings settings)
    {
        if (currencyImage is null) return;
        var icon = currencyImage.Transform;
        float half = settings.imageAnimationDuration;
        icon.TweenScale(settings.imageScaleIncreaseAmount, half).OnComplete(() => icon.TweenScale(1f, half));
    }

    public void UpdateCurrencyAmountText(int currentCurrencyAmount) => currencyAmountText?.SetNumber(currentCurrencyAmount);

    /// <summary>Back to rest: no text animation, normal size and colour.</summary>
    public void ResetCurrencyAmountHolder()
    {
        if (!_isInitialized) return;
        _currencyAmountTextIncreaseDecreaseSequence.Kill();
        if (currencyAmountText is not null)
        {
            currencyAmountText.Transform.LocalScale = System.Numerics.Vector3.One;
            currencyAmountText.Color = _currencyAmountTextInitialColor;
        }
        _isAnimating = false;
    }

    /// <summary>Steps shared by both animations: read the shown amount, stop if it is already the new one.</summary>
    private bool TryBegin(int finalAmount, out TextLabel label, out int current)
    {
        label = currencyAmountText!;
        current = 0;
        if (currencyAmountText is null)
        {
            Log.Error($"Currency counter '{Name}' has no amount label.", GameObject);
            return false;
        }
        if (!int.TryParse(currencyAmountText.Chars, NumberStyles.Integer, CultureInfo.InvariantCulture, out current))
        {
            // Counters are set up with a number in the label; anything else leaves the counter as it is.
            Log.Error($"Currency counter '{Name}' cannot animate: its label reads \"{currencyAmountText.Text}\", not a whole number.", GameObject);
            return false;
        }
        if (current == finalAmount) return false;
        _isAnimating = true;
        _currencyAmountTextIncreaseDecreaseSequence.Kill();
        return true;
    }

    private static void GrowAndColour(Sequence sequence, TextLabel label, bool up, PanelWithCurrencyAmountsSettings settings)
    {
        float seconds = settings.textAnimDurationScaleUp;
        sequence.Append(label.Transform.TweenScale(settings.textScaleIncreaseAmount, seconds))
            .Join(label.TweenColor(up ? settings.textIncreaseColor : settings.textDecreaseColor, seconds));
    }

    private void Settle(Sequence sequence, TextLabel label, PanelWithCurrencyAmountsSettings settings, Action<CurrencyAmountHolderID, bool>? onAnimationCompleted)
    {
        float seconds = settings.textAnimDurationScaleDown;
        sequence.Append(label.Transform.TweenScale(1f, seconds))
            .Join(label.TweenColor(_currencyAmountTextInitialColor, seconds))
            .OnComplete(() =>
            {
                onAnimationCompleted?.Invoke(holderID, false);
                _isAnimating = false;
            });
    }
}
