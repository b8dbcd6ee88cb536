using System.Numerics;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Input;

/// <summary>The step both direct controllers (finger and joystick) take.</summary>
internal static class CharacterBodySteering
{
    /// <summary>Counts as zero below a squared length of 1e-10, as the platform's vector equality does.</summary>
    public static bool IsZero(Vector3 v) => v.LengthSquared() < 1e-10f;

    public static void Follow(AInputManager? manager, Rigidbody? rb, float movementSpeed, float rotationSpeed, float fixedStep)
    {
        if (manager is null || rb is null) return;
        var d = manager.InputDirection;
        if (IsZero(d))
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            return;
        }
        rb.Velocity = movementSpeed * d;
        var q = Platform.Maths.Rotations.LookRotation(d, Vector3.UnitY);
        // The look rotation with its x and z parts dropped and, as designed, not normalised again.
        var yawOnly = new Quaternion(0f, q.Y, 0f, q.W);
        rb.Rotation = SlerpClamped(rb.Rotation, yawOnly, fixedStep * rotationSpeed);
    }

    public static Quaternion SlerpClamped(Quaternion from, Quaternion to, float t)
        => Quaternion.Slerp(from, to, Math.Clamp(t, 0f, 1f));
}
