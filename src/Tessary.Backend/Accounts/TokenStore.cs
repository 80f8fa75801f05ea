using Dapper;
using Microsoft.Net.Http.Headers;
using Tessary.Backend.Data;
using Tessary.Backend.Services;

namespace Tessary.Backend.Accounts;

/// <summary>
/// Access tokens and one-time authorization codes. Only their hashes are stored, so a copy of the database
/// lets no one sign in as a player.
/// </summary>
public sealed class TokenStore(Database database, ServerOptions options)
{
    private static readonly TimeSpan CodeLifetime = TimeSpan.FromMinutes(5);

    private long Now => options.Time.GetUtcNow().ToUnixTimeMilliseconds();

    public TimeSpan AccessTokenLifetime => options.AccessTokenLifetime;

    public async Task<string> IssueAccessTokenAsync(string accountId)
    {
        var token = Secrets.NewToken();
        await using var connection = await database.ConnectAsync();
        // The account's expired tokens go as a new one comes, so the table does not grow with every sign-in.
        await connection.ExecuteAsync("DELETE FROM access_tokens WHERE account_id = @accountId AND expires_at <= @now", new { accountId, now = Now });
        await connection.ExecuteAsync(
            "INSERT INTO access_tokens (token_hash, account_id, expires_at) VALUES (@hash, @accountId, @expiresAt)",
            new { hash = Secrets.Hash(token), accountId, expiresAt = Now + (long)options.AccessTokenLifetime.TotalMilliseconds });
        return token;
    }

    /// <summary>The account the token was issued to while it is valid, else null.</summary>
    public async Task<string?> AccountForTokenAsync(string token)
    {
        await using var connection = await database.ConnectAsync();
        return await connection.ExecuteScalarAsync<string?>(
            "SELECT account_id FROM access_tokens WHERE token_hash = @hash AND expires_at > @now",
            new { hash = Secrets.Hash(token), now = Now });
    }

    /// <summary>The account of the request's "Authorization: Bearer" token, else null.</summary>
    public async Task<string?> AccountForRequestAsync(HttpRequest request)
    {
        var header = request.Headers[HeaderNames.Authorization].ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        var token = header[scheme.Length..].Trim();
        return token.Length == 0 ? null : await AccountForTokenAsync(token);
    }

    public async Task RevokeAsync(string token)
    {
        await using var connection = await database.ConnectAsync();
        await connection.ExecuteAsync("DELETE FROM access_tokens WHERE token_hash = @hash", new { hash = Secrets.Hash(token) });
    }

    public async Task<string> IssueCodeAsync(string accountId, string redirectUri, string codeChallenge)
    {
        var code = Secrets.NewToken();
        await using var connection = await database.ConnectAsync();
        // Codes never exchanged (a closed browser tab) expire; they are swept here.
        await connection.ExecuteAsync("DELETE FROM authorization_codes WHERE expires_at <= @now", new { now = Now });
        await connection.ExecuteAsync(
            """
            INSERT INTO authorization_codes (code_hash, account_id, redirect_uri, code_challenge, expires_at)
            VALUES (@hash, @accountId, @redirectUri, @codeChallenge, @expiresAt)
            """,
            new { hash = Secrets.Hash(code), accountId, redirectUri, codeChallenge, expiresAt = Now + (long)CodeLifetime.TotalMilliseconds });
        return code;
    }

    /// <summary>Takes the code out of the store (it works once) and returns its grant while it is fresh.</summary>
    public async Task<AuthorizationGrant?> RedeemCodeAsync(string code)
    {
        await using var connection = await database.ConnectAsync();
        var grant = await connection.QuerySingleOrDefaultAsync<AuthorizationGrant>(
            "DELETE FROM authorization_codes WHERE code_hash = @hash RETURNING account_id, redirect_uri, code_challenge, expires_at",
            new { hash = Secrets.Hash(code) });
        return grant is not null && grant.ExpiresAt > Now ? grant : null;
    }
}
