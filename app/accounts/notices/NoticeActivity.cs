using Lumvex.App.Shell.Notices;

namespace Lumvex.App.Accounts.Notices;

/// <summary>"Notice View": every notice in the service's order, a page at a time; a tap opens its page.</summary>
public sealed partial class NoticeActivity : Activity
{
    public static readonly ScreenKey Key = new("Notice View");
    public static string TemplatePath => Key.TemplatePath;

    public static void Register(Engine.Engine engine) => engine.Templates.Register(TemplatePath, BuildTemplate);

    [Wired] public NoticeScrollerController noticeScroller = null!;

    public override void OnSetBundle()
    {
        base.OnSetBundle();
        var list = noticeScroller;
        list.Init(GetNoticeList);
        list.LoadFirst(GetNoticeList);
    }

    public void GetNoticeList(Action<List<NoticeData>> callback, Action onFailed)
    {
        new AllNoticeListGetter(this, noticeScroller).Call(callback, onFailed);
    }

    public void OnClickNotice(NoticeData data) => DialogWebview.Show(data.url ?? "", null);

    public void OnClickClose() => ActivityManager.Pop(Engine);
}

/// <summary>Loads the next page of the notice list, without the busy veil; a failure shows nothing.</summary>
public sealed class AllNoticeListGetter(Component runner, DataManager<NoticeData, int> manager)
{
    public readonly Component runner = runner;
    public readonly DataManager<NoticeData, int> manager = manager;

    public void Call(Action<List<NoticeData>>? callback, Action? onFailed = null)
    {
        // The reply names no page, so the list counts the pages it asked for itself.
        var asked = manager.page + 1;
        var req = new ReqGetAllNoticeList { page = asked, count = manager.CountPerPage };
        runner.StartTask(req.Post<ResGetAllNoticeList>(res =>
        {
            manager.SetPage(asked, res.count);
            Log.Info($"notice list: page {asked} count {res.count}");
            callback?.Invoke(res.list);
        }, error =>
        {
            Log.Warning("notice list: page " + asked + " not loaded: " + error);
            // Lets the list ask the same page again at the next end.
            onFailed?.Invoke();
        }));
    }
}

/// <summary>The notice list: one notice a row, 150 high.</summary>
public sealed class NoticeScrollerController : CommonScrollController<NoticeCellView, NoticeData, int>
{
    public const float RowHeight = 150;

    public event Action<NoticeData>? onClickNotice;

    public override float GetCellViewSize(RecycledList list, int dataIndex) => RowHeight;

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var cell = list.GetCellView(cellViewTemplate!);
        cell.ClickEvent = OnClickList;
        cell.SetData(dataIndex < datas.Count ? datas[dataIndex] : null);
        return cell;
    }

    public override void CellViewWillRecycle(NoticeCellView cell) { }

    public void OnClickList(NoticeData? data)
    {
        if (data != null) onClickNotice?.Invoke(data);
    }
}

/// <summary>One row: "[kind] title" cut to its box, and the notice's age.</summary>
public sealed partial class NoticeCellView : CellView
{
    [NonCloned] public NoticeData? data;
    [Wired] public Label title = null!;
    [Wired] public Label time = null!;
    [NonCloned] public Action<NoticeData?>? ClickEvent;

    public void SetData(NoticeData? data)
    {
        this.data = data;
        GameObject.SetActive(data != null);
        if (data == null) return;
        var label = DialogNotice.KindLabel(data.type);
        title.SetTextWithEllipsis(StringManager.Of(Engine).Format("format.notice", label, data.title ?? ""), "...", 3);
        time.Text = DateUtil.ToAgoString(data.createdAt);
        ShowKind(data.type);
    }

    partial void ShowKind(int type);

    public void OnClick()
    {
        if (data != null) ClickEvent?.Invoke(data);
    }
}
