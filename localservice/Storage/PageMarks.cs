using System.Collections.Concurrent;

namespace Lumvex.LocalService.Storage;

/// <summary>Where a page of a list ended: the sort key of its last row (a number and a text, or the values of a longer order).</summary>
public readonly record struct PageKey(long Number, string Text)
{
    public object?[] Values { get; init; } = [];

    public static PageKey Of(object?[] values) => new(0, "") { Values = values };
}

/// <summary>
/// The app asks for a list's pages one after another ("page" is the last page + 1, with the same "count"), never with
/// the key of the last row it has. The service keeps that key for each page it served, so the next page seeks from
/// it through the list's index instead of counting past every row before it: a page costs the same at any depth.
/// A page asked for without its predecessor served (a jump) is counted out from the start.
/// </summary>
public sealed class PageMarks
{
    /// <summary>Lists remembered at once; past this the oldest half is forgotten (their next page is counted out again).</summary>
    public const int MaxLists = 4096;

    private readonly ConcurrentDictionary<(string List, int Count), Marks> _lists = new();
    private long _clock;

    private sealed class Marks
    {
        public readonly ConcurrentDictionary<int, PageKey> Ends = new();
        public long UsedAt;
    }

    /// <summary>The key the page before <paramref name="page"/> ended at, when that page was served with the same count.</summary>
    public bool TryAfter(string list, int count, int page, out PageKey after)
    {
        after = default;
        if (page <= 0 || !_lists.TryGetValue((list, count), out var marks)) return false;
        marks.UsedAt = Interlocked.Increment(ref _clock);
        return marks.Ends.TryGetValue(page - 1, out after);
    }

    /// <summary>Notes where <paramref name="page"/> ended; a page that was not full ends the list and is not noted.</summary>
    public void Served(string list, int count, int page, int rows, PageKey last)
    {
        if (rows < count || count == 0) return;
        if (_lists.Count >= MaxLists) ForgetOldest();
        var marks = _lists.GetOrAdd((list, count), _ => new Marks());
        marks.UsedAt = Interlocked.Increment(ref _clock);
        marks.Ends[page] = last;
    }

    private void ForgetOldest()
    {
        var snapshot = _lists.ToArray();
        if (snapshot.Length < MaxLists) return;
        foreach (var (key, _) in snapshot.OrderBy(e => e.Value.UsedAt).Take(snapshot.Length / 2))
            _lists.TryRemove(key, out _);
    }
}
