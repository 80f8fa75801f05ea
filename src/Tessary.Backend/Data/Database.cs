using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tessary.Backend.Data;

/// <summary>
/// The one data model over two engines: an embedded SQLite file by default, PostgreSQL when a connection
/// string is given. The schema is a numbered list of scripts, applied in order on start.
/// </summary>
public sealed class Database : IAsyncDisposable
{
    private const string SqliteFileName = "tessary.db";
    private const int DefaultPostgresPoolSize = 40;
    // Any 64-bit number shared by every instance, so two servers starting at once do not both migrate.
    private const long MigrationLockId = 0x7E55A41;

    private readonly string _sqliteConnectionString = "";
    private readonly NpgsqlDataSource? _postgres;
    private readonly SemaphoreSlim _sqliteWriter = new(1, 1);

    // Columns are snake_case, properties PascalCase.
    static Database() => DefaultTypeMap.MatchNamesWithUnderscores = true;

    public DatabaseEngine Engine { get; }

    private Database(DatabaseEngine engine, string sqliteConnectionString, NpgsqlDataSource? postgres)
    {
        Engine = engine;
        _sqliteConnectionString = sqliteConnectionString;
        _postgres = postgres;
    }

    /// <summary>PostgreSQL when <paramref name="postgresConnectionString"/> is set, else SQLite in the data folder.</summary>
    public static Database Open(string? postgresConnectionString, string dataFolder)
    {
        if (!string.IsNullOrWhiteSpace(postgresConnectionString))
        {
            var postgres = new NpgsqlConnectionStringBuilder(postgresConnectionString);
            // Npgsql's default of 100 is PostgreSQL's whole default allowance; past the pool, requests queue
            // for a connection instead of being refused by the server. A connection string may say otherwise.
            var given = new DbConnectionStringBuilder { ConnectionString = postgresConnectionString };
            if (!given.Keys.Cast<string>().Any(k => k.Replace(" ", "").Equals("MaximumPoolSize", StringComparison.OrdinalIgnoreCase)
                                                    || k.Replace(" ", "").Equals("MaxPoolSize", StringComparison.OrdinalIgnoreCase)))
                postgres.MaxPoolSize = DefaultPostgresPoolSize;
            return new Database(DatabaseEngine.PostgreSql, "", NpgsqlDataSource.Create(postgres.ConnectionString));
        }
        Directory.CreateDirectory(dataFolder);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataFolder, SqliteFileName),
            Pooling = true,
            // Writers queue on the file lock; this is how long one waits before the request fails.
            DefaultTimeout = 30,
        };
        return new Database(DatabaseEngine.Sqlite, builder.ToString(), null);
    }

    public async Task<DbConnection> ConnectAsync(CancellationToken cancel = default)
    {
        if (_postgres is not null) return await _postgres.OpenConnectionAsync(cancel);
        var connection = new SqliteConnection(_sqliteConnectionString);
        await connection.OpenAsync(cancel);
        // With the write-ahead log this stays consistent on a crash; only the last commits may be lost on power loss.
        await connection.ExecuteAsync("PRAGMA synchronous=NORMAL");
        return connection;
    }

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction. SQLite has one writer at a time: this process queues its
    /// own writers here (fair and without sleeping), and the file lock's timeout covers other processes.
    /// </summary>
    public async Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        if (Engine == DatabaseEngine.Sqlite) await _sqliteWriter.WaitAsync();
        try
        {
            await using var connection = await ConnectAsync();
            await using var transaction = await connection.BeginTransactionAsync();
            var result = await work(connection, transaction);
            await transaction.CommitAsync();
            return result;
        }
        finally
        {
            if (Engine == DatabaseEngine.Sqlite) _sqliteWriter.Release();
        }
    }

    /// <summary>Creates the schema on a new database and applies the scripts it has not seen yet.</summary>
    public async Task MigrateAsync()
    {
        await using var connection = await ConnectAsync();
        if (Engine == DatabaseEngine.Sqlite)
            await connection.ExecuteAsync("PRAGMA journal_mode=WAL;");
        else
            await connection.ExecuteAsync("SELECT pg_advisory_lock(@MigrationLockId)", new { MigrationLockId });
        try
        {
            await connection.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
            var applied = await connection.ExecuteScalarAsync<long?>("SELECT MAX(version) FROM schema_version") ?? 0;
            foreach (var (version, script) in Scripts())
            {
                if (version <= applied) continue;
                await using var transaction = await connection.BeginTransactionAsync();
                await connection.ExecuteAsync(script, transaction: transaction);
                await connection.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@version)", new { version }, transaction);
                await transaction.CommitAsync();
            }
        }
        finally
        {
            if (Engine == DatabaseEngine.PostgreSql)
                await connection.ExecuteAsync("SELECT pg_advisory_unlock(@MigrationLockId)", new { MigrationLockId });
        }
    }

    /// <summary>
    /// "NNN-name.sql" serves both engines ({identity} and {bytes} stand for the types they spell differently);
    /// "NNN-name.sqlite.sql" and "NNN-name.postgresql.sql" hold what only one engine can say (triggers).
    /// </summary>
    private IEnumerable<(int Version, string Script)> Scripts()
    {
        const string folder = ".Schema.";
        var (identity, bytes, own, other) = Engine == DatabaseEngine.Sqlite
            ? ("INTEGER PRIMARY KEY", "BLOB", ".sqlite.sql", ".postgresql.sql")
            : ("BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY", "BYTEA", ".postgresql.sql", ".sqlite.sql");
        var assembly = typeof(Database).Assembly;
        var names = assembly.GetManifestResourceNames()
            .Where(n => n.Contains(folder, StringComparison.Ordinal) && !n.EndsWith(other, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
        foreach (var name in names)
        {
            var file = name[(name.IndexOf(folder, StringComparison.Ordinal) + folder.Length)..];
            var version = int.Parse(file[..file.IndexOf('-')], System.Globalization.CultureInfo.InvariantCulture);
            using var reader = new StreamReader(assembly.GetManifestResourceStream(name)!);
            var script = reader.ReadToEnd();
            yield return (version, name.EndsWith(own, StringComparison.Ordinal) ? script : script.Replace("{identity}", identity).Replace("{bytes}", bytes));
        }
    }

    public async ValueTask DisposeAsync()
    {
        _sqliteWriter.Dispose();
        if (_postgres is not null) await _postgres.DisposeAsync();
        // Pooled SQLite handles keep the file open; the host's temporary folders must be removable.
        else SqliteConnection.ClearAllPools();
    }
}
