using Wreckway.Platform.Core;

namespace Wreckway.Platform.Audio;

/// <summary>
/// Plays a clip through the engine's mixer: pitch (a playback-rate factor), volume, loop, the bus it sums
/// into and a brightness (1 leaves the sound as it is, lower darkens it through a low-pass). Changes to
/// pitch, volume and brightness glide in the mixer, so stepping them now and then never clicks. Without
/// anything rendering the mixer (a headless run with sound off) the source keeps its state: a looping
/// source plays until stopped, a one-shot until the mixer has rendered it to its end.
/// </summary>
public sealed class AudioSource : Component
{
    private float _pitch = 1f, _volume = 1f, _brightness = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public AudioBus Bus { get; set; } = AudioBus.Effects;
    /// <summary>Starts playing each time the source becomes active (a looping engine, a music bed).</summary>
    public bool PlayOnEnable { get; set; }

    public float Pitch { get => _pitch; set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 8f) : 1f; }
    public float Volume { get => _volume; set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 4f) : 0f; }
    public float Brightness { get => _brightness; set => _brightness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }

    /// <summary>The mixer's voice slot while playing, else -1.</summary>
    internal int Voice { get; set; } = -1;

    public bool IsPlaying => Voice >= 0;

    /// <summary>Starts the clip from its beginning (a playing source restarts). Nothing happens without a clip or while inactive.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        AudioMixer.Of(Engine).Start(this);
    }

    /// <summary>Fades the clip out over a few milliseconds and lets the voice go.</summary>
    public void Stop()
    {
        if (Voice >= 0) AudioMixer.Of(Engine).Stop(this);
    }

    protected internal override void OnActivate()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDeactivate() => Stop();

    protected internal override void OnDestroyed() => Stop();
}
