using Lumvex.App.Avatar.ItemPages;
using Lumvex.App.Kit.Widgets;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Service;
using Lumvex.App.Service.Api;
using Lumvex.App.Shared;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;
using Lumvex.Engine.UI;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Service;

/// <summary>
/// The feed's pictures while a long column scrolls as the explore panel moves it: only the rows near the view and a
/// byte budget of idle pictures stay in memory, a row scrolled back into view shows its picture again, and a picture
/// bigger than its card is kept at the card's size.
/// </summary>
public class FeedPictureMemoryTests : IClassFixture<LocalServiceFixture>, IDisposable
{
    const int Rows = 40;
    // Each post's picture: 24 x 36 pixels, four bytes each once decoded.
    const int PictureBytes = 24 * 36 * 4;

    readonly PictureRig p;
    readonly string run = Guid.NewGuid().ToString("N");
    TimelineScrollerController column = null!;
    readonly List<string> paths;

    public FeedPictureMemoryTests(LocalServiceFixture service)
    {
        p = new PictureRig(service);
        paths = Enumerable.Range(0, Rows).Select(i => $"posts/{run}/{i}.png").ToList();
    }

    /// <summary>A column of the feed, 900 high, with its entries in and the pictures of the rows in range shown.</summary>
    void Fill(IEnumerable<TimelineData> entries)
    {
        var root = new GameObject("Timeline", Ui.Canvas("Canvas").GameObject);
        root.Rect.SizeDelta = new System.Numerics.Vector2(350, 900);
        column = TimelineCells.BuildColumn(root, false, "Odd");
        column.Rect.Stretch();
        p.Host.Step(2);
        column.AddData(entries.ToList());
        Settle();
    }

    static TimelineData Entry(string kind, int i, string picture, string backdrop = "") => new()
    {
        contentType = kind,
        contentId = i + 1,
        avatarImagePath = picture,
        backgroundImagePath = backdrop,
        user = new UserData { mid = $"u{i}", nickname = $"N{i}" },
    };

    /// <summary>The forty posts, each with a picture of its own; room for four idle pictures.</summary>
    void FillPosts()
    {
        for (var i = 0; i < Rows; i++) p.Serve(paths[i], 24, 36, shade: (byte)(10 + i));
        Pictures.IdleBudget = 4 * PictureBytes;
        Fill(paths.Select((path, i) => Entry("post", i, path)));
    }

    public void Dispose() => p.Dispose();

    WebPictures Pictures => WebImageManager.Of(p.Host.Engine).Pictures;

    IEnumerable<TimelineCellView> Active => column.scroller.ActiveCellViews.OfType<TimelineCellView>();

    // Until every row in range shows its own picture.
    void Settle() => p.StepUntil(() =>
    {
        p.Host.Step();
        return Active.All(c => Shows(c.picture, c.timeline!.avatarImagePath) && (c.bg == null || Shows(c.bg, c.timeline.backgroundImagePath)));
    }, "the rows in range never showed their pictures");

    static bool Shows(WebImage view, string path) =>
        view.worker.isDone && view.image!.Sprite?.Name == path && !view.image.Sprite.Texture.IsReleased;

    void ScrollTo(float at)
    {
        TimelineColumns.Follow<TimelineData>(column, null, at);
        Settle();
    }

    // Half a view at a time, as a finger moves the feed, to the column's end.
    void ScrollDown(Action? eachStep = null)
    {
        var step = column.scroller.ViewSize / 2;
        for (var at = step; at < column.scroller.ScrollSize + step; at += step)
        {
            ScrollTo(at);
            eachStep?.Invoke();
        }
    }


    [Fact]
    public void Scrolling_down_keeps_the_rows_near_the_view_and_the_idle_budget_and_frees_the_rest_least_recently_shown_first()
    {
        FillPosts();
        var first = Active.Single(c => c.DataIndex == 0).picture.image!.Sprite!.Texture;
        ScrollDown(() =>
        {
            // A picture for each row in range, and the budget's worth of idle ones beside them: cells waiting in
            // the list's pool hold none.
            Assert.InRange(Pictures.IdleBytes, 0, 4 * PictureBytes);
            Assert.InRange(Pictures.Count, 1, column.scroller.ActiveCellViews.Count + 4);
        });

        Assert.True(first.IsReleased, "the first row's picture stayed in memory after the column scrolled to its end");
        Assert.Equal(Rows - 1, Active.Max(c => c.DataIndex));
        // The newest pictures let go are the ones kept: the rows just above the view, not the top of the column.
        var kept = paths.Where(InMemory).ToList();
        Assert.DoesNotContain(paths[0], kept);
        Assert.Contains(paths[Active.Min(c => c.DataIndex) - 1], kept);
    }

    // Whether a feed card's picture (kept at most 336 wide) is in memory; what the probe takes it gives back.
    bool InMemory(string path)
    {
        if (Pictures.TryTake(path, 1, false, new System.Numerics.Vector2(336, 1)) is not { } s) return false;
        Pictures.Give(s);
        return true;
    }

