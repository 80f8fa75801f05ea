/*
 * Pins down the contract of the static EventAggregator: who receives a message, when the registry
 * changes, and what happens when a handler or an argument is bad. The aggregator works on the
 * registry of the current run, so a HeadlessHost opened inside a test takes over all calls until
 * it is disposed. SessionListener records what it receives and can act in the middle of a
 * delivery, while SceneListener stands for subscribers whose life is tied to a game object.
 */
using System.Runtime.CompilerServices;
using Events;
using Tessary.Engine;

namespace Tessary.Game.Tests.Events;

public sealed class EventAggregatorTests : IDisposable
{
    // Each test gets its own run, and with it its own hub.
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class SessionListener : IHandle<StartSessionMessage>, IHandle<EndSessionMessage>
    {
        public readonly List<object> Received = new();
        /// <summary>
        /// Runs inside the delivery, which lets a test unsubscribe, subscribe or throw while
        /// Publish is still under way.
        /// </summary>
        public Action<object>? During;

        public void Handle(StartSessionMessage message) => Receive(message);
        public void Handle(EndSessionMessage message) => Receive(message);

        private void Receive(object message)
        {
            // Recorded before the hook runs, so a message whose hook throws or unsubscribes still
            // counts as received.
            Received.Add(message);
            During?.Invoke(message);
        }
    }

    private sealed class SceneListener : Component, IHandle<StartSessionMessage>
    {
        public int Calls;
        public void Handle(StartSessionMessage message) => Calls++;
    }

    [Fact]
    public void A_subscriber_registered_twice_receives_each_message_once_through_the_matching_handler()
    {
        var listener = new SessionListener();
        EventAggregator.Subscribe(listener);
        EventAggregator.Subscribe(listener);

        var start = new StartSessionMessage { isTutorial = true };
        var end = new EndSessionMessage();
        EventAggregator.Publish(start);
        EventAggregator.Publish(end);
        // The listener has no handler for this type, so publishing it must leave Received at the
        // two messages before it.
        EventAggregator.Publish(new ScoreChangedMessage());

        Assert.Equal([start, end], listener.Received);
        Assert.Equal(1, EventAggregator.RegisteredCount);
        Assert.True(EventAggregator.HandlerExistsFor(typeof(EndSessionMessage)));
        Assert.False(EventAggregator.HandlerExistsFor(typeof(ScoreChangedMessage)));
    }

    [Fact]
    public void Delivery_works_on_the_registry_as_it_stood_when_publishing_began()
    {
        var selfRemoving = new SessionListener();
        var removedByEarlier = new SessionListener();
        var late = new SessionListener();
        // Subscribed first, so its hook runs before the others get their turn. It removes a
        // listener still waiting for the same message and adds a new one.
        var first = new SessionListener
        {
            During = _ =>
            {
                EventAggregator.Unsubscribe(removedByEarlier);
                EventAggregator.Subscribe(late);
            },
        };
        selfRemoving.During = _ => EventAggregator.Unsubscribe(selfRemoving);
        EventAggregator.Subscribe(first);
        EventAggregator.Subscribe(selfRemoving);
        EventAggregator.Subscribe(removedByEarlier);

        EventAggregator.Publish(new StartSessionMessage());
        // Without its hook, the first listener leaves the registry alone during the second
        // publication.
        first.During = null;
        EventAggregator.Publish(new EndSessionMessage());

        Assert.Equal(2, first.Received.Count);
        Assert.Single(selfRemoving.Received);
        // Already unsubscribed when its turn came, it still got the start message, because
        // delivery follows the registry as it was at the beginning. The late listener mirrors
        // this: it missed the start and got the end.
        Assert.IsType<StartSessionMessage>(Assert.Single(removedByEarlier.Received));
        Assert.IsType<EndSessionMessage>(Assert.Single(late.Received));
    }

    [Fact]
    public void A_destroyed_scene_component_is_never_called_and_goes_with_the_next_publication_of_anything()
    {
        using var host = new HeadlessHost();
        var listener = new GameObject("Listener").AddComponent<SceneListener>();
        var keeper = new SessionListener();
        EventAggregator.Subscribe(listener);
        EventAggregator.Subscribe(keeper);
        // A plain object without any handler is accepted and counted, which makes the total three.
        EventAggregator.Subscribe(new object());

        EngineObject.Destroy(listener.GameObject);
        host.Step();
        // Destroying the object does not touch the registry; the dead record stays until something
        // is published.
        Assert.Equal(3, EventAggregator.RegisteredCount);
        // Nobody here handles this type. Publishing still clears out dead records, taking the
        // count from three to two.
        EventAggregator.Publish(new ScoreChangedMessage());
        EventAggregator.Publish(new StartSessionMessage());

        Assert.Equal(0, listener.Calls);
        Assert.Single(keeper.Received);
        Assert.Equal(2, EventAggregator.RegisteredCount);
    }

