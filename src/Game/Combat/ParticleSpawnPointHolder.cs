
using Wreckway.Platform.Core;

namespace Wreckway.Game.Combat;

/// <summary>Finds the particle spawn point of a piece, on the piece itself or below it.</summary>
public sealed class ParticleSpawnPointHolder : Component
{
    private ParticleSpawnPoint? spawnPoint;

    public ParticleSpawnPoint? SpawnPoint
    {
        get => spawnPoint;
        set => spawnPoint = value;
    }

    protected override void OnCreate() => spawnPoint = GetComponentInChildren<ParticleSpawnPoint>(includeInactive: true);
}
