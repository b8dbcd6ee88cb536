/*
 * Checks the game state machine run by GameManager, and the one-instance rule of GameManager and
 * Player, by composing an engine and reading back the events that reach its bus. StateEventLog
 * subscribes to the current engine's bus and keeps event names in arrival order, so a test
 * compares a whole sequence at once. A test makes its engine first, because the static accessors
 * resolve against it, and usually runs one frame early, because that first frame itself moves a
 * manager from Play to Pause. Where setup writes the state, the log is opened afterwards, so that
 * it holds just the events of the step under test.
 */
using Wreckway.Game.Content;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Framework;

/// <summary>Records the state machine's dispatches in order; removes its handlers when disposed.</summary>
internal sealed class StateEventLog : IDisposable
{
    /// <summary>
    /// Filled as handlers run, so a state change made inside a handler puts its entries ahead of
    /// those the outer change has still to send.
    /// </summary>
    public readonly List<string> Events = new();

    /// <summary>
    /// An engine has to be current by now, since the events are looked up on its bus. Anything
    /// dispatched before this point goes unrecorded.
    /// </summary>
    public StateEventLog()
    {
        EventManager.Get<GameStateChanged>().AddListener(OnStateChanged);
        EventManager.Get<StartGame>().AddListener(OnStartGame);
        EventManager.Get<PauseGame>().AddListener(OnPauseGame);
        EventManager.Get<StartUserInput>().AddListener(OnStartUserInput);
        EventManager.Get<StopUserInput>().AddListener(OnStopUserInput);
        EventManager.Get<LevelFailed>().AddListener(OnLevelFailed);
    }

    /// <summary>
    /// Runs inside the GameStateChanged dispatch, so a callback that sets the state re-enters the
    /// setter before the outer call has sent its remaining events.
    /// </summary>
    public Action<GameState>? AfterStateChanged;

    /// <summary>
    /// The entry is added before the callback runs; the other way round, a nested change would be
    /// listed ahead of the change that caused it.
    /// </summary>
    private void OnStateChanged(GameState s) { Events.Add("GameStateChanged(" + s + ")"); AfterStateChanged?.Invoke(s); }
    private void OnStartGame() => Events.Add("StartGame");
    private void OnPauseGame() => Events.Add("PauseGame");
    private void OnStartUserInput() => Events.Add("StartUserInput");
    private void OnStopUserInput() => Events.Add("StopUserInput");
    private void OnLevelFailed() => Events.Add("LevelFailed");

    public void Dispose()
    {
        // Removal works with freshly made delegates because two delegates for the same method and
        // target compare equal. An event added in the constructor needs its line here too.
        EventManager.Get<GameStateChanged>().RemoveListener(OnStateChanged);
        EventManager.Get<StartGame>().RemoveListener(OnStartGame);
        EventManager.Get<PauseGame>().RemoveListener(OnPauseGame);
        EventManager.Get<StartUserInput>().RemoveListener(OnStartUserInput);
        EventManager.Get<StopUserInput>().RemoveListener(OnStopUserInput);
        EventManager.Get<LevelFailed>().RemoveListener(OnLevelFailed);
    }
}

public class GameManagerTests
{
    /// <summary>
    /// Pass a sink only when the test has to read the log; otherwise a private one swallows the
    /// entries.
    /// </summary>
    private static Engine NewEngine(MemoryLogSink? sink = null)
    {
        var engine = new Engine(seed: 1, new Logger(sink ?? new MemoryLogSink())) { RethrowComponentExceptions = true };
        GameModules.Compose(engine);
        return engine;
    }

    /// <summary>
    /// No frame is run here, so the caller gets a manager still in Play, with its first-frame pause
    /// yet to come.
    /// </summary>
    private static GameManager SpawnManager(Engine engine)
        => engine.Spawn("GameManager", go => go.AddComponent<GameManager>()).GetComponent<GameManager>()!;

