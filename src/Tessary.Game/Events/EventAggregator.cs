using System.Reflection;
using Tessary.Engine;

namespace Events;

/// <summary>Marker of event-hub handlers; only the generic form is ever registered.</summary>
public interface IHandle;

/// <summary>Implemented once per message type a subscriber wants to receive.</summary>
public interface IHandle<in TMessage> : IHandle
{
    void Handle(TMessage message);
}

/// <summary>
/// The process-wide publish/subscribe hub. Subscribers are held weakly: a subscriber that is collected, or a
/// scene component that was destroyed, simply stops receiving and is dropped by the next delivery.
/// Publishing is synchronous and works on a snapshot, so handlers may subscribe or unsubscribe freely.
/// </summary>
public static class EventAggregator
{
    private static readonly List<WeakEventHandler> _handlers = new();

    /// <summary>Receives whatever a handler returned (ours return nothing, so it is only a hook).</summary>
    public static Action<object, object> HandlerResultProcessing { get; set; } = static (_, _) => { };

    public static void Subscribe(object subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        lock (_handlers)
        {
            foreach (var handler in _handlers)
                if (handler.Matches(subscriber)) return;
            _handlers.Add(new WeakEventHandler(subscriber));
        }
    }

    public static void Unsubscribe(object subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        lock (_handlers) _handlers.RemoveAll(h => h.Matches(subscriber));
    }

    public static void Publish(object message) => Publish(message, static deliver => deliver());

    internal static void Publish(object message, Action<Action> marshal)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(marshal);
        WeakEventHandler[] snapshot;
        lock (_handlers) snapshot = _handlers.ToArray();
        marshal(() => Deliver(snapshot, message));
    }

    private static void Deliver(WeakEventHandler[] snapshot, object message)
    {
        var messageType = message.GetType();
        List<WeakEventHandler>? dead = null;
        foreach (var handler in snapshot)
            if (!handler.Handle(messageType, message)) (dead ??= new()).Add(handler);
        if (dead is null) return;
        lock (_handlers)
            foreach (var handler in dead) _handlers.Remove(handler);
    }

    public static bool HandlerExistsFor(Type messageType)
    {
        foreach (var handler in _handlers.ToArray())
            if (!handler.IsDead && handler.Handles(messageType)) return true;
        return false;
    }

    public static void DevPrintHandlers()
    {
        lock (_handlers)
            foreach (var handler in _handlers) Log.Info(">>>" + handler.GetGameObjectName());
    }

    public static void UnsubscribeAll() => throw new NotImplementedException();

    /// <summary>Empties the registry; tests use it so that one test's subscribers never reach another's.</summary>
    internal static void ResetForTests()
    {
        lock (_handlers) _handlers.Clear();
    }

    internal static int RegisteredCount
    {
        get { lock (_handlers) return _handlers.Count; }
    }

    private sealed class WeakEventHandler
    {
        private readonly WeakReference _weakReference;
        private readonly KeyValuePair<Type, HandlerEntry>[] _supportedHandlers;

        public WeakEventHandler(object subscriber)
        {
            _weakReference = new WeakReference(subscriber);
            _supportedHandlers = HandlerEntry.For(subscriber.GetType());
        }

        public bool IsDead => IsGone(_weakReference.Target);

        private static bool IsGone(object? target) => target is null || (target is EngineObject engineObject && !engineObject.IsAlive());

        public bool Matches(object instance) => ReferenceEquals(_weakReference.Target, instance);

        public bool Handles(Type messageType)
        {
            foreach (var (key, _) in _supportedHandlers)
                if (key.IsAssignableFrom(messageType)) return true;
            return false;
        }

        public bool Handle(Type messageType, object message)
        {
            var target = _weakReference.Target;
            if (IsGone(target)) return false;
            foreach (var (key, entry) in _supportedHandlers)
            {
                if (!key.IsAssignableFrom(messageType)) continue;
                if (entry.Invoke(target!, message) is { } result) HandlerResultProcessing(target!, result);
            }
            return true;
        }

        public string GetGameObjectName()
        {
            var methods = ". Methods: " + string.Concat(_supportedHandlers.Select(static h => " " + h.Value.MethodName));
            var target = _weakReference.Target;
            if (IsGone(target)) return "Dead" + methods;
            if (target is Component component)
                return $"{component.GetType().Name} {component.GetHashCode()}{methods}";
            return $"{target!.GetType().FullName} : {target} (not a scene component) {target.GetHashCode()}{methods}";
        }
    }

    /// <summary>One subscriber type's entry point for one message type, found once per type.</summary>
    private sealed class HandlerEntry(string methodName, Func<object, object, object?> invoke)
    {
        private static readonly Dictionary<Type, KeyValuePair<Type, HandlerEntry>[]> Cache = new();
        private static readonly MethodInfo MakeInvokerMethod =
            typeof(HandlerEntry).GetMethod(nameof(MakeInvoker), BindingFlags.NonPublic | BindingFlags.Static)!;

        public string MethodName { get; } = methodName;
        public Func<object, object, object?> Invoke { get; } = invoke;

        public static KeyValuePair<Type, HandlerEntry>[] For(Type subscriberType)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(subscriberType, out var known)) return known;
                var entries = new List<KeyValuePair<Type, HandlerEntry>>();
                foreach (var contract in subscriberType.GetInterfaces())
                {
                    if (!contract.IsGenericType || contract.GetGenericTypeDefinition() != typeof(IHandle<>)) continue;
                    var messageType = contract.GetGenericArguments()[0];
                    var implementation = subscriberType.GetInterfaceMap(contract).TargetMethods[0];
                    var invoke = (Func<object, object, object?>)MakeInvokerMethod.MakeGenericMethod(messageType).Invoke(null, null)!;
                    entries.Add(new(messageType, new HandlerEntry(implementation.Name, invoke)));
                }
                return Cache[subscriberType] = entries.ToArray();
            }
        }

        private static Func<object, object, object?> MakeInvoker<TMessage>() => static (target, message) =>
        {
            ((IHandle<TMessage>)target).Handle((TMessage)message);
            return null;
        };
    }
}
