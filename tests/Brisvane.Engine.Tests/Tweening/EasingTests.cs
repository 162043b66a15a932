/*
 * Pins down the easing curves as pure functions of a curve and a time from 0 to 1, and the lookup
 * of a curve by its name. Fixed sample values catch a wrong formula, while a second test runs over
 * the whole enum and checks the ends and out-of-range input. The spring gets a scan of its own,
 * because a few samples can't show how high it peaks. Nothing is shared between the tests and no
 * engine host is needed.
 */
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added curve is put through the end-point test without
    /// anyone listing it here. Its sample values still have to be added by hand below.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    // Reference values worked out from the textbook formulas in double precision. Points at 0.3
    // and 0.7 take both halves of the in-out curves and tell an in curve from its out curve.
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.300000f)]
    [InlineData(Ease.InSine, 0.3f, 0.108993f)]
    [InlineData(Ease.InSine, 0.7f, 0.546010f)]
    [InlineData(Ease.OutSine, 0.3f, 0.453990f)]
    [InlineData(Ease.OutSine, 0.7f, 0.891007f)]
    [InlineData(Ease.InOutSine, 0.3f, 0.206107f)]
    [InlineData(Ease.InOutSine, 0.7f, 0.793893f)]
    [InlineData(Ease.InQuad, 0.3f, 0.090000f)]
    [InlineData(Ease.InQuad, 0.7f, 0.490000f)]
    [InlineData(Ease.OutQuad, 0.3f, 0.510000f)]
    [InlineData(Ease.OutQuad, 0.7f, 0.910000f)]
    [InlineData(Ease.InOutQuad, 0.3f, 0.180000f)]
    [InlineData(Ease.InOutQuad, 0.7f, 0.820000f)]
    [InlineData(Ease.InCubic, 0.3f, 0.027000f)]
    [InlineData(Ease.InCubic, 0.7f, 0.343000f)]
    [InlineData(Ease.OutCubic, 0.3f, 0.657000f)]
    [InlineData(Ease.OutCubic, 0.7f, 0.973000f)]
    [InlineData(Ease.InOutCubic, 0.3f, 0.108000f)]
    [InlineData(Ease.InOutCubic, 0.7f, 0.892000f)]
    [InlineData(Ease.InQuart, 0.3f, 0.008100f)]
    [InlineData(Ease.InQuart, 0.7f, 0.240100f)]
    [InlineData(Ease.OutQuart, 0.3f, 0.759900f)]
    [InlineData(Ease.OutQuart, 0.7f, 0.991900f)]
    [InlineData(Ease.InOutQuart, 0.3f, 0.064800f)]
    [InlineData(Ease.InOutQuart, 0.7f, 0.935200f)]
    [InlineData(Ease.InQuint, 0.3f, 0.002430f)]
    [InlineData(Ease.InQuint, 0.7f, 0.168070f)]
    [InlineData(Ease.OutQuint, 0.3f, 0.831930f)]
    [InlineData(Ease.OutQuint, 0.7f, 0.997570f)]
    [InlineData(Ease.InOutQuint, 0.3f, 0.038880f)]
    [InlineData(Ease.InOutQuint, 0.7f, 0.961120f)]
    [InlineData(Ease.InExpo, 0.3f, 0.007812f)]
    [InlineData(Ease.InExpo, 0.7f, 0.125000f)]
    [InlineData(Ease.OutExpo, 0.3f, 0.875000f)]
    [InlineData(Ease.OutExpo, 0.7f, 0.992188f)]
    [InlineData(Ease.InOutExpo, 0.3f, 0.031250f)]
    [InlineData(Ease.InOutExpo, 0.7f, 0.968750f)]
    [InlineData(Ease.InCirc, 0.3f, 0.046061f)]
    [InlineData(Ease.InCirc, 0.7f, 0.285857f)]
    [InlineData(Ease.OutCirc, 0.3f, 0.714143f)]
    [InlineData(Ease.OutCirc, 0.7f, 0.953939f)]
    [InlineData(Ease.InOutCirc, 0.3f, 0.100000f)]
    [InlineData(Ease.InOutCirc, 0.7f, 0.900000f)]
    [InlineData(Ease.InBack, 0.3f, -0.080200f)]
    [InlineData(Ease.InBack, 0.7f, 0.092868f)]
    [InlineData(Ease.OutBack, 0.3f, 0.907132f)]
    [InlineData(Ease.OutBack, 0.7f, 1.080200f)]
    [InlineData(Ease.InOutBack, 0.3f, -0.078833f)]
    [InlineData(Ease.InOutBack, 0.7f, 1.078833f)]
    [InlineData(Ease.InElastic, 0.3f, -0.003906f)]
    [InlineData(Ease.InElastic, 0.7f, 0.125000f)]
    [InlineData(Ease.OutElastic, 0.3f, 0.875000f)]
    [InlineData(Ease.OutElastic, 0.7f, 1.003906f)]
    [InlineData(Ease.InOutElastic, 0.3f, 0.023939f)]
    [InlineData(Ease.InOutElastic, 0.7f, 0.976061f)]
    [InlineData(Ease.InBounce, 0.3f, 0.069375f)]
    [InlineData(Ease.InBounce, 0.7f, 0.319375f)]
    [InlineData(Ease.OutBounce, 0.3f, 0.680625f)]
    [InlineData(Ease.OutBounce, 0.7f, 0.930625f)]
    [InlineData(Ease.OutBounce, 0.85f, 0.945156f)]
    [InlineData(Ease.OutBounce, 0.95f, 0.984531f)]
    [InlineData(Ease.InOutBounce, 0.3f, 0.045000f)]
    [InlineData(Ease.InOutBounce, 0.7f, 0.955000f)]
    [InlineData(Ease.Spring, 0.3f, 0.761420f)]
    [InlineData(Ease.Spring, 0.7f, 1.022080f)]
    public void Curves_match_their_formulas(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    /// <summary>
    /// The comparisons have no tolerance. A curve whose formula only comes near 0 or 1 at its ends,
    /// as exponentials and damped waves do, must still return the exact number, or a finished tween
    /// would stop just beside its target.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_ends_exactly_at_1_and_clamps_outside(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Clamping applies to the time, not to the result: back, elastic and spring curves may
        // leave the range 0 to 1 while the time is inside it.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // NaN has to be caught separately, since it passes through an ordinary clamp unchanged. It
        // counts as the start of the curve.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    [Fact]
    public void Spring_overshoots_then_settles_at_1()
    {
        // Samples the curve at 1001 evenly spaced times, both ends included, and keeps the highest
        // value. Starting from 0 is fine because the curve reaches 1 at the end.
        float peak = 0f;
        for (int i = 0; i <= 1000; i++) peak = MathF.Max(peak, Easing.Evaluate(Ease.Spring, i / 1000f));
        // The lower bound proves that there is an overshoot, the upper one that it stays at 12
        // percent or less.
        Assert.InRange(peak, 1.05f, 1.12f);
        // Compared to two decimals just before the end, so that the exact 1 at time 1 doesn't hide
        // a visible jump.
        Assert.Equal(1f, Easing.Evaluate(Ease.Spring, 0.999f), 2);
    }

    /// <summary>
    /// Case is ignored, but the text must be one whole name. Enum.TryParse on its own would also
    /// accept a number, a comma-separated list and surrounding spaces, which is why those forms are
    /// among the refused rows.
    /// </summary>
    [Theory]
    [InlineData("InOutSine", true, Ease.InOutSine)]
    [InlineData("spring", true, Ease.Spring)]
    [InlineData("LINEAR", true, Ease.Linear)]
    [InlineData("outbounce", true, Ease.OutBounce)]
    [InlineData("InOutSlow", false, Ease.Linear)]
    [InlineData("3", false, Ease.Linear)]
    [InlineData("Linear, Spring", false, Ease.Linear)]
    [InlineData(" Spring", false, Ease.Linear)]
    [InlineData("", false, Ease.Linear)]
    [InlineData(null, false, Ease.Linear)]
    public void Eases_are_found_by_name_only(string? name, bool found, Ease expected)
    {
        Assert.Equal(found, Easing.TryParse(name!, out var ease));
        // The curve handed back by a failed lookup is left unchecked; the Linear in those rows is
        // only a filler.
        if (found) Assert.Equal(expected, ease);
    }
}
