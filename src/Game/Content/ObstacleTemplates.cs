using System.Numerics;
using Wreckway.Game.Combat;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Content;

/// <summary>Road obstacles: the breakable box and the fracture obstacle.</summary>
public static class ObstacleTemplates
{
    private static readonly Material Crate = new("Crate", Color.FromHex(0xB07A3C));
    private static readonly Material Concrete = new("Concrete", Color.FromHex(0x9A9A94));

    /// <summary>A crate that bursts into eight boards when the car drives into it.</summary>
    public static readonly Template BreakableBox = new("BreakableBox", root =>
    {
        var engine = root.Engine;
        root.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(1.3f, 1.3f, 1.3f); c.Center = new Vector3(0f, 0.65f, 0f); });
        var crate = new GameObject(engine, "Crate", root.Transform);
        crate.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var renderer = crate.AddComponent<MeshRenderer>(r => { r.Material = Crate; r.Size = new Vector3(1.2f); });
        for (int i = 0; i < 8; i++)
        {
            var piece = new GameObject(engine, "Board" + i, crate.Transform);
            piece.Layer = engine.Layers[GameLayers.ZombiePiece];
            piece.Transform.LocalPosition = new Vector3((i & 1) == 0 ? -0.3f : 0.3f, (i & 2) == 0 ? -0.3f : 0.3f, (i & 4) == 0 ? -0.3f : 0.3f);
            var size = new Vector3(0.58f, 0.58f, 0.58f);
            piece.AddComponent<MeshRenderer>(r => { r.Material = Crate; r.Size = size; });
            piece.AddComponent<BoxCollider>(c => c.Size = size);
            piece.AddComponent<Rigidbody>(b => b.Mass = 1f);
            piece.AddComponent<CollisionParticleEmitter>();
            piece.SetActive(false);
        }
        root.AddComponent<BreakableObject>(b => { b.parentMeshRenderers.Add(renderer); b.randomForceMagnitude = 150f; });
    });

    /// <summary>Speed above which a "Boss" (an armoured car's ram, a thrown brute) smashes a concrete block.</summary>
    public const float ConcreteBreakSpeed = 18f;

    /// <summary>
    /// A concrete block in six kinematic slabs that fall apart when a fast "Boss" hits it. Its trigger
    /// reaches well in front of the slabs, so a fast ram is told about the block a step or two before
    /// the car would meet it; it lies on the walls' layer so a thrown brute's limbs meet it as well.
    /// </summary>
    public static readonly Template FractureObstacle = new("FractureObstacle", root =>
    {
        var engine = root.Engine;
        root.Layer = engine.Layers[GameLayers.Walls];
        var intact = root.AddComponent<MeshRenderer>(r => { r.Material = Concrete; r.Size = new Vector3(3f, 2f, 1f); r.Offset = new Vector3(0f, 1f, 0f); });
        root.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(3.4f, 2.4f, 3.6f); c.Center = new Vector3(0f, 1f, -1f); });
        var fractures = new GameObject(engine, "Fractures", root.Transform);
        for (int i = 0; i < 6; i++)
        {
            var slab = new GameObject(engine, "Slab" + i, fractures.Transform);
            slab.Transform.LocalPosition = new Vector3(-1f + (i % 3), i < 3 ? 0.5f : 1.5f, 0f);
            var size = new Vector3(0.98f, 0.98f, 0.98f);
            slab.AddComponent<BoxCollider>(c => c.Size = size);
            slab.AddComponent<Rigidbody>(b => { b.Mass = 20f; b.IsKinematic = true; });
            slab.AddComponent<MeshRenderer>(r => { r.Material = Concrete; r.Size = size; });
        }
        root.AddComponent<BreakObjectOnCollision>(b =>
        {
            b._rendererToDisable = intact;
            b.parentOfFractures = fractures;
            b.otherObjectSpeedNeededToBreak = ConcreteBreakSpeed;
            b.breakParticleType = Pools.Types.CollisionParticle;
        });
    });
}
