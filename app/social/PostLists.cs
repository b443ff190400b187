namespace Lumvex.App.Social;

/// <summary>The fixed scope labels of the board and of the write and modify screens.</summary>
public static class PostScopeLabels
{
    /// <summary>The board's label; an unknown scope shows nothing.</summary>
    public static string Board(int scope) => scope switch
    {
        (int)PostScope.All => "All",
        (int)PostScope.Following => "Following",
        _ => "",
    };

    /// <summary>The write screen's label; null for an unknown scope, which leaves the label as it was.</summary>
    public static string? Write(int scope) => scope switch
    {
        (int)PostScope.All => "All users",
        (int)PostScope.Following => "Following",
        _ => null,
    };
}

/// <summary>A label showing one category's name; its selection mark is the object's toggle image.</summary>
public sealed class PostCategory : Component
{
    public int _category;
    public Label? text;

    public int category
    {
        get => _category;
        set
        {
            _category = value;
            var label = text ?? GameObject.GetComponent<Label>();
            if (label != null) label.Text = PostCategoryManager.Of(Engine).GetCategoryString(value);
        }
    }

    public void SetSelect(bool isOn)
    {
        var mark = GameObject.GetComponent<ToggleImage>();
        if (mark != null) mark.isOn = isOn;
    }
}

/// <summary>
/// What the four post loaders share: one page asked after the list's last under the busy veil; the page and
/// "count" of the reply stored in the list; a failure shown as a toast with no callback.
/// </summary>
public abstract class PostPageGetter<TRes> where TRes : ResPostPage, new()
{
    public Component? runner;
    public DataManager<PostData, int>? manager;

    protected abstract ReqPage Request();

    /// <summary>The request of the next page, filter included.</summary>
    public ReqPage NextRequest()
    {
        var req = Request();
        req.page = (manager?.page ?? -1) + 1;
        req.count = manager?.CountPerPage ?? 30;
        return req;
    }

    public void Call(Action<List<PostData>> callback) => Call(callback, () => { });

    /// <summary>The list's page loader: <paramref name="onFailed"/> follows the toast.</summary>
    public void Call(Action<List<PostData>> callback, Action onFailed)
    {
        if (runner == null || !runner.IsAlive || manager == null) return;
        var m = manager;
        Loader.On(runner.Engine);
        runner.StartTask(NextRequest().Post<TRes>(res =>
        {
            Loader.Off(runner.Engine);
            m.SetPage(res.page, res.count);
            callback(res.list);
        }, error =>
        {
            Loader.Off(runner.Engine);
            ServiceError.Toast(error);
            onFailed();
        }));
    }
}

public sealed class PostListGetter : PostPageGetter<ResGetPostList>
{
    public int scope;
    public int category;
    protected override ReqPage Request() => new ReqGetPostList { scope = scope, category = category };
}

public sealed class UserPostListGetter : PostPageGetter<ResGetUserPostList>
{
    public string? mid;
    protected override ReqPage Request() => new ReqGetUserPostList { mid = mid };
}

public sealed class BookmarkListGetter : PostPageGetter<ResGetBookmark>
{
    protected override ReqPage Request() => new ReqGetBookmark();
}

public sealed class PostSearcher : PostPageGetter<ResSearchPost>
{
    public string? word;
    protected override ReqPage Request() => new ReqSearchPost { word = word };
}

/// <summary>A list of posts, one cell of 750 each; the cells' seven actions become the list's events.</summary>
public sealed class PostScrollerController : CommonScrollController<PostCellView, PostData, int>
{
    public const float CellHeight = 750;

    public event Action<PostData>? OnLike, OnComment, OnReport, OnModify, OnDelete, OnBookmark, OnBlock;

    public override float GetCellViewSize(RecycledList list, int dataIndex) => CellHeight;

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var cell = list.GetCellView(cellViewTemplate!);
        cell.SetData(datas[dataIndex]);
        cell.OnLike = p => OnLike?.Invoke(p);
        cell.OnComment = p => OnComment?.Invoke(p);
        cell.OnReport = p => OnReport?.Invoke(p);
        cell.OnModify = p => OnModify?.Invoke(p);
        cell.OnDelete = p => OnDelete?.Invoke(p);
        cell.OnBookmark = p => OnBookmark?.Invoke(p);
        cell.OnBlock = p => OnBlock?.Invoke(p);
        return cell;
    }

    public override void CellViewWillRecycle(PostCellView cell) { }
}

