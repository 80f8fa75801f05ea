using Events;
using Tessary;

namespace Styles;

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
