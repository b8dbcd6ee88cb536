
using Wreckway.Platform.Core;

namespace Wreckway.Game.Behaviours;

/// <summary>Marks a path object in a scene; it has no behaviour of its own.</summary>
public sealed class SplineController : Component
{
}
