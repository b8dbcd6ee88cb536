/*
 * Checks how the strength of a hit sets the gain and length of a camera shake. A scene holds one
 * virtual camera whose noise stage the test keeps, so the effect of ShakeCamera is read directly
 * from its gain and from shakeTimer. Running the engine lets the timer count down to rest.
 */
using Wreckway.Game.Cameras;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;

namespace Wreckway.Game.Tests.Feedback;

public sealed class ShakeScalingTests
{
    private sealed class Scene : IDisposable
    {
        public readonly Engine Engine = new(1) { RethrowComponentExceptions = true };
        public readonly OblaroShake Shake;
        public readonly NoiseStage Noise = new();

        public Scene()
        {
            var cam = Engine.Spawn("Cam", g => g.AddComponent<VirtualCamera>(v => v.Noise = Noise)).GetComponent<VirtualCamera>()!;
            Shake = Engine.Spawn("Shake", g => g.AddComponent<OblaroShake>(s => s._oblaroVirtualCameras = new[] { cam })).GetComponent<OblaroShake>()!;
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// Gain is the strength held between 0 and MaxStrength. Length is 0.2 s times that strength but
    /// never under 0.2 s, so 2 gives 0.4 s while 0.4 and -1 keep 0.2 s.
    /// </summary>
    [Theory]
    // strength -> gain and length for the designed 1.0 and 0.2 s
    [InlineData(0.4f, 0.4f, 0.2f)]
    [InlineData(1f, 1f, 0.2f)]
    [InlineData(2f, 2f, 0.4f)]
    [InlineData(9f, OblaroShake.MaxStrength, 0.2f * OblaroShake.MaxStrength)]
    [InlineData(-1f, 0f, 0.2f)]
    public void A_harder_hit_shakes_harder_and_longer(float strength, float gain, float seconds)
    {
        using var scene = new Scene();
        scene.Shake.ShakeCamera(strength);
        Assert.Equal(gain, scene.Noise.AmplitudeGain, 4);
        Assert.Equal(seconds, scene.Shake.shakeTimer, 4);
    }

    [Fact]
    public void A_light_hit_during_a_hard_shake_keeps_it_hard_and_long()
    {
        using var scene = new Scene();
        scene.Shake.ShakeCamera(2f);
        scene.Engine.RunSeconds(0.1f);
        scene.Shake.ShakeCamera(0.5f);
        Assert.Equal(2f, scene.Noise.AmplitudeGain, 4);
        // The hard shake began at 0.4 s and has about 0.3 s left. Had the light hit restarted the
        // timer it would read 0.2 s.
        Assert.True(scene.Shake.shakeTimer > 0.25f);
        scene.Engine.RunSeconds(0.5f);
        Assert.Equal(0f, scene.Noise.AmplitudeGain);
    }
}
