using System.Numerics;
using Wreckway.Game.Content;
using Wreckway.Game.Settings;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Input;

/// <summary>
/// Keyboard and gamepad play (the keys are the player's bindings; these are the defaults): holding W or Up, the right trigger or A puts a finger on the screen, so the car accelerates exactly as under a
/// held mouse button, and A/D or Left/Right drag that finger sideways, so it steers exactly as under a
/// drag. On the start screen the finger goes down on its sheet, which starts the level as it is pressed,
/// so one key press starts and drives. The finger never goes down on a menu's button. It is fed at the
/// start of the frame, before anything reads the input; a real mouse press always wins. One per engine (<see cref="Of"/>).
/// </summary>
public sealed class KeyboardDriving
{
    /// <summary>How fast the keys drag the finger, in pixels of a 1080-pixel-high screen per second.</summary>
    public const float SteerPixelsPerSecond = 700f;
    /// <summary>Where the finger goes down, as a share of the screen: the open road above the HUD.</summary>
    public static readonly Vector2 TouchPoint = new(0.5f, 0.42f);

    private readonly Engine _engine;
    private readonly GameSettings _settings;
    private bool _fingerDown;
    private Vector2 _finger;

    internal KeyboardDriving(Engine engine, GameSettings settings)
    {
        _engine = engine;
        _settings = settings;
        engine.Input.Feeding += Feed;
    }

    /// <summary>The engine's keyboard driving, made when the game's modules are composed.</summary>
    public static KeyboardDriving Of(Engine engine) => GameModules.Require<KeyboardDriving>(engine);

    public bool FingerDown => _fingerDown;

    /// <summary>Pad buttons chosen with the d-pad: while one is, A presses it rather than driving.</summary>
    public ButtonFocus? Focus { get; set; }

    /// <summary>The right trigger drives once it is pressed this far.</summary>
    public const float TriggerDrive = 0.3f;
    /// <summary>The stick steers once it is pushed this far (a resting stick is never quite centred).</summary>
    public const float StickDeadZone = 0.15f;

    private void Feed(InputState input)
    {
        var keys = _settings.Keys;
        var pad = input.Gamepad;
        bool padDrive = pad.FedRightTrigger > TriggerDrive || (pad.IsButtonFed(GamepadButton.A) && Focus?.Focused is null);
        bool drive = keys.IsFed(input, DriveAction.Drive) || padDrive;
        if (_fingerDown && input.IsPrimaryButtonFed)
        {
            // The mouse takes over. Once it lets go, a key still held puts the finger down afresh,
            // and only where no menu's button lies.
            _fingerDown = false;
            return;
        }
        if (!_fingerDown && (!drive || input.IsPrimaryButtonFed)) return;
        var screen = Screen.Of(_engine);
        if (!_fingerDown)
        {
            _finger = new Vector2(screen.Width * TouchPoint.X, screen.Height * TouchPoint.Y);
            // A key must never press a menu's button by accident.
            if (WhatLiesUnder(_finger, screen) == Under.Button) return;
            _fingerDown = true;
        }
        else if (!drive)
        {
            // Lifted where it was, so the release lands where the press did.
            _fingerDown = false;
            input.FeedSyntheticFinger(_finger, held: false);
            return;
        }

        float steer = (keys.IsFed(input, DriveAction.SteerRight) ? 1f : 0f) - (keys.IsFed(input, DriveAction.SteerLeft) ? 1f : 0f);
        float stick = pad.FedLeftStick.X;
        if (MathF.Abs(stick) > StickDeadZone) steer = Math.Clamp(steer + (stick - MathF.Sign(stick) * StickDeadZone) / (1f - StickDeadZone), -1f, 1f);
        float pixels = SteerPixelsPerSecond * screen.Height / FingerInput.ReferenceScreenHeight;
        // The finger may leave the screen sideways: only its movement steers.
        _finger.X += steer * pixels * _engine.Time.UnscaledDeltaTime;
        input.FeedSyntheticFinger(_finger, held: true);
    }

    private enum Under { Nothing, StartSheet, Button }

    /// <summary>Whether the touch point is open road, a button covering the whole screen (a "tap to start" sheet), or a button.</summary>
    private Under WhatLiesUnder(Vector2 point, Screen screen)
    {
        var hit = CanvasSystem.Of(_engine).HitTest(point);
        if (hit is null) return Under.Nothing;
        for (var t = hit.GameObject.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is not { IsActiveAndEnabled: true } button) continue;
            var rect = button.GetComponent<RectTransform>()?.ScreenRect;
            bool wholeScreen = rect is { } r && r.Width >= screen.Width * 0.95f && r.Height >= screen.Height * 0.95f;
            // A sheet that takes no press yet (just shown) is waited for, as a button is: the finger goes
            // down on it once it does, so a key held as the start screen opens still starts the level.
            return wholeScreen && button.Interactable ? Under.StartSheet : Under.Button;
        }
        return Under.Nothing;
    }
}
