using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using zeqEventSystem;

namespace Wreckway.Game.Cameras;

/// <summary>Shakes one virtual camera briefly by raising the gain of its noise.</summary>
public sealed class OblaroShake : SingletonComponent<OblaroShake>
{
    public VirtualCamera[] _oblaroVirtualCameras = Array.Empty<VirtualCamera>();
    public float shakeTimer;
    public float intensity = 1.0f;
    public float time = 0.2f;
    public float intensityIncreaseMultiplier = 0.05f;
    public int currentActiveCameraIndex;
    public bool canIncreaseIntensity;

    protected override void OnCreate()
    {
        if (!ClaimInstance()) Engine.Destroy(GameObject);
    }

    protected override void OnActivate()
    {
        EventManager.Get<StartGame>().AddListener(StartIncreasingIntensity);
        EventManager.Get<PauseGame>().AddListener(StopIncreasingIntensity);
        EventManager.Get<CameraShake>().AddListener(ShakeCamera);
    }

    protected override void OnDeactivate()
    {
        EventManager.Get<StartGame>().RemoveListener(StartIncreasingIntensity);
        EventManager.Get<PauseGame>().RemoveListener(StopIncreasingIntensity);
        EventManager.Get<CameraShake>().RemoveListener(ShakeCamera);
    }

    /// <summary>The strongest hit a shake is scaled to: a brute met under nitro shakes no more than this.</summary>
    public const float MaxStrength = 2.5f;

    /// <summary>Starts a shake of the selected camera, or restarts the running one at full length.</summary>
    public void ShakeCamera() => ShakeCamera(1f);

    /// <summary>
    /// A shake scaled to the hit: <paramref name="strength"/> 1 is the designed shake, a lighter hit shakes
    /// less, a harder one more and for longer. A lighter hit during a harder shake does not calm it.
    /// </summary>
    public void ShakeCamera(float strength)
    {
        strength = Math.Clamp(strength, 0f, MaxStrength);
        var noise = NoiseOf(currentActiveCameraIndex);
        float gain = intensity * strength;
        float length = time * MathF.Max(1f, strength);
        if (shakeTimer > 0f)
        {
            gain = MathF.Max(gain, noise.AmplitudeGain);
            length = MathF.Max(length, shakeTimer);
        }
        noise.AmplitudeGain = gain;
        shakeTimer = length;
    }

    protected override void OnUpdate()
    {
        if (shakeTimer <= 0f) return;
        shakeTimer -= Time.DeltaTime;
        if (shakeTimer <= 0f) NoiseOf(currentActiveCameraIndex).AmplitudeGain = 0f;
    }

    public void ChangeActiveCameraIndex(int newIndex) => currentActiveCameraIndex = newIndex;

    public void StartIncreasingIntensity() => canIncreaseIntensity = true;

    public void StopIncreasingIntensity() => canIncreaseIntensity = false;

    private NoiseStage NoiseOf(int index)
    {
        var camera = _oblaroVirtualCameras[index];
        return camera.Noise ?? throw new InvalidOperationException($"Virtual camera '{camera.Name}' has no noise stage to shake.");
    }
}
