using Dapper;
using Microsoft.AspNetCore.Identity;
using Tessary.Backend.Data;
using Tessary.Backend.Services;

namespace Tessary.Backend.Accounts;

/// <summary>Accounts, their passwords (hashed by ASP.NET Core's hasher), friends and invitations.</summary>
public sealed class AccountStore(Database database, ServerOptions options)
{
    public const int MaxDisplayNameLength = 40;
    public const int MaxEmailLength = 254;
    public const int MinPasswordLength = 8;
    private const string Columns = "id, email, display_name, name_has_game_suffix, invite_code, created_at";

    private static readonly PasswordHasher<Account> Hasher = new();
    private static readonly Account NoAccount = new();
    private static readonly string NoAccountHash = Hasher.HashPassword(NoAccount, Secrets.NewToken());

    private long Now => options.Time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>A new account, or null when the e-mail address already has one.</summary>
    public async Task<Account?> CreateAsync(string displayName, string email, string password)
    {
        var account = new Account
        {
            Id = Secrets.NewAccountId(),
            Email = NormaliseEmail(email),
            DisplayName = displayName.Trim(),
            InviteCode = Secrets.NewInviteCode(),
            CreatedAt = Now,
        };
        var hash = Hasher.HashPassword(account, password);
        await using var connection = await database.ConnectAsync();
        var inserted = await connection.ExecuteAsync(
            """
            INSERT INTO accounts (id, email, display_name, password_hash, invite_code, created_at)
            VALUES (@Id, @Email, @DisplayName, @hash, @InviteCode, @CreatedAt)
            ON CONFLICT (email) DO NOTHING
            """,
            new { account.Id, account.Email, account.DisplayName, hash, account.InviteCode, account.CreatedAt });
        return inserted == 1 ? account : null;
    }

    /// <summary>The account whose e-mail and password these are, else null.</summary>
    public async Task<Account?> SignInAsync(string email, string password)
    {
        await using var connection = await database.ConnectAsync();
        var found = await connection.QuerySingleOrDefaultAsync<StoredAccount>(
            $"SELECT {Columns}, password_hash FROM accounts WHERE email = @email", new { email = NormaliseEmail(email) });
        if (found is null)
        {
            // As slow as a wrong password, so the answer's timing does not tell which e-mail addresses have accounts.
            Hasher.VerifyHashedPassword(NoAccount, NoAccountHash, password);
            return null;
        }
        return Hasher.VerifyHashedPassword(found, found.PasswordHash, password) == PasswordVerificationResult.Failed ? null : found;
    }

    private sealed class StoredAccount : Account
    {
        public string PasswordHash { get; init; } = "";
    }

    public async Task<Account?> GetAsync(string id)
    {
        await using var connection = await database.ConnectAsync();
        return await connection.QuerySingleOrDefaultAsync<Account>($"SELECT {Columns} FROM accounts WHERE id = @id", new { id });
    }

    public async Task<bool> ExistsAsync(string id)
    {
        await using var connection = await database.ConnectAsync();
        return await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM accounts WHERE id = @id", new { id }) > 0;
    }

    /// <summary>The name as the game sets it: with the game's 4-character suffix, which the public page leaves out.</summary>
    public async Task SetGameDisplayNameAsync(string id, string displayName)
    {
        await using var connection = await database.ConnectAsync();
        await connection.ExecuteAsync(
            "UPDATE accounts SET display_name = @displayName, name_has_game_suffix = 1 WHERE id = @id", new { id, displayName });
    }

    /// <summary>The characters the game appends to the names it sets.</summary>
    public const int GameSuffixLength = 4;

    /// <summary>A name as people should read it: without the game's suffix where the game set it.</summary>
    public static string ShownName(string displayName, bool hasGameSuffix) =>
        hasGameSuffix && displayName.Length > GameSuffixLength ? displayName[..^GameSuffixLength].TrimEnd() : displayName;

