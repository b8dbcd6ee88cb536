/*
 * Builds a running game for tests of what happens when a level ends, and records events, opened
 * panels and save writes. The constructor spawns the managers, runs one frame, opens the HUD, sets
 * the state to Play, and only then attaches its listeners and clears the recorders, so setup
 * leaves no trace in the counts. Tests act through Engine and Game, then compare the live record
 * in Saved with the written one from Stored. Dispose detaches the listeners and must be called.
 */
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Game.Tests.Progress;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Storage;
using Wreckway.Platform.UI;
using Wreckway.TestKit;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Economy;

/// <summary>
/// A start of the game on levels 1, 2 and 3: save, tuning with a chosen level reward, the level
/// manager with its first scene, the panel stack with the HUD and end panels, and the game manager,
/// after the first frame with the HUD on top and the state at Play. Counts every write of the save file.
/// </summary>
internal sealed class LevelEndFixture : IDisposable
{
    private sealed class CountingDisk : DiskFileSystem
    {
        public int Writes;
        /// <summary>
        /// The count rises before the real write, so a write that throws is counted too. The bytes
        /// still reach the disk, where Stored depends on them.
        /// </summary>
        public override void WriteAndFlush(string path, ReadOnlySpan<byte> bytes) { Writes++; base.WriteAndFlush(path, bytes); }
    }

    private readonly TestGame _game = new();
    private readonly CountingDisk _disk = new();

    public LevelEndFixture(int rewardBase = 100, bool tutorialShown = false)
    {
        Engine = _game.NewRun(files: _disk);
        Engine.Log.AddSink(Log);
        Store = _game.Store;

        Engine.Spawn("SaveManager", go => go.AddComponent<SaveManager>());
        // Instance is used straight after the spawn, so the save manager has to exist before the
        // tutorial flag can be set.
        SaveManager.Instance!.state.isTutorialShown = tutorialShown;
        Engine.Spawn("GameData", go => go.AddComponent<GameDataManager>(m => m.SetDesignerValues(
            new TuningValues { defaultMoneyGainAfterLevelFinish = rewardBase, totalFuelTime = 30 }, new UpgradeDataHolder())));
        Engine.Spawn("Levels", go =>
        {
            for (int id = 1; id <= 3; id++)
            {
                // A for loop has one variable for all its rounds, so a callback that captured id
                // and ran after the loop would see 4. The copy gives each level its own number.
                int levelId = id;
                new GameObject(Engine, "Level " + id, go.Transform).AddComponent<Level>(l => l.SetLevelID(levelId));
            }
            // Added after the loop, so the three Level children are already in place under this
            // object when the manager joins it.
            go.AddComponent<LevelManager>(m => m.levelOrder = LevelWorld.Order("1,2,3"));
        });
        Engine.Spawn("FirstScene", go => go.AddComponent<FirstScene>());
        Engine.Spawn("UI", go =>
        {
            go.AddComponent<Canvas>();
            var ui = go.AddComponent<UIManager>();
            ui.gamePanel = Panel(go, Wreckway.Game.UI.Panel.Type.Game);
            ui.levelSuccess = Panel(go, Wreckway.Game.UI.Panel.Type.LevelSuccess);
            ui.levelCompleted = Panel(go, Wreckway.Game.UI.Panel.Type.LevelCompleted);
            ui.levelFailed = Panel(go, Wreckway.Game.UI.Panel.Type.FailedLevel);
            ui.OpenedPanel += t => Opened.Add(t);
        });
        Engine.Spawn("GameManager", go => go.AddComponent<GameManager>());
        Engine.RunFrame(1f / 60f);
        UIManager.Instance!.ShowPanel(Wreckway.Game.UI.Panel.Type.Game, false, false);
        Game.State = GameState.Play;

        // Attached after the state was set to Play, so that change is not counted. The OpenedPanel
        // handler and the disk were active during setup, which is why their records are reset
        // here.
        EventManager.Get<GameStateChanged>().AddListener(OnStateChanged);
        EventManager.Get<UpdateMoneyAmountText>().AddListener(OnMoneyText);
        EventManager.Get<LevelCompleted>().AddListener(OnLevelCompleted);
        Opened.Clear();
        _disk.Writes = 0;
    }

    /// <summary>
    /// The object is switched off before the component is added, so each panel starts hidden until
    /// the UI manager shows it.
    /// </summary>
    private static Panel Panel(GameObject parent, Panel.Type type)
    {
        var go = new GameObject(parent.Engine, type.ToString(), parent.Transform);
        go.SetActive(false);
        return go.AddComponent<Panel>(p => p.panelType = type);
    }

    public Engine Engine { get; }
    public MemoryLogSink Log { get; } = new();
    public PreferencesStore Store { get; }
    public GameManager Game => GameManager.Instance!;
    public SaveState Saved => SaveManager.Instance!.state;
    public int CurrentLevel => LevelManager.Instance!.CurrentLevelID;
    public int SaveWrites => _disk.Writes;

    public List<Panel.Type> Opened { get; } = new();
    public int StateChanges { get; private set; }
    public int MoneyTexts { get; private set; }
    /// <summary>The top panel at each LevelCompleted dispatch.</summary>
    public List<Panel.Type> TopAtLevelCompleted { get; } = new();

    private void OnStateChanged(GameState _) => StateChanges++;
    private void OnMoneyText() => MoneyTexts++;
    /// <summary>
    /// The top panel is read during the dispatch itself, because the stack may have changed by the
    /// time a test looks at it.
    /// </summary>
    private void OnLevelCompleted() => TopAtLevelCompleted.Add(UIManager.Instance!.GetTopPanelOrPopupType());

    /// <summary>The record as it stands in the preferences file.</summary>
    public SaveState Stored()
        => Helper.Deserialize<SaveState>(Helper.Decrypt(Store.GetString(SaveManager.SaveKey)!, ProgressWorld.PassPhrase));

    /// <summary>Frames of 1/60 s of real time.</summary>
    public void RunRealSeconds(float seconds) => Engine.RunFrames((int)MathF.Round(seconds * 60f));

    /// <summary>
    /// EventManager is reached statically and not through this game, so handlers left on it could
    /// go on counting for later tests. They come off before the game is disposed.
    /// </summary>
    public void Dispose()
    {
        EventManager.Get<GameStateChanged>().RemoveListener(OnStateChanged);
        EventManager.Get<UpdateMoneyAmountText>().RemoveListener(OnMoneyText);
        EventManager.Get<LevelCompleted>().RemoveListener(OnLevelCompleted);
        _game.Dispose();
    }
}
