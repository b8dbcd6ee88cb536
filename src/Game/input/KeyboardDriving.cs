using System.Numerics;
using Wreckway.Platform;

namespace Wreckway;

/// <summary>
/// Keyboard play: holding W or Up puts a finger on the screen, so the car accelerates exactly as under a
/// held mouse button, and A/D or Left/Right drag that finger sideways, so it steers exactly as under a
/// drag. The finger is fed at the start of the frame, before anything reads the input; a real mouse
/// press always wins. One per engine (<see cref="Of"/>).
/// </summary>
public sealed class KeyboardDriving
{
    /// <summary>How fast the keys drag the finger, in pixels of a 1080-pixel-high screen per second.</summary>
    public const float SteerPixelsPerSecond = 700f;
    /// <summary>Where the finger goes down, as a share of the screen: the open road above the HUD.</summary>
    public static readonly Vector2 TouchPoint = new(0.5f, 0.42f);

    private readonly Engine _engine;
    private bool _fingerDown;
    private Vector2 _finger;

    private KeyboardDriving(Engine engine)
    {
        _engine = engine;
        engine.Input.Feeding += Feed;
    }

    public static KeyboardDriving Of(Engine engine) => engine.GetOrAddService(static e => new KeyboardDriving(e));

    public bool FingerDown => _fingerDown;

    private void Feed(InputState input)
    {
        bool drive = input.IsKeyFed(Key.W) || input.IsKeyFed(Key.Up);
        if (!_fingerDown && (!drive || input.IsPrimaryButtonFed)) return;
        var screen = Screen.Of(_engine);
        if (!_fingerDown)
        {
            _fingerDown = true;
            _finger = new Vector2(screen.Width * TouchPoint.X, screen.Height * TouchPoint.Y);
        }
        else if (!drive)
        {
            // Lifted where it was, so the release lands where the press did.
            _fingerDown = false;
            input.FeedPointer(_finger);
            return;
        }

        float steer = (input.IsKeyFed(Key.D) || input.IsKeyFed(Key.Right) ? 1f : 0f) - (input.IsKeyFed(Key.A) || input.IsKeyFed(Key.Left) ? 1f : 0f);
        float pixels = SteerPixelsPerSecond * screen.Height / FingerInput.ReferenceScreenHeight;
        // The finger may leave the screen sideways: only its movement steers.
        _finger.X += steer * pixels * _engine.Time.UnscaledDeltaTime;
        input.FeedPrimaryButton(true);
        input.FeedPointer(_finger);
    }
}
