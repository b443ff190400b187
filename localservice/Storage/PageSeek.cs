using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Lumvex.LocalService.Storage;

/// <summary>One key of a list's order: an expression of the page's statement and its direction.</summary>
public readonly record struct SortKey(string Expression, bool Descending = true)
{
    public static SortKey Asc(string expression) => new(expression, false);
    public static SortKey Desc(string expression) => new(expression, true);
}

/// <summary>
/// A page of a list whose order is <see cref="SortKey"/>s, the last of which tells every two rows apart. When the
/// page before was served with the same count, the page seeks past that page's last row (through an index in the
/// list's order, when there is one) instead of counting past every row before it; else it is counted out from the
/// start. The statement selects <see cref="Columns"/>, adds <see cref="Where"/> to its conditions, ends with
/// <see cref="OrderLimit"/>, binds <see cref="Parameters"/> and reads its rows through <see cref="Reading{T}"/>.
/// The expressions are constants of the service, never input.
/// </summary>
public sealed class PageSeek
{
    private readonly PageMarks _marks;
    private readonly string _list;
    private readonly SortKey[] _keys;
    private readonly PageKey _after;
    private readonly bool _seek;
    private object?[]? _last;
    private int _rows;

    public PageSeek(PageMarks marks, string list, int page, int count, long offset, params SortKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A list needs an order", nameof(keys));
        (_marks, _list, Page, Count, _keys) = (marks, list, page, count, keys);
        _seek = marks.TryAfter(list, count, page, out _after) && _after.Values.Length == keys.Length;
        Offset = _seek ? 0 : offset;
    }

    public int Page { get; }
    public int Count { get; }
    public long Offset { get; }

    /// <summary>Whether this page seeks from the one before it (else it is counted out).</summary>
    public bool Seeks => _seek;

    /// <summary>The keys as extra selected columns (with a leading comma).</summary>
    public string Columns => string.Concat(_keys.Select((k, i) => $", {k.Expression} AS seek_{i}"));

    /// <summary>"AND …" past the last row of the page before, or nothing for a page counted out.</summary>
    public string Where => _seek ? "AND " + After(0) : "";

    public string OrderBy => "ORDER BY " + string.Join(", ", _keys.Select(k => k.Expression + (k.Descending ? " DESC" : "")));

    public string OrderLimit => $"{OrderBy} LIMIT $seek_limit OFFSET $seek_offset";

    public (string, object?)[] Parameters =>
    [
        ("$seek_limit", Count), ("$seek_offset", Offset),
        .. _seek ? _after.Values.Select((v, i) => ($"$seek_after_{i}", v)) : [],
    ];

    /// <summary>Rows in one direction compare as one row value, which SQLite seeks through an index; else key by key.</summary>
    private string After(int from)
    {
        if (_keys.Skip(from).All(k => k.Descending == _keys[from].Descending))
        {
            var op = _keys[from].Descending ? "<" : ">";
            if (from == _keys.Length - 1) return $"{_keys[from].Expression} {op} $seek_after_{from}";
            var range = Enumerable.Range(from, _keys.Length - from).ToArray();
            return $"({string.Join(", ", range.Select(i => _keys[i].Expression))}) {op} ({string.Join(", ", range.Select(i => $"$seek_after_{i}"))})";
        }
        var key = _keys[from];
        var strict = key.Descending ? "<" : ">";
        // The leading range bounds the index walk; the rest orders the rows that tie on this key.
        return $"{key.Expression} {strict}= $seek_after_{from} AND ({key.Expression} {strict} $seek_after_{from} OR {After(from + 1)})";
    }

    /// <summary>Reads the rows' keys beside the caller's own reading of them.</summary>
    public Func<SqliteDataReader, T> Reading<T>(Func<SqliteDataReader, T> map) => r =>
    {
        var key = new object?[_keys.Length];
        for (var i = 0; i < key.Length; i++)
        {
            var value = r.GetValue(r.GetOrdinal($"seek_{i}"));
            key[i] = value is DBNull ? null : value;
        }
        _last = key;
        _rows++;
        return map(r);
    };

    /// <summary>Notes where this page ended, for the page after it; gives <paramref name="rows"/> back.</summary>
    public List<T> Served<T>(List<T> rows)
    {
        if (_last != null && rows.Count > 0) _marks.Served(_list, Count, Page, rows.Count, PageKey.Of(_last));
        return rows;
    }

    /// <summary>A list's name in the marks, from the parts that make it another list (filters, viewer).</summary>
    public static string ListName(params object?[] parts) =>
        string.Join("\u001f", parts.Select(p => Convert.ToString(p, CultureInfo.InvariantCulture)?.Replace("\u001f", "") ?? ""));
}
