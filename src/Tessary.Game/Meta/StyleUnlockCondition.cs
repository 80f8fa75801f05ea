using Events;
using Tessary;
using Tessary.Engine;

namespace Styles;

/// <summary>
/// Watches for the feat of one locked style and reports it once. Thresholds are copied from the unlock data
/// when the condition is built. Subscribed conditions drop themselves from the event hub once met.
/// </summary>
public abstract class StyleUnlockCondition(Action? unlockedCallback)
{
    public Action? unlockedCallback = unlockedCallback;

    private static readonly RunLocal<Func<bool>> _socialAccountLinked = new();

    /// <summary>
    /// Whether the social account is linked. There is no backend connection in this build yet, so nothing is
    /// linked until one is plugged in here.
    /// </summary>
    public static Func<bool> SocialAccountLinked
    {
        get => _socialAccountLinked.Value ?? NoBackendConnection;
        set => _socialAccountLinked.Value = value;
    }

    public abstract void Init();

    /// <summary>How far the player is, where the game knows it; none for a feat that is done in one step or not yet measured.</summary>
    public virtual UnlockProgress? Progress => null;

    protected void Unlock() => unlockedCallback?.Invoke();

    /// <summary>Reports the feat and stops listening, so it fires at most once.</summary>
    protected void Fulfil()
    {
        EventAggregator.Unsubscribe(this);
        Unlock();
    }

    /// <summary>The style list this condition belonged to was replaced: its feat no longer counts.</summary>
    internal void StopListening() => EventAggregator.Unsubscribe(this);

    public static StyleUnlockCondition? GetCondition(StyleUnlockData data, Action? callback)
    {
        switch (data)
        {
            case ScoreReachedStyleUnlock score: return new ScoreReachedUnlockCondition(score, callback);
            case ClearRowsStyleUnlock rows: return new ClearRowsUnlockCondition(rows, callback);
            case ClearRowsConsecutivelyStyleUnlock streak: return new ClearRowsConsecutivelyUnlockCondition(streak, callback);
            case FacebookConnectStyleUnlock: return new FacebookUnlockCondition(callback);
            case InviteFriendsStyleUnlock friends: return new InviteFriendsUnlockCondition(friends, callback);
            default:
                Log.Error("Type of Unlock Data " + data.GetType().FullName + " not found!");
                return null;
        }
    }

    private static bool NoBackendConnection() => false;
}
