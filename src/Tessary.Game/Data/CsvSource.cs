namespace CsvFiles;

/// <summary>The text a reader reads.</summary>
public sealed class CsvSource
{
    /// <summary>Opens the file as text, detecting the encoding from its byte order mark.</summary>
    public CsvSource(string path) => TextReader = new StreamReader(path, detectEncodingFromByteOrderMarks: true);

    public CsvSource(Stream stream) => TextReader = new StreamReader(stream);

    public CsvSource(TextReader textReader) => TextReader = textReader;

    /// <summary>Reads again from the byte stream under <paramref name="csvFile"/>.</summary>
    public CsvSource(CsvFile csvFile) =>
        TextReader = new StreamReader(csvFile.BaseStream ?? throw new ArgumentException("The csv file has no byte stream to read from.", nameof(csvFile)));

    public TextReader TextReader { get; }

    public static implicit operator CsvSource(string path) => new(path);
    public static implicit operator CsvSource(TextReader textReader) => new(textReader);
    public static implicit operator CsvSource(CsvFile csvFile) => new(csvFile);
}
