using System.Numerics;
using Raylib_cs;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// Text labels that live in the world rather than on a canvas (the money pop-ups). A label's font size
/// and anchored position are in metres of its object; it is drawn facing the eye, over the world, at
/// the size its distance gives it, with its colour's fade and its font material's outline.
/// </summary>
internal sealed unsafe class WorldTextDrawer
{
    private const float MaxPixelHeight = 400f;
    private readonly UiResources _resources;

    public WorldTextDrawer(UiResources resources) => _resources = resources;

    public int LastCount { get; private set; }

    public void Draw(IReadOnlyList<TextLabel> labels, in CameraView view, Camera3D camera, int width, int height, float fogEnd)
    {
        LastCount = 0;
        if (labels.Count == 0 || height <= 0) return;
        var forward = Vector3.Normalize(view.Target - view.Position);
        float pixelsPerMetreAtOne = height / (2f * MathF.Tan(view.FieldOfViewY * MathF.PI / 360f));
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            var t = label.Transform;
            var anchored = label.RectTransform?.AnchoredPosition ?? Vector2.Zero;
            var world = t.TransformPoint(new Vector3(anchored.X, anchored.Y, 0f));
            float depth = Vector3.Dot(world - view.Position, forward);
            if (depth < view.Near || depth > fogEnd) continue;
            float size = label.FontSize * MathF.Abs(t.LossyScale.Y) * pixelsPerMetreAtOne / depth;
            if (size < 2f) continue;
            size = MathF.Min(size, MaxPixelHeight);

            var screen = SceneRenderer.WorldToScreen(world, camera, width, height);
            var text = _resources.TextOf(label);
            var extent = text.BaseSize * (size / text.Font.BaseSize);
            var position = new Vector2(MathF.Round(screen.X - extent.X / 2), MathF.Round(screen.Y - extent.Y / 2));
            var material = label.FontMaterial;
            var face = new Platform.Rendering.Color(material.FaceColor.R * label.Color.R, material.FaceColor.G * label.Color.G,
                material.FaceColor.B * label.Color.B, material.FaceColor.A * label.Color.A);
            fixed (byte* p = text.Utf8)
            {
                // A dark rim keeps the number readable against bright sky and pale roads alike.
                var rimSource = material.OutlineWidth > 0f ? material.OutlineColor : new Platform.Rendering.Color(0f, 0f, 0f, 0.8f);
                var rim = SceneRenderer.ToColor(rimSource.WithAlpha(rimSource.A * face.A));
                float o = MathF.Max(1f, (material.OutlineWidth > 0f ? material.OutlineWidth : 0.06f) * size);
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    Raylib.DrawTextEx(text.Font, (sbyte*)p, position + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, 0f, rim);
                }
                Raylib.DrawTextEx(text.Font, (sbyte*)p, position, size, 0f, SceneRenderer.ToColor(face));
            }
            LastCount++;
        }
    }
}
