/*
 * Checks that Destroy only marks an object and that the removal happens at the end of a frame.
 * Recorders write their lifecycle calls to a shared journal, and the tests compare that journal
 * with IsAlive before and after a step.
 */
namespace Tessary.Engine.Tests.Core;

public sealed class DestructionTests
{
    /// <summary>Destroys its targets (itself among them, if listed) in its first update.</summary>
    private sealed class Destroyer : Component
    {
        public List<EngineObject> Targets { get; } = new();

        protected internal override void OnUpdate()
        {
            foreach (var target in Targets) EngineObject.Destroy(target);
            // Emptied so that a later update would not ask for the same destruction again.
            Targets.Clear();
        }
    }

    [Fact]
    public void DestroyedObjectsLiveUntilTheEndOfTheFrameAndTakeTheirChildren()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform);
        parent.AddComponent(new Recorder { Journal = journal, Label = "parent" });
        child.AddComponent(new Recorder { Journal = journal, Label = "child" });
        host.Step();
        // Removes the create, enable, start and first update entries, leaving only the frame that
        // destroys.
        journal.Clear();

        EngineObject.Destroy(parent);
        Assert.True(parent.IsAlive());
        Assert.True(child.IsAlive());

        host.Step();
        // Both objects still get their update in the last frame. Then the child is taken down
        // completely before its parent, each with disable ahead of destroy.
        Assert.Equal(["parent.update", "child.update", "child.disable", "child.destroy", "parent.disable", "parent.destroy"], journal);
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(child.Transform.IsAlive());
        Assert.DoesNotContain(parent, host.Runtime.RootObjects);
    }

    [Fact]
    public void DestroyingOthersAndItselfDuringUpdatesIsSafeAndEveryoneFinishesTheFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // Made before its victims so that it updates first; their updates in the same frame then
        // show that a destroyed object still finishes the frame.
        var destroyer = new GameObject("Destroyer").AddComponent<Destroyer>();
        var victims = Enumerable.Range(0, 3)
            .Select(i => new GameObject($"V{i}").AddComponent(new Recorder { Journal = journal, Label = $"v{i}" }))
            .ToList();
        destroyer.Targets.AddRange(victims.Select(v => v.GameObject));
        destroyer.Targets.Add(destroyer.GameObject);
        host.Step();

        Assert.Equal(3, journal.Count(e => e.EndsWith(".update")));
        Assert.Equal(3, journal.Count(e => e.EndsWith(".destroy")));
        Assert.All(victims, v => Assert.False(v.IsAlive()));
        Assert.False(destroyer.IsAlive());
        Assert.Empty(host.Runtime.RootObjects);

        host.Step();
        // The count is still three, so no victim was updated again after its destruction.
        Assert.Equal(3, journal.Count(e => e.EndsWith(".update")));
    }

    [Fact]
    public void DelayedDestroyHappensAtTheEndOfTheFirstFrameThatReachesTheDelay()
    {
        using var host = new HeadlessHost(0.1f);
        var doomed = new GameObject("Doomed");
        // Frames end at 0.1, 0.2, 0.3 and 0.4 seconds. The third is the first to reach 0.25, so
        // the object is alive after two steps and gone after three.
        EngineObject.Destroy(doomed, 0.25f);

        var alive = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            host.Step();
            alive.Add(doomed.IsAlive());
        }

        Assert.Equal([true, true, false, false], alive);
    }

    [Fact]
    public void DestroyingOneComponentKeepsTheObject()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var holder = new GameObject("Holder");
        var recorder = holder.AddComponent(new Recorder { Journal = journal, Label = "r" });

        EngineObject.Destroy(recorder);
        host.Step();

        Assert.True(holder.IsAlive());
        Assert.False(recorder.IsAlive());
        Assert.Null(holder.GetComponent<Recorder>());
        // Destroyed before its first frame, the component still gets its start and one update
        // ahead of disable and destroy.
        Assert.Equal(["r.create", "r.enable", "r.start", "r.update", "r.disable", "r.destroy"], journal);
    }
}
