/*
 * Drives the real outfit screen through its click handlers while requests go to a local service
 * shared by the tests of this class. Each test signs in as a newly created user, and its HTTP
 * client runs through a ScreenTraffic that records requests and can make chosen paths fail. A
 * typical test gets records with OutfitsOf or OwnOutfit, opens one with Open, clicks, waits with
 * Until, then compares the screen, the record it was given and sometimes the service's own answer.
 * Nothing advances unless Until or Settle steps the host, so a check placed straight after a click
 * sees only what happened synchronously.
 */
using Lumvex.App.Shared;
using Lumvex.Engine.Text;
using Lumvex.App.Kit.Widgets;
using System.Collections;
using Lumvex.App.Conversation;
using Lumvex.App.Kit;
using Lumvex.App.Outfit;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Avatar.Models;
using Lumvex.App.Tests.Service;
using Lumvex.App.Worlds.Rooms;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;
using Lumvex.Engine.Net;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Outfit;

/// <summary>The outfit screen headless against the local service, as a new user who owns one outfit.</summary>
public sealed class CodiScreenTests : IClassFixture<LocalServiceFixture>, IDisposable
{
    /// <summary>
    /// Failing lists the paths that are to fail, and To returns the recorded requests for a path.
    /// Failing is changed only while holding a lock on it, so keep that in new tests. Add a path
    /// after Open if the opening itself needs it.
    /// </summary>
    readonly ScreenTraffic traffic = new();
    readonly ServiceRig h;
    /// <summary>
    /// The random name gives each test its own picture cache, so no test finds pictures another one
    /// has stored.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "lumvex-codi-" + Guid.NewGuid().ToString("N"));

    readonly LocalServiceFixture service;

    public CodiScreenTests(LocalServiceFixture service)
    {
        this.service = service;
        h = new ServiceRig(service.BaseUrl, new HttpService(traffic));
        ShellTemplates.Register(h.Host.Engine);
        CommentScreens.Register(h.Host.Engine);
        OutfitScreens.Register(h.Host.Engine);
        ScreenStandIns.Register(h.Host.Engine);
        WebImageCache.Of(h.Host.Engine).Folder = Path.Combine(folder, "cache");
        // A constructor can't await, so it blocks. Task.Run moves the work off the caller's
        // synchronization context, which the blocked thread could otherwise deadlock.
        var user = Task.Run(() => service.CreateUserAsync()).GetAwaiter().GetResult();
        h.SignIn(user.Mid, user.Token);
        // The helpers and checks that look up the user's own outfits take the id from here, so it
        // must match the signed-in user.
        World.Of(h.Host.Engine).user.mid = user.Mid;
    }

