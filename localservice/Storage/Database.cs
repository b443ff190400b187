using System.Runtime.ExceptionServices;
using Microsoft.Data.Sqlite;

namespace Lumvex.LocalService.Storage;

/// <summary>
/// The service's SQLite file. Reads open their own pooled connection; writes run one after another on one kept
/// connection with its prepared statements.
/// </summary>
public sealed class Database : IDisposable
{
    public const string FileName = "lumvex.db";

    private readonly string _connectionString;

    // Writes run one after another, each in its own transaction, on one kept connection. A write that finds none
    // running runs at once on its caller's thread and then runs those asked for meanwhile; their callers only wait to
    // be told they are done. Handing every write to a thread of its own cost two thread wake-ups per write, and on
    // a loaded machine each wake-up is a wait for a core.
    private readonly Queue<PendingWrite> _queue = new();
    private readonly object _gate = new();
    private bool _running;
    private SqliteConnection? _connection;
    private Statements? _statements;

    [ThreadStatic] private static Database? t_writing;

    /// <summary>
    /// Writes one caller runs for others before the next caller in line takes over, so no caller's own answer waits
    /// long behind a queue of writes.
    /// </summary>
    private const int RunForOthers = 8;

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
        // The settings stay with the pooled connection under it, so each is set once, not at every read's open.
        if (!_configured.TryGetValue(connection.Handle!, out _))
        {
            new Sql(connection).Execute("PRAGMA busy_timeout = 10000; PRAGMA foreign_keys = ON; PRAGMA synchronous = NORMAL;");
            _configured.AddOrUpdate(connection.Handle!, Configured);
        }
        return connection;
    }

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<SQLitePCL.sqlite3, object> _configured = new();
    private static readonly object Configured = new();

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
        var pending = new PendingWrite<T>(work);
        Submit(pending);
        return pending.Result();
    }

    public void Write(Action<Sql> work) => Write<bool>(sql => { work(sql); return true; });

    /// <summary>Writes asked for and waiting behind the one running.</summary>
    internal int Waiting
    {
        get { lock (_gate) return _queue.Count; }
    }

    /// <summary>Runs <paramref name="pending"/> here when no write is running, else waits until it has been run or this caller's turn to run the rest has come.</summary>
    private void Submit(PendingWrite pending)
    {
        if (t_writing == this)
            throw new InvalidOperationException("A write cannot start inside another write; use the Sql it was given");
        bool queued;
        lock (_gate)
        {
            queued = _running;
            if (queued) _queue.Enqueue(pending);
            else _running = true;
        }
        if (queued && !pending.WaitForTurn()) return;
        RunFrom(pending);
    }

    /// <summary>Runs the caller's own write, then the ones waiting, until none is left or the next in line takes over.</summary>
    private void RunFrom(PendingWrite own)
    {
        t_writing = this;
        try
        {
            RunOne(own);
            for (var others = 0; ; others++)
            {
                PendingWrite next;
                lock (_gate)
                {
                    if (_queue.Count == 0)
                    {
                        _running = false;
                        return;
                    }
                    next = _queue.Dequeue();
                    if (others == RunForOthers)
                    {
                        next.TakeOver();
                        return;
                    }
                }
                RunOne(next);
                next.Finish();
            }
        }
        finally
        {
            t_writing = null;
        }
    }

    private void RunOne(PendingWrite pending)
    {
        try
        {
            pending.Run(this);
        }
        catch (Exception e)
        {
            pending.Fail(e);
        }
        // A write that left its transaction open (a failed rollback) leaves the next one a fresh connection.
        if (_connection != null && (_connection.State != System.Data.ConnectionState.Open
            || SQLitePCL.raw.sqlite3_get_autocommit(_connection.Handle) == 0))
            CloseWriter();
    }

    private void Transact(Action<Sql> work)
    {
        _connection ??= OpenWriter();
        _statements ??= new Statements();
        using var transaction = _connection.BeginTransaction(deferred: false);
        work(new Sql(_connection, transaction, _statements) { Plans = Plans });
        transaction.Commit();
        if (++_sinceCheckpoint >= CheckpointEvery) Checkpoint();
    }

    private void CloseWriter()
    {
        try
        {
            _statements?.Dispose();
            _connection?.Dispose();
        }
        catch (Exception)
        {
            // A broken connection may fail to close; the next write opens a new one either way, and the writes
            // behind must still run.
        }
        (_statements, _connection) = (null, null);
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

    /// <summary>Lets the writes asked for finish, then closes the writer's connection; a later write opens it again.</summary>
    public void Dispose()
    {
        if (t_writing != this) Submit(new Closing());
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
        private readonly ManualResetEventSlim _signal = new();
        private ExceptionDispatchInfo? _failure;
        private bool _done;

        public abstract void Run(Database database);

        public void Fail(Exception e) => _failure = ExceptionDispatchInfo.Capture(e);

        public void Finish()
        {
            _done = true;
            _signal.Set();
        }

        /// <summary>Tells the caller to run this write and the ones behind it itself.</summary>
        public void TakeOver() => _signal.Set();

        /// <summary>Waits until the write has been run (false) or its caller is to run it (true).</summary>
        public bool WaitForTurn()
        {
            _signal.Wait();
            return !_done;
        }

        protected void ThrowFailure() => _failure?.Throw();
    }

    private sealed class PendingWrite<T>(Func<Sql, T> work) : PendingWrite
    {
        private T _result = default!;

        public override void Run(Database database) => database.Transact(sql => _result = work(sql));

        public T Result()
        {
            ThrowFailure();
            return _result;
        }
    }

    private sealed class Closing : PendingWrite
    {
        public override void Run(Database database) => database.CloseWriter();
    }
}
