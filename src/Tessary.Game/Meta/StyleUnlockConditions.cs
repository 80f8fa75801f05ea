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

    // The hub is process-wide, while a bot or a test may run further games beside this one.
    private readonly WeakReference<Runtime>? _run = Runtime.Current is { } run ? new(run) : null;

    /// <summary>
    /// Whether the social account is linked. There is no backend connection in this build yet, so nothing is
    /// linked until one is plugged in here.
    /// </summary>
    public static Func<bool> SocialAccountLinked { get; set; } = NoBackendConnection;

    public abstract void Init();

    protected void Unlock() => unlockedCallback?.Invoke();

    /// <summary>Reports the feat and stops listening, so it fires at most once; feats of another run in the process do not count.</summary>
    protected void Fulfil()
    {
        if (_run is not null && (!_run.TryGetTarget(out var run) || run != Runtime.Current)) return;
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

    internal static void ResetForTests() => SocialAccountLinked = NoBackendConnection;

    private static bool NoBackendConnection() => false;
}

public sealed class ScoreReachedUnlockCondition(ScoreReachedStyleUnlock data, Action? unlockedCallback)
    : StyleUnlockCondition(unlockedCallback), IHandle<ScoreChangedMessage>
{
    private readonly int _targetScore = data.TargetScore;
    private readonly bool _canUseItems = data.CanUseItems;

    public override void Init()
    {
        // A high score may have been made with boosters, so only an item-friendly style trusts it.
        if (_canUseItems && PlayerDataManager.HighScore >= _targetScore)
        {
            Unlock();
            return;
        }
        EventAggregator.Subscribe(this);
    }

    public void Handle(ScoreChangedMessage message)
    {
        if (GameManager.ScoreFeatMet(message.score, _targetScore, _canUseItems)) Fulfil();
    }
}

public sealed class ClearRowsUnlockCondition(ClearRowsStyleUnlock data, Action? unlockedCallback)
    : StyleUnlockCondition(unlockedCallback), IHandle<LineClearedMessage>
{
    private readonly int _targetClearRowCount = data.TargetClearRowCount;

    public override void Init() => EventAggregator.Subscribe(this);

    public void Handle(LineClearedMessage message)
    {
        // Measured in blocks: a full line of the board holds Size of them.
        var size = message.board?.Size ?? 0;
        if (message.lineTilesAmount < _targetClearRowCount * size || GameManager.TutorialRunning) return;
        Fulfil();
    }
}

public sealed class ClearRowsConsecutivelyUnlockCondition(ClearRowsConsecutivelyStyleUnlock data, Action? unlockedCallback)
    : StyleUnlockCondition(unlockedCallback), IHandle<LineClearedMessage>
{
    private readonly int _targetClearRowCount = data.TargetClearRowCount;

    public override void Init() => EventAggregator.Subscribe(this);

    public void Handle(LineClearedMessage message)
    {
        if (message.streak < _targetClearRowCount || GameManager.TutorialRunning) return;
        Fulfil();
    }
}

public sealed class FacebookUnlockCondition(Action? unlockedCallback) : StyleUnlockCondition(unlockedCallback), IHandle<FacebookConnectMessage>
{
    public override void Init()
    {
        if (SocialAccountLinked())
        {
            Unlock();
            return;
        }
        EventAggregator.Subscribe(this);
    }

    public void Handle(FacebookConnectMessage message) => Fulfil();
}

public sealed class InviteFriendsUnlockCondition(InviteFriendsStyleUnlock data, Action? unlockedCallback)
    : StyleUnlockCondition(unlockedCallback), IHandle<FriendCountMessage>
{
    private readonly int _targetFriendCount = data.TargetFriendCount;

    public override void Init() => EventAggregator.Subscribe(this);

    public void Handle(FriendCountMessage message)
    {
        if (message.friendCount >= _targetFriendCount) Fulfil();
    }
}
