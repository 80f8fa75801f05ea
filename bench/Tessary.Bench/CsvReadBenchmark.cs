/*
 * Times CsvFile.Read on two tables held in memory, so no file access enters the figures. Setup
 * builds both strings once; each benchmark passes its string and row type to Count, which
 * enumerates the reader to the end. The row count is returned so that the work has a used result.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using CsvFiles;

namespace Tessary.Bench;

/// <summary>Reading a 10,000-row table: the localization rows (twelve text columns) and a row of typed values.</summary>
[MemoryDiagnoser]
public class CsvReadBenchmark
{
    public const int RowCount = 10_000;

    private string _localizationTable = "";
    private string _typedTable = "";

    public sealed class TypedRow
    {
        public string Name = "";
        public int Count;
        public float Weight;
        public bool Active;
    }

    [GlobalSetup]
    public void Setup()
    {
        var localization = new StringBuilder("Key,ID,Text,English,German,Italian,French,Vietnamese,Chinese,Russian,Malaysian,Thai\n");
        var typed = new StringBuilder("Name,Count,Weight,Active\n");
        for (var i = 0; i < RowCount; i++)
        {
            // The German field holds a comma inside quotes, so the reader has to handle quoting on
            // each row; Chinese, Malaysian and Thai stay empty.
            localization.Append(CultureInfo.InvariantCulture,
                $"key{i},ID_{i},Text {i},English {i},\"Deutsch, {i}\",Italiano {i},Français {i},Tiếng Việt {i},,Русский {i},,\n");
            // Row 1 reads "row1,1,0.25,False". A culture with a decimal comma would split the
            // weight into two columns.
            typed.Append(CultureInfo.InvariantCulture, $"row{i},{i},{i * 0.25f},{i % 2 == 0}\n");
        }
        _localizationTable = localization.ToString();
        _typedTable = typed.ToString();
    }

    [Benchmark]
    public int LocalizationRows() => Count<LocalizationData>(_localizationTable);

    [Benchmark]
    public int TypedRows() => Count<TypedRow>(_typedTable);

    private static int Count<T>(string table) where T : new()
    {
        using var reader = CsvFile.Read<T>(new StringReader(table));
        var rows = 0;
        foreach (var _ in reader) rows++;
        return rows;
    }
}
