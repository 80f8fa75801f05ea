namespace Tessary;

/// <summary>Which cells exist: the board's shape, a piece's footprint in the designer tool.</summary>
[Serializable]
public sealed class BoolGrid : Grid<bool>
{
    public BoolGrid() { }

    public BoolGrid(int columns, int rows, bool value) : base(columns, rows, value) { }

    public BoolGrid CreateNewFromExisting(int columns, int rows) => CopyInto(new BoolGrid(columns, rows, initialValue));
}
