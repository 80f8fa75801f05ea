namespace Tessary.Engine;

/// <summary>
/// Listeners of an interface event. Listeners may add or remove listeners while it is raised; a listener
/// that throws is logged and the rest still run.
/// </summary>
public abstract class UIEventBase<TListener> where TListener : Delegate
{
    /// <summary>Replaced, never changed in place, so raising walks a stable copy without allocating.</summary>
    protected TListener[] Listeners { get; private set; } = [];

    public void AddListener(TListener listener) => Listeners = [.. Listeners, listener];

    public void RemoveListener(TListener listener)
    {
        var index = Array.IndexOf(Listeners, listener);
        if (index >= 0) Listeners = [.. Listeners[..index], .. Listeners[(index + 1)..]];
    }

    public void RemoveAllListeners() => Listeners = [];

}
