/*
 * Checks easing curves at their ends, at known points between and for refused input. Evaluate
 * needs no setup, so each test just compares its results.
 */
using HaulRoad.Engine.Tweening;

namespace HaulRoad.Engine.Tests.Tweening;

public class EaseFunctionsTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease is tested without editing a list.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroEndsAtOneAndApproachesBothSmoothly(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));

        // No jump at the clamped ends: a formula that misses its end points shows up here.
        Assert.InRange(EaseFunctions.Evaluate(ease, 1e-4f), -0.02f, 0.02f);
        Assert.InRange(EaseFunctions.Evaluate(ease, 1f - 1e-4f), 0.98f, 1.02f);
    }

    /// <summary>
    /// Values follow from the formulas: InOutQuad at 0.75 is 1 - 2 * 0.25² = 0.875, and InExpo at
    /// 0.5 is 2^-5 = 0.03125. OutBack and InBack mirror each other: 1 - 1.0876975 = -0.0876975.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    public void KnownValuesInBetween(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 1e-5f);
    }

    [Fact]
    public void BackEasesOvershootOnTheirFreeSide()
    {
        // Samples run from 0.01 to 0.99, leaving out the fixed ends. The overshoot is about a
        // tenth of the range.
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        Assert.InRange(samples.Max(t => EaseFunctions.Evaluate(Ease.OutBack, t)), 1.09f, 1.11f);
        Assert.InRange(samples.Min(t => EaseFunctions.Evaluate(Ease.InBack, t)), -0.11f, -0.09f);
    }

    [Fact]
    public void RejectsNonsense()
    {
        // NaN fails every ordered comparison, so range checks against 0 and 1 alone would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => EaseFunctions.Evaluate(Ease.Linear, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => EaseFunctions.Evaluate((Ease)999, 0.5f));
    }
}
