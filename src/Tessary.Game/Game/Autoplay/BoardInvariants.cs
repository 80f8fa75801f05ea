/*
 * Compares what the board, tray and score say about themselves with what their contents show, and
 * returns a sentence naming the first mismatch. Check walks the cells, gathering totals as it
 * goes, then tests those totals, any full line, the tray and the score. The order matters, because
 * FullLine relies on the walk having found each cell present.
 */
using Tessary.Engine;

namespace Tessary;

/// <summary>What must hold on the board, the tray and the score between two moves of any game.</summary>
public static class BoardInvariants
{
    /// <summary>The first rule broken, or null when all hold.</summary>
    public static string? Check(Board board, ShapeTray tray, ScoreManager score)
    {
        var size = board.Size;
        var blocks = 0;
        var special = false;
        for (var x = 0; x < size; x++)
        {
            for (var y = 0; y < size; y++)
            {
                if (board.GetTileAt(x, y) is not { } cell) return $"cell ({x}, {y}) is missing";
                if (cell.xPos != x || cell.yPos != y) return $"cell ({x}, {y}) calls itself ({cell.xPos}, {cell.yPos})";
                for (var z = 0; z < cell.contents.Count; z++)
                {
                    var block = cell.contents[z];
                    if (!block.IsAlive()) return $"cell ({x}, {y}) holds a destroyed block at layer {z}";
                    // Layers count from zero without gaps, so a block's index in the list must
                    // equal its own layerIndex.
                    if (block.layerIndex != z) return $"cell ({x}, {y}) holds a block of layer {block.layerIndex} at layer {z}";
                }
                blocks += cell.StackSize;
                special |= cell.HasSpecialContent;
            }
        }
        if (blocks != board.NumberOfPlacedTiles) return $"the board counts {board.NumberOfPlacedTiles} blocks but holds {blocks}";
        if (special != board.HasSpecialTiles) return $"the board {(board.HasSpecialTiles ? "lists" : "misses")} special blocks while its cells {(special ? "hold some" : "hold none")}";
        if (FullLine(board) is { } line) return $"{line} is full but was not cleared";

        var pieces = tray.currentShapes.Count;
        // With three slots, 1 to 3 pieces pass; an empty tray fails, so it must be refilled before
        // this check.
        if (pieces < 1 || pieces > tray.numberOfShapes) return $"the tray offers {pieces} pieces";
        foreach (var piece in tray.currentShapes)
            if (!piece.IsAlive() || piece.isPlaced) return $"the tray still offers {piece.Name}, which is placed or gone";

        // Summed as a long so large changes cannot wrap into a false match; an empty history
        // requires a score of 0.
        long history = 0;
        foreach (var change in score.CurrentScoreStack) history += change;
        int current = score.CurrentScore;
        if (current < 0) return $"the score is {current}";
        if (history != current) return $"the score is {current} but its changes add up to {history}";
        return null;
    }

    private static string? FullLine(Board board)
    {
        var size = board.Size;
        for (var i = 0; i < size; i++)
        {
            bool rowFull = true, columnFull = true;
            for (var j = 0; j < size; j++)
            {
                // One vacant cell clears the flag for good. For i = 2 the row reads (0, 2), (1, 2)
                // and the column (2, 0), (2, 1).
                rowFull &= !board.GetTileAt(j, i)!.IsVacant;
                columnFull &= !board.GetTileAt(i, j)!.IsVacant;
            }
            if (rowFull) return $"row {i}";
            if (columnFull) return $"column {i}";
        }
        return null;
    }
}
