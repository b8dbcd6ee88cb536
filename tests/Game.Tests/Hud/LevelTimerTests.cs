/*
 * Checks the level clock and its low-time warning by stepping a HudFixture in frames of a sixtieth
 * of a second. The clock tests choose a time budget, set the game state, run a known number of
 * frames and compare the remaining time and the text. The last two tests call the warning
 * directly, without the timer. Remaining times are compared with limited precision because many
 * small float steps add up.
 */
using System.Numerics;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Tests.Hud;

public sealed class LevelTimerTests
{
    /// <summary>
    /// Seconds are cut, not rounded: 59.99 gives 0:59. Each case runs one frame in Play, yet 60
    /// still gives 1:00, so the text comes from the time before that frame is subtracted. A
    /// negative budget ends as zero.
    /// </summary>
    [Theory]
    [InlineData(75.9f, "1:15")]
    [InlineData(60f, "1:00")]
    [InlineData(59.99f, "0:59")]
    [InlineData(10f, "0:10")]
    [InlineData(9.99f, "0:09")]
    [InlineData(9.5f, "0:09")]
    [InlineData(600f, "10:00")]
    [InlineData(0.4f, "0:00")]
    [InlineData(0f, "0:00")]
    [InlineData(-3f, "0:00")]
    public void The_clock_shows_whole_minutes_and_two_digit_seconds(float timeLeft, string text)
    {
        using var f = new HudFixture(timeBudget: timeLeft);
        f.Game.State = GameState.Play;
        f.Step();
        Assert.Equal(text, f.ClockLabel.Text);
        if (timeLeft <= 0f) Assert.Equal(0f, f.Timer.TimeLeft);
    }

    [Fact]
    public void The_clock_waits_for_the_start_runs_while_paused_and_freezes_when_the_level_is_over()
    {
        using var f = new HudFixture(timeBudget: 30f);
        // Half a second passes before the first start; the label stays empty and no time is taken.
        f.Step(30);
        Assert.Equal("", f.ClockLabel.Text);
        Assert.Equal(30f, f.Timer.TimeLeft);

        f.Game.State = GameState.Play;
        f.Step(60);
        Assert.Equal(29f, f.Timer.TimeLeft, 2);

        f.Game.State = GameState.Pause;   // not a reason to stop
        f.Step(60);
        Assert.Equal(28f, f.Timer.TimeLeft, 2);
        Assert.Equal("0:28", f.ClockLabel.Text);

        // The second state is entered straight from the first, so 28 seconds must survive both.
        foreach (var frozen in new[] { GameState.GameFinished, GameState.EndingProcess })
        {
            f.Game.State = frozen;
            f.Step(60);
            Assert.Equal(28f, f.Timer.TimeLeft, 2);
            Assert.Equal("0:28", f.ClockLabel.Text);
        }
    }

    [Fact]
    public void The_debug_speed_runs_the_clock_thirty_times_faster_until_toggled_back()
    {
        using var f = new HudFixture(timeBudget: 120f);
        f.Game.State = GameState.Play;
        f.Timer.ToggleSpeed();
        // One second at thirty times the speed takes 30 from 120, leaving 90; after toggling back,
        // the same 60 frames take just one.
        f.Step(60);
        Assert.Equal(90f, f.Timer.TimeLeft, 1);
        f.Timer.ToggleSpeed();
        Assert.Equal(1, f.Timer.TimerTestMultiplier);
        f.Step(60);
        Assert.Equal(89f, f.Timer.TimeLeft, 1);
    }

    [Fact]
    public void Below_five_seconds_the_text_turns_red_and_pulses_once_and_at_zero_the_pulse_stops_and_the_look_stays()
    {
        using var f = new HudFixture(timeBudget: 6f);
        // A function, not a value, so each use reads the scale at that moment.
        var scale = () => f.ClockLabel.Transform.LocalScale.X;
        f.Game.State = GameState.Play;
        f.Step(55);   // 5.08 s left
        Assert.False(f.Warning.AnimPlaying);
        Assert.Equal(1f, scale());

        // Now 65 frames have run and about 4.92 seconds are left, just past the limit.
        f.Step(10);
        Assert.True(f.Warning.AnimPlaying);
        Assert.Equal(new Color(1, 0, 0, 1), f.ClockLabel.Color);
        var pulse = f.Warning.PunchScaleTween;
        Assert.True(pulse.IsActive);
        f.Step(20);
        Assert.True(scale() >= 1.25f - 1e-4f, $"the pulse never shrinks below its start: {scale()}");
        Assert.Equal(pulse, f.Warning.PunchScaleTween);   // started every frame, but only once

        // This brings the total to 385 frames, or 6.4 seconds, so the six-second budget has run
        // out.
        f.Step(300);
        Assert.Equal("0:00", f.ClockLabel.Text);
        Assert.False(f.Warning.PunchScaleTween.IsActive);
        Assert.Equal(new Color(1, 0, 0, 1), f.ClockLabel.Color);
        Assert.True(scale() >= 1.25f - 1e-4f);
        Assert.Equal(GameState.Play, f.Game.State);   // running out ends nothing
    }

    [Fact]
    public void The_warning_starts_once_in_its_life_even_after_it_was_stopped()
    {
        using var f = new HudFixture();
        var font = new FontMaterial("Warning");
        // Set before the start, because StartAnimation is what puts the font on the label.
        f.Warning.newTextMaterial = font;
        f.Warning.StartAnimation();
        // No frame has run yet, so the larger scale is set by the call itself and not reached
        // through the tween.
        Assert.Equal(new Vector3(1.25f), f.ClockLabel.Transform.LocalScale);
        Assert.Same(font, f.ClockLabel.FontMaterial);
        f.Warning.StopAnimation();
        f.Warning.StartAnimation();
        Assert.False(f.Warning.PunchScaleTween.IsActive);
    }

    [Fact]
    public void Hiding_the_label_stops_a_running_pulse()
    {
        using var g = new HudFixture();
        g.Warning.StartAnimation();
        g.ClockLabel.GameObject.SetActive(false);
        Assert.False(g.Warning.PunchScaleTween.IsActive);
    }
}
