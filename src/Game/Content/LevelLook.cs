/*
 * Turns a level's theme into the set of materials its road, rails, finish and scenery are drawn
 * with. The constructor does all the work: it takes theme colours as they are, blends them with
 * each other or with fixed colours, and passes some through Lighten and Darken to get shades.
 * LevelScene makes one instance per level, hands it to the road and scenery builders, and uses Sky
 * as the camera's clear colour.
 */
using System.Numerics;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Content;

/// <summary>
/// The materials of one level, made from its colour theme once and shared by every part that wears
/// them, so the renderer draws each kind of part in one batch.
/// </summary>
public sealed class LevelLook
{
    public LevelLook(LevelDesign level)
    {
        var t = level.Theme;
        // Must equal the length of the road box in LevelRoad, which runs from -LeadIn to Length +
        // RunOut. The road texture's scale is this length over 12, so 360 m gives 30; if the two
        // lengths drift apart, the markings stretch.
        float roadLength = level.Length + LevelDesign.RunOut + LevelRoad.LeadIn;
        Sky = t.Sky;
        Ground = new Material("Ground", t.Ground);
        // A quarter of the way from ground to road colour, so the shoulder reads as land that is
        // turning into asphalt.
        Verge = new Material("Verge", Color.Lerp(t.Ground, t.Road, 0.25f));
        // The road texture carries its own asphalt grey, lines and kerbs; the theme only tints it.
        Road = new Material("Road", Color.Lerp(Color.White, Lighten(t.Road, 0.5f), 0.35f)) { Texture = "road", TextureScale = new Vector2(1f, roadLength / 12f) };
        Rail = new Material("Rail", Color.FromHex(0xD9DEE6));
        Kerb = new Material("Kerb", Color.Lerp(t.Accent, Color.White, 0.2f));
        StartLine = new Material("StartLine", Color.FromHex(0xF4F4F4));
        // Scaled by road width so the squares keep their size on any road: a width of 10 gives 5
        // across. LevelRoad also puts this material on the banner's stripe.
        Chequers = new Material("Chequers", Color.White) { Texture = "finish", TextureScale = new Vector2(level.RoadWidth / 2f, 1f) };
        Accent = new Material("Accent", t.Accent);
        Banner = new Material("Banner", Color.Lerp(t.Accent, Color.FromHex(0xD7263D), 0.5f));
        // Index 0 is the plain theme colour, 1 the lighter shade and 2 the darker; Buildings keeps
        // the same order.
        Foliage = new[]
        {
            new Material("Foliage", t.Foliage),
            new Material("FoliageLight", Lighten(t.Foliage, 0.22f)),
            new Material("FoliageDark", Darken(t.Foliage, 0.2f)),
        };
        Trunk = new Material("Trunk", Color.FromHex(0x7A5230));
        Buildings = new[]
        {
            new Material("Building", t.Buildings),
            new Material("BuildingLight", Lighten(t.Buildings, 0.25f)),
            new Material("BuildingDark", Darken(t.Buildings, 0.2f)),
        };
        // Blends halfway to a fixed red-brown first, then darkens the result by a tenth, so roofs
        // follow the theme yet stand apart from the walls.
        Roof = new Material("Roof", Darken(Color.Lerp(t.Buildings, Color.FromHex(0x8B3A2E), 0.5f), 0.1f));
        Window = new Material("Window", Color.FromHex(0xFFE9A8)) { Unlit = true };
        Post = new Material("Post", Color.FromHex(0xEDEDED));
        Reflector = new Material("Reflector", Color.FromHex(0xFF5A2A)) { Unlit = true };
        LampPole = new Material("LampPole", Color.FromHex(0x4A4F5C));
        LampGlow = new Material("LampGlow", Color.Lerp(t.Accent, Color.White, 0.6f)) { Unlit = true };
        Rock = new Material("Rock", Color.Lerp(Color.FromHex(0x9A9A92), t.Ground, 0.25f));
    }

    public Color Sky { get; }
    public Material Ground { get; }
    public Material Verge { get; }
    public Material Road { get; }
    public Material Rail { get; }
    public Material Kerb { get; }
    public Material StartLine { get; }
    public Material Chequers { get; }
    public Material Accent { get; }
    public Material Banner { get; }
    public Material[] Foliage { get; }
    public Material Trunk { get; }
    public Material[] Buildings { get; }
    public Material Roof { get; }
    public Material Window { get; }
    public Material Post { get; }
    public Material Reflector { get; }
    public Material LampPole { get; }
    public Material LampGlow { get; }
    public Material Rock { get; }

    /// <summary>
    /// Moves each colour channel towards white by the given share: 0.4 with amount 0.25 becomes
    /// 0.55. The alpha is put back from the input, so shading a colour does not change how
    /// transparent it is.
    /// </summary>
    public static Color Lighten(Color c, float amount) => Color.Lerp(c, Color.White, amount) with { A = c.A };
    public static Color Darken(Color c, float amount) => Color.Lerp(c, Color.Black, amount) with { A = c.A };
}
