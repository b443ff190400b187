/*
 * Checks the paged list of models, the dialogs that offer a model or show new sets, the pictures
 * chosen by model id, and the cache of new sets per model. The list tests apply parsed pages
 * directly, without a request. The dialog tests step a headless engine far enough for a pop-up to
 * open or close around each click. The cache tests queue service replies and count the requests.
 * Lists, dialogs and cache are reached through the engine, so each test works on an engine of its
 * own.
 */
using Lumvex.App.Service;
using System.Globalization;
using Lumvex.App.Avatar.Models;
using Lumvex.App.Avatar;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Service;
using Lumvex.App.Tests.Shell;
using Lumvex.Engine.Core;
using Lumvex.Engine.Json;

namespace Lumvex.App.Tests.Avatar.Models;

/// <summary>The paged model list, the model record on offer, and the picture components by model id.</summary>
public sealed class ModelListTests : IDisposable
{
    // The list is the running app's: each test has its own.
    readonly Lumvex.Engine.Hosts.HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds one page of the list reply, parses it and applies it to the app's state, so ModelList
    /// changes as if the page had been fetched. The count in the reply is the number of ids given,
    /// and model 10001 is named "m10001".
    /// </summary>
    ResGetMyModelList Page(int page, params int[] ids)
    {
        var models = string.Join(",", ids.Select(i => $"{{\"model_id\":{i},\"name\":\"m{i}\",\"customize_itemset_count\":1,\"total_itemset_count\":{i % 7}}}"));
        var res = new ResGetMyModelList();
        res.State = Lumvex.App.Shell.AppState.Of(host.Engine);
        res.SetResponse(JsonValue.Parse($"{{\"code\":200,\"page\":{page},\"count\":{ids.Length},\"model_list\":[{models}]}}"));
        Replies.Apply(host.Engine.GetSystem<Lumvex.App.Shell.AppState>(), res);
        return res;
    }

    /// <summary>
    /// Whether more can follow is judged from the page's size: ten models leave it open, while
    /// three or none mark the last page.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(3, true)]
    [InlineData(0, true)]
    public void A_page_sets_its_count_and_whether_more_can_follow(int size, bool last)
    {
        Page(0, [.. Enumerable.Range(1, size)]);
        var list = ModelList.Of(host.Engine);
        Assert.Equal((0, size, last, size), (list.page, list.pageCount, list.isLastPage, list.models.Count));

        list.Clear();
        // Clearing sets the page to -1, so the one after it is page 0 again. The count of the last
        // page read is left as it was.
        Assert.Equal((-1, size, 0), (list.page, list.pageCount, list.models.Count));
    }

    [Fact]
    public void Pages_append_in_order_and_a_second_model_of_an_id_is_refused()
    {
        Page(0, 10001, 10002);
        Page(1, 10003);
        var list = ModelList.Of(host.Engine);
        Assert.Equal([10001, 10002, 10003], list.models.Select(m => m.modelId));
        // The page count describes the latest page only: it is 1 here although the list holds
        // three models.
        Assert.Equal((1, 1), (list.page, list.pageCount));

        var error = Assert.Throws<InvalidOperationException>(() => list.AddModel(new Model("u", 10002)));
        Assert.Equal("already has model", error.Message);
        // The refusal comes before anything is added, so the list keeps its length and its first
        // model of that id.
        Assert.Equal(3, list.models.Count);
        Assert.Same(list.models[1], list.GetModel(10002));
        Assert.Null(list.GetModel(10004));
    }

    /// <summary>
    /// The result 0 has two meanings, the first model or an unknown id; GetModel returns null for
    /// an unknown id and can tell them apart.
    /// </summary>
    [Theory]
    [InlineData(10001, 0)]
    [InlineData(10003, 2)]
    [InlineData(10004, 0)]
    [InlineData(0, 0)]
    public void IndexOf_finds_the_model_or_falls_back_to_the_first(int id, int index)
    {
        Page(0, 10001, 10002, 10003);
        Assert.Equal(index, ModelList.Of(host.Engine).IndexOf(id));
    }

    [Fact]
    public void A_model_on_offer_keeps_a_creation_time_past_2038()
    {
        // The time is larger than an int can hold, 2147483647, so it has to be read as a long. The
        // JSON has no English name, and name_en takes the value of "name".
        var e = new NewModelData(JsonValue.Parse("{\"model_id\":10003,\"name\":\"Sol\",\"name_ja\":\"ソル\",\"sex\":\"M\",\"created_at\":4102444800}"));
        Assert.Equal((10003, "Sol", "Sol", "ソル", 4102444800L), (e.modelId, e.name, e.name_en, e.name_ja, e.createdAt));
    }
}

