/*
 * Signs a demo in and draws the post cards of the lists demo. Run needs an account in the app
 * state, which PrepareApp provides; it asks the gateway for the server addresses, registers a
 * guest if no email is stored, and ends in Login, each stage starting in the callback of the one
 * before. DemoPostList takes cells from the recycled list, fills them through DemoPostCell.Show
 * and clears them when they are recycled. DemoPostCell.Make builds the card's widgets in code, and
 * Show overwrites their contents for each post.
 */
using Lumvex.App.Social;
using Lumvex.Engine.Platform;

namespace Lumvex.App.Demos;

/// <summary>How the demos sign in: the gateway, then the stored guest or a new one.</summary>
internal static class DemoSignIn
{
    /// <summary>What every demo director sets up first: the texts in the app's language and a blank account and user.</summary>
    public static void PrepareApp(Component director)
    {
        var state = Shell.AppState.Of(director.Engine);
        // A function rather than a value, so a later change of state.Language is seen the next
        // time the texts ask for it. It is set before the load below is started.
        StringManager.Of(director.Engine).Language = () => state.Language;
        director.StartTask(StringManager.New(director.Engine).Load());
        // An account or user that already exists is kept; only a missing one is created. Run and
        // Login read state.account without a null check and rely on this.
        state.account ??= new Account(state.Settings);
        state.user ??= new AppUser();
    }

    /// <summary>
    /// Leaves out the name, so Login writes no log line, and keeps the default nickname prefix.
    /// </summary>
    public static void Run(Component runner, Action done, Action<string?> fail) => Run(runner, null, done, fail);

    /// <summary>Signs in; <paramref name="who"/>, when given, logs the sign-in under that demo's name.</summary>
    public static void Run(Component runner, string? who, Action done, Action<string?> fail, string nicknamePrefix = "Demo")
    {
        runner.StartTask(new GatewayChecker().Get<GatewayResponse>(gateway =>
        {
            // The addresses must be set before any further request, since registering and signing
            // in go to the server the gateway named.
            NetworkManager.Of(runner.Engine).SetUrl(gateway.ap_server, gateway.image_server);
            // A stored email means a guest was registered earlier, so registration is skipped and
            // the same guest comes back.
            if (Shell.AppState.Of(runner.Engine).account.email.Length > 0) Login(runner, who, done, fail);
            else
            {
                // The upper bound is exclusive, so the number always has four digits, 1000 to
                // 9999, giving a nickname such as "Demo4821".
                var nickname = nicknamePrefix + Device.Random.Next(1000, 10000).ToString(CultureInfo.InvariantCulture);
                runner.StartTask(new ReqRegister { nickname = nickname }.Post<ResRegister>(reg =>
                {
                    // Saved before Login is called, because Login takes the email and password
                    // from the account and not from its parameters.
                    Shell.AppState.Of(runner.Engine).account.Save(reg.email!, reg.password!);
                    Login(runner, who, done, fail);
                }, fail));
            }
        }, fail));
    }

    /// <summary>
    /// The last stage for stored and new guests alike. A failure here reaches the same fail
    /// callback as one at the gateway or at registration, so the caller hears of it in one place.
    /// </summary>
    static void Login(Component runner, string? who, Action done, Action<string?> fail) =>
        runner.StartTask(new ReqSignin { email = Shell.AppState.Of(runner.Engine).account.email, password = Shell.AppState.Of(runner.Engine).account.password }.Post<ResSignin>(res =>
        {
            // The token is saved before done runs, so requests the demo starts from done can
            // already use it.
            res.SaveToken();
            if (who != null) Log.Info(who + ": signed in");
            done();
        }, fail));
}

/// <summary>The board's list: one post card a row.</summary>
internal sealed class DemoPostList : CommonScrollController<DemoPostCell, PostData, int>
{
    public ListsDemoDirector? director;

    /// <summary>
    /// The rows share one height, the same RowHeight that DemoPostCell.Make gives the card's root;
    /// the two have to stay equal or cards would overlap or drift apart.
    /// </summary>
    public override float GetCellViewSize(RecycledList list, int dataIndex) => ListsDemo.RowHeight;

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var cell = list.GetCellView(cellViewTemplate!);
        // The cell may have shown another post before, so Show has to set everything that differs
        // between posts.
        cell.Show(datas[dataIndex], director);
        return cell;
    }

    public override void CellViewWillRecycle(DemoPostCell cell) => cell.Clear();

    /// <summary>Drops a reported post and redraws where the user is.</summary>
    public void RemoveReported(PostData post)
    {
        // Without a scroller the method leaves before touching datas, so the post stays in the
        // list.
        if (scroller == null) return;
        // Read before the reload, which may move the list.
        var at = scroller.ScrollPosition;
        datas.Remove(post);
        scroller.ReloadData();
        // The list is now shorter, so the old position may lie past its end: with 1200 before and
        // a ScrollSize of 1000 after, the list lands on 1000.
        scroller.ScrollPosition = Math.Min(at, scroller.ScrollSize);
        EnableEmptyMessage(true);
    }
}

