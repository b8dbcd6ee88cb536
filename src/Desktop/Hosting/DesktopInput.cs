using System.Numerics;
using Raylib_cs;
using Wreckway.Platform.Input;
using EngineGamepad = Wreckway.Platform.Input.Gamepad;
using PadButton = Wreckway.Platform.Input.GamepadButton;

namespace Wreckway.Desktop.Hosting;

/// <summary>
/// Feeds the mouse, the keyboard and the first gamepad into the engine; the held left button is the
/// finger. The window samples after every poll of the window system, also while it waits for the next
/// frame, so a click or a key tap shorter than a frame reaches the engine as a press and a release.
/// (Driving from the keyboard or a pad is the game's own: it turns them into a finger from what is fed here.)
/// </summary>
internal sealed class DesktopInput : IDisposable
{
    /// <summary>How long the server's clicks and the window's button may disagree before the window's level is taken.</summary>
    public const double ResyncSeconds = 0.25;

    private readonly X11ButtonTaps? _taps = X11ButtonTaps.TryOpen();
    private readonly Action<bool> _onTap;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private InputState? _target;
    private double _disagreeSince = -1;

    public DesktopInput() => _onTap = OnTap;

    /// <summary>Whether every click is read from the X server (else only the button's level at each poll).</summary>
    public bool ReadsEveryClick => _taps is not null;

    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
        (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.LeftShift, KeyboardKey.LeftShift), (Key.LeftControl, KeyboardKey.LeftControl),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F11, KeyboardKey.F11),
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.R, KeyboardKey.R), (Key.N, KeyboardKey.N), (Key.P, KeyboardKey.P), (Key.M, KeyboardKey.M),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.B, KeyboardKey.B), (Key.C, KeyboardKey.C), (Key.E, KeyboardKey.E), (Key.F, KeyboardKey.F), (Key.G, KeyboardKey.G),
        (Key.H, KeyboardKey.H), (Key.I, KeyboardKey.I), (Key.J, KeyboardKey.J), (Key.K, KeyboardKey.K), (Key.L, KeyboardKey.L),
        (Key.O, KeyboardKey.O), (Key.Q, KeyboardKey.Q), (Key.T, KeyboardKey.T), (Key.U, KeyboardKey.U), (Key.V, KeyboardKey.V),
        (Key.X, KeyboardKey.X), (Key.Y, KeyboardKey.Y), (Key.Z, KeyboardKey.Z),
        (Key.Digit0, KeyboardKey.Zero), (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two), (Key.Digit3, KeyboardKey.Three),
        (Key.Digit4, KeyboardKey.Four), (Key.Digit5, KeyboardKey.Five), (Key.Digit6, KeyboardKey.Six), (Key.Digit7, KeyboardKey.Seven),
        (Key.Digit8, KeyboardKey.Eight), (Key.Digit9, KeyboardKey.Nine),
        (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.RightShift, KeyboardKey.RightShift),
        (Key.RightControl, KeyboardKey.RightControl), (Key.RightAlt, KeyboardKey.RightAlt),
        (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
        (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal),
        (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash),
        (Key.Grave, KeyboardKey.Grave), (Key.Insert, KeyboardKey.Insert), (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home),
        (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        (Key.F4, KeyboardKey.F4), (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6), (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8),
        (Key.F9, KeyboardKey.F9), (Key.F10, KeyboardKey.F10), (Key.F12, KeyboardKey.F12),
        (Key.Keypad0, KeyboardKey.Kp0), (Key.Keypad1, KeyboardKey.Kp1), (Key.Keypad2, KeyboardKey.Kp2), (Key.Keypad3, KeyboardKey.Kp3),
        (Key.Keypad4, KeyboardKey.Kp4), (Key.Keypad5, KeyboardKey.Kp5), (Key.Keypad6, KeyboardKey.Kp6), (Key.Keypad7, KeyboardKey.Kp7),
        (Key.Keypad8, KeyboardKey.Kp8), (Key.Keypad9, KeyboardKey.Kp9), (Key.KeypadEnter, KeyboardKey.KpEnter),
    ];

    private static readonly (PadButton Button, Raylib_cs.GamepadButton Raylib)[] PadMap =
    [
        (PadButton.A, Raylib_cs.GamepadButton.RightFaceDown), (PadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (PadButton.X, Raylib_cs.GamepadButton.RightFaceLeft), (PadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1), (PadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (PadButton.Back, Raylib_cs.GamepadButton.MiddleLeft), (PadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (PadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (PadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (PadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (PadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb), (PadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
    ];

    /// <summary>Our key for each raylib key code (raylib's codes stay below 350).</summary>
    private static readonly Key[] ByRaylibCode = BuildReverseMap();

    private static Key[] BuildReverseMap()
    {
        var map = new Key[512];
        foreach (var (key, raylib) in KeyMap) map[(int)raylib] = key;
        return map;
    }

    /// <summary>Reads what the last poll of the window system left and feeds it; call after every poll.</summary>
    public void Sample(InputState input)
    {
        input.FeedPointer(ToEngine(Raylib.GetMousePosition(), Raylib.GetScreenHeight()));
        bool level = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (_taps is null) input.FeedPrimaryButton(level);
        else FeedTaps(input, level);

        // A key pressed and let go inside one poll is in the pressed queue but no longer down.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if ((uint)code >= (uint)ByRaylibCode.Length || ByRaylibCode[code] == Key.None) continue;
            input.FeedKey(ByRaylibCode[code], true);
        }
        for (int i = 0; i < KeyMap.Length; i++) input.FeedKey(KeyMap[i].Key, Raylib.IsKeyDown(KeyMap[i].Raylib));

        SampleGamepad(input.Gamepad);
    }

    private void FeedTaps(InputState input, bool level)
    {
        _target = input;
        _taps!.Drain(_onTap);
        // A press that began outside the window (and was left out) is down when the pointer comes in:
        // after a moment of disagreement the window's own level is believed.
        if (level == input.IsPrimaryButtonFed) { _disagreeSince = -1; return; }
        double now = _clock.Elapsed.TotalSeconds;
        if (_disagreeSince < 0) _disagreeSince = now;
        else if (now - _disagreeSince > ResyncSeconds) { input.FeedPrimaryButton(level); _disagreeSince = -1; }
    }

    private void OnTap(bool pressed)
    {
        var input = _target!;
        // Presses elsewhere on the screen are not ours; a release always ends a press of ours.
        if (pressed && !Raylib.IsCursorOnScreen()) return;
        if (!pressed && !input.IsPrimaryButtonFed) return;
        input.FeedPrimaryButton(pressed);
        _disagreeSince = -1;
    }

    public void Dispose() => _taps?.Dispose();

    private static void SampleGamepad(EngineGamepad pad)
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        pad.FeedConnected(connected);
        if (!connected) return;
        // Raylib's y axis points down, its triggers rest at -1.
        pad.FeedLeftStick(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        pad.FeedTriggers((Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f,
            (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f);
        for (int i = 0; i < PadMap.Length; i++) pad.FeedButton(PadMap[i].Button, Raylib.IsGamepadButtonDown(0, PadMap[i].Raylib));
    }

    /// <summary>Window pixels (origin top left, y down) to the engine's (origin bottom left, y up).</summary>
    public static Vector2 ToEngine(Vector2 windowPixels, int screenHeight)
        => new(windowPixels.X, screenHeight - windowPixels.Y);

    /// <summary>The engine's screen position back to window pixels, for drawing.</summary>
    public static Vector2 ToWindow(Vector2 enginePixels, int screenHeight)
        => new(enginePixels.X, screenHeight - enginePixels.Y);
}
