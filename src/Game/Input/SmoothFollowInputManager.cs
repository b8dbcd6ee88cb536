/*
 * Derives a direction and a speed from how far a smoothed point lags behind the finger. A
 * finger-down puts the point on the finger, each update moves it part of the way and publishes the
 * remaining gap, and a lift closes the gap. The three handlers write the shared input state before
 * they invoke the matching base event method, so that its listeners find the new values.
 */
using System.Numerics;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Input;

/// <summary>
/// A follower chases the finger, closing frame time × <see cref="sensitivity"/> of the gap each update;
/// the direction is the gap that is left.
/// </summary>
public sealed class SmoothFollowInputManager : AInputManager
{
    public Image? inputCurrentPositionIndicator;
    public Image? inputTrackerPositionIndicator;
    public bool useDebugImages;
    public float sensitivity = 20f;

    private Vector3 _currentInputPosition;

    /// <summary>The smoothed follower of the finger.</summary>
    public Vector3 CurrentInputPosition => _currentInputPosition;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (inputCurrentPositionIndicator is not null) inputCurrentPositionIndicator.GameObject.SetActive(useDebugImages);
        if (inputTrackerPositionIndicator is not null) inputTrackerPositionIndicator.GameObject.SetActive(useDebugImages);
    }

    protected override void InputProvider_OnFingerDown(Vector3 inputPosition)
    {
        if (!canGetInput) return;
        // Starting on the finger leaves no gap, so a new touch does not begin with a jump from the
        // last one.
        _currentInputPosition = inputPosition;
        isGettingInput = true;
        PlaceIndicators(inputPosition, inputPosition);
        InvokeOnFingerDown();
    }

    protected override void InputProvider_OnFingerUpdate(Vector3 inputPosition)
    {
        // A touch that went down while input was barred never set `isGettingInput`; its updates
        // stay ignored until the next finger-down.
        if (!canGetInput || !isGettingInput) return;
        // With the default 20 a frame of 0.02 s gives 0.4, so a gap of 10 pixels shrinks to 6.
        // From 0.05 s on the clamp gives 1: the follower lands on the finger instead of passing
        // it, and the direction is zero.
        float t = Math.Clamp(Time.DeltaTime * sensitivity, 0f, 1f);
        _currentInputPosition += (inputPosition - _currentInputPosition) * t;
        var d = inputPosition - _currentInputPosition;
        if (considerScreenResolution)
        {
            // Each axis becomes a fraction of its own screen side, so the same relative drag
            // counts alike at different resolutions.
            var screen = Screen.Of(Engine);
            d.X /= screen.Width;
            d.Y /= screen.Height;
        }
        inputSpeed = d.Length() / Time.DeltaTime;
        // The screen's y goes to z, which lays the direction on the ground plane.
        inputDirection = new Vector3(d.X, 0f, d.Y);
        PlaceIndicators(inputPosition, _currentInputPosition);
        InvokeOnFingerUpdate();
    }

    protected override void InputProvider_OnFingerUp(Vector3 inputPosition)
    {
        // `canGetInput` is not asked here, so a lift ends the drag even if input was barred
        // meanwhile.
        isGettingInput = false;
        _currentInputPosition = inputPosition;
        inputDirection = Vector3.Zero;
        PlaceIndicators(inputPosition, inputPosition);
        InvokeOnFingerUp();
    }

    private void PlaceIndicators(Vector3 finger, Vector3 follower)
    {
        if (!useDebugImages || inputCurrentPositionIndicator is null || inputTrackerPositionIndicator is null) return;
        OnScreenJoystick.ShowAt(inputCurrentPositionIndicator, new Vector2(finger.X, finger.Y));
        OnScreenJoystick.ShowAt(inputTrackerPositionIndicator, new Vector2(follower.X, follower.Y));
    }
}
