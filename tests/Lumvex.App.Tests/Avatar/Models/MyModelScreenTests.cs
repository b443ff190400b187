/*
 * Drives the models screen headless against a local service and checks what it shows, sends and
 * leaves in the shared user and model state. ScreenTraffic sits beneath the screen's HTTP client:
 * it records a request, then forwards it, holds it or answers it with an error, as the path sets
 * filled by the tests say. The constructor must register templates, sign in a new user and load
 * the category tree before a screen is pushed. Tests then call the screen's click methods and step
 * the host until a log line, request or dialog shows that the work is done.
 */
using System.Net;
using System.Text;
using Lumvex.App.Avatar.Models;
using Lumvex.App.Avatar;
using Lumvex.App.Economy;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;
using Lumvex.Engine.Net;
using Lumvex.Engine.Platform;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Avatar.Models;

/// <summary>Passes requests to the real service, keeps what was sent, and fails the paths it is told to.</summary>
sealed class ScreenTraffic() : DelegatingHandler(new SocketsHttpHandler())
{
    /// <summary>
    /// Also serves as its own lock, since requests are added from asynchronous code while the test
    /// thread reads.
    /// </summary>
    readonly List<Seen> seen = new();
    /// <summary>
    /// Paths are written without the "/api/" prefix, for example "inventory/get_model". A match
    /// gets an error in the body of an HTTP 200 answer, so it is the service's error code that
    /// fails and not the connection.
    /// </summary>
    public readonly HashSet<string> Failing = new();
    /// <summary>Paths whose answer waits for <see cref="SlowAnswers"/>.</summary>
    public readonly HashSet<string> Slow = new();
    /// <summary>
    /// One gate for all slow paths: once set it stays set, and later slow requests pass straight
    /// through. Asynchronous continuations keep held requests from resuming inside the test's own
    /// SetResult call.
    /// </summary>
    public readonly TaskCompletionSource SlowAnswers = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Copies the list under the lock, so a caller can enumerate the result while further requests
    /// arrive. A later read gives a new copy.
    /// </summary>
    public Seen[] Sent { get { lock (seen) return [.. seen]; } }

    /// <summary>
    /// Matches the whole path and keeps the order of sending, so the last element is the latest
    /// request to that path.
    /// </summary>
    public Seen[] To(string path) => [.. Sent.Where(s => Path(s) == path)];

    /// <summary>The API paths sent so far; pictures still downloading for an earlier view are not requests of the screen's.</summary>
    public string[] Api => [.. Sent.Where(s => s.Uri.AbsolutePath.StartsWith("/api/", StringComparison.Ordinal)).Select(Path)];

    /// <summary>
    /// "/api/inventory/get_model" becomes "inventory/get_model"; a path without that segment comes
    /// back unchanged.
    /// </summary>
    static string Path(Seen s) => s.Uri.AbsolutePath.Replace("/api/", "");

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        // The body is read out once here because both the record and the forwarded copy need its
        // bytes. A request without content gives an empty array.
        var body = request.Content == null ? [] : await request.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
        var type = request.Content?.Headers.ContentType?.ToString();
        var record = new Seen(request.Method.Method, request.RequestUri!, type, body);
        // Recording comes before the wait and the failure, so a test can see a request as sent
        // while its answer is still held, and failed requests are counted too.
        lock (seen) seen.Add(record);
        bool fail, slow;
        // The choice to fail is made before any wait, so changing the set while a request is held
        // does not alter that request's outcome.
        lock (Failing) fail = Failing.Contains(Path(record));
        lock (Slow) slow = Slow.Contains(Path(record));
        // Cancelling the request ends the wait, so a held request does not outlive its caller.
        if (slow) await SlowAnswers.Task.WaitAsync(cancel).ConfigureAwait(false);
        if (fail)
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("{\"code\":1099,\"status\":\"down\"}", Encoding.UTF8, "application/json") };
        var copy = new HttpRequestMessage(request.Method, request.RequestUri) { Content = new ByteArrayContent(body) };
        // The copy holds bare bytes, so the content headers must follow it: without Content-Type
        // the service could not tell JSON from multipart, nor find the multipart boundary.
        if (request.Content != null)
            foreach (var h in request.Content.Headers) copy.Content.Headers.TryAddWithoutValidation(h.Key, h.Value);
        return await base.SendAsync(copy, cancel).ConfigureAwait(false);
    }
}

