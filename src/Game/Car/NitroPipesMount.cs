using System.Numerics;
using Wreckway.Platform.Core;

namespace Wreckway.Game.Car;

/// <summary>
/// Sits on each body model and, when that body is the one shown, moves the nitro pipes to its tail, so
/// they come out of the back of a small body and a big one alike.
/// </summary>
public sealed class NitroPipesMount : Component
{
    /// <summary>How far into the body the pipes start, so they come out of it rather than float behind it.</summary>
    public const float Inset = 0.3f;

    /// <summary>The pipes and their flame, made once for the car.</summary>
    public Transform? pipes;

    /// <summary>The body's back face along the car, in the car's space.</summary>
    public float tail;

    protected override void OnActivate()
    {
        if (pipes is null) return;
        var at = pipes.LocalPosition;
        pipes.LocalPosition = new Vector3(at.X, at.Y, tail + Inset);
    }
}
