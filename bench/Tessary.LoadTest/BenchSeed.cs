/*
 * Fills the accounts and scores tables in bulk on PostgreSQL or SQLite. ScoresAsync lets the
 * database generate the numbers 1 to count, and both inserts derive their ids from them before the
 * statistics are refreshed. AccountId builds the same ids in C#, so a caller can address a seeded
 * account by its number.
 */
using System.Globalization;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Tessary.Backend;
using Tessary.Backend.Data;

/// <summary>Accounts with scores written by the database itself, so a million take seconds, not hours.</summary>
internal static class BenchSeed
{
    /// <summary>
    /// AccountId(42) gives "9000000000000042". The padding must match both SQL forms of the id in
    /// ScoresAsync, or lookups would miss the seeded rows.
    /// </summary>
    public static string AccountId(int n) => "9" + n.ToString("D15", CultureInfo.InvariantCulture);

    public static async Task ScoresAsync(TessaryServerHost server, int count)
    {
        var database = server.Services.GetRequiredService<Database>();
        await using var connection = await database.ConnectAsync();
        var numbers = database.Engine == DatabaseEngine.PostgreSql
            ? "SELECT g AS n FROM generate_series(1, @count) AS g"
            : "WITH RECURSIVE s(n) AS (SELECT 1 UNION ALL SELECT n + 1 FROM s WHERE n < @count) SELECT n FROM s";
        var id = database.Engine == DatabaseEngine.PostgreSql ? "'9' || lpad(n::text, 15, '0')" : "'9' || printf('%015d', n)";
        // The cast prevents 32-bit overflow, since a million times 7919 is about 7.9 billion.
        // Scores repeat only beyond 500,000 accounts: numbers 1 and 500,001 both score 7919.
        await connection.ExecuteAsync(
            $"""
            INSERT INTO accounts (id, email, display_name, password_hash, invite_code, created_at)
            SELECT {id}, 'seed' || n || '@bench.test', 'Player ' || n, '-', 'SEED' || n, 0 FROM ({numbers}) AS numbers;
            -- Scores spread over a wide range with many ties; tiebreaks in seeding order.
            INSERT INTO scores (account_id, score, tiebreak)
            SELECT {id}, (CAST(n AS BIGINT) * 7919) % 500000, -n FROM ({numbers}) AS numbers;
            """, new { count }, commandTimeout: 600);
        // Fresh statistics, and on PostgreSQL a visibility map so counting a rank reads only the index.
        foreach (var statement in database.Engine == DatabaseEngine.PostgreSql ? ["VACUUM ANALYZE scores", "VACUUM ANALYZE accounts"] : new[] { "ANALYZE" })
            await connection.ExecuteAsync(statement, commandTimeout: 600, commandType: System.Data.CommandType.Text);
    }
}
