namespace Tessary.Engine;

/// <summary>An event without a value (a click).</summary>
public sealed class UIEvent : UIEventBase<Action>
{
    public void Invoke()
    {
        foreach (var listener in Listeners)
        {
            try { listener(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
/// <summary>An event with a value (a toggle's new state).</summary>
public sealed class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in Listeners)
        {
            try { listener(value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
