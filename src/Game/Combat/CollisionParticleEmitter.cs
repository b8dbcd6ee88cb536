/*
 * Filters a new collision by layer, then by impulse length, and spawns a pooled burst if both
 * pass.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Combat;

/// <summary>Throws a particle burst where its object hits a wall hard.</summary>
public sealed class CollisionParticleEmitter : Component
{
    public const float ImpulseNeeded = 20f;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Layer != Engine.Layers.IndexOf("Walls")) return;
        // Strictly greater, so an impulse of exactly 20 spawns nothing.
        if (!(collision.Impulse.Length() > ImpulseNeeded)) return;
        // Parented to this object, so the burst moves along with it after starting at the first
        // contact.
        PoolManager.Instance?.Spawn(Pools.Types.CollisionParticle, collision.GetContact(0).Point, Quaternion.Identity, Transform);
    }
}
