using Wreckway.Platform.Core;

namespace Wreckway.Platform.Tweening;

internal enum TweenKind : byte { Callback, Sequence, Value }
internal enum TweenState : byte { Active, Killed, Recycled }

/// <summary>
/// The pooled object behind a <see cref="Tween"/> or <see cref="Sequence"/> handle: timing, loops,
/// ease, callbacks and the object it belongs to. Values live in TweenValues.cs, the timeline of a
/// sequence in SequenceTimeline.cs. A recycled core bumps its version so that old handles go inert.
/// </summary>
internal sealed partial class TweenCore
{
    /// <summary>Float time sums of 1/60 s drift a hair below round figures; this much counts as reached.</summary>
    internal const float Epsilon = 1e-5f;

    internal readonly TweenEngine Owner;
    internal int Version;
    internal TweenKind Kind;
    internal TweenState State;
    internal bool InActiveList;
    internal int CreatedFrame;
    internal TweenCore? Parent;

    internal float Delay;
    internal float Duration;
    internal int Loops = 1;
    internal bool Unscaled;
    internal bool Paused;
    internal bool SpeedBased;
    internal Ease Ease;
    internal Curve? Curve;

    internal Action? CompleteAction;
    internal Action? UpdateAction;
    internal Action? KillAction;

    internal object? Target;
    internal GameObject? OwnerObject;
    internal Component? OwnerComponent;

    // Place inside a parent sequence.
    internal float StartAt;
    internal bool Done;

    private float _delayElapsed;
    private bool _startedUp;
    private float _position;
    private int _loopsDone;

    internal TweenCore(TweenEngine owner, TweenKind kind)
    {
        Owner = owner;
        Kind = kind;
    }

    internal bool StartedUp => _startedUp;
    internal bool HasAdvanced => _startedUp || _delayElapsed > 0f;
    internal int CompletedLoops => _loopsDone;

    /// <summary>Seconds since it was started, delay included, within the current loop.</summary>
    internal float Elapsed => _startedUp ? Delay + _position : _delayElapsed;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    internal float Span => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Math.Max(1, Loops);

    /// <summary>Killed, or part of a sequence that was: a callback may stop the timeline it runs on.</summary>
    internal bool IsStopped => (State != TweenState.Active && !Finishing) || (Parent is not null && Parent.IsStopped);

    /// <summary>Set while a kill with completing jumps it to its end.</summary>
    internal bool Finishing;

    internal bool IsOwnerDead =>
        (OwnerObject is not null && !OwnerObject.IsAlive) || (OwnerComponent is not null && !OwnerComponent.IsAlive);

    internal void Reset(int frame, Ease defaultEase)
    {
        State = TweenState.Active;
        Finishing = false;
        CreatedFrame = frame;
        Parent = null;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        Unscaled = false;
        Paused = false;
        SpeedBased = false;
        Ease = defaultEase;
        Curve = null;
        CompleteAction = null;
        UpdateAction = null;
        KillAction = null;
        Target = null;
        OwnerObject = null;
        OwnerComponent = null;
        StartAt = 0f;
        Done = false;
        _delayElapsed = 0f;
        _startedUp = false;
        _position = 0f;
        _loopsDone = 0;
        ResetValue();
        ResetTimeline();
    }

    /// <summary>Binds the tween's life to a scene object when the target is one (or a part of one).</summary>
    internal void SetTarget(object? target)
    {
        Target = target;
        switch (target)
        {
            case GameObject go: OwnerObject = go; break;
            case Component c: OwnerComponent = c; break;
            case Transform t: OwnerObject = t.GameObject; break;
        }
    }

    internal float EaseAt(float fraction)
    {
        if (Curve is not null) return Curve.Evaluate(Math.Clamp(fraction, 0f, 1f));
        return Eases.Evaluate(Ease, fraction);
    }

    private void StartUp()
    {
        _startedUp = true;
        if (Kind == TweenKind.Value) StartUpValue();
    }

    /// <summary>Moves a top-level tween on by <paramref name="dt"/>; true once its last loop has ended.</summary>
    internal bool Advance(float dt)
    {
        if (!_startedUp)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay - Epsilon) return false;
            dt = MathF.Max(0f, _delayElapsed - Delay);
            StartUp();
        }
        float d = Duration;
        if (d <= 0f) { RenderAt(0f); _loopsDone++; return true; }
        _position += dt;
        if (_position >= d - Epsilon)
        {
            // A frame longer than several loops skips the loops in between instead of replaying each.
            int whole = (int)(_position / d);
            int skip = whole - 1;
            if (Loops >= 0) skip = Math.Min(skip, Math.Max(1, Loops) - _loopsDone - 1);
            if (skip > 0) { _position -= skip * d; _loopsDone += skip; }
            while (_position >= d - Epsilon)
            {
                RenderAt(d);
                if (State != TweenState.Active) return false;
                _loopsDone++;
                if (Loops >= 0 && _loopsDone >= Math.Max(1, Loops)) return true;
                _position = MathF.Max(0f, _position - d);
                BeginLoop();
            }
        }
        RenderAt(_position);
        return false;
    }

    /// <summary>Puts a tween nested in a sequence at <paramref name="time"/> seconds after its place
    /// (delay included); true once it is at or past its end.</summary>
    internal bool Goto(float time)
    {
        if (!_startedUp)
        {
            if (time < Delay - Epsilon) return false;
            StartUp();
        }
        float d = Duration;
        if (d <= 0f) { RenderAt(0f); return true; }
        int loops = Math.Max(1, Loops);
        float local = MathF.Max(0f, time - Delay);
        if (local >= d * loops - Epsilon)
        {
            while (_loopsDone < loops - 1) { RenderAt(d); _loopsDone++; BeginLoop(); }
            RenderAt(d);
            return true;
        }
        int loop = Math.Min((int)(local / d), loops - 1);
        if (loop > _loopsDone) { RenderAt(d); _loopsDone = loop; BeginLoop(); }
        else if (loop < _loopsDone) { _loopsDone = loop; BeginLoop(); }
        RenderAt(local - loop * d);
        return false;
    }

    /// <summary>Jumps to the end of the current loop (used by kill-with-complete).</summary>
    internal void Finish()
    {
        if (!_startedUp) StartUp();
        RenderAt(Duration);
    }

    private void RenderAt(float position)
    {
        float d = Duration;
        float fraction = d > 0f ? position / d : 1f;
        float eased = EaseAt(fraction);
        if (Kind == TweenKind.Value) ApplyValue(eased);
        else if (Kind == TweenKind.Sequence) TimelineGoto(eased * d);
        UpdateAction?.Invoke();
    }

    private void BeginLoop()
    {
        if (Kind == TweenKind.Sequence) RewindTimeline();
    }

    /// <summary>Makes a nested tween ready to play its part again when its sequence restarts a loop.</summary>
    internal void RewindForReplay()
    {
        Done = false;
        _loopsDone = 0;
        if (Kind == TweenKind.Sequence) RewindTimeline();
    }
}