/// <summary>The models screen headless against the local service, from a new account.</summary>
public sealed class MyModelScreenTests : IClassFixture<LocalServiceFixture>, IDisposable
{
    /// <summary>
    /// Shared by the tests of this class, so data on the service outlives one test; the new account
    /// made per test keeps them apart.
    /// </summary>
    readonly LocalServiceFixture service;
    readonly ScreenTraffic traffic = new();
    readonly ServiceRig h;
    readonly SignedInUser user;
    /// <summary>
    /// The random part gives each test its own picture cache and snapshot folder, so no test finds
    /// files left by another.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "lumvex-models-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The test framework builds a new instance for each test case, so this whole set-up runs every
    /// time, theory rows included.
    /// </summary>
    public MyModelScreenTests(LocalServiceFixture service)
    {
        this.service = service;
        // The recording handler goes in under the rig's HTTP service, which is how the tests see
        // and disturb the screen's requests.
        h = new ServiceRig(service.BaseUrl, new HttpService(traffic));
        ShellTemplates.Register(h.Host.Engine);
        AvatarTemplates.Register(h.Host.Engine);
        ModelTemplates.Register(h.Host.Engine);
        Lumvex.App.Economy.ModelDialogs.Register(h.Host.Engine);
        ScreenStandIns.Register(h.Host.Engine);
        Directory.CreateDirectory(folder);
        WebImageCache.Of(h.Host.Engine).Folder = Path.Combine(folder, "cache");
        Snapshot.PlacesOf(h.Host.Engine).Folder = () => Path.Combine(folder, "snap");
        // Task.Run starts the asynchronous call away from the test thread's context, so blocking
        // on its result cannot wait for a continuation that needs this same thread.
        user = Task.Run(() => service.CreateUserAsync()).GetAwaiter().GetResult();
        h.SignIn(user.Mid, user.Token);
        var tree = h.Runner.StartTask(new ReqGetCategory().Post<ResGetCategory>());
        // The task advances only as the host is stepped. The tree must be complete before a test
        // looks up a subcategory, such as 301 in the delivered sets test.
        Until(() => !tree.IsRunning, "the category tree");
        // The starting state most tests measure against: model 10001 displayed, in colour 1. It is
        // set locally, without a request.
        World.Of(h.Host.Engine).user.modelId = 10001;
        World.Of(h.Host.Engine).user.wearingList = new WearingList { modelId = 10001, color = 1 };
        // Pictures of the displayed model, written where the snapshot writes them.
        MyModelActivity.PicturesOf(h.Host.Engine).Make = (_, then) =>
        {
            // Nothing else in the set-up creates the snapshot folder, and writing the files would
            // throw without it.
            Directory.CreateDirectory(Snapshot.PlacesOf(h.Host.Engine).Folder());
            // Picture i gets shade i + 1, so the three files differ and the upload test can tell
            // which one went into which part.
            for (var i = 0; i < ProfilePictures.Files.Length; i++)
                File.WriteAllBytes(Snapshot.PathOf(h.Host.Engine, ProfilePictures.Files[i]), Png((byte)(i + 1)));
            // Called before Make returns; the screen goes on to the upload only through this
            // callback.
            then();
        };
    }

