using Wreckway.Platform.Core;

namespace Wreckway.Game.Auxiliary;

/// <summary>Marks where collectables come from.</summary>
public sealed class CollectableSpawner : Component
{
}
