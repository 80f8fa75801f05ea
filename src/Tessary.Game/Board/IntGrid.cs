namespace Tessary;

/// <summary>Starting stack heights, one per cell (the tutorial board).</summary>
[Serializable]
public sealed class IntGrid : Grid<int>
{
    public IntGrid() { }

    public IntGrid(int columns, int rows, int value) : base(columns, rows, value) { }

    public IntGrid CreateNewFromExisting(int columns, int rows) => CopyInto(new IntGrid(columns, rows, initialValue));
}
