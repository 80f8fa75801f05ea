/*
 * Delivers a published object to the subscribers whose IHandle contracts accept its type.
 * Subscribe wraps an object in a WeakEventHandler, whose table of contracts HandlerEntry builds by
 * reflection and caches per subscriber type. Publish copies the run's handler list under its lock
 * and gives the delivery to a marshal callback; Deliver then calls the handlers outside the lock
 * and removes the dead ones. Handler lists belong to a run, while the cache of entry points is
 * shared by all runs.
 */
using System.Reflection;
using Tessary;
using Tessary.Engine;

namespace Events;

/// <summary>
/// The publish/subscribe hub of the run (headless runs side by side each have their own). Subscribers are held weakly: a subscriber that is collected, or a
/// scene component that was destroyed, simply stops receiving and is dropped by the next delivery.
/// Publishing is synchronous and works on a snapshot, so handlers may subscribe or unsubscribe freely.
/// </summary>
public static class EventAggregator
{
    private sealed class Hub
    {
        public readonly List<WeakEventHandler> handlers = new();
        public Action<object, object> handlerResultProcessing = static (_, _) => { };
    }

    private static readonly RunLocal<Hub> Hubs = new();

    /// <summary>
    /// Creates the hub on first use, when the current run has no value yet.
    /// </summary>
    private static Hub Current => Hubs.Value ??= new();

    private static List<WeakEventHandler> Handlers => Current.handlers;

    /// <summary>Receives whatever a handler returned (ours return nothing, so it is only a hook).</summary>
    public static Action<object, object> HandlerResultProcessing
    {
        get => Current.handlerResultProcessing;
        set => Current.handlerResultProcessing = value;
    }

    public static void Subscribe(object subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        lock (Handlers)
        {
            // Subscribing the same object again changes nothing, so it keeps a single entry in the
            // list.
            foreach (var handler in Handlers)
                if (handler.Matches(subscriber)) return;
            Handlers.Add(new WeakEventHandler(subscriber));
        }
    }

    public static void Unsubscribe(object subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        lock (Handlers) Handlers.RemoveAll(h => h.Matches(subscriber));
    }

    public static void Publish(object message) => Publish(message, static deliver => deliver());

