using System.Numerics;

namespace Wreckway.Platform;

/// <summary>What a component learns about a solid contact that just began.</summary>
public sealed class Collision
{
    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>Total impulse the contact applied during the step, in N·s.</summary>
    public Vector3 Impulse { get; internal set; }
    public Vector3 RelativeVelocity { get; internal set; }
}
