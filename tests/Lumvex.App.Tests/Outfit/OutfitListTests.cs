/*
 * Covers how outfit pages are asked for and how the diary and feed screens show them. Replies are
 * queued on the scripted service and used up in the order of the requests, so a test must queue
 * them in the order the code will ask. The loaders keep their place in a shared page model, and
 * the first tests call them directly on one. The later tests push a screen, wait for its records
 * and read its cells, using OpenDiary and Rows for the diary.
 */
using Lumvex.App.Outfit;
using Lumvex.App.Shell.Lists;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Json;
using Lumvex.Engine.UI.Widgets;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Outfit;

/// <summary>The outfit page loaders and the outfit diary over a scripted service.</summary>
public sealed class OutfitListTests : IDisposable
{
    readonly ShareRig r = new();

    public void Dispose() => r.Dispose();

    /// <summary>
    /// The sold count is id % 2, so 11 has one sale and 12 has none. The note is put into the JSON
    /// as it stands, which means a caller has to escape quotes and line breaks itself.
    /// </summary>
    static string Outfit(int id, string mid = "other", string content = "look") =>
        "{\"coordination_id\":" + id + ",\"avatar_image_path\":\"\",\"background_image_path\":\"\",\"created_at\":0,\"like_count\":2,"
        + "\"comment_count\":1,\"did_like\":0,\"sold_count\":" + id % 2 + ",\"content\":\"" + content + "\",\"user\":{\"mid\":\"" + mid + "\",\"nickname\":\"N\"}}";

    /// <summary>
    /// The count is passed apart from the ids and need not match them. Page(0, 30, 1, 2) reports 30
    /// entries but lists two, which lets a test act out a full page without writing 30 outfits.
    /// </summary>
    static string Page(int page, int count, params int[] ids) =>
        $$"""{"code":200,"page":{{page}},"count":{{count}},"coordination_list":[{{string.Join(",", ids.Select(i => Outfit(i)))}}]}""";

    /// <summary>
    /// A concrete type is needed because the page model is added to a game object as a component.
    /// </summary>
    sealed class Model : DataManager<CodiData, int> { }

    JsonValue Body(Seen s) => JsonValue.Parse(s.Text);

    /// <summary>
    /// The recommended list has a path of its own and sends no type; "new" and "hot" share one path
    /// and are told apart by the type in the body.
    /// </summary>
    [Theory]
    [InlineData("recommend", "coordination/get_list_by_recommendation", false)]
    [InlineData("new", "coordination/get_all_list", true)]
    [InlineData("hot", "coordination/get_all_list", true)]
    public void The_feed_loader_asks_the_list_of_its_type_page_after_page_until_a_short_page(string type, string path, bool sendsType)
    {
        var model = r.H.Runner.GameObject.AddComponent<Model>();
        var got = new List<int>();
        // The first reply reports 30, as many as were asked for, so more may follow; the second
        // reports 12, which is short and marks the end. The first page lists just two outfits and
        // still is not the last, so the reported count decides and not the length of the list.
        r.Server.Reply(Page(0, 30, 1, 2)).Reply(Page(1, 12, 3));
        var loader = new AllCodiListGetter(r.H.Runner, model, type);
        loader.Call(list => got.AddRange(list.Select(c => c.contentId)));
        r.Until(() => got.Count == 2, "the first page");
        Assert.Equal((0, 30, false), (model.page, model.count, model.isLast));
        // A new loader on the same model goes on with page 1, because the position is kept in the
        // model and not in the loader.
        new AllCodiListGetter(r.H.Runner, model, type).Call(list => got.AddRange(list.Select(c => c.contentId)));
        r.Until(() => got.Count == 3, "the second page");
        Assert.True(model.isLast);

        var sent = r.To(path);
        Assert.Equal(2, sent.Count);
        Assert.Equal([(0, 30), (1, 30)], sent.Select(s => (Body(s)["page"].AsInt, Body(s)["count"].AsInt)));
        // A missing type is turned into null here, so one comparison covers both the lists that
        // send it and the one that must not.
        Assert.All(sent, s => Assert.Equal(sendsType ? type : null, Body(s).HasKey("type") ? Body(s)["type"].AsString : null));
    }

