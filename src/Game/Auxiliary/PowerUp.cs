using Wreckway.Platform.Core;

namespace Wreckway.Game.Auxiliary;

/// <summary>Marks a power-up the runners may head for.</summary>
public sealed class PowerUp : Component
{
}
