/*
 * Describes a capsule by radius, full height and axis, and builds its primitive from them and the
 * world scale. A setter that changes a value calls Invalidate, so the base class rebuilds later.
 * CreatePrimitive only sizes the capsule; PrimitiveRotation turns it onto the axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wreckway.Platform.Physics;

/// <summary>The local axis a capsule lies along.</summary>
public enum CapsuleAxis { X, Y, Z }

/// <summary>A capsule collider: <see cref="Height"/> is the full length including both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            // Written as a negation so that NaN is refused too.
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule needs a positive radius.");
            if (_radius == value) return;
            _radius = value;
            Invalidate();
        }
    }

    /// <summary>Full length; a height below twice the radius gives a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's height cannot be negative.");
            if (_height == value) return;
            _height = value;
            Invalidate();
        }
    }

    public CapsuleAxis Direction
    {
        get => _direction;
        set { if (_direction == value) return; _direction = value; Invalidate(); }
    }

    /// <summary>
    /// The primitive stands along Y; a quarter turn about Z or X lays it along X or Z.
    /// </summary>
    internal override Quaternion PrimitiveRotation => _direction switch
    {
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreatePrimitive(Vector3 lossyScale)
    {
        var s = new Vector3(MathF.Abs(lossyScale.X), MathF.Abs(lossyScale.Y), MathF.Abs(lossyScale.Z));
        float along = _direction switch { CapsuleAxis.X => s.X, CapsuleAxis.Z => s.Z, _ => s.Y };
        // Caps stay round, so the larger cross scale sets the radius.
        float across = _direction switch { CapsuleAxis.X => MathF.Max(s.Y, s.Z), CapsuleAxis.Z => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float radius = MathF.Max(1e-4f, _radius * across);
        // Straight part between the caps: height 2 and radius 0.5 give 1; scaled 3 across, 2 - 3
        // is held at 0, a sphere.
        float length = MathF.Max(0f, _height * along - 2f * radius);
        return new CapsulePrimitive(this, radius, length);
    }
}
