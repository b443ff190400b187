using System.Diagnostics.CodeAnalysis;

namespace Lumvex.App.Economy;

/// <summary>
/// What the gacha and sale screens share: the opening record, the avatar in its room, the heart, a failed
/// opening step that lifts the cover and leaves, the lower panel sliding up over the room, and visits.
/// </summary>
public abstract class BuyingScreen : Activity, ICommentHost
{
    public const float FadeTime = 0.3f;
    public const float PanelTime = 0.3f;
    /// <summary>The share of the canvas height the lower panel takes when open.</summary>
    public const float PanelShare = 0.8f;

    [NonCloned] public Content? content;
    [NonCloned] public int fromCodiId;
    [NonCloned] public Model? model;
    [NonCloned] public UserData? seller;
    [NonCloned] public bool showPost;
    [NonCloned] public bool background;
    /// <summary>The whole opening ran: the screen shows its record.</summary>
    [NonCloned] public bool loaded;

    [Wired] public IRoomStage room = null!;
    [Wired] public ToggleImage heart = null!;
    [Wired] public Label likeCount = null!;
    [Wired] public RectTransform postPanel = null!;
    [Wired] public ICommentPanel commentPanel = null!;
    [Wired] public GameObject writeButton = null!;

    /// <summary>The screen's name in the log.</summary>
    protected abstract string LogName { get; }

    /// <summary>The screen's key, whose arguments it reads.</summary>
    protected abstract ScreenKey<ItemPageArgs> PageKey { get; }

    /// <summary>The comments are the panel's page on show (the write button shows with them).</summary>
    protected abstract bool CommentsShown { get; }

    public override void OnSetBundle()
    {
        base.OnSetBundle();
        var args = PageKey.Args(this);
        content = args.Content;
        fromCodiId = args.CodiId;
    }

    /// <summary>
    /// Places the screen for its slide in and starts the comment panel on the record; without a record the
    /// screen is given up and false returned.
    /// </summary>
    [MemberNotNullWhen(true, nameof(content))]
    protected bool BeginShow()
    {
        var canvas = ShellHooks.CanvasSizeOf(Engine);
        rectTransform.SetSizeDelta(canvas);
        rectTransform.SetAnchoredPosition(new Vector2(-canvas.X, 0));
        if (content == null)
        {
            Log.Error($"{LogName}: opened without a \"content\"");
            GiveUp();
            return false;
        }
        commentPanel.Show(this, content);
        return true;
    }

    /// <summary>The opening ran: the cover fades off, then the screen counts as shown.</summary>
    protected void FadeInShown(int id, Action? callback) => Fader.FadeIn(FadeTime, () =>
    {
        Log.Info($"{LogName}: {id} shown");
        callback?.Invoke();
    });

    /// <summary>A failed opening step: the screen does not stay behind the cover.</summary>
    protected void GiveUp()
    {
        Fader.FadeIn(FadeTime);
        if (ActivityManager.GetActivity() == this) ActivityManager.Pop();
    }

    protected static void Toast(string? error) => ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);

    public override void OnBackground(Activity? next)
    {
        background = true;
        GameObject.SetActive(false);
    }

    public override void OnForeground()
    {
        GameObject.SetActive(true);
        var returned = background;
        background = false;
        if (returned) OnReturned();
    }

    /// <summary>Back on top after a screen pushed over it.</summary>
    protected virtual void OnReturned() { }

    public void OnClickVisit(string? mid) => RoomVisit.Visit(this, mid);

    /// <summary>The flag menu for the record, with the seller as its author, so a block works from a bare reference too.</summary>
    protected void ShowFlag(string? sellerMid, string? nickname)
    {
        if (content != null)
            DialogFlag.Show(content, sellerMid == World.Of(Engine).user.mid, nickname, () => ActivityManager.Pop(), sellerMid);
    }

    // ---- the lower panel ----

    public void OnClickBar()
    {
        if (showPost) Collapse();
        else SetExpand();
    }

    public void SetExpand()
    {
        showPost = true;
        OnPanelOpening();
        Kit.Widgets.PanelChevron.SetAll(postPanel.GameObject, true);
        var h = ShellHooks.CanvasSizeOf(Engine).Y * PanelShare;
        postPanel.SizeDelta = new Vector2(postPanel.SizeDelta.X, h);
        postPanel.MoveAnchored(new Vector2(postPanel.GetAnchoredPosition().X, h), PanelTime, MotionEase.Default,
            () => writeButton.SetActive(showPost && CommentsShown));
    }

    protected void Collapse()
    {
        showPost = false;
        writeButton.SetActive(false);
        Kit.Widgets.PanelChevron.SetAll(postPanel.GameObject, false);
        postPanel.MoveAnchored(new Vector2(postPanel.GetAnchoredPosition().X, 0), PanelTime, MotionEase.Default, () =>
        {
            if (!showPost) OnPanelClosed();
        });
    }

    /// <summary>The panel starts up: what it covers steps aside.</summary>
    protected virtual void OnPanelOpening() { }

    /// <summary>The panel is down again and stays so.</summary>
    protected virtual void OnPanelClosed() { }
}
