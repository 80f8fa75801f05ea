using System.Data.Common;
using Dapper;
using Tessary.Backend.Data;

namespace Tessary.Backend.Leaderboards;

/// <summary>
/// Each account's best "highestScore2". Rows rank by score, then by who reached it first; one index on
/// (score, tiebreak, account_id) serves the top list and the rows around a player, and per-band player counts
/// (kept by the database's triggers) make a rank cheap among millions.
/// </summary>
public sealed class LeaderboardStore(Database database, ServerOptions options)
{
    public const string StatisticName = "highestScore2";
    public const int MaxRows = 100;

    // The band width of the score_buckets table's triggers.
    private const long BucketWidth = 1024;

    private const string RowColumns = "s.account_id, a.display_name, s.score, a.name_has_game_suffix";
    private const string BestFirst = "ORDER BY s.score DESC, s.tiebreak DESC, s.account_id DESC";

    // Reached later means a smaller tiebreak, so the earlier of two equal scores sorts first.
    private long TiebreakNow => -options.Time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Raises the account's best score; a lower or equal one changes nothing (the first to reach a score keeps
    /// its place). While a high-score correction waits for the game, uploads do not undo it.
    /// </summary>
    public Task SubmitAsync(DbConnection connection, DbTransaction? transaction, string accountId, long score) =>
        connection.ExecuteAsync(
            """
            INSERT INTO scores (account_id, score, tiebreak)
            SELECT @accountId, @score, @tiebreak
            WHERE NOT EXISTS (SELECT 1 FROM game_data WHERE account_id = @accountId AND overwrite <> 0)
            ON CONFLICT (account_id) DO UPDATE SET score = excluded.score, tiebreak = excluded.tiebreak
            WHERE excluded.score > scores.score
            """,
            new { accountId, score, tiebreak = TiebreakNow }, transaction);

    public async Task SubmitAsync(string accountId, long score)
    {
        await using var connection = await database.ConnectAsync();
        await SubmitAsync(connection, null, accountId, score);
    }

    /// <summary>Sets the score whatever it was (an administrator's correction).</summary>
    public Task SetAsync(DbConnection connection, DbTransaction transaction, string accountId, long score) =>
        connection.ExecuteAsync(
            """
            INSERT INTO scores (account_id, score, tiebreak) VALUES (@accountId, @score, @tiebreak)
            ON CONFLICT (account_id) DO UPDATE SET score = excluded.score, tiebreak = excluded.tiebreak
            """,
            new { accountId, score, tiebreak = TiebreakNow }, transaction);

    public async Task<IReadOnlyList<LeaderboardRow>> TopAsync(int count)
    {
        await using var connection = await database.ConnectAsync();
        var rows = (await connection.QueryAsync<LeaderboardRow>(
            $"SELECT {RowColumns} FROM scores s JOIN accounts a ON a.id = s.account_id {BestFirst} LIMIT @count",
            new { count = Math.Clamp(count, 0, MaxRows) })).AsList();
        Number(rows, 0);
        return rows;
    }

    /// <summary>The account's 0-based rank, or -1 when it has no score.</summary>
    public async Task<long> RankAsync(string accountId)
    {
        await using var connection = await database.ConnectAsync();
        return await RankAsync(connection, accountId) is { } found ? found.Rank : -1;
    }

