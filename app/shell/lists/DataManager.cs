namespace Lumvex.App.Shell.Lists;

/// <summary>
/// Fetches the next page of a list: calls <paramref name="onPage"/> with its records, or
/// <paramref name="onFailed"/> once it has reported the failure to the user.
/// </summary>
public delegate void PageLoader<TData>(Action<List<TData>> onPage, Action onFailed);

/// <summary>
/// The paged list model: the records received so far, the last page's number and "count", the page size
/// and the loader of the next page. Loaders send page = <see cref="page"/> + 1 and count = <see cref="CountPerPage"/>.
/// </summary>
public class DataManager<TData, TKey> : Component where TData : class, IData<TKey>
{
    /// <summary>The last page received; -1 before the first.</summary>
    public int page = -1;
    /// <summary>The last reply's "count" as the service sent it, before the filters dropped entries.</summary>
    public int count;
    public int CountPerPage = 30;
    [NonCloned] public List<TData> datas = new();
    /// <summary>Free for the list's owner.</summary>
    public int lastDataTime;
    [NonCloned] public PageLoader<TData>? NextLoader;

    public bool isLast => count < CountPerPage;

    public virtual void Init(PageLoader<TData>? loader)
    {
        Clear();
        NextLoader = loader;
    }

    /// <summary>Back to no pages; the loader stays.</summary>
    public virtual void Clear()
    {
        page = -1;
        count = 0;
        datas.Clear();
    }

    public void Add(TData data) => datas.Add(data);

    public virtual void AddRange(IEnumerable<TData> list) => datas.AddRange(list);

    /// <summary>The first record with the key, or none.</summary>
    public TData? Get(TKey id)
    {
        if (id is null) return null;
        var comparer = EqualityComparer<TKey>.Default;
        foreach (var d in datas)
        {
            if (d is null) continue;
            var key = d.id;
            if (key is null) continue;
            if (comparer.Equals(key, id)) return d;
        }
        return null;
    }

    public void Remove(TKey id)
    {
        var d = Get(id);
        if (d != null) datas.Remove(d);
    }

    /// <summary>The list itself, not a copy.</summary>
    public List<TData> GetDataList() => datas;

    /// <summary>Stores what a reply says of its page; the records follow through the continuation.</summary>
    public void SetPage(int page, int count)
    {
        this.page = page;
        this.count = count;
    }
}
