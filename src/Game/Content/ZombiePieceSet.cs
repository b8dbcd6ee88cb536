using System.Numerics;
using Wreckway.Game.Combat;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Content;

/// <summary>
/// The chunks a zombie shatters into, each with a spot for its blood trail. A set is made once and
/// dressed for each zombie that uses it: that zombie's clothes and skin, sized to its kind, laid out
/// where its body stood.
/// </summary>
public sealed class ZombiePieceSet
{
    private readonly MeshRenderer[] _renderers = new MeshRenderer[ZombieTemplate.PieceCount];
    private readonly BoxCollider[] _colliders = new BoxCollider[ZombieTemplate.PieceCount];
    private readonly Rigidbody[] _bodies = new Rigidbody[ZombieTemplate.PieceCount];

    /// <summary>The object the pieces hang under; it stands where the zombie stood.</summary>
    public GameObject Holder { get; }

    public List<GameObject> Pieces { get; } = new(ZombieTemplate.PieceCount);
    public List<ParticleSpawnPointHolder> SpawnPointHolders { get; } = new(ZombieTemplate.PieceCount);

    /// <summary>The zombie whose pieces these are now; null while the set is unused.</summary>
    public ObjectToMultiplePieces? Owner { get; internal set; }

    public bool IsAlive => Holder.IsAlive;

    public ZombiePieceSet(Engine engine, Transform? parent)
    {
        Holder = new GameObject(engine, "Pieces", parent);
        var size = Vector3.One;
        for (int i = 0; i < ZombieTemplate.PieceCount; i++)
        {
            var piece = new GameObject(engine, "Piece" + i, Holder.Transform);
            piece.Layer = engine.Layers[GameLayers.ZombiePiece];
            _renderers[i] = piece.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Box; r.Size = size; });
            _colliders[i] = piece.AddComponent<BoxCollider>(c => c.Size = size);
            _bodies[i] = piece.AddComponent<Rigidbody>(b => b.Mass = 0.6f);
            var holder = piece.AddComponent<ParticleSpawnPointHolder>();
            var point = new GameObject(engine, "SpawnPoint", piece.Transform);
            point.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
            holder.SpawnPoint = point.AddComponent<ParticleSpawnPoint>();
            SpawnPointHolders.Add(holder);
            piece.SetActive(false);
            Pieces.Add(piece);
        }
    }

    /// <summary>
    /// Lays the (inactive) pieces out at <paramref name="at"/> in the colours of <paramref name="look"/>,
    /// <paramref name="height"/> and <paramref name="width"/> scaling the chunks as they scale the body.
    /// </summary>
    public void Dress(Transform at, ZombieLook look, float height, float width)
    {
        var holder = Holder.Transform;
        holder.Position = at.Position;
        holder.Rotation = at.Rotation;
        holder.LocalScale = at.LossyScale;
        for (int i = 0; i < ZombieTemplate.PieceCount; i++)
        {
            float y = (0.25f + 0.22f * i) * height;
            float x = (i % 2 == 0 ? -0.12f : 0.12f) * width;
            var piece = Pieces[i].Transform;
            piece.LocalPosition = new Vector3(x, y, 0f);
            piece.LocalRotation = Rotations.FromEuler(i * 23f, i * 41f, 0f);
            // Chunks, not slivers: a head-sized block of each part, a little different each.
            var size = new Vector3((0.42f + 0.05f * (i % 3)) * width, (0.2f + 0.02f * (i % 2)) * height, (0.4f + 0.04f * (i % 2)) * width);
            _renderers[i].Material = i < 3 ? look.Trousers : i < 6 ? look.Shirt : look.Skin;
            _renderers[i].Size = size;
            _colliders[i].Size = size;
        }
    }

    /// <summary>Puts the pieces away: their blood trails go back to their pool and the pieces hide.</summary>
    public void Hide(PoolManager? pools, Pools.Types bloodType)
    {
        for (int i = 0; i < ZombieTemplate.PieceCount; i++)
        {
            var point = SpawnPointHolders[i].SpawnPoint?.Transform;
            if (point is not null && pools is not null)
                for (int c = point.ChildCount - 1; c >= 0; c--) pools.Despawn(bloodType, point.GetChild(c).GameObject);
            Pieces[i].SetActive(false);
        }
    }
}
