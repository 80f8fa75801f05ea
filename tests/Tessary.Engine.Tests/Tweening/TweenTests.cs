/*
 * Checks how tweens and sequences move values over time, by stepping a headless host a fixed frame
 * at a time and comparing what the tweens wrote. Every test first creates its own host, then the
 * boxes or engine objects it animates, then the tweens, and only after that calls Step, which
 * moves the time on. Box stands for an animated property and builds linear tweens on itself, so an
 * expected value is start plus distance times the elapsed fraction. Record steps and samples in
 * one loop; tests that watch several values at once sample by hand.
 */
using System.Numerics;

namespace Tessary.Engine.Tests.Tweening;

/// <summary>Frames of a quarter second keep the expected values exact in binary floating point.</summary>
public sealed class TweenTests
{
    /// <summary>
    /// Four steps make one second. Durations and delays here are multiples of this, so each start
    /// and end falls exactly on a sample.
    /// </summary>
    private const float Frame = 0.25f;

    private sealed class Box
    {
        public float Value;
        /// <summary>
        /// Counts setter calls, which tells a tween that has not started from one that wrote an
        /// unchanged value.
        /// </summary>
        public int Writes;

        /// <summary>
        /// Overrides the default ease with a linear one; samples taken midway would not match the
        /// expected values under a curved ease.
        /// </summary>
        public Tweener<float> To(float end, float duration) =>
            Tween.To(() => Value, v => { Value = v; Writes++; }, end, duration).SetEase(Ease.Linear);
    }

