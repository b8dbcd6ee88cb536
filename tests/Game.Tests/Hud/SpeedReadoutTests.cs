/*
 * Drives a floating test car at chosen speeds and checks what the speed label and the camera's
 * particle effect show. Scene builds the road with both on it and runs a first frame; DriveAt then
 * sets a speed and runs one more, after which a test reads the label or the effect. The effect's
 * answer depends on the frames before as well as on the current speed, so its steps must run in
 * order on one scene. Each test disposes the road it was given.
 */
using Wreckway.Game.Car;
using Wreckway.Game.Framework;
using Wreckway.Game.Tests.Car;
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Tests.Hud;

/// <summary>The speed label and the camera's speed effect over the test road (display figure = forward speed × 4).</summary>
public sealed class SpeedReadoutTests
{
    private static (CarRoad road, TextLabel label, CameraParticleController effect, ParticleSystem particles) Scene()
    {
        var road = new CarRoad(new CarRoad.Setup { Floating = true });
        TextLabel label = null!;
        CameraParticleController effect = null!;
        ParticleSystem particles = null!;
        road.Engine.Spawn("SpeedUI", ui =>
        {
            ui.AddComponent<Canvas>();
            var text = new GameObject(road.Engine, "Speed", ui.Transform);
            text.AddComponent<RectTransform>();
            label = text.AddComponent<TextLabel>();
            text.AddComponent<SpeedTextUpdater>();
        });
        road.Engine.Spawn("SpeedLines", cam =>
        {
            var fx = new GameObject(road.Engine, "Lines", cam.Transform);
            // PlayOnActivate is off, so emission seen later comes from the controller, and Looping
            // is on, so the system does not run out between two steps.
            particles = fx.AddComponent<ParticleSystem>(p => { p.PlayOnActivate = false; p.Looping = true; p.EmissionRate = 30; });
            effect = cam.AddComponent<CameraParticleController>();
        });
        road.Frame();
        return (road, label, effect, particles);
    }

    // The speed read in a frame is the one the car had at the start of that frame's physics step.
    private static void DriveAt(CarRoad road, float forwardSpeed)
    {
        road.ForwardSpeed = forwardSpeed;
        road.Frame();
    }

    [Theory]
    [InlineData(0f, "0 MPH")]
    [InlineData(30f, "120 MPH")]
    [InlineData(30.24f, "120 MPH")]   // 120.96, truncated
    [InlineData(-2.5f, "-10 MPH")]    // rolling backwards
    public void The_label_reads_the_display_figure_truncated_with_its_unit(float forwardSpeed, string text)
    {
        var (road, label, _, _) = Scene();
        using var _r = road;
        DriveAt(road, forwardSpeed);
        Assert.Equal(text, label.Text);
    }

    [Fact]
    public void The_label_is_rewritten_every_frame_also_outside_play()
    {
        var (road, label, _, _) = Scene();
        using var _r = road;
        Assert.Equal(GameState.Pause, road.State);
        DriveAt(road, 20f);
        Assert.Equal("80 MPH", label.Text);
        // Still paused: 21 × 4 = 84 replaces the 80 of the frame before, so the text is not tied
        // to play.
        DriveAt(road, 21f);
        Assert.Equal("84 MPH", label.Text);
    }

    [Fact]
    public void The_effect_starts_above_the_threshold_keeps_playing_on_it_and_stops_below_it()
    {
        var (road, _, effect, particles) = Scene();
        using var _r = road;
        Assert.Equal(150, effect.minSpeedRequired);
        // 37.5 × 4 is exactly 150 and appears twice with opposite results: after 150.1 the effect
        // goes on playing, after 149.9 it stays stopped. Reordering the rows changes what is
        // expected of those two.
        var steps = new (float speed, bool playing)[]
        {
            (37.475f, false),   // 149.9
            (37.525f, true),    // 150.1
            (37.5f, true),      // exactly 150: no change
            (37.475f, false),   // 149.9
            (37.5f, false),     // exactly 150 again: still no change
        };
        foreach (var (speed, playing) in steps)
        {
            DriveAt(road, speed);
            Assert.Equal(playing, effect.ParticlePlaying);
            Assert.Equal(playing, particles.IsEmitting);
        }
    }
}