/// <summary>The add-model dialog, the new-items dialog and the pictures by model id, on a headless engine.</summary>
public sealed class ModelDialogTests : ShellTest, IDisposable
{
    /// <summary>
    /// Columns are the key, a marker, the English text and the Japanese text. The constructor
    /// parses the table for "en", so texts such as "Sex Male" stay English even in the row whose
    /// app language is "ja".
    /// </summary>
    const string Table = """
        addmodel.001|k|A boy|j
        addmodel.002|k|A girl|j
        addmodel.003|k|Name {0}|j
        addmodel.004|k|Sex {0}|j
        addmodel.005|k|Born {0}|j
        common.male|k|Male|男
        common.female|k|Female|女
        """;

    /// <summary>
    /// One test changes the thread's culture, which would otherwise carry over to later tests on
    /// the same thread.
    /// </summary>
    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public ModelDialogTests()
    {
        // The dialogs are built from registered templates, so registration has to come before any
        // test shows one.
        ModelTemplates.Register(Engine);
        Lumvex.App.Economy.ModelDialogs.Register(Engine);
        StringManager.Parse(Lumvex.App.Shell.Text.StringManager.Of(Engine), Table, "en");
    }

    /// <summary>
    /// This hides the base method. The class names IDisposable again, so a call through the
    /// interface arrives here and not at ShellTest, and the culture is restored.
    /// </summary>
    public new void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        base.Dispose();
    }

    /// <summary>
    /// A creation time of 0 is the Unix epoch, which gives the 1970 dates below. The names carry an
    /// "en" or "ja" prefix, so the text shows which one was used.
    /// </summary>
    static NewModelData Offer(int id, string sex, long createdAt = 0) =>
        new() { modelId = id, name = "en" + id, name_en = "en" + id, name_ja = "ja" + id, sex = sex, createdAt = createdAt };

    // The title follows "sex" alone; the name follows the app language; the date is the culture's short date.
    [Theory]
    [InlineData("M", "en", "en-US", "A boy", "Name en7", "Sex Male", "Born 1/1/1970")]
    [InlineData("F", "en", "en-GB", "A girl", "Name en7", "Sex Female", "Born 01/01/1970")]
    [InlineData("M", "ja", "ja-JP", "A boy", "Name ja7", "Sex Male", "Born 1970/01/01")]
    [InlineData("", "ko", "en-US", "A girl", "Name en7", "Sex Female", "Born 1/1/1970")]
    [InlineData("m", "en", "en-US", "A girl", "Name en7", "Sex Female", "Born 1/1/1970")]
    public void The_texts_follow_sex_language_and_the_device_culture(string sex, string language, string cultureName,
        string title, string name, string sexText, string born)
    {
        // Language and culture are set separately: the first chooses the name, the second the date
        // format. Korean has no name of its own in the record and gets the English one. Only an
        // exact "M" gives the male texts; "m" and an empty value give the female ones.
        Lumvex.App.Shell.AppState.Of(Engine).Language = language;
        CultureInfo.CurrentCulture = new CultureInfo(cultureName);
        var dlg = DialogAddModel.Show([Offer(7, sex)], null);
        Step();
        Assert.Equal((title, name, sexText, born), (dlg.title!.Text, dlg.modelName!.Text, dlg.sex!.Text, dlg.birthday!.Text));
    }

    /// <summary>
    /// With three models the taps are three forward and three back. The index goes 0, 1, 2, stays
    /// at 2, then 1, 0, and stays at 0, so a tap past either end changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0 }, new[] { false }, new[] { false })]
    [InlineData(3, new[] { 0, 1, 2, 2, 1, 0, 0 }, new[] { true, true, false, false, true, true, true }, new[] { false, true, true, true, true, false, false })]
    public void Paging_shows_next_and_prev_only_where_they_lead_somewhere(int count, int[] indexes, bool[] next, bool[] prev)
    {
        var dlg = DialogAddModel.Show([.. Enumerable.Range(1, count).Select(i => Offer(10000 + i, "F"))], null);
        // The pop-up needs time to open before it is tapped.
        StepSeconds(0.35f);
        // Forward to the end and one tap past it, then back to the start and one tap past it.
        var taps = new List<Action>();
        // There is one tap fewer than there are states to check. For count 3, taps 0 to 2 go
        // forward and 3 to 5 go back; for count 1 there are none.
        for (var i = 0; i < indexes.Length - 1; i++) taps.Add(i < count ? dlg.OnClickNext : dlg.OnClickPrev);
        for (var i = 0; i < indexes.Length; i++)
        {
            Step();
            Assert.Equal((indexes[i], next[i], prev[i]), (dlg.index, dlg.next!.ActiveSelf, dlg.prev!.ActiveSelf));
            // The offers are numbered from 10001, so the figure's id has to follow the index.
            Assert.Equal(10001 + indexes[i], dlg.figure!.modelId);
            if (i < taps.Count) taps[i]();
        }
    }

    // How the dialog leaves: 0 take, 1 close button, 2 back key, 3 cover.
    [Theory]
    [InlineData(0, new[] { 10002 })]
    [InlineData(1, new int[0])]
    [InlineData(2, new int[0])]
    [InlineData(3, new int[0])]
    public void Only_taking_the_model_calls_back_and_every_way_closes(int how, int[] chosen)
    {
        var got = new List<int>();
        var dlg = DialogAddModel.Show([Offer(10001, "F"), Offer(10002, "F")], got.Add);
        StepSeconds(0.35f);
        // Moving to the second offer first shows that taking returns the model on display, 10002,
        // and not the first of the list.
        dlg.OnClickNext();
        switch (how)
        {
            case 0: dlg.OnClickRecv(); break;
            case 1: dlg.OnClickClose(); break;
            case 2: PressBack(); break;
            default: DialogManager.OnClickCover(); break;
        }
        // Removal happens after the closing animation, so time has to pass before it is checked.
        StepSeconds(0.4f);
        Assert.Equal(chosen, got);
        Assert.True(dlg.removed);
        Assert.Equal(0, DialogManager.Count(Engine));
    }

    /// <summary>
    /// For an unknown id the two components differ: the figure shows nothing, while the header
    /// falls back to the first picture.
    /// </summary>
    [Theory]
    [InlineData(10001, 0, 0)]
    [InlineData(10002, 1, 1)]
    [InlineData(10003, 2, 2)]
    [InlineData(10004, -1, 0)]
    public void The_picture_components_pick_their_picture_by_model_id(int id, int figure, int header)
    {
        var go = new GameObject("pictures");
        var figureImage = new GameObject("f", go).AddComponent<Lumvex.Engine.UI.Image>();
        // The image and the sprites are assigned while the component is being added, because
        // setting the model id below already uses them.
        var images = go.AddComponent<ModelImage>(m => { m.image = figureImage; m.sprites = ModelImage.BuiltIn(host.Engine); });
        var headerImage = new GameObject("h", go).AddComponent<Lumvex.Engine.UI.Image>();
        var headers = go.AddComponent<ModelHeaderImage>(m => { m.image = headerImage; m.headers = ModelHeaderImage.BuiltIn(host.Engine); });
        // Setting the id changes the picture at once; no engine step lies between this and the
        // checks.
        images.modelId = id;
        headers.modelId = id;
        Assert.Same(figure < 0 ? null : images.sprites[figure], figureImage.Sprite);
        Assert.Equal(figure >= 0, figureImage.Enabled);
        // The figure's rectangle takes the size of its sprite, so models with pictures of
        // different sizes are not stretched.
        if (figure >= 0) Assert.Equal(images.sprites[figure]!.Rect.Size, figureImage.Rect.SizeDelta);
        Assert.Same(headers.headers[header], headerImage.Sprite);
    }

    static List<ItemSetData> Sets(int n) => [.. Enumerable.Range(1, n).Select(i => new ItemSetData { contentId = i, name = "set " + i })];

    [Fact]
    public void Seven_new_sets_make_three_rows_the_last_showing_one_cell()
    {
        var dlg = DialogNewItemList.Show(10003, Sets(7), null);
        Assert.Equal(10003, dlg.header!.modelId);
        // The grid is filled once the pop-up has opened, and not before.
        Assert.Empty(dlg.newItemScrollerController!.datas);
        StepSeconds(0.4f);
        var grid = dlg.newItemScrollerController;
        Assert.Equal(7, grid.datas.Count);
        // A row holds three cells, so seven sets need 3 + 3 + 1, three rows.
        Assert.Equal(3, grid.GetNumberOfCells(grid.scroller!));
        Assert.Equal(NewItemScrollerController.RowHeight, grid.GetCellViewSize(grid.scroller!, 2));
        // The last row has index 2 and starts at set 7, the seventh of the data.
        var last = (RowNewItemCellView)grid.GetCellView(grid.scroller!, 2, 2);
        Assert.Equal([true, false, false], last.itemCellViews.Select(c => c.GameObject.ActiveSelf));
        Assert.Equal("set 7", last.itemCellViews[0].data!.name);
        // Unused cells are hidden and also hold no data, so a row cannot show or hand on a set
        // left from another use.
        Assert.All(last.itemCellViews.Skip(1), c => Assert.Null(c.data));
    }

    /// <summary>
    /// Only the receive button calls back, and exactly once; the close button, the back key and the
    /// cover close the dialog without receiving.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    public void The_new_items_dialog_receives_only_from_its_button(int how, int received)
    {
        var calls = 0;
        var dlg = DialogNewItemList.Show(10001, Sets(2), () => calls++);
        StepSeconds(0.35f);
        switch (how)
        {
            case 0: dlg.OnClickRecv(); break;
            case 1: dlg.OnClickClose(); break;
            case 2: PressBack(); break;
            default: DialogManager.OnClickCover(); break;
        }
        StepSeconds(0.4f);
        Assert.Equal((received, true), (calls, dlg.removed));
    }
}