/// <summary>A post card: the writer, the picture, the text, likes and comments, and the menu.</summary>
internal sealed class DemoPostCell : CellView
{
    static readonly Color[] AvatarColours =
    [
        Color.Hex("#FFB3CB"), Color.Hex("#C9BFFF"), Color.Hex("#BFEBD9"), Color.Hex("#FFD3B5"), Color.Hex("#BFE3FF"), Color.Hex("#FFF0A8"),
    ];

    public Image? avatar;
    public Label? initial, nickname, when, category, body, likes, comments;
    public Label? heart;
    public WebImage? picture;
    public Image? wall, floor;
    public Button? more;

    /// <summary>How much of a post picture's height its floor takes.</summary>
    const float FloorShare = 0.27f;
    /// <summary>
    /// The post on show, or null while the cell is cleared. It belongs to one live cell, unlike the
    /// widget references above, which are part of the template.
    /// </summary>
    [NonCloned] PostData? data;
    [NonCloned] ListsDemoDirector? director;

    public static DemoPostCell Make(GameObject parent)
    {
        const float width = Look.ContentWidth;
        var go = Look.Node(parent, "Post", Anchor.Centre, Vector2.Zero, new Vector2(750, ListsDemo.RowHeight));
        // The card is one Look.Gap shorter than its row and sits at the top, which leaves the
        // space between two posts.
        var card = Look.Node(go, "Card", Anchor.Top, Vector2.Zero, new Vector2(width, ListsDemo.RowHeight - Look.Gap));
        Look.Card(card);

        var head = Look.Node(card, "Writer", Anchor.TopLeft, new Vector2(Look.Inset, -Look.Inset), new Vector2(72, 72));
        var avatar = Look.Box(head, AvatarColours[0], 36);
        var initial = Look.Label(Look.Fill(head, "Initial"), "", Look.HeadingSize, Look.Surface, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var nick = Look.Label(Look.Node(card, "Nickname", Anchor.StretchTop.WithPivot(0, 1), new Vector2(120, -Look.Inset), new Vector2(-240, 40)),
            "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var when = Look.Label(Look.Node(card, "When", Anchor.StretchTop.WithPivot(0, 1), new Vector2(120, -Look.Inset - 40), new Vector2(-240, 32)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);

        var chip = Look.Node(card, "Category", Anchor.TopRight, new Vector2(-104, -Look.Inset - 14), new Vector2(132, 44));
        Look.Box(chip, Look.SurfaceTint, 22);
        var category = Look.Label(Look.Fill(chip, "Text"), "", Look.BadgeSize, Look.Secondary, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        // The click action is empty here because no post is known yet; Awake attaches the real
        // one.
        var more = Look.IconButton(card, "More", Icon.MoreHoriz, Look.TextSecondary, () => { });
        Look.Place(more.GameObject, Anchor.TopRight, new Vector2(-8, -8), more.GameObject.Rect.SizeDelta);
        if (more.GetComponentInChildren<Label>(includeInactive: true) is { } glyph) glyph.GameObject.Name = "More Icon";

        const float pictureTop = Look.Inset + 72 + 20;
        const float pictureHeight = 470;
        var frame = Look.Node(card, "Frame", Anchor.StretchTop, new Vector2(0, -pictureTop), new Vector2(-2 * Look.Inset, pictureHeight));
        Look.Box(frame, Look.SurfaceTint, 24);
        frame.AddComponent<Mask>();
        // The picture's own wall and floor run on to the frame's edges.
        var wall = Look.Box(Look.Fill(frame, "Wall"), Look.SurfaceTint);
        // 470 * 0.27 makes the floor about 127 high. It is added after the wall and before the
        // picture, so it covers the lower wall and the picture covers both.
        var floor = Look.Box(Look.Node(frame, "Floor", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, pictureHeight * FloorShare)), Look.SurfaceTint);
        // Two thirds of the height, about 313 wide, which is narrower than the frame; the wall and
        // floor fill what is left at the sides.
        var pic = Look.Node(frame, "Picture", Anchor.Centre, Vector2.Zero, new Vector2(pictureHeight * 2 / 3, pictureHeight));
        var raw = pic.AddComponent<Image>();
        raw.RaycastTarget = false;
        var web = pic.AddComponent<WebImage>();
        // The room's wall and floor colours are read from the picture.
        web.keepPixels = true;

        const float textTop = pictureTop + pictureHeight + 16;
        var body = Look.Label(Look.Node(card, "Text", Anchor.StretchTop, new Vector2(0, -textTop), new Vector2(-2 * Look.Inset, 80)),
            "", Look.BodySize, Look.Text, TextAnchor.UpperLeft);

        var row = Look.Node(card, "Actions", Anchor.StretchBottom, new Vector2(0, Look.Inset - 8), new Vector2(-2 * Look.Inset, 56));
        var heart = Look.IconLabel(Look.Node(row, "Heart", Anchor.Left, Vector2.Zero, new Vector2(48, 48)), Icon.FavoriteBorder, 44, Look.Accent);
        var likes = Look.Label(Look.Node(row, "Likes", Anchor.Left, new Vector2(56, 0), new Vector2(100, 48)),
            "", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        Look.IconLabel(Look.Node(row, "Bubble", Anchor.Left, new Vector2(168, 0), new Vector2(48, 48)), Icon.ChatBubble, 40, Look.TextSecondary);
        var comments = Look.Label(Look.Node(row, "Comments", Anchor.Left, new Vector2(224, 0), new Vector2(100, 48)),
            "", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        Look.IconLabel(Look.Node(row, "Bookmark", Anchor.Right, Vector2.Zero, new Vector2(48, 48)), Icon.BookmarkBorder, 44, Look.TextSecondary);

        return go.AddComponent<DemoPostCell>(c =>
        {
            c.avatar = avatar;
            c.initial = initial;
            c.nickname = nick;
            c.when = when;
            c.category = category;
            c.body = body;
            c.likes = likes;
            c.comments = comments;
            c.heart = heart;
            c.picture = web;
            c.wall = wall;
            c.floor = floor;
            c.more = more;
        });
    }

    protected override void Awake()
    {
        // Subscribed once per cell. The handler reads data and director at the moment of the
        // click, so it follows the post now on show and does nothing after Clear. The button
        // reference must be set by the time this runs.
        if (more != null) more.Clicked += () => { if (data != null) director?.Report(data); };
    }

    public void Show(PostData post, ListsDemoDirector? owner)
    {
        data = post;
        director = owner;
        var name = post.writer.nickname ?? "";
        nickname!.Text = name;
        // The first character in upper case stands in for a portrait, "mika" giving "M"; a missing
        // or empty nickname gives "?".
        initial!.Text = name.Length > 0 ? name[..1].ToUpperInvariant() : "?";
        avatar!.Color = AvatarColours[StableIndex(post.writer.mid, AvatarColours.Length)];
        when!.Text = Ago(post.createAt);
        // Clamped so an unknown category number still finds a name: 9 shows "Events" and -1 shows
        // "All".
        category!.Text = CategoryNames[Math.Clamp(post.category, 0, CategoryNames.Length - 1)];
        body!.Text = post.content;
        likes!.Text = post.likeCount.ToString(CultureInfo.InvariantCulture);
        comments!.Text = post.commentCount.ToString(CultureInfo.InvariantCulture);
        heart!.Text = (post.didLike == 1 ? Icon.Favorite : Icon.FavoriteBorder).Text();
        // Back to the neutral tint first, or a reused card would keep the colours of its former
        // post until the new picture is in, or for good if none comes.
        wall!.Color = Look.SurfaceTint;
        floor!.Color = Look.SurfaceTint;
        var web = picture!;
        web.path = post.postImagePath;
        // The colours can only be read once the picture has loaded, hence the callback; without a
        // sprite the tint stays.
        _ = web.Reload(() =>
        {
            if (web.image?.Sprite is { } sprite) Extend(sprite.Texture);
        });
    }

    /// <summary>
    /// Dropping the post is enough to disarm the menu button; the texts stay until the next Show.
    /// </summary>
    public void Clear() => data = null;

    /// <summary>The same colour for a user on every run (string hashes change per process).</summary>
    static int StableIndex(string? text, int count)
    {
        // Worked for "ab": 97, then 97 * 31 + 98 = 3105, and 3105 % 6 = 3, the fourth colour. Null
        // or empty text gives 0. The sum may overflow and turn negative, so it is cast to uint
        // before the remainder to keep the index in range.
        var sum = 0;
        foreach (var c in text ?? "") sum = unchecked(sum * 31 + c);
        return (int)((uint)sum % (uint)count);
    }

    void Extend(Texture texture)
    {
        // Both samples are taken 2% in from the left edge, one near the top for the wall and one
        // near the bottom for the floor. This needs the pixels that keepPixels holds on to.
        wall!.Color = texture.Sample(0.02f, 0.95f);
        floor!.Color = texture.Sample(0.02f, 0.08f);
    }

    static readonly string[] CategoryNames = ["All", "Fashion", "Rooms", "Chat", "Events"];

    static string Ago(int createdAt)
    {
        // A time in the future counts as zero seconds. Zero to 119 seconds read "1 min ago", 7300
        // seconds read "2 h ago", and from 86400 seconds on the date in UTC is shown.
        var seconds = Math.Max(0, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - createdAt);
        if (seconds < 3600) return $"{Math.Max(1, seconds / 60)} min ago";
        if (seconds < 86400) return $"{seconds / 3600} h ago";
        var date = DateTimeOffset.FromUnixTimeSeconds(createdAt).UtcDateTime;
        return date.ToString("MMM d, yyyy", CultureInfo.InvariantCulture);
    }
}
