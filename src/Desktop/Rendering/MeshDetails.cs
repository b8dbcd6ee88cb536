using System.Numerics;
using Wreckway.Platform.Rendering;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// Picks a round shape's <see cref="MeshDetail"/> from how big its round part is on the screen. On a
/// software GL driver the vertices are shaded, clipped and binned on the thread that draws, so every
/// vertex a crowd sends is main-thread time: a limb ten pixels wide needs no ten sides.
/// </summary>
public static class MeshDetails
{
    public const int Count = 3;

    /// <summary>The full mesh only while the round part is at least this many pixels in radius.</summary>
    public const float FullFromPixels = 8f;

    /// <summary>Below this many pixels in radius the four-sided mesh (its corners a pixel off the circle at most).</summary>
    public const float TinyBelowPixels = 2.5f;

    /// <summary>Beyond this distance nothing is drawn smooth, however large (big scenery far off was always drawn coarse).</summary>
    public const float FullWithinMetres = 28f;

    /// <summary>Boxes and planes are already as simple as they get.</summary>
    public static bool HasFewerVertices(MeshShape shape) => shape is not (MeshShape.Box or MeshShape.Plane);

    /// <summary>
    /// Pixels a metre covers one metre from the eye, for a view <paramref name="heightPixels"/> high with
    /// a vertical field of view of <paramref name="fieldOfViewYDegrees"/>: a thing of radius r at distance d
    /// is <c>r * scale / d</c> pixels in radius.
    /// </summary>
    public static float PixelScale(float heightPixels, float fieldOfViewYDegrees)
    {
        float half = Math.Clamp(fieldOfViewYDegrees, 1f, 179f) * (MathF.PI / 360f);
        return MathF.Max(1f, heightPixels) * 0.5f / MathF.Tan(half);
    }

    /// <summary>
    /// The radius of a shape's round part in world units, from its drawn size: across the turning axis
    /// for a cylinder, cone or capsule, the largest of the three for a sphere (a tree's squashed crown).
    /// </summary>
    public static float RoundRadius(MeshShape shape, Vector3 size)
    {
        float across = MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z));
        return 0.5f * (shape == MeshShape.Sphere ? MathF.Max(across, MathF.Abs(size.Y)) : across);
    }

    /// <summary>
    /// The detail for a shape whose round part has world radius <paramref name="roundRadius"/>, seen from
    /// <c>sqrt(<paramref name="distanceSquared"/>)</c> with <paramref name="pixelScale"/> (see <see cref="PixelScale"/>).
    /// </summary>
    public static MeshDetail Pick(MeshShape shape, float roundRadius, float distanceSquared, float pixelScale)
    {
        if (!HasFewerVertices(shape)) return MeshDetail.Full;
        // Compared squared: no square root per mesh.
        float r = roundRadius * pixelScale;
        if (r * r < TinyBelowPixels * TinyBelowPixels * distanceSquared) return MeshDetail.Tiny;
        if (distanceSquared > FullWithinMetres * FullWithinMetres || r * r < FullFromPixels * FullFromPixels * distanceSquared)
            return MeshDetail.Coarse;
        return MeshDetail.Full;
    }
}
