namespace Wreckway.Game.Input;

/// <summary>The same drive as <see cref="CharacterMovementController_DirectFollow"/>, used with the joystick managers.</summary>
public sealed class CharacterMovementController_DynamicJoystick : CharacterMovementController
{
    protected override void OnPhysicsStep()
        => CharacterBodySteering.Follow(InputController, Body, movementSpeed, rotationSpeed, Time.FixedDeltaTime);
}
