using System.Numerics;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// A soft dark patch on the road under something that moves on it (objects tagged "Player" or "Zombie"):
/// cheap grounding where real shadows would double the vertex work of software rendering.
/// </summary>
public readonly record struct BlobShadow(Vector3 Anchor, Vector2 Forward, Vector2 Size)
{
    public const string PlayerTag = "Player";
    public const string ZombieTag = "Zombie";
    public const float MaxDistance = 60f;
    public static readonly Vector2 CarSize = new(2.6f, 4.8f);
    public static readonly Vector2 FigureSize = new(1.0f, 1.0f);
}
