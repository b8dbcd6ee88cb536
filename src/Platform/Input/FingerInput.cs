using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;

namespace Wreckway.Platform.Input;

/// <summary>One finger's state in one frame, as <see cref="FingerInput.FingerUpdate"/> reports it.</summary>
/// <param name="Index">Finger number (the mouse button is 0).</param>
/// <param name="ScreenPosition">Pixels, origin bottom left.</param>
/// <param name="ScreenDelta">Movement on the screen since the last frame, in pixels.</param>
/// <param name="ScaledDelta">The same movement in resolution-independent units (see <see cref="FingerInput.ScalingFactor"/>).</param>
/// <param name="Down">The finger touched down this frame.</param>
/// <param name="Up">The finger was lifted this frame (its last report; the delta is zero).</param>
/// <param name="Age">Seconds since the finger touched down.</param>
public readonly record struct Finger(int Index, Vector2 ScreenPosition, Vector2 ScreenDelta, Vector2 ScaledDelta, bool Down, bool Up, float Age);

/// <summary>
/// Per-finger updates for steering code: every frame, each finger on the screen is reported once
/// through <see cref="FingerUpdate"/>, with its screen delta and a scaled delta that reads the same on
/// any window size. On the desktop the held left mouse button is finger 0. In the frame the finger is
/// lifted it is reported once more with <see cref="Finger.Up"/> set and no movement, so a steering
/// value taken from the last update drops back to zero on release.
/// </summary>
public sealed class FingerInput
{
    /// <summary>Screen height, in pixels, at which one scaled unit is one pixel.</summary>
    public const float ReferenceScreenHeight = 1080f;

    private readonly Engine _engine;
    private float _screenHeight;
    private float _downTime;
    private bool _wasDown;

    internal FingerInput(Engine engine) => _engine = engine;

    /// <summary>
    /// The engine's finger input. The engine publishes the fingers at the start of the update pass, so the
    /// finger updates of a frame come before every component's update.
    /// </summary>
    public static FingerInput Of(Engine engine) => engine.Fingers;

    /// <summary>Raised once per frame for every finger on the screen, and once when it is lifted.</summary>
    public event Action<Finger>? FingerUpdate;

    /// <summary>Raised in the frame a finger touches down / is lifted.</summary>
    public event Action<Finger>? FingerDown;
    public event Action<Finger>? FingerUp;

    /// <summary>
    /// Height of the window in pixels: set here, or else the engine's <see cref="Screen"/> once a host has
    /// given it a size, or else the reference height (a headless run without a window).
    /// </summary>
    public float ScreenHeight
    {
        get
        {
            if (_screenHeight > 0f) return _screenHeight;
            var screen = Screen.Of(_engine);
            return screen.Version > 0 ? screen.Height : ReferenceScreenHeight;
        }
        set => _screenHeight = value > 0f ? value : 0f;
    }

    /// <summary>
    /// Scaled delta = screen delta × this factor = the movement in pixels of a 1080-pixel-high screen.
    /// A drag across a tenth of the screen height reads 108 scaled units on any window.
    /// </summary>
    public float ScalingFactor => ReferenceScreenHeight / ScreenHeight;

    /// <summary>Fingers currently on the screen.</summary>
    public int FingerCount => _engine.Input.PrimaryButtonHeld ? 1 : 0;

    internal void Publish()
    {
        var input = _engine.Input;
        float now = _engine.Time.UnscaledTime;
        bool held = input.PrimaryButtonHeld;
        if (!held && !_wasDown) return;
        var position = input.PointerPosition;
        if (held && !_wasDown) _downTime = now;
        bool down = held && !_wasDown;
        bool up = !held && _wasDown;
        _wasDown = held;
        var delta = held && !down ? input.PointerDelta : Vector2.Zero;
        var finger = new Finger(0, position, delta, delta * ScalingFactor, down, up, now - _downTime);
        if (down) FingerDown?.Invoke(finger);
        FingerUpdate?.Invoke(finger);
        if (up) FingerUp?.Invoke(finger);
    }
}