    /// <summary>Up to <paramref name="count"/> rows centred on the account, and its rank (-1 and no rows when it has no score).</summary>
    public async Task<(IReadOnlyList<LeaderboardRow> Rows, long Rank)> AroundAsync(string accountId, int count)
    {
        count = Math.Clamp(count, 1, MaxRows);
        await using var connection = await database.ConnectAsync();
        if (await RankAsync(connection, accountId) is not { } own) return ([], -1);
        var key = new { score = own.Score, tiebreak = own.Tiebreak, accountId, limit = count - 1 };
        var ahead = (await connection.QueryAsync<LeaderboardRow>(
            $"""
            SELECT {RowColumns} FROM scores s JOIN accounts a ON a.id = s.account_id
            WHERE (s.score, s.tiebreak, s.account_id) > (@score, @tiebreak, @accountId)
            ORDER BY s.score, s.tiebreak, s.account_id LIMIT @limit
            """, key)).AsList();
        var self = await connection.QuerySingleAsync<LeaderboardRow>(
            $"SELECT {RowColumns} FROM scores s JOIN accounts a ON a.id = s.account_id WHERE s.account_id = @accountId", key);
        var behind = (await connection.QueryAsync<LeaderboardRow>(
            $"""
            SELECT {RowColumns} FROM scores s JOIN accounts a ON a.id = s.account_id
            WHERE (s.score, s.tiebreak, s.account_id) < (@score, @tiebreak, @accountId)
            {BestFirst} LIMIT @limit
            """, key)).AsList();
        // Centre the player, and fill from the other side where one side runs short.
        var takeAhead = Math.Min(ahead.Count, Math.Max((count - 1) / 2, count - 1 - behind.Count));
        var takeBehind = Math.Min(behind.Count, count - 1 - takeAhead);
        var rows = new List<LeaderboardRow>(count);
        for (var i = takeAhead - 1; i >= 0; i--) rows.Add(ahead[i]);
        rows.Add(self);
        rows.AddRange(behind.Take(takeBehind));
        Number(rows, own.Rank - takeAhead);
        return (rows, own.Rank);
    }

    /// <summary>The account and its friends ranked among themselves, and the account's place there (-1 without a score).</summary>
    public async Task<(IReadOnlyList<LeaderboardRow> Rows, long Position)> FriendsAsync(string accountId)
    {
        await using var connection = await database.ConnectAsync();
        var rows = (await connection.QueryAsync<LeaderboardRow>(
            $"""
            SELECT {RowColumns} FROM scores s JOIN accounts a ON a.id = s.account_id
            WHERE s.account_id = @accountId OR s.account_id IN (SELECT friend_id FROM friends WHERE account_id = @accountId)
            {BestFirst} LIMIT @limit
            """, new { accountId, limit = MaxRows })).AsList();
        Number(rows, 0);
        return (rows, rows.FindIndex(r => r.AccountId == accountId));
    }

    /// <summary>Rows whose display name contains the text, best first, with their overall rank.</summary>
    public async Task<IReadOnlyList<LeaderboardRow>> SearchAsync(string nameContains)
    {
        await using var connection = await database.ConnectAsync();
        var rows = (await connection.QueryAsync<LeaderboardRow>(
            $"""
            SELECT {RowColumns} FROM scores s JOIN accounts a ON a.id = s.account_id
            WHERE lower(a.display_name) LIKE @pattern ESCAPE '\' {BestFirst} LIMIT @limit
            """, new { pattern = Accounts.AccountStore.LikePattern(nameContains), limit = MaxRows })).AsList();
        foreach (var row in rows) row.Position = await RankAsync(connection, row.AccountId) is { } r ? r.Rank : -1;
        return rows;
    }

    private static async Task<(long Rank, long Score, long Tiebreak)?> RankAsync(DbConnection connection, string accountId)
    {
        var own = await connection.QuerySingleOrDefaultAsync<OwnScore>(
            "SELECT score, tiebreak FROM scores WHERE account_id = @accountId", new { accountId });
        if (own is null) return null;
        // Everyone in a higher band, from the band counts, then those ahead inside the player's own band. The
        // plain score range, implied by the row comparison, lets the planner see how few rows that is.
        var bucket = own.Score / BucketWidth;
        var ahead = await connection.ExecuteScalarAsync<long>(
            """
            SELECT CAST(COALESCE((SELECT SUM(players) FROM score_buckets WHERE bucket > @bucket), 0) AS BIGINT)
                 + (SELECT COUNT(*) FROM scores WHERE (score, tiebreak, account_id) > (@score, @tiebreak, @accountId)
                    AND score BETWEEN @score AND @bandTop)
            """,
            new { bucket, score = own.Score, tiebreak = own.Tiebreak, accountId, bandTop = bucket * BucketWidth + BucketWidth - 1 });
        return (ahead, own.Score, own.Tiebreak);
    }

    private static void Number(List<LeaderboardRow> rows, long first)
    {
        for (var i = 0; i < rows.Count; i++) rows[i].Position = first + i;
    }

    private sealed class OwnScore
    {
        public long Score { get; init; }
        public long Tiebreak { get; init; }
    }
}
