using System.Text;

namespace Lumvex.App.Service;

/// <summary>The reported content ids of one kind: those reported on this device (stored) and, for item sets, the service's.</summary>
public sealed class Reporter
{
    public readonly string KEY;
    // A list beside the map keeps the stored order.
    readonly Dictionary<int, int> dic = new();
    readonly List<int> order = new();
    readonly Dictionary<int, int> serverItemsetList = new();
    readonly AppState state;

    public Reporter(string key, AppState state)
    {
        KEY = key;
        this.state = state;
        var text = state.Settings.GetString(key, "");
        if (text.Length == 0) return;
        foreach (var part in text.Split(';'))
        {
            if (part.Length == 0) continue;
            if (!int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)) continue;
            if (dic.TryAdd(id, 1)) order.Add(id);
        }
    }

    public IReadOnlyList<int> ids => order;

    public bool IsReported(int id) => serverItemsetList.ContainsKey(id) || dic.ContainsKey(id);

    public void Add(int contentId)
    {
        if (!dic.TryAdd(contentId, 1)) return;
        order.Add(contentId);
        Save();
    }

    public void Release(int contentId)
    {
        if (!dic.Remove(contentId)) return;
        order.Remove(contentId);
        Save();
    }

    public void AddServerSideBlockList(IEnumerable<int> ids)
    {
        foreach (var id in ids) serverItemsetList[id] = 1;
    }

    public List<T> FilterContent<T>(IEnumerable<T> list) where T : IData<int>
    {
        var kept = new List<T>();
        foreach (var d in list)
            if (d != null && !IsReported(d.id)) kept.Add(d);
        return kept;
    }

    void Save()
    {
        var sb = new StringBuilder();
        foreach (var id in order) sb.Append(id.ToString(CultureInfo.InvariantCulture)).Append(';');
        state.Settings.SetString(KEY, sb.ToString());
    }
}

/// <summary>A reported comment: the kind of content it belongs to and its id.</summary>
public sealed class CommentReportData
{
    public string type = "";
    public int no;

    public CommentReportData() { }

    public CommentReportData(string type, int no)
    {
        this.type = type;
        this.no = no;
    }

    public override string ToString() => type + "," + no.ToString(CultureInfo.InvariantCulture);

    internal string ToStoredText() => StoreText.Escape(type, ',') + "," + no.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The comments reported on this device, in the order reported (repeats kept).</summary>
public sealed class CommentReporter
{
    public readonly string KEY;
    public readonly List<CommentReportData> datas = new();
    readonly AppState state;

