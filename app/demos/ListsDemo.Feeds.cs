/*
 * Builds the tab strip of the lists demo and fills its timeline and market pages with cells placed
 * by hand. AddFeeds makes the pages once, hidden except for the board; ShowTab then switches
 * between them and starts a page's first load when its tab is opened. Scrolling near the end of
 * the timeline calls LoadTimeline again, while the market comes in a single request. The column
 * heights, the last page number and the loading flags live on between calls, so each timeline
 * reply continues below the cells already there.
 */
using Lumvex.App.Economy;
using Lumvex.App.Social;

namespace Lumvex.App.Demos;

// Two more of the demo's tabs: the seeded timeline dealt into two columns that scroll together, page after
// page, and the market's sets on sale in a grid.
internal sealed partial class ListsDemoDirector
{
    const float TabHeight = 96;
    const float ColumnGap = 20;
    /// <summary>
    /// Two columns and the gap between them fill the content width: a width of 700 would give (700
    /// - 20) / 2 = 340 each.
    /// </summary>
    static float ColumnWidth => (Look.ContentWidth - ColumnGap) / 2;

    [NonCloned] GameObject? boardPage, timelinePage, marketPage;
    [NonCloned] Label? title;
    [NonCloned] ScrollRect? timelineScroll, marketScroll;
    /// <summary>
    /// Height used so far in the left [0] and right [1] column, gaps included. Place reads it to
    /// position the next entry and adds to it, so it must stay in step with the cells in the
    /// content.
    /// </summary>
    [NonCloned] readonly float[] columnHeights = new float[2];
    /// <summary>
    /// The last page received; -1 means none yet, which makes the first request ask for page 0.
    /// </summary>
    [NonCloned] int timelinePage_ = -1;
    /// <summary>
    /// timelineLoading holds back scroll requests while one is running, and timelineLast ends
    /// paging. marketLoaded is set when the request starts, not when the reply arrives.
    /// </summary>
    [NonCloned] bool timelineLoading, timelineLast, marketLoaded;

    /// <summary>A tab strip under the title bar; the board keeps the first tab.</summary>
    void AddFeeds(GameObject page, RecycledList board)
    {
        // Build has stretched the board to just below the title bar; its top edge moves down by
        // the height of the strip.
        Look.MoveEdges(board.GameObject, right: 0, top: Look.TitleBarHeight + TabHeight);
        boardPage = board.GameObject;
        var strip = Look.Node(page, "Tabs", Anchor.StretchTop, new Vector2(0, -Look.TitleBarHeight), new Vector2(0, TabHeight));
        Look.Box(strip, Look.Surface);
        Look.Box(Look.Node(strip, "Line", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 2)), Look.Divider);
        var group = strip.AddComponent<ToggleGroup>();
        string[] names = ["Board", "Timeline", "Market", "Cells"];
        // Found by object name, so the title bar must already be in the page. Without a match it
        // stays null and ShowTab leaves the heading alone.
        title = page.GetComponentsInChildren<Label>(includeInactive: true).FirstOrDefault(l => l.GameObject.Name == "Title");
        for (var i = 0; i < names.Length; i++)
        {
            var tab = Controls.Tab(strip, names[i], group, 750f / names.Length, names[i] + " Tab");
            // Each tab takes an equal share of the strip: with four names, tab 1 spans 0.25 to
            // 0.5. The float cast matters, as integer division would put every left edge at 0.
            Look.PlaceEdges(tab.GameObject, Anchor.Of(new Vector2(i / (float)names.Length, 0), new Vector2((i + 1) / (float)names.Length, 1), new Vector2(0.5f, 0.5f)),
                Vector2.Zero, Vector2.Zero);
            // Set before the handler is attached, so choosing the first tab here does not call
            // ShowTab.
            tab.IsOn = i == 0;
            // A copy for the lambda: the loop variable is shared by all handlers and would be 4
            // for each of them by the time a tab is tapped.
            var index = i;
            tab.ValueChanged += on => { if (on) ShowTab(index); };
        }

