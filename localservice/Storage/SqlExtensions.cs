using Microsoft.Data.Sqlite;

namespace Lumvex.LocalService.Storage;

/// <summary>
/// One open connection, with its transaction when there is one. Values only ever travel as parameters.
/// </summary>
public sealed class Sql
{
    private readonly Statements? _statements;

    public Sql(SqliteConnection connection, SqliteTransaction? transaction = null)
    {
        Connection = connection;
        Transaction = transaction;
    }

    /// <summary>A connection whose commands are kept prepared in <paramref name="statements"/> for the next use.</summary>
    internal Sql(SqliteConnection connection, SqliteTransaction? transaction, Statements statements) : this(connection, transaction)
    {
        _statements = statements;
    }

    public SqliteConnection Connection { get; }
    public SqliteTransaction? Transaction { get; }

    /// <summary>When set, told the query plan of every paged statement before it runs (tests read it).</summary>
    public Action<string, IReadOnlyList<string>>? Plans { get; init; }

    /// <summary>A new command the caller disposes.</summary>
    public SqliteCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = Connection.CreateCommand();
        command.CommandText = sql;
        return Bind(command, parameters);
    }

    private SqliteCommand Bind(SqliteCommand command, (string Name, object? Value)[] parameters)
    {
        command.Transaction = Transaction;
        var kept = command.Parameters;
        // A kept command asked again with the same names keeps its parameter objects; only their values change.
        if (!SameNames(kept, parameters))
        {
            kept.Clear();
            foreach (var (name, value) in parameters)
                kept.AddWithValue(name, value ?? DBNull.Value);
            return command;
        }
        for (var i = 0; i < parameters.Length; i++)
        {
            var parameter = kept[i];
            parameter.Value = parameters[i].Value ?? DBNull.Value;
            parameter.ResetSqliteType();
        }
        return command;
    }

    private static bool SameNames(SqliteParameterCollection kept, (string Name, object? Value)[] parameters)
    {
        if (kept.Count != parameters.Length) return false;
        for (var i = 0; i < parameters.Length; i++)
            if (!string.Equals(kept[i].ParameterName, parameters[i].Name, StringComparison.Ordinal)) return false;
        return true;
    }

    private SqliteCommand Take(string sql, (string Name, object? Value)[] parameters) =>
        _statements?.Take(Connection, sql) is { } kept ? Bind(kept, parameters) : Command(sql, parameters);

    private void Give(SqliteCommand command)
    {
        if (_statements == null || !_statements.Give(command)) command.Dispose();
    }

    public int Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = Take(sql, parameters);
        try
        {
            return command.ExecuteNonQuery();
        }
        finally
        {
            Give(command);
        }
    }

    public T? Scalar<T>(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = Take(sql, parameters);
        object? value;
        try
        {
            value = command.ExecuteScalar();
        }
        finally
        {
            Give(command);
        }
        if (value is null || value is DBNull) return default;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
    }

    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> map, params (string Name, object? Value)[] parameters)
    {
        if (Plans != null && sql.Contains("$seek_limit", StringComparison.Ordinal)) Explain(sql, parameters);
        var command = Take(sql, parameters);
        try
        {
            using var reader = command.ExecuteReader();
            var list = new List<T>();
            while (reader.Read()) list.Add(map(reader));
            return list;
        }
        finally
        {
            Give(command);
        }
    }

    private void Explain(string sql, (string Name, object? Value)[] parameters)
    {
        using var command = Command("EXPLAIN QUERY PLAN " + sql, parameters);
        using var reader = command.ExecuteReader();
        var plan = new List<string>();
        while (reader.Read()) plan.Add(reader.GetString(3));
        Plans!(sql, plan);
    }

    public T? Single<T>(string sql, Func<SqliteDataReader, T> map, params (string Name, object? Value)[] parameters) where T : class
    {
        var command = Take(sql, parameters);
        try
        {
            using var reader = command.ExecuteReader();
            return reader.Read() ? map(reader) : null;
        }
        finally
        {
            Give(command);
        }
    }
}

/// <summary>
/// Prepared commands of one connection by their text, so a write's statements are not compiled again each time.
/// A command in use is not handed out twice (a statement run while its own reader is open gets a new one).
/// </summary>
internal sealed class Statements : IDisposable
{
    /// <summary>Texts kept at most; past that the idle ones are dropped (the seed's one-off texts, or many IN lists).</summary>
    private const int Most = 400;

    private readonly Dictionary<string, SqliteCommand> _idle = new(StringComparer.Ordinal);
    private readonly HashSet<SqliteCommand> _busy = [];

    /// <summary>The kept command of that text, with its last parameters to be bound again; null when there is none free.</summary>
    public SqliteCommand? Take(SqliteConnection connection, string sql)
    {
        if (!_idle.Remove(sql, out var command))
        {
            if (_idle.Count + _busy.Count >= Most) Drop();
            if (_busy.Count >= Most) return null;
            command = connection.CreateCommand();
            command.CommandText = sql;
        }
        _busy.Add(command);
        return command;
    }

    /// <summary>Takes the command back; false when it was not one of ours (the caller disposes it).</summary>
    public bool Give(SqliteCommand command)
    {
        if (!_busy.Remove(command)) return false;
        // An idle command holds no caller's values (a long text or a list kept alive until its next use).
        foreach (SqliteParameter parameter in command.Parameters) parameter.Value = DBNull.Value;
        if (!_idle.TryAdd(command.CommandText, command)) command.Dispose();
        return true;
    }

    private void Drop()
    {
        foreach (var command in _idle.Values) command.Dispose();
        _idle.Clear();
    }

    public void Dispose()
    {
        Drop();
        foreach (var command in _busy) command.Dispose();
        _busy.Clear();
    }
}

public static class ReaderExtensions
{
    public static string Text(this SqliteDataReader reader, string column)
    {
        var i = reader.GetOrdinal(column);
        return reader.IsDBNull(i) ? "" : reader.GetString(i);
    }

    public static int Int(this SqliteDataReader reader, string column)
    {
        var i = reader.GetOrdinal(column);
        return reader.IsDBNull(i) ? 0 : reader.GetInt32(i);
    }

    public static long Long(this SqliteDataReader reader, string column)
    {
        var i = reader.GetOrdinal(column);
        return reader.IsDBNull(i) ? 0 : reader.GetInt64(i);
    }

    public static double Real(this SqliteDataReader reader, string column)
    {
        var i = reader.GetOrdinal(column);
        return reader.IsDBNull(i) ? 0 : reader.GetDouble(i);
    }
}
