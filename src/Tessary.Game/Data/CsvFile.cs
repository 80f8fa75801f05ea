namespace CsvFiles;

/// <summary>What the CSV reader and writer share: the class-wide defaults and the settings of one file.</summary>
public abstract class CsvFile : IDisposable
{
    public static CsvDefinition? DefaultCsvDefinition { get; set; } = new();

    /// <summary>Tests characters for quoting through a 256-entry table rather than a search.</summary>
    public static bool FastIndexOfAny { get; set; } = true;

    /// <summary>The value of a missing or empty date-time field.</summary>
    public static readonly DateTime DateTimeZero = new(1, 1, 1, 0, 0, 0);

    private protected CsvFile(CsvDefinition? csvDefinition)
    {
        Definition = csvDefinition ?? DefaultCsvDefinition ?? new CsvDefinition();
        FieldSeparator = Definition.FieldSeparator;
        TextQualifier = Definition.TextQualifier;
    }

    private protected CsvDefinition Definition { get; }

    /// <summary>The byte stream under the text, when there is one.</summary>
    public Stream? BaseStream { get; private protected set; }

    public char FieldSeparator { get; }
    public char TextQualifier { get; }
    public IReadOnlyList<string> Columns => columns;

    private protected string[] columns = [];

    /// <summary>The records of <paramref name="csvSource"/>; the header is read at once.</summary>
    public static CsvFileReader<T> Read<T>(CsvSource csvSource) where T : new() => new(csvSource);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected abstract void Dispose(bool disposing);
}
