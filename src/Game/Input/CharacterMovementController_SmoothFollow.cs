using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Input;

/// <summary>Runs forward at a steady speed and shifts sideways by the input's x, yawed by it.</summary>
public sealed class CharacterMovementController_SmoothFollow : Component
{
    public float movementSpeed;
    public float rotationSpeed;

    private AInputManager? _inputController;
    private Rigidbody? _rb;

    protected override void OnCreate()
    {
        _inputController = GetComponent<AInputManager>();
        _rb = GetComponent<Rigidbody>();
    }

    protected override void OnPhysicsStep()
    {
        if (_inputController is null || _rb is null) return;
        var d = _inputController.InputDirection;
        _rb.MovePosition(_rb.Position + Transform.Forward * movementSpeed * Time.FixedDeltaTime + new Vector3(d.X, 0f, 0f));
        _rb.MoveRotation(Rotations.FromEuler(0f, d.X * rotationSpeed, 0f));
    }
}