    public void Dispose()
    {
        h.Dispose();
        // The rig is disposed before its cache folder is deleted. DirectoryNotFoundException is an
        // IOException too, so a test that never cached a picture ends quietly, as does one whose
        // files are still in use.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Steps the host in real time until the condition holds, because the answers come from a real
    /// service and take no fixed number of frames. On timeout the test fails with the awaited thing
    /// as its message.
    /// </summary>
    void Until(Func<bool> condition, string what) =>
        Assert.True(h.Host.StepUntilRealtime(condition, Lumvex.TestSupport.Waits.Limit), what);

    /// <summary>
    /// Runs a fixed number of frames and can't fail. Use it to let animations finish, or before
    /// checking that something did not happen, since an absence can't be awaited.
    /// </summary>
    void Settle(int frames = 90) => h.Host.Step(frames);

    /// <summary>
    /// Read from the log, so toasts that have already vanished still count. "toast: " is 7
    /// characters, which the slice removes. Entries pile up over a test, so waiting for a text that
    /// was toasted earlier succeeds at once.
    /// </summary>
    string[] Toasts => [.. h.Logs.Where(l => l.Message.StartsWith("toast: ", StringComparison.Ordinal)).Select(l => l.Message[7..])];

    /// <summary>
    /// Turns a callback-style request into a plain call. The starter gets a success and an error
    /// callback and returns a coroutine, either callback ends the wait, and an error fails the test
    /// with the response type and the message.
    /// </summary>
    T Call<T>(Func<Action<T>, Action<string?>, IEnumerator> start) where T : Response
    {
        T? ok = null;
        string? error = null;
        var done = false;
        h.Runner.StartTask(start(r => { ok = r; done = true; }, e => { error = e; done = true; }));
        Until(() => done, typeof(T).Name);
        Assert.True(ok != null, $"{typeof(T).Name} failed: {error}");
        return ok!;
    }

    /// <summary>A person's outfits, newest first (the seeded third look leads).</summary>
    List<CodiData> OutfitsOf(string mid) =>
        Call<ResGetCodiList>((ok, err) => new ReqGetCodiList { mid = mid, count = 30 }.Post(ok, err)).list;

    /// <summary>
    /// Posts a small single-coloured PNG with the text as multipart data and returns the new
    /// outfit's id. Only the id comes back; OwnOutfit fetches the full record.
    /// </summary>
    int WriteOwnOutfit(string text)
    {
        var tex = new Texture(4, 6);
        for (var i = 0; i < tex.RawPixels.Length; i++) tex.RawPixels[i] = new Color32(200, 120, 160, 255);
        tex.Apply();
        return Call<ResWriteCodi>((ok, err) => new ReqWriteCodi { modelId = 10001, content = text, file = tex.EncodeToPng() }.PostByMultiPart(ok, err)).codiId;
    }

    CodiData OwnOutfit(string text)
    {
        var id = WriteOwnOutfit(text);
        // Reads the record back from the service, so tests start from what was stored. Single
        // fails the test if the new id is missing from the 30 outfits asked for.
        return OutfitsOf(World.Of(h.Host.Engine).user.mid!).Single(c => c.contentId == id);
    }

    /// <summary>
    /// Pushes the screen and waits for everything that loads separately: the outfit, its owner, the
    /// worn sets and the loader going away. Tests where the screen closes by itself, or opens with
    /// the comments pulled up, push it directly, because this wait expects an ordinary complete
    /// opening.
    /// </summary>
    CodiActivity Open(Content content, IList? list = null)
    {
        var bundle = new Dictionary<string, object?> { ["content"] = content };
        if (list != null) bundle["content_list"] = list;
        var screen = (CodiActivity)ActivityManager.Push(CodiActivity.Key.Name, bundle)!;
        Until(() => screen.shown && screen.owner != null && screen.itemsToggle!.isOn && !Loader.IsOn(h.Host.Engine), "the outfit, its owner and its worn sets");
        Settle();
        return screen;
    }

    [Fact]
    public void A_bare_reference_opens_without_arrows_and_likes_move_screen_and_reference_by_one()
    {
        var outfit = OutfitsOf("sample-01")[0];
        // Carries only a type and an id, so everything shown must come from the screen's own
        // fetch.
        var reference = new FakeContent("coordination", outfit.contentId);
        var screen = Open(reference);

        Assert.Equal("Mimi", screen.nameText!.Text);
        Assert.False(screen.nextButton!.ActiveSelf);
        Assert.False(screen.previousButton!.ActiveSelf);
        Assert.Equal(WebImageCache.Normalize("users/sample-01/face.png"), screen.ownerPicture!.path);
        var before = screen.codiData!.likeCount;

        screen.OnClickLike();
        Until(() => screen.codiData!.didLike == 1, "the like answered");
        // The reference was built without a count, yet it must end at the fetched count plus one.
        // The screen keeps the caller's object in step with its own record.
        Assert.Equal((1, before + 1, before + 1), (reference.didLike, reference.likeCount, screen.codiData!.likeCount));
        Assert.True(screen.heart!.isOn);
        Assert.Equal((before + 1).ToString(), screen.likeCount!.Text);

        screen.OnClickLike();
        Until(() => screen.codiData!.didLike == 0, "the un-like answered");
        Assert.Equal((0, before, before), (reference.didLike, reference.likeCount, screen.codiData!.likeCount));
        Assert.False(screen.heart.isOn);
        // One request per click, each on its own path: taking a like back is a separate call, not
        // a like with another flag.
        Assert.Single(traffic.To("coordination/like"));
        Assert.Single(traffic.To("coordination/cancel_like"));
    }

    [Fact]
    public void A_failed_like_leaves_heart_count_and_record_as_they_were()
    {
        var outfit = OutfitsOf("sample-02")[0];
        var screen = Open(outfit);
        // Copied before the click, because the outfit object itself is what the screen would
        // change.
        var (liked, count) = (outfit.didLike, outfit.likeCount);
        lock (traffic.Failing) traffic.Failing.Add("coordination/like");

        screen.OnClickLike();
        Until(() => Toasts.Contains("down"), "the failure toasted");
        // A few more frames after the toast, so that a late change to the heart or count would
        // still be caught.
        Settle(10);

        Assert.Equal((liked, count), (outfit.didLike, outfit.likeCount));
        Assert.Equal((liked, count), (screen.codiData!.didLike, screen.codiData.likeCount));
        // The user was created for this test and has liked nothing, so the heart must be off.
        Assert.False(screen.heart!.isOn);
    }

    [Fact]
    public void The_same_text_sends_nothing_and_a_new_one_updates_the_header_row_and_the_record()
    {
        var record = OwnOutfit("Sunny day");
        var id = record.contentId;
        var screen = Open(record);

        screen.OnClickModify(record);
        Assert.True(screen.inputBox!.ActiveSelf);
        Assert.Equal("Sunny day", screen.input!.Text);
        // Unchanged text must neither open the confirmation nor reach the service.
        screen.OnModifyMessage("Sunny day");
        Settle(10);
        Assert.Equal(0, DialogManager.Count(h.Host.Engine));
        Assert.Empty(traffic.To("coordination/modify"));

        screen.OnModifyMessage("Rainy day");
        // Changed text goes through a confirmation first, so the edit is stored only once OK is
        // clicked.
        var ask = Assert.IsType<DialogOkCancel>(DialogManager.Top(h.Host.Engine));
        ask.OnClickOk();
        Until(() => record.content == "Rainy day", "the new text stored");
        Settle(10);

        Assert.Equal("Rainy day", screen.codiData!.content);
        // The panel may hold inactive cells as well, so only the active one is taken as the
        // visible header.
        var header = screen.commentPanel.GameObject.GetComponentsInChildren<CodiMessageCellView>().Single(c => c.IsActiveCell);
        Assert.Equal("Rainy day", header.message!.Text);
        // Fetched again, so this proves the service kept the text and not only the local objects.
        Assert.Equal("Rainy day", OutfitsOf(World.Of(h.Host.Engine).user.mid!).Single(c => c.contentId == id).content);
    }

    /// <summary>
    /// Deleting is paired with an own outfit, blocking and reporting with someone else's, matching
    /// what the menu enables for each.
    /// </summary>
    public static TheoryData<bool, int> MenuActions => new() { { true, DialogCodiMenu.Delete }, { false, DialogCodiMenu.Block }, { false, DialogCodiMenu.Report } };

    [Theory]
    [MemberData(nameof(MenuActions))]
    public void Each_menu_action_does_its_work_and_closes_the_screen(bool own, int action)
    {
        var record = own ? OwnOutfit("Mine") : OutfitsOf("sample-03")[0];
        var screen = Open(record);
        screen.OnClickFlag();
        var menu = Assert.IsType<DialogCodiMenu>(DialogManager.Top(h.Host.Engine));
        Assert.Equal(own, menu.deleter!.Interactable);
        menu.Choose(action);
        // Only reporting has a second step: a reason must be picked before OK. Deleting and
        // blocking go ahead straight from the menu.
        if (action == DialogCodiMenu.Report)
        {
            Until(() => DialogManager.Top(h.Host.Engine) is DialogReportMenu, "the reasons");
            var reasons = (DialogReportMenu)DialogManager.Top(h.Host.Engine)!;
            reasons.reportNo = 1;
            reasons.OnClickOk();
        }
        Until(() => !screen.IsAlive, "the screen closed");

        // The outfit screen was the only one pushed, so closing it leaves no activity.
        Assert.Null(ActivityManager.GetActivity());
        switch (action)
        {
            case DialogCodiMenu.Delete:
                // The flag is checked on the object handed to Open, since a list holding that
                // object relies on it to know the outfit is gone.
                Assert.True(record.deleted);
                Assert.DoesNotContain(OutfitsOf(World.Of(h.Host.Engine).user.mid!), c => c.contentId == record.contentId);
                break;
            case DialogCodiMenu.Block:
                Assert.True(BlockList.Of(h.Host.Engine).IsBlocked("sample-03"));
                break;
            default:
                Assert.True(ReportList.Of(h.Host.Engine).IsReported(record));
                break;
        }
    }

    [Fact]
    public void A_deleted_outfit_toasts_marks_the_record_and_closes_uncovered()
    {
        var id = WriteOwnOutfit("Gone soon");
        Call<ResDeleteCodi>((ok, err) => new ReqDeleteCodi { codiId = id }.Post(ok, err));
        var reference = new FakeContent("coordination", id);
        // Pushed directly, because Open would wait for an outfit that never loads.
        var screen = (CodiActivity)ActivityManager.Push(CodiActivity.Key.Name, new() { ["content"] = reference })!;
        Until(() => !screen.IsAlive, "the screen closed");
        Settle(30);

        Assert.True(reference.deleted);
        Assert.Contains(StringManager.GetString("message.deleted_snap"), Toasts);
        // Alpha 0 means the fade cover is lifted. Left up, it would hide whatever lies under the
        // closed screen.
        Assert.Equal(0f, Fader.Of(h.Host.Engine).Alpha);
        Assert.Null(ActivityManager.GetActivity());
    }

    [Fact]
    public void Stepping_shows_that_outfits_comments_and_worn_sets_and_a_set_opened_there_carries_its_id()
    {
        var list = OutfitsOf("sample-02").Take(3).ToList();
        var screen = Open(list[0], list);
        Assert.True(screen.nextButton!.ActiveSelf);
        Assert.False(screen.previousButton!.ActiveSelf);
        // The arrow stands clear of every button of the rail beside it.
        var arrow = screen.nextButton.Rect.WorldBounds;
        foreach (var button in screen.buttonGroup!.GetComponentsInChildren<Lumvex.Engine.UI.Widgets.Button>())
        {
            var b = button.Rect.WorldBounds;
            // Two rectangles overlap only if they cross on both axes. The comparisons are strict,
            // so an arrow ending at x = 10 beside a button starting at 10 counts as clear.
            Assert.False(arrow.X < b.XMax && b.X < arrow.XMax && arrow.Y < b.YMax && b.Y < arrow.YMax, $"the arrow covers {button.GameObject.Name}");
        }

        screen.OnClickNext();
        // Clicked while the first step is still running, so it must be ignored. Otherwise the
        // index would end at 2 instead of 1.
        screen.OnClickNext();
        Until(() => screen.codiData!.contentId == list[1].contentId && !screen.stepping && screen.itemsToggle!.isOn, "the next outfit");
        Settle();

        Assert.Equal(1, screen.currentIndex);
        // The first fetch belongs to the opening. Exactly one may follow it, which shows that the
        // second click sent nothing.
        Assert.Single(traffic.To("coordination/get").Skip(1));
        // Checked by identity, as the comment panel must share the screen's record and not keep
        // the previous outfit's.
        Assert.Same(screen.codiData, ((CodiCommentPanel)screen.commentPanel).codiData);
        Assert.Equal(list[1].contentId, screen.itemList!.codiId);
        // Asked from the service directly, so the rows are compared with the worn sets of the
        // second outfit and not with leftovers of the first.
        var worn = Call<ResGetCodiItemsetList>((ok, err) => new ReqGetCodiItemsetList { coordinationId = list[1].contentId }.Post(ok, err)).list;
        Assert.Equal(worn.Select(w => w.itemsetId), screen.itemList.datas.Select(w => w.itemsetId));
        Assert.True(screen.previousButton.ActiveSelf);
        Assert.Equal(0f, Fader.Of(h.Host.Engine).Alpha);

        var first = OutfitsOf("sample-02")[0];
        screen.OnClickPrevious();
        Until(() => screen.codiData!.contentId == first.contentId && !screen.stepping && screen.itemsToggle!.isOn, "back at the first");
        Settle();
        // First throws if the outfit has no set on sale, so this test depends on the seeded outfit
        // having one.
        var sale = screen.itemList.datas.First(d => d.isOnSale);
        var (_, bundle) = OutfitItemCellView.Target(screen.itemList.codiId, sale);
        // The outfit id passed along must follow the step back, or the item would be opened on
        // behalf of the outfit left behind.
        Assert.Equal(first.contentId, bundle!["codi_id"]);
    }

    [Fact]
    public void A_step_to_a_deleted_outfit_marks_it_and_closes_uncovered_and_a_failed_step_keeps_the_outfit_in_view()
    {
        var gone = OwnOutfit("Soon gone");
        // Deleted only on the service. The local record stays in the list unmarked, as it would
        // for a viewer with an older list.
        Call<ResDeleteCodi>((ok, err) => new ReqDeleteCodi { codiId = gone.contentId }.Post(ok, err));
        var other = OutfitsOf("sample-05")[0];
        var list = new List<Content> { other, OutfitsOf("sample-06")[0], gone };
        var screen = Open(other, list);

        // Added after Open, whose own fetch uses the same path.
        lock (traffic.Failing) traffic.Failing.Add("coordination/get");
        screen.OnClickNext();
        Until(() => Toasts.Contains("down") && !screen.stepping, "the failed step");
        Settle(40);
        // A failed step must roll back as a whole: index, content and shown record still name the
        // first outfit, so the next click goes to the second and not the third.
        Assert.Equal((0, other.contentId, other.contentId), (screen.currentIndex, screen.content!.contentId, screen.codiData!.contentId));
        Assert.Equal(other.contentId, screen.itemList!.codiId);
        Assert.Equal(0f, Fader.Of(h.Host.Engine).Alpha);
        Assert.Same(screen, ActivityManager.GetActivity());
        lock (traffic.Failing) traffic.Failing.Clear();

        screen.OnClickNext();
        Until(() => screen.codiData!.contentId == list[1].contentId && !screen.stepping, "the second outfit");
        screen.OnClickNext();
        Until(() => !screen.IsAlive, "the screen closed on the deleted outfit");
        Settle(30);
        Assert.True(gone.deleted);
        Assert.Contains(StringManager.GetString("message.deleted_snap"), Toasts);
        Assert.Equal(0f, Fader.Of(h.Host.Engine).Alpha);
    }

    [Fact]
    public void The_link_preview_shows_the_background_434_wide_in_its_own_proportions()
    {
        h.Host.Engine.Templates.Register(DialogOpenCodi.TemplatePath, DialogOpenCodi.BuildTemplate);
        // The pictures come from the service's own picture folder.
        NetworkManager.Of(h.Host.Engine).SetUrl(service.BaseUrl, new Uri(new Uri(service.BaseUrl), "images/").ToString());
        // Walks sample-01 to sample-08 lazily and stops at the first outfit with a background. If
        // none has one, First throws.
        var outfit = Enumerable.Range(1, 8).SelectMany(i => OutfitsOf($"sample-{i:00}")).First(o => !string.IsNullOrEmpty(o.backgroundImagePath));
        var dlg = DialogOpenCodi.Show(outfit.contentId);
        // The size is set only after the picture has arrived, so both the sprite and the final
        // width are awaited.
        Until(() => dlg.back?.image?.Sprite is { } s && s.Rect.Width > 0 && dlg.back.rt.SizeDelta.X == 434f, "the background in");
        var sprite = dlg.back!.image!.Sprite!;
        // The height follows the picture's proportions: an 868 by 1200 sprite at width 434 gives
        // 434 * 1200 / 868 = 600.
        Assert.Equal(434f * sprite.Rect.Height / sprite.Rect.Width, dlg.back.rt.SizeDelta.Y, 2);
    }

    [Fact]
    public void A_timeline_entry_opens_pulled_up_and_the_panel_zoom_share_and_comment_count_follow()
    {
        var outfit = OutfitsOf("sample-07")[0];
        var entry = new Lumvex.App.Service.Api.TimelineData { contentType = "coordination", contentId = outfit.contentId };
        // The comment flag asks for the panel already pulled up, an opening that Open has no
        // parameter for.
        var screen = (CodiActivity)ActivityManager.Push(CodiActivity.Key.Name, new() { ["content"] = entry, ["comment"] = true })!;
        Until(() => screen.shown && screen.itemsToggle!.isOn && !Loader.IsOn(h.Host.Engine), "the outfit");
        Settle();
        var canvas = ShellHooks.CanvasSizeOf(h.Host.Engine);
        Assert.True(screen.showPost);
        // Height and position are both 0.8 of the canvas height, so on a canvas 1000 high both
        // would be 800.
        Assert.Equal((0.8f * canvas.Y, 0.8f * canvas.Y), (screen.postPanel!.SizeDelta.Y, screen.postPanel.AnchoredPosition.Y));
        Assert.False(screen.buttonGroup!.ActiveSelf);
        Assert.False(screen.itemsPanel!.GameObject.ActiveSelf);
        // The bar's chevron points the way the panel goes next: down while it is open.
        string Chevron() => screen.postPanel!.GameObject.GetComponentInChildren<PanelChevron>()!.icon!.Text;
        Assert.Equal(Lumvex.Engine.Text.Icon.ExpandMore.Text(), Chevron());

        screen.OnClickBar();
        Settle(30);
        // Lowered, the panel still keeps its bar in view at 150, and the buttons and worn sets
        // hidden behind it return.
        Assert.Equal(150f, screen.postPanel.AnchoredPosition.Y);
        Assert.Equal(Lumvex.Engine.Text.Icon.ExpandLess.Text(), Chevron());
        Assert.True(screen.buttonGroup.ActiveSelf && screen.itemsPanel.GameObject.ActiveSelf);
        Assert.Equal(0f, screen.itemsPanel.AnchoredPosition.X);

        screen.OnClickZoom();
        // Zoom hides all three groups and leaves only its own panel. Restoring must bring back
        // every one of them.
        Assert.False(screen.buttonGroup.ActiveSelf || screen.itemsPanel.GameObject.ActiveSelf || screen.postPanel.GameObject.ActiveSelf);
        Assert.True(screen.zoomPanel!.ActiveSelf);
        screen.OnClickRestore();
        Assert.True(screen.buttonGroup.ActiveSelf && screen.itemsPanel.GameObject.ActiveSelf && screen.postPanel.GameObject.ActiveSelf);
        Assert.False(screen.zoomPanel.ActiveSelf);

        screen.OnClickItemsToggle();
        Settle(30);
        Assert.Equal(-412f, screen.itemsPanel.AnchoredPosition.X);

        // Proves the count isn't asked for on opening, so the single request awaited below can
        // only come from the return.
        Assert.Empty(traffic.To("comment/get_count"));
        screen.OnClickShare();
        Until(() => ActivityManager.GetActivity() is { } top && top != screen, "the share screen");
        var share = ActivityManager.GetActivity()!;
        Assert.Equal("CodiShare View", share.name);
        Assert.Same(screen.codiData, share.GetBundleObject<CodiData>("codi"));
        // Someone comments while the share screen covers the outfit: back on top, both records take the new count.
        var before = screen.codiData!.commentCount;
        service.AddComment("coordination", outfit.contentId, "sample-01", "Lovely colours");
        Fader.FadeIn(0.01f);
        ActivityManager.Pop();
        Until(() => traffic.To("comment/get_count").Length == 1 && !Loader.IsOn(h.Host.Engine), "the comment count asked again");
        Settle(10);
        // The caller's timeline entry must move together with the screen's record, or the timeline
        // would show the old number after going back.
        Assert.Equal((before + 1, before + 1), (screen.codiData.commentCount, entry.commentCount));
        Assert.Equal(StringManager.GetStringFormat("common.comment_count", before + 1), screen.commentCount!.Text);
    }

    [Fact]
    public void A_tap_on_a_worn_row_and_on_the_owners_text_row_acts_once_on_what_that_row_shows()
    {
        var screen = Open(OwnOutfit("Tap me"));
        var rows = screen.itemList!.GetComponentsInChildren<OutfitItemCellView>().Where(c => c.IsActiveCell).ToList();
        Assert.NotEmpty(rows);
        rows[^1].button!.Press();
        Settle(10);
        var top = ActivityManager.GetActivity()!;
        Assert.NotSame(screen, top);
        // Target is worked out again for the same row, so the test compares the opened screen with
        // the rule and not with a fixed name, whichever way that set is sold.
        var (key, bundle) = OutfitItemCellView.Target(screen.codiId, rows[^1].data!);
        var name = key.Name;
        Assert.Equal(name, top.name);
        Assert.Same(bundle!["content"], top.GetBundleObject<Content>("content"));
        // One log entry means the press was handled once. A row wired up twice would log twice.
        Assert.Single(h.Logs, l => l.Message.StartsWith("worn item: ", StringComparison.Ordinal));
        ActivityManager.Pop();
        Settle(30);

        var header = screen.commentPanel.GameObject.GetComponentsInChildren<CodiMessageCellView>().Single(c => c.IsActiveCell);
        // The outfit is the user's own, so pressing its text row starts editing with the current
        // text filled in.
        header.button!.Press();
        Assert.True(screen.inputBox!.ActiveSelf);
        Assert.Equal("Tap me", screen.input!.Text);
    }

    [Fact]
    public void A_comment_writers_name_visits_their_room_through_the_screen()
    {
        var commented = OutfitsOf("sample-01").First(c => c.commentCount > 0);
        var screen = Open(commented);
        Until(() => screen.commentPanel.GameObject.GetComponentsInChildren<CommentCellView>().Any(c => c.IsActiveCell && c.data != null), "the comments");
        // Skips the user's own comments, because a visit to oneself sends no request and the wait
        // below would time out.
        var row = screen.commentPanel.GameObject.GetComponentsInChildren<CommentCellView>().First(c => c.IsActiveCell && c.data != null && !RoomVisit.IsMe(h.Host.Engine, c.data.writer.mid));
        row.writer!.GameObject.GetComponent<Lumvex.Engine.UI.Widgets.Button>()!.Press();
        Until(() => traffic.To("room/visit").Length == 1, "the visit");
        // The whole body is compared, so the request names the writer of that comment and not the
        // outfit's owner.
        Assert.Equal("{\"host_mid\":\"" + row.data!.writer.mid + "\"}", System.Text.Encoding.UTF8.GetString(traffic.To("room/visit")[0].Body));
    }

    [Fact]
    public void A_failed_first_fetch_toasts_and_closes_uncovered()
    {
        lock (traffic.Failing) traffic.Failing.Add("coordination/get");
        // Covers the view first, as a screen change does. The failing screen then has to lift the
        // cover itself, which the alpha check at the end proves.
        Fader.FadeOut(0.05f);
        var screen = (CodiActivity)ActivityManager.Push(CodiActivity.Key.Name, new() { ["content"] = new FakeContent("coordination", 1) })!;
        Until(() => !screen.IsAlive, "the screen closed");
        Settle(30);
        Assert.Contains("down", Toasts);
        Assert.Equal(0f, Fader.Of(h.Host.Engine).Alpha);
    }

    [Fact]
    public void A_failed_visit_uncovers_the_screen_before_its_toast_and_ones_own_link_does_nothing()
    {
        var mine = Open(OwnOutfit("Me"));
        mine.OnClickOwnerLink();
        // There is no event to wait for when nothing should happen, so frames are run before the
        // traffic is checked.
        Settle(40);
        Assert.Empty(traffic.To("room/visit"));
        ActivityManager.Pop();
        Settle(30);

        var screen = Open(OutfitsOf("sample-04")[0]);
        lock (traffic.Failing) traffic.Failing.Add("room/visit");
        screen.OnClickOwnerLink();
        // This failure is toasted as "error", unlike the outfit requests, whose toast is "down".
        Until(() => Toasts.Contains("error"), "the visit failed");
        Settle(40);
        // Single also confirms that the earlier tap on one's own link sent nothing.
        Assert.Equal("{\"host_mid\":\"sample-04\"}", System.Text.Encoding.UTF8.GetString(traffic.To("room/visit").Single().Body));
        Assert.Same(screen, ActivityManager.GetActivity());
        Assert.Equal(0f, Fader.Of(h.Host.Engine).Alpha);

        lock (traffic.Failing) traffic.Failing.Clear();
        // The same link is tapped again on the same screen, which shows that the failed visit left
        // nothing locked.
        screen.OnClickOwnerLink();
        Until(() => ActivityManager.GetActivity() is { } top && top != screen, "the owner's room");
        var room = ActivityManager.GetActivity()!;
        Assert.Equal("OtherRoom View", room.name);
        Assert.Equal("sample-04", room.GetBundleObject<User>("user")!.mid);
    }
}
