namespace Events;

/// <summary>Marker of event-hub handlers; only the generic form is ever registered.</summary>
public interface IHandle;
/// <summary>Implemented once per message type a subscriber wants to receive.</summary>
public interface IHandle<in TMessage> : IHandle
{
    void Handle(TMessage message);
}
