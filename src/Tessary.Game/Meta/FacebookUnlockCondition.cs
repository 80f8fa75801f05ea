/*
 * Unlocks at once when the account is already linked, otherwise waits for the connect message.
 */
using Events;

namespace Styles;

public sealed class FacebookUnlockCondition(Action? unlockedCallback) : StyleUnlockCondition(unlockedCallback), IHandle<FacebookConnectMessage>
{
    public override void Init()
    {
        if (SocialAccountLinked())
        {
            Unlock();
            return;
        }
        // Reached only while unlinked; the early return above skips the subscription.
        EventAggregator.Subscribe(this);
    }

    public void Handle(FacebookConnectMessage message) => Fulfil();
}
