/*
 * Selects the database a test server runs on, SQLite or PostgreSQL.
 */
namespace Tessary.Backend.Tests;

public enum Engine { Sqlite, PostgreSql }
