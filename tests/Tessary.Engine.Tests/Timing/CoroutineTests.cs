/*
 * Checks on which frame coroutines resume and when they stop, using HeadlessHost to advance frames
 * by hand. A test creates the host, starts local iterator functions on a small owner component,
 * steps a known number of frames and compares recorded frame numbers or counters. StartCoroutine
 * runs a routine at once up to its first yield, so work before that yield belongs to frame 0.
 */
using System.Collections;

namespace Tessary.Engine.Tests.Timing;

public sealed class CoroutineTests
{
    /// <summary>
    /// Empty on purpose: a coroutine needs a component to own it.
    /// </summary>
    private sealed class Host : Component;

    private static Component Owner() => new GameObject("Owner").AddComponent<Host>();

    /// <summary>
    /// With 0.1 s frames a 0.25 s wait has 0.2 s on frame 2 and 0.3 s on frame 3, so it resumes on
    /// 3. Exact multiples must not slip a frame through float rounding, and a zero wait still takes
    /// one frame.
    /// </summary>
    public static TheoryData<float, float, int> WaitCases() => new()
    {
        // frame time, wait, frame on which the routine resumes
        { 0.1f, 0.25f, 3 },
        { 0.1f, 0.2f, 2 },
        { 0.1f, 0.3f, 3 },
        { 1f / 60f, 0.5f, 30 },
        { 0.1f, 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void WaitForSecondsResumesOnTheFirstFrameThatReachesTheWait(float frame, float wait, int resumeFrame)
    {
        using var host = new HeadlessHost(frame);
        var resumedOn = -1;
        IEnumerator Routine()
        {
            yield return new WaitForSeconds(wait);
            resumedOn = GameTime.FrameCount;
        }
        Owner().StartCoroutine(Routine());

        // Two extra frames let a late resume record its real frame instead of leaving -1.
        host.Step(resumeFrame + 2);

        Assert.Equal(resumeFrame, resumedOn);
    }

    [Fact]
    public void RealtimeWaitIgnoresTheTimeScaleAndScaledWaitHonoursIt()
    {
        using var host = new HeadlessHost(0.1f);
        var done = new List<string>();
        IEnumerator Wait(object instruction, string name)
        {
            yield return instruction;
            done.Add(name);
        }
        var owner = Owner();
        owner.StartCoroutine(Wait(new WaitForSecondsRealtime(0.2f), "realtime"));
        owner.StartCoroutine(Wait(new WaitForSeconds(0.2f), "scaled"));
        GameTime.TimeScale = 0f;

        // Five frames of 0.1 s pass the 0.2 s wait in unscaled time, while the scaled wait gains
        // nothing at scale 0.
        host.Step(5);

        Assert.Equal(["realtime"], done);
    }

    [Fact]
    public void WaitUntilResumesOnTheFrameTheConditionHolds()
    {
        using var host = new HeadlessHost();
        var open = false;
        var resumedOn = -1;
        IEnumerator Routine()
        {
            yield return new WaitUntil(() => open);
            resumedOn = GameTime.FrameCount;
        }
        Owner().StartCoroutine(Routine());
        host.Step(3);

        open = true;
        host.Step(2);

        // The condition turns true after frame 3, so frame 4 is the first to see it.
        Assert.Equal(4, resumedOn);
    }

    [Fact]
    public void NestedRoutinesAndAwaitedCoroutinesRunToTheirEndFirst()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var owner = Owner();
        IEnumerator Inner(string name)
        {
            journal.Add($"{name} begins {GameTime.FrameCount}");
            yield return null;
            yield return null;
            journal.Add($"{name} ends {GameTime.FrameCount}");
        }
        IEnumerator Outer()
        {
            yield return Inner("nested");
            journal.Add($"after nested {GameTime.FrameCount}");
            yield return owner.StartCoroutine(Inner("awaited"));
            journal.Add($"after awaited {GameTime.FrameCount}");
        }
        owner.StartCoroutine(Outer());

        host.Step(6);

        // Two null yields take Inner from frame 0 to 2, and again from 2 to 4. Outer goes on in
        // the frame where Inner ends, with no frame lost between them.
        Assert.Equal(["nested begins 0", "nested ends 2", "after nested 2", "awaited begins 2", "awaited ends 4", "after awaited 4"], journal);
    }

    [Fact]
    public void RoutinesStopWhenTheirOwnerIsDestroyedOrDeactivated()
    {
        using var host = new HeadlessHost();
        var ticks = new int[2];
        IEnumerator Count(int slot)
        {
            while (true)
            {
                ticks[slot]++;
                yield return null;
            }
        }
        var destroyed = Owner();
        var deactivated = Owner();
        var running = destroyed.StartCoroutine(Count(0));
        deactivated.StartCoroutine(Count(1));
        host.Step(2);

        EngineObject.Destroy(destroyed);
        deactivated.GameObject.SetActive(false);
        host.Step(3);

        // Both counters stand at 3 after the start and two steps. Destroy lets the routine run
        // once more in the next step, giving 4, while deactivation stops the other at once.
        Assert.Equal([4, 3], ticks);
        Assert.False(running.IsRunning);
        Assert.Equal(0, host.Runtime.Coroutines.Count);
    }
}
