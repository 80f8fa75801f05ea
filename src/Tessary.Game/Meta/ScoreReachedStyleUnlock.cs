namespace Styles;

[Serializable]
public sealed class ScoreReachedStyleUnlock : StyleUnlockData
{
    public int targetScore;
    /// <summary>False: a game in which a booster was used does not count, nor does the stored high score.</summary>
    public bool canUseItems = true;

    public int TargetScore => targetScore;
    public bool CanUseItems => canUseItems;
}