/// <summary>One post of a list: text, picture, like mark and counts, writer, age and category, and a menu.</summary>
public sealed partial class PostCellView : CellView
{
    [Wired] public GameObject normal = null!;
    [Wired] public GameObject block = null!;
    /// <summary>Layout 0 stays hidden; layout 1 is the one drawn.</summary>
    public GameObject?[] types = [];
    [Wired] public Label type1_content = null!;
    [Wired] public WebImage type1_image = null!;
    [Wired] public ToggleImage type1_likeImage = null!;
    [Wired] public Label type1_like = null!;
    [Wired] public Label type1_comment = null!;
    [Wired] public Label type1_writer = null!;
    [Wired] public Label type1_date = null!;
    [Wired] public Label type1_category = null!;
    [NonCloned] public PostData? data;
    [NonCloned] public Action<PostData>? OnLike, OnComment, OnReport, OnModify, OnDelete, OnBookmark, OnBlock;

    public void SetData(PostData post)
    {
        data = post;
        normal.SetActive(true);
        block.SetActive(false);
        if (IsHidden(post))
        {
            normal.SetActive(false);
            block.SetActive(true);
            return;
        }
        for (var i = 0; i < types.Length; i++) types[i]?.SetActive(i == 1);
        type1_content.Text = post.content;
        type1_image.path = post.postImagePath;
        var image = type1_image;
        // Whole inside its frame, as the post's own screen shows it: a big picture at its own size is only a face.
        _ = image.Reload(() => image.FitInside(image.GameObject.Parent?.Rect.Size ?? Vector2.Zero));
        DrawCounts(post);
    }

    /// <summary>Redraws from the post held, the text fitted with "..."; the picture is not loaded again.</summary>
    public override void RefreshCellView()
    {
        if (data == null) return;
        var hidden = IsHidden(data);
        normal.SetActive(!hidden);
        block.SetActive(hidden);
        if (hidden) return;
        type1_content.SetTextWithEllipsis(data.content, "...", 3);
        DrawCounts(data);
    }

    void DrawCounts(PostData post)
    {
        type1_likeImage.isOn = post.didLike == 1;
        type1_like.Text = Count(post.likeCount);
        type1_comment.Text = Count(post.commentCount);
        type1_writer.Text = post.writer.nickname ?? "";
        type1_date.Text = DateUtil.ToAgoString(post.createAt);
        type1_category.Text = PostCategoryManager.Of(Engine).GetCategoryString(post.category);
    }

    /// <summary>Thousands separated by the device's number format.</summary>
    public static string Count(int n) => string.Format(CultureInfo.CurrentCulture, "{0:#,0}", n);

    bool IsHidden(PostData post) =>
        BlockList.Of(Engine).IsBlocked(post.userId) || ReportList.Of(Engine).post.IsReported(post.contentId);

    public void OnClickLike() { if (data != null) OnLike?.Invoke(data); }
    public void OnClickComment() { if (data != null) OnComment?.Invoke(data); }
    public void OnClickBookmark() { if (data != null) OnBookmark?.Invoke(data); }

    /// <summary>The menu button: the post menu for an own or another user's post.</summary>
    public void OnClickEtc()
    {
        if (data == null) return;
        var post = data;
        var me = post.writer.mid == World.Of(Engine).user.mid;
        DialogPostMenu.Show(me, code => Choose(post, code));
    }

    /// <summary>Raises the action of a menu code; an unknown code does nothing.</summary>
    public void Choose(PostData post, int code)
    {
        var action = code switch
        {
            DialogPostMenu.Delete => OnDelete,
            DialogPostMenu.Modify => OnModify,
            DialogPostMenu.Comment => OnComment,
            DialogPostMenu.Report => OnReport,
            DialogPostMenu.Block => OnBlock,
            _ => null,
        };
        action?.Invoke(post);
    }
}
