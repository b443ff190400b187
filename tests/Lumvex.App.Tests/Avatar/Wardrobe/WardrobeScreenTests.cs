/*
 * Runs the wardrobe screen without a display against a local service over real HTTP, with the
 * requests recorded on their way out. The constructor signs in a fresh user, registers the
 * templates and loads the category tree, which the screen's tabs depend on. Open then pushes the
 * screen with a model and waits for its first page; after that a test taps, undoes, saves or
 * leaves, and reads the worn list, the undo and redo stacks, the dialogs and the recorded
 * requests. Answers come in real time, so waiting for one goes through Settle or a realtime step,
 * while fixed frame counts serve animations and checks that nothing happens.
 */
using System.Text.Json.Nodes;
using System.Text;
using Lumvex.App.Avatar.Wardrobe;
using Lumvex.App.Avatar;
using Lumvex.App.Kit;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.Net;
using Lumvex.Engine.Platform;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Avatar.Wardrobe;

/// <summary>Records every request's path and body on its way to the real service.</summary>
sealed class RecordingHandler() : DelegatingHandler(new SocketsHttpHandler())
{
    /// <summary>
    /// Requests are added from HTTP threads while the test thread reads, so access goes through a
    /// lock on the list itself, and readers are handed a copy.
    /// </summary>
    readonly List<(string Path, string Body, bool Api)> seen = new();
    /// <summary>The next request to this path fails with a server error.</summary>
    public volatile string? FailNext;

    public (string Path, string Body)[] Seen { get { lock (seen) return [.. seen.Select(s => (s.Path, s.Body))]; } }

    /// <summary>The API paths sent so far (pictures still downloading are not the screen's requests).</summary>
    public string[] Api { get { lock (seen) return [.. seen.Where(s => s.Api).Select(s => s.Path)]; } }

    /// <summary>
    /// Gives the bodies sent to one path in the order of sending. It parses them as JSON objects
    /// and throws on anything else, so the picture upload is read as text through Seen.
    /// </summary>
    public JsonObject[] Bodies(string path) => [.. Seen.Where(s => s.Path == path).Select(s => JsonNode.Parse(s.Body)!.AsObject())];

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        // Reading the content buffers it, so the request can still be sent on afterwards.
        var body = request.Content == null ? "" : Encoding.UTF8.GetString(await request.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false));
        // Shortens the path to the form the tests use: "/api/inventory/set_wearing" becomes
        // "inventory/set_wearing", while a path outside the API loses only its leading slash. The
        // flag stored next to it is taken from the full path for that reason.
        var path = request.RequestUri!.AbsolutePath.Replace("/api/", "").TrimStart('/');
        lock (seen) seen.Add((path, body, request.RequestUri.AbsolutePath.StartsWith("/api/", StringComparison.Ordinal)));
        // A failed request is recorded but does not reach the service. The field is cleared before
        // the answer goes back, so a retry of the same path gets through.
        if (FailNext == path)
        {
            FailNext = null;
            return new HttpResponseMessage(System.Net.HttpStatusCode.InternalServerError);
        }
        return await base.SendAsync(request, cancel).ConfigureAwait(false);
    }
}

/// <summary>The wardrobe screen headless against the local service: start-up, dressing, saving and leaving.</summary>
public class WardrobeScreenTests : IClassFixture<LocalServiceFixture>, IDisposable
{
    const string CategoryList = "inventory/get_my_category_itemset_list";
    const string SubList = "inventory/get_my_subcategory_itemset_list";
    readonly LocalServiceFixture service;
    readonly RecordingHandler http = new();
    readonly ServiceRig h;
    readonly SignedInUser user;
    InventoryActivity? screen;

