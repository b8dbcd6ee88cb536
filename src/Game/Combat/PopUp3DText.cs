using System.Numerics;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.Tweening;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Combat;

/// <summary>
/// The pooled money text: on each spawn it turns to the camera, punches, rises and fades, then goes
/// back to its pool. In the first scene (the start-up menu) it stays still.
/// </summary>
public sealed class PopUp3DText : Component
{
    public bool updateRotationEveryFrame;
    public float power = 5f;
    public float punchScaleDuration = 0.5f;
    public int vibrato;
    public float elasticity = 0.5f;
    public bool punchScale;
    public float height = 300f;
    public float riseDuration = 0.8f;
    public float riseDelay = 0.2f;
    public Ease raiseEase = Ease.OutCubic;
    public float fadeDuration = 0.5f;
    public float fadeDelay = 0.15f;
    public Ease fadeEase = Ease.InCubic;
    public bool inCanvas;
    public Pools.Types poolType;

    private TextLabel? _thisText;
    private Camera? _mainCam;
    private Color _initialColor;
    private Vector3 _initialAnchoredPosition;
    private Vector3 _initialScale;
    private bool risingAndFading;
    private Tween riseTween;
    private Tween fadeTween;
    private Tween spriteFadeTween;
    private SpriteRenderer? _spriteRenderer;
    private Color _spriteInitialColor;

    // Made once, so a spawn schedules its steps without allocating.
    private readonly Action _startFade;
    private readonly Action _startRise;
    private readonly Action _backToPool;

    public PopUp3DText()
    {
        _startFade = StartFade;
        _startRise = StartRise;
        _backToPool = BackToPool;
    }

    public bool IsRisingAndFading => risingAndFading;

    protected override void OnCreate()
    {
        _thisText = GetComponent<TextLabel>();
        if (_thisText is not null)
        {
            _initialColor = _thisText.Color;
            var anchored = _thisText.RectTransform?.AnchoredPosition ?? Vector2.Zero;
            _initialAnchoredPosition = new Vector3(anchored.X, anchored.Y, 0f);
            _initialScale = _thisText.Transform.LocalScale;
        }
        _spriteRenderer = GetComponentInChildren<SpriteRenderer>();
        if (_spriteRenderer is not null) _spriteInitialColor = _spriteRenderer.Color;
    }

    protected override void OnActivate()
    {
        int scene = Engine.Scenes.ActiveIndex;
        if (scene <= 0 || scene >= Engine.Scenes.Count) return;
        try
        {
            // A pooled text can outlive its level's camera: it looks again once that one is gone.
            if (_mainCam is not { IsAlive: true }) _mainCam = Camera.Main(Engine);
            if (!risingAndFading) RiseAndFade();
        }
        catch (Exception e)
        {
            Log.Message("exception caught : " + e.Message);
        }
    }

    protected override void OnUpdate()
    {
        // No camera is looked up in the first scene; there is nothing to face there.
        if (updateRotationEveryFrame && _mainCam is not null) CameraAlignment();
    }

    private void RiseAndFade()
    {
        risingAndFading = true;
        CameraAlignment();
        var label = _thisText!;
        if (punchScale) label.Transform.PunchScale(new Vector3(power, power, power), punchScaleDuration, vibrato, elasticity);
        Engine.Tweens.DelayedCall(fadeDelay, _startFade).BindTo(this);
        Engine.Tweens.DelayedCall(riseDelay, _startRise).BindTo(this);
    }

    private void StartFade()
    {
        fadeTween = Engine.Tweens.ToAlpha(_thisText!, static o => ((TextLabel)o).Color, static (o, c) => ((TextLabel)o).Color = c, 0f, fadeDuration)
            .SetEase(fadeEase).OnComplete(_backToPool);
        if (_spriteRenderer is not null)
            spriteFadeTween = Engine.Tweens.ToAlpha(_spriteRenderer, static o => ((SpriteRenderer)o).Color, static (o, c) => ((SpriteRenderer)o).Color = c, 0f, fadeDuration)
                .SetEase(fadeEase);
    }

    private void StartRise()
    {
        var rect = _thisText!.RectTransform;
        if (rect is null) return;
        riseTween = Engine.Tweens.To(rect, static o => ((RectTransform)o).AnchoredPosition.Y, static (o, y) =>
        {
            var r = (RectTransform)o;
            r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, y);
        }, rect.AnchoredPosition.Y + height, riseDuration).SetEase(raiseEase);
    }

    private void CameraAlignment()
    {
        var turned = PooledObject();
        turned.Transform.Rotation = _mainCam!.Transform.Rotation;
    }

    private void BackToPool()
    {
        ResetForPooling();
        var label = _thisText!.GameObject;
        label.SetActive(false);
        var pooled = PooledObject();
        PoolManager.Instance?.Despawn(poolType, pooled);
        // On a canvas the pool parks the parent: switch the label back on under it (it stays asleep
        // there), or the next spawn would wake the parent alone and its text would never show again.
        if (pooled != label && !pooled.ActiveSelf) label.SetActive(true);
    }

    private void ResetForPooling()
    {
        risingAndFading = false;
        fadeTween.Kill(complete: false);
        _thisText!.Color = _initialColor;
        if (_spriteRenderer is not null)
        {
            spriteFadeTween.Kill(complete: false);
            _spriteRenderer.Color = _spriteInitialColor;
        }
        riseTween.Kill(complete: false);
        var rect = _thisText.RectTransform;
        if (rect is not null) rect.AnchoredPosition = new Vector2(_initialAnchoredPosition.X, _initialAnchoredPosition.Y);
        _thisText.Transform.LocalScale = _initialScale;
    }

    // With the text on a child of a canvas, the parent is what turns and what the pool holds.
    private GameObject PooledObject()
        => inCanvas && _thisText!.Transform.Parent is { } parent ? parent.GameObject : _thisText!.GameObject;
}
