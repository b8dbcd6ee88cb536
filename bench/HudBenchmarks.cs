/*
 * Measures what a frame of the game's interface costs by building a small scene in code and
 * stepping the engine by hand. Setup makes the engine, car, interface, cameras and signs, sends
 * the StartGame event and plays 120 frames, keeping in fields just the objects that the two
 * benchmarks touch later. HudFrame feeds a made-up speed and position to the car and steps once;
 * CoinBurstStart asks the panel for flying coins and steps once. Both advance the same frame
 * counter, and both need Setup to have run and Cleanup not yet.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wreckway.Game.Behaviours;
using Wreckway.Game.Cameras;
using Wreckway.Game.Car;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Effects;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;
using zeqEventSystem;

namespace Wreckway.Benchmarks;

/// <summary>
/// The in-game interface without the car's physics: one 1/60 s frame of the HUD (level clock in its
/// warning pulse, money counter, speed readout and speed effect), the follow cameras and the decorative
/// scenery; and the start of a burst of 15 flying coins into the money counter, with the frame that
/// clears the previous burst.
/// </summary>
[MemoryDiagnoser]
public class HudBenchmarks
{
    /// <summary>
    /// Simulated time handed to the engine at each step, so the scene moves by the same amount
    /// however long a step really takes.
    /// </summary>
    private const float Frame = 1f / 60f;
    private Engine _engine = null!;
    private GameObject _car = null!;
    private MoveForward _move = null!;
    private PanelWithCurrencyAmounts _panel = null!;
    private CurrencyAmountHolder _holder = null!;
    private RectTransform _start = null!;
    private TextLabel _clock = null!;
    /// <summary>
    /// Drives the speed wave and the car's position, and supplies the number given to each coin
    /// burst. Setup leaves it at 120, and it only grows from there.
    /// </summary>
    private int _frame;

    /// <summary>
    /// BenchmarkDotNet calls this once per benchmark method, outside the timing, so each method is
    /// measured on a scene of its own.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        // The field must be set before the interface is built, because Element reads it.
        _engine = new Engine(3, new Logger());
        var e = _engine;
        e.Spawn("GameData", go => go.AddComponent<GameDataManager>(g => g.SetDesignerValues(new TuningValues { maxSpeedMultiplierForUI = 4 }, new UpgradeDataHolder())));
        _car = e.Spawn("Car", go =>
        {
            go.AddComponent<Player>();
            // Switched off because HudFrame writes currentCarSpeed itself; the component is here
            // to hold the value for whatever reads it.
            go.AddComponent<MoveForward>(m => m.Enabled = false);
        });
        _move = _car.GetComponent<MoveForward>()!;
        e.Spawn("UI", ui =>
        {
            ui.AddComponent<Canvas>();
            var hud = Element(ui, "GamePanel", r => r.Stretch());
            var money = Element(hud, "Money", r => r.Place(new Vector2(0, 1), new Vector2(300, 80), new Vector2(40, -40))).AddComponent<TextLabel>();
            var level = Element(hud, "Level", r => r.Place(new Vector2(0.5f, 1), new Vector2(300, 80), new Vector2(0, -40))).AddComponent<TextLabel>();
            var counter = Element(hud, "MoneyCounter", r => r.Place(new Vector2(0, 1), new Vector2(300, 80), new Vector2(40, -140)));
            var amount = Element(counter, "Amount", r => r.Stretch()).AddComponent<TextLabel>(l => l.Text = "0");
            var icon = Element(counter, "Icon", r => r.Place(new Vector2(0, 0.5f), new Vector2(80, 80), Vector2.Zero)).AddComponent<Image>();
            _holder = counter.AddComponent<CurrencyAmountHolder>(h =>
            {
                // CoinBurstStart passes this same ID to the panel, and the holder is also put in
                // the panel's currencyAmountHolders below; keep the two IDs equal.
                h.holderID = CurrencyAmountHolderID.Money;
                h.currencyAmountText = amount;
                h.currencyImage = icon;
                h.flyingCurrencyImagePrefab = new Template("FlyingCoin", c => { c.AddComponent<RectTransform>(); c.AddComponent<Image>(); });
            });
            _start = Element(hud, "BurstFrom", r => r.Place(new Vector2(0.5f, 0f), new Vector2(10, 10), new Vector2(0, 300))).AddComponent<RectTransform>();
            var clock = Element(hud, "Clock", r => r.Place(new Vector2(1, 1), new Vector2(200, 80), new Vector2(-140, -40)));
            // Kept in a field so that RunOnce can return its text.
            _clock = clock.AddComponent<TextLabel>();
            clock.AddComponent<TurnRedScaleUpAndDownAnim>();
            clock.AddComponent<LevelTimer>(t => t.TimeLeft = 4f);
            _panel = hud.AddComponent<GamePanel>(p => { p.moneyAmountText = money; p.levelText = level; p.currencyAmountHolders.Add(_holder); });
            var speed = Element(hud, "Speed", r => r.Place(new Vector2(0.5f, 0), new Vector2(300, 80), new Vector2(0, 60)));
            speed.AddComponent<TextLabel>();
            speed.AddComponent<SpeedTextUpdater>();
        });
        e.Spawn("Cameras", go =>
        {
            go.AddComponent<CameraFollow>(c => c.carTransform = _car.Transform);
            var lines = new GameObject(e, "SpeedLines", go.Transform);
            lines.AddComponent<ParticleSystem>(p => { p.PlayOnActivate = false; p.Looping = true; p.EmissionRate = 40; });
            lines.AddComponent<CameraParticleController>(c => c.minSpeedRequired = 100);
            var follower = new GameObject(e, "Follower", go.Transform);
            follower.AddComponent<InstantFollowPos>(c => { c.target = _car.Transform; c.follow = true; c.followWithSmoothDamp = true; c.smoothTime = 0.2f; c.offset = new Vector3(0, 4, -8); });
        });
        e.Spawn("Scenery", go =>
        {
            for (int i = 0; i < 20; i++)
            {
                var sign = new GameObject(e, "Sign", go.Transform);
                sign.AddComponent<MeshRenderer>(r => r.Material = new Material("Road", Color.White));
                sign.AddComponent<AnimateTiling>(a => a.speed = 2f);
                sign.AddComponent<BackAndForthMovement>(b => { b.moveAmount = 2; b.moveDuration = 0.5f; b.axis = BackAndForthMovement.Axis.Y; });
                sign.AddComponent<ScaleUpAndDown>();
            }
        });
        // One frame passes before StartGame is sent, so the event reaches a scene that has already
        // been stepped.
        _engine.RunFrame(Frame);
        zeqEventSystem.EventManager.Get<zeqEventSystem.StartGame>().Execute();
        // Takes the per-frame paths before measuring starts. The speed wave repeats about every
        // 126 frames (2π / 0.05), so 120 frames cover nearly all of its range.
        for (int i = 0; i < 120; i++) HudFrame();
    }

    /// <summary>
    /// Makes a child of the parent with a RectTransform already placed, and returns the object so
    /// that callers can add the visible component in the same expression.
    /// </summary>
    private GameObject Element(GameObject parent, string name, Action<RectTransform> place)
    {
        var go = new GameObject(_engine, name, parent.Transform);
        place(go.AddComponent<RectTransform>());
        return go;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void HudFrame()
    {
        _frame++;
        // Swings between 0 and 50, so the readout keeps getting new values: at frame 31 the sine
        // is close to 1 and the speed close to 50, and at frame 94 it is close to 0.
        _move.currentCarSpeed = 25f + 25f * MathF.Sin(_frame * 0.05f);
        // Moves 0.4 units a frame, 24 a second, whatever the speed above says, so the cameras have
        // a moving target.
        _car.Transform.Position = new Vector3(0, 0, _frame * 0.4f);
        _engine.RunFrame(Frame);
    }

    [Benchmark]
    public void CoinBurstStart()
    {
        // Invocations are a single frame apart, so the holder may still be marked as animating
        // from the last burst; the mark is cleared before the next burst is requested.
        _holder.SetIsAnimating(false);
        // The counter is passed and then advanced, so successive bursts carry different numbers.
        // The car stays where it was, since only HudFrame moves it.
        _panel.CreateFlyingCurrencies(CurrencyAmountHolderID.Money, CurrencyAnimationType.Counter, _frame++, _start, null);
        _engine.RunFrame(Frame);
    }

    /// <summary>A quick check that the benchmark still runs, without BenchmarkDotNet.</summary>
    public static string RunOnce()
    {
        // Nothing acts on the benchmark attributes here, so setup and cleanup are called by hand,
        // and the clock's text is read before the engine is disposed.
        var b = new HudBenchmarks();
        b.Setup();
        b.HudFrame();
        b.CoinBurstStart();
        string clock = b._clock.Text;
        b.Cleanup();
        return clock;
    }
}
