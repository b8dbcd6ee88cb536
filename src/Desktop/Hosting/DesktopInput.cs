using System.Numerics;
using Raylib_cs;
using Wreckway.Platform;

namespace Wreckway.Desktop.Hosting;

/// <summary>
/// Feeds the mouse and keyboard into the engine; the held left button is the finger. Holding W or Up
/// (without the mouse) puts a finger down in the lower middle of the screen that A/D or Left/Right
/// drag sideways, so the car can be driven from the keyboard through the same path as a hand.
/// </summary>
internal sealed class DesktopInput
{
    /// <summary>How fast the keys drag the keyboard finger: screen heights per second.</summary>
    public const float KeyDragSpeed = 0.5f;

    private bool _keyFinger;
    private Vector2 _keyFingerPosition;

    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
        (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.LeftShift, KeyboardKey.LeftShift), (Key.LeftControl, KeyboardKey.LeftControl),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F11, KeyboardKey.F11),
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.R, KeyboardKey.R), (Key.N, KeyboardKey.N), (Key.P, KeyboardKey.P), (Key.M, KeyboardKey.M),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
    ];

    public void Feed(InputState input, float dt)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var mouse = ToEngine(Raylib.GetMousePosition(), height);
        bool mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool drive = Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up);
        float steer = (Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right) ? 1f : 0f)
                      - (Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left) ? 1f : 0f);
        var (pointer, held) = Step(mouse, mouseHeld, drive, steer, width, height, dt);
        input.FeedPointer(pointer);
        input.FeedPrimaryButton(held);
        for (int i = 0; i < KeyMap.Length; i++) input.FeedKey(KeyMap[i].Key, Raylib.IsKeyDown(KeyMap[i].Raylib));
    }

    /// <summary>The pointer and button of this frame: the mouse, unless the keys drive the keyboard finger.</summary>
    public (Vector2 Pointer, bool Held) Step(Vector2 mouse, bool mouseHeld, bool drive, float steer, int width, int height, float dt)
    {
        if (mouseHeld || !drive)
        {
            _keyFinger = false;
            return (mouse, mouseHeld);
        }
        if (!_keyFinger)
        {
            _keyFinger = true;
            _keyFingerPosition = new Vector2(width / 2, height * 3 / 10);
        }
        _keyFingerPosition.X = Math.Clamp(_keyFingerPosition.X + steer * KeyDragSpeed * height * dt, 0f, width);
        return (_keyFingerPosition, true);
    }

    /// <summary>Window pixels (origin top left, y down) to the engine's (origin bottom left, y up).</summary>
    public static Vector2 ToEngine(Vector2 windowPixels, int screenHeight)
        => new(windowPixels.X, screenHeight - windowPixels.Y);

    /// <summary>The engine's screen position back to window pixels, for drawing.</summary>
    public static Vector2 ToWindow(Vector2 enginePixels, int screenHeight)
        => new(enginePixels.X, screenHeight - enginePixels.Y);
}
