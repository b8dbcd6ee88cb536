using Wreckway.Platform.Core;
using zeqEventSystem;

namespace Wreckway.Game.Framework;

/// <summary>
/// Knows the phase of the current level and turns changes made through <see cref="State"/> into bus
/// events. Survives scene loads; a copy built by a reloaded scene removes itself, so the state and its
/// handlers stay with the first one. The level end flows live in the other part of this class.
/// </summary>
public sealed partial class GameManager : SingletonComponent<GameManager>
{
    public const int TweenCapacity = 500;
    public const int SequenceCapacity = 312;
    public const int TargetFrameRate = 60;

    private bool gameStartFromTapToStart;

    /// <summary>Seconds from a won or completed level to its end panel.</summary>
    public float successUIDelay = 1f;

    /// <summary>Seconds from a failed level to the fail panel.</summary>
    public float failUIDelay = 1f;

    private GameState _state = GameState.Play;

    /// <summary>Set each time the setter enters Play; kept for the start panel's bookkeeping.</summary>
    internal bool GameStartFromTapToStart => gameStartFromTapToStart;

    /// <summary>
    /// The only path that dispatches. After GameStateChanged each test re-reads the state, because a
    /// handler of an earlier dispatch may already have moved it on; the tests are independent on purpose.
    /// </summary>
    public GameState State
    {
        get => _state;
        set
        {
            if (value == _state) return;
            _state = value;
            EventManager.Get<GameStateChanged>().Execute(value);

            if (_state == GameState.EndingProcess)
            {
                EventManager.Get<PauseGame>().Execute();
                EventManager.Get<StopUserInput>().Execute();
            }
            if (_state == GameState.Play)
            {
                EventManager.Get<StartGame>().Execute();
                EventManager.Get<StartUserInput>().Execute();
                gameStartFromTapToStart = true;
            }
            if (_state == GameState.Pause)
            {
                EventManager.Get<PauseGame>().Execute();
                EventManager.Get<StopUserInput>().Execute();
            }
            if (_state == GameState.Failed)
            {
                EventManager.Get<StopUserInput>().Execute();
                EventManager.Get<PauseGame>().Execute();
                EventManager.Get<zeqEventSystem.LevelFailed>().Execute();
            }
        }
    }

    protected override void OnCreate()
    {
        if (!ClaimInstance())
        {
            // Disabled at once so that the copy adds no handlers before it goes at the end of the frame.
            Enabled = false;
            Engine.Destroy(GameObject);
            return;
        }
        GameObject.SurviveSceneLoads();
        Engine.Tweens.SetCapacity(TweenCapacity, SequenceCapacity);
    }

    protected override void OnActivate()
    {
        // Handler order matters to nobody's result but is kept stable: level end flows first, then ours.
        AddLevelEndHandlers();
        EventManager.Get<zeqEventSystem.OutOfFuel>().AddListener(OutOfFuel);
        EventManager.Get<FinishReached>().AddListener(EndGameStarted);
    }

    protected override void OnDeactivate()
    {
        RemoveLevelEndHandlers();
        EventManager.Get<zeqEventSystem.OutOfFuel>().RemoveListener(OutOfFuel);
        EventManager.Get<FinishReached>().RemoveListener(EndGameStarted);
    }

    protected override void OnFirstFrame()
    {
        State = GameState.Pause;
        Time.TargetFrameRate = TargetFrameRate;
    }

    /// <summary>Handlers the level end flows add before ours, and remove with ours.</summary>
    partial void AddLevelEndHandlers();
    partial void RemoveLevelEndHandlers();

    /// <summary>Starts the level; for a button to bind.</summary>
    public void StartGame() => State = GameState.Play;

    /// <summary>The car crossed the finish: coasting to a stop, no events.</summary>
    public void EndGameStarted() => _state = GameState.EndingStarted;

    /// <summary>The fuel ran out: coasting to a stop, no events.</summary>
    public void OutOfFuel() => _state = GameState.OutOfFuel;

    /// <summary>Quietly back to Pause just before the next level opens.</summary>
    public void BeforeNextLevelActions() => _state = GameState.Pause;
}