    [Fact]
    public void First_frame_pauses_with_its_events_in_order_and_sets_the_frame_rate()
    {
        using var engine = NewEngine();
        // Opened before the manager is spawned, so the empty check below proves that spawning
        // dispatches nothing.
        using var log = new StateEventLog();
        var manager = SpawnManager(engine);
        Assert.Same(manager, GameManager.Instance);
        Assert.Equal(GameState.Play, manager.State);
        Assert.Empty(log.Events);
        // Checked before any frame runs: the tween capacities are in place by the end of composing
        // and spawning, while the frame rate is checked after the first frame.
        Assert.Equal((500, 312), (engine.Tweens.TweenCapacity, engine.Tweens.SequenceCapacity));

        engine.RunFrame(1f / 60f);

        Assert.Equal(GameState.Pause, manager.State);
        Assert.Equal(new[] { "GameStateChanged(Pause)", "PauseGame", "StopUserInput" }, log.Events);
        Assert.Equal(60, engine.Time.TargetFrameRate);
        // The reload test relies on this: the first manager has to outlive the scene that created
        // it.
        Assert.True(manager.GameObject.SurvivesSceneLoads);
    }

    /// <summary>
    /// Each row is the state before, the state set, and the events expected in order. Failed stops
    /// input before pausing, the reverse of Pause and EndingProcess. Success, GameFinished,
    /// EndingStarted and OutOfFuel announce only the change itself, and setting the state already
    /// held sends nothing.
    /// </summary>
    public static TheoryData<GameState, GameState, string[]> SetterCases => new()
    {
        { GameState.Pause, GameState.Play, new[] { "GameStateChanged(Play)", "StartGame", "StartUserInput" } },
        { GameState.Play, GameState.Pause, new[] { "GameStateChanged(Pause)", "PauseGame", "StopUserInput" } },
        { GameState.Play, GameState.EndingProcess, new[] { "GameStateChanged(EndingProcess)", "PauseGame", "StopUserInput" } },
        { GameState.Play, GameState.Failed, new[] { "GameStateChanged(Failed)", "StopUserInput", "PauseGame", "LevelFailed" } },
        { GameState.Pause, GameState.Success, new[] { "GameStateChanged(Success)" } },
        { GameState.Pause, GameState.GameFinished, new[] { "GameStateChanged(GameFinished)" } },
        { GameState.Play, GameState.EndingStarted, new[] { "GameStateChanged(EndingStarted)" } },
        { GameState.Play, GameState.OutOfFuel, new[] { "GameStateChanged(OutOfFuel)" } },
        { GameState.Pause, GameState.Pause, Array.Empty<string>() },
        { GameState.Play, GameState.Play, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(SetterCases))]
    public void The_setter_dispatches_in_order_for_each_state(GameState from, GameState to, string[] expected)
    {
        using var engine = NewEngine();
        var manager = SpawnManager(engine);
        engine.RunFrame(1f / 60f);
        // The frame above has left the manager in Pause, so a `from` of Pause changes nothing,
        // while a `from` of Play sends events that the log, made next, doesn't see.
        manager.State = from;
        using var log = new StateEventLog();

        manager.State = to;

        Assert.Equal(expected, log.Events);
        // Failed dispatches LevelFailed, whose handler on the manager closes the level at once.
        Assert.Equal(to == GameState.Failed ? GameState.GameFinished : to, manager.State);
        // In the Play to Play row the flag comes from the setup write, as the second write is a
        // no-op.
        if (to == GameState.Play) Assert.True(manager.GameStartFromTapToStart);
    }

    [Fact]
    public void Later_tests_of_the_setter_see_a_state_changed_by_an_earlier_handler()
    {
        using var engine = NewEngine();
        var manager = SpawnManager(engine);
        engine.RunFrame(1f / 60f);
        using var log = new StateEventLog();
        // Reacting to Play alone keeps the nested GameStateChanged(Pause) from setting the state
        // yet again.
        log.AfterStateChanged = s => { if (s == GameState.Play) manager.State = GameState.Pause; };

        manager.State = GameState.Play;

        Assert.Equal(new[]
        {
            "GameStateChanged(Play)",
            "GameStateChanged(Pause)", "PauseGame", "StopUserInput",   // the nested change
            "PauseGame", "StopUserInput",                              // the outer setter re-read Pause
        }, log.Events);
        Assert.Equal(GameState.Pause, manager.State);
        // The outer setter found Pause after its dispatch, so it skipped the steps for Play: no
        // StartGame, no StartUserInput, and this flag left unset.
        Assert.False(manager.GameStartFromTapToStart);
    }

