using Events;
using Tessary;
using Tessary.Engine;

namespace Styles;

/// <summary>How far the player is towards a style's feat: <see cref="Current"/> of <see cref="Target"/>.</summary>
public readonly record struct UnlockProgress(int Current, int Target);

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

public sealed class ScoreReachedUnlockCondition(ScoreReachedStyleUnlock data, Action? unlockedCallback)
    : StyleUnlockCondition(unlockedCallback), IHandle<ScoreChangedMessage>
{
    private readonly int _targetScore = data.TargetScore;
    private readonly bool _canUseItems = data.CanUseItems;
    private int _bestCounted;

    /// <summary>The best score that would count: the high score for a style that allows boosters, else this run's best without them.</summary>
    public override UnlockProgress? Progress => _canUseItems
        ? new(Math.Max(PlayerDataManager.HighScore, _bestCounted), _targetScore)
        : _bestCounted > 0 ? new(_bestCounted, _targetScore) : null;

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
        if (GameManager.ScoreFeatMet(message.score, 0, _canUseItems)) _bestCounted = Math.Max(_bestCounted, message.score);
        if (GameManager.ScoreFeatMet(message.score, _targetScore, _canUseItems)) Fulfil();
    }
}

public sealed class ClearRowsUnlockCondition(ClearRowsStyleUnlock data, Action? unlockedCallback)
    : StyleUnlockCondition(unlockedCallback), IHandle<LineClearedMessage>
{
    private readonly int _targetClearRowCount = data.TargetClearRowCount;
    private int _mostLines;

    /// <summary>The most lines cleared with one move in this run.</summary>
    public override UnlockProgress? Progress => _mostLines > 0 ? new(_mostLines, _targetClearRowCount) : null;

    public override void Init() => EventAggregator.Subscribe(this);

    public void Handle(LineClearedMessage message)
    {
        // Measured in blocks: a full line of the board holds Size of them.
        var size = message.board?.Size ?? 0;
        if (GameManager.TutorialRunning) return;
        if (size > 0) _mostLines = Math.Max(_mostLines, message.lineTilesAmount / size);
        if (message.lineTilesAmount < _targetClearRowCount * size) return;
        Fulfil();
    }
}

public sealed class ClearRowsConsecutivelyUnlockCondition(ClearRowsConsecutivelyStyleUnlock data, Action? unlockedCallback)
    : StyleUnlockCondition(unlockedCallback), IHandle<LineClearedMessage>
{
    private readonly int _targetClearRowCount = data.TargetClearRowCount;
    private int _longestStreak;

    /// <summary>The longest streak of clearing moves in this run.</summary>
    public override UnlockProgress? Progress => _longestStreak > 0 ? new(_longestStreak, _targetClearRowCount) : null;

    public override void Init() => EventAggregator.Subscribe(this);

    public void Handle(LineClearedMessage message)
    {
        if (GameManager.TutorialRunning) return;
        _longestStreak = Math.Max(_longestStreak, message.streak);
        if (message.streak < _targetClearRowCount) return;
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
    private int? _friends;

    /// <summary>The friends invited, once the account has told.</summary>
    public override UnlockProgress? Progress => _friends is { } friends ? new(friends, _targetFriendCount) : null;

    public override void Init() => EventAggregator.Subscribe(this);

    public void Handle(FriendCountMessage message)
    {
        _friends = message.friendCount;
        if (message.friendCount >= _targetFriendCount) Fulfil();
    }
}
