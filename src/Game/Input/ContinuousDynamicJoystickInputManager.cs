using System.Numerics;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Input;

/// <summary>
/// A floating joystick: its centre is where the press began and is dragged along when the finger goes
/// past the rim, so the finger always stays within <see cref="joystickMaxDistance"/>. The direction is
/// the finger's offset from the centre over that radius.
/// </summary>
public sealed class ContinuousDynamicJoystickInputManager : AInputManager
{
    /// <summary>Optional ring drawn at the centre.</summary>
    public Image? joystickBG;

    /// <summary>Optional knob drawn at the finger.</summary>
    public Image? knob;

    public bool useDebugImages;

    /// <summary>Radius in pixels on a screen 1080 pixels high.</summary>
    public float joystickMaxDistance;

    private Vector3 _joystickCenter;
    private Vector3 _joystickCurrentPosition;
    private float _distBetweenJoystickCenterAndCurrentPosition;

    public Vector3 JoystickCenter => _joystickCenter;
    public Vector3 JoystickCurrentPosition => _joystickCurrentPosition;
    public float DistanceFromCenter => _distBetweenJoystickCenterAndCurrentPosition;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (joystickBG is not null) joystickBG.GameObject.SetActive(useDebugImages);
        if (knob is not null) knob.GameObject.SetActive(useDebugImages);
    }

    protected override void OnFirstFrame()
    {
        if (considerScreenResolution) joystickMaxDistance *= Screen.Of(Engine).Height / 1080f;
    }

    protected override void InputProvider_OnFingerDown(Vector3 inputPosition)
    {
        if (!canGetInput) return;
        _joystickCenter = inputPosition;
        isGettingInput = true;
        _joystickCurrentPosition = _joystickCenter;
        UpdateDebugImagePositions();
        InvokeOnFingerDown();
    }

    protected override void InputProvider_OnFingerUpdate(Vector3 inputPosition)
    {
        if (!canGetInput || !isGettingInput) return;
        _joystickCurrentPosition = inputPosition;
        float d = Vector3.Distance(_joystickCurrentPosition, _joystickCenter);
        _distBetweenJoystickCenterAndCurrentPosition = d;
        if (d >= joystickMaxDistance)
        {
            var toFinger = _joystickCurrentPosition - _joystickCenter;
            float length = toFinger.Length();
            var n = length > 0.00001f ? toFinger / length : Vector3.Zero;
            _joystickCenter += n * (d - joystickMaxDistance);
        }
        inputDirection.X = (_joystickCurrentPosition.X - _joystickCenter.X) / joystickMaxDistance;
        inputDirection.Z = (_joystickCurrentPosition.Y - _joystickCenter.Y) / joystickMaxDistance;
        inputSpeed = Vector3.Distance(_joystickCurrentPosition, _joystickCenter) / Time.DeltaTime;
        UpdateDebugImagePositions();
        InvokeOnFingerUpdate();
    }

    protected override void InputProvider_OnFingerUp(Vector3 inputPosition)
    {
        _distBetweenJoystickCenterAndCurrentPosition = 0f;
        isGettingInput = false;
        inputDirection = Vector3.Zero;
        // The knob springs back to the centre: a stick left drawn as pushed would read as still held.
        _joystickCurrentPosition = _joystickCenter;
        UpdateDebugImagePositions();
        InvokeOnFingerUp();
    }

    public override void ResetInputManager()
    {
        base.ResetInputManager();
        _distBetweenJoystickCenterAndCurrentPosition = 0f;
    }

    private void UpdateDebugImagePositions()
    {
        if (!useDebugImages || joystickBG is null || knob is null) return;
        OnScreenJoystick.ShowAt(joystickBG, new Vector2(_joystickCenter.X, _joystickCenter.Y));
        OnScreenJoystick.ShowAt(knob, new Vector2(_joystickCurrentPosition.X, _joystickCurrentPosition.Y));
    }
}
