/*
 * Guards against garbage made by running tweens: it starts endless tweens of several kinds and a
 * sequence, then measures this thread's allocations over 120 frames.
 */
using System.Numerics;

namespace Tessary.Engine.Tests.Tweening;

public sealed class TweenAllocationTests
{
    [Fact]
    public void RunningTweensAndSequencesAllocateNothingPerFrame()
    {
        using var host = new HeadlessHost();
        var block = new GameObject("Block");
        var material = new Material();
        block.Transform.TweenLocalEulerAngles(new Vector3(0f, 0f, -360f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        block.Transform.TweenScale(0.5f, 0.4f).SetEase(Ease.InExpo).SetLoops(-1, LoopType.Yoyo);
        material.TweenColor(Color.black, 0.3f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => { });
        var count = 0;
        Tween.To(() => count, v => count = v, 100, 0.5f).SetLoops(-1, LoopType.Incremental);
        Tween.Sequence()
            .Append(block.Transform.TweenLocalPositionZ(-2f, 0.25f).SetEase(Ease.OutBack))
            .AppendCallback(() => { })
            .AppendInterval(0.1f)
            .Join(material.TweenAlpha(0.5f, 0.2f))
            .SetLoops(-1, LoopType.Yoyo);
        // Warm-up frames let one-time allocations, such as first-use set-up, happen before the
        // measurement starts.
        host.Step(60);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Four separate tweens plus the sequence, whose inner tweens are not counted; it also
        // proves that they were all still running while measured.
        Assert.Equal(5, host.Runtime.Tweens.Count);
    }
}