    [Theory]
    [InlineData("new", "coordination/get_all_list")]
    [InlineData("mid", "coordination/get_list")]
    [InlineData("itemset", "coordination/get_list_by_itemset")]
    public void Every_outfit_loader_holds_the_busy_veil_until_its_page_is_in(string kind, string path)
    {
        var model = r.H.Runner.GameObject.AddComponent<Model>();
        r.Server.Reply(Page(0, 30, 1, 2));
        CodiPageGetter getter = kind switch
        {
            "new" => new AllCodiListGetter(r.H.Runner, model, "new"),
            "mid" => new CodiListGetter(r.H.Runner, model, "m1"),
            _ => new ItemsetCodiListGetter(r.H.Runner, model, 6000006),
        };
        List<CodiData>? got = null;
        getter.Call(l => got = l);
        // Checked before any frame is stepped: the veil has to be up as soon as Call returns.
        Assert.True(Loader.IsOn(r.H.Host.Engine));
        r.Until(() => got != null && !Loader.IsOn(r.H.Host.Engine), "the page, the veil down");
        Assert.Equal((0, 30, 2), (model.page, model.count, got!.Count));
        // The whole body is compared as text, so the order of the fields counts too: page, count,
        // then the one field that belongs to the loader.
        Assert.Equal("{\"page\":0,\"count\":30," + (kind switch { "new" => "\"type\":\"new\"", "mid" => "\"mid\":\"m1\"", _ => "\"itemset_id\":6000006" }) + "}",
            r.To(path).Single().Text);
    }

    [Fact]
    public void A_failed_page_toasts_leaves_the_model_and_the_list_asks_that_page_again_at_the_next_end()
    {
        var model = r.H.Runner.GameObject.AddComponent<Model>();
        // The model is set as if page 0 had come in full, so the next request is for page 1.
        model.SetPage(0, 30);
        r.Server.Reply("""{"code":500,"status":"busy"}""").Reply(Page(1, 5, 9));
        var failed = 0;
        List<CodiData>? got = null;
        new CodiListGetter(r.H.Runner, model, "m1").Call(l => got = l, () => failed++);
        r.Until(() => failed == 1, "the failure continuation");
        Assert.Null(got);
        // The failed request must not move the model on. It still stands at page 0, which is why
        // the second call asks for page 1 again and the pages sent are 1 and 1.
        Assert.Equal((0, 30), (model.page, model.count));
        Assert.Equal(["busy"], ToastManager.Of(r.H.Host.Engine).list.Select(t => t.text));

        new CodiListGetter(r.H.Runner, model, "m1").Call(l => got = l, () => failed++);
        r.Until(() => got != null, "the page asked again");
        Assert.Equal([1, 1], r.To("coordination/get_list").Select(s => Body(s)["page"].AsInt));
        Assert.Equal("m1", Body(r.To("coordination/get_list")[1])["mid"].AsString);
    }

    /// <summary>
    /// Queues the outfit page and then the totals, in the order the screen asks for them. The wait
    /// needs at least one record: the own diary has its slot even with no outfits, but another
    /// user's diary must be given an id or the wait runs out.
    /// </summary>
    MyOutfitDiaryActivity OpenDiary(string mid, params int[] ids)
    {
        r.Server.Reply(Page(0, ids.Length, ids)).Reply("""{"code":200,"coordination_count":1234,"like_count":0,"sold_count":56}""");
        var user = new User { mid = mid, nickname = "Sora", modelId = 10001 };
        var screen = (MyOutfitDiaryActivity)ActivityManager.Push(MyOutfitDiaryActivity.Key.Name, new() { ["user"] = user })!;
        r.Until(() => r.To("coordination/get_statistics").Count == 1 && screen.outfitScrollerController!.datas.Count > 0, "the first page");
        r.Seconds(0.5f);
        return screen;
    }

