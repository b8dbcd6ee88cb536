using System.Numerics;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.UI;

/// <summary>One graphic to draw, in back-to-front order, as the last layout placed it.</summary>
public readonly record struct CanvasDrawItem(Graphic Graphic, Rect ScreenRect, Vector2 PixelScale, int Order, Canvas Canvas)
{
    /// <summary>Screen pixels per canvas unit along y, the factor for a label's font size.</summary>
    public float FontScale => MathF.Abs(PixelScale.Y);
}

/// <summary>
/// The canvases of an engine: lays them out into one back-to-front list of graphics, answers which
/// element lies under a screen point, and turns the primary pointer button into pointer-down events
/// and button presses. Layout is plain arithmetic on the scene, so it runs the same with or without
/// a window.
/// </summary>
public sealed class CanvasSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<CanvasDrawItem> _items = new();
    private readonly List<RectTransform> _elements = new();
    private readonly List<IPointerDownHandler> _handlers = new();
    private int _lastInputFrame = -1;
    private Button? _pressedButton;
    // The event being sent, read by the one delegate that sends it, so a press allocates nothing.
    private PointerEvent _pointerDown;
    private Action<Component>? _sendPointerDown;

    internal CanvasSystem(Engine engine)
    {
        _engine = engine;
        engine.Scenes.Loaded += _ => ReserveForScene();
    }

    public static CanvasSystem Of(Engine engine) => engine.Canvas;

    public Screen Screen => _engine.Screen;

    /// <summary>The active canvases, in the order they became active.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The graphics of the last <see cref="Refresh"/>, back to front.</summary>
    public IReadOnlyList<CanvasDrawItem> DrawItems => _items;

    /// <summary>The button that the pointer went down on and has not yet been released.</summary>
    public Button? PressedButton => _pressedButton;

    /// <summary>After a button of this engine was pressed (by the pointer or by code), with the button: for clicks and the like.</summary>
    public event Action<Button>? ButtonPressed;

    internal void ReportPress(Button button) => ButtonPressed?.Invoke(button);

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>
    /// Lays every active canvas out: canvases by sort order, then each one's active elements in
    /// hierarchy order (parent before children, children in sibling order), so later items are drawn
    /// over earlier ones. Sets each element's and graphic's draw order.
    /// </summary>
    public void Refresh()
    {
        for (int i = 0; i < _items.Count; i++) _items[i].Graphic.DrawOrder = -1;
        for (int i = 0; i < _elements.Count; i++) _elements[i].DrawOrder = -1;
        _items.Clear();
        _elements.Clear();

        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].SortOrder > c.SortOrder) at--;
            _sorted.Insert(at, c);
        }
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (!canvas.IsActiveAndEnabled) continue;
            Walk(canvas.Transform, canvas.Frame, canvas.ScaleFactor, canvas, isCanvasRoot: true);
        }
    }

    /// <summary>
    /// Gives the layout's lists room for every element and graphic the scene holds, shown or not, so
    /// that a panel shown later (the HUD at the start of a level) lays out without growing them.
    /// </summary>
    public void ReserveForScene()
    {
        int elements = 0, graphics = 0;
        var roots = _engine.Roots;
        for (int i = 0; i < roots.Count; i++) Count(roots[i].Transform, ref elements, ref graphics);
        _elements.EnsureCapacity(elements);
        _items.EnsureCapacity(graphics);
    }

    private static void Count(Transform t, ref int elements, ref int graphics)
    {
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is RectTransform) elements++;
            else if (components[i] is Graphic) graphics++;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Count(children[i], ref elements, ref graphics);
    }

    private void Walk(Transform t, in LayoutFrame parentFrame, float canvasScale, Canvas canvas, bool isCanvasRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        LayoutFrame frame;
        var rt = go.GetComponent<RectTransform>();
        if (isCanvasRoot) frame = parentFrame;
        else
        {
            // A nested canvas is laid out and drawn on its own, with its own sort order.
            if (go.GetComponent<Canvas>() is not null) return;
            frame = rt is null ? parentFrame : rt.Compute(parentFrame);
        }
        if (rt is not null)
        {
            rt.DrawOrder = _elements.Count;
            _elements.Add(rt);
        }

        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            var r = frame.CanvasRect;
            var screenRect = new Rect(r.X * canvasScale, r.Y * canvasScale, r.Width * canvasScale, r.Height * canvasScale);
            g.DrawOrder = _items.Count;
            _items.Add(new CanvasDrawItem(g, screenRect, frame.Scale * canvasScale, _items.Count, canvas));
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], frame, canvasScale, canvas, isCanvasRoot: false);
    }

    /// <summary>The topmost graphic that catches presses at <paramref name="screenPoint"/> (pixels), laid out now; null if none.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        Refresh();
        return HitTestLastLayout(screenPoint);
    }

    /// <summary>Every graphic that catches presses at the point, topmost first.</summary>
    public void HitTestAll(Vector2 screenPoint, List<Graphic> results)
    {
        Refresh();
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Graphic.RaycastTarget && item.ScreenRect.Contains(screenPoint)) results.Add(item.Graphic);
        }
    }

    /// <summary>Whether a press at the point would land on the UI rather than on the game behind it.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => HitTest(screenPoint) is not null;

    private Graphic? HitTestLastLayout(Vector2 screenPoint)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Graphic.RaycastTarget && item.ScreenRect.Contains(screenPoint)) return item.Graphic;
        }
        return null;
    }

    /// <summary>
    /// The pointer step, once per frame: when the primary button goes down, the topmost element under
    /// the pointer gets a pointer-down event and the button it belongs to is remembered; when the
    /// button goes up over that same button, the button is pressed.
    /// </summary>
    public void ProcessInput()
    {
        int frame = _engine.Time.FrameCount;
        if (_lastInputFrame == frame) return;
        _lastInputFrame = frame;

        var input = _engine.Input;
        if (!input.PrimaryButtonDown && !input.PrimaryButtonUp) return;
        Refresh();
        var position = input.PointerPosition;
        var hit = HitTestLastLayout(position);

        if (input.PrimaryButtonDown)
        {
            _pressedButton = hit is null ? null : FindButton(hit.GameObject);
            if (hit is not null) SendPointerDown(hit.GameObject, position);
        }
        else
        {
            var released = hit is null ? null : FindButton(hit.GameObject);
            var pressed = _pressedButton;
            _pressedButton = null;
            if (released is not null && released == pressed && released.IsAlive) released.Press();
        }
    }

    private void SendPointerDown(GameObject target, Vector2 position)
    {
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            _handlers.Clear();
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IPointerDownHandler h && components[i].IsActiveAndEnabled) _handlers.Add(h);
            if (_handlers.Count == 0) continue;
            _pointerDown = new PointerEvent(position, target);
            for (int i = 0; i < _handlers.Count; i++)
                _engine.Guard((Component)_handlers[i], "OnPointerDown", _sendPointerDown ??= SendPointerDownTo);
            _handlers.Clear();
            return;
        }
    }

    private void SendPointerDownTo(Component handler) => ((IPointerDownHandler)handler).OnPointerDown(_pointerDown);

    /// <summary>The nearest button on the object or its parents; a button that is not interactable still takes the press (and ignores it), so the one below it does not get it.</summary>
    private static Button? FindButton(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<Button>();
            if (b is not null && b.IsActiveAndEnabled) return b;
        }
        return null;
    }
}
