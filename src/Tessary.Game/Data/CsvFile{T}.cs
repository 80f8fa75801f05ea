/*
 * Turns objects into lines of delimited text through an array of getters that runs parallel to the
 * column names. The constructor settles the columns, writes the header and binds the getters, so
 * Append only has to walk that array. Header names and record values both go through WriteValue
 * and ToCsvText, and so are quoted by the same rules. ToCsv drives the sequence: construct, append
 * each record, dispose, with the destination abandoned before the dispose when an error occurs.
 */
using System.Globalization;
using System.Reflection;

namespace CsvFiles;

/// <summary>
/// Writes records as CSV: a header line of column names when created, then one line per appended record.
/// Closing it closes the destination.
/// </summary>
public sealed class CsvFile<T> : CsvFile
{
    /// <summary>
    /// One entry per column, in column order; null where the record type has no member for that
    /// name.
    /// </summary>
    private readonly Func<T, object?>?[] getters;
    private readonly char fieldSeparator;
    private readonly char textQualifier;
    private readonly string textQualifierAsString;
    private readonly string doubledTextQualifier;
    private readonly StreamWriter streamWriter;
    private readonly char[] invalidCharsInFields;
    private readonly bool[] isInvalidCharInFields = new bool[256];
    private readonly bool lookUpInvalidChars;

    public CsvFile(CsvDestination csvDestination, CsvDefinition? csvDefinition = null) : base(csvDefinition)
    {
        streamWriter = csvDestination.StreamWriter;
        BaseStream = streamWriter.BaseStream;
        columns = Definition.Columns?.ToArray() ?? InferredColumns();
        fieldSeparator = FieldSeparator;
        textQualifier = TextQualifier;
        textQualifierAsString = textQualifier.ToString();
        doubledTextQualifier = textQualifierAsString + textQualifierAsString;
        invalidCharsInFields = ['\r', '\n', textQualifier, fieldSeparator];
        foreach (var c in invalidCharsInFields)
            if (c < isInvalidCharInFields.Length) isInvalidCharInFields[c] = true;
        // The table cannot mark characters beyond it; such settings take the search.
        lookUpInvalidChars = FastIndexOfAny && fieldSeparator < isInvalidCharInFields.Length && textQualifier < isInvalidCharInFields.Length;

        // The header uses the quoting fields, so they must be set before this loop runs.
        for (var i = 0; i < columns.Length; i++) WriteValue(i, columns[i]);
        streamWriter.WriteLine();
        getters = Array.ConvertAll(columns, BuildGetter);
    }

    public void Append(T record)
    {
        // Checked before anything is written, so a null record leaves no partial line behind.
        if (record is null) throw new ArgumentNullException(nameof(record), "Cannot be null");
        // A column without a getter still writes an empty field, which keeps later values under
        // their own headers.
        for (var i = 0; i < getters.Length; i++) WriteValue(i, getters[i]?.Invoke(record));
        streamWriter.WriteLine();
    }

    protected override void Dispose(bool disposing)
    {
        // Disposing the writer flushes the text and puts the finished table in place; after an
        // abandon it does nothing, and the old file stays.
        if (disposing) streamWriter.Dispose();
    }

    private void WriteValue(int index, object? value)
    {
        if (index > 0) streamWriter.Write(fieldSeparator);
        streamWriter.Write(ToCsvText(value));
    }

    private string ToCsvText(object? value)
    {
        var text = value switch
        {
            null => "",
            string s => s,
            // The reader takes decimals in the invariant form; a comma locale must not turn 1.5 into 15.
            float or double or decimal => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
            _ => Convert.ToString(value, CultureInfo.CurrentUICulture) ?? "",
        };
        if (!NeedsQualifiers(text)) return text;
        // Inner qualifiers are doubled before the text is wrapped: with the default quote, say
        // "hi" becomes "say ""hi""", which the reader's ParseField turns back.
        return string.Concat(textQualifierAsString, text.Replace(textQualifierAsString, doubledTextQualifier), textQualifierAsString);
    }

    private bool NeedsQualifiers(string text)
    {
        if (!lookUpInvalidChars) return text.AsSpan().IndexOfAny(invalidCharsInFields) >= 0;
        // Characters from 256 up need no test here, because the table is used only when separator
        // and qualifier both lie below that.
        foreach (var c in text)
            if (c < isInvalidCharInFields.Length && isInvalidCharInFields[c]) return true;
        return false;
    }

    /// <summary>Public settable properties in declaration order, then public fields, leaving out ignored members.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2090", Justification = "The game's own types, which the published build keeps whole.")]
    private static string[] InferredColumns()
    {
        // Indexers are left out because a getter has no index to pass them.
        var properties = typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.GetIndexParameters().Length == 0 && p.SetMethod is { IsPublic: true })
            .Cast<MemberInfo>();
        var fields = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance);
        return properties.Concat(fields)
            .Where(m => !m.IsDefined(typeof(CsvIgnorePropertyAttribute)))
            .Select(m => m.Name)
            .ToArray();
    }

    private static Func<T, object?>? BuildGetter(string column)
    {
        var member = RecordMembers.Find(typeof(T), column, fieldsFirst: false, writable: false);
        return member is null ? null : RecordMembers.Getter<T>(member);
    }
}
