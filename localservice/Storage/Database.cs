using Microsoft.Data.Sqlite;

namespace Lumvex.LocalService.Storage;

/// <summary>The service's SQLite file. Every caller opens its own pooled connection.</summary>
public sealed class Database
{
    public const string FileName = "lumvex.db";

    private readonly string _connectionString;

    // Writers queue here rather than in SQLite's busy handler, whose sleeps (up to tens of ms) made the tail
    // of every write under load; readers never wait for it (WAL).
    private readonly object _writeGate = new();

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
        return work(new Sql(connection));
    }

    /// <summary>Runs a write in one transaction taken with BEGIN IMMEDIATE, so two writers never deadlock on upgrade.</summary>
    public T Write<T>(Func<Sql, T> work)
    {
        using var connection = Open();
        lock (_writeGate)
        {
            using var transaction = connection.BeginTransaction(deferred: false);
            var result = work(new Sql(connection, transaction));
            transaction.Commit();
            return result;
        }
    }

    public void Write(Action<Sql> work) => Write<bool>(sql => { work(sql); return true; });

    /// <summary>Removes the database and its journal files; used by --reset.</summary>
    public void DeleteFiles()
    {
        SqliteConnection.ClearAllPools();
        foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
        {
            var path = FilePath + suffix;
            if (File.Exists(path)) File.Delete(path);
        }
    }
}
