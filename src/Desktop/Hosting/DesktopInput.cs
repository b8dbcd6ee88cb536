using System.Numerics;
using Raylib_cs;
using Wreckway.Platform.Input;

namespace Wreckway.Desktop.Hosting;

/// <summary>
/// Feeds the mouse and keyboard into the engine; the held left button is the finger. (Driving from the
/// keyboard is the game's own: it turns W/A/D into a finger from the keys fed here.)
/// </summary>
internal sealed class DesktopInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
        (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.LeftShift, KeyboardKey.LeftShift), (Key.LeftControl, KeyboardKey.LeftControl),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F11, KeyboardKey.F11),
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.R, KeyboardKey.R), (Key.N, KeyboardKey.N), (Key.P, KeyboardKey.P), (Key.M, KeyboardKey.M),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
    ];

    public void Feed(InputState input)
    {
        input.FeedPointer(ToEngine(Raylib.GetMousePosition(), Raylib.GetScreenHeight()));
        input.FeedPrimaryButton(Raylib.IsMouseButtonDown(MouseButton.Left));
        for (int i = 0; i < KeyMap.Length; i++) input.FeedKey(KeyMap[i].Key, Raylib.IsKeyDown(KeyMap[i].Raylib));
    }

    /// <summary>Window pixels (origin top left, y down) to the engine's (origin bottom left, y up).</summary>
    public static Vector2 ToEngine(Vector2 windowPixels, int screenHeight)
        => new(windowPixels.X, screenHeight - windowPixels.Y);

    /// <summary>The engine's screen position back to window pixels, for drawing.</summary>
    public static Vector2 ToWindow(Vector2 enginePixels, int screenHeight)
        => new(enginePixels.X, screenHeight - enginePixels.Y);
}
