using System.Numerics;

namespace Wreckway.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen (on the desktop: the held left mouse button).</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

/// <summary>
/// The input of one frame. A host writes the raw device state with the Feed methods between frames, as
/// often as it learns something new; the engine derives went-down/went-up edges and the touch that the
/// held left button stands for. Each change of a button or key is kept until a frame has seen it, so a
/// click shorter than a frame is still one frame down and one frame up. Screen positions are in pixels
/// with the origin at the bottom left, y up.
/// </summary>
public sealed class InputState
{
    /// <summary>Number of <see cref="Key"/> values.</summary>
    public const int KeyCount = (int)Key.KeypadEnter + 1;

    private readonly ButtonEdges[] _keys = new ButtonEdges[KeyCount];
    private ButtonEdges _button;
    private bool _buttonHeld, _buttonWas;
    private Vector2 _pointerFed, _pointer, _pointerLast;
    private bool _syntheticFed, _syntheticHeld, _heldBySynthetic;
    private Vector2 _syntheticPointer;
    private Touch _touch;
    private bool _hasTouch;

    public Vector2 PointerPosition => _pointer;
    public Vector2 PointerDelta => _buttonHeld && _buttonWas ? _pointer - _pointerLast : Vector2.Zero;
    public bool PrimaryButtonDown => _buttonHeld && !_buttonWas;
    public bool PrimaryButtonHeld => _buttonHeld;
    public bool PrimaryButtonUp => !_buttonHeld && _buttonWas;

    /// <summary>The first gamepad.</summary>
    public Gamepad Gamepad { get; } = new();

    /// <summary>Number of fingers on the screen: the held left button counts as one.</summary>
    public int TouchCount => _hasTouch ? 1 : 0;
    public Touch GetTouch(int index)
    {
        if (index != 0 || !_hasTouch) throw new ArgumentOutOfRangeException(nameof(index), index, "No such touch this frame.");
        return _touch;
    }

    public bool GetKey(Key key) => _keys[(int)key].Held;
    public bool GetKeyDown(Key key) => _keys[(int)key].WentDown;
    public bool GetKeyUp(Key key) => _keys[(int)key].WentUp;

    /// <summary>The first key that went down this frame (in the order of <see cref="Key"/>), or <see cref="Key.None"/>.</summary>
    public Key FirstKeyDown()
    {
        for (int i = 1; i < KeyCount; i++) if (_keys[i].WentDown) return (Key)i;
        return Key.None;
    }

    // ---- fed by the host (or a test) between frames ----

    public void FeedPointer(Vector2 position) => _pointerFed = position;
    public void FeedPrimaryButton(bool held) => _button.Feed(held);
    public void FeedKey(Key key, bool held) => _keys[(int)key].Feed(held);
    /// <summary>The level the device reported last for this key.</summary>
    public bool IsKeyFed(Key key) => _keys[(int)key].Fed;
    public bool IsPrimaryButtonFed => _button.Fed;
    public Vector2 FedPointer => _pointerFed;

    /// <summary>
    /// A finger that game code puts on the screen for the coming frame only (keys or a gamepad standing in
    /// for the mouse): held, it counts as the primary button at <paramref name="position"/> unless the real
    /// button is down, which always wins. Fed with <paramref name="held"/> false in the frame it is lifted,
    /// the release lands at <paramref name="position"/>. Feed it from <see cref="Feeding"/>.
    /// </summary>
    public void FeedSyntheticFinger(Vector2 position, bool held)
    {
        _syntheticFed = true;
        _syntheticHeld = held;
        _syntheticPointer = position;
    }

    /// <summary>
    /// Raised at the start of every frame, after the host fed the devices and before the frame reads them:
    /// where game code may turn one kind of input into another (keys into the finger) by feeding it.
    /// </summary>
    public event Action<InputState>? Feeding;

    internal void BeginFrame()
    {
        Feeding?.Invoke(this);
        for (int i = 0; i < KeyCount; i++) _keys[i].Advance();
        Gamepad.BeginFrame();
        _button.Advance();
        _buttonWas = _buttonHeld;
        _pointerLast = _pointer;
        bool real = _button.Held || _button.WentUp;
        bool synthetic = _syntheticFed && !real;
        if (synthetic)
        {
            _buttonHeld = _syntheticHeld;
            _pointer = _syntheticPointer;
        }
        else
        {
            _buttonHeld = _button.Held;
            _pointer = _pointerFed;
            // The real button pressed while a synthetic finger was held takes over as a press of its own
            // where the pointer is, so it can press a button even while a key keeps the car driving.
            if (_heldBySynthetic && _button.WentDown) _buttonWas = false;
        }
        _heldBySynthetic = synthetic && _buttonHeld;
        _syntheticFed = false;

        if (_buttonHeld || _buttonWas)
        {
            var phase = !_buttonWas ? TouchPhase.Began
                : !_buttonHeld ? TouchPhase.Ended
                : _pointer != _pointerLast ? TouchPhase.Moved : TouchPhase.Stationary;
            var delta = phase == TouchPhase.Began ? Vector2.Zero : _pointer - _pointerLast;
            _touch = new Touch(0, phase, _pointer, delta);
            _hasTouch = true;
        }
        else _hasTouch = false;
    }
}
