using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Platform.Effects;

/// <summary>Particle hits against the physics world's solid colliders (triggers are passed through).</summary>
public sealed class PhysicsParticleCollisions : IParticleCollisionWorld
{
    private readonly PhysicsWorld _world;

    public PhysicsParticleCollisions(PhysicsWorld world) => _world = world;

    /// <summary>The engine's particle collision world: the physics world unless a test registered its own.</summary>
    public static IParticleCollisionWorld For(Engine engine) => engine.ParticleCollisions;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layers, out Vector3 point, out Vector3 normal, out GameObject? hitObject)
    {
        if (_world.Raycast(origin, direction, maxDistance, layers.Value, includeTriggers: false, out var hit))
        {
            point = hit.Point;
            normal = hit.Normal;
            hitObject = hit.GameObject;
            return true;
        }
        point = default;
        normal = default;
        hitObject = null;
        return false;
    }
}
