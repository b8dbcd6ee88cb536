using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.Rendering;

namespace Wreckway.Platform.UI;

/// <summary>
/// Choosing buttons without a pointer: the gamepad's d-pad moves a focus ring to the nearest button in
/// that direction, and A presses it. Only buttons a click could reach count (active, interactable, not
/// covered by another element) and not a sheet over the whole screen. The ring hides when the focused
/// button goes away or the mouse is used. Put one on a canvas; the ring is drawn on it, above the rest.
/// </summary>
public sealed class ButtonFocus : Component
{
    /// <summary>Extra room around the focused button, in canvas units.</summary>
    public const float RingMargin = 18f;

    private readonly List<Button> _buttons = new();
    private Image _ring = null!;
    private Canvas? _canvas;
    private Vector2 _lastPointer;

    /// <summary>The focused button, or null while nothing is chosen.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The ring drawn around the focused button.</summary>
    public Image Ring => _ring;

    protected internal override void OnCreate()
    {
        _canvas = GetComponent<Canvas>() ?? GetComponentInParent<Canvas>(includeInactive: true);
        var go = new GameObject(Engine, "FocusRing", Transform);
        go.AddComponent<RectTransform>(r => r.Place(Vector2.Zero, new Vector2(100), Vector2.Zero, new Vector2(0.5f)));
        _ring = go.AddComponent<Image>(i => { i.Sprite = "frame"; i.Color = new Color(1f, 0.86f, 0.25f, 1f); i.RaycastTarget = false; });
        go.SetActive(false);
    }

    protected internal override void OnUpdate()
    {
        var input = Engine.Input;
        var pad = input.Gamepad;
        // The mouse took over: no ring.
        if (Focused is not null && (input.PrimaryButtonDown || Vector2.DistanceSquared(input.FedPointer, _lastPointer) > 4f)) Clear();
        _lastPointer = input.FedPointer;
        if (Focused is not null && !IsReachable(Focused)) Clear();

        var direction = pad.GetButtonDown(GamepadButton.DpadUp) ? Vector2.UnitY
            : pad.GetButtonDown(GamepadButton.DpadDown) ? -Vector2.UnitY
            : pad.GetButtonDown(GamepadButton.DpadLeft) ? -Vector2.UnitX
            : pad.GetButtonDown(GamepadButton.DpadRight) ? Vector2.UnitX
            : Vector2.Zero;
        if (direction != Vector2.Zero) Move(direction);
        else if (Focused is not null && pad.GetButtonDown(GamepadButton.A)) Focused.Press();

        if (Focused is not null) PlaceRing(Focused);
        else if (_ring.GameObject.ActiveSelf) _ring.GameObject.SetActive(false);
    }

    /// <summary>Moves the focus to the nearest reachable button that way (or, with nothing focused, to the first one on the screen).</summary>
    public void Move(Vector2 direction)
    {
        Collect();
        if (_buttons.Count == 0) { Clear(); return; }
        if (Focused is null || !IsReachable(Focused))
        {
            Focused = Topmost();
            return;
        }
        var from = Centre(Focused);
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (b == Focused) continue;
            var d = Centre(b) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Straight ahead beats off to the side.
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best is not null) Focused = best;
    }

    public void Clear()
    {
        Focused = null;
        if (_ring.GameObject.ActiveSelf) _ring.GameObject.SetActive(false);
    }

    /// <summary>The button highest on the screen (then leftmost): where a d-pad press starts.</summary>
    private Button Topmost()
    {
        var best = _buttons[0];
        for (int i = 1; i < _buttons.Count; i++)
        {
            var c = Centre(_buttons[i]);
            var b = Centre(best);
            if (c.Y > b.Y + 1f || (MathF.Abs(c.Y - b.Y) <= 1f && c.X < b.X)) best = _buttons[i];
        }
        return best;
    }

    private void Collect()
    {
        _buttons.Clear();
        var root = _canvas?.GameObject ?? GameObject;
        root.GetComponentsInChildren(_buttons, includeInactive: false);
        for (int i = _buttons.Count - 1; i >= 0; i--)
            if (!IsReachable(_buttons[i])) _buttons.RemoveAt(i);
    }

    /// <summary>Active, interactable, not a whole-screen sheet, and on top where it would be clicked.</summary>
    private bool IsReachable(Button button)
    {
        if (!button.IsAlive || !button.CanBePressed) return false;
        var rect = button.GetComponent<RectTransform>();
        if (rect is null) return false;
        var r = rect.ScreenRect;
        var screen = Screen.Of(Engine);
        if (r.Width >= screen.Width * 0.95f && r.Height >= screen.Height * 0.95f) return false;
        var hit = CanvasSystem.Of(Engine).HitTest(r.Center);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var owner = t.GameObject.GetComponent<Button>();
            if (owner is not null) return owner == button;
        }
        return false;
    }

    private static Vector2 Centre(Button b) => b.GetComponent<RectTransform>()!.ScreenRect.Center;

    private void PlaceRing(Button button)
    {
        var canvas = _ring.RectTransform?.Canvas;
        var rect = _ring.RectTransform;
        if (canvas is null || rect is null) return;
        if (!_ring.GameObject.ActiveSelf) _ring.GameObject.SetActive(true);
        _ring.Transform.SetAsLastSibling();
        var r = button.GetComponent<RectTransform>()!.ScreenRect;
        float scale = canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        rect.SizeDelta = r.Size / scale + new Vector2(RingMargin * 2f);
        rect.Position = canvas.ScreenToCanvas(r.Center);
    }
}
