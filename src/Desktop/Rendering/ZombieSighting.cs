
using Wreckway.Platform.Core;

namespace Wreckway.Desktop.Rendering;

/// <summary>A zombie seen this frame: whether it has gone limp (hit) or to pieces (shattered).</summary>
public readonly record struct ZombieSighting(GameObject Root, bool Ragdoll, bool Shattered)
{
    public const float HearingDistance = 70f;
}
