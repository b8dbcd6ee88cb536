using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wreckway.Platform.Physics;

/// <summary>A sphere collider; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere needs a positive radius.");
            if (_radius == value) return;
            _radius = value;
            Invalidate();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 lossyScale)
        => new SpherePrimitive(this, MathF.Max(1e-4f, _radius * MaxAbs(lossyScale)));
}
