
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;

namespace Wreckway.Game.Car;

/// <summary>Plays the speed effect on the camera while the displayed speed is above a threshold.</summary>
public sealed class CameraParticleController : Component
{
    /// <summary>Display speed above which the effect plays.</summary>
    public int minSpeedRequired = 150;

    private ParticleSystem? _particle;
    private MoveForward? _forwardMovement;
    private bool _particlePlaying;

    public bool ParticlePlaying => _particlePlaying;

    protected override void OnCreate() => _particle = GetComponentInChildren<ParticleSystem>();

    protected override void OnFirstFrame() => _forwardMovement = Player.Instance?.GetComponent<MoveForward>();

    protected override void OnUpdate() => CheckCarSpeedAndActivateParticle();

    private void CheckCarSpeedAndActivateParticle()
    {
        if (_forwardMovement is null || GameDataManager.Instance is not { } data) return;
        float shown = _forwardMovement.currentCarSpeed * data.MaxSpeedMultiplierForUI;
        // Exactly at the threshold nothing changes.
        if (shown > minSpeedRequired && !_particlePlaying)
        {
            _particle?.Play();
            _particlePlaying = true;
        }
        else if (shown < minSpeedRequired && _particlePlaying)
        {
            _particle?.Stop();
            _particlePlaying = false;
        }
    }
}
