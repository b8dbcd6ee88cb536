/*
 * Builds the small game scene that the HUD tests share and exposes its parts as properties. The
 * constructor creates the engine, prepares the save, adds the game manager, builds the UI tree and
 * then runs one frame. That order matters: the save has its figures before the UI exists, so the
 * first frame can show them. Tests then change the state through Game or Save, advance time with
 * Step and read the exposed components. Disposing the fixture disposes the ProgressWorld that
 * supplied the engine.
 */
using System.Numerics;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Game.Tests.Progress;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Tests.Hud;

/// <summary>
/// A saved game with chosen money, level counter and Nitro level, a game manager (paused after the first
/// frame), and a canvas with the panel manager and the in-game HUD: money and level labels, a hidden
/// times-up text, nitro tip, gauge and button, one money counter, and the level clock with its warning.
/// </summary>
internal sealed class HudFixture : IDisposable
{
    /// <summary>
    /// Seconds per frame, so 60 steps advance the game by one second, within float rounding.
    /// </summary>
    public const float Frame = 1f / 60f;
    private readonly ProgressWorld _world = new();

    /// <summary>
    /// The Nitro level is reached by repeated upgrades, not written directly: the loop raises it
    /// until it is at least nitroLevel. It never lowers it, and the value must be one that the save
    /// can reach. The time budget goes to the timer unchecked, so tests may pass zero or a negative
    /// number.
    /// </summary>
    public HudFixture(int money = 1250, int levelCounter = 7, int nitroLevel = 1, bool tutorialShown = false, float timeBudget = 60f)
    {
        Engine = _world.NewRun();
        // Saving is switched off in the setup callback, before any test changes the state.
        Save = Engine.Spawn("SaveManager", go => go.AddComponent<SaveManager>(s => s.preventSaving = true)).GetComponent<SaveManager>()!;
        Save.state.currentCurrencyAmount = money;
        Save.state.levelCounter = levelCounter;
        Save.state.isTutorialShown = tutorialShown;
        while (Save.GetLevelOfUpgrade(UpgradeType.Nitro) < nitroLevel) Save.IncreaseLevelOfUpgrade(UpgradeType.Nitro);
        Engine.Spawn("GameManager", go => go.AddComponent<GameManager>());

        // The properties with private setters are filled inside this callback, which is why they
        // are declared with null! and can be read after Spawn.
        Engine.Spawn("UI", ui =>
        {
            ui.AddComponent<Canvas>();
            var hud = Element(ui, "GamePanel", r => r.Stretch());
            Money = Element(hud, "Money", r => r.Place(new Vector2(0, 1), new Vector2(300, 80), new Vector2(40, -40))).AddComponent<TextLabel>(l => l.Text = "0");
            Level = Element(hud, "Level", r => r.Place(new Vector2(0.5f, 1), new Vector2(300, 80), new Vector2(0, -40))).AddComponent<TextLabel>();
            var timesUp = Element(hud, "TimesUp", r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 120), Vector2.Zero));
            TimesUp = timesUp.AddComponent<TextLabel>(l => l.Text = "TIME'S UP!");
            // Hidden before the first frame, so a test that finds it active knows that the panel
            // showed it.
            timesUp.SetActive(false);
            NitroTip = Element(hud, "NitroTip", r => r.Place(new Vector2(1, 0), new Vector2(200, 80), new Vector2(-200, 300)));
            NitroTip.SetActive(false);
            NitroUi = Element(hud, "NitroGauge", r => r.Place(new Vector2(1, 0), new Vector2(60, 300), new Vector2(-60, 400)));
            // The image must be a filled one for FillAmount to act as a gauge; it empties from the
            // top down.
            Gauge = NitroUi.AddComponent<Image>(i => { i.Filled = true; i.FillDirection = FillDirection.BottomToTop; });
            NitroUi.SetActive(false);
            NitroButtonObject = Element(hud, "NitroButton", r => r.Place(new Vector2(1, 0), new Vector2(200, 200), new Vector2(-160, 120)));
            NitroButtonObject.AddComponent<Image>();
            NitroButton = NitroButtonObject.AddComponent<Button>();
            // The object is hidden only after its components are attached, and NitroButton keeps
            // the reference for later use.
            NitroButtonObject.SetActive(false);

            var counter = Element(hud, "MoneyCounter", r => r.Place(new Vector2(0, 1), new Vector2(300, 80), new Vector2(40, -140)));
            CounterLabel = Element(counter, "Amount", r => r.Stretch()).AddComponent<TextLabel>(l => l.Text = "0");
            // Only this holder is given to the panel, so it is the one that the panel's money
            // count drives.
            Holder = counter.AddComponent<CurrencyAmountHolder>(h => { h.holderID = CurrencyAmountHolderID.Money; h.currencyAmountText = CounterLabel; });

            var clock = Element(hud, "Clock", r => r.Place(new Vector2(1, 1), new Vector2(200, 80), new Vector2(-140, -40)));
            ClockLabel = clock.AddComponent<TextLabel>();
            // The warning sits on the same object as the clock label, so hiding the label also
            // disables the warning.
            Warning = clock.AddComponent<TurnRedScaleUpAndDownAnim>();
            Timer = clock.AddComponent<LevelTimer>(t => t.TimeLeft = timeBudget);

            // Added after the children because its callback copies references to them; moved
            // higher, it would copy nulls.
            Panel = hud.AddComponent<GamePanel>(p =>
            {
                // The full name is needed because Panel alone means the fixture's own property
                // here, not the type.
                p.panelType = Wreckway.Game.UI.Panel.Type.Game;
                p.moneyAmountText = Money; p.levelText = Level; p.timesUpText = TimesUp;
                p.nitroTip = NitroTip; p.nitroUI = NitroUi; p.nitroImage = Gauge; p.nitroActivateButton = NitroButtonObject;
                p.currencyAmountHolders.Add(Holder);
            });
            Manager = ui.AddComponent<UIManager>(m => m.gamePanel = Panel);
        });
        // Lets the components start, so that tests begin with the labels filled and the game
        // paused.
        Engine.RunFrame(Frame);
    }

    /// <summary>
    /// Adds the RectTransform before anything else, so that place can lay it out and the caller can
    /// then attach a label, image or button to the returned object.
    /// </summary>
    private GameObject Element(GameObject parent, string name, Action<RectTransform> place)
    {
        var go = new GameObject(Engine, name, parent.Transform);
        place(go.AddComponent<RectTransform>());
        return go;
    }

    public Engine Engine { get; }
    public MemoryLogSink Log => _world.Log;
    public SaveManager Save { get; }
    /// <summary>
    /// Read from the static instance on every use, so it gives whichever manager is current.
    /// </summary>
    public GameManager Game => GameManager.Instance!;
    public UIManager Manager { get; private set; } = null!;
    public GamePanel Panel { get; private set; } = null!;
    public TextLabel Money { get; private set; } = null!;
    public TextLabel Level { get; private set; } = null!;
    public TextLabel TimesUp { get; private set; } = null!;
    public GameObject NitroTip { get; private set; } = null!;
    public GameObject NitroUi { get; private set; } = null!;
    public Image Gauge { get; private set; } = null!;
    public GameObject NitroButtonObject { get; private set; } = null!;
    public Button NitroButton { get; private set; } = null!;
    public TextLabel CounterLabel { get; private set; } = null!;
    public CurrencyAmountHolder Holder { get; private set; } = null!;
    public TextLabel ClockLabel { get; private set; } = null!;
    public TurnRedScaleUpAndDownAnim Warning { get; private set; } = null!;
    public LevelTimer Timer { get; private set; } = null!;

    /// <summary>Which of the nitro pieces are shown: gauge, button, tip.</summary>
    public (bool gauge, bool button, bool tip) Nitro => (NitroUi.ActiveSelf, NitroButtonObject.ActiveSelf, NitroTip.ActiveSelf);

    public void Step(int frames = 1) => Engine.RunFrames(frames, Frame);

    public void Dispose() => _world.Dispose();
}
