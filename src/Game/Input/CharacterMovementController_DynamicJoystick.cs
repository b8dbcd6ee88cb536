using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Input;

/// <summary>The same drive as <see cref="CharacterMovementController_DirectFollow"/>, used with the joystick managers.</summary>
public sealed class CharacterMovementController_DynamicJoystick : Component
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
