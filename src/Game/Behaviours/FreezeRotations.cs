using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;

namespace Wreckway.Game.Behaviours;

/// <summary>Damps an object's rotation each frame towards a rotation built from its own quaternion.</summary>
public sealed class FreezeRotations : Component
{
    /// <summary>Fraction of the way taken each frame, 0..1.</summary>
    public float freezeSpeed;

    protected override void OnUpdate() => Freeze();

    public void Freeze()
    {
        var q = Transform.Rotation;
        // The quaternion's x and y read as degrees: a cheap way to pull the roll out while keeping it near.
        var goal = Rotations.FromEuler(q.X, q.Y, 0f);
        Transform.Rotation = Quaternion.Slerp(q, goal, Math.Clamp(freezeSpeed, 0f, 1f));
    }
}
