using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;

namespace Wreckway.Platform.Tweening;

/// <summary>
/// Runs every tween, sequence and delayed call of the game, once per frame from the frame loop (after
/// the timed routines, before the late updates).
/// </summary>
/// <remarks>
/// <para>Timing rule: a tween created during a frame starts advancing in the next frame's tween update,
/// by that frame's delta (scaled, or unscaled for tweens that ignore the time scale). So a 0.5 s tween
/// created in an update ends in the 30th frame of 1/60 s after it, and a tween created in a completion
/// callback does not jump ahead within the frame that created it.</para>
/// <para>Tweens bound to a scene object or component (transform tweens are, automatically) stop, without
/// completing, in the first update after it was destroyed. Tween objects are pooled: a finished or killed
/// tween goes back to the pool and its old handles turn inert, so keeping a handle is always safe.</para>
/// <para>Capacity: the pools are sized for <see cref="TweenCapacity"/> tweens and
/// <see cref="SequenceCapacity"/> sequences at once. More than that still works; the capacity doubles and
/// one warning line says so.</para>
/// </remarks>
public sealed class TweenEngine
{
    /// <summary>Ease of every tween that does not set its own, unless changed through <see cref="DefaultEase"/>.</summary>
    public const Ease StandardDefaultEase = Ease.OutQuad;

    private readonly Engine _engine;
    private readonly Stack<TweenCore> _tweenPool = new();
    private readonly Stack<TweenCore> _sequencePool = new();
    private TweenCore?[] _active = new TweenCore?[256];
    private int _count;
    private int _liveTweens;
    private int _liveSequences;

    internal TweenEngine(Engine engine) => _engine = engine;

    internal Engine Engine => _engine;

    /// <summary>The ease a new tween or sequence gets when it does not set one. Starts as OutQuad.</summary>
    public Ease DefaultEase { get; set; } = StandardDefaultEase;

    public int TweenCapacity { get; private set; } = 200;
    public int SequenceCapacity { get; private set; } = 50;

    /// <summary>Tweens and delayed calls alive now (nested ones included), and sequences.</summary>
    public int LiveTweens => _liveTweens;
    public int LiveSequences => _liveSequences;

    /// <summary>Sizes the pools for this many tweens and sequences at once.</summary>
    public void SetCapacity(int tweens, int sequences)
    {
        if (tweens < 1) throw new ArgumentOutOfRangeException(nameof(tweens), tweens, "The tween capacity must be at least 1.");
        if (sequences < 0) throw new ArgumentOutOfRangeException(nameof(sequences), sequences, "The sequence capacity cannot be negative.");
        TweenCapacity = tweens;
        SequenceCapacity = sequences;
        EnsureListRoom(tweens + sequences);
    }

