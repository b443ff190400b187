using Lumvex.Engine.Tasks;

namespace Lumvex.App.Outfit;

/// <summary>
/// One card of the outfit feed: the avatar over its background, the owner, a note of one or two lines, the sold
/// tag, counts, a heart, one random tape, and a strip of the first commenters and two comment lines. The previews
/// stay in the record, so a card filled again for it does not ask again.
/// </summary>
public sealed partial class OOTDCellView : CellView
{
    public const float WithComments = 916, WithoutComments = 828, OneLine = 49, TwoLines = 80;
    public const float AvatarWidth = 620, BackgroundWidth = 670;
    public const int PreviewCount = 3, PreviewLines = 2;

    [Wired] public GameObject normal = null!, block = null!, deleted = null!;
    [Wired] public RectTransform frame = null!;
    [Wired] public RectTransform noteBox = null!;
    [Wired] public WebImage bg = null!, avatar = null!, profile = null!;
    [Wired] public Label message = null!, name = null!, time = null!, sold = null!, commentCount = null!, likeCount = null!;
    [Wired] public GameObject soldTag = null!;
    [Wired] public GameObject heartOn = null!;
    public GameObject?[] tapeArray = [];
    [Wired] public GameObject commentPanel = null!;
    [Wired] public GameObject profiles = null!, comments = null!;
    [Wired] public ProfileImage profilePrefabs = null!;
    [Wired] public CommentSample commentPrefabs = null!;
    [NonCloned] public CodiData? data;
    [NonCloned] public TaskHandle? previewLoad;
    [NonCloned] public Action<CodiData>? ClickCellEvent, ClickCommentEvent;
    [NonCloned] public Action<CodiData, bool>? ChangeLikeEvent;
    [NonCloned] bool heart;

    /// <summary>The note's height for a text that needs <paramref name="preferred"/> at the note's width.</summary>
    public static float NoteHeight(float preferred) => preferred > OneLine ? TwoLines : OneLine;

    /// <summary>The frame follows the note: one line leaves it at the card's height, two lines make it 31 higher.</summary>
    public static float FrameHeight(float note, float card) => note + card - OneLine;

    bool Hidden(CodiData d) => BlockList.Of(Engine).IsBlocked(d.userId) || ReportList.Of(Engine).IsReported(d);

    public void SetData(CodiData? record)
    {
        data = record;
        normal.SetActive(false);
        block.SetActive(false);
        deleted.SetActive(false);
        GameObject.SetActive(record != null);
        if (record == null) return;
        if (Hidden(record))
        {
            block.SetActive(true);
            return;
        }
        DrawNote(record);
        normal.SetActive(true);
        Load(avatar, record.avatarImagePath, AvatarWidth, PictureHeight - 16);
        Load(bg, record.backgroundImagePath, BackgroundWidth, float.MaxValue);
        profile.path = User.Join(record.owner.profilePath, User.FaceFile);
        _ = profile.Reload();
        name.Text = record.owner.nickname ?? "";
        time.Text = DateUtil.ToAgoString(record.createdAt);
        soldTag.SetActive(record.soldCount > 0);
        sold.Text = record.soldCount.ToString(CultureInfo.InvariantCulture);
        DrawCounts(record);
        SetHeart(record.didLike == 1);
        if (tapeArray.Length > 0)
        {
            foreach (var t in tapeArray) t?.SetActive(false);
            tapeArray[Random.Shared.Next(tapeArray.Length)]?.SetActive(true);
        }
        UpdateComment();
        if (record.deleted) deleted.SetActive(true);
    }

    /// <summary>The shown size of a picture: the given width with its aspect kept, shrunk to fit a height it would pass.</summary>
    public static Vector2 FitSize(Vector2 native, float width, float maxHeight)
    {
        var aspect = native.X <= 0 ? 1 : native.Y / native.X;
        var size = new Vector2(width, width * aspect);
        return size.Y > maxHeight ? size * (maxHeight / size.Y) : size;
    }

    static void Load(WebImage? image, string? path, float width, float maxHeight)
    {
        if (image == null) return;
        image.path = path ?? "";
        _ = image.Reload(() =>
        {
            image.preserveAspect = true;
            var native = image.image?.Sprite;
            image.Rect.SizeDelta = FitSize(native == null ? Vector2.One : new Vector2(native.Rect.Width, native.Rect.Height), width, maxHeight);
        });
    }

    void DrawCounts(CodiData record)
    {
        commentCount.Text = record.commentCount.ToString("#,0", CultureInfo.InvariantCulture);
        likeCount.Text = record.likeCount.ToString("#,0", CultureInfo.InvariantCulture);
    }

