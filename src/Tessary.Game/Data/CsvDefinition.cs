namespace CsvFiles;

/// <summary>The settings of one reading or writing.</summary>
public sealed class CsvDefinition
{
    /// <summary>New definitions start from the class-wide default, when one is set.</summary>
    public CsvDefinition()
    {
        if (CsvFile.DefaultCsvDefinition is not { } defaults) return;
        FieldSeparator = defaults.FieldSeparator;
        TextQualifier = defaults.TextQualifier;
        EndOfLine = defaults.EndOfLine;
    }

    /// <summary>A header line used instead of the input's first line.</summary>
    public string? Header { get; set; }

    public char FieldSeparator { get; set; } = ',';
    public char TextQualifier { get; set; } = '"';

    /// <summary>The columns to write; null infers them from the record type.</summary>
    public IEnumerable<string>? Columns { get; set; }

    public string EndOfLine { get; set; } = "\r\n";
}
