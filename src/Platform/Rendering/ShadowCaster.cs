using System.Numerics;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Rendering;

/// <summary>
/// Asks for a soft shadow on the ground under this object: its size in metres (across, along), whether
/// it turns with the object, and the transform it sits under. A ragdoll's hips fly off while its root
/// stays behind, so a figure's shadow follows its hips; while that transform is inactive there is none.
/// </summary>
public sealed class ShadowCaster : Component
{
    /// <summary>Width (across) and length (along the object's forward) of the patch, in metres.</summary>
    public Vector2 Size { get; set; } = new(1f, 1f);

    /// <summary>Whether the patch turns with the object (a car) or stays round-ish and square to the road (a figure).</summary>
    public bool Oriented { get; set; }

    /// <summary>The transform the shadow sits under; the object's own when not set.</summary>
    public Transform? Follow { get; set; }

    /// <summary>Where the shadow is this frame, or null when it should not be drawn.</summary>
    public Transform? Anchor
    {
        get
        {
            var follow = Follow ?? Transform;
            return follow.GameObject.ActiveInHierarchy ? follow : null;
        }
    }
}
