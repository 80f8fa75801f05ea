using Dapper;
using Tessary.Backend.Accounts;
using Tessary.Backend.Data;

namespace Tessary.Backend.Notifications;

/// <summary>A note as the addressee reads it: who sent it, under the name others see.</summary>
public sealed record ReceivedNotification(string FromName, string Kind, long Score, DateTimeOffset Time);

/// <summary>Each account's inbox of notes from its friends, and the devices linked to each account.</summary>
public sealed class NotificationStore(Database database, ServerOptions options)
{
    public const string PassedScoreKind = "passed_score";
    /// <summary>Notes handed out per fetch; the rest wait for the next one.</summary>
    public const int MaxPerFetch = 50;
    public const int MaxCustomIdLength = 64;

    private long Now => options.Time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Stores the note only when the two are friends and the sender is under its daily cap.</summary>
    public Task<SendResult> SendAsync(string fromId, string toId, string kind, long score) =>
        database.InTransactionAsync(async (connection, transaction) =>
        {
            var friends = await connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM friends WHERE account_id = @fromId AND friend_id = @toId", new { fromId, toId }, transaction);
            if (friends == 0) return SendResult.NotFriend;
            var now = Now;
            var since = now - (long)TimeSpan.FromDays(1).TotalMilliseconds;
            var sent = await connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM notifications WHERE from_id = @fromId AND created_at > @since", new { fromId, since }, transaction);
            if (sent >= options.NotificationsPerSenderPerDay) return SendResult.OverDailyCap;
            await connection.ExecuteAsync(
                "INSERT INTO notifications (to_id, from_id, kind, score, created_at) VALUES (@toId, @fromId, @kind, @score, @now)",
                new { toId, fromId, kind, score, now }, transaction);
            return SendResult.Stored;
        });

    /// <summary>The account's unread notes, oldest first; those returned count as read from then on.</summary>
    public Task<IReadOnlyList<ReceivedNotification>> TakeUnreadAsync(string accountId) =>
        database.InTransactionAsync<IReadOnlyList<ReceivedNotification>>(async (connection, transaction) =>
        {
            var rows = (await connection.QueryAsync<UnreadRow>(
                """
                SELECT n.id, a.display_name, a.name_has_game_suffix, n.kind, n.score, n.created_at
                FROM notifications n JOIN accounts a ON a.id = n.from_id
                WHERE n.to_id = @accountId AND n.read_at IS NULL
                ORDER BY n.id LIMIT @MaxPerFetch
                """, new { accountId, MaxPerFetch }, transaction)).AsList();
            if (rows.Count == 0) return [];
            var now = Now;
            var lastId = rows[^1].Id;
            await connection.ExecuteAsync(
                "UPDATE notifications SET read_at = @now WHERE to_id = @accountId AND read_at IS NULL AND id <= @lastId",
                new { now, accountId, lastId }, transaction);
            return rows.Select(r => new ReceivedNotification(
                AccountStore.ShownName(r.DisplayName, r.NameHasGameSuffix != 0), r.Kind, r.Score,
                DateTimeOffset.FromUnixTimeMilliseconds(r.CreatedAt))).ToList();
        });

    /// <summary>Links the device to the account; a device signed in with another account moves to it.</summary>
    public async Task LinkDeviceAsync(string accountId, string customId)
    {
        await using var connection = await database.ConnectAsync();
        await connection.ExecuteAsync(
            """
            INSERT INTO device_ids (custom_id, account_id, linked_at) VALUES (@customId, @accountId, @now)
            ON CONFLICT (custom_id) DO UPDATE SET account_id = excluded.account_id, linked_at = excluded.linked_at
            """, new { customId, accountId, now = Now });
    }

    public async Task<IReadOnlyList<string>> DevicesOfAsync(string accountId)
    {
        await using var connection = await database.ConnectAsync();
        return (await connection.QueryAsync<string>(
            "SELECT custom_id FROM device_ids WHERE account_id = @accountId ORDER BY custom_id", new { accountId })).AsList();
    }

    /// <summary>A device id is a short plain token: letters, digits, '-', '_' and '.'.</summary>
    public static bool IsPlainToken(string value) =>
        value.Length is > 0 and <= MaxCustomIdLength && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    private sealed class UnreadRow
    {
        public long Id { get; init; }
        public string DisplayName { get; init; } = "";
        public long NameHasGameSuffix { get; init; }
        public string Kind { get; init; } = "";
        public long Score { get; init; }
        public long CreatedAt { get; init; }
    }
}
