using Wreckway.Platform.Core;

namespace Wreckway.Platform.Tweening;

/// <summary>
/// Handle of a sequence: tweens and callbacks placed on one timeline that plays as a whole, with its
/// own delay, loops, ease (over the whole timeline, Linear unless set; the tweens inside keep their own
/// eases too) and
/// callbacks. Build it right after creating it; it starts playing next frame. Like <see cref="Tween"/>
/// it goes inert once finished or killed; it converts to a <see cref="Tween"/> to be stored as one.
/// </summary>
/// <remarks>Each nested tween reads its start value when the timeline first reaches it, and keeps that
/// start for every later loop. A sequence with no owner of its own ends with the owner of the first
/// tween put in it (so the sequence of an object's tweens stops when the object is destroyed).</remarks>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _handle;

    internal Sequence(TweenCore core) => _handle = new Tween(core);

    public static implicit operator Tween(Sequence sequence) => sequence._handle;

    public bool IsActive => _handle.IsActive;
    public bool IsEmpty => _handle.IsEmpty;
    public bool IsPlaying => _handle.IsPlaying;
    /// <summary>Seconds of one loop of the timeline.</summary>
    public float Duration => _handle.Duration;
    public float Elapsed => _handle.Elapsed;
    public int CompletedLoops => _handle.CompletedLoops;

    /// <summary>Places the tween after everything placed so far.</summary>
    public Sequence Append(Tween tween) { if (Editable() is { } s) s.Place(Nest(s, tween), s.AppendPosition); return this; }

    /// <summary>Places the tween at the same time as the last thing placed (together with it).</summary>
    public Sequence Join(Tween tween) { if (Editable() is { } s) s.Place(Nest(s, tween), s.LastPlacedAt); return this; }

    /// <summary>Places the tween at <paramref name="time"/> seconds from the start of the timeline.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        if (Editable() is { } s) s.Place(Nest(s, tween), CheckTime(time));
        return this;
    }

    /// <summary>Leaves <paramref name="seconds"/> of nothing after everything placed so far.</summary>
    public Sequence AppendInterval(float seconds) { Editable()?.AddInterval(seconds); return this; }

    public Sequence AppendCallback(Action callback) { if (Editable() is { } s) s.Place(NewCallback(s, callback), s.AppendPosition); return this; }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="time"/>.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        if (Editable() is { } s) s.Place(NewCallback(s, callback), CheckTime(time));
        return this;
    }

    public Sequence SetEase(Ease ease) { _handle.SetEase(ease); return this; }
    public Sequence SetEase(Curve curve) { _handle.SetEase(curve); return this; }
    public Sequence SetDelay(float seconds) { _handle.SetDelay(seconds); return this; }
    public Sequence SetLoops(int loops) { _handle.SetLoops(loops); return this; }
    public Sequence UseUnscaledTime(bool unscaled = true) { _handle.UseUnscaledTime(unscaled); return this; }
    public Sequence SetTarget(object target) { _handle.SetTarget(target); return this; }
    public Sequence BindTo(GameObject owner) { _handle.BindTo(owner); return this; }
    public Sequence BindTo(Component owner) { _handle.BindTo(owner); return this; }
    public Sequence OnComplete(Action action) { _handle.OnComplete(action); return this; }
    public Sequence OnUpdate(Action action) { _handle.OnUpdate(action); return this; }
    public Sequence OnKill(Action action) { _handle.OnKill(action); return this; }
    public Sequence Pause() { _handle.Pause(); return this; }
    public Sequence Play() { _handle.Play(); return this; }

    /// <summary>Stops the sequence and everything in it; with <paramref name="complete"/> the timeline first
    /// jumps to its end, so every tween lands on its end value and every callback still due runs.</summary>
    public void Kill(bool complete = false) => _handle.Kill(complete);
    public void Complete() => _handle.Kill(complete: true);

    private TweenCore? Editable()
    {
        var s = _handle.Live;
        if (s is null) return null;
        if (s.HasAdvanced) throw new InvalidOperationException("A sequence cannot take new parts once it has started playing.");
        return s;
    }

    private static float CheckTime(float time)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "A time on a sequence must be zero or more seconds.");
        return time;
    }

    private static TweenCore Nest(TweenCore sequence, Tween tween)
    {
        var c = tween.Live ?? throw new ArgumentException("The tween to put in a sequence has already ended or was never made.", nameof(tween));
        if (c.Parent is not null) throw new ArgumentException("The tween is already part of a sequence.", nameof(tween));
        if (c.HasAdvanced) throw new ArgumentException("The tween has already started playing on its own.", nameof(tween));
        if (c.Loops < 0) throw new ArgumentException("A tween that loops forever cannot be part of a sequence.", nameof(tween));
        if (c.SpeedBased) throw new ArgumentException("A speed-based tween cannot be part of a sequence: the sequence needs its duration.", nameof(tween));
        for (var p = sequence; p is not null; p = p.Parent)
            if (ReferenceEquals(p, c)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        return c;
    }

    private static TweenCore NewCallback(TweenCore sequence, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var d = sequence.Owner.DelayedCall(0f, callback).Core!;
        // A callback on the timeline has no owner of its own; the sequence's binding covers it.
        return d;
    }

    public bool Equals(Sequence other) => _handle.Equals(other._handle);
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => _handle.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