    public void Dispose()
    {
        h.Dispose();
        // The rig is disposed first. A file still in use then leaves the folder behind instead of
        // failing a test that has passed.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Makes a 2 by 2 grey picture. The same shade must encode to the same bytes, because the
    /// upload test builds the picture again and compares.
    /// </summary>
    static byte[] Png(byte shade)
    {
        var tex = new Texture(2, 2);
        for (var i = 0; i < tex.RawPixels.Length; i++) tex.RawPixels[i] = new Color32(shade, shade, shade, 255);
        tex.Apply();
        return tex.EncodeToPng();
    }

    /// <summary>
    /// Steps the host until the condition holds or the time limit passes; on a timeout the
    /// assertion fails with the given text as its message.
    /// </summary>
    void Until(Func<bool> condition, string what) =>
        Assert.True(h.Host.StepUntilRealtime(condition, Lumvex.TestSupport.Waits.Limit), what);

    /// <summary>
    /// Counts over the whole log, which is not cleared during a test. A first showing is awaited
    /// with "&gt; 0", but a return to a model seen before needs "&gt; 1", or the wait would end at
    /// once.
    /// </summary>
    int Shown(int modelId) => h.Logs.Count(l => l.Message.StartsWith($"my models: showing {modelId} wearing ", StringComparison.Ordinal));

    /// <summary>Every toast made since the test began (a toast leaves the screen after 3 s).</summary>
    string[] Toasts => [.. h.Logs.Where(l => l.Message.StartsWith("toast: ", StringComparison.Ordinal)).Select(l => l.Message[7..])];

    /// <summary>Waits until the screen is idle: no switch, no veil, no motion left.</summary>
    void Settle(MyModelActivity screen)
    {
        // "&&" binds tighter than "||", so there are two ways to be settled: not busy with no veil
        // and no dialog, or not busy with a dialog open. In the second case the veil is not looked
        // at.
        Until(() => !screen.isBusy && !Loader.IsOn(h.Host.Engine) && DialogManager.Count(h.Host.Engine) == 0 || DialogManager.Count(h.Host.Engine) > 0 && !screen.isBusy, "the screen to settle");
        h.Host.Step(30);
    }

    /// <summary>
    /// The expected id must be the model the screen will really draw: 10001 by default, and the
    /// bundle's model when one is given. Otherwise the wait runs into its limit.
    /// </summary>
    MyModelActivity Open(Dictionary<string, object?>? bundle = null, int expect = 10001)
    {
        var screen = (MyModelActivity)ActivityManager.Push(h.Host.Engine, MyModelActivity.Key.Name, bundle)!;
        Until(() => Shown(expect) > 0, $"model {expect} to be drawn");
        Settle(screen);
        return screen;
    }

    /// <summary>
    /// Posts through the fixture and not the screen's client, so this request does not appear in
    /// the recorded traffic. Call it before opening the screen if the first list is to contain the
    /// model.
    /// </summary>
    void Receive(int modelId) => LocalServiceFixture.Expect200(
        Task.Run(() => service.PostAsync("inventory/receive_new_model", user, new { model_id = modelId })).GetAwaiter().GetResult());

    /// <summary>
    /// A new account owns 10001 and 10002. Displaying 10002 starts at index 1, while 10003, which
    /// is not owned, and 0, which is no model, both fall back to index 0.
    /// </summary>
    [Theory]
    [InlineData(10002, 1)]
    [InlineData(10003, 0)]
    [InlineData(0, 0)]
    public void Opening_without_a_bundle_starts_at_the_displayed_model_or_the_first(int displayed, int index)
    {
        World.Of(h.Host.Engine).user.modelId = displayed;
        var screen = Open(expect: 10001 + index);

        Assert.Equal((index, 10001 + index), (screen.current, screen.currentModel!.modelId));
        Assert.Equal([10001, 10002], ModelList.Of(h.Host.Engine).models.Select(m => m.modelId));
        // The left arrow is hidden at index 0. The right arrow stays even on the last model,
        // because the next step from there is the add panel.
        Assert.Equal((index > 0, true), (screen.leftArrow!.ActiveSelf, screen.rightArrow!.ActiveSelf));
        // Exactly one of the two controls shows. With 10003 displayed and 10001 on screen the ids
        // differ, so the display button is on and the choice mark off.
        Assert.Equal((displayed == 10001 + index, displayed != 10001 + index), (screen.choiceModel!.ActiveSelf, screen.displayModel!.ActiveSelf));
        Assert.True(screen.newModel!.ActiveSelf);
        Assert.True(screen.skinSelector!.inited);
        Assert.NotEmpty(screen.avatar!.items);
        Assert.Equal(0f, Fader.Of(h.Host.Engine).Alpha);
        // The filter takes any path containing "model_list", so this also proves that opening does
        // not ask for the models on offer.
        Assert.Equal(["inventory/get_my_model_list"], traffic.Sent.Select(s => s.Uri.AbsolutePath.Replace("/api/", "")).Where(p => p.Contains("model_list")));
    }

    [Fact]
    public void The_count_line_follows_an_item_made_and_listed_on_the_screens_over_it()
    {
        // The strings are loaded while English is selected, because the assertions below match
        // English words.
        using (new Lumvex.App.Tests.Shell.Text.TextTestSupport.Language(h.Host.Engine, "en")) Lumvex.App.Tests.Shell.Text.TextTestSupport.Run(Lumvex.App.Shell.Text.StringManager.New(h.Host.Engine).Load());
        var screen = Open();
        var line = screen.itemInfo!.Text;
        Assert.StartsWith("0 made by you · ", line, StringComparison.Ordinal);
        // From "0 made by you · 12 items" this takes the part after the dot, then its first word,
        // giving 12. The number is read and not fixed, since it depends on what the service gives
        // a new account.
        var items = int.Parse(line.Split(" · ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

        // The wardrobe and the item maker over it: a top made and put on sale there.
        ActivityManager.Push(h.Host.Engine, "Inventory View");
        h.Host.Step(30);
        // Added on the service's side, so the screen can learn of it only by asking again when it
        // returns to the top.
        service.AddDesign(user.Mid, "Plum top", onSale: true);
        ActivityManager.Pop(h.Host.Engine);
        Until(() => screen.itemInfo.Text != line, "the count line to change");
        Assert.Equal($"1 made by you · {items + 1} items", screen.itemInfo.Text);

        // A failed ask keeps the line as it was.
        lock (traffic.Failing) traffic.Failing.Add("inventory/get_model");
        ActivityManager.Push(h.Host.Engine, "Inventory View");
        h.Host.Step(30);
        ActivityManager.Pop(h.Host.Engine);
        // The first ask came from the earlier return and the second from this one; opening without
        // a bundle asks for the list instead.
        Until(() => traffic.To("inventory/get_model").Length == 2, "the second ask");
        // The request is recorded before its answer arrives, so the host needs further steps to
        // handle the failure before the line is checked.
        h.Host.Step(30);
        Assert.Equal($"1 made by you · {items + 1} items", screen.itemInfo.Text);
    }

    [Fact]
    public void Opening_with_a_model_loads_that_model_only_and_next_opens_the_add_panel()
    {
        var screen = Open(new() { ["model"] = 10002 }, 10002);
        Assert.Empty(traffic.To("inventory/get_my_model_list"));
        Assert.Single(traffic.To("inventory/get_model"));
        Assert.Equal([10002], ModelList.Of(h.Host.Engine).models.Select(m => m.modelId));
        // The page stays at 0 because no page of the list was asked for.
        Assert.Equal(0, ModelList.Of(h.Host.Engine).page);
        Assert.False(screen.leftArrow!.ActiveSelf);

        var before = traffic.Api;
        // The account also owns 10001, but only 10002 is loaded here, so the screen counts it as
        // the last model and goes to the add panel.
        screen.OnClickNext();
        h.Host.Step(30);
        Assert.True(screen.addMode);
        Assert.Equal((false, false, true), (screen.rightArrow!.ActiveSelf, screen.closet!.ActiveInHierarchy, screen.addMenu!.ActiveSelf));
        Assert.Equal(before, traffic.Api);
    }

    [Fact]
    public void Models_switch_with_two_views_and_the_add_panel_comes_and_goes_without_a_request()
    {
        // Received before the screen opens, so the first list already holds three models.
        Receive(10003);
        var screen = Open();
        // A copy is needed because the screen reorders its own list at each switch.
        var views = screen.avatarList.ToArray();

        screen.OnClickNext();
        // A second tap while the first switch runs is ignored.
        screen.OnClickNext();
        Until(() => Shown(10002) > 0, "B drawn");
        Settle(screen);
        // Had the second tap counted, the index would be 2.
        Assert.Equal((1, 10002), (screen.current, screen.currentModel!.modelId));
        // The two views trade places: the spare one draws the new model and comes to the front,
        // while the old one is emptied and parked one slide distance to the side, ready for the
        // next switch.
        Assert.Equal([views[1], views[0]], screen.avatarList);
        Assert.Same(views[1], screen.avatar);
        Assert.Empty(views[0].root.Children);
        Assert.Equal(MyModelActivity.SlideDistance, views[0].root.Rect.AnchoredPosition.X);

        screen.OnClickNext();
        Until(() => Shown(10003) > 0, "C drawn");
        Settle(screen);
        Assert.Equal((2, 10003), (screen.current, screen.currentModel!.modelId));
        Assert.Equal(2, screen.avatarList.Count);

        var before = traffic.Api;
        screen.OnClickNext();
        h.Host.Step(30);
        // The add panel is not an entry in the list: the index stays at 2 while it is open, so
        // going back returns to the same model without loading it.
        Assert.Equal((true, false, false, 2), (screen.addMode, screen.rightArrow!.ActiveSelf, screen.closet!.ActiveInHierarchy, screen.current));
        screen.OnClickPrev();
        h.Host.Step(30);
        Assert.Equal((false, true, true, 10003), (screen.addMode, screen.rightArrow.ActiveSelf, screen.closet.ActiveInHierarchy, screen.currentModel!.modelId));
        Assert.Equal(0f, screen.avatar!.root.Rect.AnchoredPosition.X);
        Assert.Equal(before, traffic.Api);

        screen.OnClickPrev();
        Until(() => Shown(10002) > 1, "B again");
        Settle(screen);
        screen.OnClickPrev();
        Until(() => Shown(10001) > 1, "A again");
        Settle(screen);
        before = traffic.Api;
        // At index 0 there is nothing before the model, so the tap neither moves the screen nor
        // sends a request.
        screen.OnClickPrev();
        h.Host.Step(30);
        Assert.Equal((0, 10001), (screen.current, screen.currentModel!.modelId));
        Assert.Equal(before, traffic.Api);
    }

    static string Body(Seen s) => s.Text;

    [Fact]
    public void Only_a_turned_on_toggle_sends_a_colour_and_only_the_displayed_model_changes_the_users()
    {
        var screen = Open();
        Assert.Empty(traffic.To("inventory/set_model_color"));

        var body = screen.currentModel!.body!;
        // Gives the distinct set ids on the avatar now. It is a function because the items change
        // with each redraw.
        int[] Drawn() => [.. screen.avatar!.items.Select(i => i.item!.setId).Distinct()];
        Assert.Contains(body.GetFace(1)!.setId, Drawn());
        // Toggles count from 0 and colours from 1, so toggle 2 sends colour 3.
        screen.skinSelector!.skins[2].IsOn = true;
        Settle(screen);
        // The avatar is drawn again in the new colour: the face of colour 3 in place of colour 1's.
        Assert.Contains(body.GetFace(3)!.setId, Drawn());
        Assert.DoesNotContain(body.GetFace(1)!.setId, Drawn());
        // Turning one toggle on turns another off. A single request shows that the toggle going
        // off sends nothing.
        var sent = Assert.Single(traffic.To("inventory/set_model_color"));
        Assert.Equal("{\"model_id\":10001,\"model_color\":3}", Body(sent));
        Assert.Equal((3, 3), (screen.currentModel!.wearingList!.color, World.Of(h.Host.Engine).user.wearingList!.color));
        Assert.Equal([false, false, true, false, false], screen.skinSelector.skins.Select(t => t.IsOn));

        screen.OnClickNext();
        Until(() => Shown(10002) > 0, "B drawn");
        Settle(screen);
        // Switching models sets the toggles to the new model's colour, and that must not be taken
        // for a choice by the user: the count is still one.
        Assert.Single(traffic.To("inventory/set_model_color"));
        screen.skinSelector.skins[3].IsOn = true;
        Settle(screen);
        Assert.Equal("{\"model_id\":10002,\"model_color\":4}", Body(traffic.To("inventory/set_model_color")[^1]));
        // 10001 is still the displayed model, so the user's own list keeps colour 3 while 10002
        // takes colour 4.
        Assert.Equal((4, 3), (screen.currentModel!.wearingList!.color, World.Of(h.Host.Engine).user.wearingList!.color));

        // The service keeps both colours.
        var worn = Task.Run(() => service.PostAsync("inventory/get_wearing", user, new { host_mid = user.Mid, model_id = 10002 })).GetAwaiter().GetResult();
        Assert.Equal(4, (int)worn["model_color"]!);
    }

    [Fact]
    public void Displaying_a_model_uploads_its_three_pictures_and_makes_it_the_users()
    {
        var screen = Open();
        screen.OnClickNext();
        Until(() => Shown(10002) > 0, "B drawn");
        Settle(screen);
        Assert.True(screen.displayModel!.ActiveSelf);

        screen.OnClickDisplayAvatar();
        Until(() => h.Logs.Any(l => l.Message == "my models: displayed 10002"), "the upload");
        var upload = Assert.Single(traffic.To("inventory/set_choice_model"));
        var parts = Multipart.Parse(upload);
        Assert.Equal(["data", "face_image", "upper_body_image", "whole_body_image"], parts.Select(p => p.Name));
        Assert.Equal("{\"choice_model_id\":10002}", Encoding.UTF8.GetString(parts[0].Data));
        // Part 0 is the JSON, so picture parts start at 1. Part i must hold shade i, which ties
        // the order of ProfilePictures.Files to the order of the part names above.
        for (var i = 1; i <= 3; i++) Assert.Equal(Png((byte)i), parts[i].Data);

        Assert.Equal(10002, World.Of(h.Host.Engine).user.modelId);
        // The user and the model now share one wearing list object, so a later change to the
        // model's list is also the user's.
        Assert.Same(screen.currentModel!.wearingList, World.Of(h.Host.Engine).user.wearingList);
        Assert.Equal((false, true), (screen.displayModel.ActiveSelf, screen.choiceModel!.ActiveSelf));
        // Asks the service itself, to show that the choice was stored there and not only set
        // locally.
        var choice = Task.Run(() => service.PostAsync("inventory/get_choice_model", user)).GetAwaiter().GetResult();
        Assert.Equal(10002, (int)choice["choice_model_id"]!);

        Settle(screen);
        screen.OnClickPrev();
        Until(() => Shown(10001) > 1, "A again");
        Assert.Equal((true, false), (screen.displayModel.ActiveSelf, screen.choiceModel.ActiveSelf));
    }

    [Fact]
    public void The_busy_veil_stays_up_while_the_displayed_model_uploads()
    {
        // Keeps the picture maker set by the constructor, to wrap it: the files are still written,
        // then the veil is taken down before the screen's callback runs.
        var pictures = MyModelActivity.PicturesOf(h.Host.Engine).Make!;
        // The real snapshot hides the veil when its pictures are made.
        MyModelActivity.PicturesOf(h.Host.Engine).Make = (m, then) => pictures(m, () =>
        {
            Loader.Off(h.Host.Engine);
            then();
        });
        // Holds the upload's answer until SlowAnswers is set, which gives the test time to look at
        // the veil in between.
        lock (traffic.Slow) traffic.Slow.Add("inventory/set_choice_model");
        var screen = Open();
        screen.OnClickDisplayAvatar();
        Until(() => traffic.To("inventory/set_choice_model").Length == 1, "the upload sent");
        // Past the veil's shortest life, with the answer still to come.
        h.Host.Step(80);
        Assert.DoesNotContain(h.Logs, l => l.Message == "my models: displayed 10001");
        Assert.True(Loader.IsOn(h.Host.Engine));
        traffic.SlowAnswers.SetResult();
        Until(() => h.Logs.Any(l => l.Message == "my models: displayed 10001"), "the upload");
        h.Host.Step(5);
        Assert.False(Loader.IsOn(h.Host.Engine));
    }

    [Fact]
    public void A_snapshot_that_wrote_no_pictures_uploads_nothing()
    {
        MyModelActivity.PicturesOf(h.Host.Engine).Make = (_, then) =>
        {
            // Removes the folder but still calls back, so the screen has to notice the missing
            // files itself.
            if (Directory.Exists(Snapshot.PlacesOf(h.Host.Engine).Folder())) Directory.Delete(Snapshot.PlacesOf(h.Host.Engine).Folder(), true);
            then();
        };
        var screen = Open();
        screen.OnClickDisplayAvatar();
        Settle(screen);
        Assert.Empty(traffic.To("inventory/set_choice_model"));
        Assert.Single(Toasts);
        Assert.Equal(10001, World.Of(h.Host.Engine).user.modelId);
        Assert.False(screen.isBusy);
    }

    [Fact]
    public void The_third_model_is_added_end_to_end_and_its_new_items_received()
    {
        var screen = Open();
        screen.OnClickNext();
        Until(() => Shown(10002) > 0, "B drawn");
        Settle(screen);
        screen.OnClickNext();
        h.Host.Step(30);
        Assert.True(screen.addMode);

        screen.OnClickAddModel();
        Until(() => DialogManager.Top(h.Host.Engine) is DialogAddModel, "the offer");
        var offer = (DialogAddModel)DialogManager.Top(h.Host.Engine)!;
        Assert.Equal([10003], offer.list.Select(m => m.modelId));
        h.Host.Step(30);
        offer.OnClickRecv();
        Until(() => DialogManager.Top(h.Host.Engine) is DialogOk, "the confirmation");
        Assert.Single(traffic.To("inventory/receive_new_model"));
        // The service has already given the model, but the list still holds two: the third joins
        // only after the confirmation is closed.
        Assert.Equal(2, ModelList.Of(h.Host.Engine).models.Count);
        ((DialogOk)DialogManager.Top(h.Host.Engine)!).OnClickOk();
        Until(() => Shown(10003) > 0, "C drawn");
        Settle(screen);

        Assert.Equal([10001, 10002, 10003], ModelList.Of(h.Host.Engine).models.Select(m => m.modelId));
        Assert.Equal((2, 10003, false), (screen.current, screen.currentModel!.modelId, screen.addMode));
        // With the third model received the flag is set and the new-model control goes off; that
        // control is on for an account with two models.
        Assert.True(World.Of(h.Host.Engine).doHaveANewModel);
        Assert.False(screen.newModel!.ActiveSelf);

        // Its waiting sets are listed and received once.
        Until(() => screen.newItem!.ActiveSelf, "the new-items control");
        screen.OnClickNewItems();
        Until(() => DialogManager.Top(h.Host.Engine) is DialogNewItemList, "the new items");
        var items = (DialogNewItemList)DialogManager.Top(h.Host.Engine)!;
        Assert.Equal(2, items.list.Count);
        h.Host.Step(30);
        items.OnClickRecv();
        Until(() => DialogManager.Top(h.Host.Engine) is DialogOk, "the receipt");
        Assert.False(screen.newItem!.ActiveSelf);
        // Checked on both sides, since the local manager and the service each keep their own
        // record of waiting sets.
        Assert.Empty(NewItemManager.Of(h.Host.Engine).GetNewItems(10003));
        var waiting = Task.Run(() => service.PostAsync("inventory/get_new_model_itemset_list", user, new { model_id = 10003 })).GetAwaiter().GetResult();
        Assert.Empty(waiting["itemset_list"]!.AsArray());
        ((DialogOk)DialogManager.Top(h.Host.Engine)!).OnClickOk();
        Settle(screen);

        // Nothing more on offer: a plain message.
        screen.OnClickNext();
        h.Host.Step(30);
        screen.OnClickAddModel();
        Until(() => DialogManager.Top(h.Host.Engine) is DialogOk, "the no-model message");
        // Still the one request from before: with nothing on offer the screen shows a message and
        // does not try to receive.
        Assert.Single(traffic.To("inventory/receive_new_model"));
    }

    [Fact]
    public void Delivered_sets_of_a_model_open_their_dialog_each_time_it_shows_and_try_on_dresses_it()
    {
        var tops = CategoryManager.Of(h.Host.Engine).GetSubCategory(301);
        // Put straight into the manager for 10002, so opening on 10001 shows no dialog and
        // switching to 10002 does.
        DeliveredItemManager.Of(h.Host.Engine).items.Add(new DeliveredItemSetData { modelId = 10002, saleId = 5, name = "gift", subCategory = tops });
        var screen = Open();
        Assert.Equal(0, DialogManager.Count(h.Host.Engine));

        screen.OnClickNext();
        Until(() => DialogManager.Top(h.Host.Engine) is DialogOpenItem, "the delivered sets");
        var dlg = (DialogOpenItem)DialogManager.Top(h.Host.Engine)!;
        Assert.Equal(10002, dlg.modelId);
        Until(() => !screen.isBusy, "the switch");
        h.Host.Step(30);
        dlg.OnClickTryOn();
        Until(() => ActivityManager.GetActivity(h.Host.Engine) is PlaceholderScreen, "the inventory");
        var inventory = ActivityManager.GetActivity(h.Host.Engine)!;
        // The wardrobe gets the very same objects and not copies, which is why a change it makes
        // to the model is visible on return.
        Assert.Same(tops, inventory.GetBundleObject<SubCategoryData>("sub_category"));
        Assert.Same(screen.currentModel, inventory.GetBundleObject<Model>("model"));

        // Coming back draws what the inventory left on the model.
        screen.currentModel!.wearingList = new WearingList { modelId = 10002, color = 2 };
        ActivityManager.Pop(h.Host.Engine);
        // Compares references: the avatar must take over the new list object, not just an equal
        // colour.
        Until(() => screen.avatar!.wearingList == screen.currentModel.wearingList, "the avatar updated");

        // Showing the model again opens the dialog again.
        Settle(screen);
        screen.OnClickPrev();
        Until(() => Shown(10001) > 1, "A again");
        Settle(screen);
        screen.OnClickNext();
        // Trying the set on did not open it, so it is still in the manager and is offered again.
        Until(() => DialogManager.Top(h.Host.Engine) is DialogOpenItem, "the delivered sets again");
    }

    [Fact]
    public void A_delivered_room_set_opens_from_its_announcement_with_the_shown_model_and_reaches_the_wardrobe()
    {
        // A wallpaper a sample person sold to the user, delivered: a room set, which belongs to no model.
        var rooms = Task.Run(() => service.PostAsync("market/get_sale_itemset_list", user, new { type = "new", category = 5, subcategory = 0, page = 0, count = 30 }))
            .GetAwaiter().GetResult()["sale_itemset_list"]!.AsArray().Select(n => n!.AsObject());
        // Model id 0 marks a room set. The seller filter skips items that other tests on the
        // shared service may have put on sale.
        var wallpaper = rooms.First(n => n["model_id"]!.GetValue<int>() == 0 && n["seller_mid"]!.GetValue<string>().StartsWith("sample-", StringComparison.Ordinal));
        var id = wallpaper["itemset_id"]!.GetValue<int>();
        service.AddDeliveredOrders(user.Mid, wallpaper["seller_mid"]!.GetValue<string>(), id, 1);
        // Asks with model id 0, the room sets' own id, to fill the manager the screen reads from.
        var refill = h.Runner.StartTask(new ReqGetDeliveredItemset { modelId = 0 }.Post<ResGetDeliveredItemset>());
        Until(() => !refill.IsRunning, "the delivered list");
        Assert.Equal(0, Assert.Single(DeliveredItemManager.Of(h.Host.Engine).items).modelId);

        // The announcement's row opens the screen with the record's model id.
        var screen = (MyModelActivity)ActivityManager.Push(h.Host.Engine, MyModelActivity.Key.Name, new() { ["model"] = 0 })!;
        Until(() => DialogManager.Top(h.Host.Engine) is DialogOpenItem, "the delivered wallpaper");
        var dlg = (DialogOpenItem)DialogManager.Top(h.Host.Engine)!;
        Assert.Equal(id, Assert.Single(dlg.array).contentId);
        // No model has id 0, so the screen falls back to the displayed one, 10001, while still
        // opening the dialog for the room set.
        Until(() => Shown(10001) > 0 && !screen.isBusy, "the displayed model");
        // Pressing the real button, not calling a method, also tests that the button is wired to
        // the dialog.
        dlg.openButton!.GetComponentInChildren<Lumvex.Engine.UI.Widgets.Button>()!.Press();
        Until(() => dlg.state3!.ActiveSelf, "the unwrapping");
        Assert.Equal(0, DeliveredItemManager.Of(h.Host.Engine).GetItemCount(10001));
        var held = Task.Run(() => service.PostAsync("inventory/get_timeline_itemset", user, new { itemset_id = id })).GetAwaiter().GetResult();
        // The opened set has left the delivered list and is now owned on the service.
        Assert.Equal(1, held["timeline_itemset"]!["own_count"]!.GetValue<int>());

        dlg.tryOnButton!.GetComponentInChildren<Lumvex.Engine.UI.Widgets.Button>()!.Press();
        Until(() => ActivityManager.GetActivity(h.Host.Engine) is PlaceholderScreen, "the inventory");
        var sub = ActivityManager.GetActivity(h.Host.Engine)!.GetBundleObject<SubCategoryData>("sub_category");
        Assert.Equal(wallpaper["subcategory"]!.GetValue<int>(), sub!.no);
        Assert.True(CategoryManager.Of(h.Host.Engine).IsRoomCategory(sub.no));
    }

    /// <summary>
    /// Each row breaks one request that the first load depends on; the model id makes the screen
    /// ask for a single model instead of the list.
    /// </summary>
    [Theory]
    [InlineData("inventory/get_my_model_list", null)]
    [InlineData("inventory/get_wearing", null)]
    [InlineData("inventory/get_model", 10002)]
    [InlineData("inventory/get_item_layer", null)]
    public void A_failed_first_load_fades_in_an_empty_screen_that_still_leaves(string path, int? model)
    {
        traffic.Failing.Add(path);
        var screen = (MyModelActivity)ActivityManager.Push(h.Host.Engine, MyModelActivity.Key.Name, model is { } m ? new() { ["model"] = m } : null)!;
        Until(() => screen.emptyState!.ActiveSelf, "the empty state");
        h.Host.Step(40);
        // The text comes from the status field of the error answer, and one failure gives one
        // toast.
        Assert.Equal(["down"], Toasts);
        // The fade must still finish when nothing was drawn, or the empty state would stay
        // covered.
        Assert.Equal(0f, Fader.Of(h.Host.Engine).Alpha);
        Assert.Equal((false, false, false), (screen.avatarMenu!.ActiveSelf, screen.leftArrow!.ActiveSelf, screen.rightArrow!.ActiveSelf));
        // Passes if the veil is already off or goes off within the limit; it fails only if the
        // veil stays on.
        Assert.False(Loader.IsOn(h.Host.Engine) && h.Host.StepUntilRealtime(() => !Loader.IsOn(h.Host.Engine), Lumvex.TestSupport.Waits.Limit) == false);

        ActivityManager.Pop(h.Host.Engine);
        h.Host.Step(40);
        Assert.False(screen.IsAlive);
    }

    /// <summary>
    /// The single-model row uses 10001 here, so the same model is expected in all rows after the
    /// retry.
    /// </summary>
    [Theory]
    [InlineData("inventory/get_my_model_list", null, 10001)]
    [InlineData("inventory/get_wearing", null, 10001)]
    [InlineData("inventory/get_model", 10001, 10001)]
    [InlineData("inventory/get_item_layer", null, 10001)]
    public void After_a_failed_first_load_the_retry_asks_again_and_shows_the_model(string path, int? model, int shown)
    {
        lock (traffic.Failing) traffic.Failing.Add(path);
        var screen = (MyModelActivity)ActivityManager.Push(h.Host.Engine, MyModelActivity.Key.Name, model is { } m ? new() { ["model"] = m } : null)!;
        Until(() => screen.emptyState!.ActiveSelf, "the empty state");
        h.Host.Step(40);
        // Single also checks that the empty state has exactly one button.
        var retry = screen.emptyState!.GetComponentsInChildren<Lumvex.Engine.UI.Widgets.Button>().Single();

        // Still failing: the empty state stays, with a second toast.
        retry.Press();
        Until(() => Toasts.Length == 2, "the second failure");
        h.Host.Step(10);
        Assert.True(screen.emptyState.ActiveSelf);

        lock (traffic.Failing) traffic.Failing.Clear();
        retry.Press();
        Until(() => Shown(shown) > 0, "the model drawn");
        Settle(screen);
        Assert.False(screen.emptyState.ActiveSelf);
        Assert.True(screen.avatarMenu!.ActiveSelf);
        // The shown model must be the object held in the list and not a second instance made by
        // the retry, or later changes would miss one of them.
        Assert.Same(screen.currentModel, ModelList.Of(h.Host.Engine).models[screen.current]);
    }

    [Fact]
    public void Failures_after_opening_toast_and_leave_the_screen_as_it_was()
    {
        var screen = Open();
        // Added only after the screen has opened, so the first load succeeds and the failures hit
        // later actions. The toast counts below add up, one per failed action.
        traffic.Failing.UnionWith(["inventory/get_wearing", "inventory/set_model_color", "inventory/set_choice_model", "inventory/get_new_model_list"]);

        // A failed wearing fetch on a switch keeps the model shown.
        screen.OnClickNext();
        Until(() => Toasts.Length == 1, "the switch toast");
        Settle(screen);
        Assert.Equal((0, 10001, false), (screen.current, screen.currentModel!.modelId, screen.isBusy));

        screen.skinSelector!.skins[4].IsOn = true;
        Until(() => Toasts.Length == 2, "the colour toast");
        Settle(screen);
        // The colour is kept only if the service accepts it: both lists stay at 1, and the toggles
        // go back to the first.
        Assert.Equal((1, 1), (screen.currentModel.wearingList!.color, World.Of(h.Host.Engine).user.wearingList!.color));
        Assert.Equal([true, false, false, false, false], screen.skinSelector.skins.Select(t => t.IsOn));

        screen.OnClickDisplayAvatar();
        Until(() => Toasts.Length == 3, "the upload toast");
        Settle(screen);
        Assert.Equal((10001, false), (World.Of(h.Host.Engine).user.modelId, screen.isBusy));

        screen.OnClickAddModel();
        Until(() => Toasts.Length == 4, "the offer toast");
        Settle(screen);
        Assert.Equal((0, false), (DialogManager.Count(h.Host.Engine), screen.isBusy));

        // Once the service answers again the same taps work.
        traffic.Failing.Clear();
        screen.OnClickNext();
        Until(() => Shown(10002) > 0, "B drawn");
    }
}
