using Tessary.Engine;

namespace Tessary;

/// <summary>
/// One captured position of a game: every cell's stack, the offered pieces, the booster counts, the score
/// with its history and the streak. Written to the obscured store as compact JSON with these member names.
/// </summary>
[Serializable]
public class GameState
{
    /// <summary>Uses left of one booster.</summary>
    [Serializable]
    public class BoosterData
    {
        public BoosterType boosterType;
        public int amount;

        public BoosterData() { }

        public BoosterData(BoosterType boosterType, int amount)
        {
            this.boosterType = boosterType;
            this.amount = amount;
        }
    }

    public BoardData boardData = new();
    public List<ShapeData> currentShapes = new();
    public List<BoosterData> boosterAmounts = new();
    /// <summary>Shared with the score manager while the game runs; older saves may lack it.</summary>
    public List<ObscuredInt>? scoreStack;
    public int currentScore;
    public int currentStreak;
    public bool gameOver;

    /// <summary>The same position with another score stack; everything else is shared.</summary>
    public GameState WithScoreStack(List<ObscuredInt>? stack)
    {
        var copy = (GameState)MemberwiseClone();
        copy.scoreStack = stack;
        return copy;
    }
}
