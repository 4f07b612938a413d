namespace Kobu.Server.Data;

using System.Data.Common;
using Dapper;

/// <summary>
/// Numbered schema steps applied in order inside the caller's transaction, each recorded in its own
/// version table; a database already past the steps this server knows is refused, not touched.
/// The statements read the same on SQLite and PostgreSQL.
/// </summary>
internal static class SchemaSteps
{
    /// <summary>Applies the steps after the recorded version and returns the version now reached.</summary>
    /// <param name="schema">The schema's name in the refusal ("schema", "older-service schema").</param>
    /// <param name="database">Where the schema lives, as the refusal names it; empty when that is not known.</param>
    public static int Apply(
        DbConnection connection, DbTransaction transaction, string versionTable, IReadOnlyList<string> steps,
        string schema, string database, TimeProvider clock)
    {
        connection.Execute(
            $"CREATE TABLE IF NOT EXISTS {versionTable} (version INTEGER NOT NULL PRIMARY KEY, applied_at BIGINT NOT NULL);",
            transaction: transaction);
        var current = connection.ExecuteScalar<long>($"SELECT COALESCE(MAX(version), 0) FROM {versionTable};", transaction: transaction);
        if (current > steps.Count)
        {
            throw new InvalidOperationException(
                $"The database{(database.Length > 0 ? " " + database : "")} has {schema} version {current}, newer than this server knows ({steps.Count}).");
        }

        for (var version = (int)current + 1; version <= steps.Count; version++)
        {
            connection.Execute(steps[version - 1], transaction: transaction);
            connection.Execute(
                $"INSERT INTO {versionTable} (version, applied_at) VALUES (@version, @at);",
                new { version, at = clock.GetUtcNow().UtcTicks }, transaction);
        }

        return steps.Count;
    }
}