    /// <summary>
    /// Samples after the step, so the first entry is the value at 0.25 s and the start value is not
    /// in the list.
    /// </summary>
    private static List<float> Record(HeadlessHost host, Box box, int frames)
    {
        var values = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            values.Add(box.Value);
        }
        return values;
    }

    /// <summary>
    /// Twelve samples play the three loops and the thirteenth shows the value resting. A sample on
    /// a loop boundary shows the end of the finished loop, so Restart gives 1 there and not 0. Yoyo
    /// runs its second loop backwards and its third forwards, so it rests on 1; Incremental goes 0
    /// to 1, 1 to 2, 2 to 3.
    /// </summary>
    public static TheoryData<LoopType, float[]> LoopCases() => new()
    {
        // 0 → 1 over 1 s, three loops, sampled every quarter second.
        { LoopType.Restart, [0.25f, 0.5f, 0.75f, 1f, 0.25f, 0.5f, 0.75f, 1f, 0.25f, 0.5f, 0.75f, 1f, 1f] },
        { LoopType.Yoyo, [0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f, 0.5f, 0.75f, 1f, 1f] },
        { LoopType.Incremental, [0.25f, 0.5f, 0.75f, 1f, 1.25f, 1.5f, 1.75f, 2f, 2.25f, 2.5f, 2.75f, 3f, 3f] },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void LoopsPlayAsTheirTypeSaysAndCompleteOnce(LoopType type, float[] expected)
    {
        using var host = new HeadlessHost(Frame);
        var box = new Box();
        var completions = 0;
        var tween = box.To(1f, 1f).SetLoops(3, type).OnComplete(() => completions++);

        Assert.Equal(expected, Record(host, box, expected.Length));
        // The step past the end would expose a second completion call.
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// The distance is 5 − 2 = 3 per loop, added again on each loop. Ten steps are 2.5 s, so the
    /// value is 2 + 3 × 2.5 = 9.5, and the tween is still registered.
    /// </summary>
    [Fact]
    public void EndlessIncrementalLoopKeepsAddingFromWhereItStands()
    {
        using var host = new HeadlessHost(Frame);
        var box = new Box { Value = 2f };
        box.To(5f, 1f).SetLoops(-1, LoopType.Incremental);

        host.Step(10);

        Assert.Equal(2f + 3f * 2.5f, box.Value, 4);
        Assert.Equal(1, host.Runtime.Tweens.Count);
    }

    /// <summary>
    /// A turn of −360° ends in the orientation it started from, so blending the two end rotations
    /// would show no movement. The angles themselves must be interpolated: −90° per frame, over two
    /// loops to cover the join between them.
    /// </summary>
    [Fact]
    public void EulerTurnBeyondAFullCircleSpinsClockwiseOneTurnPerSecond()
    {
        using var host = new HeadlessHost(Frame);
        var spinner = new GameObject("Spinner").Transform;
        spinner.TweenLocalEulerAngles(new Vector3(0f, 0f, -360f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        // Clockwise as the viewer sees it: the x axis turns towards −y first.
        Vector2[] rightAxis = [new(0, -1), new(-1, 0), new(0, 1), new(1, 0), new(0, -1), new(-1, 0), new(0, 1), new(1, 0)];
        foreach (var expected in rightAxis)
        {
            host.Step();
            Assert.Equal(expected.X, spinner.Right.X, 4);
            Assert.Equal(expected.Y, spinner.Right.Y, 4);
        }
    }

    [Fact]
    public void SequencePlacesAppendJoinInsertIntervalsAndCallbacksOnOneTimeline()
    {
        using var host = new HeadlessHost(Frame);
        var x = new Box();
        var y = new Box();
        var w = new Box();
        var calls = new List<string>();
        var completions = 0;
        // The times at the right are those before PrependInterval, which also moves the inserted
        // items: the callback at 0.5 runs at 1.0.
        Tween.Sequence()
            .Append(x.To(1f, 1f))                       // 0.0 – 1.0
            .Join(y.To(2f, 0.5f))                       // 0.0 – 0.5
            .AppendInterval(0.5f)                       // 1.0 – 1.5
            .AppendCallback(() => calls.Add($"append@{x.Value}"))
            .Append(x.To(3f, 1f))                       // 1.5 – 2.5, from wherever x stands then
            .Insert(0.25f, w.To(4f, 0.5f))              // 0.25 – 0.75
            .InsertCallback(0.5f, () => calls.Add($"insert@{y.Value}"))
            .PrependInterval(0.5f)                      // everything half a second later
            .OnComplete(() => completions++);

        var samples = new List<(float x, float y, float w)>();
        // The timeline ends at 3.0 s, after twelve steps; the thirteenth shows that nothing moves
        // afterwards.
        for (var i = 0; i < 13; i++)
        {
            host.Step();
            samples.Add((x.Value, y.Value, w.Value));
        }

        (float x, float y, float w)[] expected =
        [
            (0f, 0f, 0f), (0f, 0f, 0f),                 // 0.25, 0.5: the prepended interval
            (0.25f, 1f, 0f), (0.5f, 2f, 2f),            // 0.75, 1.0
            (0.75f, 2f, 4f), (1f, 2f, 4f),              // 1.25, 1.5
            (1f, 2f, 4f), (1f, 2f, 4f),                 // 1.75, 2.0: the appended interval, then the callback
            (1.5f, 2f, 4f), (2f, 2f, 4f),               // 2.25, 2.5
            (2.5f, 2f, 4f), (3f, 2f, 4f),               // 2.75, 3.0: the end
            (3f, 2f, 4f),
        ];
        Assert.Equal(expected, samples);
        // The order follows the timeline, not the order of the building calls. The inserted
        // callback falls on the very moment y ends and still sees 2, so a tween ending there is
        // applied before the callback.
        Assert.Equal(["insert@2", "append@1"], calls);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// One loop is 0.5 s of movement, the callback and 0.5 s of rest, so eight frames hold two
    /// loops. The second loop gives 0.5 again because the tween replays from its first start value,
    /// 0; reading the start afresh would leave it at 1.
    /// </summary>
    [Fact]
    public void RestartingSequenceRunsItsCallbacksEveryLoop()
    {
        using var host = new HeadlessHost(Frame);
        var pointer = new Box();
        var calls = 0;
        Tween.Sequence()
            .Append(pointer.To(1f, 0.5f))
            .AppendCallback(() => calls++)
            .AppendInterval(0.5f)
            .SetLoops(-1);

        var values = Record(host, pointer, 8);

        Assert.Equal([0.5f, 1f, 1f, 1f, 0.5f, 1f, 1f, 1f], values);
        Assert.Equal(2, calls);
    }

    /// <summary>
    /// The callback sits at 0.5 s and is passed again at 1.5 s on the way back, with x at 1 both
    /// times. Eight frames play both loops; the ninth shows x resting at 0.
    /// </summary>
    [Fact]
    public void BackAndForthSequencePlaysItsItemsInReverseOnTheWayBack()
    {
        using var host = new HeadlessHost(Frame);
        var x = new Box();
        var calls = new List<float>();
        Tween.Sequence()
            .Append(x.To(1f, 0.5f))
            .AppendCallback(() => calls.Add(x.Value))
            .Append(x.To(2f, 0.5f))
            .SetLoops(2, LoopType.Yoyo);

        Assert.Equal([0.5f, 1f, 1.5f, 2f, 1.5f, 1f, 0.5f, 0f, 0f], Record(host, x, 9));
        Assert.Equal([1f, 1f], calls);
    }

    [Fact]
    public void SequencesRefuseWhatWouldBreakTheirTimeline()
    {
        using var host = new HeadlessHost(Frame);
        var box = new Box();
        var running = box.To(1f, 1f);
        // Starts the running tween. The child is made after this step, because a started tween
        // could not be appended.
        host.Step();
        var child = box.To(2f, 1f);
        var sequence = Tween.Sequence().Append(child);
        var playing = Tween.Sequence().AppendInterval(1f);
        // Starts the playing sequence, which the case about adding to it needs.
        host.Step();

        (string what, Action act)[] refused =
        [
            ("a started tween", () => Tween.Sequence().Append(running)),
            ("an endless tween", () => Tween.Sequence().Append(box.To(3f, 1f).SetLoops(-1))),
            ("a tween of another sequence", () => Tween.Sequence().Append(child)),
            ("itself", () => sequence.Join(sequence)),
            ("loops on a placed tween", () => child.SetLoops(2)),
            ("a delay on a placed tween", () => child.SetDelay(1f)),
            ("adding to a playing sequence", () => playing.AppendCallback(() => { })),
            ("zero loops", () => box.To(3f, 1f).SetLoops(0)),
            ("incremental sequence loops", () => Tween.Sequence().SetLoops(2, LoopType.Incremental)),
        ];
        foreach (var (what, act) in refused)
        {
            // Qualified because this class has its own Record method. A null result means the call
            // was accepted, and the message then says so.
            var error = Xunit.Record.Exception(act);
            Assert.True(error is ArgumentException or InvalidOperationException, $"{what}: {error?.GetType().Name ?? "accepted"}");
        }
    }

    /// <summary>
    /// Both tweens stand at 0.5 after two steps. A plain Kill keeps that value and skips the
    /// completion callback, while complete: true writes the end value and runs it. The four later
    /// steps would show a tween that went on moving.
    /// </summary>
    [Fact]
    public void KillLeavesTheValueWhereItStandsAndCompleteJumpsToTheEnd()
    {
        using var host = new HeadlessHost(Frame);
        var left = new Box();
        var right = new Box();
        var completions = new List<string>();
        var leftTween = left.To(1f, 1f).OnComplete(() => completions.Add("left"));
        var rightTween = right.To(1f, 1f).OnComplete(() => completions.Add("right"));
        host.Step(2);

        leftTween.Kill();
        rightTween.Kill(complete: true);
        host.Step(4);

        Assert.Equal(0.5f, left.Value);
        Assert.Equal(1f, right.Value);
        Assert.Equal(["right"], completions);
        Assert.False(leftTween.IsActive);
        Assert.Equal(0, host.Runtime.Tweens.Count);
    }

    [Fact]
    public void TweenTiedToADestroyedObjectStopsWithoutTouchingIt()
    {
        using var host = new HeadlessHost(Frame);
        var block = new GameObject("Block");
        var touchedWhileDead = false;
        var value = 0f;
        // The setter notes any write made after the block died, which the final value alone could
        // not show.
        var tween = Tween.To(() => value, v => { touchedWhileDead |= !block.IsAlive(); value = v; }, 1f, 1f)
            .SetEase(Ease.Linear).SetTarget(block);
        var move = block.Transform.TweenLocalPosition(Vector3.One, 1f);
        var other = new Box();
        // One child animates the block and the other does not, so the sequence has to outlive the
        // loss of a child.
        var sequence = Tween.Sequence().Append(block.Transform.TweenScale(2f, 1f)).Join(other.To(1f, 1f));
        host.Step();

        EngineObject.Destroy(block);
        host.Step(4);

        // It still ran in the frame that ended with the destruction, then never again.
        Assert.False(touchedWhileDead);
        // Two frames of 0.25: the one before the Destroy call and the one in which it took effect.
        Assert.Equal(0.5f, value);
        Assert.False(tween.IsActive);
        Assert.False(move.IsActive);
        Assert.Equal(1f, other.Value);
        Assert.True(sequence.IsComplete);
    }

    /// <summary>
    /// The first tween ends on the second step, and its callback creates the other in the middle of
    /// that update. Zero writes prove that the new tween was not advanced in the same frame; one
    /// step later it has moved by a single frame, to 10.25.
    /// </summary>
    [Fact]
    public void TweenMadeDuringTheTweenStepStartsOnTheNextFrame()
    {
        using var host = new HeadlessHost(Frame);
        var first = new Box();
        var second = new Box { Value = 10f };
        first.To(1f, 0.5f).OnComplete(() => second.To(11f, 1f));

        host.Step(2);
        Assert.Equal((1f, 10f, 0), (first.Value, second.Value, second.Writes));

        host.Step();
        Assert.Equal(10.25f, second.Value);
    }

    [Fact]
    public void DelayPostponesTheStartAndItsReading()
    {
        using var host = new HeadlessHost(Frame);
        var box = new Box();
        box.To(1f, 0.5f).SetDelay(0.5f);
        host.Step();
        Assert.Equal(0, box.Writes);

        // Changed while the delay still runs. After three steps the tween is 0.25 s into its 0.5
        // s, halfway from 0.5 to 1, so 0.75; a start read at creation would give 0.5.
        box.Value = 0.5f;
        host.Step(2);
        Assert.Equal(0.75f, box.Value);
    }

    [Fact]
    public void UnscaledTweenRunsWhileGameTimeIsStopped()
    {
        using var host = new HeadlessHost(Frame);
        var scaled = new Box();
        var unscaled = new Box();
        scaled.To(1f, 1f);
        unscaled.To(1f, 1f).SetUnscaledTime();
        GameTime.TimeScale = 0f;

        host.Step(2);

        Assert.Equal((0f, 0.5f), (scaled.Value, unscaled.Value));
    }

    /// <summary>
    /// Both colours start with alpha 1. Halfway, the material stands between 1 and 0 at 0.5, and
    /// the sprite between 1 and 0.5 at 0.75.
    /// </summary>
    [Fact]
    public void OpacityTweensChangeOnlyTheAlpha()
    {
        using var host = new HeadlessHost(Frame);
        var material = new Material(new Color(0.2f, 0.4f, 0.6f));
        var sprite = new GameObject("Label").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1f, 0f, 0f);
        material.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        sprite.TweenAlpha(0.5f, 1f).SetEase(Ease.Linear);

        host.Step(2);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), material.Color);
        Assert.Equal(new Color(1f, 0f, 0f, 0.75f), sprite.Color);
    }

    [Fact]
    public void RotateByTurnsAboutTheObjectsOwnAxisFromWhereItStands()
    {
        using var host = new HeadlessHost(Frame);
        var board = new GameObject("Board").Transform;
        board.LocalRotation = Rotations.Euler(30f, 0f, 0f);
        board.TweenLocalRotateBy(new Vector3(0f, 0f, -90f), 0.5f);

        host.Step(2);

        // The turn is multiplied on the right, which applies it in the object's own axes after the
        // 30° tilt.
        var expected = Rotations.Euler(30f, 0f, 0f) * Rotations.Euler(0f, 0f, -90f);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, board.LocalRotation)) > 0.9999f);
        // A turn about the object's own z axis leaves its forward direction where the tilt put it.
        Assert.Equal(Rotations.Euler(30f, 0f, 0f).Rotate(Vector3.UnitZ).Y, board.Forward.Y, 4);
    }
}