    [Fact]
    public void A_row_scrolled_back_into_view_shows_its_picture_again_from_the_cache_file_without_asking_the_server()
    {
        FillPosts();
        ScrollDown();
        Assert.True(InMemory(paths[Rows - 1]), "the probe finds no picture of the feed");
        Assert.False(InMemory(paths[0]), "the first row's picture was never freed");
        var asked = p.RequestsFor(paths[0]).Count;

        ScrollTo(0);

        var top = Active.Single(c => c.DataIndex == 0).picture;
        Assert.Equal(paths[0], top.image!.Sprite!.Name);
        Assert.False(top.image.Sprite.Texture.IsReleased);
        Assert.Equal((24, 36), (top.image.Sprite.Texture.Width, top.image.Sprite.Texture.Height));
        Assert.Equal(asked, p.RequestsFor(paths[0]).Count);
        // It fades in and stays.
        p.StepUntil(() => top.image.Alpha == 1f, "the picture never became opaque");
        Assert.InRange(Pictures.IdleBytes, 0, 4 * PictureBytes);
    }

    [Fact]
    public void A_picture_bigger_than_its_card_is_kept_at_the_cards_picture_width_and_a_smaller_one_whole()
    {
        // A post and an outfit's figure and backdrop from a camera, a small post as the sample people post them.
        var big = $"posts/{run}/big.png";
        var figure = $"coordinations/{run}/avatar.png";
        var backdrop = $"coordinations/{run}/background.png";
        var small = $"posts/{run}/small.png";
        p.Serve(big, 672, 900);
        p.Serve(figure, 1200, 1800);
        p.Serve(backdrop, 1344, 1800);
        p.Serve(small, 240, 360);

        Fill([Entry("post", 0, big), Entry("coordination", 1, figure, backdrop), Entry("post", 2, small)]);

        WebImage View(string path) => Active.Select(c => c.picture.path == path ? c.picture : c.bg?.path == path ? c.bg : null).First(v => v != null)!;
        (int, int) Size(string path) => (View(path).image!.Sprite!.Texture.Width, View(path).image!.Sprite!.Texture.Height);
        Assert.Equal((336, 450), Size(big));
        Assert.Equal((336, 504), Size(figure));
        Assert.Equal((336, 450), Size(backdrop));
        Assert.Equal((240, 360), Size(small));
        // Drawn at the card's width whatever was kept.
        Assert.Equal(336f, View(big).rt.SizeDelta.X);
    }

    [Fact]
    public void An_item_page_column_gives_each_pooled_cells_picture_back_and_shows_it_again_when_the_row_returns()
    {
        // Twelve sets, each with a thumbnail of its own, and no idle pictures kept: what is in memory is what a cell holds.
        var thumbs = Enumerable.Range(0, 12).Select(i => $"itemsets/{run}/{i}.png").ToList();
        for (var i = 0; i < thumbs.Count; i++) p.Serve(thumbs[i], 24, 24, shade: (byte)(10 + i));
        Pictures.IdleBudget = 0;
        var manager = new TimelineItemManager();
        manager.AddRange(thumbs.Select((t, i) => new ItemSetData { contentType = "itemset", contentId = 7000 + i, name = "set " + i, thumbnail_1x = t }));
        manager.SortList();
        var root = new GameObject("Timeline", Ui.Canvas("Canvas").GameObject);
        root.Rect.SizeDelta = new System.Numerics.Vector2(350, 900);
        var items = TimelineItemScrollerController.Build(root, false, "Odd");
        items.Rect.Stretch();
        p.Host.Step(2);
        items.Init(manager);
        var list = items.scroller;
        var cells = () => list.ActiveCellViews.OfType<TimelineItemCellView>();
        void Settle() => p.StepUntil(() =>
        {
            p.Host.Step();
            return cells().All(c => Shows(c.picture, c.timeline!.thumbnailPath));
        }, "the item cells in range never showed their thumbnails");
        Settle();
        var first = cells().Single(c => c.DataIndex == 0).picture.image!.Sprite!.Texture;

        var pooled = 0;
        for (var at = list.ViewSize / 2; at < list.ScrollSize + list.ViewSize / 2; at += list.ViewSize / 2)
        {
            TimelineColumns.Follow(items, null, at);
            Settle();
            pooled = Math.Max(pooled, list.PooledCellCount);
            Assert.InRange(Pictures.Count, 1, list.ActiveCellViews.Count);
        }
        Assert.True(pooled > 0, "no cell went to the pool, so the scroll proved nothing");
        Assert.True(first.IsReleased, "the first set's thumbnail stayed in memory after the column scrolled to its end");

        TimelineColumns.Follow(items, null, 0);
        Settle();
        Assert.Equal(thumbs[0], cells().Single(c => c.DataIndex == 0).picture.image!.Sprite!.Name);
    }
}
