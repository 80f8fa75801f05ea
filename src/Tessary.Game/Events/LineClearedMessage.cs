using Tessary;

namespace Events;

public class LineClearedMessage
{
    /// <summary>Line blocks plus the blocks that special blocks cleared in the same placement.</summary>
    public int tilesAmount;
    /// <summary>Blocks cleared by full rows and columns.</summary>
    public int lineTilesAmount;
    public Board? board;
    /// <summary>The board's consecutive-clear streak after the placement.</summary>
    public int streak;
}
