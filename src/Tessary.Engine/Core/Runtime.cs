namespace Tessary.Engine;

/// <summary>
/// One running game: its objects, clock, scenes and services. A frame (<see cref="Tick"/>) runs:
/// clock, input poll, before-update systems, starts, updates, timed sequences, after-update systems,
/// late updates, destruction, then a requested scene load.
/// The static facades (<see cref="GameTime"/>, <see cref="Input"/>, <see cref="Log"/> ...) reach the
/// runtime made current on this thread.
/// </summary>
public sealed partial class Runtime
{
    [ThreadStatic] private static Runtime? _current;

    private readonly List<GameObject> _roots = new();
    // In creation order; what was hidden when its start came waits outside it (see StartPending).
    private readonly List<Component> _pendingStart = new();
    private long _componentsCreated;
    private static readonly Comparer<Component> CreationOrder = Comparer<Component>.Create(static (a, b) => a.createdOrder.CompareTo(b.createdOrder));
    private bool _startingPending;
    private bool _wokenWhileStarting;
    private readonly List<Component> _frameCallees = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject target, float dueTime)> _delayedDestroys = new();
    private readonly List<IFrameSystem> _systems = new();
    // Component lists for walks whose callbacks may start another walk; reused so showing and hiding allocates nothing.
    private readonly Stack<List<Component>> _componentLists = new();
    private bool _calleesNeedCompaction;

    public Runtime(IInputDevice? input = null)
    {
        Input = input ?? new ScriptedInput();
        Coroutines = new CoroutineScheduler(this);
        Logger = new Logger();
    }

    /// <summary>The runtime of this thread, or null outside a game.</summary>
    public static Runtime? Current => _current;

    /// <summary>The runtime of this thread; fails loudly where code runs outside a game.</summary>
    public static Runtime Require() =>
        _current ?? throw new InvalidOperationException("No runtime is current on this thread; create a host first.");

    /// <summary>Makes this runtime the current one of the calling thread; returns the previous one.</summary>
    public Runtime? MakeCurrent()
    {
        var previous = _current;
        _current = this;
        return previous;
    }

    public static void SetCurrent(Runtime? runtime) => _current = runtime;

    public FrameClock Clock { get; } = new();
    public IInputDevice Input { get; set; }
    public CoroutineScheduler Coroutines { get; }
    public Logger Logger { get; }

    /// <summary>Window size in pixels; the host keeps it current.</summary>
    public Vector2Int ScreenSize { get; private set; } = new(540, 960);

    public event Action<Vector2Int>? ScreenResized;

    private Rect? _safeArea;

    /// <summary>
    /// The part of the window clear of cut-outs and rounded corners, in pixels from the bottom left; the whole
    /// window unless the host reports less.
    /// </summary>
    public Rect SafeArea
    {
        get
        {
            var window = new Rect(0f, 0f, ScreenSize.x, ScreenSize.y);
            return _safeArea is { } reported ? reported.Intersect(window) : window;
        }
    }

    /// <summary>For hosts whose screens have cut-outs; null goes back to the whole window.</summary>
    public void SetSafeArea(Rect? area)
    {
        _safeArea = area;
        _ui?.LayoutOutdated();
    }

    public void SetScreenSize(Vector2Int size)
    {
        if (size == ScreenSize || size.x <= 0 || size.y <= 0) return;
        ScreenSize = size;
        _ui?.LayoutOutdated();
        ScreenResized?.Invoke(size);
        Logger.Event($"resized {size.x}x{size.y}");
    }

    /// <summary>Scene roots, survivors of scene loads included, in creation order.</summary>
    public IReadOnlyList<GameObject> RootObjects => _roots;

    public T AddSystem<T>(T system) where T : IFrameSystem
    {
        _systems.Add(system);
        return system;
    }

    /// <summary>Marks the root of <paramref name="target"/> to survive scene loads.</summary>
    public void KeepAcrossScenes(GameObject target) => target.Transform.Root.GameObject.SurvivesSceneLoad = true;

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real time.</summary>
    public void Tick(float deltaSeconds)
    {
        var previous = MakeCurrent();
        try
        {
            Clock.Advance(deltaSeconds);
            Input.Poll();
            AfterInputPoll(deltaSeconds);
            RunSystems(FramePhase.BeforeUpdate);
            StartPending();
            CallFrame(late: false);
            Coroutines.Step();
            RunSystems(FramePhase.AfterUpdate);
            CallFrame(late: true);
            ProcessDestruction();
            LoadRequestedScene();
        }
        finally
        {
            _current = previous;
        }
    }

    /// <summary>Tells every live component that the application lost (true) or regained (false) the foreground.</summary>
    public void SendApplicationPause(bool paused)
    {
        Broadcast(c => c.OnApplicationPause(paused));
        if (paused) FlushStorage();
    }

    /// <summary>Tells every live component that the application is about to exit.</summary>
    public void SendApplicationQuit()
    {
        if (QuitSent) return;
        QuitSent = true;
        Broadcast(static c => c.OnApplicationQuit());
        FlushStorage();
    }

    /// <summary>True once the quit notification went out; hosts stop after the frame.</summary>
    public bool QuitSent { get; private set; }

    /// <summary>Set by game code asking to exit; the host sends the quit notification and stops.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run after this frame (it then sends the quit notification).</summary>
    public void RequestQuit() => QuitRequested = true;

    private void Broadcast(Action<Component> call)
    {
        var previous = MakeCurrent();
        try
        {
            var targets = RentComponentList();
            foreach (var root in _roots) root.GetComponentsInChildren(targets, includeInactive: true);
            foreach (var c in targets)
                if (c.created && !c.destroyed) Invoke(c, call);
            ReturnComponentList(targets);
        }
        finally
        {
            _current = previous;
        }
    }

    private void RunSystems(FramePhase phase)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            if (_systems[i].Phase != phase) continue;
            try { _systems[i].Step(); }
            catch (Exception e) { Logger.Exception(e); }
        }
    }

    private void StartPending()
    {
        var frame = Clock.FrameCount;
        var count = _pendingStart.Count;
        var kept = 0;
        _startingPending = true;
        for (var i = 0; i < count; i++)
        {
            var c = _pendingStart[i];
            if (c.destroyed) continue;
            if (c.createdFrame >= frame)
            {
                _pendingStart[kept++] = c;
                continue;
            }
            if (!c.enabledCalled)
            {
                // Hidden before its start came (a pooled block, a popup built closed): it leaves the list until it
                // is enabled, so what waits hidden costs nothing a frame.
                c.startWaits = true;
                continue;
            }
            if ((c.hooks & (ComponentHooks.Update | ComponentHooks.LateUpdate)) != 0) _frameCallees.Add(c);
            Invoke(c, static x => x.OnStart());
        }
        _startingPending = false;
        // Starts may have queued new components, or woken waiting ones, behind the ones looked at.
        var added = _pendingStart.Count - count;
        for (var i = 0; i < added; i++) _pendingStart[kept++] = _pendingStart[count + i];
        _pendingStart.RemoveRange(kept, _pendingStart.Count - kept);
        if (_wokenWhileStarting)
        {
            _pendingStart.Sort(CreationOrder);
            _wokenWhileStarting = false;
        }
    }

    /// <summary>Back in the queue of starts at its place in creation order, which is the order starts run in.</summary>
    private void WakeToStart(Component c)
    {
        c.startWaits = false;
        if (_startingPending)
        {
            _pendingStart.Add(c);
            _wokenWhileStarting = true;
            return;
        }
        // Not in the list, so the search answers the complement of where it belongs.
        _pendingStart.Insert(~_pendingStart.BinarySearch(c, CreationOrder), c);
    }

    private void CallFrame(bool late)
    {
        var hook = late ? ComponentHooks.LateUpdate : ComponentHooks.Update;
        // Components started during this loop are appended and wait for the next frame.
        var count = _frameCallees.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _frameCallees[i];
            // Enabled and active in its hierarchy, as the enable calls keep it, without walking up the parents.
            if ((c.hooks & hook) == 0 || !c.enabledCalled) continue;
            try
            {
                if (late) c.OnLateUpdate();
                else c.OnUpdate();
            }
            catch (Exception e)
            {
                Logger.Exception(e);
            }
        }
    }

    internal void Invoke(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Logger.Exception(e); }
    }

    // ----- hierarchy bookkeeping -----

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal void ComponentAdded(Component c)
    {
        if (c.GameObject.ActiveInHierarchy) Create(c);
    }

    private void Create(Component c)
    {
        c.created = true;
        c.createdOrder = ++_componentsCreated;
        // Counted from its creation, not from being added to an inactive object, so it starts next frame.
        c.createdFrame = Clock.FrameCount;
        _pendingStart.Add(c);
        Invoke(c, static x => x.OnCreate());
        RefreshEnabled(c);
    }

    internal void RefreshEnabled(Component c)
    {
        if (!c.created || c.destroyed || !c.GameObject.ActiveInHierarchy) return;
        SetEnabledState(c, c.Enabled);
    }

    private void SetEnabledState(Component c, bool on)
    {
        if (on == c.enabledCalled) return;
        c.enabledCalled = on;
        if (on && c.startWaits) WakeToStart(c);
        if (on) Invoke(c, static x => x.OnEnable());
        else
        {
            Coroutines.StopAll(c);
            Invoke(c, static x => x.OnDisable());
        }
    }

    internal void ActiveChanged(GameObject go, bool nowActive)
    {
        // A list of our own, as callbacks may change the hierarchy or show and hide other objects.
        var affected = RentComponentList();
        CollectEffective(go, affected);
        foreach (var c in affected)
        {
            if (c.destroyed || c.GameObject.ActiveInHierarchy != nowActive) continue;
            if (nowActive && !c.created) Create(c);
            else if (c.created) SetEnabledState(c, nowActive && c.Enabled);
        }
        ReturnComponentList(affected);
    }

    private List<Component> RentComponentList() => _componentLists.TryPop(out var list) ? list : new List<Component>();

    private void ReturnComponentList(List<Component> list)
    {
        list.Clear();
        _componentLists.Push(list);
    }

    /// <summary>Components whose effective activity follows <paramref name="go"/>: its own and those of children active themselves.</summary>
    private static void CollectEffective(GameObject go, List<Component> into)
    {
        into.AddRange(go.Components);
        for (var i = 0; i < go.Transform.ChildCount; i++)
            if (go.Transform.GetChild(i).GameObject is { ActiveSelf: true } child) CollectEffective(child, into);
    }

    // ----- destruction -----

    internal void RequestDestroy(EngineObject target, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((target, Clock.Time + delaySeconds));
            return;
        }
        QueueDestroy(target);
    }

    /// <summary>Destroyed at the end of this frame, once, unless it is gone already.</summary>
    private void QueueDestroy(EngineObject target)
    {
        if (!target.IsAlive() || target.destroyRequested) return;
        target.destroyRequested = true;
        _destroyQueue.Add(target);
    }

    private void ProcessDestruction()
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedDestroys[i];
            if (due > Clock.Time + 1e-6f) continue;
            _delayedDestroys.RemoveAt(i);
            QueueDestroy(target);
        }

        // OnDestroy may destroy more; keep going until nothing is left.
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();

        if (_calleesNeedCompaction)
        {
            _frameCallees.RemoveAll(static c => c.destroyed);
            _pendingStart.RemoveAll(static c => c.destroyed);
            _calleesNeedCompaction = false;
        }
    }

    private void DestroyNow(EngineObject target)
    {
        if (target.destroyed) return;
        switch (target)
        {
            case GameObject go:
                if (go.Transform.Parent is null) RemoveRoot(go);
                else go.Transform.DetachFromParentForDestroy();
                DestroyTree(go);
                break;
            case Transform t:
                DestroyNow(t.GameObject);
                break;
            case Component c:
                DestroyComponent(c);
                c.GameObject.RemoveComponent(c);
                break;
        }
    }

    private void DestroyTree(GameObject go)
    {
        // Children go first so a parent's OnDestroy still finds itself whole but its children gone.
        for (var i = go.Transform.ChildCount - 1; i >= 0; i--) DestroyTree(go.Transform.GetChild(i).GameObject);
        for (var i = go.Components.Count - 1; i >= 0; i--) DestroyComponent(go.Components[i]);
        go.destroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            Invoke(c, static x => x.OnDisable());
        }
        Coroutines.StopAll(c);
        if (c.created) Invoke(c, static x => x.OnDestroy());
        c.destroyed = true;
        c.GameObject.ComponentDestroyed();
        _calleesNeedCompaction = true;
    }

    /// <summary>Destroys every root not marked to survive, at once (scene change).</summary>
    private void DestroySceneObjects()
    {
        var doomed = _roots.Where(static r => !r.SurvivesSceneLoad).ToArray();
        foreach (var root in doomed)
        {
            root.destroyRequested = true;
            DestroyNow(root);
        }
    }
}
