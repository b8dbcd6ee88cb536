using System.Numerics;

namespace Wreckway.Platform.Input;

/// <summary>The buttons of a standard (Xbox-style) gamepad, by position.</summary>
public enum GamepadButton
{
    A, B, X, Y, LeftBumper, RightBumper, Back, Start, DpadUp, DpadDown, DpadLeft, DpadRight, LeftStick, RightStick,
}

/// <summary>
/// The first gamepad, as one frame sees it: whether one is plugged in, the left stick (each axis −1..1,
/// y up), both triggers (0..1) and the buttons with their went-down and went-up edges (kept between
/// frames like the mouse's). <see cref="WentAway"/> is true in the frame the pad was unplugged.
/// </summary>
public sealed class Gamepad
{
    private const int ButtonCount = (int)GamepadButton.RightStick + 1;
    private readonly ButtonEdges[] _buttons = new ButtonEdges[ButtonCount];
    private bool _connectedFed, _connected, _wasConnected;
    private Vector2 _stickFed, _stick;
    private float _leftTriggerFed, _rightTriggerFed, _leftTrigger, _rightTrigger;

    public bool Connected => _connected;
    public bool WentAway => !_connected && _wasConnected;
    public bool Arrived => _connected && !_wasConnected;

    /// <summary>The left stick, x right and y up, each −1..1.</summary>
    public Vector2 LeftStick => _stick;
    public float LeftTrigger => _leftTrigger;
    public float RightTrigger => _rightTrigger;

    public bool GetButton(GamepadButton button) => _buttons[(int)button].Held;
    public bool GetButtonDown(GamepadButton button) => _buttons[(int)button].WentDown;
    public bool GetButtonUp(GamepadButton button) => _buttons[(int)button].WentUp;

    // ---- what the host fed last, before a frame has seen it (for code that turns the pad into other input) ----

    public bool IsConnectedFed => _connectedFed;
    public Vector2 FedLeftStick => _connectedFed ? _stickFed : Vector2.Zero;
    public float FedRightTrigger => _connectedFed ? _rightTriggerFed : 0f;
    public bool IsButtonFed(GamepadButton button) => _connectedFed && _buttons[(int)button].Fed;

    // ---- fed by the host between frames ----

    public void FeedConnected(bool connected) => _connectedFed = connected;
    public void FeedLeftStick(Vector2 stick) => _stickFed = Vector2.Clamp(stick, -Vector2.One, Vector2.One);
    public void FeedTriggers(float left, float right)
    {
        _leftTriggerFed = Math.Clamp(left, 0f, 1f);
        _rightTriggerFed = Math.Clamp(right, 0f, 1f);
    }
    public void FeedButton(GamepadButton button, bool held) => _buttons[(int)button].Feed(held);

    internal void BeginFrame()
    {
        _wasConnected = _connected;
        _connected = _connectedFed;
        if (!_connected)
        {
            // A pad that is gone holds nothing: no stick, no trigger, no button left down.
            for (int i = 0; i < ButtonCount; i++) _buttons[i].Clear();
            _stickFed = Vector2.Zero;
            _leftTriggerFed = _rightTriggerFed = 0f;
        }
        for (int i = 0; i < ButtonCount; i++) _buttons[i].Advance();
        _stick = _stickFed;
        _leftTrigger = _leftTriggerFed;
        _rightTrigger = _rightTriggerFed;
    }
}
