using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Platform.Tweening;

public enum TweenAnimationKind
{
    /// <summary>World position to <see cref="TweenAnimation.EndValue"/>.</summary>
    Move,
    LocalMove,
    /// <summary>Local rotation to the Euler angles in <see cref="TweenAnimation.EndValue"/>, the shortest way.</summary>
    LocalRotate,
    Scale,
    /// <summary>Punch of the local scale by <see cref="TweenAnimation.EndValue"/>.</summary>
    PunchScale,
    PunchPosition,
    PunchRotation,
    /// <summary>Colour of the graphic or sprite on the object to <see cref="TweenAnimation.EndColor"/>.</summary>
    Color,
    /// <summary>Alpha of the graphic or sprite on the object to <see cref="TweenAnimation.EndValue"/>.x.</summary>
    Fade,
    /// <summary>Anchored position of the object's UI rectangle to (x, y) of <see cref="TweenAnimation.EndValue"/>.</summary>
    AnchoredPosition,
}

/// <summary>
/// A tween a designer sets up on an object in the scene instead of in code. It records the object's
/// pose and colour when created; <see cref="Restart"/> puts them back and plays the tween from its
/// beginning. It plays on every activation when <see cref="PlayOnActivate"/> is set and stops (without
/// completing) on deactivation.
/// </summary>
public sealed class TweenAnimation : Component
{
    public TweenAnimationKind Kind { get; set; } = TweenAnimationKind.Scale;
    public Vector3 EndValue { get; set; } = Vector3.One;
    public Color EndColor { get; set; } = Color.White;
    public float Duration { get; set; } = 1f;
    public float Delay { get; set; }
    public Ease Ease { get; set; } = TweenEngine.StandardDefaultEase;
    /// <summary>When set, eases by this designer-drawn curve instead of <see cref="Ease"/>.</summary>
    public Curve? Curve { get; set; }
    /// <summary>Plays this many times in all; -1 loops forever.</summary>
    public int Loops { get; set; } = 1;
    public bool Relative { get; set; }
    /// <summary>Plays from the end value to the recorded one instead.</summary>
    public bool PlayFrom { get; set; }
    public bool UnscaledTime { get; set; }
    public int Vibrato { get; set; } = 10;
    public float Elasticity { get; set; } = 1f;
    public bool PlayOnActivate { get; set; } = true;

    private Vector3 _position, _localPosition, _scale;
    private Quaternion _localRotation;
    private Color _color;
    private Vector2 _anchored;
    private Graphic? _graphic;
    private SpriteRenderer? _sprite;
    private RectTransform? _rect;
    private bool _recorded;

    /// <summary>The running tween, or an inert handle.</summary>
    public Tween Tween { get; private set; }

    protected internal override void OnCreate() => Record();

    // A parent's activation may restart this tween before its own creation moment: it records then.
    private void Record()
    {
        if (_recorded) return;
        _recorded = true;
        _position = Transform.Position;
        _localPosition = Transform.LocalPosition;
        _localRotation = Transform.LocalRotation;
        _scale = Transform.LocalScale;
        _graphic = GetComponent<Graphic>();
        _sprite = GetComponent<SpriteRenderer>();
        _rect = GetComponent<RectTransform>();
        _color = _graphic?.Color ?? _sprite?.Color ?? Color.White;
        _anchored = _rect?.AnchoredPosition ?? Vector2.Zero;
    }

    protected internal override void OnActivate()
    {
        if (PlayOnActivate) Restart();
    }

    protected internal override void OnDeactivate() => Tween.Kill();

    /// <summary>Puts the recorded values back and plays the tween from its beginning.</summary>
    public void Restart()
    {
        Tween.Kill();
        Record();
        RestoreRecorded();
        var tween = Build();
        if (tween.IsEmpty) return;
        tween.SetDelay(Delay).SetLoops(Loops).UseUnscaledTime(UnscaledTime).BindTo(this);
        if (!IsPunch) tween.SetEase(Ease);
        if (Curve is not null) tween.SetEase(Curve);
        if (Relative && !IsPunch) tween.SetRelative();
        if (PlayFrom && !IsPunch) tween.From();
        Tween = tween;
    }

    private bool IsPunch => Kind is TweenAnimationKind.PunchScale or TweenAnimationKind.PunchPosition or TweenAnimationKind.PunchRotation;

    private void RestoreRecorded()
    {
        switch (Kind)
        {
            case TweenAnimationKind.Move: Transform.Position = _position; break;
            case TweenAnimationKind.LocalMove:
            case TweenAnimationKind.PunchPosition: Transform.LocalPosition = _localPosition; break;
            case TweenAnimationKind.LocalRotate:
            case TweenAnimationKind.PunchRotation: Transform.LocalRotation = _localRotation; break;
            case TweenAnimationKind.Scale:
            case TweenAnimationKind.PunchScale: Transform.LocalScale = _scale; break;
            case TweenAnimationKind.Color:
            case TweenAnimationKind.Fade:
                if (_graphic is not null) _graphic.Color = _color;
                else if (_sprite is not null) _sprite.Color = _color;
                break;
            case TweenAnimationKind.AnchoredPosition: if (_rect is not null) _rect.AnchoredPosition = _anchored; break;
        }
    }

    private Tween Build()
    {
        var t = Transform;
        switch (Kind)
        {
            case TweenAnimationKind.Move: return t.TweenPosition(EndValue, Duration);
            case TweenAnimationKind.LocalMove: return t.TweenLocalPosition(EndValue, Duration);
            case TweenAnimationKind.LocalRotate: return t.TweenLocalRotation(EndValue, Duration);
            case TweenAnimationKind.Scale: return t.TweenScale(EndValue, Duration);
            case TweenAnimationKind.PunchScale: return t.PunchScale(EndValue, Duration, Vibrato, Elasticity);
            case TweenAnimationKind.PunchPosition: return t.PunchLocalPosition(EndValue, Duration, Vibrato, Elasticity);
            case TweenAnimationKind.PunchRotation: return t.PunchLocalRotation(EndValue, Duration, Vibrato, Elasticity);
            case TweenAnimationKind.Color:
                return _graphic is not null ? _graphic.TweenColor(EndColor, Duration) : _sprite is not null ? _sprite.TweenColor(EndColor, Duration) : Missing("a graphic or sprite");
            case TweenAnimationKind.Fade:
                return _graphic is not null ? _graphic.TweenAlpha(EndValue.X, Duration) : _sprite is not null ? _sprite.TweenAlpha(EndValue.X, Duration) : Missing("a graphic or sprite");
            case TweenAnimationKind.AnchoredPosition:
                return _rect is not null ? _rect.TweenAnchoredPosition(new Vector2(EndValue.X, EndValue.Y), Duration) : Missing("a UI rectangle");
            default: return default;
        }
    }

    private Tween Missing(string what)
    {
        Log.Warning($"TweenAnimation ({Kind}) on '{Name}' has nothing to animate: the object has no {what}.", GameObject);
        return default;
    }
}
