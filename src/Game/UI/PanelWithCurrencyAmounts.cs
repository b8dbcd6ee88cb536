/*
 * Drives the currency counters of a panel, either by changing a number directly or through a burst
 * of flying images. A burst marks its counter as animating, then each image goes through
 * CreateFlyingCurrencies (scatter), FlyIntoIcon (flight) and OnFlyingCurrencyReachThePosition
 * (arrival), linked by tween completions. The images are listed per counter in creation order, and
 * an image's index there decides whether its arrival starts the count or ends the burst. The
 * arrival of the last created image reports completion and clears the animating mark, so earlier
 * images may still be in flight when the next burst is accepted.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Tweening;
using Wreckway.Platform.UI;

namespace Wreckway.Game.UI;

/// <summary>
/// A panel with currency counters. It animates a counter's number and makes bursts of small currency
/// images fly from a point on the screen, scatter and fly into the counter's icon.
/// </summary>
public class PanelWithCurrencyAmounts : Panel
{
    public List<CurrencyAmountHolder> currencyAmountHolders = new();
    public PanelWithCurrencyAmountsSettings panelSettings = new();

    // Debug inputs for the two animations, set in the scene.
    public CurrencyAmountHolderID currencyAmountHolderIDTest = CurrencyAmountHolderID.Money;
    public CurrencyAnimationType animationTypeTest = CurrencyAnimationType.Normal;
    public int finalAmountTest;
    public RectTransform? initialRectForFlyingCurrenciesTest;

    /// <summary>The images of each counter's latest burst, in creation order.</summary>
    private readonly Dictionary<CurrencyAmountHolderID, List<GameObject>> _createdFlyingCurrencies = new();

    /// <summary>The images of the counter's latest burst (empty when it has had none).</summary>
    public IReadOnlyList<GameObject> CreatedFlyingCurrencies(CurrencyAmountHolderID holderID)
        => _createdFlyingCurrencies.TryGetValue(holderID, out var list) ? list : Array.Empty<GameObject>();

    protected override void OnActivate() => ResetPanel();

    /// <summary>
    /// Runs on every activation; an override that leaves out the base call leaves the counters as
    /// they were.
    /// </summary>
    public virtual void ResetPanel()
    {
        for (int i = 0; i < currencyAmountHolders.Count; i++) currencyAmountHolders[i].ResetCurrencyAmountHolder();
    }

    /// <summary>Animates one counter to <paramref name="finalAmount"/>; dropped while that counter is animating.</summary>
    public void AnimateCurrencyAmountText(CurrencyAmountHolderID holderID, CurrencyAnimationType animType, int finalAmount,
        Action<CurrencyAmountHolderID, bool>? onAnimationCompleted)
    {
        var holder = GetCurrencyAmountHolder(holderID);
        // A dropped request returns without running the callback, so callers must not wait for it.
        if (holder is null || holder.IsAnimating) return;
        if (animType == CurrencyAnimationType.Normal) holder.AnimateNormal(finalAmount, panelSettings, onAnimationCompleted);
        else holder.AnimateCounter(finalAmount, panelSettings, onAnimationCompleted);
    }

    /// <summary>
    /// Unlike the animated ways, this does not look at IsAnimating, so the number is passed on even
    /// in the middle of a burst.
    /// </summary>
    public void SetCurrencyAmountText(CurrencyAmountHolderID holderID, int currentCurrencyAmount)
        => GetCurrencyAmountHolder(holderID)?.UpdateCurrencyAmountText(currentCurrencyAmount);

    /// <summary>
    /// Bursts images out of <paramref name="initialTransformForFlyingCurrencies"/> into the counter's icon; the
    /// counter's number changes as they arrive. Dropped while that counter is animating.
    /// </summary>
    public void CreateFlyingCurrencies(CurrencyAmountHolderID holderID, CurrencyAnimationType animType, int finalAmount,
        RectTransform initialTransformForFlyingCurrencies, Action<CurrencyAmountHolderID, bool>? onAnimationCompleted)
    {
        var holder = GetCurrencyAmountHolder(holderID);
        if (holder is null || holder.IsAnimating) return;
        // The previous burst may have stragglers, since its last created image can land before
        // others. They go before the list is refilled, so that index 0 is again the first image of
        // this burst.
        ClearCreatedFlyingCurrencies(holderID);
        holder.SetIsAnimating(true);

        var settings = panelSettings;
        var start = initialTransformForFlyingCurrencies;
        var random = Engine.Random;
        for (int n = 0; n < settings.flyingCurrencyAmountToBeCreated; n++)
        {
            var p = start.LocalPosition;
            var r = random.InsideUnitCircle;
            var image = holder.GetFlyingCurrencyGameObject();
            // FlyIntoIcon relies on this component being there.
            var rect = image.GetComponent<RectTransform>() ?? image.AddComponent<RectTransform>();
            rect.SetParent(start.Transform, keepPosition: false);
            image.Transform.LocalScale = Vector3.One;
            rect.LocalPosition = Vector2.Zero;

            // The random point scales with the radius: at the default 250, a draw of (0.5, -0.2)
            // adds (125, -50) to p.
            var scatterTo = new Vector2(p.X + r.X * settings.randomPositionRadius, p.Y + r.Y * settings.randomPositionRadius);
            // Each image draws its own delays, so arrivals need not follow creation order. With
            // the default settings the scatter ends 0.71 to 0.85 seconds after creation and the
            // flight takes 0.61 to 0.75 more, which puts arrivals at roughly 1.3 to 1.6 seconds.
            Engine.Tweens.To(rect, static o => ((RectTransform)o).LocalPosition, static (o, v) => ((RectTransform)o).LocalPosition = v,
                    scatterTo, settings.randomPositionMoveDuration)
                .SetDelay(random.Range(settings.randomPositionMoveDelayRange.X, settings.randomPositionMoveDelayRange.Y))
                .SetEase(settings.movingEase)
                .OnComplete(() => FlyIntoIcon(holder, image, animType, finalAmount, onAnimationCompleted));
            AddCreatedFlyingCurrency(holderID, image);
        }
    }

    private void FlyIntoIcon(CurrencyAmountHolder holder, GameObject image, CurrencyAnimationType animType, int finalAmount,
        Action<CurrencyAmountHolderID, bool>? onAnimationCompleted)
    {
        // Either object may have been destroyed during the scatter, for instance the image by
        // ClearCreatedFlyingCurrencies; the chain then stops here.
        if (!image.IsAlive || image.IsPendingDestroy || !holder.IsAlive) return;
        var rect = image.GetComponent<RectTransform>()!;
        // The position is kept so the image does not jump when it changes parent between scatter
        // and flight.
        rect.SetParent(holder.Transform, keepPosition: true);
        image.Transform.LocalScale = Vector3.One;
        var iconRect = holder.CurrencyImage?.RectTransform;
        // Without an icon the image flies to where it already is; the sequence still runs, so the
        // arrival is handled and the burst can end. The target is read once, so an icon that moves
        // later is not followed.
        var target = iconRect is not null ? iconRect.Position : rect.Position;
        var settings = panelSettings;
        float seconds = settings.currencyImagePositionMoveDuration;
        // Move and scaling run side by side for the same time. The scale starts from the one set
        // above, so the default reach scale of 1 shows no change.
        Engine.Tweens.Sequence()
            .Append(Engine.Tweens.To(rect, static o => ((RectTransform)o).Position, static (o, v) => ((RectTransform)o).Position = v, target, seconds))
            .Join(image.Transform.TweenScale(settings.flyingCurrencyImageReachScale, seconds))
            .SetDelay(Engine.Random.Range(settings.currencyImagePositionMoveDelayRange.X, settings.currencyImagePositionMoveDelayRange.Y))
            .SetEase(settings.movingEase)
            .OnComplete(() => OnFlyingCurrencyReachThePosition(holder, image, animType, finalAmount, onAnimationCompleted));
    }

    public void AddCreatedFlyingCurrency(CurrencyAmountHolderID holderID, GameObject image)
    {
        if (!_createdFlyingCurrencies.TryGetValue(holderID, out var list))
        {
            list = new List<GameObject>();
            _createdFlyingCurrencies[holderID] = list;
        }
        list.Add(image);
    }

    /// <summary>
    /// A linear search in which null entries are skipped and the first holder with the ID wins;
    /// null when there is none.
    /// </summary>
    public CurrencyAmountHolder? GetCurrencyAmountHolder(CurrencyAmountHolderID holderID)
    {
        for (int i = 0; i < currencyAmountHolders.Count; i++)
        {
            var holder = currencyAmountHolders[i];
            if (holder is not null && holder.HolderID == holderID) return holder;
        }
        return null;
    }

    public void SetCurrencyAmountHolderActive(CurrencyAmountHolderID holderID, bool active)
        => GetCurrencyAmountHolder(holderID)?.GameObject.SetActive(active);

    /// <summary>
    /// One image of a burst has reached the icon. "First" and "last" are in creation order: the first one
    /// starts a count, the last one ends the burst, whatever arrives in between or after.
    /// </summary>
    public void OnFlyingCurrencyReachThePosition(CurrencyAmountHolder counter, GameObject image, CurrencyAnimationType currencyAnimationType,
        int finalAmount, Action<CurrencyAmountHolderID, bool>? onAnimationCompleted)
    {
        // Disposed of in flight by a newer burst: it never arrives.
        if (!image.IsAlive || image.IsPendingDestroy) return;
        var list = _createdFlyingCurrencies.TryGetValue(counter.HolderID, out var l) ? l : null;
        // In a burst of 15, index 0 is the first and 14 the last; a single image is both. An image
        // of a counter without a list gives -1 against a count of 0 and so also ends the burst.
        int i = list?.IndexOf(image) ?? -1;
        int count = list?.Count ?? 0;

        counter.AnimateCurrencyImage(panelSettings);
        if (currencyAnimationType == CurrencyAnimationType.Counter && i == 0)
            counter.AnimateCounter(finalAmount, panelSettings, null);
        if (i >= count - 1)
        {
            // The counter gets null as its callback because the caller's own is invoked just
            // below, once for the burst.
            if (currencyAnimationType == CurrencyAnimationType.Normal) counter.AnimateNormal(finalAmount, panelSettings, null);
            Log.Message("Fly Completed!", GameObject);
            // Runs before the animating mark is cleared, so the callback must not count on
            // IsAnimating being false yet.
            onAnimationCompleted?.Invoke(counter.HolderID, true);
            counter.SetIsAnimating(false);
        }
        // The destroyed image keeps its place in the list; removing it would shift the indices
        // that decide first and last.
        counter.DestroyFlyingCurrencyGameObject(image);
    }

    public void ClearCreatedFlyingCurrencies(CurrencyAmountHolderID currencyAmountHolderID)
    {
        if (!_createdFlyingCurrencies.TryGetValue(currencyAmountHolderID, out var list) || list.Count == 0) return;
        var holder = GetCurrencyAmountHolder(currencyAmountHolderID);
        // The holder is what disposes of the images, so without it the list is left untouched.
        if (holder is null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var image = list[i];
            // Images that have already arrived are still listed but destroyed, hence the check.
            if (image.IsAlive && !image.IsPendingDestroy) holder.DestroyFlyingCurrencyGameObject(image);
        }
        // Emptied, not replaced: a list obtained earlier from CreatedFlyingCurrencies changes
        // along with it.
        list.Clear();
    }

    // ---- debug hooks, bound to buttons in the scene ----

    public void AnimateCurrencyAmountText_Test()
        => AnimateCurrencyAmountText(currencyAmountHolderIDTest, animationTypeTest, finalAmountTest, AnimationCompleted_Test);

    public void CreateFlyingCurrencies()
    {
        // The start rectangle is optional in the scene; without one the button does nothing.
        if (initialRectForFlyingCurrenciesTest is null) return;
        CreateFlyingCurrencies(currencyAmountHolderIDTest, animationTypeTest, finalAmountTest, initialRectForFlyingCurrenciesTest, AnimationCompleted_Test);
    }

    /// <summary>
    /// Serves both hooks; a burst passes true for the flag.
    /// </summary>
    public void AnimationCompleted_Test(CurrencyAmountHolderID holderID, bool isFlyingCurrencyAnim)
        => Log.Message("Currency Holder Animation Completed => " + holderID + (isFlyingCurrencyAnim ? "True" : "False"), GameObject);
}
