using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The play scene's score until the full scoring arrives: 5 points for every block a placement clears,
/// shown at the top of the screen. It tells the stages the score, so pieces grow as the game goes on.
/// </summary>
public sealed class ScoreLabel : Component, IStageScore
{
    public const int PointsPerBlock = 5;

    public Board board = null!;
    public Text scoreText = null!;

    private int _score;
    private bool _isInit;

    public int CurrentScore => _score;
    public int CurrentStage { get; private set; }
    public event Action? OnScoreChanged;

    public void Init()
    {
        if (_isInit) return;
        _isInit = true;
        board.OnLineCleared += AddBlocks;
        board.OnSpecialCleared += AddBlocks;
        scoreText.Value = "0";
    }

    public void SetCurrentStage(int stage) => CurrentStage = stage;

    private void AddBlocks(int blocks)
    {
        _score += blocks * PointsPerBlock;
        scoreText.Value = _score.ToString();
        OnScoreChanged?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (!_isInit) return;
        board.OnLineCleared -= AddBlocks;
        board.OnSpecialCleared -= AddBlocks;
    }
}
