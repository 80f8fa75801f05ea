using Dapper;
using Tessary.Backend.Data;
using Tessary.Backend.Leaderboards;
using Tessary.Engine;

namespace Tessary.Backend.Wire;

/// <summary>The player records, styles, error logs and high-score corrections that the game's scripts store.</summary>
public sealed class GameDataStore(Database database, LeaderboardStore leaderboard, ServerOptions options)
{
    public const int KeptErrorLogs = 20;

    private long Now => options.Time.GetUtcNow().ToUnixTimeMilliseconds();

    public async Task<StoredGameData?> GetAsync(string accountId)
    {
        await using var connection = await database.ConnectAsync();
        return await connection.QuerySingleOrDefaultAsync<StoredGameData>(
            "SELECT user_data, highscore, overwrite FROM game_data WHERE account_id = @accountId", new { accountId });
    }

    /// <summary>Stores the uploaded record and feeds its high score to the leaderboard, in one transaction.</summary>
    public Task SaveAsync(string accountId, int highscore, string styles, string userData) =>
        database.InTransactionAsync(async (connection, transaction) =>
        {
            // A waiting correction keeps its score until the game has acknowledged it.
            await connection.ExecuteAsync(
                """
                INSERT INTO game_data (account_id, user_data, styles, highscore, overwrite, updated_at)
                VALUES (@accountId, @userData, @styles, @highscore, 0, @now)
                ON CONFLICT (account_id) DO UPDATE SET user_data = excluded.user_data, styles = excluded.styles,
                    highscore = CASE WHEN game_data.overwrite = 0 THEN excluded.highscore ELSE game_data.highscore END,
                    updated_at = excluded.updated_at
                """,
                new { accountId, userData, styles, highscore, now = Now }, transaction);
            await leaderboard.SubmitAsync(connection, transaction, accountId, highscore);
            return 0;
        });

    /// <summary>Appends an uploaded error log, keeping the newest few per account.</summary>
    public Task AppendErrorLogAsync(string accountId, string errorLog) =>
        database.InTransactionAsync(async (connection, transaction) =>
        {
            await connection.ExecuteAsync(
                "INSERT INTO error_logs (account_id, received_at, error_log) VALUES (@accountId, @now, @errorLog)",
                new { accountId, now = Now, errorLog }, transaction);
            await connection.ExecuteAsync(
                """
                DELETE FROM error_logs WHERE account_id = @accountId AND id NOT IN
                    (SELECT id FROM error_logs WHERE account_id = @accountId ORDER BY id DESC LIMIT @KeptErrorLogs)
                """,
                new { accountId, KeptErrorLogs }, transaction);
            return 0;
        });

    public async Task<IReadOnlyList<string>> ErrorLogsAsync(string accountId)
    {
        await using var connection = await database.ConnectAsync();
        return (await connection.QueryAsync<string>(
            "SELECT error_log FROM error_logs WHERE account_id = @accountId ORDER BY id", new { accountId })).AsList();
    }

    /// <summary>
    /// Ends a waiting correction: the game's acknowledgement once it applied it, or an administrator's
    /// withdrawal before it was fetched. The score stays as it is now.
    /// </summary>
    public async Task ClearCorrectionAsync(string accountId)
    {
        await using var connection = await database.ConnectAsync();
        await connection.ExecuteAsync("UPDATE game_data SET overwrite = 0 WHERE account_id = @accountId", new { accountId });
    }

    /// <summary>
    /// Orders a correction for the account's next fetch and applies it to the server's own score at once:
    /// <see cref="HighScoreCorrection.SetTo"/> sets <paramref name="score"/>; <see cref="HighScoreCorrection.BackToPrevious"/>
    /// goes back to the previous high score of the stored record, since the game does not upload after it.
    /// Returns the score now in force.
    /// </summary>
    public Task<long> SetCorrectionAsync(string accountId, HighScoreCorrection correction, int score = 0)
    {
        ArgumentOutOfRangeException.ThrowIfEqual(correction, HighScoreCorrection.None);
        return database.InTransactionAsync(async (connection, transaction) =>
        {
            if (correction == HighScoreCorrection.BackToPrevious)
            {
                var userData = await connection.ExecuteScalarAsync<string?>(
                    "SELECT user_data FROM game_data WHERE account_id = @accountId", new { accountId }, transaction);
                score = PreviousHighScore(userData);
            }
            await connection.ExecuteAsync(
                """
                INSERT INTO game_data (account_id, user_data, styles, highscore, overwrite, updated_at)
                VALUES (@accountId, NULL, NULL, @score, @code, @now)
                ON CONFLICT (account_id) DO UPDATE SET highscore = excluded.highscore, overwrite = excluded.overwrite,
                    updated_at = excluded.updated_at
                """,
                new { accountId, score, code = (int)correction, now = Now }, transaction);
            await leaderboard.SetAsync(connection, transaction, accountId, score);
            return (long)score;
        });
    }

    // The stored record was checked on upload; a record stored by an older server that no longer reads counts as 0.
    private static int PreviousHighScore(string? userData)
    {
        if (userData is null) return 0;
        try { return JsonUtility.FromJson<PlayerData>(userData).previousHighestScore; }
        catch (System.Text.Json.JsonException) { return 0; }
    }
}
