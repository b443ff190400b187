using System.Diagnostics;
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

    // Writes run one after another on one kept connection. A write that finds none running runs at once on its
    // caller's thread, with every write asked for meanwhile in the same transaction (each in a savepoint of its
    // own), and then hands the writer to the next caller in line; the others only wait to be told they are done.
    // One commit for many writes, and one wake-up for each, instead of a transaction and a hand-over per write.
    private readonly Queue<PendingWrite> _queue = new();
    private readonly object _gate = new();
    private bool _running;
    private SqliteConnection? _connection;
    private Statements? _statements;

    [ThreadStatic] private static Database? t_writing;
    [ThreadStatic] private static List<PendingWrite>? t_group;

    private long _writes, _transactions, _heldTicks, _longestTicks;

    /// <summary>Writes run, the transactions they ran in, and how long the writer was held, since the start.</summary>
    public (long Writes, long Transactions, TimeSpan Held) Figures =>
        (Interlocked.Read(ref _writes), Interlocked.Read(ref _transactions), Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _heldTicks)));

    /// <summary>The longest the writer was held at once since the last time this was asked.</summary>
    public TimeSpan TakeLongestHold() => Stopwatch.GetElapsedTime(0, Interlocked.Exchange(ref _longestTicks, 0));

    /// <summary>Writes one transaction holds at most, so the first of them never waits long for the commit.</summary>
    private const int MostInGroup = 32;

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

    // Idle read connections with their prepared statements: a read opened from the pool compiled every statement
    // again (the token check of every call among them), and each compile allocated its command and parameters.
    private readonly System.Collections.Concurrent.ConcurrentBag<Reader> _readers = [];
    private int _idleReaders;

    /// <summary>Idle read connections kept at most; a burst past that closes the extra ones when done.</summary>
    private const int MostIdleReaders = 32;

    private sealed record Reader(SqliteConnection Connection, Statements Statements);

    /// <summary>Runs a read on a connection of its own, none other using it meanwhile.</summary>
    public T Read<T>(Func<Sql, T> work)
    {
        Reader? reader = null;
        if (_readers.TryTake(out var idle))
        {
            Interlocked.Decrement(ref _idleReaders);
            reader = idle;
        }
        reader ??= new Reader(Open(), new Statements());
        try
        {
            return work(new Sql(reader.Connection, null, reader.Statements) { Plans = Plans });
        }
        finally
        {
            // A refused read leaves its connection as it was; one left broken or in a transaction is given up.
            var sound = reader.Connection.State == System.Data.ConnectionState.Open
                && SQLitePCL.raw.sqlite3_get_autocommit(reader.Connection.Handle) != 0;
            if (sound && Interlocked.Increment(ref _idleReaders) <= MostIdleReaders)
                _readers.Add(reader);
            else
            {
                if (sound) Interlocked.Decrement(ref _idleReaders);
                Close(reader);
            }
        }
    }

    private static void Close(Reader reader)
    {
        try
        {
            reader.Statements.Dispose();
            // The pool under it would hand the open transaction, and its old view of the file, to a later open.
            if (reader.Connection.State == System.Data.ConnectionState.Open
                && SQLitePCL.raw.sqlite3_get_autocommit(reader.Connection.Handle) == 0)
            {
                try { new Sql(reader.Connection).Execute("ROLLBACK"); }
                catch (SqliteException) { SqliteConnection.ClearPool(reader.Connection); }
            }
            reader.Connection.Dispose();
        }
        catch (Exception)
        {
            // A broken connection may fail to close; it is dropped either way.
        }
    }

    private void CloseReaders()
    {
        while (_readers.TryTake(out var reader))
        {
            Interlocked.Decrement(ref _idleReaders);
            Close(reader);
        }
    }

    /// <summary>
    /// Runs a write in one transaction taken with BEGIN IMMEDIATE (so a writer of another process never deadlocks
    /// on upgrade), after every write asked for before it; an exception of the work rolls it back and is thrown here.
    /// </summary>
    public T Write<T>(Func<Sql, T> work)
    {
        var pending = new PendingWrite<T>(work);
        try
        {
            Submit(pending);
        }
        finally
        {
            pending.Tally();
        }
        return pending.Result();
    }

    [ThreadStatic] private static double t_waitMs, t_runMs;

    /// <summary>
    /// Of this thread's writes since the last call: the time they waited for the writer, and from their start to
    /// the end of their transaction (the writes grouped after them and the commit included).
    /// </summary>
    public static (double WaitMs, double RunMs) TakeThreadWriteTimes()
    {
        var times = (t_waitMs, t_runMs);
        (t_waitMs, t_runMs) = (0, 0);
        return times;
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

    /// <summary>
    /// Runs the caller's own write with the ones waiting behind it in one transaction, tells each of them it is
    /// done once that transaction is committed (or failed), and hands the writer to the next one waiting.
    /// </summary>
    private void RunFrom(PendingWrite own)
    {
        t_writing = this;
        var group = t_group ??= [];
        try
        {
            group.Add(own);
            if (own.Groups)
                lock (_gate)
                    while (group.Count < MostInGroup && _queue.TryPeek(out var next) && next.Groups)
                        group.Add(_queue.Dequeue());
            var started = Stopwatch.GetTimestamp();
            if (own.Groups) RunGroup(group);
            else RunAlone(own);
            var held = Stopwatch.GetTimestamp() - started;
            Interlocked.Add(ref _heldTicks, held);
            if (held > Interlocked.Read(ref _longestTicks)) Interlocked.Exchange(ref _longestTicks, held);
            lock (_gate)
            {
                if (_queue.Count == 0) _running = false;
                else _queue.Dequeue().TakeOver();
            }
            for (var i = 1; i < group.Count; i++) group[i].Finish();
        }
        finally
        {
            group.Clear();
            t_writing = null;
        }
    }

    private void RunAlone(PendingWrite pending)
    {
        try
        {
            pending.Run(this, null!);
        }
        catch (Exception e)
        {
            pending.Fail(e);
        }
    }

    /// <summary>
    /// The group's writes in as few transactions as it takes: one, unless a write's failure takes the whole
    /// transaction with it (a full disk, a broken file), when the writes before it fail with it and the rest go on
    /// in a new one.
    /// </summary>
    private void RunGroup(List<PendingWrite> group)
    {
        for (var from = 0; from < group.Count;)
            from = Transact(group, from);
    }

    /// <summary>Runs the writes from <paramref name="from"/> in one transaction; the index of the first write it did not settle.</summary>
    private int Transact(List<PendingWrite> group, int from)
    {
        var alone = group.Count - from == 1;
        var to = from;
        try
        {
            _connection ??= OpenWriter();
            _statements ??= new Statements();
            using var transaction = _connection.BeginTransaction(deferred: false);
            var sql = new Sql(_connection, transaction, _statements) { Plans = Plans };
            for (; to < group.Count; to++)
            {
                var pending = group[to];
                if (alone)
                {
                    // No savepoint: a failure rolls the transaction back whole, which is this write alone.
                    try
                    {
                        pending.Run(this, sql);
                        continue;
                    }
                    catch (Exception e)
                    {
                        pending.Fail(e);
                        return group.Count;
                    }
                }
                sql.Execute("SAVEPOINT one_write");
                try
                {
                    pending.Run(this, sql);
                    sql.Execute("RELEASE one_write");
                }
                catch (Exception e)
                {
                    pending.Fail(e);
                    if (!InTransaction)
                    {
                        // SQLite ended the transaction itself: what the writes before this one did is gone too.
                        for (var i = from; i < to; i++) group[i].Fail(e);
                        return to + 1;
                    }
                    sql.Execute("ROLLBACK TO one_write");
                    sql.Execute("RELEASE one_write");
                }
            }
            transaction.Commit();
            var committed = Stopwatch.GetTimestamp();
            for (var i = from; i < to; i++) group[i].Committed = committed;
            Interlocked.Add(ref _writes, to - from);
            Interlocked.Increment(ref _transactions);
            _sinceCheckpoint += to - from;
            if (_sinceCheckpoint >= CheckpointEvery) Checkpoint();
            return to;
        }
        catch (Exception e)
        {
            // The commit, the transaction's start or a rollback failed: no write of this transaction landed, and
            // the ones not yet run fail with it rather than risk a broken connection again.
            for (var i = from; i < group.Count; i++) group[i].Fail(e);
            CloseWriter();
            return group.Count;
        }
        finally
        {
            // A transaction left open (a failed rollback) leaves the next writes a fresh connection.
            if (_connection != null && (_connection.State != System.Data.ConnectionState.Open || InTransaction))
                CloseWriter();
        }
    }

    private bool InTransaction => SQLitePCL.raw.sqlite3_get_autocommit(_connection!.Handle) == 0;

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
        CloseReaders();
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

        private readonly long _submitted = Stopwatch.GetTimestamp();
        private long _started;

        /// <summary>When the transaction holding this write was committed; 0 when it failed.</summary>
        public long Committed { get; set; }

        /// <summary>False for what must run with no transaction open (closing the connection).</summary>
        public virtual bool Groups => true;

        public void Run(Database database, Sql sql)
        {
            _started = Stopwatch.GetTimestamp();
            RunWork(database, sql);
        }

        protected abstract void RunWork(Database database, Sql sql);

        /// <summary>Adds this write's wait and run to its caller's thread's times.</summary>
        public void Tally()
        {
            if (_started == 0) return;
            t_waitMs += Stopwatch.GetElapsedTime(_submitted, _started).TotalMilliseconds;
            t_runMs += Stopwatch.GetElapsedTime(_started, Committed != 0 ? Committed : Stopwatch.GetTimestamp()).TotalMilliseconds;
        }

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

        protected override void RunWork(Database database, Sql sql) => _result = work(sql);

        public T Result()
        {
            ThrowFailure();
            return _result;
        }
    }

    private sealed class Closing : PendingWrite
    {
        public override bool Groups => false;

        protected override void RunWork(Database database, Sql sql) => database.CloseWriter();
    }
}