        timelineScroll = Feed(page, "Timeline", out timelinePage);
        timelineScroll.ValueChanged += _ => MaybeNextTimelinePage();
        marketScroll = Feed(page, "Market", out marketPage);
        AddPostCells(page);
    }

    ScrollRect Feed(GameObject page, string name, out GameObject go)
    {
        var scroll = Controls.ScrollView(page, name: name);
        go = scroll.GameObject;
        Look.Stretch(go, top: Look.TitleBarHeight + TabHeight);
        go.SetActive(false);
        return scroll;
    }

    void ShowTab(int index)
    {
        boardPage!.SetActive(index == 0);
        timelinePage!.SetActive(index == 1);
        marketPage!.SetActive(index == 2);
        cellsPage?.SetActive(index == 3);
        if (title != null) title.Text = index switch { 1 => "Timeline", 2 => "Market", 3 => "Post cells", _ => "Posts" };
        // Loads wait for the first visit. The timeline goes by its page number, which a failed
        // request leaves at -1, so coming back to the tab tries again.
        if (index == 3 && !cellsLoaded) LoadPostCells();
        if (index == 1 && timelinePage_ < 0) LoadTimeline();
        if (index == 2 && !marketLoaded) LoadMarket();
    }

    void MaybeNextTimelinePage()
    {
        var s = timelineScroll!;
        // A negative page also stops here, so scroll events cannot start the first load; that is
        // left to ShowTab.
        if (timelineLoading || timelineLast || timelinePage_ < 0) return;
        // Asks for more once less than 5% of the scroll range is left, before the user reaches the
        // very end.
        if (s.VerticalNormalizedPosition < 0.05f) LoadTimeline();
    }

    /// <summary>The next page; its columns go on from where the columns of the earlier pages end.</summary>
    void LoadTimeline()
    {
        // Both handlers clear this again; if one left it set, scrolling would never load another
        // page.
        timelineLoading = true;
        var req = new ReqGetRandomTimelineList { page = timelinePage_ + 1, count = TimelineManager.CountPerPage, hostMid = Shell.AppState.Of(Engine).account.mid };
        StartTask(req.Post<ResGetRandomTimelineList>(res =>
        {
            timelineLoading = false;
            // Moves on only when a reply arrives, so after an error the next try asks for the same
            // page.
            timelinePage_ = res.page;
            // A page that is not full is the last. When the last page happens to be exactly full,
            // one more request is needed to find that out.
            timelineLast = res.count < TimelineManager.CountPerPage;
            var content = timelineScroll!.Content!.GameObject;
            Place(content, 0, res.manager.oddList);
            Place(content, 1, res.manager.evenList);
            // The longer column decides the height, so both can be scrolled to their end: 900 and
            // 1200 give 1200 plus the gap. Place must have run for both columns before this.
            timelineScroll.Content!.SizeDelta = new Vector2(0, Math.Max(columnHeights[0], columnHeights[1]) + Look.Gap);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "lists demo: timeline page {0} left {1} right {2}", res.page, res.manager.oddList.Count, res.manager.evenList.Count));
        }, err =>
        {
            timelineLoading = false;
            ToastManager.MakeToast(Engine, err ?? "error");
        }));
    }

    /// <summary>
    /// Appends entries below what the column already holds. An entry's size includes the gap under
    /// its card: a size of 400 makes a card 380 high and moves the next one down by 400. Y is
    /// negative because the cells hang from the top left corner.
    /// </summary>
    void Place(GameObject content, int column, List<TimelineData> entries)
    {
        var x = Look.Margin + column * (ColumnWidth + ColumnGap);
        foreach (var entry in entries)
        {
            var height = entry.GetSize();
            var cell = Look.Node(content, "Entry " + entry.contentType, Anchor.TopLeft, new Vector2(x, -Look.Gap - columnHeights[column]), new Vector2(ColumnWidth, height - ColumnGap));
            TimelineCell(cell, entry, height - ColumnGap);
            columnHeights[column] += height;
        }
    }

    /// <summary>
    /// Hangs a picture from the top centre of its parent, or from the bottom centre when top is
    /// false, with position as the offset from there. The load is not awaited, so a card is laid
    /// out at once; with a null or empty path the object is made but nothing is loaded.
    /// </summary>
    static WebImage Picture(GameObject parent, string name, string? path, Vector2 position, Vector2 size, bool top = true)
    {
        var go = Look.Node(parent, name, Anchor.At(new Vector2(0.5f, top ? 1 : 0)), position, size);
        var raw = go.AddComponent<Image>();
        // Lets touches pass through to what lies behind the picture.
        raw.RaycastTarget = false;
        var web = go.AddComponent<WebImage>();
        // Full-screen pictures in a small card: kept at the card's size.
        web.cover = size;
        web.path = path ?? "";
        if (!string.IsNullOrEmpty(path)) _ = web.Reload();
        return web;
    }

    /// <summary>One card: the kind's picture, its words, the author and the likes.</summary>
    static void TimelineCell(GameObject cell, TimelineData e, float height)
    {
        Look.Card(cell);
        var w = ColumnWidth - 2 * 16;
        var footer = 64f;
        // The first three kinds give the picture whatever the footer and a fixed strip for words
        // leave over: a post 500 high gets 500 - 64 - 120 = 316. The other kinds get a square
        // picture as wide as the frame.
        var pictureHeight = e.contentType switch
        {
            "post" => height - footer - 120,
            "coordination" => height - footer - 90,
            "gacha" => height - footer - 110,
            _ => w,
        };
        var frame = Look.Node(cell, "Frame", Anchor.Top, new Vector2(0, -16), new Vector2(w, pictureHeight));
        Look.Box(frame, e.contentType == "gacha" ? Color.Hex("#F3EEFF") : Look.SurfaceTint, 24);
        // Clips the pictures to the rounded frame.
        frame.AddComponent<Mask>();
        switch (e.contentType)
        {
            case "coordination":
                Picture(frame, "Background", e.backgroundImagePath, Vector2.Zero, new Vector2(w, pictureHeight));
                // Avatars are 2:3 portraits, so a height of 300 gives a width of 200. Added after
                // the background, it is drawn on top of it.
                Picture(frame, "Avatar", e.avatarImagePath, new Vector2(0, 0), new Vector2(pictureHeight * 2 / 3, pictureHeight));
                break;
            case "gacha":
                Look.Box(Look.Node(frame, "Capsule", Anchor.Centre, new Vector2(0, 0), new Vector2(w * 0.86f, w * 0.86f)),
                    Color.Hex("#FFFFFF").WithAlpha(0.6f), w * 0.43f);
                Picture(frame, "Avatar", e.avatarImagePath, new Vector2(0, -8), new Vector2(pictureHeight * 2 / 3, pictureHeight - 16));
                Badge(frame, "GACHA", Look.Secondary);
                break;
            case "post":
                Picture(frame, "Picture", e.avatarImagePath, Vector2.Zero, new Vector2(pictureHeight * 2 / 3, pictureHeight));
                break;
            default:
                // Asks for the larger image by swapping the size folder in the path; a path
                // without that folder is used as it is. The offset of a tenth centres a picture of
                // 0.8 w in the square frame.
                Picture(frame, "Thumbnail", e.thumbnailPath?.Replace("/1x/", "/2x/"), new Vector2(0, -w * 0.1f), new Vector2(w * 0.8f, w * 0.8f));
                if (e.contentType == "market") Badge(frame, e.saleOption == 1 ? "PREMIUM" : "ON SALE", Look.Accent);
                break;
        }

        var words = e.contentType switch
        {
            "itemset" or "market" => e.itemName,
            _ => e.content,
        };
        // Words fill the space between picture and footer. In the post 500 high they start at 16 +
        // 316 + 10 = 342 and get 500 - 342 - 64 = 94. With 24 or less left over, the label is not
        // made at all.
        var textTop = 16 + pictureHeight + 10;
        var textHeight = height - textTop - footer;
        if (textHeight > 24)
            Look.Label(Look.Node(cell, "Words", Anchor.StretchTop, new Vector2(0, -textTop), new Vector2(-32, textHeight)),
                words, Look.CaptionSize, Look.Text, TextAnchor.UpperLeft, e.contentType is "itemset" or "market" or "gacha" ? FontWeight.Medium : FontWeight.Regular);
        // The studio line sits 36 below the start of the words, so it is added only when there is
        // room for a second line.
        if (e.contentType == "market" && !string.IsNullOrEmpty(e.studioName) && textHeight > 60)
            Look.Label(Look.Node(cell, "Studio", Anchor.StretchTop, new Vector2(0, -textTop - 36), new Vector2(-32, 32)),
                e.studioName, Look.CaptionSize, Look.TextSecondary, TextAnchor.UpperLeft, wrap: false);

        var row = Look.Node(cell, "Footer", Anchor.StretchBottom, new Vector2(0, 8), new Vector2(-32, footer - 16));
        var name = e.user.nickname ?? "";
        var dot = Look.Node(row, "Author", Anchor.Left, Vector2.Zero, new Vector2(40, 40));
        Look.Box(dot, Pastel(e.user.mid), 20);
        Look.Label(Look.Fill(dot, "Initial"), name.Length > 0 ? name[..1].ToUpperInvariant() : "?", Look.BadgeSize, Look.Surface, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        Look.Label(Look.Node(row, "Nickname", Anchor.StretchMiddle.WithPivot(0, 0.5f), new Vector2(50, 0), new Vector2(-150, 40)),
            name, Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        Look.IconLabel(Look.Node(row, "Heart", Anchor.Right, new Vector2(-52, 0), new Vector2(36, 36)),
            e.didLike == 1 ? Icon.Favorite : Icon.FavoriteBorder, 32, Look.Accent);
        Look.Label(Look.Node(row, "Likes", Anchor.Right, Vector2.Zero, new Vector2(48, 40)),
            e.likeCount.ToString(CultureInfo.InvariantCulture), Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
    }

    static void Badge(GameObject frame, string text, Color colour)
    {
        // The width is estimated from the number of characters, not measured: "GACHA" gives 5 * 13
        // + 28 = 93. A badge in much wider letters would need another factor.
        var chip = Look.Node(frame, "Badge", Anchor.TopLeft, new Vector2(12, -12), new Vector2(text.Length * 13 + 28, 36));
        Look.Box(chip, colour, 18);
        Look.Label(Look.Fill(chip, "Text"), text, Look.BadgeSize, Look.Surface, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
    }

    static readonly Color[] Pastels = [Color.Hex("#FFB3CB"), Color.Hex("#C9BFFF"), Color.Hex("#BFEBD9"), Color.Hex("#FFD3B5"), Color.Hex("#BFE3FF")];

    /// <summary>
    /// Picks a colour from the mid's characters, so a user keeps the same one on every card and in
    /// every run, which string.GetHashCode would not give. The sum may overflow and wrap; the cast
    /// to uint keeps the index from going negative. "a1" gives 97 * 31 + 49 = 3056, and 3056 % 5 =
    /// 1, the second colour. A null or empty mid gets the first.
    /// </summary>
    static Color Pastel(string? mid)
    {
        var sum = 0;
        foreach (var c in mid ?? "") sum = unchecked(sum * 31 + c);
        return Pastels[(int)((uint)sum % (uint)Pastels.Length)];
    }

    const float MarketCellHeight = 500;

    void LoadMarket()
    {
        // Set before the reply so that switching tabs meanwhile does not send a second request;
        // the error handler clears it, so a later visit can try again.
        marketLoaded = true;
        StartTask(new ReqGetSalesItemsetList { type = "new", count = 30 }.Post<ResGetSalesItemsetList>(res =>
        {
            var content = marketScroll!.Content!.GameObject;
            for (var i = 0; i < res.list.Count; i++)
            {
                // Filled row by row: i % 2 is the column and i / 2, an integer division, the row.
                // Item 5 lands in the right column of the third row, 2 * (500 + 20) = 1040 below
                // the first.
                var cell = Look.Node(content, "Sale", Anchor.TopLeft, new Vector2(Look.Margin + i % 2 * (ColumnWidth + ColumnGap), -Look.Gap - i / 2 * (MarketCellHeight + ColumnGap)), new Vector2(ColumnWidth, MarketCellHeight));
                SaleCell(cell, res.list[i]);
            }
            // Adding one before halving rounds up, so an odd last item still gets its row: 5 items
            // make 3 rows, 3 * 520 = 1560 plus the gap.
            marketScroll.Content!.SizeDelta = new Vector2(0, (res.list.Count + 1) / 2 * (MarketCellHeight + ColumnGap) + Look.Gap);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "lists demo: market shown {0}", res.list.Count));
        }, err =>
        {
            marketLoaded = false;
            ToastManager.MakeToast(Engine, err ?? "error");
        }));
    }

    /// <summary>
    /// Name and studio are placed down from the top, after the square frame of side w, while the
    /// price row hangs from the bottom edge. A change to MarketCellHeight therefore only changes
    /// the space between them.
    /// </summary>
    static void SaleCell(GameObject cell, SalesItemData sale)
    {
        Look.Card(cell);
        var w = ColumnWidth - 32;
        var frame = Look.Node(cell, "Frame", Anchor.Top, new Vector2(0, -16), new Vector2(w, w));
        Look.Box(frame, Look.SurfaceTint, 24);
        Picture(frame, "Thumbnail", sale.thumbnail_2x, new Vector2(0, -w * 0.1f), new Vector2(w * 0.8f, w * 0.8f));
        if (sale.saleOption == SalesItemData.CouponSale) Badge(frame, "COUPON OK", Look.Secondary);
        Look.Label(Look.Node(cell, "Name", Anchor.StretchTop, new Vector2(0, -w - 28), new Vector2(-32, 36)),
            sale.name ?? "", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        // Falls back to the seller's nickname when the studio name is empty, and to a blank line
        // when there is no user or nickname either.
        Look.Label(Look.Node(cell, "Studio", Anchor.StretchTop, new Vector2(0, -w - 66), new Vector2(-32, 32)),
            sale.studioName.Length > 0 ? sale.studioName : sale.user?.nickname ?? "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        var price = Look.Node(cell, "Price", Anchor.StretchBottom, new Vector2(0, 14), new Vector2(-32, 44));
        var acorn = Look.AcornIcon(price, "Acorn", 36);
        // Keeps the size the icon was made with and sets only its place; the amount starts at 46
        // to stay clear of it.
        Look.Place(acorn, Anchor.Left, Vector2.Zero, acorn.Rect.SizeDelta);
        Look.Label(Look.Node(price, "Amount", Anchor.StretchMiddle.WithPivot(0, 0.5f), new Vector2(46, 0), new Vector2(-46, 44)),
            sale.price.ToString("#,0", CultureInfo.InvariantCulture), Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
    }
}
