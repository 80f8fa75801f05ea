/*
 * Looks up, stores, removes and lists version rules, one row per app name. ForAppAsync falls back
 * to the server options when no row exists, whereas ListAsync returns stored rows only, so the
 * defaults do not appear in it.
 */
using Dapper;
using Tessary.Backend.Data;

namespace Tessary.Backend.Wire;

/// <summary>The versions each app name may play with; an app without a rule gets the configured defaults.</summary>
public sealed class VersionRules(Database database, ServerOptions options)
{
    /// <summary>
    /// Shared by the reads and the insert. The VALUES list in SetAsync must follow this order.
    /// </summary>
    private const string Columns = "app_name, current_version, min_version, display_text";

    public async Task<VersionRule> ForAppAsync(string appName)
    {
        await using var connection = await database.ConnectAsync();
        return await connection.QuerySingleOrDefaultAsync<VersionRule>(
                   $"SELECT {Columns} FROM version_rules WHERE app_name = @appName", new { appName })
               ?? new VersionRule
               {
                   AppName = appName,
                   CurrentVersion = options.DefaultCurrentVersion,
                   MinVersion = options.DefaultMinVersion,
                   DisplayText = options.DefaultDisplayText,
               };
    }

    /// <summary>
    /// Inserts the rule or overwrites the one under the same app name; the rule object itself
    /// supplies the parameters.
    /// </summary>
    public async Task SetAsync(VersionRule rule)
    {
        await using var connection = await database.ConnectAsync();
        await connection.ExecuteAsync(
            $"""
            INSERT INTO version_rules ({Columns}) VALUES (@AppName, @CurrentVersion, @MinVersion, @DisplayText)
            ON CONFLICT (app_name) DO UPDATE SET current_version = excluded.current_version,
                min_version = excluded.min_version, display_text = excluded.display_text
            """, rule);
    }

    /// <summary>
    /// True when a rule was deleted, false when there was none. Afterwards ForAppAsync answers with
    /// the defaults for that name.
    /// </summary>
    public async Task<bool> RemoveAsync(string appName)
    {
        await using var connection = await database.ConnectAsync();
        return await connection.ExecuteAsync("DELETE FROM version_rules WHERE app_name = @appName", new { appName }) == 1;
    }

    /// <summary>
    /// Empty when no rule is stored; the download page then shows the default version instead of a
    /// table.
    /// </summary>
    public async Task<IReadOnlyList<VersionRule>> ListAsync()
    {
        await using var connection = await database.ConnectAsync();
        return (await connection.QueryAsync<VersionRule>($"SELECT {Columns} FROM version_rules ORDER BY app_name")).AsList();
    }
}
