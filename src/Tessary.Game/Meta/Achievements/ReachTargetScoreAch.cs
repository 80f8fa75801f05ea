using Events;
using Tessary;

namespace Ach;

/// <summary>Achieved by reaching a score in one game, optionally without any booster.</summary>
public sealed class ReachTargetScoreAch : BaseAch, IHandle<ScoreChangedMessage>
{
    public int targetScore;
    public bool canUseItems;

    public void Handle(ScoreChangedMessage message)
    {
        if (GameManager.ScoreFeatMet(message.score, targetScore, canUseItems)) ChangeProgress(Achieved);
    }
}
