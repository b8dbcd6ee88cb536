using Jitter2.Collision.Shapes;

namespace Wreckway.Platform;

/// <summary>The shape Jitter sees for one collider: a primitive placed in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;

    public ColliderShape(RigidBodyShape primitive, Collider owner) : base(primitive, Jitter2.LinearMath.JVector.Zero) => Owner = owner;
}
