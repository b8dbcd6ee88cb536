using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Combat;

/// <summary>Replaces a zombie by loose pieces that fly apart, each with a particle effect riding on it.</summary>
public sealed class ObjectToMultiplePieces : Component
{
    public List<GameObject> toEnable = new();
    public List<GameObject> toDisable = new();
    public float randomForceMagnitude = 10f;
    public List<ParticleSpawnPointHolder> particleSpawnPointHolders = new();
    public Pools.Types particleType;
    private GameObject? _currentParticleSpawnPointTransform;

    protected override void OnCreate()
    {
        for (int i = 0; i < toEnable.Count; i++)
        {
            var holder = toEnable[i].GetComponent<ParticleSpawnPointHolder>();
            if (holder is not null) particleSpawnPointHolders.Add(holder);
        }
    }

    public void ToMultiplePieces()
    {
        for (int i = 0; i < toDisable.Count; i++) toDisable[i].SetActive(false);
        var random = Engine.Random;
        for (int i = 0; i < toEnable.Count; i++)
        {
            var piece = toEnable[i];
            piece.SetActive(true);
            piece.GetComponent<Rigidbody>()?.AddForce(random.InsideUnitSphere * randomForceMagnitude, ForceMode.Force);
        }
        // After the pieces were activated: a holder finds its spawn point on its first activation.
        for (int i = 0; i < particleSpawnPointHolders.Count; i++)
        {
            var point = particleSpawnPointHolders[i].SpawnPoint;
            if (point is null) continue;
            _currentParticleSpawnPointTransform = point.GameObject;
            PoolManager.Instance?.Spawn(particleType, _currentParticleSpawnPointTransform.Transform.Position, Quaternion.Identity, _currentParticleSpawnPointTransform.Transform);
        }
    }
}
