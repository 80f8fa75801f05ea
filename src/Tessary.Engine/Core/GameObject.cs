namespace Tessary.Engine;

/// <summary>A scene object: a name, a collision layer, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private UIParts _uiParts;
    private int _uiPartsVersion = -1;

    /// <summary>Creates an object at the root of the running scene.</summary>
    public GameObject(string name = "GameObject") : this(Runtime.Require(), name) { }

    public GameObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform { GameObject = this };
        _components.Add(Transform);
        Transform.created = true;
        runtime.AddRoot(this);
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }

    /// <summary>Collision layer, 0 to 31, tested against ray-cast masks.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Set by <see cref="Runtime.KeepAcrossScenes"/>: the root survives scene loads.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (wasActive != ActiveInHierarchy) Runtime.ActiveChanged(this, !wasActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    /// <summary>Attaches a component built elsewhere (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject is not null) throw new InvalidOperationException("The component already belongs to an object.");
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        component.GameObject = this;
        component.hooks = ComponentHookCache.For(component.GetType());
        _components.Add(component);
        ComponentVersion++;
        Runtime.ComponentAdded(component);
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        ComponentVersion++;
    }

    /// <summary>Counts changes to the components (one added, removed or destroyed), for lookups kept between them.</summary>
    internal int ComponentVersion { get; private set; }

    /// <summary>A component was destroyed: lookups no longer find it.</summary>
    internal void ComponentDestroyed() => ComponentVersion++;

    /// <summary>The interface components, which the layout reads for every element every frame, looked up again only after a change.</summary>
    internal ref readonly UIParts UIParts
    {
        get
        {
            if (_uiPartsVersion != ComponentVersion)
            {
                _uiParts = UIParts.Of(this);
                _uiPartsVersion = ComponentVersion;
            }
            return ref _uiParts;
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T match && !c.destroyed) return match;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T match && !c.destroyed) results.Add(match);
    }

    /// <summary>This object's component, else the nearest parent's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>This object's component, else the first found among its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        // Indexed: a foreach over the read-only list would box its enumerator on every call.
        for (var i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>Every matching component on this object and its descendants, depth first, into <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        CollectComponentsBelow(results, includeInactive);
    }

    private void CollectComponentsBelow<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.CollectComponentsBelow(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    public override string ToString() => Name;
}
