using CsvFiles;

namespace Tessary;

/// <summary>A table filled once, from CSV text (its first line the header) or from rows at hand.</summary>
public sealed class SpreadSheetTable<T> where T : new()
{
    private readonly RoTable<T> _table = new();

    public SpreadSheetTable(TextReader textReader)
    {
        using var reader = CsvFile.Read<T>(textReader);
        _table.Data.AddRange(reader);
    }

    public SpreadSheetTable(List<T> rows) => _table.Data.AddRange(rows);

    public RoTable<T> Table() => _table;
}
