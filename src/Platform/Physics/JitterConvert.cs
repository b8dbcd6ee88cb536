/*
 * Reinterprets vectors and quaternions in place to cross between System.Numerics and Jitter, and
 * builds rotation matrices and rotated inertia tensors on the quaternion cast.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Physics;

/// <summary>Zero-cost casts between System.Numerics and Jitter's maths types (same memory layout).</summary>
internal static class JitterConvert
{
    /// <summary>
    /// Reads the by-value parameter's own copy; neither compiler nor runtime checks the layout, so
    /// both types must keep equal size and field order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => Unsafe.As<Vector3, JVector>(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToN(this JVector v) => Unsafe.As<JVector, Vector3>(ref v);

    /// <summary>
    /// Nothing is normalised: a non-unit quaternion arrives non-unit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => Unsafe.As<Quaternion, JQuaternion>(ref q);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToN(this JQuaternion q) => Unsafe.As<JQuaternion, Quaternion>(ref q);

    public static JMatrix ToJMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    /// <summary>Inertia tensor <paramref name="i"/> rotated by <paramref name="r"/>: R·I·Rᵀ.</summary>
    public static JSymmetricMatrix Rotate(in JSymmetricMatrix i, Quaternion r)
    {
        // A quarter turn about Z takes diagonal (1, 2, 3) to (2, 1, 3).
        var m = ToJMatrix(r);
        return JSymmetricMatrix.Transform(i, m);
    }
}