    public CommentReporter(string key, AppState state)
    {
        KEY = key;
        this.state = state;
        var text = state.Settings.GetString(key, "");
        if (text.Length == 0) return;
        foreach (var element in StoreText.Split(text, ';'))
        {
            if (element.Length == 0) continue;
            var parts = SplitPair(element);
            datas.Add(parts is { } p
                ? new CommentReportData(p.Type, int.TryParse(p.No, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0)
                : new CommentReportData());
        }
    }

    // Each element was escaped for "," before the whole was escaped for ";", so a type holding either stays whole.
    static (string Type, string No)? SplitPair(string element)
    {
        var parts = StoreText.Split(element, ',');
        return parts.Count == 2 ? (parts[0], parts[1]) : null;
    }

    public bool IsReported(string? type, int id)
    {
        foreach (var d in datas)
            if (d.no == id && string.Equals(d.type, type, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Add(string? type, int id)
    {
        datas.Add(new CommentReportData(type ?? "", id));
        Save();
    }

    public void Release(string? type, int id)
    {
        datas.RemoveAll(d => d.no == id && string.Equals(d.type, type, StringComparison.Ordinal));
        Save();
    }

    public List<T> FilterContent<T>(string? type, IEnumerable<T> list) where T : IData<int>
    {
        var kept = new List<T>();
        foreach (var d in list)
            if (d != null && !IsReported(type, d.id)) kept.Add(d);
        return kept;
    }

    void Save()
    {
        var sb = new StringBuilder();
        foreach (var d in datas)
            sb.Append(StoreText.Escape(d.ToStoredText(), ';')).Append(';');
        state.Settings.SetString(KEY, sb.ToString());
    }
}

/// <summary>
/// The content reported on this device by kind, and the filters that drop it from lists. A report is stored
/// first and then always sent to the service.
/// </summary>
public sealed class ReportList
{
    public Reporter post = null!;
    public Reporter codi = null!;
    /// <summary>Both "itemset" and "market".</summary>
    public Reporter item = null!;
    public Reporter gacha = null!;
    public CommentReporter comment = null!;
    /// <summary>Where report sends run; the app object unless set.</summary>
    public Component? runner;

    AppState state = null!;

    public static ReportList Of(Engine.Engine engine) => Of(engine.GetSystem<AppState>());

    public static ReportList Of(AppState state) => state.Part(() =>
    {
        var list = new ReportList { state = state };
        list.post = new Reporter("report.post", state);
        list.codi = new Reporter("report.codi", state);
        list.item = new Reporter("report.item", state);
        list.gacha = new Reporter("report.gacha", state);
        list.comment = new CommentReporter("report.comment.2", state);
        return list;
    });

    /// <summary>The reporter of a content kind; none for other kinds.</summary>
    public Reporter? ReporterOf(string? contentType) => contentType switch
    {
        "post" => post,
        "coordination" => codi,
        "itemset" or "market" => item,
        "gacha" => gacha,
        _ => null,
    };

    public bool IsReported(Content content) =>
        ReporterOf(content.contentType) is { } r && r.IsReported(content.contentId);

    /// <summary>Hides the content from now on (when its kind has a reporter) and sends the report.</summary>
    public void Add(Content content, int reportNo, string? message)
    {
        ReporterOf(content.contentType)?.Add(content.contentId);
        new ContentReporter
        {
            contentType = content.contentType,
            contentId = content.contentId,
            commentId = 0,
            reportNo = reportNo,
            message = message,
            runner = runner ?? state.AppObject,
        }.Call();
    }

    /// <summary>Hides the comment from now on and sends the report.</summary>
    public void Add(string? contentType, int contentId, int commentId, int reportNo, string? message)
    {
        comment.Add(contentType, commentId);
        new ContentReporter
        {
            contentType = contentType,
            contentId = contentId,
            commentId = commentId,
            reportNo = reportNo,
            message = message,
            runner = runner ?? state.AppObject,
        }.Call();
    }

    /// <summary>Keeps the timeline entries of a known kind that are not reported.</summary>
    public List<TimelineData> FilterContent(IEnumerable<TimelineData> list)
    {
        var kept = new List<TimelineData>();
        foreach (var t in list)
        {
            if (t == null) continue;
            if (ReporterOf(t.contentType) is { } r && !r.IsReported(t.contentId)) kept.Add(t);
        }
        return kept;
    }
}

/// <summary>One report to send, with the busy veil; a failure shows a toast and the local entry stays.</summary>
public sealed class ContentReporter
{
    public string? contentType;
    public int contentId;
    public int commentId;
    /// <summary>The chosen reason's position in the list the report menu showed.</summary>
    public int reportNo;
    public string? message;
    /// <summary>Where the send runs; the caller hands its app object when it has no other.</summary>
    public Component? runner;

    public void Call()
    {
        var host = runner;
        if (host == null || !host.IsAlive)
        {
            Log.Error("a report could not be sent: no object to run it on");
            return;
        }
        var req = new ReqReport
        {
            contentType = contentType ?? "",
            contentId = contentId,
            commentId = commentId,
            reportNo = reportNo,
            message = message,
        };
        Loader.On(true);
        host.StartTask(req.Post<ResReport>(_ => Loader.Off(), err =>
        {
            Loader.Off();
            ToastManager.MakeToast(err ?? "error");
        }));
    }
}

/// <summary>Fetches the item sets the service blocked, into the item reporter; calls back on success only.</summary>
public sealed class ReportListGetter
{
    public Component? runner;

    /// <summary><paramref name="failed"/> hears a failed call; without it a failure is silent.</summary>
    public void Call(Action? callback, Action<string?>? failed = null)
    {
        if (runner == null || !runner.IsAlive) return;
        runner.StartTask(new ReqGetReportList().Post<ResGetReportList>(res =>
        {
            ReportList.Of(runner.Engine).item.AddServerSideBlockList(res.list);
            callback?.Invoke();
        }, error => failed?.Invoke(error)));
    }
}