    public WardrobeScreenTests(LocalServiceFixture service)
    {
        this.service = service;
        h = new ServiceRig(service.BaseUrl, new HttpService(http));
        // The call runs on a pool thread, so blocking on its result here cannot deadlock with the
        // test's own synchronization context.
        user = Task.Run(() => service.CreateUserAsync()).GetAwaiter().GetResult();
        h.SignIn(user.Mid, user.Token);
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).canvasSize = new System.Numerics.Vector2(750, 1334);
        ShellTemplates.Register(h.Host.Engine);
        WardrobeTemplates.Register(h.Host.Engine);
        // The tree has to be in before a screen opens, since tabs and tests look categories up in
        // it. The task only moves while the host is stepped.
        var tree = h.Runner.StartTask(new ReqGetCategory().Post<ResGetCategory>());
        Assert.True(h.Host.StepUntilRealtime(() => !tree.IsRunning, Lumvex.TestSupport.Waits.Limit));
        // The same model that Open shows, so saving its dress counts as saving the displayed one
        // unless a test sets another id.
        World.Of(h.Host.Engine).user.modelId = 10001;
        Snapshot.PlacesOf(h.Host.Engine).Folder = () => snaps;
        // The displayed model's pictures, written where the snapshot writes them.
        InventoryActivity.PicturesOf(h.Host.Engine).MakeProfilePictures = (_, then) =>
        {
            Directory.CreateDirectory(snaps);
            foreach (var f in ProfilePictures.Files) File.WriteAllBytes(Path.Combine(snaps, f), Png);
            then();
        };
    }

    /// <summary>
    /// The random part gives each test instance its own folder, so tests running side by side do
    /// not overwrite or delete each other's pictures.
    /// </summary>
    readonly string snaps = Path.Combine(Path.GetTempPath(), "lumvex-wardrobe-" + Guid.NewGuid().ToString("N"));

    static readonly byte[] Png = MakePng();

    /// <summary>
    /// Encodes a tiny real texture, so the files that get uploaded are valid PNG data.
    /// </summary>
    static byte[] MakePng()
    {
        var tex = new Lumvex.Engine.Media.Texture(2, 2);
        tex.Apply();
        return tex.EncodeToPng();
    }

    public void Dispose()
    {
        h.Dispose();
        // A test that never made pictures has no folder, and the delete then throws
        // DirectoryNotFoundException, which is an IOException and so is swallowed here.
        try { Directory.Delete(snaps, true); } catch (IOException) { }
    }

    /// <summary>
    /// Pushes the screen for model 10001 and returns once its first list is in. An inventory's page
    /// is -1 until a page has loaded, so page &gt;= 0 is the sign to wait for. The returned model
    /// holds the saved dress, which tests compare with the screen's working copy.
    /// </summary>
    Model Open(SubCategoryData? sub = null)
    {
        var model = MyModelManager.Of(h.Host.Engine).GetModel(10001);
        var bundle = new Dictionary<string, object?> { ["model"] = model };
        if (sub != null) bundle["sub_category"] = sub;
        screen = (InventoryActivity)ActivityManager.Push(h.Host.Engine, InventoryActivity.Key.Name, bundle)!;
        Settle(() => screen.ready && screen.currentInventory is { page: >= 0 });
        return model;
    }

    /// <summary>
    /// Steps the host until the condition holds or the time limit passes, as an answer over HTTP
    /// takes no fixed number of frames. The three extra frames let the screen act on what has just
    /// arrived.
    /// </summary>
    void Settle(Func<bool> until)
    {
        Assert.True(h.Host.StepUntilRealtime(() => until(), Lumvex.TestSupport.Waits.Limit), "the screen did not settle");
        h.Host.Step(3);
    }

    /// <summary>
    /// The list requests alone, in order, so that other calls made while opening do not disturb the
    /// comparison.
    /// </summary>
    string[] Lists => [.. http.Seen.Select(s => s.Path).Where(p => p is CategoryList or SubList)];

    [Fact]
    public void Opening_without_a_sub_category_asks_the_clothes_page_and_with_one_only_that_sub_category()
    {
        Open();
        // Single also proves that the first page was asked for just once.
        var asked = http.Bodies(CategoryList).Single();
        Assert.Equal((10001, 3, 0, 10), (asked["model_id"]!.GetValue<int>(), asked["category"]!.GetValue<int>(), asked["page"]!.GetValue<int>(), asked["count"]!.GetValue<int>()));
        Assert.Equal([CategoryList], Lists);
        Assert.NotEmpty(screen!.currentInventory!.All());
        Assert.All(screen.currentInventory.All(), s => Assert.Equal(3, s.subCategory!.categoryId));
        h.Host.Step(2);
        Assert.Equal("Clothes", screen.categoryTabs!.activeTab!.GameObject.Name);
        // The first screen is taken away before the second opens, but the recorder runs on. The
        // list checked below therefore starts with the earlier request, and the second opening
        // adds only the sub-category one.
        ActivityManager.Pop(h.Host.Engine);
        h.Host.Step(30);

        var dress = CategoryManager.Of(h.Host.Engine).GetSubCategory(303)!;
        Open(dress);
        Assert.Equal([CategoryList, SubList], Lists);
        Assert.Equal(303, http.Bodies(SubList).Single()["subcategory"]!.GetValue<int>());
        Assert.Equal(3, screen!.categoryData!.id);
        var basic = screen.currentInventory!.All().First();
        screen.OnSelectItem(basic);
        Assert.True(screen.buttonCustomize!.isOn);
    }

    [Fact]
    public void Taps_dress_the_avatar_or_the_room_and_a_save_sends_the_worn_list_and_updates_both_lists()
    {
        var model = Open();
        var s = screen!;
        var before = s.wearingList.ids;
        Assert.Equal(model.wearingList!.ids, before);
        var roomItems = s.room!.items.Count;
        var top = s.currentInventory!.All().First(x => !s.wearingList.Contains(x.setId));
        s.OnSelectItem(top);
        Assert.True(s.wearingList.Contains(top.setId));
        Assert.Equal(roomItems, s.room.items.Count);
        Assert.Contains(s.avatar!.items, i => i.item!.setId == top.setId);
        // The screen dresses a working copy, so a tap must leave the model's saved list as it was.
        Assert.Equal(before, model.wearingList.ids);

        s.OnChangeMainCategory(CategoryManager.Of(h.Host.Engine).GetCategoryData(5)!);
        Settle(() => s.currentInventory!.category == 5 && s.currentInventory.page >= 0);
        // Sets of category 5 go into the room: the count of avatar items has to stay the same
        // while the rug turns up among the room's items.
        var avatarItems = s.avatar.items.Count;
        var rug = s.currentInventory!.All().First(x => !s.wearingList.Contains(x.setId));
        s.OnSelectItem(rug);
        Assert.Equal(avatarItems, s.avatar.items.Count);
        Assert.Contains(s.room.items, i => i.item!.setId == rug.setId);
        Assert.Equal(2, s.undos.Count);

        s.OnSave();
        ((DialogOkCancel)DialogManager.Top(h.Host.Engine)!).OnClickOk();
        // The undo stack is emptied when the save has been answered, so an empty stack tells that
        // the save is through.
        Settle(() => s.undos.Count == 0);
        Assert.Contains(h.Logs, l => l.Message == "toast: " + StringManager.GetString("wardrobe.saved"));
        var sent = http.Bodies("inventory/set_wearing").Single()["itemset_id_list"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray();
        Assert.Equal(s.wearingList.ids, sent);
        // A list of room sets alone names no model: the service dresses the one whose list was asked for last.
        Assert.Equal(model.modelId, http.Bodies("inventory/get_wearing").Last()["model_id"]!.GetValue<int>());
        Assert.Contains(top.setId, sent);
        Assert.Contains(rug.setId, sent);
        Assert.Equal(sent, model.wearingList.ids);
        Assert.Equal(sent, World.Of(h.Host.Engine).user.wearingList!.ids);
        // After a save the model's list has the same ids but is a different object. If the two
        // were one list, the next tap would change the saved dress without a save.
        Assert.NotSame(model.wearingList, s.wearingList);
        // Asks the service directly, past the screen and its models, to show that the dress was
        // really stored and in the same order.
        var stored = Task.Run(() => service.PostAsync("inventory/get_wearing", user, new { host_mid = user.Mid, model_id = 10001 })).GetAwaiter().GetResult();
        Assert.Equal(sent, stored["itemset_list"]!.AsArray().Select(n => n!["itemset_id"]!.GetValue<int>()));
    }

    [Theory]
    [InlineData(10001, true)]
    [InlineData(10002, false)]
    public void Saving_the_displayed_models_dress_remakes_the_profile_pictures_and_another_models_does_not(int displayed, bool sent)
    {
        // Open shows model 10001 in both rows, so with 10002 displayed the saved dress is not the
        // one on the profile.
        World.Of(h.Host.Engine).user.modelId = displayed;
        Open();
        var s = screen!;
        s.OnSelectItem(s.currentInventory!.All().First(x => !s.wearingList.Contains(x.setId)));
        s.Save(null);
        Settle(() => s.undos.Count == 0);
        // The pictures go out after the save is answered, so the log line needs a wait of its own.
        // In the other row there is nothing to wait for, and thirty frames give a stray upload
        // time to be recorded.
        if (sent) Settle(() => h.Logs.Any(l => l.Message == "inventory: profile pictures sent"));
        else h.Host.Step(30);
        var uploads = http.Seen.Where(x => x.Path == "inventory/set_choice_profile").ToArray();
        Assert.Equal(sent ? 1 : 0, uploads.Length);
        // The upload is searched as text for the names of its three parts.
        if (sent) Assert.All(new[] { "face_image", "upper_body_image", "whole_body_image" }, part => Assert.Contains(part, uploads[0].Body));
    }

    [Fact]
    public void The_wearing_tab_is_built_from_the_working_copy_without_a_request_and_never_lights_customize()
    {
        Open();
        var s = screen!;
        var top = s.currentInventory!.All().First(x => !s.wearingList.Contains(x.setId));
        s.OnSelectItem(top);
        var asked = http.Api;
        // The wearing tab is filled from the working copy in its own order, so it already includes
        // the unsaved tap above. It is complete from the start and therefore marked as the last
        // page.
        s.OnChangeMainCategory(CategoryData.wearing);
        Assert.Equal(asked, http.Api);
        Assert.Equal(s.wearingList.ids, s.currentInventory!.All().Select(x => x.setId));
        Assert.True(s.currentInventory.isLastPage);
        // A tap toggles: the set put on from the clothes tab comes off here.
        s.OnSelectItem(top);
        Assert.False(s.buttonCustomize!.isOn);
        Assert.False(s.wearingList.Contains(top.setId));
        // The cell stays; a second tap puts it on again.
        Assert.Contains(top, s.itemScrollerController._data);
        s.OnSelectItem(top);
        Assert.True(s.wearingList.Contains(top.setId));
    }

    // undo steps after two taps, then: whether leaving asks
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Leaving_asks_only_with_undo_history_and_a_dismissal_stays(int undo, bool asks)
    {
        Open();
        var s = screen!;
        var sets = s.currentInventory!.All().Where(x => !s.wearingList.Contains(x.setId)).Take(2).ToArray();
        foreach (var x in sets) s.OnSelectItem(x);
        for (var i = 0; i < undo; i++) s.OnUndo();
        Assert.Equal(undo, s.redos.Count);
        var left = 0;
        // Two taps make two undo steps, so one undo still leaves one and the question comes. After
        // two undos the undo stack is empty, and the two redo steps do not count as unsaved
        // changes.
        s.CheckExit(() => left++);
        if (!asks)
        {
            Assert.Equal(1, left);
            return;
        }
        Assert.Equal(0, left);
        var dlg = Assert.IsType<DialogOkCancel>(DialogManager.Top(h.Host.Engine));
        // Dismissing with the back key is not an answer: the screen is not left, and the undo
        // steps stay.
        DialogManager.OnBackPressed(h.Host.Engine);
        h.Host.Step(5);
        Assert.Equal((0, 0), (left, DialogManager.Count(h.Host.Engine)));
        Assert.NotEmpty(s.undos);

        // The question's Cancel button, unlike the back key, does leave: the callback runs once
        // and the changes are dropped without a save request.
        s.CheckExit(() => left++);
        ((DialogOkCancel)DialogManager.Top(h.Host.Engine)!).OnClickCancel();
        h.Host.Step(40);
        Assert.Equal(1, left);
        Assert.Empty(http.Bodies("inventory/set_wearing"));
        Assert.NotNull(dlg);
    }

    [Fact]
    public void The_device_back_key_asks_before_dropping_unsaved_taps_and_leaves_at_once_without_them()
    {
        Open();
        var s = screen!;
        s.OnSelectItem(s.currentInventory!.All().First(x => !s.wearingList.Contains(x.setId)));
        BackKey.Press(h.Host.Engine);
        h.Host.Step(5);
        Assert.IsType<DialogOkCancel>(DialogManager.Top(h.Host.Engine));
        // The key is caught by the question, so the wardrobe is still the top activity.
        Assert.Same(s, ActivityManager.GetActivity(h.Host.Engine));
        // The key again only dismisses the question; the screen and its taps stay.
        BackKey.Press(h.Host.Engine);
        h.Host.Step(40);
        Assert.Same(s, ActivityManager.GetActivity(h.Host.Engine));
        Assert.NotEmpty(s.undos);

        // Undoing the single tap leaves nothing unsaved, so the next press closes the screen
        // without a question. The frames after it let the screen go away.
        s.OnUndo();
        BackKey.Press(h.Host.Engine);
        h.Host.Step(40);
        Assert.False(s.IsAlive);
        Assert.Equal(0, DialogManager.Count(h.Host.Engine));
    }

    [Fact]
    public void A_failed_first_page_is_asked_again_when_its_tab_is_chosen_again()
    {
        Open();
        var s = screen!;
        var accessories = CategoryManager.Of(h.Host.Engine).GetCategoryData(4)!;
        // The next list request is the accessories' first page, so that is the one that fails.
        http.FailNext = CategoryList;
        s.OnChangeMainCategory(accessories);
        Assert.True(h.Host.StepUntilRealtime(() => ToastManager.Of(h.Host.Engine).list.Count > 0, Lumvex.TestSupport.Waits.Limit), "no toast");
        // A failed first page leaves the inventory at -1, the same as one never loaded. That is
        // what makes the tab ask again when it is chosen later.
        Assert.Equal(-1, s.mainInventorySet[4].page);
        var asked = http.Bodies(CategoryList).Length;

        // The clothes were loaded on opening, so going back to them sends nothing, and the one
        // further request counted below belongs to the accessories.
        s.OnChangeMainCategory(CategoryManager.Of(h.Host.Engine).GetCategoryData(3)!);
        Assert.Equal(asked, http.Bodies(CategoryList).Length);
        s.OnChangeMainCategory(accessories);
        Settle(() => s.mainInventorySet[4].page == 0);
        Assert.Equal(asked + 1, http.Bodies(CategoryList).Length);
        Assert.Same(s.mainInventorySet[4], s.currentInventory);
        Assert.NotEmpty(s.itemScrollerController._data);
    }

    [Fact]
    public void A_tab_whose_first_page_failed_shows_the_failure_in_place_of_the_last_tabs_sets_and_its_retry_loads_them()
    {
        // The failure message is compared word for word, so the texts are loaded in English. The
        // language applies only while they load; the loaded texts stay in use after the scope
        // ends.
        using (new Lumvex.App.Tests.Shell.Text.TextTestSupport.Language(h.Host.Engine, "en"))
            Lumvex.App.Tests.Shell.Text.TextTestSupport.Run(Lumvex.App.Shell.Text.StringManager.New(h.Host.Engine).Load());
        var finger = new Lumvex.App.Tests.Social.FingerRig(h.Host);
        Open();
        var s = screen!;
        var list = s.itemScrollerController;
        Assert.NotEmpty(list._data);
        http.FailNext = CategoryList;
        s.OnChangeMainCategory(CategoryManager.Of(h.Host.Engine).GetCategoryData(4)!);
        var failed = list.failedMessage!;
        // The loader has to be off as well, since Retry is tapped through the screen next and not
        // called directly.
        Settle(() => failed.IsShown && !Loader.IsOn(h.Host.Engine));
        // The clothes are gone from under the accessories' name, and the panel does not read as an empty wardrobe.
        Assert.Empty(list._data);
        Assert.True(failed.GameObject.ActiveInHierarchy);
        Assert.False(list.emptyMessage.ActiveInHierarchy);
        Assert.Equal("We couldn't load this list.", failed.GameObject.Find("Text")!.GetComponent<Lumvex.Engine.UI.Label>()!.Text);

        var asked = http.Bodies(CategoryList).Length;
        finger.Tap(failed.GameObject.Find("Retry")!);
        // Waits for exactly one further request and for its sets to be shown; the last body then
        // tells that the retry asked for category 4 and not for the clothes again.
        Settle(() => http.Bodies(CategoryList).Length == asked + 1 && list._data.Count > 0);
        Assert.Equal(4, http.Bodies(CategoryList)[^1]["category"]!.GetValue<int>());
        Assert.All(list._data, x => Assert.Equal(4, x.subCategory!.categoryId));
        Assert.False(failed.GameObject.ActiveInHierarchy);
        Assert.Same(s.mainInventorySet[4], s.currentInventory);
    }

    [Fact]
    public void A_new_tap_drops_the_redo_history_reload_returns_to_the_saved_dress_and_edit_mode_clears_the_selection()
    {
        var model = Open();
        var s = screen!;
        var saved = model.wearingList!.ids;
        // Sorted here and below, so that the comparison is about which items are drawn and not
        // about the order the rebuilt avatar holds them in.
        var drawn = s.avatar!.items.Select(i => i.item!.id).Order().ToArray();
        var sets = s.currentInventory!.All().Where(x => !s.wearingList.Contains(x.setId)).Take(3).ToArray();
        s.OnSelectItem(sets[0]);
        s.OnSelectItem(sets[1]);
        s.OnUndo();
        Assert.Equal((1, 1), (s.undos.Count, s.redos.Count));
        // Two taps and an undo stand at one undo and one redo. The third tap makes it two and
        // none, so the redo that follows finds nothing to do and the count stays at 2.
        s.OnSelectItem(sets[2]);
        Assert.Equal((2, 0), (s.undos.Count, s.redos.Count));
        s.OnRedo();
        Assert.Equal(2, s.undos.Count);

        s.OnReload();
        Assert.Equal((0, 0), (s.undos.Count, s.redos.Count));
        Assert.Equal(saved, s.wearingList.ids);
        Assert.NotSame(model.wearingList, s.wearingList);
        Assert.Equal(drawn, s.avatar.items.Select(i => i.item!.id).Order());
        // Reload cannot be undone: it empties both stacks, and an undo on an empty stack changes
        // nothing.
        s.OnUndo();
        Assert.Equal(saved, s.wearingList.ids);

        s.OnSelectItem(sets[0]);
        Assert.Same(sets[0], s.selectedData);
        // Entering edit mode drops the selection, and the three buttons that depend on a chosen
        // set go dark with it.
        s.SetMode(true);
        Assert.Equal((InventoryActivity.Mode.Edit, true), (s.mode, s.cover!.ActiveSelf));
        Assert.Null(s.selectedData);
        Assert.False(s.buttonCustomize!.isOn || s.buttonOnSale!.isOn || s.buttonGift!.isOn);
        Assert.All(s.itemScrollerController.ShownCells, c => Assert.True(c.editMode));
        s.SetMode(false);
        Assert.Equal((InventoryActivity.Mode.Set, false), (s.mode, s.cover.ActiveSelf));
    }

    [Fact]
    public void A_gift_a_friend_took_shows_on_the_card_once_the_gift_page_over_the_wardrobe_has_read_it()
    {
        using (new Lumvex.App.Tests.Shell.Text.TextTestSupport.Language(h.Host.Engine, "en")) Lumvex.App.Tests.Shell.Text.TextTestSupport.Run(StringManager.New(h.Host.Engine).Load());
        var design = service.AddDesign(user.Mid, "Plum top", onSale: true);
        // Posts as the given user straight to the service and fails the test unless the answer is
        // a success, so a broken preparation is not taken for a fault of the screen.
        void Post(SignedInUser who, string path, object body) =>
            LocalServiceFixture.Expect200(Task.Run(() => service.PostAsync(path, who, body)).GetAwaiter().GetResult());
        // The design is already on sale; this switches its gift mode on, so that the card has a
        // count to show and a friend can take one.
        Post(user, "market/set_gift_itemset", new { itemset_id = design, can_give = 1, message = "" });
        Lumvex.App.Conversation.GiftScreens.Register(h.Host.Engine);
        Open(CategoryManager.Of(h.Host.Engine).GetSubCategory(301));
        var list = screen!.itemScrollerController;
        var record = screen.currentInventory!.All().Single(x => x.setId == design);
        // Finds the card by the record it shows at the moment of asking, so the test does not
        // depend on one cell object staying with that record.
        ItemCell Card() => list.ShownCells.Single(c => ReferenceEquals(c.data, record));
        Assert.Equal("Gifts left: 10", Card().remainedGift1!.Text);

        // A friend takes one while the wardrobe is open; the gift page, opened over it as the share offer opens it,
        // reads the new count into the record.
        var friend = Task.Run(() => service.CreateUserAsync()).GetAwaiter().GetResult();
        Post(friend, "market/receive_gift_itemset", new { itemset_id = design });
        Lumvex.App.Shared.RecordScreens.ItemGift.Push(new() { ItemSet = record });
        // The gift page writes the new count into the very record it was given, which is the one
        // the wardrobe's card shows. The wait therefore watches the record and not a new list.
        Settle(() => record.receivedGiftCount == 1 && !Loader.IsOn(h.Host.Engine));
        ActivityManager.Pop(h.Host.Engine);
        Settle(() => ActivityManager.GetActivity(h.Host.Engine) == screen);
        // Ten gifts less the one received gives nine, and the card must show it once the wardrobe
        // is on top again.
        Assert.Equal("Gifts left: 9", Card().remainedGift1!.Text);
    }

    [Fact]
    public void Undoing_the_tap_on_the_chosen_set_lets_go_of_its_outline_and_name()
    {
        Open();
        var s = screen!;
        var list = s.itemScrollerController;
        ItemCell CellOf(ItemSetData x) => list.ShownCells.Single(c => ReferenceEquals(c.data, x));
        var sets = s.currentInventory!.All().Where(x => !s.wearingList.Contains(x.setId)).Take(2).ToArray();

        // The taps go through the list and not through OnSelectItem, because the outline belongs
        // to the cell and is part of what is tested.
        list.OnClickCell(CellOf(sets[0]), sets[0]);
        list.OnClickCell(CellOf(sets[1]), sets[1]);
        Assert.True(CellOf(sets[1]).isSelect);
        // The bar names the set, shortened with "..." when the name is long.
        static bool Names(Lumvex.Engine.UI.Label bar, ItemSetData x) => bar.Text.Length > 0 && x.name!.StartsWith(bar.Text.Replace("...", ""), StringComparison.Ordinal);
        Assert.True(Names(s.itemName!, sets[1]));
        s.OnUndo();
        h.Host.Step(2);
        // The undone tap was also the one that chose the set, so the selection goes with it. It
        // does not fall back to the set tapped before.
        Assert.Null(s.selectedData);
        Assert.DoesNotContain(list.ShownCells, c => c.isSelect);
        Assert.Equal(StringManager.GetString("wardrobe.hint"), s.itemName!.Text);
        Assert.False(s.buttonCustomize!.isOn || s.buttonOnSale!.isOn || s.buttonGift!.isOn);

        // A redo dresses the set again without choosing it; a tap chooses again.
        s.OnRedo();
        Assert.True(s.wearingList.Contains(sets[1].setId));
        Assert.Null(s.selectedData);
        list.OnClickCell(CellOf(sets[0]), sets[0]);
        Assert.True(CellOf(sets[0]).isSelect);
        Assert.True(Names(s.itemName, sets[0]));
    }

    [Fact]
    public void The_open_category_ring_leaves_the_cards_names_clear()
    {
        Open();
        var s = screen!;
        // The ring needs time to open out, and the icons have to be at their final places before
        // they are measured.
        h.Host.Step(40);
        var ring = s.categoryTabs!.activeTab!.GetComponent<Lumvex.App.Kit.Widgets.RadialMenu>()!;
        Assert.True(ring.expand);
        // Turns the corners into an upright box by their smallest and largest x and y, so their
        // order does not matter: corners from (10, 20) to (40, 30) give a box 30 wide and 10 high.
        static System.Drawing.RectangleF Box(RectTransform r)
        {
            var c = r.GetWorldCorners();
            var (x0, x1) = (c.Min(p => p.X), c.Max(p => p.X));
            var (y0, y1) = (c.Min(p => p.Y), c.Max(p => p.Y));
            return new System.Drawing.RectangleF(x0, y0, x1 - x0, y1 - y0);
        }
        var icons = ring.GetComponentsInChildren<SubCategoryMenu>().Select(m => Box(m.Rect)).ToArray();
        var names = s.itemScrollerController.ShownCells.Where(c => c.itemName != null).Select(c => Box(c.itemName!.Rect)).ToArray();
        // Without these two checks the loop below would pass when no icon or no name was found.
        Assert.NotEmpty(icons);
        Assert.NotEmpty(names);
        foreach (var icon in icons)
            Assert.All(names, n => Assert.False(n.IntersectsWith(icon), $"a ring icon at {icon} lies over a name at {n}"));
    }

    [Fact]
    public void Every_tab_and_ring_icon_the_service_names_is_drawn()
    {
        var shown = CategoryManager.Of(h.Host.Engine).GetCategories("inventory").Where(c => c.display != 0).ToArray();
        Assert.Contains(shown, c => c.id == 0);
        // A category needs two pictures, one lit and one unlit, and a sub-category needs one.
        var paths = shown.SelectMany(c => new[] { $"Icon/{c.icon}_off", $"Icon/{c.icon}_on" })
            .Concat(shown.SelectMany(c => CategoryManager.Of(h.Host.Engine).GetSubCategories(c.id)).Select(sub => "Icon/" + sub.icon)).ToArray();
        // Guards against a category tree that came in empty or cut short, for which the loop would
        // prove little.
        Assert.True(paths.Length > 20);
        foreach (var path in paths)
        {
            var sprite = CategoryIcons.Load(path);
            Assert.True(sprite != null, path + " is not drawn");
            Assert.Equal((CategoryIcons.Size, CategoryIcons.Size), (sprite!.Texture.Width, sprite.Texture.Height));
        }
        // An unknown icon gives null and not a placeholder, which is what lets the null check
        // above find a missing picture.
        Assert.Null(CategoryIcons.Load("Icon/icn_unknown"));
    }

    [Fact]
    public void Opened_without_a_model_the_screen_stays_inert_and_asks_nothing()
    {
        var s = (InventoryActivity)ActivityManager.Push(h.Host.Engine, InventoryActivity.Key.Name, new Dictionary<string, object?>())!;
        h.Host.Step(10);
        Assert.Contains(h.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("without a \"model\""));
        Assert.Empty(Lists);
        // Saving, undoing and leaving must all be harmless without a model. There are no undo
        // steps, so leaving goes ahead without a question, and the save sends nothing.
        s.Save(null);
        s.OnUndo();
        var left = false;
        s.CheckExit(() => left = true);
        Assert.True(left);
        Assert.Empty(http.Bodies("inventory/set_wearing"));
    }
}
