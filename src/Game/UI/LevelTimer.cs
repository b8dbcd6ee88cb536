using System.Collections.Concurrent;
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

    // The texts of the first ten minutes are made once, so a running clock allocates nothing; longer
    // budgets make each of their texts the first time it is shown.
    private const int PreparedSeconds = 600;
    private static readonly string[] Prepared = Prepare();
    // Shared by every engine: the texts never change.
    private static readonly ConcurrentDictionary<int, string> Longer = new();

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
            if (_timerText is not null) _timerText.Text = TextOf(0);
            return;
        }

        if (_timerText is not null) _timerText.Text = TextOf((int)_timeLeft);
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
    {
        if ((uint)wholeSeconds < PreparedSeconds) return Prepared[wholeSeconds];
        if (Longer.TryGetValue(wholeSeconds, out var text)) return text;
        text = Build(wholeSeconds);
        Longer[wholeSeconds] = text;
        return text;
    }

    private static string Build(int wholeSeconds)
    {
        int minutes = wholeSeconds / 60, seconds = wholeSeconds % 60;
        return minutes.ToString(CultureInfo.InvariantCulture) + (seconds <= 9 ? ":0" : ":") + seconds.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] Prepare()
    {
        var texts = new string[PreparedSeconds];
        for (int i = 0; i < texts.Length; i++) texts[i] = Build(i);
        return texts;
    }
}
