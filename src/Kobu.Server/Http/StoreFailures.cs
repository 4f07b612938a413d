namespace Kobu.Server.Http;

using Kobu.Server.Data;
using Microsoft.Data.Sqlite;
using Npgsql;

/// <summary>Database failures a client should retry later (503 with Retry-After) rather than report as the server's fault.</summary>
internal static class StoreFailures
{
    // SQLite's busy, locked and disk-full codes.
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteFull = 13;

    public static bool IsUnavailable(Exception? exception)
    {
        for (var current = exception; current is not null; current = current.InnerException)
        {
            switch (current)
            {
                case StoreBusyException:
                case TimeoutException:
                // A lost or refused connection, or a transient state (disk full, lock timeout, shutdown);
                // a plain SQL error is the server's own fault.
                case NpgsqlException and not PostgresException:
                case PostgresException { IsTransient: true }:
                case SqliteException { SqliteErrorCode: SqliteBusy or SqliteLocked or SqliteFull }:
                    return true;
            }
        }

        return false;
    }
}
