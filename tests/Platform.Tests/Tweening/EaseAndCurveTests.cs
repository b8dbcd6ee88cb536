/*
 * Checks the ease functions, their names and keyed curves by calling them directly, then checks
 * that running tweens use them. The tween tests step a TweenFixture by frames of 1/8 second, so
 * four frames are half a second. Their durations are chosen so that the sampled moments are exact
 * fractions.
 */
using System.Numerics;
using Wreckway.Platform.Tweening;

namespace Wreckway.Platform.Tests.Tweening;

public sealed class EaseAndCurveTests
{
    [Fact]
    public void Every_ease_starts_at_zero_ends_at_one_and_clamps_outside()
    {
        // Goes through the whole enum, so a newly added ease is tested without a change here. The
        // ends must be exact, or finished tweens would stop just off their targets. The 0.02 bound
        // leaves room for a circular start: sqrt(1 - (1 - 0.0001)^2) is about 0.0141.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.True(Eases.Evaluate(ease, 0f) == 0f, $"{ease} at 0");
            Assert.True(Eases.Evaluate(ease, 1f) == 1f, $"{ease} at 1");
            Assert.True(Eases.Evaluate(ease, -0.5f) == 0f, $"{ease} below 0");
            Assert.True(Eases.Evaluate(ease, 1.5f) == 1f, $"{ease} above 1");
            // No ease jumps: the value near either end is near that end (circular eases are steepest).
            Assert.True(MathF.Abs(Eases.Evaluate(ease, 1e-4f)) < 0.02f, $"{ease} near 0");
            Assert.True(MathF.Abs(Eases.Evaluate(ease, 1f - 1e-4f) - 1f) < 0.02f, $"{ease} near 1");
        }
    }

    /// <summary>
    /// The expected values follow from the formulas. InOutCubic gives 4 x 0.25^3 = 0.0625 in its
    /// first half and the mirrored 1 - 0.0625 = 0.9375 in its second.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    public void Eases_have_their_shape_in_between(Ease ease, float t, float expected)
        => Approx.Equal(expected, Eases.Evaluate(ease, t));

    /// <summary>
    /// Letter case and surrounding spaces do not matter.
    /// </summary>
    [Theory]
    [InlineData("OutCubic", Ease.OutCubic)]
    [InlineData("inoutsine", Ease.InOutSine)]
    [InlineData(" Linear ", Ease.Linear)]
    public void Eases_are_read_by_name(string name, Ease expected) => Assert.Equal(expected, Eases.Parse(name));

    /// <summary>
    /// "3" is in the list because Enum.TryParse accepts numbers as enum values, while a name is
    /// required here. Null and empty text must give the same FormatException, not another kind of
    /// error.
    /// </summary>
    [Theory]
    [InlineData("OutCubical")]
    [InlineData("3")]
    [InlineData("")]
    [InlineData(null)]
    public void An_unknown_ease_name_is_refused_and_the_error_lists_the_known_ones(string? name)
    {
        Assert.False(Eases.TryParse(name, out _));
        var e = Assert.Throws<FormatException>(() => Eases.Parse(name));
        Assert.Contains("InOutSine", e.Message);
    }

    /// <summary>
    /// Neither tween has run when the default changes, so the ease must be fixed at creation. After
    /// 0.25 of 0.5 seconds both are at half time, where OutQuad gives 0.75 and InQuad 0.25.
    /// </summary>
    [Fact]
    public void The_default_ease_is_a_setting_taken_by_tweens_made_after_it_changes()
    {
        using var f = new TweenFixture();
        Assert.Equal(Ease.OutQuad, f.Tweens.DefaultEase);
        float a = 0f, b = 0f;
        f.Tweens.To(() => a, v => a = v, 1f, 0.5f);
        f.Tweens.DefaultEase = Ease.InQuad;
        f.Tweens.To(() => b, v => b = v, 1f, 0.5f);
        f.Frames(2);
        Assert.Equal((0.75f, 0.25f), (a, b));
    }

    [Fact]
    public void A_curve_passes_through_its_keys_holds_outside_them_and_follows_its_tangents()
    {
        var line = Curve.Linear();
        Approx.Equal(0.3f, line.Evaluate(0.3f));
        // The keys are given out of order, so the curve must sort them by time. Outside the keys
        // it holds the values at times 0 and 1, which are 0 and 2.
        var bump = new Curve(new Keyframe(1f, 2f), new Keyframe(0f, 0f), new Keyframe(0.5f, 4f));
        Assert.Equal(0f, bump.Evaluate(-3f));
        Assert.Equal(4f, bump.Evaluate(0.5f));
        Assert.Equal(2f, bump.Evaluate(9f));
        // Flat tangents: halfway between two keys sits halfway between their values.
        Approx.Equal(3f, bump.Evaluate(0.75f));
        var through = Curve.Through(new Vector2(0, 0), new Vector2(0.5f, 1f), new Vector2(1, 0));
        Approx.Equal(1f, through.Evaluate(0.5f));
    }

    /// <summary>
    /// Two keys at one time leave a segment of no length to divide by, and a NaN time has no place
    /// in the order.
    /// </summary>
    [Fact]
    public void A_curve_with_two_keys_at_one_time_or_none_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new Curve());
        Assert.Throws<ArgumentException>(() => new Curve(new Keyframe(0.5f, 0f), new Keyframe(0.5f, 1f)));
        Assert.Throws<ArgumentException>(() => new Curve(new Keyframe(float.NaN, 0f)));
    }

    /// <summary>
    /// The curve returns to 0 at its end, so the finished tween must rest on 10 x 0 = 0. A tween
    /// that jumped to its end value on completion would show 10.
    /// </summary>
    [Fact]
    public void A_designer_curve_eases_a_tween()
    {
        using var f = new TweenFixture();
        float value = 0f;
        var hill = new Curve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        f.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(hill);
        f.Frames(4);
        Assert.Equal(10f, value);
        f.Frames(4);
        Assert.Equal(0f, value);
    }
}