    /// <summary>
    /// The marshal callback decides when and where delivery runs; the public overload runs it at
    /// once on the calling thread. A delayed delivery still goes to those subscribed at the time of
    /// publishing.
    /// </summary>
    internal static void Publish(object message, Action<Action> marshal)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(marshal);
        var hub = Current;
        WeakEventHandler[] snapshot;
        // A subscriber removed during delivery still gets this message if it is alive, and one
        // added during delivery does not.
        lock (hub.handlers) snapshot = hub.handlers.ToArray();
        marshal(() => Deliver(hub, snapshot, message));
    }

    // Takes the hub along: the marshalled delivery may run where no runtime is current.
    private static void Deliver(Hub hub, WeakEventHandler[] snapshot, object message)
    {
        var messageType = message.GetType();
        List<WeakEventHandler>? dead = null;
        // An exception from a handler leaves this loop, so later subscribers miss the message and
        // dead entries wait for another delivery.
        foreach (var handler in snapshot)
            if (!handler.Handle(messageType, message, hub.handlerResultProcessing)) (dead ??= new()).Add(handler);
        if (dead is null) return;
        // Remove does nothing for an entry that a nested publish has already dropped.
        lock (hub.handlers)
            foreach (var handler in dead) hub.handlers.Remove(handler);
    }

    /// <summary>
    /// Dead entries stay listed until a delivery meets them, so they are skipped here.
    /// </summary>
    public static bool HandlerExistsFor(Type messageType)
    {
        foreach (var handler in Handlers.ToArray())
            if (!handler.IsDead && handler.Handles(messageType)) return true;
        return false;
    }

    public static void DevPrintHandlers()
    {
        lock (Handlers)
            foreach (var handler in Handlers) Log.Info(">>>" + handler.GetGameObjectName());
    }

    public static void UnsubscribeAll() => throw new NotImplementedException();

    internal static int RegisteredCount
    {
        get { lock (Handlers) return Handlers.Count; }
    }

    private sealed class WeakEventHandler
    {
        private readonly WeakReference _weakReference;
        /// <summary>
        /// One pair per IHandle contract, keyed by its message type.
        /// </summary>
        private readonly KeyValuePair<Type, HandlerEntry>[] _supportedHandlers;

        public WeakEventHandler(object subscriber)
        {
            _weakReference = new WeakReference(subscriber);
            _supportedHandlers = HandlerEntry.For(subscriber.GetType());
        }

        public bool IsDead => IsGone(_weakReference.Target);

        /// <summary>
        /// A destroyed scene object may still be referenced elsewhere, so a non-null target is not
        /// enough: an EngineObject must also report itself alive.
        /// </summary>
        private static bool IsGone(object? target) => target is null || (target is EngineObject engineObject && !engineObject.IsAlive());

        /// <summary>
        /// Compares by reference, so an Equals override plays no part. A collected target is null
        /// and matches nothing, because callers reject null first.
        /// </summary>
        public bool Matches(object instance) => ReferenceEquals(_weakReference.Target, instance);

        public bool Handles(Type messageType)
        {
            // Tests assignability, not equality: a contract for a base class or interface also
            // accepts derived messages.
            foreach (var (key, _) in _supportedHandlers)
                if (key.IsAssignableFrom(messageType)) return true;
            return false;
        }

        /// <summary>
        /// False means only that the target is gone and the entry can be dropped. A live subscriber
        /// without a fitting contract returns true and stays; one with several fitting contracts is
        /// called once for each.
        /// </summary>
        public bool Handle(Type messageType, object message, Action<object, object> resultProcessing)
        {
            // The local strong reference keeps the target from being collected between the check
            // and the calls.
            var target = _weakReference.Target;
            if (IsGone(target)) return false;
            foreach (var (key, entry) in _supportedHandlers)
            {
                if (!key.IsAssignableFrom(messageType)) continue;
                // A void method called through reflection yields null, so the result hook is
                // skipped for it.
                if (entry.Invoke(target!, message) is { } result) resultProcessing(target!, result);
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
        /// <summary>
        /// Shared across runs, so it is used only under its own lock. The arrays are handed out
        /// uncopied and must not be changed.
        /// </summary>
        private static readonly Dictionary<Type, KeyValuePair<Type, HandlerEntry>[]> Cache = new();

        public string MethodName { get; } = methodName;
        public Func<object, object, object?> Invoke { get; } = invoke;

        [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The game's own types, which the published build keeps whole.")]
        [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The game's own types, which the published build keeps whole.")]
        public static KeyValuePair<Type, HandlerEntry>[] For(Type subscriberType)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(subscriberType, out var known)) return known;
                var entries = new List<KeyValuePair<Type, HandlerEntry>>();
                // Includes interfaces inherited from base classes, so a contract declared there
                // counts too.
                foreach (var contract in subscriberType.GetInterfaces())
                {
                    // Skips the plain IHandle marker, which is not generic.
                    if (!contract.IsGenericType || contract.GetGenericTypeDefinition() != typeof(IHandle<>)) continue;
                    // IHandle has one method, so index 0 of both map arrays pairs it with its
                    // implementation. A second method there would make that choice depend on
                    // order.
                    var map = subscriberType.GetInterfaceMap(contract);
                    // Called through reflection: the published build is compiled ahead of time and cannot make a
                    // typed caller per message type at run time. A handler's own exception arrives unwrapped.
                    var handle = map.InterfaceMethods[0];
                    // For a contract on StageUpMessage the key is StageUpMessage; the stored
                    // method name serves only the debug listing.
                    entries.Add(new(contract.GetGenericArguments()[0], new HandlerEntry(map.TargetMethods[0].Name,
                        (target, message) => handle.Invoke(target, BindingFlags.DoNotWrapExceptions, null, [message], null))));
                }
                return Cache[subscriberType] = entries.ToArray();
            }
        }
    }
}
