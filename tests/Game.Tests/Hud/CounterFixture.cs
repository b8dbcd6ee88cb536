/*
 * Builds a small canvas with one Money counter and lets tests drive it a frame at a time while
 * recording what happens. The constructor spawns the hierarchy and runs one frame; a test then
 * starts an animation through Panel and advances it with Step or StepUntil, which keep the clock.
 * OnCompleted is meant to be passed as the animation's handler and stamps each call with that
 * clock. A frame run directly on Engine moves the tweens but not the clock.
 */
using System.Numerics;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Tests.Hud;

/// <summary>A counter that keeps count of the images it hands out and takes back.</summary>
internal sealed class CountingHolder : CurrencyAmountHolder
{
    /// <summary>
    /// Both lists keep their entries after an image is destroyed, so tests can still ask whether it
    /// is alive.
    /// </summary>
    public readonly List<GameObject> Made = new();
    public readonly List<GameObject> Disposed = new();

    public override GameObject GetFlyingCurrencyGameObject()
    {
        var image = base.GetFlyingCurrencyGameObject();
        Made.Add(image);
        return image;
    }

    public override void DestroyFlyingCurrencyGameObject(GameObject image)
    {
        // Added on each call without a check for repeats, so an image disposed of twice appears
        // twice and upsets the counts in the tests.
        Disposed.Add(image);
        base.DestroyFlyingCurrencyGameObject(image);
    }
}

/// <summary>
/// A canvas with a panel holding one Money counter (label reading 100, icon at the top right) and a
/// start point for bursts at the bottom centre.
/// </summary>
internal sealed class CounterFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public CounterFixture(int startAmount = 100, PanelWithCurrencyAmountsSettings? settings = null)
    {
        // Log can be used here because property initialisers run before the constructor's body.
        Engine = new Engine(3, new Logger(Log)) { RethrowComponentExceptions = true };
        Engine.Spawn("UI", ui =>
        {
            ui.AddComponent<Canvas>();
            var panelGo = new GameObject(Engine, "Panel", ui.Transform);
            panelGo.AddComponent<RectTransform>().Stretch();

            var holderGo = new GameObject(Engine, "MoneyCounter", panelGo.Transform);
            holderGo.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(300, 100), new Vector2(-200, -100));
            var labelGo = new GameObject(Engine, "Amount", holderGo.Transform);
            labelGo.AddComponent<RectTransform>().Stretch();
            // Label and icon are made before the counter, and the counter before the panel,
            // because each later setup callback stores a reference to the earlier ones.
            Label = labelGo.AddComponent<TextLabel>(l => { l.Text = startAmount.ToString(); l.Color = new Color(1, 1, 1, 1); });
            var iconGo = new GameObject(Engine, "Icon", holderGo.Transform);
            iconGo.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), new Vector2(80, 80), Vector2.Zero);
            Icon = iconGo.AddComponent<Image>();
            Holder = holderGo.AddComponent<CountingHolder>(h =>
            {
                h.holderID = CurrencyAmountHolderID.Money;
                h.currencyAmountText = Label;
                h.currencyImage = Icon;
                h.flyingCurrencyImagePrefab = new Template("FlyingCoin", c => { c.AddComponent<RectTransform>(); c.AddComponent<Image>(); });
            });

            var startGo = new GameObject(Engine, "BurstFrom", panelGo.Transform);
            Start = startGo.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(10, 10), new Vector2(0, 300));

            Panel = panelGo.AddComponent<PanelWithCurrencyAmounts>(p =>
            {
                p.currencyAmountHolders.Add(Holder);
                // With no settings given, the panel keeps the ones it has by itself.
                if (settings is not null) p.panelSettings = settings;
            });
        });
        // Gets the first frame over before a test begins. It bypasses Step, so the clock still
        // reads 0 when the constructor returns.
        Engine.RunFrame(Frame);
    }

    public Engine Engine { get; }
    public MemoryLogSink Log { get; } = new();
    /// <summary>
    /// These properties are filled inside the spawn callback, which the compiler can't see as part
    /// of construction, hence the null-forgiving defaults.
    /// </summary>
    public PanelWithCurrencyAmounts Panel { get; private set; } = null!;
    public CountingHolder Holder { get; private set; } = null!;
    public TextLabel Label { get; private set; } = null!;
    public Image Icon { get; private set; } = null!;
    public RectTransform Start { get; private set; } = null!;
    public List<(CurrencyAmountHolderID id, bool burst, float at)> Completions { get; } = new();

    private float _clock;

    /// <summary>Seconds of tween time since the last <see cref="ResetClock"/> (tweens made between frames start with the next one).</summary>
    public float Clock => _clock;

    public void ResetClock() => _clock = 0f;

    public void OnCompleted(CurrencyAmountHolderID id, bool burst) => Completions.Add((id, burst, _clock));

    public void Step()
    {
        // The clock moves only after the frame, so a handler called during the first step is
        // stamped 0, while StepUntil returns 1/60 for that same step.
        Engine.RunFrame(Frame);
        _clock += Frame;
    }

    /// <summary>Steps until <paramref name="condition"/> holds and returns the clock then, or -1 after <paramref name="limit"/> seconds.</summary>
    public float StepUntil(Func<bool> condition, float limit = 5f)
    {
        // The limit is a reading of the clock, not a time from this call: at 3 s with a limit of 5
        // there are 2 s left, and at 5 s or later the result is -1 without a step or a test of the
        // condition. Otherwise one frame runs before the condition is first tested.
        while (_clock < limit)
        {
            Step();
            if (condition()) return _clock;
        }
        return -1f;
    }

    public void Dispose() => Engine.Dispose();
}
