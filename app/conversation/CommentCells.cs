namespace Lumvex.App.Conversation;

/// <summary>
/// One comment row: the writer, the text (under an "@" line when it answers someone), the posted picture,
/// the heart with its count, the age, the lock of a private comment and the menu. A blocked writer's or a
/// reported comment shows a quiet line at the same height.
/// </summary>
public sealed class CommentCellView : CellView
{
    public static readonly Color MentionColor = Look.Mention, RedrawnMentionColor = Look.MentionRedrawn;

    [Wired] public GameObject normal = null!;
    [Wired] public GameObject block = null!;
    [Wired] public GameObject type0 = null!;
    [Wired] public Label type0_content = null!;
    [Wired] public GameObject type1 = null!;
    [Wired] public Label type1_content = null!;
    [Wired] public WebImage image = null!;
    [Wired] public ToggleImage likeImage = null!;
    [Wired] public Label like = null!;
    [Wired] public Label writer = null!;
    [Wired] public Label date = null!;
    [Wired] public GameObject privateIcon = null!;
    [NonCloned] public Content? content;
    [NonCloned] public CommentData? data;
    [NonCloned] public Action<int>? OnLike, OnReport, OnModify, OnDelete, OnBlock;
    [NonCloned] public Action<string?>? OnMention, OnVisit;

    public void SetData(Content? owner, CommentData comment)
    {
        content = owner;
        data = comment;
        if (!ShowText(MentionColor)) return;
        image.Stop();
        image.path = comment.postImagePath ?? "";
        var shown = image;
        _ = image.Reload(() => FitPicture(shown));
        ShowCounts();
        privateIcon.SetActive(comment.isPrivate == 1);
    }

