using Wreckway.Game.Framework;
using Wreckway.Platform.Core;

namespace Wreckway.Game.Feedback;

/// <summary>
/// A beat of slow motion when the car ploughs through a bunch at once: when <see cref="killsForStop"/>
/// zombies go down within <see cref="window"/> seconds, the game runs at <see cref="slowScale"/> for a
/// moment of real time, longer for a bigger bunch. It only ever lowers the time scale from 1 and puts
/// back only its own value, so a pause taken during the beat is left alone and the beat ends after it.
/// </summary>
public sealed class HitStop : Component
{
    public int killsForStop = 4;
    public float window = 0.35f;
    public float slowScale = 0.2f;
    /// <summary>Real seconds of slow motion for the smallest bunch; each zombie more adds <see cref="extraSeconds"/>.</summary>
    public float seconds = 0.12f;
    public float extraSeconds = 0.03f;
    public float longestSeconds = 0.3f;
    /// <summary>Real seconds after a beat before the next can start, so a long crowd does not crawl.</summary>
    public float cooldown = 1.5f;

    private RunTally _tally = null!;
    private float _endsAt = float.NegativeInfinity;
    private float _readyAt;
    private int _hitsAtLastStop;
    private bool _slowing;

    public bool IsSlowing => _slowing;

    protected override void OnCreate() => _tally = RunTally.Of(Engine);

    protected override void OnUpdate()
    {
        var time = Engine.Time;
        float now = time.UnscaledTime;
        if (_slowing)
        {
            if (now < _endsAt) return;
            // Paused meanwhile (scale 0): wait for the pause to end, then let go.
            if (time.TimeScale == 0f) return;
            if (time.TimeScale == slowScale) time.TimeScale = 1f;
            _slowing = false;
            _readyAt = now + cooldown;
            return;
        }
        if (now < _readyAt || time.TimeScale != 1f || GameManager.Instance?.State != GameState.Play) return;
        int fresh = _tally.Hits - _hitsAtLastStop;
        if (fresh < killsForStop) return;
        int bunch = _tally.KillsWithin(window, time.Time);
        if (bunch < killsForStop) return;
        _hitsAtLastStop = _tally.Hits;
        _slowing = true;
        _endsAt = now + MathF.Min(longestSeconds, seconds + extraSeconds * (bunch - killsForStop));
        time.TimeScale = slowScale;
    }

    protected override void OnDestroyed()
    {
        // A level left in the middle of a beat must not leave the next one slow.
        if (_slowing && Engine.Time.TimeScale == slowScale) Engine.Time.TimeScale = 1f;
    }
}
