using System.Text.Json.Serialization;
using Events;
using Tessary;
using Tessary.Engine;

namespace Ach;

/// <summary>Achieved by finishing the tutorial.</summary>
public sealed class TutorialCompleteAch : BaseAch, IHandle<TutorialCompletedMessage>
{
    public void Handle(TutorialCompletedMessage message) => ChangeProgress(Achieved);
}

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

/// <summary>Achieved after ending this many games above the previous high score.</summary>
public sealed class BreakHighscoreAch : BaseAch, IHandle<NewHighscoreMessage>
{
    public int newHighscoreTimes;

    public void Handle(NewHighscoreMessage message)
    {
        if (!GameManager.TutorialRunning) ChangeProgress(Achieved / newHighscoreTimes);
    }
}

/// <summary>Achieved by removing at least this many board lines' worth of blocks with one placement.</summary>
public sealed class ClearRowConcurrentAch : BaseAch, IHandle<LineClearedMessage>
{
    public int targetRows;

    public void Handle(LineClearedMessage message)
    {
        if (message.board is { } board && message.tilesAmount >= targetRows * board.Size && !GameManager.TutorialRunning) ChangeProgress(Achieved);
    }
}

/// <summary>Achieved by clearing lines with this many placements in a row.</summary>
public sealed class ClearRowConsecutivelyAch : BaseAch, IHandle<LineClearedMessage>
{
    public int targetRows;

    public void Handle(LineClearedMessage message)
    {
        if (message.streak >= targetRows && !GameManager.TutorialRunning) ChangeProgress(Achieved);
    }
}

/// <summary>Achieved by emptying the whole board in a running game at or after a stage (0 is the first).</summary>
public sealed class ClearAllTilesAch : BaseAch, IHandle<BoardEmptiedMessage>
{
    public int targetStage;

    public void Handle(BoardEmptiedMessage message)
    {
        if (GameManager.Instance is { } manager && !manager.GetGameOverFlag() && manager.CurrentStage >= targetStage && !manager.IsTutorial)
            ChangeProgress(Achieved);
    }
}

/// <summary>Achieved by opening the leaderboard.</summary>
public sealed class CheckLeaderboardAch : BaseAch, IHandle<LeaderboardEnterMessage>
{
    public void Handle(LeaderboardEnterMessage message) => ChangeProgress(Achieved);
}

/// <summary>Progress is the share of this many friends the player has brought in.</summary>
public sealed class InvitesSentAch : BaseAch, IHandle<FriendCountMessage>
{
    public int numberOfFriends;

    public void Handle(FriendCountMessage message) => SetProgress(message.friendCount / (float)numberOfFriends * Achieved);
}

/// <summary>Achieved by playing one game (not the tutorial) for longer than this many seconds.</summary>
public sealed class SessionLengthAch : BaseAch, IHandle<StartSessionMessage>, IHandle<EndSessionMessage>
{
    public int sessionLengthInSeconds;

    [JsonIgnore] public bool countTimer;
    [JsonIgnore] public float timer;

    public void Handle(StartSessionMessage message)
    {
        if (!message.isTutorial) countTimer = true;
    }

    public void Handle(EndSessionMessage message)
    {
        countTimer = false;
        timer = 0f;
    }

    public override void Update()
    {
        if (!countTimer) return;
        timer += GameTime.DeltaTime;
        if (timer > sessionLengthInSeconds) ChangeProgress(Achieved);
    }

    protected override void AchievementUnlocked()
    {
        base.AchievementUnlocked();
        countTimer = false;
        timer = 0f;
    }
}
