using System.Numerics;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Physics;

/// <summary>One point where two colliders touch.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// What a component learns about a solid contact that just began. The physics world reuses these
/// objects: read what you need inside the callback and do not keep the instance.
/// </summary>
public sealed class Collision
{
    internal const int MaxContacts = 4;
    private readonly ContactPoint[] _contacts = new ContactPoint[MaxContacts];

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The collider of the receiving side that was touched.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The other side's rigid body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>Total impulse the contact applied to the receiving side during the step, in N·s.</summary>
    public Vector3 Impulse { get; internal set; }
    /// <summary>Velocity of the other side relative to this side at the moment the contact began.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>Number of contact points, at least one.</summary>
    public int ContactCount { get; internal set; }

    /// <summary>Contact <paramref name="index"/> (0 .. <see cref="ContactCount"/> − 1); normals point towards the receiving side.</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index), index, "No such contact point.");
        return _contacts[index];
    }

    internal void SetContact(int index, ContactPoint point) => _contacts[index] = point;
}