    [Fact]
    public void Runs_side_by_side_never_hear_each_other_and_a_marshalled_delivery_needs_no_current_run()
    {
        var mine = new SessionListener();
        EventAggregator.Subscribe(mine);
        var theirs = new SessionListener();
        // The inner host becomes the current run, so the subscription, publication and count in
        // this block concern its registry alone. Disposing it makes the outer run current again.
        using (new HeadlessHost())
        {
            EventAggregator.Subscribe(theirs);
            EventAggregator.Publish(new StartSessionMessage());
            Assert.Equal(1, EventAggregator.RegisteredCount);
        }

        // The marshal callback receives the delivery as an action and hands it to the thread pool.
        // Wait holds the publisher until it has finished, so the assertions below see the result.
        EventAggregator.Publish(new EndSessionMessage(), deliver => Task.Run(deliver).Wait());

        Assert.IsType<EndSessionMessage>(Assert.Single(mine.Received));
        Assert.IsType<StartSessionMessage>(Assert.Single(theirs.Received));
    }

    [Fact]
    public void A_collected_subscriber_is_not_kept_alive_and_is_dropped()
    {
        var weak = SubscribeThrowaway();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection picks up objects that the first one only queued for finalization.
        GC.Collect();

        // SessionListener does not handle this message; any publication is enough to drop the
        // collected record.
        EventAggregator.Publish(new BoardEmptiedMessage());

        Assert.False(weak.IsAlive);
        Assert.Equal(0, EventAggregator.RegisteredCount);
    }

    /// <summary>
    /// Inlining could keep the listener's local alive in the calling test's frame, and the
    /// collection would then not reclaim it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference SubscribeThrowaway()
    {
        var listener = new SessionListener();
        EventAggregator.Subscribe(listener);
        return new WeakReference(listener);
    }

    [Fact]
    public void A_failing_handler_stops_the_delivery_and_reaches_the_publisher()
    {
        var failing = new SessionListener { During = _ => throw new InvalidOperationException("boom") };
        var after = new SessionListener();
        EventAggregator.Subscribe(failing);
        EventAggregator.Subscribe(after);

        Assert.Throws<InvalidOperationException>(() => EventAggregator.Publish(new StartSessionMessage()));

        // The exception left Publish before the second listener's turn. Both stay registered, so a
        // failure does not cost a subscriber its place.
        Assert.Empty(after.Received);
        Assert.Equal(2, EventAggregator.RegisteredCount);
    }

    [Fact]
    public void Missing_arguments_and_the_unsupported_operation_fail_without_touching_the_registry()
    {
        var listener = new SessionListener();
        EventAggregator.Subscribe(listener);

        Assert.Equal("subscriber", Assert.Throws<ArgumentNullException>(() => EventAggregator.Subscribe(null!)).ParamName);
        Assert.Equal("subscriber", Assert.Throws<ArgumentNullException>(() => EventAggregator.Unsubscribe(null!)).ParamName);
        Assert.Equal("message", Assert.Throws<ArgumentNullException>(() => EventAggregator.Publish(null!)).ParamName);
        Assert.Equal("marshal", Assert.Throws<ArgumentNullException>(() => EventAggregator.Publish(new object(), null!)).ParamName);
        Assert.Throws<NotImplementedException>(EventAggregator.UnsubscribeAll);
        // Removing a listener that was not registered is a silent no-op, unlike the null cases
        // above.
        EventAggregator.Unsubscribe(new SessionListener());

        Assert.Equal(1, EventAggregator.RegisteredCount);
    }

    [Fact]
    public void The_listing_names_each_record_and_its_handlers()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        host.Runtime.Logger.MessageReceived += (text, _, _) => lines.Add(text);
        var component = new GameObject("Listener").AddComponent<SceneListener>();
        var plain = new SessionListener();
        EventAggregator.Subscribe(component);
        EventAggregator.Subscribe(plain);

        EventAggregator.DevPrintHandlers();

        // Components are listed by short type name, plain objects by full name. Handle appears
        // once per handled message type, hence twice for SessionListener.
        Assert.Equal($">>>SceneListener {component.GetHashCode()}. Methods:  Handle", lines[0]);
        Assert.StartsWith($">>>{typeof(SessionListener).FullName} : ", lines[1]);
        Assert.EndsWith($"{plain.GetHashCode()}. Methods:  Handle Handle", lines[1]);
    }
}
