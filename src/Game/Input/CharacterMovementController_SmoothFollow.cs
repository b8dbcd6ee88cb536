using System.Numerics;
using Wreckway.Platform.Maths;

namespace Wreckway.Game.Input;

/// <summary>Runs forward at a steady speed and shifts sideways by the input's x, yawed by it.</summary>
public sealed class CharacterMovementController_SmoothFollow : CharacterMovementController
{
    protected override void OnPhysicsStep()
    {
        if (InputController is not { } input || Body is not { } body) return;
        var d = input.InputDirection;
        body.MovePosition(body.Position + Transform.Forward * movementSpeed * Time.FixedDeltaTime + new Vector3(d.X, 0f, 0f));
        body.MoveRotation(Rotations.FromEuler(0f, d.X * rotationSpeed, 0f));
    }
}