/// <summary>The run-long cache of new sets per model against a canned service.</summary>
public class NewItemManagerTests
{
    const string TwoSets = "{\"code\":200,\"itemset_list\":[{\"itemset_id\":11,\"name\":\"a\"},{\"itemset_id\":12,\"name\":\"b\"}]}";

    /// <summary>
    /// Asks for a model's new sets and returns the counts called back. It stops at a callback or at
    /// a toast beyond those already showing, so a failed check gives an empty list and an answer of
    /// no sets gives a list holding 0.
    /// </summary>
    static List<int> Check(ServiceRig h, int modelId)
    {
        var counts = new List<int>();
        var toasts = ToastManager.Of(h.Host.Engine).list.Count;
        NewItemManager.Of(h.Host.Engine).CheckNewItemList(h.Runner, modelId, counts.Add);
        h.Host.StepUntil(() => counts.Count > 0 || ToastManager.Of(h.Host.Engine).list.Count > toasts, 300);
        return counts;
    }

    [Fact]
    public void Each_model_is_asked_once_and_a_receipt_leaves_it_at_zero_without_asking()
    {
        using var h = new ServiceRig();
        ShellTemplates.Register(h.Host.Engine);
        h.SignIn("m1", "t1");
        // Only two replies are queued, one for each model that may ask; the repeated check of the
        // first has to be answered from the cache.
        h.Server.Reply(TwoSets).Reply("{\"code\":200,\"itemset_list\":[]}");

        Assert.Equal([2], Check(h, 10001));
        Assert.Equal([2], Check(h, 10001));
        Assert.Equal([0], Check(h, 10002));
        // Three checks, two requests: 10001 asked once and 10002 once.
        Assert.Equal(2, h.Server.Seen.Count);
        Assert.Contains("\"model_id\":10001", h.Server.Seen[0].Text);

        var stored = NewItemManager.Of(h.Host.Engine).GetNewItems(10001);
        NewItemManager.Of(h.Host.Engine).ClearNewItems(10001);
        // Clearing empties the stored list in place, so a reference taken earlier sees it empty
        // too.
        Assert.Same(stored, NewItemManager.Of(h.Host.Engine).GetNewItems(10001));
        Assert.Empty(stored);
        // The emptied entry still counts as asked, so the check gives 0 without a request.
        Assert.Equal([0], Check(h, 10001));
        Assert.Equal(2, h.Server.Seen.Count);

        // A model never asked about gives a fresh list each time, which is not kept.
        var loose = NewItemManager.Of(h.Host.Engine).GetNewItems(10003);
        Assert.NotSame(loose, NewItemManager.Of(h.Host.Engine).GetNewItems(10003));
        // Clearing a model that was never asked about must not create an entry, since an entry
        // would stop the first real request for it.
        NewItemManager.Of(h.Host.Engine).ClearNewItems(10003);
        Assert.False(NewItemManager.Of(h.Host.Engine).dicItems.ContainsKey(10003));
    }

    [Fact]
    public void A_failed_check_toasts_stores_nothing_and_asks_again_next_time()
    {
        using var h = new ServiceRig();
        ShellTemplates.Register(h.Host.Engine);
        h.SignIn("m1", "t1");
        h.Server.Reply("{\"code\":1099,\"status\":\"down\"}").Reply(TwoSets);

        // A refusal does not call back, so the list is empty; it does not hold a 0, which would
        // mean no new sets.
        Assert.Empty(Check(h, 10001));
        Assert.Equal(["down"], ToastManager.Of(h.Host.Engine).list.Select(t => t.text));
        Assert.False(NewItemManager.Of(h.Host.Engine).dicItems.ContainsKey(10001));
        // Nothing was stored by the failure, so this check sends a second request and receives the
        // two sets.
        Assert.Equal([2], Check(h, 10001));
        Assert.Equal(2, h.Server.Seen.Count);
    }
}
