using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Physics;
using zeqEventSystem;

namespace Wreckway.Game.Input;

/// <summary>
/// Slides a runner sideways along its track, towards its local x plus the input's x, kept between
/// <see cref="pathMinX"/> and <see cref="pathMaxX"/>, and yaws it by the input. Stopping the user input
/// stops the slide (the rate drops to 0); the turn goes on.
/// </summary>
public sealed class PlayerMovementController : Component
{
    public float movementSpeed = 10f;
    public float rotationSpeed;
    public float pathMinX = -3f;
    public float pathMaxX = 3f;
    public bool invertMovement;

    // Hidden from the designer: the limits as designed.
    public float initialPathMinX;
    public float initialPathMaxX;

    private AInputManager? _inputManager;
    private Rigidbody? _rigidbody;
    private float _initialMovementSpeed;

    public float MovementSpeed => movementSpeed;

    protected override void OnCreate()
    {
        _inputManager = GetComponent<AInputManager>();
        _rigidbody = GetComponent<Rigidbody>();
        _ = _rigidbody;
        initialPathMinX = pathMinX;
        initialPathMaxX = pathMaxX;
    }

    protected override void OnFirstFrame() => _initialMovementSpeed = movementSpeed;

    protected override void OnActivate()
    {
        EventManager.Get<StopUserInput>().AddListener(StopUserInput);
        EventManager.Get<StartUserInput>().AddListener(StartUserInput);
    }

    protected override void OnDeactivate()
    {
        EventManager.Get<StopUserInput>().RemoveListener(StopUserInput);
        EventManager.Get<StartUserInput>().RemoveListener(StartUserInput);
    }

    private void StopUserInput() => movementSpeed = 0f;

    private void StartUserInput() => movementSpeed = _initialMovementSpeed;

    protected override void OnUpdate()
    {
        if (_inputManager is null) return;
        var d = _inputManager.InputDirection;
        float dt = Time.DeltaTime;
        var local = Transform.LocalPosition;
        float targetX = Math.Clamp(local.X + (invertMovement ? -d.X : d.X), pathMinX, pathMaxX);
        float t = Math.Clamp(dt * movementSpeed, 0f, 1f);
        local.X += (targetX - local.X) * t;
        Transform.LocalPosition = local;
        var turn = Rotations.FromEuler(0f, d.X * rotationSpeed, 0f);
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, turn, Math.Clamp(dt * rotationSpeed, 0f, 1f));
    }
}
