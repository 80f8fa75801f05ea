namespace CsvFiles;

public static class CsvFileLinqExtensions
{
    /// <summary>
    /// Writes a header and every record of <paramref name="source"/>, then closes the destination. When an
    /// error interrupts the writing the destination is closed without keeping the partial table.
    /// </summary>
    public static void ToCsv<T>(this IEnumerable<T> source, CsvDestination csvDestination, CsvDefinition? csvDefinition = null)
    {
        CsvFile<T>? csvFile = null;
        try
        {
            csvFile = new CsvFile<T>(csvDestination, csvDefinition);
            foreach (var record in source) csvFile.Append(record);
        }
        catch
        {
            csvDestination.Abandon();
            throw;
        }
        finally
        {
            csvFile?.Dispose();
        }
    }
}
