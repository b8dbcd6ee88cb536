using System.Numerics;
using Wreckway.Game.Framework;
using Wreckway.Game.Input;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;

namespace Wreckway.Game.Car;

/// <summary>
/// Steering like a wheel, through the wheel-collider controller: while the pointer is held the throttle
/// is open (burning fuel) and its sideways movement turns the front wheels, which keep their angle when
/// it stops; once it is lifted the throttle closes and the controller bleeds the speed off. Near its
/// heading limits the car is steered back, and at straight ahead the wheels are straightened. After the
/// updates the heading is kept within ±<see cref="_maxAngle"/> and steering further into a limit is dropped.
/// </summary>
public sealed class CarMovementInputHandler : Component
{
    /// <summary>Throttle input sent every frame while nothing is held: no steering, the throttle closing.</summary>
    public static readonly Vector3 ReleasedInput = new(0f, -0.1f, 0f);
    /// <summary>The turn input of the steps that pull the car back from near a limit.</summary>
    public const float ResetTurnInput = 6f;

    public float _maxAngle = 25f;
    private bool _leftAngleMaxed;
    private bool _rightAngleMaxed;
    public float joystickEffectivenessThreshold = 0.01f;
    public float rotationResetActivateThreshold = 0.1f;
    public float rotationResetMultiplier = 0.1f;
    private KorvanCarController _carController = null!;
    public bool _dontMove;

    private Action<Vector3, Vector3>? _onPointerMove;
    private Action? _decelerate;

    public bool LeftAngleMaxed => _leftAngleMaxed;
    public bool RightAngleMaxed => _rightAngleMaxed;

    protected override void OnCreate()
    {
        _carController = GetComponent<KorvanCarController>()!;
        _onPointerMove = MoveCarWithJoystickInput;
        _decelerate = _carController.DecelerateCar;
    }

    protected override void OnActivate() => InputManager.OnPointerMove += _onPointerMove;

    protected override void OnDeactivate() => InputManager.OnPointerMove -= _onPointerMove;

    protected override void OnUpdate()
    {
        if (GameManager.Instance?.State == GameState.Play && !Engine.Input.PrimaryButtonHeld)
            MoveCarWithJoystickInput(ReleasedInput, Vector3.Zero);
    }

    /// <summary>One step of input: the pointer's movement (x steers) and, while it is held, full throttle.</summary>
    public void MoveCarWithJoystickInput(Vector3 inputVector, Vector3 pointerPos)
    {
        if (GameManager.Instance?.State != GameState.Play || _dontMove) return;

        float y = inputVector.Y;
        if (Engine.Input.PrimaryButtonHeld)
        {
            FuelIndicatorUI.Instance?.FuelBeingSpentThisFrame();
            y = 1f;
        }

        float x = inputVector.X;
        if (_leftAngleMaxed) x = MathF.Max(x, 0f);
        if (_rightAngleMaxed) x = MathF.Min(x, 0f);

        if (x > joystickEffectivenessThreshold) _carController.TurnRight(x);
        if (x < -joystickEffectivenessThreshold) _carController.TurnLeft(-x);

        if (y > 0f)
        {
            _carController.CancelRepeating(KorvanCarController.DecelerateRoutineName);
            _carController.deceleratingCar = false;
            _carController.GoForward();
        }
        else
        {
            _carController.ThrottleOff();
            if (y == 0f || !_carController.deceleratingCar)
            {
                _carController.Repeat(KorvanCarController.DecelerateRoutineName, 0f, KorvanCarController.RepeatInterval, _decelerate!);
                _carController.deceleratingCar = true;
            }
        }

        if ((x == 0f && _carController.steeringAxis != 0f) || (x > -joystickEffectivenessThreshold && x < joystickEffectivenessThreshold))
            ResetOrientation();
    }

    /// <summary>Steers back from near a heading limit, or straightens the wheels when the car points straight ahead.</summary>
    public void ResetOrientation()
    {
        float h = Heading;
        if (h >= 360f - _maxAngle && h < 340f)
        {
            _carController.TurnRight(ResetTurnInput);
            Log.Message("turn right");
        }
        else if (h > _maxAngle - 5f && h <= _maxAngle)
        {
            _carController.TurnLeft(ResetTurnInput);
            Log.Message("turn left");
        }
        else if ((h > -1f && h < 0f) || (h > 0f && h < 1f))
        {
            Log.Message("reset angle");
            _carController.ResetSteeringAngle(true);
        }
    }

    protected override void OnLateUpdate()
    {
        if (GameManager.Instance?.State == GameState.Play) KeepHeadingInLimits();
    }

    /// <summary>Snaps a heading beyond a limit back onto it and marks that side as maxed (the check after the updates).</summary>
    public void KeepHeadingInLimits()
    {
        var euler = Rotations.ToEuler(Transform.Rotation);
        float h = euler.Y;
        if (h > 90f && h < 360f - _maxAngle)
        {
            _leftAngleMaxed = true;
            _rightAngleMaxed = false;
            Transform.Rotation = Rotations.FromEuler(euler.X, 360f - _maxAngle, euler.Z);
        }
        else if (h > _maxAngle && h < 90f)
        {
            _leftAngleMaxed = false;
            _rightAngleMaxed = true;
            Transform.Rotation = Rotations.FromEuler(euler.X, _maxAngle, euler.Z);
        }
        else
        {
            _leftAngleMaxed = false;
            _rightAngleMaxed = false;
        }
    }

    /// <summary>The car's heading in degrees as the platform reads it back (0..360; a hair short of 360 may read as a tiny negative).</summary>
    public float Heading => Rotations.ToEuler(Transform.Rotation).Y;
}
