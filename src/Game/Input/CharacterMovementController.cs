using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Input;

/// <summary>
/// What every walker's drive has: the speeds a designer sets, and the input manager and rigid body beside
/// it on the object, found once. Each kind moves the body its own way in its physics step.
/// </summary>
public abstract class CharacterMovementController : Component
{
    public float movementSpeed;
    public float rotationSpeed;

    protected AInputManager? InputController { get; private set; }
    protected Rigidbody? Body { get; private set; }

    protected override void OnCreate()
    {
        InputController = GetComponent<AInputManager>();
        Body = GetComponent<Rigidbody>();
    }
}