    /// <summary>Each drawn row as (left, right): "slot", an outfit id, or "-" for a hidden cell.</summary>
    static List<(string, string)> Rows(MyOutfitDiaryActivity screen)
    {
        // Rows are fetched through the grid's own cell method and not taken from the screen, so
        // rows out of view are read as well.
        var grid = screen.outfitScrollerController!;
        var rows = new List<(string, string)>();
        for (var i = 0; i < grid.GetNumberOfCells(grid.scroller!); i++)
        {
            var row = (RowMyOutfitCellView)grid.GetCellView(grid.scroller!, i, i);
            // The order of the tests matters: a hidden cell is ruled out first, then the slot,
            // whose record is null, and what is left has a record with an id to read.
            string Of(MyOutfitCellView c) => !c.GameObject.ActiveSelf ? "-" : c.empty!.ActiveSelf ? "slot" : c.data!.contentId.ToString();
            rows.Add((Of(row.itemCellViews[0]), Of(row.itemCellViews[1])));
        }
        return rows;
    }

    /// <summary>
    /// The slot counts as an entry: the own diary with three outfits has four entries in two full
    /// rows, and with none it has one row with the right cell hidden. Another user's three outfits
    /// start in the first cell and leave the last one hidden.
    /// </summary>
    [Theory]
    [InlineData("me", new[] { 11, 12, 13 }, "slot 11|12 13")]
    [InlineData("me", new int[0], "slot -")]
    [InlineData("other", new[] { 11, 12, 13 }, "11 12|13 -")]
    public void The_diary_deals_two_a_row_with_the_slot_first_in_the_own_diary_only(string mid, int[] ids, string expected)
    {
        var screen = OpenDiary(mid, ids);
        Assert.Equal(expected, string.Join("|", Rows(screen).Select(p => p.Item1 + " " + p.Item2)));
        Assert.Equal(mid == "me", screen.mySnaps!.ActiveSelf);
        Assert.Equal(mid != "me", screen.snapBook!.ActiveSelf);
        Assert.Equal(("1,234", "0", "56"), (screen.snapCount!.Text, screen.likeCount!.Text, screen.soldCount!.Text));
    }

    [Fact]
    public void A_tap_opens_the_outfit_screen_with_every_entry_and_a_deleted_one_shows_its_overlay_and_opens_nothing()
    {
        var screen = OpenDiary("me", 11, 12);
        var grid = screen.outfitScrollerController!;
        // Index 0 is the slot, held as a null record, so the first outfit is at 1.
        var first = grid.datas[1];
        screen.OnClickCell(first);
        var codi = ActivityManager.GetActivity()!;
        Assert.Same(first, codi.GetBundleObject<CodiData>("content"));
        var list = codi.GetBundleObject<List<Lumvex.App.Service.Content>>("content_list")!;
        // The list passed on keeps the slot's null in front, so positions in it match those in the
        // grid.
        Assert.Equal(new Lumvex.App.Service.Content?[] { null, first, grid.datas[2] }, list);

        first.deleted = true;
        ActivityManager.Pop();
        r.Seconds(0.5f);
        // The row is fetched again after the record was marked, since the overlay is set when a
        // cell takes its data.
        var row = (RowMyOutfitCellView)grid.GetCellView(grid.scroller!, 0, 0);
        Assert.True(row.itemCellViews[1].deleted!.ActiveSelf);
        var before = ActivityManager.Count(r.H.Host.Engine);
        screen.OnClickCell(first);
        Assert.Equal(before, ActivityManager.Count(r.H.Host.Engine));

        // Marking keeps the record in the grid; reloading is what drops it. The slot stays first
        // and outfit 12 moves up to index 1.
        grid.Reload();
        Assert.Equal(new CodiData?[] { null, grid.datas[1] }, grid.datas);
        Assert.Equal(12, grid.datas[1].contentId);
    }

