using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;

namespace Wreckway.Platform.UI;

/// <summary>
/// A thumb stick drawn on the canvas: a ring and a knob. A press inside the element's rectangle takes
/// hold of it; while held, <see cref="Direction"/> is the knob's offset from the ring's centre divided by
/// <see cref="Radius"/>, so each axis lies in -1 to 1 (x right, y up). A floating stick puts its ring
/// where the press began and hides it while idle; a fixed one stays where it was laid out. Presses that
/// begin on a button or another graphic that catches them are left to it.
/// </summary>
public sealed class OnScreenJoystick : Component
{
    /// <summary>The ring drawn at the centre; optional.</summary>
    public Image? Ring { get; set; }

    /// <summary>The knob drawn at the finger, held inside the ring; optional.</summary>
    public Image? Knob { get; set; }

    /// <summary>How far the knob travels from the centre, in canvas units.</summary>
    public float Radius { get; set; } = 110f;

    /// <summary>The ring jumps to where a press begins (and hides while idle).</summary>
    public bool Floating { get; set; } = true;

    /// <summary>Each axis in -1 to 1; zero while nobody holds the stick.</summary>
    public Vector2 Direction { get; private set; }

    /// <summary>Whether a press is holding the stick.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Where the ring's centre is, in screen pixels.</summary>
    public Vector2 CenterOnScreen { get; private set; }

    /// <summary>Where the knob is, in screen pixels.</summary>
    public Vector2 KnobOnScreen { get; private set; }

    protected internal override void OnActivate()
    {
        Release();
    }

    protected internal override void OnDeactivate()
    {
        IsHeld = false;
        Direction = Vector2.Zero;
    }

    protected internal override void OnUpdate()
    {
        var input = Engine.Input;
        var pointer = input.PointerPosition;
        if (input.PrimaryButtonDown && TryTakeHold(pointer)) { }
        else if (IsHeld && input.PrimaryButtonHeld) Drag(pointer);
        else if (IsHeld) Release();
    }

    /// <summary>Takes hold of the stick at a screen point, as a press there would; false if the point is off the stick.</summary>
    public bool TryTakeHold(Vector2 screenPoint)
    {
        var rect = GetComponent<RectTransform>();
        if (rect is not null && !rect.ContainsScreenPoint(screenPoint)) return false;
        var hit = CanvasSystem.Of(Engine).HitTest(screenPoint);
        if (hit is not null && !IsPartOfStick(hit)) return false;
        IsHeld = true;
        CenterOnScreen = Floating || rect is null ? screenPoint : rect.ScreenRect.Center;
        Drag(screenPoint);
        return true;
    }

    /// <summary>Moves the knob towards a screen point, kept inside the ring.</summary>
    public void Drag(Vector2 screenPoint)
    {
        if (!IsHeld) return;
        float radiusPixels = Radius * PixelsPerUnit();
        var offset = screenPoint - CenterOnScreen;
        float length = offset.Length();
        if (radiusPixels <= 0f) { Direction = Vector2.Zero; KnobOnScreen = CenterOnScreen; Place(); return; }
        if (length > radiusPixels) offset *= radiusPixels / length;
        KnobOnScreen = CenterOnScreen + offset;
        Direction = offset / radiusPixels;
        Place();
    }

    /// <summary>Lets go: the direction returns to zero and a floating stick hides.</summary>
    public void Release()
    {
        IsHeld = false;
        Direction = Vector2.Zero;
        var rect = GetComponent<RectTransform>();
        if (rect is not null && !Floating) CenterOnScreen = rect.ScreenRect.Center;
        KnobOnScreen = CenterOnScreen;
        Place();
    }

    private bool IsPartOfStick(Graphic g)
    {
        if (ReferenceEquals(g, Ring) || ReferenceEquals(g, Knob)) return true;
        return g.GameObject == GameObject;
    }

    private float PixelsPerUnit()
    {
        var canvas = GetComponent<RectTransform>()?.Canvas ?? GetComponentInParent<Canvas>(includeInactive: true);
        return canvas?.ScaleFactor ?? 1f;
    }

    private void Place()
    {
        bool show = IsHeld || !Floating;
        PlaceImage(Ring, CenterOnScreen, show);
        PlaceImage(Knob, KnobOnScreen, show);
    }

    private static void PlaceImage(Image? image, Vector2 screenPoint, bool show)
    {
        if (image is null || !image.IsAlive) return;
        if (image.GameObject.ActiveSelf != show) image.GameObject.SetActive(show);
        if (show) ShowAt(image, screenPoint);
    }

    /// <summary>Puts an image's centre on a screen point (pixels), whatever its parent.</summary>
    public static void ShowAt(Graphic image, Vector2 screenPoint)
    {
        var rect = image.RectTransform;
        var canvas = rect?.Canvas;
        if (rect is null || canvas is null) return;
        rect.Position = canvas.ScreenToCanvas(screenPoint);
    }

    /// <summary>
    /// Makes a stick covering <paramref name="parent"/> with a ring and a knob of the given size (canvas
    /// units): the ring a translucent "ring" sprite, the knob a "circle", neither catching presses.
    /// </summary>
    public static OnScreenJoystick Create(Transform parent, string name, float ringDiameter = 260f, float knobDiameter = 120f, Color? ringColor = null, Color? knobColor = null)
    {
        var engine = parent.GameObject.Engine;
        var area = new GameObject(engine, name, parent);
        area.AddComponent<RectTransform>(r => r.Stretch());
        // A clear sheet makes the area catch the press, so the world behind does not see it as a tap on UI.
        area.AddComponent<Image>(i => { i.Color = Color.Clear; });
        var ring = JoystickImage(area.Transform, "JoystickRing", "ring", ringDiameter, ringColor ?? new Color(1f, 1f, 1f, 0.55f));
        var knob = JoystickImage(area.Transform, "JoystickKnob", "circle", knobDiameter, knobColor ?? new Color(1f, 1f, 1f, 0.85f));
        return area.AddComponent<OnScreenJoystick>(j =>
        {
            j.Ring = ring;
            j.Knob = knob;
            j.Radius = (ringDiameter - knobDiameter) * 0.5f + knobDiameter * 0.25f;
        });
    }

    /// <summary>A round image for a stick's ring or knob, centred at its parent's bottom-left until placed.</summary>
    public static Image JoystickImage(Transform parent, string name, string sprite, float diameter, Color color)
    {
        var go = new GameObject(parent.GameObject.Engine, name, parent);
        go.AddComponent<RectTransform>(r => r.Place(Vector2.Zero, new Vector2(diameter), Vector2.Zero, new Vector2(0.5f)));
        return go.AddComponent<Image>(i => { i.Sprite = sprite; i.Color = color; i.RaycastTarget = false; });
    }
}