    /// <summary>
    /// The first value is a key for the switch in the test. In each row the two states differ, so a
    /// key with no matching case fails on the state check. EndingStarted and OutOfFuel do send
    /// GameStateChanged when set through the property; here they must not.
    /// </summary>
    public static TheoryData<string, GameState, GameState> DirectWrites => new()
    {
        { "FinishReached", GameState.Play, GameState.EndingStarted },
        { "OutOfFuel", GameState.Play, GameState.OutOfFuel },
        { "BeforeNextLevelActions", GameState.GameFinished, GameState.Pause },
    };

    [Theory]
    [MemberData(nameof(DirectWrites))]
    public void Direct_writes_change_the_state_without_events(string trigger, GameState from, GameState to)
    {
        using var engine = NewEngine();
        var manager = SpawnManager(engine);
        engine.RunFrame(1f / 60f);
        manager.State = from;
        using var log = new StateEventLog();

        switch (trigger)
        {
            case "FinishReached": EventManager.Get<FinishReached>().Execute(); break;
            case "OutOfFuel": EventManager.Get<OutOfFuel>().Execute(); break;
            case "BeforeNextLevelActions": manager.BeforeNextLevelActions(); break;
        }

        Assert.Equal(to, manager.State);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void Its_handlers_go_with_it_when_it_is_deactivated()
    {
        using var engine = NewEngine();
        var manager = SpawnManager(engine);
        engine.RunFrame(1f / 60f);
        manager.State = GameState.Play;
        manager.GameObject.SetActive(false);

        // On an active manager this event turns Play into EndingStarted, so a state still at Play
        // shows that the handler is gone.
        EventManager.Get<FinishReached>().Execute();

        Assert.Equal(GameState.Play, manager.State);
    }

    [Fact]
    public void A_copy_in_a_reloaded_scene_removes_itself_and_the_first_keeps_its_state()
    {
        using var engine = NewEngine();
        // Scenes are loaded by the order they are added: 0 is "start", 1 is "level". Both create a
        // manager, as a reload would.
        engine.Scenes.Add("start", e => new GameObject(e, "GameManager").AddComponent<GameManager>());
        engine.Scenes.Add("level", e => new GameObject(e, "GameManager").AddComponent<GameManager>());
        engine.Scenes.LoadNow(0);
        engine.RunFrame(1f / 60f);
        var first = GameManager.Instance!;
        first.State = GameState.Play;
        // Opened after the write of Play, so an entry here could only come from the copy or from a
        // disturbed first manager.
        using var log = new StateEventLog();

        engine.Scenes.LoadNow(1);
        // A manager that lived through this frame would send its first pause events.
        engine.RunFrame(1f / 60f);

        Assert.Same(first, GameManager.Instance);
        Assert.True(first.GameObject.IsAlive);
        Assert.Equal(GameState.Play, first.State);
        Assert.Empty(log.Events);   // the copy never reached its first frame
        var managers = new List<GameManager>();
        // Inactive objects are searched as well, so the copy has to be gone, not merely switched
        // off.
        engine.FindComponents(managers, includeInactive: true);
        Assert.Equal(new[] { first }, managers);

        // Only the first one's handlers are on the bus.
        EventManager.Get<FinishReached>().Execute();
        Assert.Equal(GameState.EndingStarted, first.State);
    }

    [Fact]
    public void A_second_player_logs_its_name_and_the_first_stays()
    {
        var sink = new MemoryLogSink();
        using var engine = NewEngine(sink);
        var car = engine.Spawn("Car", go => go.AddComponent<Player>()).GetComponent<Player>();
        // Here `copy` is the game object and `car` the component. Unlike a second GameManager, a
        // second Player's object stays alive; it is reported as an error under its own name.
        var copy = engine.Spawn("Car (1)", go => go.AddComponent<Player>());
        engine.RunFrame(1f / 60f);

        Assert.Same(car, Player.Instance);
        Assert.True(copy.IsAlive);
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Text == "Duplicate of Car (1)" && e.ContextName == "Car (1)");
    }

    [Fact]
    public void Singletons_let_go_of_their_instance_when_destroyed()
    {
        // The block form disposes of the engine before the checks, and that disposal is what
        // destroys both components.
        using (var engine = NewEngine())
        {
            SpawnManager(engine);
            engine.Spawn("Car", go => go.AddComponent<Player>());
        }
        Assert.Null(GameManager.Instance);
        Assert.Null(Player.Instance);
    }
}