    /// <summary>Note height from the text's measure, "common.more" when it overflows, then the card and frame heights.</summary>
    void DrawNote(CodiData record)
    {
        var text = record.content ?? "";
        var note = OneLine;
        note = NoteHeight(TextExtension.GetPreferredHeight(message, text, message.Rect.Size.X));
        message.Rect.SizeDelta = new Vector2(message.Rect.SizeDelta.X, note);
        noteBox.SizeDelta = new Vector2(noteBox.SizeDelta.X, note);
        message.SetTextWithEllipsis(text, StringManager.Of(Engine).Get("common.more"), 7);
        var card = record.GetSize();
        Rect.SizeDelta = new Vector2(Rect.SizeDelta.X, card);
        frame.SizeDelta = new Vector2(frame.SizeDelta.X, FrameHeight(note, card) - CardGap);
    }

    void SetHeart(bool on)
    {
        heart = on;
        heartOn.SetActive(on);
    }

    public override void RefreshCellView()
    {
        if (data == null) return;
        if (Hidden(data))
        {
            normal.SetActive(false);
            block.SetActive(true);
            return;
        }
        normal.SetActive(true);
        block.SetActive(false);
        deleted.SetActive(false);
        SetHeart(data.didLike == 1);
        DrawCounts(data);
        DrawNote(data);
        if (data.commentCount > 0 && data.commentCount != (data.commentHeader?.Count ?? 0))
        {
            data.commentHeader = new List<CommentData>();
            LoadPreviews(data);
        }
        if (data.deleted) deleted.SetActive(true);
    }

    /// <summary>The comment strip from the record's previews, loading them first when it holds none.</summary>
    public void UpdateComment()
    {
        commentPanel.SetActive(false);
        if (data == null || data.commentCount == 0) return;
        if (data.commentHeader != null)
        {
            DrawPreviews(data);
            return;
        }
        data.commentHeader = new List<CommentData>();
        LoadPreviews(data);
    }

    void LoadPreviews(CodiData record)
    {
        StopPreview();
        previewLoad = new CommentListGetter2
        {
            runner = this, contentType = record.contentType, contentId = record.contentId, page = 0, count = PreviewCount,
        }.Call(list =>
        {
            previewLoad = null;
            record.commentHeader ??= new List<CommentData>();
            record.commentHeader.AddRange(list);
            if (ReferenceEquals(data, record)) DrawPreviews(record);
        });
    }

    void DrawPreviews(CodiData record)
    {
        if (record.commentCount == 0) return;
        commentPanel.SetActive(true);
        Clear(profiles);
        Clear(comments);
        var previews = record.commentHeader ?? new List<CommentData>();
        foreach (var c in previews)
        {
            var p = GameObject.Instantiate(profilePrefabs.GameObject, profiles);
            p.SetActive(true);
            p.SetAsFirstSibling();
            p.GetComponent<ProfileImage>()?.Load(User.Join(c.writer.profilePath, User.FaceFile));
        }
        foreach (var c in previews.Take(PreviewLines))
        {
            var line = GameObject.Instantiate(commentPrefabs.GameObject, comments);
            line.SetActive(true);
            line.GetComponent<CommentSample>()?.SetData(c);
        }
    }

    static void Clear(GameObject? container)
    {
        if (container == null) return;
        foreach (var child in container.Children.ToList()) GameObject.Destroy(child);
    }

    void StopPreview()
    {
        previewLoad?.Stop();
        previewLoad = null;
    }

    protected override void OnDisable() => StopPreview();

    public void WillRecycle()
    {
        avatar.Stop();
        bg.Stop();
    }

    public void OnClick()
    {
        if (data != null) ClickCellEvent?.Invoke(data);
    }

    public void OnClickPanel()
    {
        if (data != null) ClickCommentEvent?.Invoke(data);
    }

    public void OnChangeLike()
    {
        if (data == null) return;
        SetHeart(!heart);
        ChangeLikeEvent?.Invoke(data, heart);
    }

    public void OnClickProfile()
    {
        if (data != null) RoomVisit.Visit(this, data.owner.mid, cover: 0);
    }
}

/// <summary>One comment line under a card: the writer's nickname and the text, a mention first.</summary>
public sealed class CommentSample : Component
{
    [Wired] public Label nickname = null!;
    [Wired] public Label message = null!;

    /// <summary>The text as the line shows it before fitting: "@nickname " in front when it mentions someone.</summary>
    public static string Text(CommentData comment) =>
        string.IsNullOrEmpty(comment.mentionNickname) ? comment.content ?? "" : $"@{comment.mentionNickname} {comment.content}";

    public void SetData(CommentData comment)
    {
        nickname.Text = comment.writer.nickname ?? "";
        message.SetTextWithEllipsis(Text(comment), "...", 3);
    }
}
