using System.Runtime.ExceptionServices;
using Microsoft.Data.Sqlite;

namespace Lumvex.LocalService.Storage;

/// <summary>
/// The service's SQLite file. Reads open their own pooled connection; writes run one after another on the writer
/// thread, which keeps one connection and its prepared statements.
/// </summary>
public sealed class Database : IDisposable
{
    public const string FileName = "lumvex.db";

    /// <summary>The writer thread ends, closing its connection, after this long without a write.</summary>
    private static readonly TimeSpan WriterIdle = TimeSpan.FromSeconds(5);

    private readonly string _connectionString;

    // Writes wait here for the one writer thread. Handing the gate from one request's thread to the next cost a
    // thread wake-up per write on a loaded machine; the writer goes from one write to the next without one.
    private readonly Queue<PendingWrite> _queue = new();
    private readonly object _queueGate = new();
    private Thread? _writer;

    /// <summary>Writes between two checkpoints, about what SQLite's own would take (a thousand pages).</summary>
    private const int CheckpointEvery = 200;
    private int _sinceCheckpoint;
    private Task _checkpoint = Task.CompletedTask;

    public Database(string dataDir)
    {
        FilePath = Path.Combine(dataDir, FileName);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string FilePath { get; }

    /// <summary>When set, told the query plan of every paged statement a read runs (tests read it).</summary>
    public Action<string, IReadOnlyList<string>>? Plans { get; set; }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // Concurrent writers wait for each other instead of failing with "database is locked"; under WAL a
        // commit need not wait for the disk twice (a power cut may lose the last commit, never corrupt the file).
        new Sql(connection).Execute("PRAGMA busy_timeout = 10000; PRAGMA foreign_keys = ON; PRAGMA synchronous = NORMAL;");
        return connection;
    }

    /// <summary>Runs a read on its own connection.</summary>
    public T Read<T>(Func<Sql, T> work)
    {
        using var connection = Open();
        return work(new Sql(connection) { Plans = Plans });
    }

    /// <summary>
    /// Runs a write in one transaction taken with BEGIN IMMEDIATE (so a writer of another process never deadlocks
    /// on upgrade), after every write asked for before it; an exception of the work rolls it back and is thrown here.
    /// </summary>
    public T Write<T>(Func<Sql, T> work)
    {
        if (Thread.CurrentThread == _writer)
            throw new InvalidOperationException("A write cannot start inside another write; use the Sql it was given");
        var pending = new PendingWrite<T>(work);
        lock (_queueGate)
        {
            _queue.Enqueue(pending);
            if (_writer == null)
            {
                _writer = new Thread(WriteAll) { IsBackground = true, Name = "database writer" };
                _writer.UnsafeStart();
            }
            else Monitor.Pulse(_queueGate);
        }
        return pending.Wait();
    }

    public void Write(Action<Sql> work) => Write<bool>(sql => { work(sql); return true; });

    private void WriteAll()
    {
        SqliteConnection? connection = null;
        Statements? statements = null;
        try
        {
            while (Next() is { } pending)
            {
                try
                {
                    connection ??= OpenWriter();
                    statements ??= new Statements();
                    using var transaction = connection.BeginTransaction(deferred: false);
                    pending.Run(new Sql(connection, transaction, statements) { Plans = Plans });
                    transaction.Commit();
                    if (++_sinceCheckpoint >= CheckpointEvery) Checkpoint();
                }
                catch (Exception e)
                {
                    pending.Fail(e);
                }
                pending.Finish();
                // A write that left its transaction open (a failed rollback) leaves the next one a fresh connection.
                if (connection != null && (connection.State != System.Data.ConnectionState.Open
                    || SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0))
                {
                    Close(statements, connection);
                    (statements, connection) = (null, null);
                }
            }
        }
        finally
        {
            Close(statements, connection);
        }
    }

    private static void Close(Statements? statements, SqliteConnection? connection)
    {
        try
        {
            statements?.Dispose();
            connection?.Dispose();
        }
        catch (Exception)
        {
            // A broken connection may fail to close; the next write opens a new one either way, and the writer
            // must live on for the writes behind.
        }
    }

    /// <summary>
    /// The writer's connection copies nothing back from the log itself: that copy and its wait for the disk, which
    /// held every write queued behind the one that filled the log, happen in <see cref="Checkpoint"/> instead.
    /// </summary>
    private SqliteConnection OpenWriter()
    {
        var connection = Open();
        new Sql(connection).Execute("PRAGMA wal_autocheckpoint = 0;");
        return connection;
    }

    /// <summary>Copies the log into the file on a connection of its own, beside the writes (which go on meanwhile).</summary>
    private void Checkpoint()
    {
        if (!_checkpoint.IsCompleted) return;
        _sinceCheckpoint = 0;
        _checkpoint = Task.Run(() =>
        {
            try
            {
                using var connection = Open();
                new Sql(connection).Execute("PRAGMA wal_checkpoint(PASSIVE);");
            }
            catch (SqliteException)
            {
                // The next one copies what this one could not.
            }
        });
    }

    /// <summary>The next write, or null once the writer is to end (idle, or closed); a later write starts a new one.</summary>
    private PendingWrite? Next()
    {
        lock (_queueGate)
        {
            while (_queue.Count == 0)
            {
                if (_writer != Thread.CurrentThread || !Monitor.Wait(_queueGate, WriterIdle) && _queue.Count == 0)
                {
                    if (_writer == Thread.CurrentThread) _writer = null;
                    return null;
                }
            }
            return _queue.Dequeue();
        }
    }

    /// <summary>Lets the writer finish the writes asked for and close its connection.</summary>
    public void Dispose()
    {
        Thread? writer;
        lock (_queueGate)
        {
            writer = _writer;
            _writer = null;
            Monitor.PulseAll(_queueGate);
        }
        if (writer != Thread.CurrentThread) writer?.Join();
        _checkpoint.Wait();
    }

    /// <summary>Removes the database and its journal files; used by --reset.</summary>
    public void DeleteFiles()
    {
        Dispose();
        SqliteConnection.ClearAllPools();
        foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
        {
            var path = FilePath + suffix;
            if (File.Exists(path)) File.Delete(path);
        }
    }

    private abstract class PendingWrite
    {
        private readonly ManualResetEventSlim _done = new();
        protected ExceptionDispatchInfo? Failure;

        public abstract void Run(Sql sql);

        public void Fail(Exception e) => Failure = ExceptionDispatchInfo.Capture(e);

        public void Finish() => _done.Set();

        protected void WaitDone()
        {
            _done.Wait();
            Failure?.Throw();
        }
    }

    private sealed class PendingWrite<T>(Func<Sql, T> work) : PendingWrite
    {
        private T _result = default!;

        public override void Run(Sql sql) => _result = work(sql);

        public T Wait()
        {
            WaitDone();
            return _result;
        }
    }
}
