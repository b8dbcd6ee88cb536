using Wreckway.Game.Framework;
using Wreckway.Platform.Audio;
using Wreckway.Platform.Core;

namespace Wreckway.Game.Audio;

/// <summary>
/// The music follows the game's moments: the calm bed on the start screen and the panels, the driving
/// loop on the road, and at the finish a sting that drops the drive out before the calm comes back. Both
/// loops run in step on the music bus and cross-fade, so a change never restarts a bar.
/// </summary>
public sealed class MusicDirector : Component
{
    /// <summary>Seconds a cross-fade takes.</summary>
    public const float FadeSeconds = 1.2f;
    /// <summary>Seconds the music stays down after the finish sting.</summary>
    public const float StingSeconds = 1.2f;

    private AudioSource _calm = null!, _drive = null!;
    private float _calmLevel = 1f, _driveLevel;
    private float _stingLeft;
    private SoundBank? _bank;

    public enum Mood { Calm, Drive, Sting }

    public Mood Current { get; private set; } = Mood.Calm;

    protected override void OnCreate()
    {
        _bank = Engine.GetService<SoundBank>();
        _calm = GameObject.AddComponent<AudioSource>(a => { a.Clip = _bank?.CalmMusic; a.Loop = true; a.Bus = AudioBus.Music; a.Volume = 0.5f; a.PlayOnEnable = true; });
        _drive = GameObject.AddComponent<AudioSource>(a => { a.Clip = _bank?.DriveMusic; a.Loop = true; a.Bus = AudioBus.Music; a.Volume = 0f; a.PlayOnEnable = true; });
    }

    /// <summary>The finish: the drive drops out for a moment under the sting.</summary>
    public void Sting() => _stingLeft = StingSeconds;

    protected override void OnUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_stingLeft > 0f) _stingLeft -= dt;
        var state = GameManager.Instance?.State;
        Current = _stingLeft > 0f ? Mood.Sting
            : state == GameState.Play && Time.TimeScale > 0f ? Mood.Drive
            : Mood.Calm;
        float calmTarget = Current == Mood.Calm ? 1f : 0f;
        float driveTarget = Current == Mood.Drive ? 1f : 0f;
        // The fanfare and the sting own the moment: the bed steps back while they play.
        if (_bank is not null && AudioMixer.Of(Engine).IsPlaying(_bank.Fanfare)) calmTarget *= 0.3f;
        float step = dt / FadeSeconds;
        _calmLevel = Towards(_calmLevel, calmTarget, step);
        _driveLevel = Towards(_driveLevel, driveTarget, Current == Mood.Sting ? step * 4f : step);
        _calm.Volume = 0.45f * _calmLevel;
        _drive.Volume = 0.5f * _driveLevel;
    }

    private static float Towards(float value, float target, float step)
        => value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);
}
