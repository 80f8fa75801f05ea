namespace Tessary;

/// <summary>A read-only table of rows, in file order.</summary>
public sealed class RoTable<T>
{
    public List<T> Data { get; } = new();

    /// <summary>The plain name of the row type, for example "LocalizationData".</summary>
    public string GetDataName() => typeof(T).Name;

    public T Get(int row = 0) => Data[row];

    public int GetLineCount() => Data.Count;

    /// <summary>The rows one at a time; rows added while this runs are included.</summary>
    public IEnumerable<T> Rows()
    {
        for (var i = 0; i < GetLineCount(); i++) yield return Data[i];
    }
}
