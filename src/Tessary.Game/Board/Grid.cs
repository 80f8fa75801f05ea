namespace Tessary;

/// <summary>
/// A designer grid stored flat, element (x, y) at x + y × width, so it serialises as one plain array.
/// </summary>
[Serializable]
public abstract class Grid<T>
{
    public T[] grid = [];
    public int gridWidth;
    public int gridHeight;
    public int rows;
    public int columns;
    public T initialValue = default!;

    protected Grid() { }

    protected Grid(int columns, int rows, T value)
    {
        this.columns = gridWidth = columns;
        this.rows = gridHeight = rows;
        initialValue = value;
        grid = new T[columns * rows];
        Array.Fill(grid, value);
    }

    public int Rows => rows;
    public int Columns => columns;

    public T this[int x, int y]
    {
        get => grid[x + y * gridWidth];
        set => grid[x + y * gridWidth] = value;
    }

    /// <summary>Copies this grid's overlap into <paramref name="resized"/>, a fresh grid of the new size.</summary>
    protected TGrid CopyInto<TGrid>(TGrid resized) where TGrid : Grid<T>
    {
        for (var x = 0; x < Math.Min(gridWidth, resized.gridWidth); x++)
            for (var y = 0; y < Math.Min(gridHeight, resized.gridHeight); y++)
                resized[x, y] = this[x, y];
        return resized;
    }
}
