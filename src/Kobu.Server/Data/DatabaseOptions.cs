namespace Kobu.Server.Data;

/// <summary>Configuration section "Database".</summary>
internal sealed class DatabaseOptions
{
    public const string Section = "Database";

    /// <summary>SQLite's synchronous level: "Full" survives power loss, "Normal" only a crashed process.</summary>
    public string Synchronous { get; set; } = "Full";

    /// <summary>How long a connection waits for another process's write lock before the call answers "busy".</summary>
    public int BusyTimeoutMs { get; set; } = 5000;

    /// <summary>Writes that may wait for the SQLite writer; past this a write is refused as busy.</summary>
    public int MaxQueuedWrites { get; set; } = 10_000;

    /// <summary>A PostgreSQL database ("postgresql://user:password@host:port/db"); empty means SQLite in the data folder.</summary>
    public string ConnectionString { get; set; } = "";

    /// <summary>Connections one server keeps open to PostgreSQL at most.</summary>
    public int MaxConnections { get; set; } = 50;

    public bool SynchronousIsKnown => Synchronous.Trim().ToUpperInvariant() is "NORMAL" or "FULL" or "EXTRA";

    /// <summary>The level as SQL; only a known word ever reaches the pragma.</summary>
    public string SynchronousPragma() => SynchronousIsKnown
        ? Synchronous.Trim().ToUpperInvariant()
        : throw new InvalidOperationException($"{Section}:{nameof(Synchronous)} must be Normal, Full or Extra, not \"{Synchronous}\".");
}
