
using Wreckway.Game.Cameras;
using Wreckway.Game.Settings;
using Wreckway.Platform.Core;
using zeqEventSystem;

namespace Wreckway.Game.Content;

/// <summary>How hard the camera shakes when the car ploughs into something.</summary>
public enum CameraShakeSetting
{
    Full = 0,
    Low = 1,
    Off = 2,
}

/// <summary>
/// The camera shake setting at work: it scales the shake of each level's camera rig. The setting itself
/// is kept with the player's other settings (<see cref="GameSettings"/>).
/// Lives for the whole run.
/// </summary>
public sealed class PlayerSettings : SingletonComponent<PlayerSettings>
{
    /// <summary>Where the shake was kept before the settings became one record (see <see cref="GameSettings"/>).</summary>
    public const string CameraShakeKey = GameSettings.OldCameraShakeKey;
    public const float LowShakeFactor = 0.35f;

    private CameraShakeSetting _cameraShake;
    private OblaroShake? _tunedShake;
    private float _designedIntensity;

    public CameraShakeSetting CameraShake => _cameraShake;

    /// <summary>The share of the designed shake the setting lets through.</summary>
    public static float ShakeFactor(CameraShakeSetting setting) => setting switch
    {
        CameraShakeSetting.Low => LowShakeFactor,
        CameraShakeSetting.Off => 0f,
        _ => 1f,
    };

    protected override void OnCreate()
    {
        if (!ClaimInstance())
        {
            Engine.Destroy(GameObject);
            return;
        }
        GameObject.SurviveSceneLoads();
        // Kept with the player's other settings (an unknown word falls back to the full shake).
        _cameraShake = GameSettings.Of(Engine).CameraShake;
    }

    // Each level brings its own rig; it is tuned once, on the first frame it is seen.
    protected override void OnUpdate()
    {
        var shake = OblaroShake.Instance;
        if (shake is null || ReferenceEquals(shake, _tunedShake) || !shake.IsAlive) return;
        _tunedShake = shake;
        _designedIntensity = shake.intensity;
        Apply();
    }

    public void SetCameraShake(CameraShakeSetting setting)
    {
        _cameraShake = setting;
        GameSettings.Of(Engine).SetCameraShake(setting);
        Apply();
    }

    /// <summary>Full, then low, then off, then full again: one button walks through them.</summary>
    public CameraShakeSetting CycleCameraShake()
    {
        SetCameraShake((CameraShakeSetting)(((int)_cameraShake + 1) % 3));
        return _cameraShake;
    }

    private void Apply()
    {
        if (_tunedShake is { IsAlive: true } shake) shake.intensity = _designedIntensity * ShakeFactor(_cameraShake);
    }
}
