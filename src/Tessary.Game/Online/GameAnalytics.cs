/*
 * Subscribes to the game's events in OnStart, so manager, board and boosters must be set before
 * then, and passes each event on to AnalyticsManager, or drops it when there is no instance.
 * OnDestroy unsubscribes while the manager is still alive.
 */
using Tessary.Engine;

namespace Tessary;

/// <summary>Tells the analytics service how a game goes.</summary>
internal sealed class GameAnalytics : Component
{
    public GameManager manager = null!;
    public Board board = null!;
    public BoosterTray boosters = null!;

    private float _startedAt;
    private int _bestAtStart;

    protected override void OnStart()
    {
        _startedAt = GameTime.UnscaledTime;
        _bestAtStart = PlayerDataManager.HighScore;
        manager.OnGameOver += GameOver;
        board.OnBoardRotated += Rotated;
        boosters.OnBoosterUsed += BoosterUsed;
        AnalyticsManager.Instance?.GameStarted(manager.IsTutorial);
    }

    protected override void OnDestroy()
    {
        if (!manager.IsAlive()) return;
        manager.OnGameOver -= GameOver;
        board.OnBoardRotated -= Rotated;
        boosters.OnBoosterUsed -= BoosterUsed;
    }

    private void GameOver()
    {
        var score = (int)manager.scoreManager.CurrentScore;
        // The score is compared with the best read at the start, so a high score stored during
        // play cannot hide a new record; equalling the old best does not count.
        AnalyticsManager.Instance?.GameOver(score, manager.CurrentStage, GameTime.UnscaledTime - _startedAt, score > _bestAtStart);
    }

    private void Rotated(TurnDirection direction) => AnalyticsManager.Instance?.BoardRotated();

    private void BoosterUsed(BaseBooster booster) => AnalyticsManager.Instance?.BoosterUsed(booster.BoosterType);
}
