/*
 * Keeps one picture per account in the pictures table: SaveAsync writes it, GetAsync reads it
 * back, and the picture endpoint scales the result to the size asked for.
 */
using Dapper;
using Tessary.Backend.Data;

namespace Tessary.Backend.Web;

/// <summary>Uploaded avatar pictures, one PNG per account.</summary>
public sealed class AvatarStore(Database database, ServerOptions options)
{
    /// <summary>
    /// A second save for the same account overwrites its row, so the earlier picture is gone.
    /// </summary>
    public async Task SaveAsync(string accountId, byte[] png)
    {
        await using var connection = await database.ConnectAsync();
        await connection.ExecuteAsync(
            """
            INSERT INTO pictures (account_id, png, updated_at) VALUES (@accountId, @png, @now)
            ON CONFLICT (account_id) DO UPDATE SET png = excluded.png, updated_at = excluded.updated_at
            """,
            new { accountId, png, now = options.Time.GetUtcNow().ToUnixTimeMilliseconds() });
    }

    /// <summary>
    /// Null means no row, and the endpoint then draws a generated pattern instead.
    /// </summary>
    public async Task<byte[]?> GetAsync(string accountId)
    {
        await using var connection = await database.ConnectAsync();
        return await connection.ExecuteScalarAsync<byte[]?>("SELECT png FROM pictures WHERE account_id = @accountId", new { accountId });
    }
}
