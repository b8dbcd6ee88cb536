/*
 * Measures the HUD's reaction to payouts and speed losses, and the run record's bookkeeping for a
 * kill, on an engine put together here in code with no game window. Setup fills the fields that
 * both benchmarks share and runs the frame benchmark itself as a warm-up, so it must come first.
 * The frame benchmark changes the saved money or the car's speed and then runs the engine for one
 * frame, leaving the HUD components to react. The kill benchmark calls the tally directly and runs
 * no frame. Cleanup disposes the engine and removes the temporary folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wreckway.Game.Car;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Game.Feedback;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Storage;
using Wreckway.Platform.UI;

namespace Wreckway.Benchmarks;

/// <summary>
/// The hit and fuel feedback on the HUD: one 1/60 s frame with coins in flight to the money counter, the
/// low-fuel warning blinking, a speed loss on show, the fuel gauge, the horde tally and the slow-motion
/// watch; and the run record's work when a zombie goes down.
/// </summary>
[MemoryDiagnoser]
public class FeedbackBenchmarks
{
    private const float Frame = 1f / 60f;
    private Engine _engine = null!;
    private MoveForward _move = null!;
    private SaveManager _save = null!;
    private RunTally _tally = null!;
    /// <summary>
    /// Advanced only by FeedbackFrame; ZombieDown reads it to pick the kind of zombie.
    /// </summary>
    private int _frame;
    private float _killAt;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(3, new Logger());
        var e = _engine;
        // A fresh GUID gives each run its own preferences folder, so no run starts from values
        // another one stored.
        _folder = Path.Combine(Path.GetTempPath(), "wreckway-bench", Guid.NewGuid().ToString("N"));
        new GameServices(new PreferencesStore(_folder, e.Log), ProgressSettings.FromPassPhrase("bench-phrase-1234", "the benchmark"), GameServices.DefaultAssetsFolder).Register(e);
        GameModules.Compose(e);
        e.Spawn("GameData", go => go.AddComponent<GameDataManager>(g => g.SetDesignerValues(GameDataFiles.Load())));
        // Kept in a field because FeedbackFrame pays out by adding to this manager's state
        // directly.
        _save = e.Spawn("SaveManager", go => go.AddComponent<SaveManager>(s => s.preventSaving = true)).GetComponent<SaveManager>()!;
        e.Spawn("GameManager", go => go.AddComponent<GameManager>());
        var car = e.Spawn("Car", go =>
        {
            go.AddComponent<Player>();
            // Disabled because it serves here only to hold the speed, which FeedbackFrame writes
            // by hand.
            go.AddComponent<MoveForward>(m => m.Enabled = false);
        });
        _move = car.GetComponent<MoveForward>()!;
        e.Spawn("UI", ui =>
        {
            ui.AddComponent<Canvas>();
            var hud = Element(ui, "GamePanel", r => r.Stretch());
            var money = Element(hud, "Money", r => r.Place(new Vector2(1, 1), new Vector2(300, 80), new Vector2(-40, -40)));
            var amount = money.AddComponent<TextLabel>(l => l.Text = "0");
            var icon = Element(money, "Coin", r => r.Place(new Vector2(0, 0.5f), new Vector2(80, 80), Vector2.Zero)).GetComponent<RectTransform>()!;
            var from = Element(hud, "CoinBurst", r => r.Place(new Vector2(0.5f, 0f), new Vector2(10, 10), new Vector2(0, 640))).GetComponent<RectTransform>()!;
            var coins = new Image[9];
            for (int i = 0; i < coins.Length; i++) coins[i] = Element(hud, "FlyingCoin", r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(72), Vector2.Zero)).AddComponent<Image>();
            hud.AddComponent<HudCoinFlight>(f => { f.from = from; f.icon = icon; f.amount = amount; f.coins = coins; });

            var gauge = Element(hud, "FuelGauge", r => r.Place(new Vector2(0.5f, 1f), new Vector2(700, 70), new Vector2(30, -200)));
            var face = Element(gauge, "Face", r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(684, 54), Vector2.Zero)).GetComponent<RectTransform>()!;
            // A tenth full, to keep the low-fuel warning blinking; nothing in this class refills
            // it.
            var fuel = Element(gauge, "FuelFill", r => r.Place(new Vector2(0f, 0.5f), new Vector2(684, 54), new Vector2(8, 0))).AddComponent<Image>(i => { i.Filled = true; i.FillAmount = 0.1f; });
            var bar = Element(gauge, "FuelBar", r => r.Place(new Vector2(0f, 0.5f), new Vector2(684, 54), new Vector2(8, 0))).AddComponent<Image>(i => i.Filled = true);
            var fuelText = Element(gauge, "FuelText", r => r.Stretch()).AddComponent<TextLabel>();
            gauge.AddComponent<FuelGaugeDisplay>(d => { d.fuel = fuel; d.bar = bar; d.card = gauge.GetComponent<RectTransform>()!; d.cardFace = face; });
            gauge.AddComponent<LowFuelWarning>(w => { w.fuel = fuel; w.bar = bar; w.label = fuelText; w.throb = gauge.Transform; });

            var speed = Element(hud, "Speed", r => r.Place(new Vector2(0, 0), new Vector2(300, 80), new Vector2(40, 60))).AddComponent<TextLabel>();
            // The readout sits on its own label's object, while its readout field points at the
            // separate Speed label above.
            Element(hud, "SpeedLoss", r => r.Place(new Vector2(0, 0), new Vector2(300, 80), new Vector2(40, 270)))
                .AddComponent<TextLabel>().GameObject.AddComponent<SpeedLossReadout>(s => s.readout = speed);
            var horde = Element(hud, "Horde", r => r.Place(new Vector2(1, 1), new Vector2(230, 76), new Vector2(-40, -250)));
            var hordeText = horde.AddComponent<TextLabel>();
            var badge = Element(horde, "Badge", r => r.Place(new Vector2(0, 0.5f), new Vector2(76), Vector2.Zero)).AddComponent<Image>();
            hud.AddComponent<HordeCounter>(h => { h.label = hordeText; h.badge = badge; });
            hud.AddComponent<HitStop>();
        });
        _tally = RunTally.Of(e);
        _tally.Begin(1, 60f, 300, 0f, 800f);
        _engine.RunFrame(Frame);
        GameManager.Instance!.State = GameState.Play;
        // 120 frames are two seconds of game time with six payouts, at frames 20, 40 and so on to
        // 120, so measuring starts with feedback already under way.
        for (int i = 0; i < 120; i++) FeedbackFrame();
    }

    /// <summary>
    /// Adds the RectTransform before calling place, which needs it, and returns the object so that
    /// callers can attach more components.
    /// </summary>
    private GameObject Element(GameObject parent, string name, Action<RectTransform> place)
    {
        var go = new GameObject(_engine, name, parent.Transform);
        place(go.AddComponent<RectTransform>());
        return go;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        // The engine is disposed first, while its folder still exists; the check matters because
        // deleting a missing directory throws.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A frame of the feedback with a payout and a hit every 20 frames: coins always in the air.</summary>
    [Benchmark]
    public void FeedbackFrame()
    {
        _frame++;
        // Three times per game second the money rises by 5 and the speed dips from 25 to 22 for a
        // single frame. Both are written before RunFrame so that this same frame sees them.
        if (_frame % 20 == 0)
        {
            _save.state.currentCurrencyAmount += 5;
            _move.currentCarSpeed = 22f;
        }
        else _move.currentCarSpeed = 25f;
        _engine.RunFrame(Frame);
    }

    /// <summary>What a zombie going down costs the run record: the count, the chain and the recent kills the slow motion reads.</summary>
    [Benchmark]
    public int ZombieDown()
    {
        // Kill times come from this counter, not the engine's clock. At 0.05 s apart, the 0.35 s
        // window below spans about seven steps.
        _killAt += 0.05f;
        // The kind changes only when frames run in between: at frame 120, right after Setup, it is
        // Runner, and at 121 Walker.
        _tally.ZombieDown(_frame % 3 == 0 ? "Runner" : "Walker", ZombieDeath.Ragdoll, _killAt);
        return _tally.KillsWithin(0.35f, _killAt);
    }

    /// <summary>A quick check that the benchmark still runs, without BenchmarkDotNet.</summary>
    public static int RunOnce()
    {
        var b = new FeedbackBenchmarks();
        b.Setup();
        // This is frame 121, so it pays nothing out and sets the speed to 25.
        b.FeedbackFrame();
        int recent = b.ZombieDown();
        b.Cleanup();
        return recent;
    }
}
