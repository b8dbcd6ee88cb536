using System.Numerics;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;
using zeqEventSystem;

namespace Wreckway.Game.Feedback;

/// <summary>
/// The big word across the road: "TIME'S UP!" for a moment when the clock runs out on the way (the clock's
/// star is gone), and "FINISH!" as the car crosses the line, green when it beat the clock.
/// </summary>
public sealed class FinishBanner : Component
{
    public const string InTime = "FINISH!";
    public const string Late = "FINISH!";
    public const string ClockOut = "TIME'S UP!";

    public TextLabel banner = null!;
    public Color inTimeColor = Color.FromHex(0x4CD964);
    public Color lateColor = Color.FromHex(0xFF9F1C);
    public Color clockOutColor = Color.FromHex(0xFF4D5A);
    /// <summary>Seconds the time's-up word stays up on the road.</summary>
    public float clockOutSeconds = 1.5f;
    public float popSeconds = 0.3f;

    private RunTally _tally = null!;
    private float _shownAt = float.NegativeInfinity;
    private bool _clockWasRunning, _finished;

    protected override void OnCreate() => _tally = RunTally.Of(Engine);

    // Made once, so that taking it off again at every hiding allocates nothing.
    private Action? _onFinish;

    protected override void OnActivate() => EventManager.Get<FinishReached>().AddListener(_onFinish ??= Finished);

    protected override void OnDeactivate() => EventManager.Get<FinishReached>().RemoveListener(_onFinish ??= Finished);

    private void Finished()
    {
        if (_finished) return;
        _finished = true;
        bool inTime = _tally.TimeLeft > 0f;
        Show(inTime ? InTime : Late, inTime ? inTimeColor : lateColor);
    }

    protected override void OnUpdate()
    {
        float now = Engine.Time.UnscaledTime;
        bool running = _tally.TimeLeft > 0f;
        if (_clockWasRunning && !running && !_finished && GameManager.Instance?.State == GameState.Play) Show(ClockOut, clockOutColor);
        _clockWasRunning = running;

        if (!banner.GameObject.ActiveSelf) return;
        float since = now - _shownAt;
        if (!_finished && since > clockOutSeconds)
        {
            banner.GameObject.SetActive(false);
            return;
        }
        float u = Math.Clamp(since / popSeconds, 0f, 1f);
        banner.Transform.LocalScale = new Vector3(u < 0.7f ? 1.25f * u / 0.7f : 1.25f - 0.25f * (u - 0.7f) / 0.3f);
    }

    private void Show(string text, Color color)
    {
        banner.Text = text;
        banner.Color = color;
        banner.GameObject.SetActive(true);
        _shownAt = Engine.Time.UnscaledTime;
    }
}
