namespace Tessary;

/// <summary>
/// The block kinds of every cell, bottom layer first. <c>Rows[i].Cols[j]</c> is the cell that
/// <see cref="Board.GetTileAt"/>(i, j) returns.
/// </summary>
[Serializable]
public class BoardData
{
    public BoardRow[] Rows;

    public BoardData() : this(0, 0) { }

    /// <summary>All cells empty.</summary>
    public BoardData(int rows, int columns)
    {
        Rows = new BoardRow[rows];
        for (var i = 0; i < rows; i++)
        {
            var cols = new TileList[columns];
            for (var j = 0; j < columns; j++) cols[j] = new TileList(new List<TileContent.TileType>());
            Rows[i] = new BoardRow { Cols = cols };
        }
    }

    /// <summary>A cell's kinds; writing gives the cell a new list record holding the given list.</summary>
    public List<TileContent.TileType> this[int row, int column]
    {
        get => Rows[row].Cols[column].tileList;
        set => Rows[row].Cols[column] = new TileList(value);
    }

    /// <summary>True when every row and every row's cells are there for a square board of <paramref name="size"/>.</summary>
    public bool Fits(int size)
    {
        if (Rows is null || Rows.Length != size) return false;
        foreach (var row in Rows)
        {
            if (row?.Cols is not { } cols || cols.Length != size) return false;
            foreach (var cell in cols)
                if (cell?.tileList is null) return false;
        }
        return true;
    }

    /// <summary>
    /// The same cells as the board shows them after a quarter turn; the cell records are shared, not copied.
    /// Only for square boards.
    /// </summary>
    public BoardData Turned(TurnDirection dir)
    {
        var size = Rows.Length;
        var turned = new BoardData { Rows = new BoardRow[size] };
        for (var r = 0; r < size; r++)
        {
            var cols = new TileList[size];
            for (var c = 0; c < size; c++)
                cols[c] = dir == TurnDirection.Left ? Rows[size - 1 - c].Cols[r] : Rows[c].Cols[size - 1 - r];
            turned.Rows[r] = new BoardRow { Cols = cols };
        }
        return turned;
    }
}
