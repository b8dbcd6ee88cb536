/*
 * Turns a size and the world scale into a box primitive; a changed size marks the old one stale,
 * for a later rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wreckway.Platform.Physics;

/// <summary>A box collider, <see cref="Size"/> being its full extents in local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (value.X <= 0f || value.Y <= 0f || value.Z <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "A box needs a positive size on every axis.");
            if (_size == value) return;
            _size = value;
            Invalidate();
        }
    }

    /// <summary>
    /// Floors each side at 1e-4, so an axis scaled to zero still has thickness.
    /// </summary>
    internal override RigidBodyShape CreatePrimitive(Vector3 lossyScale)
        => new BoxPrimitive(this, Vector3.Max(_size * lossyScale, new Vector3(1e-4f)).ToJ());
}
