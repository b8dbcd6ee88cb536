/*
 * Walks a figure by joystick reports and settles it once a frame. A report passes through
 * `OnJoystickMove`, which stores the vector, lets `CheckAnimation` switch between run and idle,
 * and then moves and turns the figure. `OnLateUpdate` closes the frame: if `_inputTakenThisFrame`
 * was not set it stops the figure, then it clears the flag and puts the figure on the ground. The
 * reports must therefore come before the late update of their frame.
 */
using System.Numerics;
using Wreckway.Game.Auxiliary;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.Physics;
using zeqEventSystem;

namespace Wreckway.Game.Input;

/// <summary>
/// Walks a character in any direction from the on-screen joystick: every joystick report moves the
/// character mover a fixed <see cref="moveSpeed"/> along the stick's direction and turns the figure
/// that way; a frame without a report stops it and returns it to idle. After all updates it keeps its
/// feet on the ground below. Left Shift toggles a five-fold speed (a developer key).
/// </summary>
public sealed class PlayerMovementControllerOmniDirectional : Component
{
    public LayerMask groundCheckLayerMask;
    /// <summary>
    /// The step for one joystick report; this class does not multiply it by the frame time.
    /// </summary>
    public float moveSpeed;
    public bool takingInput;

    public Vector3 direction;
    public float heading;

    private CharacterMover? _characterController;
    private Vector3 _lastTakenInputVector;
    private bool _inputTakenThisFrame;
    private bool _isMoving;
    private AnimationsHandler? _animationsHandler;
    private bool _movementSpedUp;
    private Action<Vector2>? _onJoystick;
    private Action? _enableInput;
    private Action? _disableInput;

    public bool IsMoving() => _isMoving;
    public bool MovementSpedUp => _movementSpedUp;
    public Vector3 LastTakenInputVector => _lastTakenInputVector;

    protected override void OnCreate()
    {
        _characterController = GetComponent<CharacterMover>();
        _animationsHandler = GetComponentInChildren<AnimationsHandler>(includeInactive: true);
        _onJoystick = OnJoystickMove;
        _enableInput = EnableInput;
        _disableInput = DisableInput;
        _ = (direction, heading);
    }

    protected override void OnActivate()
    {
        InputManager.NotificationsOf(Engine).JoystickMove += _onJoystick;
        EventManager.Get<StartUserInput>().AddListener(_enableInput!);
        EventManager.Get<StopUserInput>().AddListener(_disableInput!);
    }

    protected override void OnDeactivate()
    {
        InputManager.NotificationsOf(Engine).JoystickMove -= _onJoystick;
        EventManager.Get<StartUserInput>().RemoveListener(_enableInput!);
        EventManager.Get<StopUserInput>().RemoveListener(_disableInput!);
    }

    private void EnableInput()
    {
        takingInput = true;
        _isMoving = true;
    }

    private void DisableInput()
    {
        // Later reports are dropped while this is false, so the idle animation is asked for here
        // rather than left to them.
        takingInput = false;
        _isMoving = false;
        _animationsHandler?.ToIdle();
    }

    private void OnJoystickMove(Vector2 v)
    {
        if (!takingInput) return;
        // The stick's y becomes z, so pushing it up walks along the ground plane and not into the
        // air.
        _lastTakenInputVector = new Vector3(v.X, 0f, v.Y);
        _inputTakenThisFrame = true;
        CheckAnimation();
        Move();
    }

    private void CheckAnimation()
    {
        bool zero = IsZero(_lastTakenInputVector);
        // The animations are called only when the state changes; a held stick does not ask for the
        // run again with every report.
        if (zero && _isMoving)
        {
            _isMoving = false;
            _animationsHandler?.ToIdle();
        }
        if (!zero && !_isMoving)
        {
            _isMoving = true;
            _animationsHandler?.ToRun();
        }
    }

    private void Move()
    {
        if (IsZero(_lastTakenInputVector)) return;
        float length = _lastTakenInputVector.Length();
        // Dividing by the length makes a slight push as fast as a full one: (0.3, 0.4) has length
        // 0.5 and gives (0.6, 0.8). The frame time is in the test, so at a frame time of 0 the
        // step is zero.
        var n = length * Time.DeltaTime > 0.00001f ? _lastTakenInputVector / length : Vector3.Zero;
        // A zero vector has no direction to face, so the figure keeps its heading.
        if (n != Vector3.Zero) Transform.Forward = n;
        _characterController?.Move(n * moveSpeed);
    }

    protected override void OnLateUpdate()
    {
        if (Engine.Input.GetKeyDown(Key.LeftShift))
        {
            // Dividing by the same 5 undoes the earlier multiplication; `_movementSpedUp` tells
            // which of the two is due.
            if (_movementSpedUp) moveSpeed /= 5f;
            else moveSpeed *= 5f;
            _movementSpedUp = !_movementSpedUp;
        }
        if (!_inputTakenThisFrame && _isMoving)
        {
            // The vector is zeroed first because `CheckAnimation` judges by it; left as it was,
            // the figure would keep running.
            _lastTakenInputVector = Vector3.Zero;
            CheckAnimation();
            _isMoving = false;
        }
        // Cleared only after the test above, so each frame needs a report of its own.
        _inputTakenThisFrame = false;

        // Starting half a unit up lets the ray find ground slightly above the feet, such as a
        // rising slope.
        var origin = Transform.Position + 0.5f * Vector3.UnitY;
        // The ray has no length limit, so the figure drops to ground at any depth; without a hit
        // its height stays.
        if (PhysicsWorld.Of(Engine).Raycast(origin, -Vector3.UnitY, out var hit, float.PositiveInfinity, groundCheckLayerMask, includeTriggers: false))
        {
            var p = Transform.Position;
            p.Y = hit.Point.Y;
            Transform.Position = p;
        }
    }

    /// <summary>
    /// The squared length is compared, so vectors shorter than 0.00001 count as zero.
    /// </summary>
    private static bool IsZero(Vector3 v) => v.LengthSquared() < 1e-10f;
}
