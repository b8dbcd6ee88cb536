/*
 * Checks the X and Y that LitShader.FogRamp returns, read as fog = value * X + Y, for ordinary
 * ranges and for ranges whose end is not past their start.
 */
using Wreckway.Desktop.Rendering;

namespace Wreckway.Desktop.Tests.Rendering;

public sealed class FogRampTests
{
    [Theory]
    [InlineData(45f, 190f)]
    [InlineData(0f, 1f)]
    [InlineData(120f, 121f)]
    public void The_ramp_runs_from_nothing_at_the_start_to_full_at_the_end(float start, float end)
    {
        var ramp = LitShader.FogRamp(start, end);
        Assert.Equal(0f, start * ramp.X + ramp.Y, 4);
        Assert.Equal(1f, end * ramp.X + ramp.Y, 4);
        Assert.Equal(0.5f, (start + end) * 0.5f * ramp.X + ramp.Y, 4);
    }

    [Theory]
    [InlineData(50f, 50f)]
    [InlineData(80f, 20f)]
    public void A_collapsed_or_reversed_range_stays_finite_and_is_fully_fogged_past_its_start(float start, float end)
    {
        var ramp = LitShader.FogRamp(start, end);
        Assert.True(float.IsFinite(ramp.X) && float.IsFinite(ramp.Y));
        // One unit past the start must already reach 1: for (50, 50) that is 51 * X + Y.
        Assert.True((start + 1f) * ramp.X + ramp.Y >= 1f);
    }
}
