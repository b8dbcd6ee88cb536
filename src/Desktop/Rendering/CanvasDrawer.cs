using System.Numerics;
using Raylib_cs;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;
using RColor = Raylib_cs.Color;
using RRectangle = Raylib_cs.Rectangle;
using UiImage = Wreckway.Platform.UI.Image;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// Draws the UI canvases over the world in the order their layout gives: images (colour, sprite, fill)
/// and text labels (font, face colour, outline). Buttons show through their images, dimmed while held
/// down or not interactable. Built-in sprite names: "rounded", "pill", "circle", "ring", "frame" (a rounded outline). An image whose texture
/// names the object of a camera that draws into a texture shows that camera's picture.
/// </summary>
internal sealed unsafe class CanvasDrawer : IDisposable
{
    private readonly UiResources _resources;
    private readonly CameraTargets _cameraTargets;
    private readonly RawTextures _rawTextures = new();
    private Engine? _engine;
    private UiShapeRegions? _shapes;
    private int _scenesSeen = -1;
    private readonly List<TextLabel> _labels = [];
    private readonly Texture2D _white = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    private static readonly RRectangle WhiteTexel = new(0, 0, 1, 1);
    // A rounded shape's pieces, filled anew for each shape drawn.
    private readonly ShapeSlice[] _slices = new ShapeSlice[RoundedSlices.MaxSlices];

    /// <summary>
    /// Past this many pixels a shape's plain part is filled from GL's one white texel rather than the
    /// canvas texture: a filtered read of the texture on every pixel of a backdrop costs the rasteriser
    /// more than the extra draw call does.
    /// </summary>
    public const float LargeArea = 128 * 128;

    private static bool Large(RRectangle r) => r.Width * r.Height > LargeArea;

