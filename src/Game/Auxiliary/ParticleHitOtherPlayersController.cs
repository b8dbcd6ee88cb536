/*
 * Listens to the particle system on its own object only while active, and sorts each hit by the
 * tag of the object struck. OnCreate finds the system and builds the handler that OnActivate adds
 * and OnDeactivate removes; without a particle system both do nothing.
 */
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;

namespace Wreckway.Game.Auxiliary;

/// <summary>Hears its particles hit other runners or the player; neither hit does anything yet.</summary>
public sealed class ParticleHitOtherPlayersController : Component
{
    public List<ParticleCollisionEvent> collisionEvents = null!;

    private ParticleSystem? _particle;
    private Action<ParticleSystem, ParticleCollisionEvent>? _onHit;

    protected override void OnCreate()
    {
        _particle = GetComponent<ParticleSystem>();
        collisionEvents = new List<ParticleCollisionEvent>();
        // Kept in a field so that subscribing and unsubscribing pass the same delegate.
        _onHit = OnParticleCollision;
    }

    protected override void OnActivate()
    {
        if (_particle is not null) _particle.ParticleCollided += _onHit;
    }

    protected override void OnDeactivate()
    {
        if (_particle is not null) _particle.ParticleCollided -= _onHit;
    }

    private void OnParticleCollision(ParticleSystem system, ParticleCollisionEvent hit)
    {
        // A hit without an object has no tag to compare.
        if (hit.Other is not { } other) return;
        if (other.CompareTag(GameTags.Player)) { }
        else if (other.CompareTag(GameTags.AI)) { }
    }
}
