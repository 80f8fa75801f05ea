/*
 * Writes analytics batches to two tables and reads them back. SaveAsync puts a whole batch in one
 * transaction, so properties and events are stored together or not at all; the two readers open
 * their own connection.
 */
using Dapper;
using Tessary.Backend.Data;

namespace Tessary.Backend.Analytics;

/// <summary>Analytics batches from the game: user properties (latest value kept) and events (all kept).</summary>
public sealed class AnalyticsStore(Database database, ServerOptions options)
{
    public Task SaveAsync(string deviceId, IReadOnlyDictionary<string, string> userProperties, IReadOnlyList<AnalyticsEvent> events) =>
        database.InTransactionAsync(async (connection, transaction) =>
        {
            // Read once, so all rows of a batch share the same timestamp.
            var now = options.Time.GetUtcNow().ToUnixTimeMilliseconds();
            // Dapper runs the statement once per element of the sequence, so an empty one writes
            // nothing.
            await connection.ExecuteAsync(
                """
                INSERT INTO analytics_user_properties (device_id, name, value, updated_at) VALUES (@deviceId, @Key, @Value, @now)
                ON CONFLICT (device_id, name) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at
                """,
                userProperties.Select(p => new { deviceId, p.Key, p.Value, now }), transaction);
            // The day comes from the UTC time: an event at 23:30 with offset -02:00 counts towards
            // the next day.
            await connection.ExecuteAsync(
                """
                INSERT INTO analytics_events (device_id, name, event_time, day, params, received_at)
                VALUES (@deviceId, @Name, @time, @day, @ParamsJson, @now)
                """,
                events.Select(e => new
                {
                    deviceId, e.Name, time = e.Time.ToUnixTimeMilliseconds(),
                    day = e.Time.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), e.ParamsJson, now,
                }), transaction);
            // InTransactionAsync needs a result to return; callers see a plain Task, so the value
            // is never used.
            return 0;
        });

    /// <summary>Events per day (UTC) and name, newest day first.</summary>
    public async Task<IReadOnlyList<DailyCount>> SummaryAsync()
    {
        await using var connection = await database.ConnectAsync();
        // Days are stored as yyyy-MM-dd text, whose alphabetical order is also date order.
        return (await connection.QueryAsync<DailyCount>(
            "SELECT day, name, COUNT(*) AS events FROM analytics_events GROUP BY day, name ORDER BY day DESC, name")).AsList();
    }

    public async Task<IReadOnlyDictionary<string, string>> UserPropertiesAsync(string deviceId)
    {
        await using var connection = await database.ConnectAsync();
        var rows = await connection.QueryAsync<(string Name, string Value)>(
            "SELECT name, value FROM analytics_user_properties WHERE device_id = @deviceId", new { deviceId });
        // ToDictionary throws on a repeated key; the upsert on (device_id, name) keeps names
        // unique per device.
        return rows.ToDictionary(r => r.Name, r => r.Value);
    }
}
