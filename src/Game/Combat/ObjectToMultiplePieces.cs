using System.Numerics;
using Wreckway.Game.Content;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Combat;

/// <summary>
/// Replaces a zombie by loose pieces that fly apart, each with a particle effect riding on it. The pieces
/// are either its own (<see cref="toEnable"/> filled when it is built) or, for a zombie with a
/// <see cref="look"/>, a set taken from the level's <see cref="ZombiePiecePool"/> when it shatters.
/// </summary>
public sealed class ObjectToMultiplePieces : Component
{
    public List<GameObject> toEnable = new();
    public List<GameObject> toDisable = new();
    public float randomForceMagnitude = 10f;
    public List<ParticleSpawnPointHolder> particleSpawnPointHolders = new();
    public Pools.Types particleType;
    /// <summary>The clothes and skin the pooled pieces wear; null for an object with pieces of its own.</summary>
    public ZombieLook? look;
    /// <summary>How the pooled pieces scale, as the zombie's kind scales its body.</summary>
    public float pieceHeight = 1f, pieceWidth = 1f;
    private GameObject? _currentParticleSpawnPointTransform;
    private ZombiePieceSet? _pieces;
    // Used only without a level pool (a zombie on its own); made on the first shatter and kept.
    private ZombiePieceSet? _ownPieces;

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
        if (look is not null) TakePieces(look);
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

    private void TakePieces(ZombieLook worn)
    {
        // A second shatter of the same zombie lays its own pieces out again rather than taking more.
        if (_pieces is null || !_pieces.IsAlive)
        {
            var pool = ZombiePiecePool.In(Engine);
            if (pool is not null && pool.IsAlive) _pieces = pool.Take(this);
            else
            {
                if (_ownPieces is null || !_ownPieces.IsAlive) _ownPieces = new ZombiePieceSet(Engine, null);
                _pieces = _ownPieces;
            }
        }
        _pieces.Hide(PoolManager.Instance, particleType);
        _pieces.Dress(Transform, worn, pieceHeight, pieceWidth);
        toEnable.Clear();
        toEnable.AddRange(_pieces.Pieces);
        particleSpawnPointHolders.Clear();
        particleSpawnPointHolders.AddRange(_pieces.SpawnPointHolders);
    }

    /// <summary>The pool took this zombie's pieces back for a newer shatter: they leave the road.</summary>
    internal void GivePiecesBack()
    {
        if (_pieces is null) return;
        _pieces.Hide(PoolManager.Instance, particleType);
        _pieces = null;
        toEnable.Clear();
        particleSpawnPointHolders.Clear();
    }
}
