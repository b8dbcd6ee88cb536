using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;

namespace Wreckway.Platform.Tweening;

/// <summary>
/// Handle of a running tween or delayed call. Copy and keep it freely: once the tween has finished or
/// was killed the handle turns inert (every call does nothing, <see cref="IsActive"/> is false), even
/// after the pooled tween behind it has been reused. The default handle is empty.
/// </summary>
/// <remarks>Settings return the handle, so they chain; set them right after creating the tween, before
/// its first update (the next frame): delay, relative, speed-based and the start value only apply then.</remarks>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core)
    {
        Core = core;
        Version = core.Version;
    }

    internal TweenCore? Live => Core is not null && Core.Version == Version && Core.State == TweenState.Active ? Core : null;

    /// <summary>True until the tween finishes or is killed (also while it waits out its delay).</summary>
    public bool IsActive => Live is not null;
    public bool IsEmpty => Core is null;
    /// <summary>Active, not paused and past its delay.</summary>
    public bool IsPlaying => Live is { Paused: false } c && c.StartedUp;
    /// <summary>Seconds of one loop (known for a speed-based tween once it started).</summary>
    public float Duration => Live?.Duration ?? 0f;
    /// <summary>Seconds since it started, delay included, within the current loop.</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;
    public int CompletedLoops => Live?.CompletedLoops ?? 0;
    public object? Target => Live?.Target;

    public Tween SetEase(Ease ease) { if (Live is { } c) { c.Ease = ease; c.Curve = null; } return this; }
    /// <summary>Eases by a designer-drawn curve that maps progress 0..1 to 0..1.</summary>
    public Tween SetEase(Curve curve) { ArgumentNullException.ThrowIfNull(curve); if (Live is { } c) c.Curve = curve; return this; }
    public Tween SetDelay(float seconds)
    {
        if (Live is { } c && !c.HasAdvanced)
        {
            if (c.Parent is not null) throw new InvalidOperationException("Set a tween's delay before putting it in a sequence: its place on the timeline depends on it.");
            c.Delay = MathF.Max(0f, seconds);
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all, restarting from the start each time; -1 loops forever.</summary>
    public Tween SetLoops(int loops)
    {
        if (Live is { } c)
        {
            if (c.Parent is not null) throw new InvalidOperationException("Set a tween's loops before putting it in a sequence: its place on the timeline depends on them.");
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        }
        return this;
    }

    /// <summary>The duration given becomes a speed: units (degrees for rotations) per second.</summary>
    public Tween SetSpeedBased(bool speedBased = true)
    {
        if (Live is { } c && !c.StartedUp)
        {
            if (c.Parent is not null) throw new InvalidOperationException("A tween inside a sequence cannot be speed-based: the sequence needs its duration.");
            c.SpeedBased = speedBased;
        }
        return this;
    }

    /// <summary>The end value is an offset from the start value (for rotations: applied after it).</summary>
    public Tween SetRelative(bool relative = true) { if (Live is { } c && !c.StartedUp) c.Relative = relative; return this; }

    /// <summary>Runs on real time, ignoring the time scale (so also while the game is paused by it).</summary>
    public Tween UseUnscaledTime(bool unscaled = true) { if (Live is { } c) c.Unscaled = unscaled; return this; }

    /// <summary>The object this tween is for: <see cref="TweenEngine.Kill(object, bool)"/> finds it by it, and a
    /// scene object, component or transform also ends the tween when destroyed.</summary>
    public Tween SetTarget(object target) { ArgumentNullException.ThrowIfNull(target); Live?.SetTarget(target); return this; }
    /// <summary>Ends the tween (without completing) once <paramref name="owner"/> is destroyed.</summary>
    public Tween BindTo(GameObject owner) { ArgumentNullException.ThrowIfNull(owner); if (Live is { } c) c.OwnerObject = owner; return this; }
    public Tween BindTo(Component owner) { ArgumentNullException.ThrowIfNull(owner); if (Live is { } c) c.OwnerComponent = owner; return this; }

    /// <summary>Called once when the tween reaches its end, or is killed with completing.</summary>
    public Tween OnComplete(Action action) { if (Live is { } c) c.CompleteAction += action; return this; }
    /// <summary>Called after every change of the value, each frame the tween advances.</summary>
    public Tween OnUpdate(Action action) { if (Live is { } c) c.UpdateAction += action; return this; }
    /// <summary>Called once when the tween ends in any way: finished, killed or its owner destroyed.</summary>
    public Tween OnKill(Action action) { if (Live is { } c) c.KillAction += action; return this; }

    /// <summary>Plays backwards into place: the end value given becomes the start (shown at once) and the
    /// current value the end. With <see cref="SetRelative"/> set first, the start is the current value plus it.</summary>
    public Tween From() { Live?.SwapToFrom(); return this; }
    /// <summary>Starts from this value (shown at once) instead of the current one.</summary>
    public Tween From(float start) { Live?.SetStart(new Vector4(start, 0f, 0f, 0f)); return this; }
    public Tween From(Vector2 start) { Live?.SetStart(new Vector4(start.X, start.Y, 0f, 0f)); return this; }
    public Tween From(Vector3 start) { Live?.SetStart(TweenCore.AsVector4(start)); return this; }
    public Tween From(Color start) { Live?.SetStart(TweenCore.FromColor(start)); return this; }
    public Tween From(Quaternion start) { Live?.SetStart(TweenCore.FromQuaternion(start)); return this; }
    public Tween From(int start) { Live?.SetStartInt(start); return this; }

    public Tween Pause() { if (Live is { } c) c.Paused = true; return this; }
    public Tween Play() { if (Live is { } c) c.Paused = false; return this; }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and runs its
    /// completion callback; without, it stays where it is and the completion callback never runs.
    /// A tween inside a sequence is controlled by its sequence: killing it alone does nothing.</summary>
    public void Kill(bool complete = false) { if (Live is { } c) c.Owner.Kill(c, complete); }
    /// <summary>Same as <c>Kill(complete: true)</c>.</summary>
    public void Complete() => Kill(complete: true);

    public bool Equals(Tween other) => ReferenceEquals(Core, other.Core) && Version == other.Version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
