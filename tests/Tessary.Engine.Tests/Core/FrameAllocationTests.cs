/*
 * Checks that a running scene allocates no managed memory per frame. Each test builds a scene,
 * steps some warm-up frames, and then compares the thread's allocation counter before and after 60
 * more. Counts kept by the components confirm that they really did their work during the measured
 * frames.
 */
using System.Collections;
using System.Numerics;

namespace Tessary.Engine.Tests.Core;

public sealed class FrameAllocationTests
{
    private sealed class Busy : Component
    {
        public int Frames;

        protected internal override void OnUpdate() => Frames++;
        protected internal override void OnLateUpdate() => Transform.LocalPosition += Vector3.UnitX;
    }

    private static IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        for (var i = 0; i < 20; i++)
        {
            var child = new GameObject($"Child {i}");
            child.Transform.SetParent(parent.Transform);
            child.AddComponent<Busy>();
        }
        // The iterator object is allocated here, once; resuming it each frame must cost nothing.
        parent.AddComponent<Busy>().StartCoroutine(EveryFrame());
        EngineObject.Destroy(new GameObject("Later"), 100f);
        host.Input.HoldKey(Key.Space);
        host.Input.Press(new Vector2(10f, 20f));
        // Warm-up: code compiled on first use and lists growing to their working size would
        // otherwise be counted as frame allocations.
        host.Step(30);

        // The counter covers only the current thread, so tests running on other threads do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 30 warm-up frames and 60 measured ones, with one update in each.
        Assert.Equal(90, parent.GetComponent<Busy>()!.Frames);
    }

    /// <summary>Hides its object on one frame and shows it on the next; when hidden it shows its partner, as a popup swap does.</summary>
    private sealed class Blinker : Component
    {
        public GameObject? Partner;
        public int Disables;

        protected internal override void OnUpdate() => GameObject.SetActive(false);
        protected internal override void OnDisable()
        {
            Disables++;
            // Flips the partner on each hide, so it is shown in one frame and hidden in the next.
            Partner?.SetActive(!Partner.ActiveSelf);
        }
    }

    private sealed class Reviver : Component
    {
        public GameObject? Target;

        protected internal override void OnUpdate()
        {
            // Undoes the hide in the same frame, so that the blinking object can update and hide
            // itself again in the next one.
            if (!Target!.ActiveSelf) Target.SetActive(true);
        }
    }

    [Fact]
    public void ShowingAndHidingEveryFrameAllocatesNothing()
    {
        using var host = new HeadlessHost();
        var partner = new GameObject("Partner");
        // The children make each flip of the partner pass through a small hierarchy, not just one
        // object.
        for (var i = 0; i < 5; i++) new GameObject($"Part {i}").Transform.SetParent(partner.Transform);
        partner.AddComponent<Busy>();
        var blinking = new GameObject("Blinking");
        var blinker = blinking.AddComponent<Blinker>();
        blinker.Partner = partner;
        new GameObject("Reviver").AddComponent<Reviver>().Target = blinking;
        host.Step(10);

        var disablesBefore = blinker.Disables;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One disable for each measured frame; without this a scene that had stopped blinking
        // would pass as free of allocations.
        Assert.Equal(60, blinker.Disables - disablesBefore);
    }
}
