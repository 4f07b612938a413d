namespace Kobu.Server.Data.Sqlite;

using System.Diagnostics;
using System.Threading.Channels;
using Kobu.Server.Telemetry;
using Microsoft.Data.Sqlite;

/// <summary>
/// Connections to one SQLite file. Readers use pooled connections and never wait for writers (WAL).
/// Writes go to one writer connection that commits whatever has queued up in one transaction, each
/// write in a savepoint of its own: a failing write undoes only itself, and every caller hears back
/// only after the commit that made its write durable. One commit per batch instead of per write is
/// what keeps writes fast when many players close games at once. The queue is bounded: when it is
/// full a write is refused at once (the caller answers "busy") instead of memory growing without end.
/// The file is one server's: a lock file beside it keeps a second server off.
/// </summary>
internal sealed class SqliteDatabase : IAsyncDisposable, IDisposable
{
    private const int MaxBatch = 256;

    private readonly string _connectionString;
    private readonly string _writerPragmas;
    private readonly Channel<WriteJob> _jobs;
    private readonly Task _writer;
    private readonly FileStream? _ownership;
    private readonly ServerMetrics? _metrics;
    private volatile bool _closed;

    public SqliteDatabase(string filePath, DatabaseOptions options, bool exclusive = false, ServerMetrics? metrics = null)
    {
        FilePath = filePath;
        _metrics = metrics;
        if (exclusive)
        {
            _ownership = TakeOwnership(filePath);
        }

        _jobs = Channel.CreateBounded<WriteJob>(new BoundedChannelOptions(Math.Max(1, options.MaxQueuedWrites))
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            ForeignKeys = true,
            // Readers give up on a lock as the writer does, instead of the 30 s default.
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(options.BusyTimeoutMs / 1000.0)),
        }.ToString();
        _writerPragmas = $"PRAGMA busy_timeout = {Math.Max(0, options.BusyTimeoutMs)}; PRAGMA synchronous = {options.SynchronousPragma()};";
        _writer = Task.Run(WriteLoopAsync);
    }

    public string FilePath { get; }

    /// <summary>A pooled connection for reading (and for statements that must run outside a transaction).</summary>
    public async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        var started = Stopwatch.GetTimestamp();
        try
        {
            await connection.OpenAsync(ct);
            _metrics?.WaitedForDatabase("connection", Stopwatch.GetElapsedTime(started));
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>Runs <paramref name="work"/> in the next write transaction; completes once that is committed.</summary>
    public Task<T> WriteAsync<T>(Func<WriteContext, T> work, CancellationToken ct)
    {
        var job = new TypedWriteJob<T>(work, ct);
        return _jobs.Writer.TryWrite(job) ? job.Task
            : _closed ? Task.FromException<T>(new ObjectDisposedException(nameof(SqliteDatabase), "The database is closed."))
            : Task.FromException<T>(new StoreBusyException($"The database {FilePath} has too many writes waiting."));
    }

    private static FileStream TakeOwnership(string filePath)
    {
        var lockPath = filePath + ".lock";
        try
        {
            // FileShare.None is an exclusive lock on the open file, released however this process ends.
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            return new FileStream(lockPath, options);
        }
        catch (IOException ex)
        {
            throw new InvalidOperationException(
                $"Another server is using the database {filePath} (it holds {lockPath}); two servers on one SQLite file would serve stale scoreboards.", ex);
        }
    }

    private async Task WriteLoopAsync()
    {
        WriteContext? context = null;
        var batch = new List<WriteJob>(MaxBatch);
        try
        {
            while (await _jobs.Reader.WaitToReadAsync())
            {
                batch.Clear();
                while (batch.Count < MaxBatch && _jobs.Reader.TryRead(out var job))
                {
                    // A job whose caller has given up is already answered; it is simply left out.
                    if (job.TryTake())
                    {
                        _metrics?.WaitedForDatabase("write_queue", Stopwatch.GetElapsedTime(job.QueuedAt));
                        batch.Add(job);
                    }
                }

                if (batch.Count == 0)
                {
                    continue;
                }

                try
                {
                    context ??= await OpenWriterAsync();
                    CommitBatch(context, batch);
                }
                catch (Exception failure)
                {
                    // Nothing of this batch was committed; a fresh connection serves the next one.
                    batch.ForEach(job => job.Fail(failure));
                    DisposeWriter(context);
                    context = null;
                }
            }
        }
        finally
        {
            DisposeWriter(context);
        }
    }

    private async Task<WriteContext> OpenWriterAsync()
    {
        var connection = await OpenAsync(CancellationToken.None);
        using var command = connection.CreateCommand();
        command.CommandText = _writerPragmas;
        command.ExecuteNonQuery();
        return new WriteContext(connection);
    }

    private static void DisposeWriter(WriteContext? context)
    {
        context?.Dispose();
        context?.Connection.Dispose();
    }

    private static void CommitBatch(WriteContext context, List<WriteJob> batch)
    {
        using var transaction = context.Connection.BeginTransaction(deferred: false);
        context.Transaction = transaction;
        foreach (var job in batch)
        {
            context.Statement("SAVEPOINT write;").ExecuteNonQuery();
            try
            {
                job.Run(context);
            }
            catch (Exception)
            {
                // The job keeps its own failure; only its changes are undone.
                context.Statement("ROLLBACK TO write;").ExecuteNonQuery();
            }

            context.Statement("RELEASE write;").ExecuteNonQuery();
        }

        transaction.Commit();
        batch.ForEach(job => job.Publish());
    }

    public async ValueTask DisposeAsync()
    {
        _closed = true;
        _jobs.Writer.TryComplete();
        await _writer;
        ClearPool();
        _ownership?.Dispose();
    }

    public void Dispose()
    {
        _closed = true;
        _jobs.Writer.TryComplete();
        _writer.GetAwaiter().GetResult();
        ClearPool();
        _ownership?.Dispose();
    }

    private void ClearPool()
    {
        // Pooled connections keep the file open; release them so the folder can be moved or deleted.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
