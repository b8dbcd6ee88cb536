using Brask.HelperClass;

namespace Wreckway.Game.Tests.Behaviours;

public sealed class AngleHelperTests
{
    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(725f, 5f)]
    [InlineData(360f, 360f)]   // a full turn stays a full turn
    [InlineData(0f, 0f)]
    [InlineData(-360f, 0f)]
    [InlineData(-725f, 355f)]
    public void NormalizeAngle_brings_angles_into_0_to_360(float angle, float expected)
        => Assert.Equal(expected, BraskHelperClass.NormalizeAngle(angle), 3);

    [Theory]
    [InlineData(350f, -10f, 10f, -10f)]   // 350 reads as -10, right on the lower limit
    [InlineData(200f, -90f, 90f, -90f)]   // 200 reads as -160, below the lower limit
    [InlineData(5f, -10f, 10f, 5f)]
    [InlineData(30f, -10f, 10f, 10f)]
    [InlineData(0f, 350f, 20f, 0f)]       // limits are read as signed angles too: 350 is -10
    [InlineData(540f, -90f, 90f, 90f)]    // 540 is 180, above the upper limit
    public void ClampAngle_compares_signed_angles(float angle, float min, float max, float expected)
        => Assert.Equal(expected, BraskHelperClass.ClampAngle(angle, min, max), 3);

    [Fact]
    public void A_non_finite_angle_comes_back_instead_of_looping_forever()
    {
        Assert.Equal(float.PositiveInfinity, BraskHelperClass.NormalizeAngle(float.PositiveInfinity));
        Assert.True(float.IsNaN(BraskHelperClass.NormalizeAngle(float.NaN)));
    }
}
