using Raylib_cs;
using Wreckway.Platform.Audio;
using Wreckway.Platform.Core;

namespace Wreckway.Desktop.Audio;

/// <summary>
/// The mixer's output through raylib: one float stream that the main thread tops up after every frame,
/// so the mixer runs on the game's thread and needs no locks. Two buffers of 2048 samples give the
/// window about 90 ms of slack for a slow frame. Without an audio device there is simply no sound.
/// </summary>
internal sealed unsafe class GameAudio : IDisposable
{
    public const int BufferFrames = 2048;

    private readonly AudioMixer _mixer;
    private readonly AudioStream _stream;
    private readonly float[] _buffer = new float[BufferFrames];

    private GameAudio(Engine engine)
    {
        _mixer = AudioMixer.Of(engine);
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 1);
        Raylib.PlayAudioStream(_stream);
        Update();
    }

    /// <summary>Opens the audio device; null (and a note in the log) when there is none.</summary>
    public static GameAudio? TryOpen(Engine engine)
    {
        if (!MayHaveAudio())
        {
            engine.Log.Message("No audio device; playing without sound.");
            return null;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            engine.Log.Message("No audio device; playing without sound.");
            return null;
        }
        return new GameAudio(engine);
    }

    /// <summary>
    /// False on a Linux machine with neither a sound card nor a sound server (a CI box under Xvfb), where
    /// trying would only fill the terminal with the sound library's complaints.
    /// </summary>
    private static bool MayHaveAudio()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    /// <summary>After each frame: refills whichever stream buffers have been played.</summary>
    public void Update()
    {
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _mixer.Render(_buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
