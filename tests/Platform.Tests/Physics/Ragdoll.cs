/*
 * Builds a jointed test figure by spawning a bare root and hanging limbs from it as a tree of
 * child objects. Build calls Limb from the hip outwards, because a limb is placed relative to its
 * parent and joined to a body that must already exist. The root gets no body of its own.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Platform.Tests.Physics;

/// <summary>A zombie-like figure of six bodies and five joints: hip, chest, head, two arms, and legs.</summary>
internal static class Ragdoll
{
    public static GameObject Build(Engine engine, Vector3 position, bool kinematic, int layer = 0)
        => engine.Spawn("ragdoll", root =>
        {
            root.Layer = layer;
            root.Transform.Position = position;
            // Offsets add up along the tree: the hip is at 1.0, the chest at 1.45 and the head at
            // 1.9 above the root.
            var hip = Limb(engine, root.Transform, "hip", new Vector3(0, 1.0f, 0), 0.15f, 0.4f, kinematic, null, layer);
            var chest = Limb(engine, hip.Transform, "chest", new Vector3(0, 0.45f, 0), 0.17f, 0.5f, kinematic, hip, layer);
            Limb(engine, chest.Transform, "head", new Vector3(0, 0.45f, 0), 0.12f, 0.25f, kinematic, chest, layer);
            Limb(engine, chest.Transform, "armL", new Vector3(-0.35f, 0.1f, 0), 0.06f, 0.6f, kinematic, chest, layer);
            Limb(engine, chest.Transform, "armR", new Vector3(0.35f, 0.1f, 0), 0.06f, 0.6f, kinematic, chest, layer);
            Limb(engine, hip.Transform, "legs", new Vector3(0, -0.55f, 0), 0.12f, 0.8f, kinematic, hip, layer);
        });

    private static GameObject Limb(Engine engine, Transform parent, string name, Vector3 local, float radius, float height, bool kinematic, GameObject? joinTo, int layer)
    {
        var go = new GameObject(engine, name, parent);
        go.Layer = layer;
        go.Transform.LocalPosition = local;
        go.AddComponent<Rigidbody>(r => { r.Mass = 8f; r.IsKinematic = kinematic; r.UseGravity = !kinematic; });
        go.AddComponent<CapsuleCollider>(c => { c.Radius = radius; c.Height = height; });
        if (joinTo is not null)
        {
            var parentBody = joinTo.GetComponent<Rigidbody>()!;
            // Half the vertical offset, back towards the parent: the chest, 0.45 up, gets -0.225,
            // and the legs, 0.55 down, get +0.275.
            var anchor = new Vector3(0, -local.Y * 0.5f, 0);
            go.AddComponent<CharacterJoint>(j => { j.ConnectedBody = parentBody; j.Anchor = anchor; j.SwingLimit = 40f; });
        }
        return go;
    }
}
