/*
 * Pins down the order in which components are created, enabled, started, updated, disabled and
 * told of pause or quit. Small components write one line per call to a journal shared within the
 * test, and the tests compare that list exactly, order included. Creating and enabling happen at
 * once when a component is added or its object is shown, while start waits for a frame. Entries
 * from setup are cleared or taken out before the part under test, so each comparison covers only
 * what came after.
 */
namespace Tessary.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>On its first update, makes two more recorders; the first checks at its start that the second exists.</summary>
    private sealed class Spawner : Component
    {
        public List<string> Journal { get; init; } = new();
        private bool _spawned;

        protected internal override void OnUpdate()
        {
            if (_spawned) return;
            // Set before anything is made, so the spawning happens in one frame only and later
            // updates add nothing to the journal.
            _spawned = true;
            Journal.Add("spawn");
            new GameObject("B").AddComponent(new SiblingFinder { Journal = Journal, Label = "b" });
            new GameObject("C").AddComponent(new Recorder { Journal = Journal, Label = "c" });
        }
    }

    private sealed class SiblingFinder : Component
    {
        public List<string> Journal { get; init; } = new();
        public string Label { get; init; } = "";

        /// <summary>
        /// Records no enable, which is why "b.enable" is missing from the expected lists although
        /// "c.enable" is there.
        /// </summary>
        protected internal override void OnCreate() => Journal.Add($"{Label}.create");
        protected internal override void OnStart() =>
            Journal.Add($"{Label}.start sees C: {Runtime.Require().RootObjects.Any(static o => o.Name == "C")}");
        protected internal override void OnUpdate() => Journal.Add($"{Label}.update");
    }

    /// <summary>
    /// Adds the recorder to the given object, or to a new one that carries the label as its name.
    /// </summary>
    private static Recorder Record(List<string> journal, string label, GameObject? on = null) =>
        (on ?? new GameObject(label)).AddComponent(new Recorder { Journal = journal, Label = label });

    /// <summary>
    /// Returns a copy and empties the journal, so that each assertion sees only the entries since
    /// the last one. The copy is needed because clearing the list would empty the result too.
    /// </summary>
    private static List<string> Take(List<string> journal)
    {
        var taken = journal.ToList();
        journal.Clear();
        return taken;
    }

    [Fact]
    public void ObjectsMadeDuringAFrameStartOnTheNextOneAfterAllOfThemExist()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Record(journal, "a");
        new GameObject("Spawner").AddComponent(new Spawner { Journal = journal });
        Assert.Equal(["a.create", "a.enable"], Take(journal));

        host.Step();
        // B and C are made in the middle of the frame: they are created at once but neither starts
        // nor updates in it.
        Assert.Equal(["a.start", "a.update", "spawn", "b.create", "c.create", "c.enable"], Take(journal));

        host.Step();
        // All starts come before the first update of the frame. B was made before C, yet finds it,
        // because both have existed since the previous frame.
        Assert.Equal(["b.start sees C: True", "c.start", "a.update", "b.update", "c.update"], Take(journal));
    }

    [Fact]
    public void EnableAndDisableFollowTheActiveFlagsAndTheEnabledSwitch()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform);
        var own = Record(journal, "own", parent);
        var inherited = Record(journal, "child", child);
        host.Step();
        journal.Clear();

        (string step, Action act, string[] expected)[] steps =
        [
            ("disable the component", () => own.Enabled = false, ["own.disable"]),
            ("deactivate the parent", () => parent.SetActive(false), ["child.disable"]),
            ("re-enable while inactive", () => own.Enabled = true, []),
            ("reactivate the parent", () => parent.SetActive(true), ["own.enable", "child.enable"]),
            ("deactivate the child itself", () => child.SetActive(false), ["child.disable"]),
            ("parent off and on with the child off", () => { parent.SetActive(false); parent.SetActive(true); }, ["own.disable", "own.enable"]),
            ("a second SetActive(false) is no news", () => { child.SetActive(false); }, []),
        ];
        // The steps build on each other: each begins with the flags the last one left, so their
        // order matters. For example, deactivating the parent reports only the child because the
        // parent's own component was already disabled, and enabling that component again stays
        // silent until the parent is active.
        foreach (var (step, act, expected) in steps)
        {
            act();
            Assert.True(expected.SequenceEqual(journal), $"{step}: got [{string.Join(", ", journal)}]");
            journal.Clear();
        }

        host.Step();
        // The child was left switched off, so only the parent's component updates. It does not
        // start again, as it had started before the steps.
        Assert.Equal(["own.update"], journal);
    }

    [Fact]
    public void ComponentsOnAnInactiveObjectOrSwitchedOffBeforeAddingWaitToBeCreatedOrEnabled()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var dormant = new GameObject("Dormant");
        // Switched off before the recorder is added, which holds back even its creation. The other
        // recorder sits on an active object with Enabled off, so it is created but not enabled.
        dormant.SetActive(false);
        Record(journal, "dormant", dormant);
        var switchedOff = new GameObject("Off").AddComponent(new Recorder { Journal = journal, Label = "off", Enabled = false });
        Assert.Equal(["off.create"], Take(journal));

        host.Step();
        Assert.Empty(journal);

        dormant.SetActive(true);
        switchedOff.Enabled = true;
        Assert.Equal(["dormant.create", "dormant.enable", "off.enable"], Take(journal));
        host.Step();
        // Starts and updates follow the order of creation, not of adding: "dormant" was added
        // first but only created when its object was shown, after "off".
        Assert.Equal(["off.start", "dormant.start", "off.update", "dormant.update"], Take(journal));
    }

    /// <summary>Shows another object from its start, as a screen that opens its first panel would.</summary>
    private sealed class ShowsOnStart(GameObject target) : Component
    {
        protected internal override void OnStart() => target.SetActive(true);
    }

    [Fact]
    public void ComponentsHiddenWhenTheirStartCameStartOnceWhenShownInTheOrderTheyWereMade()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var early = Record(journal, "early");
        var late = Record(journal, "late");
        early.GameObject.SetActive(false);
        late.GameObject.SetActive(false);
        // Both were hidden before their first frame, so these frames pass without a start and the
        // starts are still owed.
        host.Step(5);
        journal.Clear();

        // Shown in the other order, between frames: the starts keep the order the components were made in.
        late.GameObject.SetActive(true);
        early.GameObject.SetActive(true);
        host.Step(2);
        // The enables follow the order of showing, late before early, but starts and updates go
        // back to the order of making. The second frame holds updates only, so neither starts
        // twice.
        Assert.Equal(["late.enable", "early.enable", "early.start", "late.start", "early.update", "late.update", "early.update", "late.update"], Take(journal));

        // Shown by another component's start: it starts on the next frame, once.
        var panel = Record(journal, "panel");
        panel.GameObject.SetActive(false);
        host.Step(3);
        new GameObject("Screen").AddComponent(new ShowsOnStart(panel.GameObject));
        // Only the screen's start, in the first of the three steps below, shows the panel. That
        // leaves two frames in which a second start would be noticed.
        journal.Clear();
        host.Step(3);
        Assert.Equal(1, journal.Count(static line => line == "panel.start"));
        // Leaving the enable aside, the start must be the panel's first entry, so no update can
        // have come before it.
        Assert.Equal("panel.start", journal.First(static line => line.StartsWith("panel.") && line != "panel.enable"));
    }

    private sealed class ActivateBeforeUpdates(GameObject target, int onFrame) : IFrameSystem
    {
        /// <summary>
        /// Runs ahead of the component updates, so the target is already active when the updates of
        /// that frame begin.
        /// </summary>
        public FramePhase Phase => FramePhase.BeforeUpdate;

        public void Step()
        {
            if (GameTime.FrameCount == onFrame) target.SetActive(true);
        }
    }

    [Fact]
    public void AComponentWokenByAnEarlySystemStillStartsOnTheFollowingFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var dormant = new GameObject("Dormant");
        dormant.SetActive(false);
        Record(journal, "dormant", dormant);
        host.Runtime.AddSystem(new ActivateBeforeUpdates(dormant, onFrame: 3));

        host.Step(3);
        // The third frame wakes the object before its updates, yet there is only create and
        // enable: a component gets neither start nor update in the frame that creates it.
        Assert.Equal(["dormant.create", "dormant.enable"], Take(journal));
        host.Step();
        Assert.Equal(["dormant.start", "dormant.update"], Take(journal));
    }

    [Fact]
    public void ApplicationPauseAndQuitReachEveryLiveComponentActiveOrNot()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Record(journal, "a");
        var hidden = Record(journal, "hidden");
        hidden.GameObject.SetActive(false);
        // Drops the entries from creating both and from hiding the second, so only the notices
        // remain.
        journal.Clear();

        host.Runtime.SendApplicationPause(true);
        host.Runtime.SendApplicationPause(false);
        host.Quit();

        // Each notice reaches both components, in the order they were made, before the next one is
        // sent. The hidden one is included although it gets no updates.
        Assert.Equal(["a.pause", "hidden.pause", "a.resume", "hidden.resume", "a.quit", "hidden.quit"], journal);
    }

    /// <summary>Hides its own object when the application pauses or quits, as a popup that closes itself would.</summary>
    private sealed class HidesOnNotice : Component
    {
        /// <summary>
        /// Hides the object whatever the flag says, on resume as well as on pause.
        /// </summary>
        protected internal override void OnApplicationPause(bool paused) => GameObject.SetActive(false);
        protected internal override void OnApplicationQuit() => GameObject.SetActive(false);
    }

    [Fact]
    public void AComponentThatChangesTheHierarchyOnPauseOrQuitDoesNotCutOffTheOthers()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // Made before the saver, so it is told first and changes the hierarchy while the pause
        // notice is still on its way to the other component.
        new GameObject("popup").AddComponent<HidesOnNotice>();
        Record(journal, "saver");
        journal.Clear();

        host.Runtime.SendApplicationPause(true);
        host.Quit();

        // The popup writes nothing to the journal, so these entries show that the saver heard both
        // notices.
        Assert.Equal(["saver.pause", "saver.quit"], journal);
    }
}