    // ---- the frame ----

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        int frame = _engine.Time.FrameCount;
        int write = 0;
        // Tweens created during this pass are appended and reached by the same loop (and kept, as new).
        for (int i = 0; i < _count; i++)
        {
            var c = _active[i]!;
            if (c.State == TweenState.Recycled) { c.InActiveList = false; PushToPool(c); continue; }
            if (c.Parent is not null) { c.InActiveList = false; continue; }
            if (c.State == TweenState.Active && c.CreatedFrame != frame && !c.Paused) Step(c, scaledDelta, unscaledDelta);
            if (c.State != TweenState.Active)
            {
                c.InActiveList = false;
                Recycle(c);
                continue;
            }
            _active[write++] = c;
        }
        for (int i = write; i < _count; i++) _active[i] = null;
        _count = write;
    }

    private void Step(TweenCore c, float scaledDelta, float unscaledDelta)
    {
        if (c.IsOwnerDead) { c.State = TweenState.Killed; RunKillAction(c); return; }
        bool finished;
        try
        {
            finished = c.Advance(c.Unscaled ? unscaledDelta : scaledDelta);
        }
        catch (Exception e)
        {
            Fail(c, e);
            return;
        }
        if (finished && c.State == TweenState.Active) End(c);
    }

    /// <summary>Marks a finished tween dead, then runs its completion and kill callbacks.</summary>
    private void End(TweenCore c)
    {
        c.State = TweenState.Killed;
        try
        {
            c.CompleteAction?.Invoke();
        }
        catch (Exception e)
        {
            Fail(c, e);
            return;
        }
        RunKillAction(c);
    }

    private void RunKillAction(TweenCore c)
    {
        var action = c.KillAction;
        if (action is null) return;
        c.KillAction = null;
        try { action(); }
        catch (Exception e) { Fail(c, e); }
    }

    private void Fail(TweenCore c, Exception e)
    {
        c.State = TweenState.Killed;
        c.KillAction = null;
        var context = c.OwnerObject ?? c.OwnerComponent?.GameObject;
        _engine.Log.Error($"{e.GetType().Name} in a tween{(context is null ? "" : $" of '{context.Name}'")}, which was stopped: {e.Message}", context);
    }

    // ---- killing ----

    internal void Kill(TweenCore c, bool complete)
    {
        if (c.State != TweenState.Active || c.Parent is not null) return;
        // Dead first, so that a callback that kills it again (or a kill in its own update) is a no-op.
        c.State = TweenState.Killed;
        if (complete && !c.IsOwnerDead)
        {
            try
            {
                c.Finishing = true;
                c.Finish();
                c.Finishing = false;
                c.CompleteAction?.Invoke();
            }
            catch (Exception e)
            {
                c.Finishing = false;
                Fail(c, e);
                return;
            }
        }
        RunKillAction(c);
    }

    /// <summary>Stops every tween; with <paramref name="complete"/> each jumps to its end first and
    /// runs its completion callback.</summary>
    public void KillAll(bool complete = false)
    {
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var c = _active[i]!;
            if (c.State == TweenState.Active && c.Parent is null) Kill(c, complete);
        }
    }

    /// <summary>Stops the tweens whose target is <paramref name="target"/>; for a scene object or component
    /// also every tween bound to it (for an object: to it, its transform or one of its components).
    /// Returns how many were stopped.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var c = _active[i]!;
            if (c.State != TweenState.Active || c.Parent is not null || !Matches(c, target)) continue;
            Kill(c, complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Whether a tween of <paramref name="target"/> (as for <see cref="Kill(object, bool)"/>) is running.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _count; i++)
        {
            var c = _active[i]!;
            if (c.State == TweenState.Active && c.Parent is null && Matches(c, target)) return true;
        }
        return false;
    }

    private static bool Matches(TweenCore c, object target)
        => ReferenceEquals(c.Target, target) || ReferenceEquals(c.OwnerObject, target) || ReferenceEquals(c.OwnerComponent, target)
           || (c.OwnerComponent is not null && ReferenceEquals(c.OwnerComponent.GameObject, target));

    // ---- making tweens ----

    /// <summary>A sequence to fill with <see cref="Sequence.Append"/> and friends; it starts next frame.</summary>
    public Sequence Sequence() => new(Create(TweenKind.Sequence));

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds of game time, or of
    /// real time when <paramref name="unscaledTime"/> (it then runs on while the time scale is 0).</summary>
    public Tween DelayedCall(float delay, Action callback, bool unscaledTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var c = Create(TweenKind.Callback);
        c.Delay = MathF.Max(0f, delay);
        c.Unscaled = unscaledTime;
        c.CompleteAction = callback;
        return new Tween(c);
    }

    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Value(TweenValueType.Float, getter, setter, new Vector4(endValue, 0f, 0f, 0f), duration);
    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => Value(TweenValueType.Vector2, getter, setter, new Vector4(endValue.X, endValue.Y, 0f, 0f), duration);
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => Value(TweenValueType.Vector3, getter, setter, TweenCore.AsVector4(endValue), duration);
    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => Value(TweenValueType.Color, getter, setter, TweenCore.FromColor(endValue), duration);
    /// <summary>Turns the shortest way to <paramref name="endValue"/>.</summary>
    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        => Value(TweenValueType.Quaternion, getter, setter, TweenCore.FromQuaternion(endValue), duration);
    /// <summary>Counts in whole numbers, truncated toward zero; it ends exactly on <paramref name="endValue"/>.</summary>
    public Tween To(Func<int> getter, Action<int> setter, int endValue, float duration)
    {
        var t = Value(TweenValueType.Int, getter, setter, default, duration);
        t.Core!.IntTo = endValue;
        return t;
    }

    /// <summary>Tweens only the alpha of a colour; red, green and blue are read back live.</summary>
    public Tween ToAlpha(Func<Color> getter, Action<Color> setter, float alpha, float duration)
    {
        var t = Value(TweenValueType.Color, getter, setter, new Vector4(0f, 0f, 0f, alpha), duration);
        t.Core!.Mask = 8;
        return t;
    }

    /// <summary>Swings a value out by up to <paramref name="punch"/> and back to where it started.</summary>
    public Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var t = Value(TweenValueType.Vector3, getter, setter, TweenCore.AsVector4(punch), duration);
        MakePunch(t.Core!, vibrato, elasticity);
        return t;
    }

    // Target forms: the getter and setter take the target, so static lambdas make them allocation-free.
    // A target that is a scene object, component or transform also binds the tween's life to it.

    public Tween To(object target, Func<object, float> getter, Action<object, float> setter, float endValue, float duration)
        => Value(TweenValueType.Float, target, getter, setter, new Vector4(endValue, 0f, 0f, 0f), duration);
    public Tween To(object target, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 endValue, float duration)
        => Value(TweenValueType.Vector2, target, getter, setter, new Vector4(endValue.X, endValue.Y, 0f, 0f), duration);
    public Tween To(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 endValue, float duration)
        => Value(TweenValueType.Vector3, target, getter, setter, TweenCore.AsVector4(endValue), duration);
    public Tween To(object target, Func<object, Color> getter, Action<object, Color> setter, Color endValue, float duration)
        => Value(TweenValueType.Color, target, getter, setter, TweenCore.FromColor(endValue), duration);
    public Tween To(object target, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Quaternion endValue, float duration)
        => Value(TweenValueType.Quaternion, target, getter, setter, TweenCore.FromQuaternion(endValue), duration);
    public Tween To(object target, Func<object, int> getter, Action<object, int> setter, int endValue, float duration)
    {
        var t = Value(TweenValueType.Int, target, getter, setter, default, duration);
        t.Core!.IntTo = endValue;
        return t;
    }

    public Tween ToAlpha(object target, Func<object, Color> getter, Action<object, Color> setter, float alpha, float duration)
    {
        var t = Value(TweenValueType.Color, target, getter, setter, new Vector4(0f, 0f, 0f, alpha), duration);
        t.Core!.Mask = 8;
        return t;
    }

    public Tween Punch(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var t = Value(TweenValueType.Vector3, target, getter, setter, TweenCore.AsVector4(punch), duration);
        MakePunch(t.Core!, vibrato, elasticity);
        return t;
    }

    internal static void MakePunch(TweenCore c, int vibrato, float elasticity)
    {
        c.Mode = ValueMode.Punch;
        c.Vibrato = Math.Max(0, vibrato);
        c.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        // A punch's shape is its own; the default ease would squeeze its swings towards the start.
        c.Ease = Ease.Linear;
    }

    private Tween Value(TweenValueType type, Delegate getter, Delegate setter, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = NewValue(type, duration);
        c.Accessor = ValueAccessor.Delegates;
        c.Getter = getter;
        c.Setter = setter;
        c.To = to;
        return new Tween(c);
    }

    private Tween Value(TweenValueType type, object target, Delegate getter, Delegate setter, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = NewValue(type, duration);
        c.Accessor = ValueAccessor.TargetDelegates;
        c.AccessTarget = target;
        c.Getter = getter;
        c.Setter = setter;
        c.To = to;
        c.SetTarget(target);
        return new Tween(c);
    }

    internal TweenCore ForTransform(Transform transform, TransformProperty property, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        bool rotation = property is TransformProperty.Rotation or TransformProperty.LocalRotation;
        var c = NewValue(rotation ? TweenValueType.Quaternion : TweenValueType.Vector3, duration);
        c.Accessor = ValueAccessor.Transform;
        c.Property = property;
        c.TargetTransform = transform;
        c.To = to;
        c.SetTarget(transform);
        return c;
    }

    private TweenCore NewValue(TweenValueType type, float duration)
    {
        if (!float.IsFinite(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number.");
        var c = Create(TweenKind.Value);
        c.ValueType = type;
        c.Duration = MathF.Max(0f, duration);
        return c;
    }

    private TweenCore Create(TweenKind kind)
    {
        bool sequence = kind == TweenKind.Sequence;
        var pool = sequence ? _sequencePool : _tweenPool;
        var c = pool.Count > 0 ? pool.Pop() : new TweenCore(this, kind);
        c.Kind = kind;
        // A sequence's own ease is Linear unless set: its tweens carry their eases already.
        c.Reset(_engine.Time.FrameCount, sequence ? Ease.Linear : DefaultEase);
        if (sequence)
        {
            if (++_liveSequences > SequenceCapacity) Grow(ref _liveSequences, sequence: true);
        }
        else if (++_liveTweens > TweenCapacity) Grow(ref _liveTweens, sequence: false);
        EnsureListRoom(_count + 1);
        _active[_count++] = c;
        c.InActiveList = true;
        return c;
    }

    private void Grow(ref int live, bool sequence)
    {
        int old = sequence ? SequenceCapacity : TweenCapacity;
        int grown = Math.Max(old * 2, live);
        if (sequence) SequenceCapacity = grown; else TweenCapacity = grown;
        _engine.Log.Warning($"More than {old} {(sequence ? "sequences" : "tweens")} running at once: capacity raised to {grown}.");
    }

    private void EnsureListRoom(int needed)
    {
        if (needed <= _active.Length) return;
        Array.Resize(ref _active, Math.Max(needed, _active.Length * 2));
    }

    private void Recycle(TweenCore c)
    {
        if (c.State == TweenState.Recycled) return;
        c.State = TweenState.Recycled;
        c.Version++;
        if (c.Kind == TweenKind.Sequence) _liveSequences--; else _liveTweens--;
        var children = c.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.Parent = null;
            Recycle(child);
        }
        children.Clear();
        // Let go of everything the tween pointed at, so a pooled tween keeps nothing alive.
        c.Reset(0, DefaultEase);
        c.State = TweenState.Recycled;
        if (!c.InActiveList) PushToPool(c);
    }

    private void PushToPool(TweenCore c)
    {
        (c.Kind == TweenKind.Sequence ? _sequencePool : _tweenPool).Push(c);
    }
}
