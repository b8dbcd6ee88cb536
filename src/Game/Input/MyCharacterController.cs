/*
 * Turns finger drags into a sideways speed and a model tilt. The finger library's reports arrive
 * in `OnFingerUpdate`, which stores the speed and starts the tilt; `OnPhysicsStep` later copies
 * the stored speed into the rigid body, and `OnUpdate` starts the tilt's way back on release. The
 * start and stop events for user input only switch the `rotation` and `position` flags, so a stop
 * keeps further drags from changing the speed but leaves the stored one as it is.
 */
using System.Numerics;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Tweening;
using zeqEventSystem;

namespace Wreckway.Game.Input;

/// <summary>
/// Moves its body sideways at the speed of the last finger drag (pixels taken as units per second)
/// and tilts its model, the first child, towards the drag; the tilt eases back when the finger lifts.
/// Drags count only while the game is in play.
/// </summary>
public sealed class MyCharacterController : Component
{
    public float dragSensitivity = 0.22f;
    public float lerpSpeed = 1f;
    public float trackOffsetLimit = 2f;
    public bool rotation;
    public bool position;
    public float rotationSensitivity = 4.5f;
    public float rotationOffsetLimit = 1.5f;
    public float rotationResetSpeed = 0.25f;
    public float rotationResetDelay = 0.1f;
    public bool invertControls;
    public bool moveWithRb;
    public LayerMask groundMask;

    public bool initialRotationBool;
    public bool initialPositionBool;

    private float _rotationResetDelayLeft;
    private float _initialRotationResetDelay;
    private Vector3 _initialPos;
    private Quaternion _initialRot;
    private Tween _rotationTween;
    private Rigidbody? _rigidbody;
    private float _currentOffset;
    private Action<Finger>? _onFinger;

    /// <summary>The sideways speed the body is given each physics step.</summary>
    public float CurrentOffset => _currentOffset;

    protected override void OnCreate()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _initialPos = Transform.Position;
        _initialRot = Transform.Rotation;
        // Kept because `DisableInput` overwrites both flags; `EnableInput` restores these copies,
        // so a movement switched off in the designer stays off.
        initialRotationBool = rotation;
        initialPositionBool = position;
        _rotationResetDelayLeft = rotationResetDelay;
        _initialRotationResetDelay = rotationResetDelay;
        _ = (_initialPos, _initialRot, _initialRotationResetDelay, _rotationResetDelayLeft);
        _onFinger = OnFingerUpdate;
    }

    protected override void OnActivate()
    {
        EventManager.Get<StartUserInput>().AddListener(EnableInput);
        EventManager.Get<StopUserInput>().AddListener(DisableInput);
        FingerInput.Of(Engine).FingerUpdate += _onFinger;
    }

    protected override void OnDeactivate()
    {
        EventManager.Get<StartUserInput>().RemoveListener(EnableInput);
        EventManager.Get<StopUserInput>().RemoveListener(DisableInput);
        FingerInput.Of(Engine).FingerUpdate -= _onFinger;
    }

    private void EnableInput()
    {
        rotation = initialRotationBool;
        position = initialPositionBool;
    }

    private void DisableInput()
    {
        rotation = false;
        position = false;
    }

    private void OnFingerUpdate(Finger finger)
    {
        if (GameManager.Instance is not { } game || game.State != GameState.Play) return;
        // The lift is reported with no movement; it is no drag, and the last drag's speed stays.
        if (finger.Up) return;
        var s = finger.ScreenDelta;
        // Turns the whole delta round, so the speed and the tilt are inverted together.
        if (invertControls) s = -s;
        FollowTheRoad(s);
    }

    private void FollowTheRoad(Vector2 s)
    {
        _rotationResetDelayLeft = rotationResetDelay;
        if (rotation) TiltToward(s.X);
        // The delta of one report is used as it is, not divided by time: 3 pixels give a speed of
        // 3, and a report with no movement sets it to 0.
        if (position) _currentOffset = s.X;
    }

    private void TiltToward(float offset)
    {
        // The limit is reached early: with the default values 0.2 pixels give 0.9, but 1 pixel
        // gives 4.5, which is cut to 1.5.
        float a = Math.Clamp(rotationSensitivity * offset, -rotationOffsetLimit, rotationOffsetLimit);
        Log.Message("offset : " + a.ToString(System.Globalization.CultureInfo.InvariantCulture), GameObject);
        if (Transform.ChildCount == 0) return;
        // The earlier tween may still be running, perhaps the one easing back to zero; two of them
        // would pull the same child to different angles.
        _rotationTween.Kill();
        // `rotationSensitivity` serves twice: as the factor on the drag above and as the rate of
        // this tween.
        _rotationTween = Transform.GetChild(0).TweenLocalRotation(new Vector3(0f, a, 0f), rotationSensitivity).SetSpeedBased();
    }

    protected override void OnUpdate()
    {
        // With `rotation` off the release starts no tween, so the model keeps the angle it has.
        if (!Engine.Input.PrimaryButtonUp || !rotation || Transform.ChildCount == 0) return;
        _rotationTween.Kill();
        _rotationTween = Transform.GetChild(0).TweenLocalRotation(Vector3.Zero, rotationResetSpeed).SetSpeedBased();
    }

    protected override void OnPhysicsStep()
    {
        if (_rigidbody is null) return;
        var v = _rigidbody.Velocity;
        // Only x is replaced; y and z are handed back as read, so falling and forward motion carry
        // on.
        _rigidbody.Velocity = new Vector3(_currentOffset, v.Y, v.Z);
    }
}