    // Field by field: the window library's rectangle has no equality of its own, and the runtime's boxes both.
    private static bool Same(RRectangle a, RRectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    public CanvasDrawer(UiResources resources, CameraTargets cameraTargets)
    {
        _resources = resources;
        _cameraTargets = cameraTargets;
    }

    public int ItemCount { get; private set; }

    public void Draw(Engine engine, Camera3D camera, int screenWidth, int screenHeight)
    {
        _engine = engine;
        // Before anything of this frame's canvas is drawn with the font's texture.
        if (_resources.Outlines is not null)
        {
            _resources.TakeNewOutlines();
            if (engine.Scenes.LoadCount != _scenesSeen) AskForOutlines(engine);
        }
        var system = engine.GetService<CanvasSystem>();
        if (system is null || system.Canvases.Count == 0) { ItemCount = 0; return; }
        system.Refresh();
        var items = system.DrawItems;
        ItemCount = items.Count;
        // raylib's own shapes (plain rectangles, rings, sweeps) read the same texture as the text.
        _shapes = _resources.Shapes;
        if (_shapes is { } shapes) Raylib.SetShapesTexture(_resources.Default.Texture, shapes.WhitePoint);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.Graphic)
            {
                case UiImage image: DrawImage(system, image, item, screenHeight); break;
                case TextLabel label: DrawLabel(label, item, screenHeight); break;
                case RawImage raw: DrawRaw(raw, item, screenHeight); break;
            }
        }
        _rawTextures.EndFrame();
        if (_shapes is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.SetShapesTexture(_white, WhiteTexel);
        }
    }

    /// <summary>
    /// Asks for the outline of every label of a newly loaded scene, hidden panels included, so that they
    /// are painted together while the scene opens rather than one by one as panels come up in play.
    /// </summary>
    private void AskForOutlines(Engine engine)
    {
        _scenesSeen = engine.Scenes.LoadCount;
        _labels.Clear();
        engine.FindComponents(_labels, includeInactive: true);
        var outlines = _resources.Outlines!;
        for (int i = 0; i < _labels.Count; i++)
            if (_labels[i].FontMaterial.OutlineWidth > 0f) outlines.Ask(_labels[i].FontMaterial.OutlineWidth);
        _labels.Clear();
        outlines.PaintAsked();
    }

    /// <summary>GPU copies of the run-time pictures now held.</summary>
    public int RawTextureCount => _rawTextures.Count;

    private void DrawRaw(RawImage raw, in CanvasDrawItem item, int screenHeight)
    {
        if (raw.Texture is not { } picture || raw.Color.A <= 0.003f || !_rawTextures.TryGet(picture, out var texture)) return;
        var dest = ToWindow(item.ScreenRect, screenHeight);
        if (dest.Width <= 0 || dest.Height <= 0) return;
        Raylib.DrawTexturePro(texture, new RRectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0f, SceneRenderer.ToColor(raw.Color));
    }

    public void Dispose() => _rawTextures.Dispose();

    /// <summary>A rectangle with the origin bottom-left (the canvas's) as window pixels (top-left).</summary>
    internal static RRectangle ToWindow(Rect r, int screenHeight)
        => new(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);

    private void DrawImage(CanvasSystem system, UiImage image, in CanvasDrawItem item, int screenHeight)
    {
        var tint = image.Color;
        var button = ButtonOf(image.GameObject);
        if (button is not null)
        {
            if (!button.Interactable) tint = new Platform.Rendering.Color(tint.R * 0.6f, tint.G * 0.6f, tint.B * 0.6f, tint.A * 0.85f);
            else if (system.PressedButton == button) tint = new Platform.Rendering.Color(tint.R * 0.82f, tint.G * 0.82f, tint.B * 0.82f, tint.A);
        }
        if (tint.A <= 0.003f) return;
        var color = SceneRenderer.ToColor(tint);
        var full = item.ScreenRect;
        if (image.Filled && image.FillAmount <= 0f) return;

        if (image.Filled && image.FillDirection == FillDirection.Radial && image.FillAmount < 1f)
        {
            DrawRadial(image, full, color, screenHeight);
            return;
        }
        var visible = image.VisibleRect(full);
        var dest = ToWindow(visible, screenHeight);
        if (dest.Width <= 0 || dest.Height <= 0) return;

        if (image.Texture is { } textureName && _engine is not null && _cameraTargets.TryGetTexture(_engine, textureName, out var shot))
        {
            // A camera's render texture: rows are stored bottom up, so read it upside down.
            Raylib.DrawTexturePro(shot, new RRectangle(0, 0, shot.Width, -shot.Height), dest, Vector2.Zero, 0f, color);
            return;
        }
        string? sprite = image.Sprite ?? image.Texture;
        switch (sprite)
        {
            case null when _shapes is { } shapes && Large(dest): Raylib.DrawTexturePro(_white, WhiteTexel, dest, Vector2.Zero, 0f, color); break;
            case null: Raylib.DrawRectangleRec(dest, color); break;
            case "rounded": Rounded(dest, ToWindow(full, screenHeight), 0.3f, color); break;
            case "pill": Rounded(dest, ToWindow(full, screenHeight), 1f, color); break;
            case "circle" when _shapes is { } shapes:
                Raylib.DrawTexturePro(_resources.Default.Texture, shapes.Disc, CircleRect(dest), Vector2.Zero, 0f, color);
                break;
            case "circle": Raylib.DrawEllipse((int)(dest.X + dest.Width / 2), (int)(dest.Y + dest.Height / 2), dest.Width / 2, dest.Height / 2, color); break;
            case "frame":
                // A rounded outline: the focus ring around a button chosen with a gamepad.
                Raylib.DrawRectangleRoundedLinesEx(dest, 0.5f, 12, MathF.Max(3f, MathF.Min(dest.Width, dest.Height) * 0.07f), color);
                break;
            case "ring":
                float outer = MathF.Min(dest.Width, dest.Height) / 2;
                Raylib.DrawRing(new Vector2(dest.X + dest.Width / 2, dest.Y + dest.Height / 2), outer * 0.82f, outer, 0f, 360f, 48, color);
                break;
            default:
                if (_resources.Sprite(sprite) is { } texture)
                {
                    // Show the part of the picture that the fill leaves, not a squashed whole.
                    float u0 = full.Width > 0 ? (visible.X - full.X) / full.Width : 0, u1 = full.Width > 0 ? (visible.XMax - full.X) / full.Width : 1;
                    float v0 = full.Height > 0 ? (full.YMax - visible.YMax) / full.Height : 0, v1 = full.Height > 0 ? (full.YMax - visible.Y) / full.Height : 1;
                    var source = new RRectangle(u0 * texture.Width, v0 * texture.Height, (u1 - u0) * texture.Width, (v1 - v0) * texture.Height);
                    Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color);
                }
                else Raylib.DrawRectangleRec(dest, color);
                break;
        }
    }

    /// <summary>An ellipse filling <paramref name="dest"/>, its centre on whole pixels as raylib's ellipse has it.</summary>
    internal static RRectangle CircleRect(RRectangle dest)
    {
        float rx = dest.Width / 2, ry = dest.Height / 2;
        return new RRectangle((int)(dest.X + rx) - rx, (int)(dest.Y + ry) - ry, dest.Width, dest.Height);
    }

    private void Rounded(RRectangle dest, RRectangle full, float roundness, RColor color)
    {
        // Roundness follows the whole element, so a draining bar keeps the same corners.
        float shortSide = MathF.Min(full.Width, full.Height);
        float radius = shortSide * 0.5f * roundness;
        if (_shapes is { } shapes)
        {
            var texture = _resources.Default.Texture;
            int n = RoundedSlices.Build(dest, radius, shapes, _slices);
            bool large = Large(dest);
            for (int i = 0; i < n; i++)
            {
                var slice = _slices[i];
                if (large && Same(slice.Source, shapes.WhitePoint)) Raylib.DrawTexturePro(_white, WhiteTexel, slice.Dest, Vector2.Zero, 0f, color);
                else Raylib.DrawTexturePro(texture, slice.Source, slice.Dest, Vector2.Zero, 0f, color);
            }
            return;
        }
        float destShort = MathF.Min(dest.Width, dest.Height);
        float r = destShort > 0 ? Math.Clamp(radius * 2f / destShort, 0f, 1f) : 0f;
        Raylib.DrawRectangleRounded(dest, r, 6, color);
    }

    private static void DrawRadial(UiImage image, Rect full, RColor color, int screenHeight)
    {
        var dest = ToWindow(full, screenHeight);
        var centre = new Vector2(dest.X + dest.Width / 2, dest.Y + dest.Height / 2);
        float radius = MathF.Sqrt(dest.Width * dest.Width + dest.Height * dest.Height) / 2;
        // From twelve o'clock, clockwise, clipped to the element.
        Raylib.BeginScissorMode((int)dest.X, (int)dest.Y, (int)MathF.Ceiling(dest.Width), (int)MathF.Ceiling(dest.Height));
        if (image.Sprite == "circle")
            Raylib.DrawCircleSector(centre, MathF.Min(dest.Width, dest.Height) / 2, -90f, -90f + 360f * image.FillAmount, 36, color);
        else
            Raylib.DrawCircleSector(centre, radius, -90f, -90f + 360f * image.FillAmount, 36, color);
        Raylib.EndScissorMode();
    }

    private void DrawLabel(TextLabel label, in CanvasDrawItem item, int screenHeight)
    {
        if (label.Length == 0) return;
        var material = label.FontMaterial;
        var face = Multiply(material.FaceColor, label.Color);
        if (face.A <= 0.003f) return;
        var text = _resources.TextOf(label);
        float size = label.FontSize * item.FontScale;
        if (size < 1f) return;
        float k = size / text.Font.BaseSize;
        var extent = text.BaseSize * k;
        var rect = ToWindow(item.ScreenRect, screenHeight);
        var position = Align(label.Alignment, rect, extent);
        var faceColor = SceneRenderer.ToColor(face);

        fixed (byte* p = text.Utf8)
        {
            if (material.OutlineWidth > 0f && material.OutlineColor.A > 0f)
            {
                var outline = SceneRenderer.ToColor(material.OutlineColor.WithAlpha(material.OutlineColor.A * face.A));
                float o = MathF.Max(1f, material.OutlineWidth * size);
                // A steady outline at least a pixel wide is painted in the texture: one quad a glyph. Fading
                // outlines keep their eight copies, whose overlaps show through as they always did.
                if (outline.A == 255 && material.OutlineWidth * size >= 1f && text.SingleLine
                    && text.Font.Texture.Id == _resources.Default.Texture.Id && _resources.Outlines is { } outlines
                    && outlines.TryGet(material.OutlineWidth, out var set))
                {
                    DrawOutline(text, set, position, size, outline);
                    Raylib.DrawTextEx(text.Font, (sbyte*)p, position, size, 0f, faceColor);
                    return;
                }
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    Raylib.DrawTextEx(text.Font, (sbyte*)p, position + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, 0f, outline);
                }
            }
            Raylib.DrawTextEx(text.Font, (sbyte*)p, position, size, 0f, faceColor);
        }
    }

    /// <summary>Each glyph's outlined cell, placed as raylib places the glyph itself (no extra spacing, one line).</summary>
    private static void DrawOutline(UiResources.LabelText text, OutlineSet set, Vector2 position, float size, RColor color)
    {
        var font = text.Font;
        float k = size / font.BaseSize;
        float pad = font.GlyphPadding, reach = set.Margin;
        float x = 0f;
        for (int i = 0; i < text.GlyphCount; i++)
        {
            int g = text.Glyphs[i];
            int codepoint = text.Codepoints[i];
            var rec = font.Recs[g];
            var glyph = font.Glyphs[g];
            if (codepoint != ' ' && codepoint != '\t')
            {
                var dest = new RRectangle(position.X + x + (glyph.OffsetX - pad - reach) * k, position.Y + (glyph.OffsetY - pad - reach) * k,
                    (rec.Width + 2 * (pad + reach)) * k, (rec.Height + 2 * (pad + reach)) * k);
                Raylib.DrawTexturePro(font.Texture, set.Cells[g], dest, Vector2.Zero, 0f, color);
            }
            x += glyph.AdvanceX == 0 ? rec.Width * k : glyph.AdvanceX * k;
        }
    }

    /// <summary>Top-left corner of text of <paramref name="extent"/> placed in <paramref name="rect"/> (window pixels).</summary>
    internal static Vector2 Align(TextAlignment alignment, RRectangle rect, Vector2 extent)
    {
        float x = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => rect.X,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => rect.X + rect.Width - extent.X,
            _ => rect.X + (rect.Width - extent.X) / 2,
        };
        float y = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => rect.Y,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => rect.Y + rect.Height - extent.Y,
            _ => rect.Y + (rect.Height - extent.Y) / 2,
        };
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }

    private static Platform.Rendering.Color Multiply(Platform.Rendering.Color a, Platform.Rendering.Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static Button? ButtonOf(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Button b && b.IsActiveAndEnabled) return b;
        return null;
    }
}
