/*
 * Holds one row of the daily summary, filled by column name.
 */
namespace Tessary.Backend.Analytics;

public sealed class DailyCount
{
    public string Day { get; init; } = "";
    public string Name { get; init; } = "";
    public long Events { get; init; }
}
