/*
 * Tells Database which SQL dialect, scripts and locking to use.
 */
namespace Tessary.Backend.Data;

public enum DatabaseEngine { Sqlite, PostgreSql }
