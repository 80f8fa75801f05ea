/*
 * Checks how records are written to CSV files: choice of columns, quoting, file naming and
 * behaviour on failure. Most tests call ToCsv on a small array and compare the whole file text;
 * two read the file back through CsvFile.Read. Files go into a folder of the test's own, which the
 * writer creates on demand and Dispose removes.
 */
using CsvFiles;

namespace Tessary.Data;

public sealed class CsvWriterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test case, so each case gets a fresh folder name
    /// and the checks for a single file hold.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessary-csv-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that wrote nothing may leave no folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Covers the column rules: properties come before fields, and the read-only Computed and the
    /// two marked members are left out, which gives Name, Count, Active.
    /// </summary>
    public sealed class Item
    {
        public string Name { get; set; } = "";
        public int Count { get; set; }
        public string Computed => Name + "!";
        [CsvIgnoreProperty] public string Hidden { get; set; } = "";
        public bool Active;
        [CsvIgnoreProperty] public string Secret = "";
    }

    /// <summary>
    /// Ends the last line too, as the writer does.
    /// </summary>
    private static string Lines(params string[] lines) => string.Concat(lines.Select(l => l + Environment.NewLine));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ColumnsAreInferredAndFieldsHoldingSeparatorsQualifiersOrLineBreaksAreQuoted(bool fastIndexOfAny)
    {
        var path = Path.Combine(_folder, "items.csv");
        // The flag is static and shared with other users of CsvFile, so it is put back even when
        // the write fails.
        var previous = CsvFile.FastIndexOfAny;
        CsvFile.FastIndexOfAny = fastIndexOfAny;
        try
        {
            new[]
            {
                new Item { Name = "plain", Count = 3, Active = true },
                new Item { Name = "a,b", Count = -1 },
                new Item { Name = "say \"hi\"" },
                new Item { Name = "two\nlines" },
                new Item { Name = "carriage\rreturn" },
            }.ToCsv(path);
        }
        finally
        {
            CsvFile.FastIndexOfAny = previous;
        }

        // An inner quote is doubled within a quoted field, and line breaks are kept as they are.
        Assert.Equal(Lines("Name,Count,Active", "plain,3,True", "\"a,b\",-1,False", "\"say \"\"hi\"\"\",0,False", "\"two\nlines\",0,False",
            "\"carriage\rreturn\",0,False"), File.ReadAllText(path));
    }

    [Fact]
    public void ASeparatorBeyondTheLookUpTableIsStillQuoted()
    {
        var path = Path.Combine(_folder, "arrows.csv");
        // The arrow has character code 8594, so the search for characters that need quoting has to
        // handle it apart from a small table.
        new[] { new Item { Name = "a→b" } }.ToCsv(path, new CsvDefinition { FieldSeparator = '→' });

        Assert.Equal(Lines("Name→Count→Active", "\"a→b\"→0→False"), File.ReadAllText(path));
    }

    [Fact]
    public void GivenColumnsAreWrittenInTheirOrderAndUnknownOnesStayEmpty()
    {
        var path = Path.Combine(_folder, "picked.csv");
        // "count" finds Count in spite of its case and keeps the given spelling in the header. The
        // other two match no member, and "name;x" is quoted because it contains the separator.
        var definition = new CsvDefinition { Columns = ["count", "Nope", "name;x"], FieldSeparator = ';' };
        new[] { new Item { Name = "n", Count = 2 } }.ToCsv(path, definition);

        Assert.Equal(Lines("count;Nope;\"name;x\"", "2;;"), File.ReadAllText(path));
    }

    /// <summary>
    /// The extension check is case-sensitive: "table.CSV" does not count as having it and gets
    /// ".csv" added.
    /// </summary>
    [Theory]
    [InlineData("table.csv", "table.csv")]
    [InlineData("table", "table.csv")]
    [InlineData("table.CSV", "table.CSV.csv")]
    [InlineData("deeper/still/table.txt", "deeper/still/table.txt.csv")]
    public void APathGetsItsFolderAndTheCsvExtensionUnlessItHasItToTheLetter(string given, string written)
    {
        new[] { new Item() }.ToCsv(Path.Combine(_folder, given));

        Assert.True(File.Exists(Path.Combine(_folder, written)));
        // Also shows that no temporary file stays behind.
        Assert.Single(Directory.GetFiles(_folder, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void WrittenRecordsReadBackEqual()
    {
        var path = Path.Combine(_folder, "round.csv");
        // The reader drops leading spaces from unquoted fields; this name keeps its own because
        // its comma and quotes force quoting.
        Item[] items = [new() { Name = " lead, \"quoted\" ", Count = 42, Active = true }, new() { Name = "", Count = 0 }];
        items.ToCsv(path);

        using var reader = CsvFile.Read<Item>(path);
        Assert.Equal(items.Select(i => (i.Name, i.Count, i.Active)), reader.Select(i => (i.Name, i.Count, i.Active)));
    }

    public sealed class Measure
    {
        public float Size;
    }

    [Fact]
    public void DecimalsReadBackEqualUnderACommaLocale()
    {
        var path = Path.Combine(_folder, "decimals.csv");
        var previous = (System.Globalization.CultureInfo.CurrentCulture, System.Globalization.CultureInfo.CurrentUICulture);
        // German writes 1.5 as "1,5", whose comma is also the field separator, so both writing and
        // reading must ignore the current culture.
        var german = System.Globalization.CultureInfo.GetCultureInfo("de-DE");
        (System.Globalization.CultureInfo.CurrentCulture, System.Globalization.CultureInfo.CurrentUICulture) = (german, german);
        try
        {
            new[] { new Measure { Size = 1.5f } }.ToCsv(path);
            using var reader = CsvFile.Read<Measure>(path);
            Assert.Equal([1.5f], reader.Select(m => m.Size));
        }
        finally
        {
            (System.Globalization.CultureInfo.CurrentCulture, System.Globalization.CultureInfo.CurrentUICulture) = previous;
        }
    }

    [Fact]
    public void AnInterruptedWriteLeavesTheOldTableWhole()
    {
        var path = Path.Combine(_folder, "kept.csv");
        new[] { new Item { Name = "old" } }.ToCsv(path);
        var before = File.ReadAllText(path);

        // Yields one record before failing, so the error arrives after writing has begun.
        static IEnumerable<Item> FailingHalfWay()
        {
            yield return new Item { Name = "new" };
            throw new IOException("source broke");
        }

        Assert.Throws<IOException>(() => FailingHalfWay().ToCsv(path));
        Assert.Equal(before, File.ReadAllText(path));
        // The old table must be the only file left, with no partial one beside it.
        Assert.Single(Directory.GetFiles(_folder));
    }

    [Fact]
    public void AppendingNoRecordFails()
    {
        // The writer is closed when the method ends, before Dispose deletes the folder.
        using var writer = new CsvFile<Item>(Path.Combine(_folder, "null.csv"));
        var failure = Assert.Throws<ArgumentNullException>(() => writer.Append(null!));
        Assert.Equal("record", failure.ParamName);
        // Only the start is compared because .NET appends the parameter name to the message.
        Assert.StartsWith("Cannot be null", failure.Message);
    }
}
