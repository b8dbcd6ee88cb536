using System.Globalization;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;
using zeqEventSystem;

namespace Wreckway.Game.UI;

/// <summary>
/// The level's countdown clock, shown as m:ss. It starts with the game, freezes once the level is over,
/// and from five seconds left turns its text into a red pulsing warning. Reaching zero ends nothing.
/// </summary>
public sealed class LevelTimer : Component
{
    public const float WarningSeconds = 5f;
    public const int SpedUpMultiplier = 30;

    private bool _timerStarted;
    private TextLabel? _timerText;
    private float _timeLeft;
    private int _timerTestMultiplier = 1;
    private bool _spedUp;
    private TurnRedScaleUpAndDownAnim? _turnRedScaleUpAndDownAnim;
    private Action? _startTimer;

    /// <summary>The remaining time in seconds; the level's time budget before the clock starts.</summary>
    public float TimeLeft
    {
        get => _timeLeft;
        set => _timeLeft = value;
    }

    public bool TimerStarted => _timerStarted;
    public int TimerTestMultiplier => _timerTestMultiplier;

    protected override void OnCreate()
    {
        _timerText = GetComponent<TextLabel>();
        // The clock's first figure comes at the tap to start; its room is made with the level.
        _timerText?.ReserveRoom();
        _turnRedScaleUpAndDownAnim = GetComponent<TurnRedScaleUpAndDownAnim>();
    }

    protected override void OnActivate() => EventManager.Get<StartGame>().AddListener(_startTimer ??= StartTimer);

    protected override void OnDeactivate() => EventManager.Get<StartGame>().RemoveListener(_startTimer!);

    public void StartTimer() => _timerStarted = true;

    protected override void OnUpdate() => UpdateTimer();

    public void UpdateTimer()
    {
        if (!_timerStarted) return;
        var state = GameManager.Instance?.State;
        if (state is GameState.GameFinished or GameState.EndingProcess) return;

        if (_timeLeft <= 0f)
        {
            _timeLeft = 0f;
            _turnRedScaleUpAndDownAnim?.StopAnimation();
            if (_timerText is not null) Show(_timerText, 0);
            return;
        }

        if (_timerText is not null) Show(_timerText, (int)_timeLeft);
        if (_timeLeft < WarningSeconds) _turnRedScaleUpAndDownAnim?.StartAnimation();
        _timeLeft -= Time.DeltaTime * _timerTestMultiplier;
    }

    /// <summary>Debug: the clock runs thirty times faster until toggled back.</summary>
    public void ToggleSpeed()
    {
        _timerTestMultiplier = _spedUp ? 1 : SpedUpMultiplier;
        _spedUp = !_spedUp;
    }

    /// <summary>Whole seconds as minutes, a colon and two-digit seconds: 75 reads 1:15, 9 reads 0:09.</summary>
    public static string TextOf(int wholeSeconds)
        => (wholeSeconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (wholeSeconds % 60).ToString("D2", CultureInfo.InvariantCulture);

    // Written into the label's own characters, so a running clock allocates nothing.
    private static void Show(TextLabel label, int wholeSeconds) => label.SetPair(wholeSeconds / 60, ":", wholeSeconds % 60, 2);
}
