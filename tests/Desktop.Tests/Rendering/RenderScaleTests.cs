using Wreckway.Desktop.Rendering;

namespace Wreckway.Desktop.Tests.Rendering;

public sealed class RenderScaleTests
{
    [Theory]
    [InlineData(1920, 1f, 1920)]
    [InlineData(1920, 0.75f, 1440)]
    [InlineData(1080, 0.5f, 540)]
    [InlineData(721, 0.5f, 361)]   // rounded, not cut
    [InlineData(1280, 1.5f, 1280)] // never larger than the window
    [InlineData(1280, float.NaN, 1280)]
    [InlineData(3, 0.25f, 1)]      // never below one pixel
    [InlineData(1, 0.25f, 1)]
    [InlineData(0, 0.5f, 0)]       // a minimised window stays empty
    public void A_side_of_the_window_at_a_render_scale(int side, float scale, int expected)
        => Assert.Equal(expected, SceneRenderer.ScaledSize(side, scale));
}
