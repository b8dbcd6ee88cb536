using System.Numerics;

namespace Wreckway.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen (on the desktop: the held left mouse button).</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

/// <summary>Keys the game and its developer hooks use.</summary>
public enum Key
{
    None, Space, Escape, Enter, LeftAlt, LeftShift, LeftControl, F1, F2, F3, F11,
    W, A, S, D, R, N, P, M, Up, Down, Left, Right,
}

/// <summary>
/// The input of one frame. A host writes the raw device state with the Feed methods before the frame;
/// the engine derives went-down/went-up edges and the touch that the held left button stands for.
/// Screen positions are in pixels with the origin at the bottom left, y up.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.Right + 1;
    private readonly bool[] _keysHeld = new bool[KeyCount];
    private readonly bool[] _keysWere = new bool[KeyCount];
    private readonly bool[] _keysFed = new bool[KeyCount];
    private bool _buttonFed, _buttonHeld, _buttonWas;
    private Vector2 _pointerFed, _pointer, _pointerLast;
    private Touch _touch;
    private bool _hasTouch;

    public Vector2 PointerPosition => _pointer;
    public Vector2 PointerDelta => _buttonHeld && _buttonWas ? _pointer - _pointerLast : Vector2.Zero;
    public bool PrimaryButtonDown => _buttonHeld && !_buttonWas;
    public bool PrimaryButtonHeld => _buttonHeld;
    public bool PrimaryButtonUp => !_buttonHeld && _buttonWas;

    /// <summary>Number of fingers on the screen: the held left button counts as one.</summary>
    public int TouchCount => _hasTouch ? 1 : 0;
    public Touch GetTouch(int index)
    {
        if (index != 0 || !_hasTouch) throw new ArgumentOutOfRangeException(nameof(index), index, "No such touch this frame.");
        return _touch;
    }

    public bool GetKey(Key key) => _keysHeld[(int)key];
    public bool GetKeyDown(Key key) => _keysHeld[(int)key] && !_keysWere[(int)key];
    public bool GetKeyUp(Key key) => !_keysHeld[(int)key] && _keysWere[(int)key];

    // ---- fed by the host (or a test) between frames ----

    public void FeedPointer(Vector2 position) => _pointerFed = position;
    public void FeedPrimaryButton(bool held) => _buttonFed = held;
    public void FeedKey(Key key, bool held) => _keysFed[(int)key] = held;
    public bool IsKeyFed(Key key) => _keysFed[(int)key];
    public bool IsPrimaryButtonFed => _buttonFed;
    public Vector2 FedPointer => _pointerFed;

    /// <summary>
    /// Raised at the start of every frame, after the host fed the devices and before the frame reads them:
    /// where game code may turn one kind of input into another (keys into the finger) by feeding it.
    /// </summary>
    public event Action<InputState>? Feeding;

    internal void BeginFrame()
    {
        Feeding?.Invoke(this);
        Array.Copy(_keysHeld, _keysWere, KeyCount);
        Array.Copy(_keysFed, _keysHeld, KeyCount);
        _buttonWas = _buttonHeld;
        _buttonHeld = _buttonFed;
        _pointerLast = _pointer;
        _pointer = _pointerFed;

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