    /// <summary>
    /// The picture at its own pixel size, scaled down to fit its frame whole: a comment picture is 750 × 900, five
    /// times the frame, and at its size alone the frame showed only a corner of it.
    /// </summary>
    internal static void FitPicture(WebImage shown)
    {
        shown.SetNativeSize();
        var rt = shown.Rect;
        var size = rt.SizeDelta;
        var frame = rt.Parent?.Size ?? size;
        var scale = size.X > 0 && size.Y > 0 ? MathF.Min(1, MathF.Min(frame.X / size.X, frame.Y / size.Y)) : 1;
        rt.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>Text and counts again (after a like, block, report or modify); the picture and lock stay.</summary>
    public override void RefreshCellView()
    {
        if (data == null) return;
        if (ShowText(RedrawnMentionColor)) ShowCounts();
    }

    /// <summary>False when the row turned hidden.</summary>
    bool ShowText(Color mention)
    {
        var c = data!;
        normal.SetActive(true);
        block.SetActive(false);
        if (BlockList.Of(Engine).IsBlocked(c.userId) || ReportList.Of(Engine).comment.IsReported(content?.contentType, c.commentId))
        {
            normal.SetActive(false);
            block.SetActive(true);
            return false;
        }
        var text = c.content ?? "";
        var mentioned = !string.IsNullOrEmpty(c.mentionMid);
        type0.SetActive(!mentioned);
        type1.SetActive(mentioned);
        if (!mentioned)
        {
            type0_content.SetText(text, null);
            return true;
        }
        // The line is built from plain text with a coloured span: nothing typed is read as markup.
        var line = "@" + (c.mentionNickname ?? "");
        type1_content.SetText(line + "\n" + text, [new ColorRun(0, line.Length, mention)]);
        return true;
    }

    void ShowCounts()
    {
        var c = data!;
        likeImage.isOn = c.didLike == 1;
        like.Text = c.likeCount.ToString("#,0", CultureInfo.InvariantCulture);
        writer.Text = c.writer.nickname ?? "";
        date.Text = DateUtil.ToAgoString(c.createAt);
    }

    public void WillRecycle() => image.Stop();

    public void OnClickLike()
    {
        if (data != null) OnLike?.Invoke(data.commentId);
    }

    public void OnClickName()
    {
        if (data != null) OnVisit?.Invoke(data.writer.mid);
    }

    public void OnClickMention()
    {
        if (data != null) OnMention?.Invoke(data.writer.mid);
    }

    public void OnClickEtc()
    {
        if (data == null) return;
        var id = data.commentId;
        DialogCommentMenu.Show(data.writer.mid == World.Of(Engine).user.mid, code =>
        {
            switch (code)
            {
                case DialogCommentMenu.Delete: OnDelete?.Invoke(id); break;
                case DialogCommentMenu.Modify: OnModify?.Invoke(id); break;
                case DialogCommentMenu.Report: OnReport?.Invoke(id); break;
                case DialogCommentMenu.Block: OnBlock?.Invoke(id); break;
            }
        });
    }

    // ---- template ----

    public const float Picture = 150, TextLeft = Look.Inset + Picture + Look.Inset, TextTop = 72;

    internal static CommentCellView Build(GameObject parent)
    {
        var go = Look.Node(parent, "Comment", Anchor.Centre, Vector2.Zero, new Vector2(CommentData.Width, 300));
        var normal = Look.Fill(go, "Normal", Look.Margin, Look.Margin, 0, 16);
        Look.Card(normal);

        var frame = Look.Node(normal, "Picture", Anchor.TopLeft, new Vector2(Look.Inset, -Look.Inset), new Vector2(Picture, 180));
        Look.Box(frame, Look.SurfaceTint, 20);
        frame.AddComponent<Mask>();
        var pic = Look.Node(frame, "Image", Anchor.Bottom, Vector2.Zero, new Vector2(Picture, 180));
        pic.AddComponent<Image>(i => { i.RaycastTarget = false; i.Color = Color.White; });
        var web = pic.AddComponent<WebImage>();

        var name = Look.Label(Look.Node(normal, "Writer", Anchor.TopLeft, new Vector2(TextLeft, -Look.Inset), new Vector2(CommentData.TextWidth, 40)),
            "", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        // Labels take no touches by default; the name and the answer are taps.
        name.RaycastTarget = true;
        var nameTap = Look.Tappable(name.GameObject, () => { });
        var menu = Look.IconButton(normal, "Menu", Icon.MoreVert, Look.TextSecondary, () => { });
        // The card's white under the dots: the same look, and a control that counts as shown.
        if (menu.TargetGraphic != null) menu.TargetGraphic.Color = Look.Surface;
        Look.Place(menu.GameObject, Anchor.TopRight, new Vector2(-4, -4), menu.Rect.SizeDelta);

        Label TextLayout(string layoutName, out GameObject holder)
        {
            holder = Look.Edged(normal, layoutName, Anchor.StretchLeft.WithPivot(0, 1), new Vector2(TextLeft, 100), new Vector2(TextLeft + CommentData.TextWidth, -TextTop));
            var l = Look.Label(Look.Fill(holder, "Text"), "", CommentData.TextSize, Look.Text, TextAnchor.UpperLeft);
            l.Overflow = TextOverflow.Overflow;
            return l;
        }
        var t0 = TextLayout("Type0", out var type0);
        var t1 = TextLayout("Type1", out var type1);

        var bottom = Look.Node(normal, "Actions", Anchor.StretchBottom.WithPivot(0, 0), new Vector2(TextLeft - 20, 12), new Vector2(-(TextLeft - 20) - 16, 80));
        var heartGo = Look.Node(bottom, "Heart", Anchor.Left, Vector2.Zero, new Vector2(80, 80));
        var heartOff = heartGo.AddComponent<Image>(i => i.Color = Color.Clear);
        Look.IconLabel(Look.Fill(heartGo, "Outline"), Icon.FavoriteBorder, 40, Look.TextSecondary);
        var heartOnGo = Look.Fill(heartGo, "On");
        var heartOn = heartOnGo.AddComponent<Image>(i => { i.Color = Color.Clear; i.RaycastTarget = false; });
        Look.IconLabel(Look.Fill(heartOnGo, "Filled"), Icon.Favorite, 40, Look.Accent);
        var heart = heartGo.AddComponent<ToggleImage>(t => { t.off = heartOff; t.on = heartOn; });
        var heartTap = Look.Tappable(heartGo, () => { });
        var likes = Look.Label(Look.Node(bottom, "Likes", Anchor.Left, new Vector2(76, 0), new Vector2(90, 48)),
            "0", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var reply = Look.Node(bottom, "Reply", Anchor.Left, new Vector2(170, 0), new Vector2(100, 80));
        Look.Box(reply, Look.Surface, touches: true);
        Look.Label(Look.Fill(reply, "Text"), Look.T(reply, "CommentCell.002"), Look.CaptionSize, Look.Secondary, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false)
            .GameObject.AddComponent<TextSetter>(s => s.key = "CommentCell.002");
        var replyTap = Look.Tappable(reply, () => { });
        var age = Look.Label(Look.Node(bottom, "Date", Anchor.Right, new Vector2(-8, 0), new Vector2(200, 48)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleRight, wrap: false);
        var lockGo = Look.Node(bottom, "Lock", Anchor.Right, new Vector2(-212, 0), new Vector2(40, 40));
        Look.IconLabel(lockGo, Icon.Lock, 32, Look.TextSecondary);

        var hidden = Look.Fill(go, "Block", Look.Margin, Look.Margin, 0, 16);
        Look.Box(hidden, Look.SurfaceTint, Look.CardRadius);
        Look.Label(Look.Fill(hidden, "Text", Look.Inset), Look.T(hidden, "CommentCell.001"), Look.CaptionSize, Look.TextSecondary)
            .GameObject.AddComponent<TextSetter>(s => s.key = "CommentCell.001");
        hidden.SetActive(false);

        var cell = go.AddComponent<CommentCellView>(c =>
        {
            c.normal = normal;
            c.block = hidden;
            c.type0 = type0;
            c.type0_content = t0;
            c.type1 = type1;
            c.type1_content = t1;
            c.image = web;
            c.likeImage = heart;
            c.like = likes;
            c.writer = name;
            c.date = age;
            c.privateIcon = lockGo;
        });
        // Bound to the row's own methods, so each copy the list makes taps itself (a closure would keep the template).
        nameTap.Clicked += cell.OnClickName;
        menu.Clicked += cell.OnClickEtc;
        heartTap.Clicked += cell.OnClickLike;
        replyTap.Clicked += cell.OnClickMention;
        return cell;
    }
}

/// <summary>The outfit's own text above its comments; its owner sees a prompt for an empty text and an edit mark.</summary>
public sealed class CodiMessageCellView : CellView
{
    public const float EmptyHeight = 150, Extra = 100, MaxWidth = Look.ContentWidth - 2 * Look.Inset - 64;

    [Wired] public Label message = null!;
    [Wired] public GameObject emptyMessage = null!;
    [Wired] public GameObject icon = null!;
    [NonCloned] public CodiData? data;
    [NonCloned] public Action<Content>? ClickEvent;
    [Wired] public Button button = null!;

    bool mine => data != null && data.userId == World.Of(Engine).user.mid;

    public void SetData(CodiData outfit)
    {
        data = outfit;
        icon.SetActive(mine);
        RefreshCellView();
    }

    public override void RefreshCellView()
    {
        if (data == null) return;
        message.Text = data.content ?? "";
        emptyMessage.SetActive(mine && string.IsNullOrEmpty(data.content));
    }

    /// <summary>Only the owner's tap edits the text.</summary>
    public void OnClickCell()
    {
        if (data != null && mine) ClickEvent?.Invoke(data);
    }

    /// <summary>150 without text, else the text's height in this row's label plus 100.</summary>
    public float GetSize(CodiData? outfit)
    {
        if (string.IsNullOrEmpty(outfit?.content)) return EmptyHeight;
        var width = message.Rect.Size.X > 0 ? message.Rect.Size.X : MaxWidth;
        return message.GetPreferredHeight(outfit.content, width) + Extra;
    }

    internal static CodiMessageCellView Build(GameObject parent)
    {
        var go = Look.Node(parent, "Outfit Text", Anchor.Centre, Vector2.Zero, new Vector2(750, EmptyHeight));
        var card = Look.Fill(go, "Card", Look.Margin, Look.Margin, 16, 16);
        Look.Card(card);
        var text = Look.Label(Look.Edged(card, "Message", Anchor.StretchLeft.WithPivot(0, 1), new Vector2(Look.Inset, 34), new Vector2(Look.Inset + MaxWidth, -34)),
            "", Look.BodySize, Look.Text, TextAnchor.UpperLeft);
        var prompt = Look.Label(Look.Fill(card, "Prompt", Look.Inset), Look.T(card, "CodiMessageCell.001"), Look.BodySize, Look.TextSecondary, TextAnchor.MiddleLeft);
        prompt.GameObject.AddComponent<TextSetter>(s => s.key = "CodiMessageCell.001");
        var edit = Look.Node(card, "Edit", Anchor.Right, new Vector2(-Look.Inset, 0), new Vector2(48, 48));
        Look.IconLabel(edit, Icon.Edit, 40, Look.Accent);
        var tap = Look.Tappable(card, () => { });
        var cell = go.AddComponent<CodiMessageCellView>(c =>
        {
            c.button = tap;
            c.message = text;
            c.emptyMessage = prompt.GameObject;
            c.icon = edit;
        });
        // Bound to the row's own method, so each copy the list makes taps itself (a closure would keep the template).
        tap.Clicked += cell.OnClickCell;
        return cell;
    }
}

/// <summary>A row with one button that asks to write a comment.</summary>
public sealed class AddCommentCellView : CellView
{
    [NonCloned] public Action? OnAdd;

    public void OnClickAdd() => OnAdd?.Invoke();

    internal static AddCommentCellView Build(GameObject parent)
    {
        var go = Look.Node(parent, "Add Comment", Anchor.Centre, Vector2.Zero, new Vector2(750, Look.ButtonHeight + 32));
        var b = Look.PillButton(go, "Add", Look.T(go, "CommentPanel.001"), true, () => { }, "CommentPanel.001");
        Look.Place(b.GameObject, Anchor.Centre, b.Rect.AnchoredPosition, new Vector2(Look.ContentWidth, Look.ButtonHeight));
        var cell = go.AddComponent<AddCommentCellView>();
        // Bound to the row's own method, so each copy the list makes taps itself (a closure would keep the template).
        b.Clicked += cell.OnClickAdd;
        return cell;
    }
}
