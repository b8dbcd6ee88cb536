using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Platform.Tweening;

/// <summary>
/// Tweens of UI elements and sprites: colour, alpha, fill amount and anchored position. Each takes its
/// component as target (it ends when the component is destroyed) and uses static accessors, so nothing
/// is allocated per tween once the pool is warm.
/// </summary>
public static class ComponentTweens
{
    /// <summary>Tweens an image's or a label's colour.</summary>
    public static Tween TweenColor(this Graphic g, Color to, float duration)
        => g.Engine.Tweens.To(g, static o => ((Graphic)o).Color, static (o, c) => ((Graphic)o).Color = c, to, duration);

    /// <summary>Tweens only the alpha of an image or label; its red, green and blue stay as they are.</summary>
    public static Tween TweenAlpha(this Graphic g, float alpha, float duration)
        => g.Engine.Tweens.ToAlpha(g, static o => ((Graphic)o).Color, static (o, c) => ((Graphic)o).Color = c, alpha, duration);

    public static Tween TweenFillAmount(this Image image, float to, float duration)
        => image.Engine.Tweens.To(image, static o => ((Image)o).FillAmount, static (o, v) => ((Image)o).FillAmount = v, to, duration);

    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration)
        => rect.Engine.Tweens.To(rect, static o => ((RectTransform)o).AnchoredPosition, static (o, v) => ((RectTransform)o).AnchoredPosition = v, to, duration);

    public static Tween TweenAnchoredPositionX(this RectTransform rect, float x, float duration) => AnchoredAxis(rect, 0, x, duration);
    public static Tween TweenAnchoredPositionY(this RectTransform rect, float y, float duration) => AnchoredAxis(rect, 1, y, duration);

    public static Tween TweenColor(this SpriteRenderer sprite, Color to, float duration)
        => sprite.Engine.Tweens.To(sprite, static o => ((SpriteRenderer)o).Color, static (o, c) => ((SpriteRenderer)o).Color = c, to, duration);

    public static Tween TweenAlpha(this SpriteRenderer sprite, float alpha, float duration)
        => sprite.Engine.Tweens.ToAlpha(sprite, static o => ((SpriteRenderer)o).Color, static (o, c) => ((SpriteRenderer)o).Color = c, alpha, duration);

    /// <summary>Tweens a material's colour. Materials are shared and belong to no object: bind the tween
    /// (<see cref="Tween.BindTo(GameObject)"/>) to the object whose look it animates.</summary>
    public static Tween TweenColor(this TweenEngine tweens, Material material, Color to, float duration)
        => tweens.To(material, static o => ((Material)o).Color, static (o, c) => ((Material)o).Color = c, to, duration);

    private static Tween AnchoredAxis(RectTransform rect, int axis, float value, float duration)
    {
        var to = axis == 0 ? new Vector2(value, 0f) : new Vector2(0f, value);
        var tween = rect.Engine.Tweens.To(rect, static o => ((RectTransform)o).AnchoredPosition, static (o, v) => ((RectTransform)o).AnchoredPosition = v, to, duration);
        tween.Core!.Mask = (byte)(1 << axis);
        return tween;
    }
}
