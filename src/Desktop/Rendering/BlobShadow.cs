using System.Numerics;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// A soft dark patch on the road under something that asks for one with a shadow caster: cheap
/// grounding where real shadows would double the vertex work of software rendering.
/// </summary>
public readonly record struct BlobShadow(Vector3 Anchor, Vector2 Forward, Vector2 Size)
{
    public const float MaxDistance = 60f;
}
