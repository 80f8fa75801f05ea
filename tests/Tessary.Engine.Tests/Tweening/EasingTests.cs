/*
 * Checks the easing curves by sampling Easing.Evaluate: their end points, their side of the
 * midpoint, and the default that a new tween receives.
 */
namespace Tessary.Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Built from the enum, so a newly added curve is tested without editing this list.
    /// </summary>
    public static TheoryData<Ease> AllCurves() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void EveryCurveStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void BackOutOvershootsTheEndBeforeSettling()
    {
        var peak = 0f;
        // Samples in steps of 0.01; a curve that never passed 1 would peak at 1 and miss the
        // range.
        for (var i = 0; i <= 100; i++) peak = Math.Max(peak, Easing.Evaluate(Ease.OutBack, i / 100f));
        Assert.InRange(peak, 1.05f, 1.15f);
    }

    [Theory]
    [InlineData(Ease.OutQuad, true)]
    [InlineData(Ease.OutSine, true)]
    [InlineData(Ease.InSine, false)]
    [InlineData(Ease.InQuart, false)]
    [InlineData(Ease.InExpo, false)]
    public void EaseOutCurvesLeadAndEaseInCurvesLagAtHalfTime(Ease ease, bool leads)
    {
        Assert.Equal(leads, Easing.Evaluate(ease, 0.5f) > 0.5f);
    }

    [Fact]
    public void TheDefaultIsAGentleEaseOut()
    {
        using var host = new HeadlessHost();
        var tween = Tween.To(() => 0f, _ => { }, 1f, 1f);
        Assert.Equal(Easing.Default, tween.Ease);
        // 0.75 is 1 - (1 - 0.5)², the midpoint of a quadratic ease-out.
        Assert.Equal(0.75f, Easing.Evaluate(Easing.Default, 0.5f), 5);
    }
}
