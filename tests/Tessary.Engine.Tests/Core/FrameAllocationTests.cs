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
        parent.AddComponent<Busy>().StartCoroutine(EveryFrame());
        EngineObject.Destroy(new GameObject("Later"), 100f);
        host.Input.HoldKey(Key.Space);
        host.Input.Press(new Vector2(10f, 20f));
        host.Step(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(90, parent.GetComponent<Busy>()!.Frames);
    }
}
