
using Wreckway.Platform.Core;

namespace Wreckway.Game.Behaviours;

/// <summary>Marks an object that spawners look up; it has no behaviour of its own.</summary>
public sealed class ObjectSpawnerMessageHandler : Component
{
}
