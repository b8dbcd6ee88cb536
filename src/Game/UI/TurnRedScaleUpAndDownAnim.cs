using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.Tweening;
using Wreckway.Platform.UI;

namespace Wreckway.Game.UI;

/// <summary>
/// The warning look of a text: bigger, red, in a warning font, pulsing until stopped. It starts once in
/// the component's life; nothing is put back when it stops.
/// </summary>
public sealed class TurnRedScaleUpAndDownAnim : Component
{
    /// <summary>Uniform scale set when the warning starts.</summary>
    public float defaultScaleUp = 1.25f;

    /// <summary>How far each pulse swings out.</summary>
    public float lastScaleUp = 2f;

    /// <summary>Seconds of one pulse cycle.</summary>
    public float punchScaleDuration = 1f;

    /// <summary>Swings per cycle.</summary>
    public int punchVibrato = 5;

    public Color newColor = new(1, 0, 0, 1);

    /// <summary>Ease of the pulse; none keeps the punch's own shape.</summary>
    public Curve? animationEase;

    private bool _animPlaying;
    private Tween _punchScaleTween;
    private Transform _transform = null!;
    private TextLabel? _text;

    /// <summary>Font material of the warning; none keeps the label's own.</summary>
    public FontMaterial? newTextMaterial;

    public bool AnimPlaying => _animPlaying;
    public Tween PunchScaleTween => _punchScaleTween;

    protected override void OnCreate()
    {
        _transform = Transform;
        _text = GetComponent<TextLabel>();
    }

    public void StartAnimation()
    {
        if (_animPlaying) return;
        _animPlaying = true;
        _transform.LocalScale = new Vector3(defaultScaleUp);
        if (_text is not null)
        {
            _text.Color = newColor;
            if (newTextMaterial is not null) _text.FontMaterial = newTextMaterial;
        }
        var pulse = _transform.PunchScale(new Vector3(lastScaleUp), punchScaleDuration, punchVibrato, elasticity: 0f).SetLoops(-1);
        if (animationEase is not null) pulse.SetEase(animationEase);
        _punchScaleTween = pulse;
    }

    public void StopAnimation() => _punchScaleTween.Kill();

    protected override void OnDeactivate() => _punchScaleTween.Kill();
}
