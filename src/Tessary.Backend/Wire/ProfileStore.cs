/*
 * Stores one social profile per account as six text columns and gives it back as a dictionary
 * keyed by the same names. Fields lists those names for reading, while the SQL and the parameter
 * object spell them out again, so a new member has to be added in each of these places.
 */
using Dapper;
using Tessary.Backend.Data;

namespace Tessary.Backend.Wire;

/// <summary>The social profile the game registers ("UpdateUser"): the members it sends, by their own names.</summary>
public sealed class ProfileStore(Database database, ServerOptions options)
{
    public static readonly string[] Fields = ["first_name", "last_name", "middle_name", "age_range", "email", "country"];

    /// <summary>
    /// The profile must hold all six keys, since a missing one throws KeyNotFoundException. A save
    /// replaces the whole earlier profile and merges nothing.
    /// </summary>
    public async Task SaveAsync(string accountId, IReadOnlyDictionary<string, string> profile)
    {
        await using var connection = await database.ConnectAsync();
        await connection.ExecuteAsync(
            """
            INSERT INTO profiles (account_id, first_name, last_name, middle_name, age_range, email, country, updated_at)
            VALUES (@accountId, @first_name, @last_name, @middle_name, @age_range, @email, @country, @now)
            ON CONFLICT (account_id) DO UPDATE SET first_name = excluded.first_name, last_name = excluded.last_name,
                middle_name = excluded.middle_name, age_range = excluded.age_range, email = excluded.email,
                country = excluded.country, updated_at = excluded.updated_at
            """,
            new
            {
                accountId,
                first_name = profile["first_name"], last_name = profile["last_name"], middle_name = profile["middle_name"],
                age_range = profile["age_range"], email = profile["email"], country = profile["country"],
                now = options.Time.GetUtcNow().ToUnixTimeMilliseconds(),
            });
    }

    public async Task<IReadOnlyDictionary<string, string>?> GetAsync(string accountId)
    {
        await using var connection = await database.ConnectAsync();
        var row = await connection.QuerySingleOrDefaultAsync(
            "SELECT first_name, last_name, middle_name, age_range, email, country FROM profiles WHERE account_id = @accountId",
            new { accountId });
        // Null tells the caller that the account has no profile row, as opposed to a profile with
        // empty members.
        if (row is null) return null;
        // Dapper's untyped rows implement this dictionary interface, which allows looking columns
        // up by name.
        var columns = (IDictionary<string, object>)row;
        return Fields.ToDictionary(f => f, f => (string)columns[f]);
    }
}
