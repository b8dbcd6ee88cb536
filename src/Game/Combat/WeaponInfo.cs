
using Wreckway.Platform.Core;

namespace Wreckway.Game.Combat;

/// <summary>The muzzles of one weapon model; each muzzle's parent is the part that turns to aim.</summary>
public sealed class WeaponInfo : Component
{
    public List<GameObject> bulletSpawnPoints = new();
}
