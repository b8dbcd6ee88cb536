/*
 * Checks what FingerInput reports for a held primary button and how it scales movement to the
 * screen height. Button and pointer levels are fed before each engine frame, and the frame raises
 * FingerUpdate, so order matters: feed first, then run.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.UI;

namespace Wreckway.Platform.Tests.Input;

public sealed class FingerInputTests
{
    [Fact]
    public void The_held_button_is_reported_every_frame_with_its_delta_and_once_more_on_release()
    {
        using var engine = new Engine();
        var fingers = FingerInput.Of(engine);
        Assert.Same(fingers, FingerInput.Of(engine));
        fingers.ScreenHeight = 540f;
        var seen = new List<Finger>();
        fingers.FingerUpdate += seen.Add;

        engine.RunFrame(0.02f);
        Assert.Empty(seen);

        // Six frames give five reports: four held, one for the release, and none for the last,
        // when the button was already up. Deltas are taken from the frame before, so 110 to 95
        // gives -15.
        var script = new (bool Held, float X)[] { (true, 100), (true, 110), (true, 110), (true, 95), (false, 95), (false, 95) };
        foreach (var (held, x) in script)
        {
            engine.Input.FeedPrimaryButton(held);
            engine.Input.FeedPointer(new Vector2(x, 300));
            engine.RunFrame(0.02f);
        }

        Assert.Equal(5, seen.Count);
        Assert.Equal(new[] { 0f, 10f, 0f, -15f, 0f }, seen.Select(f => f.ScreenDelta.X));
        // Half the reference height: each pixel counts double.
        Assert.Equal(new[] { 0f, 20f, 0f, -30f, 0f }, seen.Select(f => f.ScaledDelta.X));
        Assert.True(seen[0].Down);
        Assert.True(seen[^1].Up);
        Assert.All(seen.Take(4), f => Assert.False(f.Up));
    }

    /// <summary>
    /// The factor is 1080 divided by the height: 720 gives 1.5 and 2160 gives 0.5. It is 1 until a
    /// height is known, and a height set by hand later replaces the reported one.
    /// </summary>
    [Fact]
    public void The_scale_follows_the_window_once_the_host_reports_its_size()
    {
        using var engine = new Engine();
        var fingers = FingerInput.Of(engine);
        Assert.Equal(1f, fingers.ScalingFactor);
        Screen.Of(engine).SetSize(1280, 720);
        Assert.Equal(1.5f, fingers.ScalingFactor);
        fingers.ScreenHeight = 2160f;
        Assert.Equal(0.5f, fingers.ScalingFactor);
    }
}
