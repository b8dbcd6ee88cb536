namespace Wreckway.Game.Input;

/// <summary>Drives its rigid body along the input manager's direction each physics step, turning to face it.</summary>
public sealed class CharacterMovementController_DirectFollow : CharacterMovementController
{
    protected override void OnPhysicsStep()
        => CharacterBodySteering.Follow(InputController, Body, movementSpeed, rotationSpeed, Time.FixedDeltaTime);
}
