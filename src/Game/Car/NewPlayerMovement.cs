using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Car;

/// <summary>
/// Steering: a sideways finger drag pushes the car sideways, and above walking pace the nose turns
/// into the direction of travel, with the pitch held within ±30° and the roll pulled back to level.
/// Also answers whether the car has ground under it.
/// </summary>
public sealed class NewPlayerMovement : Component
{
    /// <summary>The ray starts this far above the car and is this long: ground within 1 unit below counts.</summary>
    public const float GroundRayLift = 2f;
    public const float GroundRayLength = 3f;

    /// <summary>Below this forward speed the car's orientation is left to physics.</summary>
    public const float TurnWithTravelSpeed = 5f;

    public float sensitivity;
    public Rigidbody carRb = null!;
    private RaycastHit _hit;
    public LayerMask groundMask;
    public bool isGrounded;
    public float x;
    public Vector3 rot;
    public MoveForward moveForward = null!;
    public GameObject? child;

    /// <summary>The last ground test's hit record.</summary>
    public RaycastHit LastGroundHit => _hit;

    protected override void OnCreate()
    {
        carRb = GetComponent<Rigidbody>()!;
        moveForward = GetComponent<MoveForward>()!;
        child = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
    }

    protected override void OnActivate() => FingerInput.Of(Engine).FingerUpdate += OnMoveHorizontally;

    protected override void OnDeactivate() => FingerInput.Of(Engine).FingerUpdate -= OnMoveHorizontally;

    private void OnMoveHorizontally(Finger finger) => x = finger.ScaledDelta.X;

    protected override void OnUpdate() => CheckGrounded();

    /// <summary>Looks for ground under the car now (every frame while this component runs).</summary>
    public void CheckGrounded()
    {
        var origin = Transform.Position + Vector3.UnitY * GroundRayLift;
        isGrounded = PhysicsWorld.Of(Engine).Raycast(origin, -Vector3.UnitY, out _hit, GroundRayLength, groundMask);
    }

    protected override void OnPhysicsStep()
    {
        var v = carRb.Velocity;
        if (moveForward.canMove)
        {
            v.X += x * sensitivity * Time.SmoothDeltaTime;
            carRb.Velocity = v;
        }

        if (!(v.Z > TurnWithTravelSpeed) || !moveForward.canMove) return;

        rot = Rotations.ToEuler(Rotations.LookRotation(new Vector3(v.X, 0f, v.Z), Vector3.UnitY));

        var current = Transform.Rotation;
        float pitch = LimitPitch(Rotations.ToEuler(current).X);
        // The quaternion's z read as degrees: always within ±1°, so the roll settles back to level.
        Transform.Rotation = Rotations.FromEuler(pitch, rot.Y, current.Z);
    }

    /// <summary>Keeps the nose within 30° of level, up or down; 90 itself is left alone.</summary>
    public static float LimitPitch(float pitch)
    {
        if (pitch > 90f && pitch < 330f) return 330f;
        if (pitch > 30f && pitch < 90f) return 30f;
        return pitch;
    }
}
