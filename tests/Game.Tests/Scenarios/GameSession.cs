using System.Numerics;
using Wreckway.Game.Audio;
using Wreckway.Game.Cameras;
using Wreckway.Game.Car;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Game.UI;
using Wreckway.Platform.Audio;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Hosting;
using Wreckway.Platform.Input;
using Wreckway.Platform.Routines;
using Wreckway.Platform.Storage;
using Wreckway.Platform.UI;
using Wreckway.TestKit;

namespace Wreckway.Game.Tests.Scenarios;

/// <summary>
/// The whole game on a headless engine, played only through the input a person gives: the pointer and
/// its button at screen positions, and keys. Steps read as a script: do something, wait until the game
/// shows the result (failing with the step's name if it never does), then look.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const string PassPhrase = "scenario-phrase-1";
    public const float Frame = 1f / 60f;

    private readonly TestGame _game;
    private readonly HashSet<Key> _keys = new();
    private bool _button;
    private Vector2 _pointer;

    public Engine Engine { get; }
    public HostLoop Host { get; }
    public MemoryLogSink Log { get; }
    public GameContent Content { get; }

    /// <param name="sounds">The sounds the game plays; with them the mixer runs offline at the game's pace, as a headless run's does.</param>
    public GameSession(string? dataFolder = null, int seed = 1, int? startLevel = null, Func<GameContent, GameContent>? content = null, float frameSeconds = Frame,
        SoundBank? sounds = null)
    {
        _game = new TestGame(PassPhrase, dataFolder);
        Engine = _game.NewRun(seed, rethrow: false);
        Log = _game.Log;
        Engine.SetService(new HostSettings { DataDirectory = _game.DataFolder, StartLevel = startLevel, Headless = true });
        if (sounds is not null) Engine.SetService(sounds);
        try
        {
            var shipped = GameContent.Load(GameServices.DefaultAssetsFolder);
            Content = WreckwayGame.Install(Engine, content is null ? shipped : content(shipped));
            Host = new HostLoop(Engine, frameSeconds) { BeforeFrame = Feed };
            if (sounds is not null) Host.FrameEnded += static e => AudioMixer.Of(e).Advance(e.Time.UnscaledDeltaTime);
            Engine.Scenes.LoadNow(0);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public string DataFolder => _game.DataFolder;

    /// <summary>Hands the input over to a built-in player (or back to the script with null).</summary>
    public void PlayWith(IAutoPlayer? player) => Host.BeforeFrame = player is null ? Feed : player.BeforeFrame;

    private void Feed(Engine engine)
    {
        engine.Input.FeedPointer(_pointer);
        engine.Input.FeedPrimaryButton(_button);
        foreach (var key in Enum.GetValues<Key>()) if (key != Key.None) engine.Input.FeedKey(key, _keys.Contains(key));
    }

    // ---- what the game shows ----

    public int SceneIndex => Engine.Scenes.ActiveIndex;
    public GameState State => GameManager.Instance!.State;
    public SaveState Save => SaveManager.Instance!.state;
    public GameObject Car => Player.Instance!.GameObject;
    public UIManager Panels => UIManager.Instance!;
    public Panel.Type TopPanel => Panels.GetTopPanelOrPopupType();

    public GameObject Ui(string path)
    {
        var canvas = Engine.Find("Canvas") ?? throw new InvalidOperationException("No canvas in the scene.");
        return canvas.Transform.FindDeep(path)?.GameObject ?? throw new InvalidOperationException($"No UI element '{path}'.");
    }

    public bool Shown(string path) => Engine.Find("Canvas")?.Transform.FindDeep(path)?.GameObject is { ActiveInHierarchy: true };

    public int ActiveBody => Car.GetComponent<CarUpgradeController>()!.CurrentUpgradeLevel;

    // ---- what a player does ----

    public void Run(float seconds) => Host.Run(seconds);

    /// <summary>Waits for a level's scene and lets its first frames run, so its parts have read their levels.</summary>
    public void WaitForLevel(int id, float maxSeconds = 2f)
    {
        WaitUntil($"level {id} opens on its start screen", () => SceneIndex == id && Shown("TapToStartPanel"), maxSeconds);
        Host.RunFrames(3);
        // The start sheet takes a press once it has been up a moment (a double click's second press is not one).
        var sheet = Ui("TapToStartPanel").GetComponent<PressToStart>();
        if (sheet is not null) WaitUntil("the start screen takes a press", () => sheet.Settled || !sheet.IsActiveAndEnabled, maxSeconds);
    }

    /// <summary>Buys the nitro in the save and restarts the level from the pause menu, so the HUD shows the nitro button.</summary>
    public void RestartWithNitroBought()
    {
        int level = SceneIndex;
        SaveManager.Instance!.state.upgradeLevels![(int)UpgradeType.Nitro - 1] = 2;
        Press(Key.Escape);
        Click("PauseRestartButton");
        WaitForLevel(level);
    }

    /// <summary>The shipped levels with one level's road made longer (the rest of its design kept).</summary>
    public static Func<GameContent, GameContent> Lengthen(int id, float length) => shipped =>
    {
        var levels = new List<LevelDesign>();
        foreach (var l in shipped.Levels.Levels)
            levels.Add(l.Id != id ? l : new LevelDesign
            {
                Id = l.Id,
                Name = l.Name,
                File = l.File,
                Length = length,
                RoadWidth = l.RoadWidth,
                TimeBudget = l.TimeBudget,
                Theme = l.Theme,
                ZombieGroups = l.ZombieGroups,
                Boxes = l.Boxes,
                Obstacles = l.Obstacles,
                CameraSwitches = new[] { new CameraSwitchDesign(4f, MyCamSwitcher.CamStates.DefaultCam) },
                Scenery = l.Scenery,
            });
        return new GameContent(shipped.Data, new LevelCatalogue(levels, shipped.Levels.Order));
    };

    public void WaitUntil(string what, Func<bool> condition, float maxSeconds)
    {
        if (!Host.RunUntil(condition, maxSeconds))
            throw new Xunit.Sdk.XunitException($"Waited {maxSeconds} s for: {what}. Scene {SceneIndex}, state {GameManager.Instance?.State}, top panel {UIManager.Instance?.GetTopPanelOrPopupType()}.\n{string.Join("\n", Log.Entries.Where(e => e.Level != LogLevel.Message).TakeLast(8).Select(e => e.Text))}");
    }

    /// <summary>A click at the centre of the element, as the mouse would make it: down one frame, up the next.</summary>
    public void Click(string path)
    {
        var element = Ui(path);
        if (!element.ActiveInHierarchy) throw new Xunit.Sdk.XunitException($"'{path}' is not on the screen to click.");
        if (_button || Engine.Input.PrimaryButtonHeld)
        {
            // A finger still down must come up first, or the click would be no new press.
            _button = false;
            Host.RunFrame();
        }
        _pointer = element.GetComponent<RectTransform>()!.ScreenRect.Center;
        _button = true;
        Host.RunFrame();
        _button = false;
        Host.RunFrame();
    }

    /// <summary>Puts the finger down on the open road (above the HUD) and keeps it there.</summary>
    public void HoldToDrive()
    {
        var screen = Screen.Of(Engine);
        _pointer = new Vector2(screen.Width * 0.5f, screen.Height * 0.42f);
        _button = true;
    }

    public void Drag(float pixels) => _pointer.X += pixels;

    /// <summary>Holds the finger down at a screen point (pixels, origin bottom left).</summary>
    public void HoldAt(Vector2 at)
    {
        _pointer = at;
        _button = true;
    }

    public void Release() => _button = false;

    public void Press(Key key)
    {
        _keys.Add(key);
        Host.RunFrame();
        _keys.Remove(key);
        Host.RunFrame();
    }

    public void HoldKey(Key key) => _keys.Add(key);
    public void ReleaseKey(Key key) => _keys.Remove(key);

    public void Dispose()
    {
        _game.Dispose();
    }
}
