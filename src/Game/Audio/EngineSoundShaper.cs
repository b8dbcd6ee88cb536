using Wreckway.Platform.Audio;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Audio;

/// <summary>
/// Gives the engine its load: louder and brighter as the car gains speed and while it pulls, darker and
/// quieter when it coasts. The pitch is the car controller's; this only shapes level and tone, from the
/// car's own velocity (never from positions between frames, which wobble).
/// </summary>
public sealed class EngineSoundShaper : Component
{
    /// <summary>Speed (m/s) at which the engine is as loud and bright as it gets.</summary>
    public float topSpeed = 30f;
    /// <summary>Acceleration (m/s²) that counts as full load.</summary>
    public float fullLoadAcceleration = 6f;
    public AudioSource? engineSound;

    private Rigidbody? _body;
    private float _lastSpeed;
    private float _load;

    /// <summary>0 coasting .. 1 pulling hard, smoothed.</summary>
    public float Load => _load;

    protected override void OnFirstFrame()
    {
        _body = GetComponent<Rigidbody>();
        _lastSpeed = _body?.Velocity.Length() ?? 0f;
    }

    protected override void OnUpdate()
    {
        if (_body is null || engineSound is null) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        float speed = _body.Velocity.Length();
        float pull = Math.Clamp((speed - _lastSpeed) / dt / fullLoadAcceleration, 0f, 1f);
        _lastSpeed = speed;
        _load += (pull - _load) * MathF.Min(1f, dt * 6f);
        float rev = Math.Clamp(speed / topSpeed, 0f, 1f);
        engineSound.Volume = 0.45f + 0.35f * rev + 0.2f * _load;
        engineSound.Brightness = 0.35f + 0.4f * rev + 0.25f * _load;
    }
}
