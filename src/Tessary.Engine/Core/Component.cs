using System.Collections;

namespace Tessary.Engine;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>. Lifecycle calls, in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when added to an object that is active (else when the object first becomes active).</item>
/// <item><see cref="OnEnable"/> each time the component becomes enabled and active (right after OnCreate the first time).</item>
/// <item><see cref="OnStart"/> once, at the start of the first frame after the one it was created in, before any
/// <see cref="OnUpdate"/> of that frame; so every object created in the same frame exists by then.</item>
/// <item><see cref="OnUpdate"/> then <see cref="OnLateUpdate"/> every frame while enabled and active.</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated, or before destruction.</item>
/// <item><see cref="OnDestroy"/> once, at the end of the frame in which it was destroyed.</item>
/// </list>
/// <see cref="OnApplicationPause"/> and <see cref="OnApplicationQuit"/> reach every live component.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool created;
    internal bool enabledCalled;
    internal int createdFrame;
    internal long createdOrder;
    internal bool startWaits;
    internal ComponentHooks hooks;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;

    /// <summary>A disabled component gets no per-frame calls; its object stays as it is.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Null while a component built elsewhere is configured before AddComponent.
            GameObject?.Runtime.RefreshEnabled(this);
        }
    }

    /// <summary>For what the world pass draws: sets a property that shapes how this component looks, and counts a change in its world when the value is new.</summary>
    internal void SetDrawn<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        // Null while a component built elsewhere is configured before AddComponent.
        GameObject?.Runtime.World.Altered(this);
    }

    /// <summary>
    /// As <see cref="SetDrawn{T}"/> for a material, which counts the renderers shown with it; another material may be
    /// see-through where the last was not, which changes how the world is drawn, not only this renderer.
    /// </summary>
    internal void SetDrawn(ref Material field, Material value)
    {
        if (ReferenceEquals(field, value)) return;
        if (enabledCalled)
        {
            field.DrawnByOneFewer();
            value.DrawnByOneMore();
        }
        field = value;
        GameObject?.Runtime.World.Changed();
    }

    public bool IsActiveAndEnabled => _enabled && created && !destroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Runs a timed sequence owned by this component; it stops when the component is destroyed or its object deactivated.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameObject.Runtime.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();

    public void StopAllCoroutines() => GameObject.Runtime.Coroutines.StopAll(this);

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";
}
