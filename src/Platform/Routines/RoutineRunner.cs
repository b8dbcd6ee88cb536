using System.Collections;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Routines;

/// <summary>A running timed routine. Yield null to wait a frame, or a <see cref="Wait"/>.</summary>
public sealed class Routine
{
    internal Routine(Component? owner, IEnumerator body) { Owner = owner; Stack.Push(body); }

    internal Component? Owner { get; }
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitMode Mode;
    internal float WakeAt;
    internal int ResumeFrame;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    public bool IsRunning { get; internal set; } = true;
}

internal enum WaitMode { NextFrame, ScaledTime, RealTime, EndOfFrame, Condition, OtherRoutine }

/// <summary>
/// Runs timed routines (resumed after the updates, or at the end of the frame) and repeating calls
/// that can be cancelled by name. Both run on game time unless a routine asks for real time.
/// </summary>
public sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _pass = new();
    private readonly List<Timer> _timers = new();
    private readonly List<Timer> _timerPass = new();

    /// <summary>Most calls one repeating schedule makes in a single frame.</summary>
    public const int MaxCallsPerFrame = 32;

    internal RoutineRunner(Engine engine) => _engine = engine;

    public int RunningCount => _routines.Count;

    /// <summary>
    /// Starts a routine; it runs at once up to its first yield. A component on an inactive object cannot
    /// start one (its routines would never be stopped): that is logged and a routine that has ended comes back.
    /// </summary>
    public Routine Start(Component? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (owner is not null && (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy))
        {
            _engine.Log.Warning($"Routine of {owner.GetType().Name} not started: '{owner.GameObject.Name}' is inactive.", owner.GameObject);
            routine.IsRunning = false;
            return routine;
        }
        _routines.Add(routine);
        if (owner is not null) owner.RoutineCount++;
        Step(routine);
        return routine;
    }

    /// <summary>Drops every routine and scheduled call (the engine is shutting down).</summary>
    internal void Clear()
    {
        foreach (var r in _routines)
        {
            r.IsRunning = false;
            if (r.Owner is not null) r.Owner.RoutineCount = 0;
        }
        _routines.Clear();
        foreach (var t in _timers) t.Cancelled = true;
        _timers.Clear();
    }

    public void Stop(Routine routine)
    {
        if (!routine.IsRunning) return;
        routine.IsRunning = false;
        _routines.Remove(routine);
        if (routine.Owner is not null) routine.Owner.RoutineCount--;
    }

    /// <summary>Stops every routine the component owns.</summary>
    public void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0) return;
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            if (_routines[i].Owner != owner) continue;
            _routines[i].IsRunning = false;
            _routines.RemoveAt(i);
        }
        owner.RoutineCount = 0;
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> and then every <paramref name="interval"/> seconds.</summary>
    public void Repeat(Component owner, string name, float delay, float interval, Action action)
    {
        if (interval <= 0f) throw new ArgumentOutOfRangeException(nameof(interval), interval, "A repeating call needs a positive interval.");
        _timers.Add(new Timer { Owner = owner, Name = name, Due = _engine.Time.Time + delay, Interval = interval, Action = action });
    }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void After(float delay, GameObject target, Action<GameObject> action)
        => _timers.Add(new Timer { Target = target, Due = _engine.Time.Time + delay, Interval = -1f, TargetAction = action });

    /// <summary>Cancels the owner's repeating calls with this name, or all of them for a null name.</summary>
    public void CancelRepeating(Component owner, string? name)
    {
        for (int i = _timers.Count - 1; i >= 0; i--)
        {
            var t = _timers[i];
            if (t.Owner == owner && (name is null || t.Name == name)) { t.Cancelled = true; _timers.RemoveAt(i); }
        }
    }

    public bool IsRepeating(Component owner, string name)
    {
        foreach (var t in _timers) if (t.Owner == owner && t.Name == name) return true;
        return false;
    }

    internal void AdvanceFrame()
    {
        RunTimers();
        if (_routines.Count == 0) return;
        _pass.Clear();
        _pass.AddRange(_routines);
        var time = _engine.Time;
        for (int i = 0; i < _pass.Count; i++)
        {
            var r = _pass[i];
            if (!r.IsRunning) continue;
            // Every wait lasts at least until the next frame, even a wait of zero seconds.
            bool ready = time.FrameCount >= r.ResumeFrame && r.Mode switch
            {
                WaitMode.NextFrame => true,
                WaitMode.ScaledTime => time.Time >= r.WakeAt - 1e-5f,
                WaitMode.RealTime => time.UnscaledTime >= r.WakeAt - 1e-5f,
                WaitMode.Condition => SafeCondition(r),
                WaitMode.OtherRoutine => !r.Awaited!.IsRunning,
                _ => false,
            };
            if (ready) Step(r);
        }
        _pass.Clear();
    }

    internal void AdvanceEndOfFrame()
    {
        if (_routines.Count == 0) return;
        _pass.Clear();
        _pass.AddRange(_routines);
        for (int i = 0; i < _pass.Count; i++)
        {
            var r = _pass[i];
            if (r.IsRunning && r.Mode == WaitMode.EndOfFrame) Step(r);
        }
        _pass.Clear();
    }

    private bool SafeCondition(Routine r)
    {
        try { return r.Condition!(); }
        catch (Exception e) { Fail(r, e); return false; }
    }

    private void Step(Routine r)
    {
        try
        {
            while (r.Stack.Count > 0)
            {
                var top = r.Stack.Peek();
                if (!top.MoveNext()) { r.Stack.Pop(); continue; }
                if (!r.IsRunning) return;
                r.ResumeFrame = _engine.Time.FrameCount + 1;
                switch (top.Current)
                {
                    case null:
                        r.Mode = WaitMode.NextFrame; return;
                    case WaitForSeconds w:
                        r.Mode = WaitMode.ScaledTime; r.WakeAt = _engine.Time.Time + w.Duration; return;
                    case WaitForRealSeconds w:
                        r.Mode = WaitMode.RealTime; r.WakeAt = _engine.Time.UnscaledTime + w.Duration; return;
                    case WaitForEndOfFrame:
                        // The end of this same frame, even when yielded from the routine pass itself.
                        r.Mode = WaitMode.EndOfFrame; r.ResumeFrame = _engine.Time.FrameCount; return;
                    case WaitUntil w:
                        r.Mode = WaitMode.Condition; r.Condition = w.Condition; return;
                    case IEnumerator nested:
                        r.Stack.Push(nested); continue;
                    case Routine other:
                        r.Mode = WaitMode.OtherRoutine; r.Awaited = other; return;
                    default:
                        r.Mode = WaitMode.NextFrame; return;
                }
            }
            Stop(r);
        }
        catch (Exception e)
        {
            Fail(r, e);
        }
    }

    private void Fail(Routine r, Exception e)
    {
        Stop(r);
        if (_engine.RethrowComponentExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
        if (r.Owner is not null) _engine.ReportException(r.Owner, "routine", e);
        else _engine.Log.Error($"{e.GetType().Name} in a routine: {e.Message}", null, e);
    }

    private void RunTimers()
    {
        if (_timers.Count == 0) return;
        float now = _engine.Time.Time;
        _timerPass.Clear();
        _timerPass.AddRange(_timers);
        for (int i = 0; i < _timerPass.Count; i++)
        {
            var t = _timerPass[i];
            // A slow frame may owe several calls of a short interval; each is made, up to a bound, after
            // which the schedule restarts from now rather than stalling the frame.
            int owed = 0;
            while (!t.Cancelled && now >= t.Due - 1e-5f)
            {
                if (t.Interval < 0f) { t.Cancelled = true; _timers.Remove(t); }
                else if (++owed >= MaxCallsPerFrame) t.Due = now + t.Interval;
                else t.Due += t.Interval;
                Fire(t);
            }
        }
        _timerPass.Clear();
    }

    private void Fire(Timer t)
    {
        if (t.TargetAction is not null)
        {
            if (t.Target is { IsAlive: true }) t.TargetAction(t.Target);
            return;
        }
        if (t.Owner is null || !t.Owner.IsAlive) { t.Cancelled = true; _timers.Remove(t); return; }
        try { t.Action!(); }
        catch (Exception e) when (!_engine.RethrowComponentExceptions) { _engine.ReportException(t.Owner, t.Name ?? "repeat", e); }
    }

    private sealed class Timer
    {
        public Component? Owner;
        public GameObject? Target;
        public string? Name;
        public float Due;
        public float Interval;
        public Action? Action;
        public Action<GameObject>? TargetAction;
        public bool Cancelled;
    }
}
