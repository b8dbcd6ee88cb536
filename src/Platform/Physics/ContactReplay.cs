using System.Numerics;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Physics;

/// <summary>
/// Plays a contact to one component as the physics world reports it after a step: only to a component
/// that is active and enabled, with the engine current, a failure reported like any moment's. For tests
/// and tools that stage the moment of a contact without simulating the bodies that lead to it.
/// </summary>
public static class ContactReplay
{
    public static void TriggerEnter(Component receiver, Collider other) => Trigger(receiver, other, Moments.TriggerEnter);

    public static void TriggerStay(Component receiver, Collider other) => Trigger(receiver, other, Moments.TriggerStay);

    public static void TriggerExit(Component receiver, Collider other) => Trigger(receiver, other, Moments.TriggerExit);

    /// <summary>
    /// A solid contact with <paramref name="other"/> that began with <paramref name="impulse"/> at up to four
    /// <paramref name="contacts"/> (one at least; normals towards the receiver).
    /// </summary>
    public static void CollisionEnter(Component receiver, Collider other, Vector3 impulse, ReadOnlySpan<ContactPoint> contacts,
        Collider? receivingCollider = null, Vector3 relativeVelocity = default)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        ArgumentNullException.ThrowIfNull(other);
        if (contacts.IsEmpty || contacts.Length > Collision.MaxContacts)
            throw new ArgumentOutOfRangeException(nameof(contacts), contacts.Length, $"A collision has 1 to {Collision.MaxContacts} contact points.");
        var collision = new Collision
        {
            Collider = other,
            ThisCollider = receivingCollider ?? receiver.GetComponent<Collider>() ?? other,
            Impulse = impulse,
            RelativeVelocity = relativeVelocity,
            ContactCount = contacts.Length,
        };
        for (int i = 0; i < contacts.Length; i++) collision.SetContact(i, contacts[i]);
        if (!receiver.IsActiveAndEnabled) return;
        receiver.Engine.Guard(receiver, nameof(Component.OnCollisionEnter), c => c.OnCollisionEnter(collision));
    }

    private static void Trigger(Component receiver, Collider other, Moments moment)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        ArgumentNullException.ThrowIfNull(other);
        if (!receiver.IsActiveAndEnabled) return;
        switch (moment)
        {
            case Moments.TriggerEnter: receiver.Engine.Guard(receiver, nameof(Component.OnTriggerEnter), c => c.OnTriggerEnter(other)); break;
            case Moments.TriggerStay: receiver.Engine.Guard(receiver, nameof(Component.OnTriggerStay), c => c.OnTriggerStay(other)); break;
            default: receiver.Engine.Guard(receiver, nameof(Component.OnTriggerExit), c => c.OnTriggerExit(other)); break;
        }
    }
}