    [Fact]
    public void After_the_slot_s_snapshot_flow_the_grid_and_the_totals_are_asked_again()
    {
        var screen = OpenDiary("me");
        // The renderer is replaced by one that reports completion at once and draws nothing, so
        // the flow runs through without pictures.
        SnapshotHelper.PicturesOf(r.H.Host.Engine).Render = (_, done) => done();
        r.Server.Reply(Page(0, 1, 11)).Reply("""{"code":200,"coordination_count":1,"like_count":0,"sold_count":0}""");
        // A null record stands for the slot, so this is a tap on it. Its two replies are queued
        // first: the new page with outfit 11, which makes two entries with the slot, and the new
        // totals.
        screen.OnClickCell(null);
        r.Until(() => r.To("coordination/get_statistics").Count == 2 && screen.outfitScrollerController!.datas.Count == 2, "the diary asked again");
        r.Seconds(0.3f);
        Assert.Equal("1", screen.snapCount!.Text);
    }

    [Fact]
    public void A_feed_whose_first_page_fails_offers_a_retry_that_loads_it()
    {
        // Puts the feed's own template at its path, because this test needs the real error view
        // and list.
        r.H.Host.Engine.Templates.Replace(OOTDActivity.TemplatePath, OOTDActivity.BuildTemplate);
        r.Server.Reply("""{"code":500,"status":"down"}""").Reply(Page(0, 2, 11, 12));
        var feed = (OOTDActivity)ActivityManager.Push(OOTDActivity.Key.Name, new() { ["type"] = "new" })!;
        r.Until(() => feed.errorView!.ActiveSelf, "the failure card");
        Assert.Equal(["down"], ToastManager.Of(r.H.Host.Engine).list.Select(t => t.text));
        Assert.Empty(feed.ootdScrollerController!.datas);

        feed.OnClickRetry();
        r.Until(() => feed.ootdScrollerController.datas.Count == 2, "the feed on retry");
        Assert.False(feed.errorView!.ActiveSelf);
        // The retry asks for page 0 again: a failed first page leaves the model where it started.
        Assert.Equal([0, 0], r.To("coordination/get_all_list").Select(s => Body(s)["page"].AsInt));
    }

    /// <summary>
    /// The note has two lines, split by an escaped line break in the JSON. The cell shows the first
    /// line and cuts it to fit, so the text must end in dots and hold nothing of the second line.
    /// </summary>
    [Fact]
    public void A_first_line_too_long_for_its_cell_ends_in_dots()
    {
        r.Server.Reply("{\"code\":200,\"page\":0,\"count\":1,\"coordination_list\":[" + Outfit(11, "other", "Ready for the festival with the lanterns and the stalls\\nand more") + "]}")
            .Reply("""{"code":200,"coordination_count":1,"like_count":0,"sold_count":0}""");
        var screen = (MyOutfitDiaryActivity)ActivityManager.Push(MyOutfitDiaryActivity.Key.Name,
            new() { ["user"] = new User { mid = "other", nickname = "Sora" } })!;
        r.Until(() => screen.outfitScrollerController!.datas.Count == 1, "the page");
        r.Seconds(0.3f);
        var grid = screen.outfitScrollerController!;
        var cell = ((RowMyOutfitCellView)grid.GetCellView(grid.scroller!, 0, 0)).itemCellViews[0];
        // Fetching the cell gives it its data again, so a few more frames run before the shortened
        // text is read.
        r.Seconds(0.1f);
        Assert.EndsWith("...", cell.message!.Text);
        Assert.StartsWith("Ready for", cell.message.Text);
        Assert.DoesNotContain("more", cell.message.Text);
    }
}
