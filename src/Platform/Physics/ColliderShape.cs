using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wreckway.Platform.Physics;

/// <summary>
/// A shape that Jitter sees for one of our colliders. It carries what the pair filters read for every
/// pair, every step (the collider's layer, whether it is switched off or a trigger, whether its body
/// makes contacts): the shape is in the processor's cache there already, the collider and its object
/// mostly are not. <see cref="Collider.SyncShapeFilter"/> keeps them up to date.
/// </summary>
internal interface IColliderShape
{
    Collider Owner { get; }
    int Layer { get; set; }
    bool Off { get; set; }
    bool Trigger { get; set; }
    bool NoContacts { get; set; }
}

/// <summary>A collider's primitive placed off its body's centre of mass (or turned) in the body's frame.</summary>
internal sealed class OffsetShape : TransformedShape, IColliderShape
{
    public OffsetShape(RigidBodyShape primitive, Collider owner) : base(primitive, JVector.Zero) => Owner = owner;
    public Collider Owner { get; }
    public int Layer { get; set; }
    public bool Off { get; set; }
    public bool Trigger { get; set; }
    public bool NoContacts { get; set; }
}

// The primitives themselves are attached directly when they sit at the body's centre, which spares
// Jitter a transform in every support query.

internal sealed class BoxPrimitive : BoxShape, IColliderShape
{
    public BoxPrimitive(Collider owner, JVector size) : base(size) => Owner = owner;
    public Collider Owner { get; }
    public int Layer { get; set; }
    public bool Off { get; set; }
    public bool Trigger { get; set; }
    public bool NoContacts { get; set; }
}

internal sealed class SpherePrimitive : SphereShape, IColliderShape
{
    public SpherePrimitive(Collider owner, float radius) : base(radius) => Owner = owner;
    public Collider Owner { get; }
    public int Layer { get; set; }
    public bool Off { get; set; }
    public bool Trigger { get; set; }
    public bool NoContacts { get; set; }
}

internal sealed class CapsulePrimitive : CapsuleShape, IColliderShape
{
    public CapsulePrimitive(Collider owner, float radius, float length) : base(radius, length) => Owner = owner;
    public Collider Owner { get; }
    public int Layer { get; set; }
    public bool Off { get; set; }
    public bool Trigger { get; set; }
    public bool NoContacts { get; set; }
}
