/*
 * A press sets the point that movement is measured from, each update measures from it and moves it
 * on, and the release zeroes the direction.
 */
using System.Numerics;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Input;

/// <summary>Follows the finger's movement directly: the direction is the movement since the last update, scaled by its speed.</summary>
public sealed class DirectFollowInputManager : AInputManager
{
    public float sensitivity = 10f;

    private Vector3 _currentInputPosition;
    private Vector3 _inputTrackPosition;

    public Vector3 CurrentInputPosition => _currentInputPosition;

    protected override void InputProvider_OnFingerDown(Vector3 inputPosition)
    {
        if (!canGetInput) return;
        _currentInputPosition = inputPosition;
        isGettingInput = true;
        _inputTrackPosition = inputPosition;
        InvokeOnFingerDown();
    }

    protected override void InputProvider_OnFingerUpdate(Vector3 inputPosition)
    {
        if (!canGetInput || !isGettingInput) return;
        var d = inputPosition - _inputTrackPosition;
        // Each axis becomes a share of its own screen side, so 10 pixels across a 1000-pixel width
        // count as 0.01.
        if (considerScreenResolution)
        {
            var screen = Screen.Of(Engine);
            d.X /= screen.Width;
            d.Y /= screen.Height;
        }
        inputSpeed = d.Length() / Time.DeltaTime;
        float length = d.Length();
        var n = length > 0.00001f ? d / length : Vector3.Zero;
        // Screen y becomes world z. With sensitivity 10, a 0.01 move right in 0.02 s has speed 0.5
        // and gives x = 5.
        inputDirection = new Vector3(n.X * inputSpeed * sensitivity, 0f, n.Y * inputSpeed * sensitivity);
        InvokeOnFingerUpdate();
        _inputTrackPosition = inputPosition;
    }

    /// <summary>
    /// Not gated by canGetInput, so a release still stops the movement when input was disabled
    /// mid-drag.
    /// </summary>
    protected override void InputProvider_OnFingerUp(Vector3 inputPosition)
    {
        isGettingInput = false;
        inputDirection = Vector3.Zero;
        InvokeOnFingerUp();
    }
}
