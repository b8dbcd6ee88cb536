using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Content;

/// <summary>
/// The game's look on the canvas, in one place: its colours, fonts and the handful of shapes every
/// panel is made of (rounded cards, pill buttons with a darker rim, outlined labels, round icons).
/// </summary>
public static class UiKit
{
    /// <summary>The portrait phone screen the panels are laid out on; the canvas scales it to any window.</summary>
    public static readonly Vector2 Reference = new(1080, 1920);

    public static class Palette
    {
        public static readonly Color Sky = Color.FromHex(0x4FA3E0);
        public static readonly Color Ink = Color.FromHex(0x1D2238);
        public static readonly Color Card = Color.FromHex(0x2B3256, 0.94f);
        public static readonly Color CardRim = Color.FromHex(0x151A30, 0.94f);
        public static readonly Color Shade = Color.FromHex(0x0E1120, 0.55f);
        public static readonly Color Gold = Color.FromHex(0xFFD23F);
        public static readonly Color Green = Color.FromHex(0x4CD964);
        public static readonly Color GreenDark = Color.FromHex(0x23913A);
        public static readonly Color Red = Color.FromHex(0xFF4D5A);
        public static readonly Color RedDark = Color.FromHex(0xB3202C);
        public static readonly Color Blue = Color.FromHex(0x2FA8FF);
        public static readonly Color BlueDark = Color.FromHex(0x1767B8);
        public static readonly Color Orange = Color.FromHex(0xFF9F1C);
        public static readonly Color OrangeDark = Color.FromHex(0xC26A00);
        public static readonly Color Purple = Color.FromHex(0xA66CFF);
        public static readonly Color PurpleDark = Color.FromHex(0x6B39C2);
        public static readonly Color Grey = Color.FromHex(0x8A90A6);
        public static readonly Color GreyDark = Color.FromHex(0x545A70);
        public static readonly Color Pale = Color.FromHex(0xF4F6FF);
    }

    // The house styles: read-only, so that every engine of the process can share them.
    public static readonly FontMaterial OutlinedFont = new FontMaterial("Outlined") { OutlineColor = Palette.Ink, OutlineWidth = 0.07f }.ReadOnly();
    public static readonly FontMaterial TitleFont = new FontMaterial("Title") { OutlineColor = Palette.Ink, OutlineWidth = 0.1f }.ReadOnly();
    public static readonly FontMaterial StarFont = new FontMaterial("Star") { OutlineColor = Palette.OrangeDark, OutlineWidth = 0.06f }.ReadOnly();
    public static readonly FontMaterial WarningFont = new FontMaterial("Warning") { FaceColor = Color.White, OutlineColor = Palette.RedDark, OutlineWidth = 0.1f }.ReadOnly();

    /// <summary>An empty element placed at <paramref name="anchor"/> of its parent (pivot there too unless given).</summary>
    public static GameObject Element(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivot = null)
    {
        var go = new GameObject(parent.GameObject.Engine, name, parent);
        go.AddComponent<RectTransform>(r => r.Place(anchor, size, offset, pivot));
        return go;
    }

    /// <summary>An element covering its parent.</summary>
    public static GameObject Fill(Transform parent, string name)
    {
        var go = new GameObject(parent.GameObject.Engine, name, parent);
        go.AddComponent<RectTransform>(r => r.Stretch());
        return go;
    }

    public static Image Picture(GameObject go, string? sprite, Color color, bool catchesPresses = true)
        => go.AddComponent<Image>(i => { i.Sprite = sprite; i.Color = color; i.RaycastTarget = catchesPresses; });

    /// <summary>A label; it lets presses through, so it never hides the button under it.</summary>
    public static TextLabel Label(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, string text, float fontSize, Color color, FontMaterial? font = null, TextAlignment alignment = TextAlignment.Center)
    {
        var go = Element(parent, name, anchor, size, offset);
        return go.AddComponent<TextLabel>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = alignment;
            if (font is not null) t.FontMaterial = font;
        });
    }

    /// <summary>A rounded card with a darker rim: the body of every panel and gauge.</summary>
    public static GameObject Card(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color face, Color rim, float rimWidth = 8f, string sprite = "rounded")
    {
        var outer = Element(parent, name, anchor, size, offset);
        Picture(outer, sprite, rim, catchesPresses: false);
        var inner = Element(outer.Transform, "Face", new Vector2(0.5f, 0.5f), size - new Vector2(rimWidth * 2f), Vector2.Zero);
        Picture(inner, sprite, face, catchesPresses: false);
        return outer;
    }

    /// <summary>A pill button with a darker base under it (so it reads as raised) and a caption.</summary>
    public static Button PillButton(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, string caption, Color face, Color rim, float fontSize = 64f)
    {
        var root = Element(parent, name, anchor, size, offset);
        var baseShadow = Element(root.Transform, "Base", new Vector2(0.5f, 0.5f), size, new Vector2(0, -10));
        Picture(baseShadow, "pill", rim, catchesPresses: false);
        var faceObject = Element(root.Transform, "Face", new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        Picture(faceObject, "pill", face);
        Label(faceObject.Transform, "Caption", new Vector2(0.5f, 0.5f), size, Vector2.Zero, caption, fontSize, Color.White, OutlinedFont);
        return root.AddComponent<Button>();
    }

    /// <summary>A round badge with a symbol in it: the icons of the HUD and the upgrade cards.</summary>
    public static GameObject Badge(Transform parent, string name, Vector2 anchor, float diameter, Vector2 offset, Color face, Color rim, string symbol, float symbolSize)
    {
        var outer = Element(parent, name, anchor, new Vector2(diameter), offset);
        Picture(outer, "circle", rim, catchesPresses: false);
        var inner = Element(outer.Transform, "Face", new Vector2(0.5f, 0.5f), new Vector2(diameter * 0.84f), Vector2.Zero);
        Picture(inner, "circle", face, catchesPresses: false);
        Label(outer.Transform, "Symbol", new Vector2(0.5f, 0.5f), new Vector2(diameter), new Vector2(0, 2), symbol, symbolSize, Color.White, OutlinedFont);
        return outer;
    }

    /// <summary>The gold coin that stands for money.</summary>
    public static GameObject Coin(Transform parent, string name, Vector2 anchor, float diameter, Vector2 offset)
        => Badge(parent, name, anchor, diameter, offset, Palette.Gold, Palette.OrangeDark, "$", diameter * 0.62f);
}
