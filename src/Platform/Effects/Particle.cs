using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Randomness;
using Wreckway.Platform.Rendering;

namespace Wreckway.Platform.Effects;

/// <summary>One live particle, in world space unless its system simulates in local space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color StartColor;
    public Color Color;

    /// <summary>0 at birth, 1 at the end of its life.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>A number of particles let out at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>A range drawn uniformly for each new particle; equal bounds give a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float constant) => new(constant, constant);
    public float Draw(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);
}

public enum ParticleShape
{
    /// <summary>Directions all around, from a sphere of <see cref="ParticleSystem.ShapeRadius"/>.</summary>
    Sphere,
    /// <summary>Directions within <see cref="ParticleSystem.ConeAngle"/> degrees of the object's up axis.</summary>
    Cone,
}

public enum ParticleCollisionMode
{
    None,
    /// <summary>Particles bounce off the horizontal plane at <see cref="ParticleSystem.GroundHeight"/>.</summary>
    GroundPlane,
    /// <summary>Particles hit what the physics world's ray queries find (see <see cref="IParticleCollisionWorld"/>).</summary>
    World,
}

/// <summary>The ray query particles use in <see cref="ParticleCollisionMode.World"/>: the physics world unless another is registered as an engine service.</summary>
public interface IParticleCollisionWorld
{
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layers, out Vector3 point, out Vector3 normal, out GameObject? hitObject);
}

/// <summary>Where a particle hit something.</summary>
public readonly record struct ParticleCollisionEvent(Vector3 Point, Vector3 Normal, Vector3 Velocity, GameObject? Other);
