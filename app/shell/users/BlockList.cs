using System.Text;

namespace Lumvex.App.Shell.Users;

/// <summary>One user blocked on this device.</summary>
public sealed class BlockData : IData<string?>
{
    public string? mid;
    /// <summary>"-" for entries taken over from the old store.</summary>
    public string? nickname;

    public BlockData(string? mid) : this(mid, "-") { }

    public BlockData(string? mid, string? nickname)
    {
        this.mid = mid;
        this.nickname = nickname;
    }

    public string? id => mid;
    public string? userId => mid;

    // Nothing marks block entries; the flags read false and ignore writes so that no list trips on them.
    public bool reported { get => false; set { } }
    public bool blocked { get => false; set { } }
}

/// <summary>
/// The users whose content is hidden: those blocked on this device (stored, in the order blocked) and those
/// the service reports as blocked (in memory for the run).
/// </summary>
public sealed class BlockList
{
    public const string OLD_KEY = "block.list";
    public const string KEY = "block.list.v2";

    readonly Dictionary<string, int> serverList = new();
    // A list beside the map keeps the entries in the order they were blocked.
    readonly Dictionary<string, BlockData> appList = new();
    readonly List<BlockData> order = new();

    // The store is read through the state: the boot code may bind another after the list was loaded.
    readonly AppState state;

    BlockList(AppState state) => this.state = state;

    /// <summary>The list of an engine's app, loaded from its store on first use.</summary>
    public static BlockList Of(Lumvex.Engine.Engine engine) => Of(AppState.Of(engine));

    /// <summary>The list of the app of <paramref name="state"/>, loaded from its store on first use.</summary>
    public static BlockList Of(AppState state) => state.blockList ?? Load(state);

    /// <summary>Forgets the list so the next use loads it from the store again (tests).</summary>
    public static void Reset(Lumvex.Engine.Engine engine) => AppState.Of(engine).blockList = null;

    static BlockList Load(AppState state)
    {
        var list = new BlockList(state);
        state.blockList = list;
        var store = state.Settings;
        list.Read(store.GetString(KEY, ""));
        var old = store.GetString(OLD_KEY, "");
        if (old.Length > 0)
        {
            // Entries already under the new key stay; the old mids follow them.
            foreach (var mid in old.Split(';'))
                if (mid.Length > 0) list.Put(new BlockData(mid));
            list.Save();
            store.SetString(OLD_KEY, "");
        }
        return list;
    }

    void Read(string text)
    {
        if (text.Length == 0) return;
        var parts = StoreText.Split(text, ';');
        for (var i = 0; i + 1 < parts.Count; i += 2) Put(new BlockData(parts[i], parts[i + 1]));
    }

    bool Put(BlockData data)
    {
        if (data.mid == null || appList.ContainsKey(data.mid)) return false;
        appList.Add(data.mid, data);
        order.Add(data);
        return true;
    }

    void Save()
    {
        var sb = new StringBuilder();
        foreach (var d in order)
            sb.Append(StoreText.Escape(d.mid, ';')).Append(';').Append(StoreText.Escape(d.nickname, ';')).Append(';');
        state.Settings.SetString(KEY, sb.ToString());
    }

    public bool IsBlocked(string? userId) =>
        userId != null && (serverList.ContainsKey(userId) || appList.ContainsKey(userId));

    public bool ContainsUser(string? userId) => IsBlocked(userId);

    /// <summary>Blocks on this device; a user already blocked keeps the first nickname.</summary>
    public void Add(string? userId, string? nickname)
    {
        if (Put(new BlockData(userId, nickname))) Save();
    }

    /// <summary>Unblocks a user blocked on this device; the service's blocks stay.</summary>
    public void Release(string? userId)
    {
        if (userId == null || !appList.Remove(userId, out var data)) return;
        order.Remove(data);
        Save();
    }

    public List<BlockData> GetList() => new(order);

    public void AddServerSideBlockList(IEnumerable<string> mids)
    {
        foreach (var mid in mids) serverList[mid] = 1;
    }

    /// <summary>A new list without the records of blocked users, order kept.</summary>
    public List<T> FilterContent<T>(IEnumerable<T> list) where T : IData<int> => Filter(list);

    public List<T> FilterUser<T>(IEnumerable<T> list) where T : IData<string?> => Filter(list);

    List<T> Filter<T>(IEnumerable<T> list) where T : IData
    {
        var kept = new List<T>();
        foreach (var d in list)
            if (d != null && !IsBlocked(d.userId)) kept.Add(d);
        return kept;
    }
}
