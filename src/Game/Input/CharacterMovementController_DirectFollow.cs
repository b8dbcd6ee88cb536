using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Input;

/// <summary>Drives its rigid body along the input manager's direction each physics step, turning to face it.</summary>
public sealed class CharacterMovementController_DirectFollow : Component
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
        => CharacterBodySteering.Follow(_inputController, _rb, movementSpeed, rotationSpeed, Time.FixedDeltaTime);
}