    /// <summary>Accounts in sign-up order; <paramref name="nameContains"/> filters by display name, ignoring case.</summary>
    public async Task<IReadOnlyList<Account>> ListAsync(string? nameContains = null, int limit = 1000)
    {
        await using var connection = await database.ConnectAsync();
        var rows = await connection.QueryAsync<Account>(
            $"SELECT {Columns} FROM accounts WHERE @pattern IS NULL OR lower(display_name) LIKE @pattern ESCAPE '\\' ORDER BY created_at, id LIMIT @limit",
            new { pattern = nameContains is null ? null : LikePattern(nameContains), limit });
        return rows.AsList();
    }

    /// <summary>Makes the account and the owner of <paramref name="inviteCode"/> friends; one invitation counts per invitee.</summary>
    public async Task<FriendResult> AddFriendByCodeAsync(string accountId, string inviteCode)
    {
        return await database.InTransactionAsync(async (connection, transaction) =>
        {
            var inviter = await connection.ExecuteScalarAsync<string?>(
                "SELECT id FROM accounts WHERE invite_code = @code", new { code = inviteCode.Trim().ToUpperInvariant() }, transaction);
            if (inviter is null) return FriendResult.UnknownCode;
            if (inviter == accountId) return FriendResult.OwnCode;
            var now = Now;
            await connection.ExecuteAsync(
                "INSERT INTO invitations (invitee_id, inviter_id, created_at) VALUES (@accountId, @inviter, @now) ON CONFLICT (invitee_id) DO NOTHING",
                new { accountId, inviter, now }, transaction);
            await connection.ExecuteAsync(
                """
                INSERT INTO friends (account_id, friend_id, created_at) VALUES (@accountId, @inviter, @now), (@inviter, @accountId, @now)
                ON CONFLICT (account_id, friend_id) DO NOTHING
                """,
                new { accountId, inviter, now }, transaction);
            return FriendResult.Added;
        });
    }

    public async Task<int> CountInvitedAsync(string accountId)
    {
        await using var connection = await database.ConnectAsync();
        return (int)await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM invitations WHERE inviter_id = @accountId", new { accountId });
    }

    /// <summary>Deletes the account and everything stored for it; false when there was no such account.</summary>
    public async Task<bool> RemoveAsync(string id)
    {
        return await database.InTransactionAsync(async (connection, transaction) =>
        {
            foreach (var (table, column) in OwnedRows)
                await connection.ExecuteAsync($"DELETE FROM {table} WHERE {column} = @id", new { id }, transaction);
            return await connection.ExecuteAsync("DELETE FROM accounts WHERE id = @id", new { id }, transaction) == 1;
        });
    }

    // Every table that holds rows of an account, by the column that names it (fixed names, never input).
    private static readonly (string Table, string Column)[] OwnedRows =
    [
        ("profiles", "account_id"), ("access_tokens", "account_id"), ("authorization_codes", "account_id"),
        ("game_data", "account_id"), ("error_logs", "account_id"), ("scores", "account_id"), ("pictures", "account_id"),
        ("invitations", "invitee_id"), ("invitations", "inviter_id"), ("friends", "account_id"), ("friends", "friend_id"),
        ("notifications", "to_id"), ("notifications", "from_id"), ("device_ids", "account_id"),
    ];

    /// <summary>Why the name cannot be shown on a leaderboard, or null when it can.</summary>
    public static string? DisplayNameProblem(string name)
    {
        if (name.Trim().Length == 0) return "Choose a display name.";
        if (name.Length > MaxDisplayNameLength) return $"A display name has at most {MaxDisplayNameLength} characters.";
        return name.Any(char.IsControl) ? "A display name cannot hold control characters." : null;
    }

    public static string NormaliseEmail(string email) => email.Trim().ToLowerInvariant();

    /// <summary>A LIKE pattern matching <paramref name="text"/> anywhere, its own wildcards taken literally.</summary>
    public static string LikePattern(string text) =>
        "%" + text.Trim().ToLowerInvariant().Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "%";
}
