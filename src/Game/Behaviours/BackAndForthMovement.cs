using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Tweening;

namespace Wreckway.Game.Behaviours;

/// <summary>Moves an object out along one of its own axes and back, forever, eased by a drawn curve.</summary>
public sealed class BackAndForthMovement : Component
{
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    /// <summary>How far one leg goes.</summary>
    public float moveAmount;

    /// <summary>Seconds per leg.</summary>
    public float moveDuration;

    public Axis axis;

    /// <summary>Ease of the whole out-and-back loop; none keeps it linear.</summary>
    public Curve? ease;

    /// <summary>The running loop, for tests and tools.</summary>
    public Sequence Loop { get; private set; }

    protected override void OnFirstFrame()
    {
        Vector3 direction;
        switch (axis)
        {
            case Axis.X: direction = Transform.Right; break;
            case Axis.Y: direction = Transform.Up; break;
            case Axis.Z: direction = Transform.Forward; break;
            default: return;
        }
        // The world direction goes onto the local position as it is, also under a turned parent.
        var start = Transform.LocalPosition;
        var sequence = Engine.Tweens.Sequence()
            .Append(Transform.TweenLocalPosition(start + moveAmount * direction, moveDuration))
            .Append(Transform.TweenLocalPosition(start, moveDuration))
            .SetLoops(-1);
        if (ease is not null) sequence.SetEase(ease);
        Loop = sequence;
    }
}
