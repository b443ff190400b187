/*
 * Runs the world screens on the engine host: creation, the trial scene, the lists with their
 * cells, the settings screens and the portal's top menu. Tests that send requests call SignIn
 * first, which makes a user at the local service and points the app's network manager there, then
 * wait in real time because the answers come from outside the frame loop. The others fill a list
 * or push a screen directly and step a few frames. The account made by SignIn and the app's
 * settings share one in-memory store.
 */
using Lumvex.App.Service;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Shell;
using Lumvex.App.Worlds.Portal;
using Lumvex.App.Worlds;
using Lumvex.Engine.Input;
using Lumvex.Engine.Net;
using Lumvex.Engine.UI;
using Lumvex.TestSupport;
using Lumvex.App.Service.Api;

namespace Lumvex.App.Tests.Worlds.Portal;

/// <summary>World creation, the world lists and cells, against the stand-in service where a request goes out.</summary>
public sealed class WorldScreenTests : ShellTest, IClassFixture<LocalServiceFixture>, IDisposable
{
    readonly LocalServiceFixture service;
    readonly MemoryPrefs store = new();

    public WorldScreenTests(LocalServiceFixture service)
    {
        this.service = service;
        Lumvex.App.Shell.AppState.Of(host.Engine).Settings = store;
        PortalTemplates.Register(Engine);
    }

    /// <summary>
    /// Because the class lists IDisposable itself, a call through the interface lands here, and the
    /// base's clean-up runs only because this passes it on.
    /// </summary>
    public new void Dispose()
    {
        base.Dispose();
    }

    /// <summary>
    /// The account is replaced by a fresh one over the same store before the token is saved, and
    /// the service's addresses are set before a test sends its request. Task.Run keeps the awaits
    /// inside CreateUserAsync off the calling thread's context, so blocking on the result does not
    /// hold up the work it waits for.
    /// </summary>
    SignedInUser SignIn()
    {
        var user = Task.Run(() => service.CreateUserAsync()).GetAwaiter().GetResult();
        Lumvex.App.Shell.AppState.Of(host.Engine).account = new Account(store);
        Lumvex.App.Shell.AppState.Of(host.Engine).account.SaveToken(user.Mid, user.Token);
        NetworkManager.Of(host.Engine).SetUrl(service.BaseUrl, service.ImageServerUrl);
        NetworkManager.Of(host.Engine).Http = HttpService.Shared;
        return user;
    }

    /// <summary>
    /// The screen is returned after 0.4 seconds of frames, so tests act on it once it has had time
    /// to open.
    /// </summary>
    CreateWorld OpenCreate()
    {
        var screen = (CreateWorld)ActivityManager.Push(CreateWorld.Key.Name)!;
        StepSeconds(0.4f);
        return screen;
    }

    static WorldData World(int id, string name = "W", int members = 1) => new() { worldId = id, name = name, memberCount = members };

    [Theory]
    [InlineData("", "", "", false)]
    [InlineData("Bay", "Shells", "", false)]
    [InlineData("Bay", "", "Sandy", false)]
    [InlineData("", "Shells", "Sandy", false)]
    [InlineData("Bay", "Shells", "Sandy", true)]
    public void The_create_button_is_on_exactly_while_title_currency_and_description_are_filled(string title, string currency, string desc, bool on)
    {
        var screen = OpenCreate();
        Step();
        // The check before typing shows that the button starts off, so the last row proves that
        // filling the fields switches it on.
        Assert.False(screen.createButton!.Interactable);
        screen.title.Text = title;
        screen.currency.Text = currency;
        screen.desc.Text = desc;
        Step();
        Assert.Equal(on, screen.createButton.Interactable);
        Assert.Equal("Create World", screen.name);
    }

    /// <summary>
    /// Prev raises the index and next lowers it, wrapping at both ends: of three pictures, prev
    /// from 2 gives 0 and next from 0 gives 2. A single picture stays at 0.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true, 0)]
    [InlineData(3, 0, false, 2)]
    [InlineData(3, 1, true, 2)]
    [InlineData(1, 0, true, 0)]
    public void The_picture_buttons_wrap_round_the_pictures(int count, int start, bool raise, int expected)
    {
        var screen = OpenCreate();
        screen.profiles = PortalArt.WorldPictures(host.Engine).Take(count).ToArray();
        screen.profileIndex = start;
        if (raise) screen.OnClickPrevProfile();
        else screen.OnClickNextProfile();
        Assert.Equal(expected, screen.profileIndex);
        Assert.Same(screen.profiles[expected], screen.profile.Sprite);
    }

    [Fact]
    public void With_three_pictures_prev_then_next_go_from_two_to_zero_and_back_and_no_pictures_change_nothing()
    {
        var screen = OpenCreate();
        screen.profiles = PortalArt.WorldPictures(host.Engine).Take(3).ToArray();
        screen.profileIndex = 2;
        screen.OnClickPrevProfile();
        Assert.Same(screen.profiles[0], screen.profile.Sprite);
        screen.OnClickNextProfile();
        Assert.Same(screen.profiles[2], screen.profile.Sprite);
        var shown = screen.profile.Sprite;
        // An empty array leaves no valid index, so both buttons must leave the sprite as it is.
        screen.profiles = [];
        screen.OnClickPrevProfile();
        screen.OnClickNextProfile();
        Assert.Same(shown, screen.profile.Sprite);
    }

    [Fact]
    public void Creating_uploads_the_shown_picture_behind_the_veil_then_Town_Management_lists_the_new_world()
    {
        var user = SignIn();
        var screen = OpenCreate();
        // One prev tap moves the choice to the picture at index 1, whose PNG bytes are compared
        // with the stored upload at the end.
        screen.OnClickPrevProfile();
        screen.title.Text = "Marshmallow Bay";
        screen.currency.Text = "Shells";
        screen.desc.Text = "Sea breeze";
        Step();
        screen.OnClickCreate();
        Step();
        Assert.True(Loader.IsOn(Engine));
        Assert.False(screen.createButton!.Interactable);
        // A second tap while the upload runs makes no second world.
        screen.OnClickCreate();
        Assert.True(host.StepUntilRealtime(() => ActivityManager.GetActivity() is TownEntrance, Lumvex.TestSupport.Waits.Limit));
        // The creation screen is gone and one screen is left, so Town Management took its place
        // and was not stacked on top.
        Assert.False(screen.IsAlive);
        Assert.Equal(1, ActivityManager.Count(Engine));
        var list = ActivityManager.GetActivity()!.GetComponent<MyWorldScrollerController>()!;
        Assert.True(host.StepUntilRealtime(() => list.data.Count > 0, Lumvex.TestSupport.Waits.Limit));
        var world = Assert.Single(list.data);
        Assert.Equal(("Marshmallow Bay", "Shells", "Sea breeze", 1), (world.name, world.pointName, world.desc, world.memberCount));
        var stored = File.ReadAllBytes(Path.Combine(service.DataDir, "images", world.profilePath!));
        Assert.Equal(PortalArt.WorldPictures(host.Engine)[1].Texture.EncodeToPng(), stored);
        _ = user;
    }

    [Fact]
    public void A_refused_creation_shows_the_reason_and_the_screen_stays_usable()
    {
        SignIn();
        var screen = OpenCreate();
        screen.title.Text = "Bay";
        // An empty currency would keep the create button off, so blanks are used to get as far as
        // a refusal.
        screen.currency.Text = "   ";
        screen.desc.Text = "Sandy";
        Step();
        screen.OnClickCreate();
        Assert.True(host.StepUntilRealtime(() => !screen.uploading, Lumvex.TestSupport.Waits.Limit));
        Step();
        Assert.True(screen.IsAlive);
        Assert.Same(screen, ActivityManager.GetActivity());
        Assert.True(screen.createButton!.Interactable);
        Assert.Contains(ToastManager.Of(Engine).GameObject.GetComponentsInChildren<Label>(), l => l.Text.Contains("currency"));
    }

    [Fact]
    public void The_trial_scene_as_built_makes_a_world_of_the_sample_currency_and_a_nameless_one_is_refused()
    {
        SignIn();
        Engine.Scenes.LoadNow(WorldCreateScene.SceneName);
        Step(2);
        var scene = Engine.FindComponent<WorldCreateScene>()!;
        // The scene is built by its registration, not a template: its wiring is checked here.
        Assert.Empty(CloneAudit.Unwired(scene.GameObject));
        var finger = new ScriptedInputSource();
        Engine.GetSystem<InputSystem>().Source = finger;
        void TapNew()
        {
            var b = Engine.FindObject("New World")!.Rect.WorldBounds;
            finger.Click(new System.Numerics.Vector2(b.X + b.Width / 2, b.Y + b.Height / 2));
            Step(3);
        }

        scene.desc.Text = "Sandy";
        // The first tap comes while no title is set and must make no world; the single world found
        // at the end belongs to the second tap.
        TapNew();
        scene.title.Text = "Bay";
        TapNew();
        // The scene shows nothing of the answer: the user's worlds are asked until the new one is there.
        List<WorldData>? mine = null;
        // The condition below runs again and again while the host steps, so this flag lets one
        // request out at a time. An answer stores the list and clears the flag, a failure clears
        // the flag alone, and an empty list leads to another request.
        var asking = false;
        Assert.True(host.StepUntilRealtime(() =>
        {
            if (mine is { Count: > 0 }) return true;
            if (!asking)
            {
                asking = true;
                scene.StartTask(new ReqGetMyCreateWorlds { page = 0, count = 30 }.Post<ResGetMyCreateWorlds>(r => (mine, asking) = (r.worlds, false), _ => asking = false));
            }
            return false;
        }, Lumvex.TestSupport.Waits.Limit), "no world was made");
        var world = Assert.Single(mine!);
        // The test never sets a currency: "Stars" comes from the scene itself.
        Assert.Equal(("Bay", "Stars", "Sandy"), (world.name, world.pointName, world.desc));
        Assert.Same(scene, Engine.FindComponent<WorldCreateScene>());
    }

    /// <summary>
    /// Rows are the worlds halved and rounded up: 5 worlds make rows of two, two and one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(2, 1, false)]
    [InlineData(5, 3, false)]
    public void The_popular_list_has_two_worlds_a_row_and_shows_its_empty_message_only_when_empty(int worlds, int rows, bool empty)
    {
        var go = Engine.Templates.Instantiate(PortalTemplates.PortalCanvas);
        // Switched off before the first frame, so that the list gets its worlds from Init below.
        go.GetComponent<PopularWorlds>()!.Enabled = false;
        Step();
        var list = go.GetComponent<PopularWorldScrollerController>()!;
        Assert.True(list.emptyMessage.ActiveSelf);
        list.Init(Enumerable.Range(1, worlds).Select(i => World(i)).ToList());
        Assert.Equal(rows, list.GetNumberOfCells(list.scroller!));
        Assert.Equal(empty, list.emptyMessage.ActiveSelf);
        Assert.Equal(185, list.GetCellViewSize(list.scroller, 0));
        if (worlds == 5)
        {
            // The row at index 2 starts with the fifth world, and its second place has no world
            // and must be hidden.
            var last = (ColumnCellView)list.GetCellView(list.scroller, 2, 2);
            Assert.True(last.worldCellViews[0].GameObject.ActiveSelf);
            Assert.Equal(5, last.worldCellViews[0].data!.worldId);
            Assert.False(last.worldCellViews[1].GameObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(1, "1 citizens")]
    [InlineData(0, "0 citizens")]
    [InlineData(1200, "1200 citizens")]
    public void A_world_cell_shows_its_citizens_without_a_singular_and_passes_taps_on(int members, string text)
    {
        var go = Engine.Templates.Instantiate("Activity/Town Management");
        var list = go.GetComponent<MyWorldScrollerController>()!;
        go.GetComponent<MyCreatedWorlds>()!.Enabled = false;
        WorldData? tapped = null;
        list.OnClickCellEvent = w => tapped = w;
        list.Init([World(7, "Bay", members)]);
        Step();
        var cell = (WorldCellView)list.GetCellView(list.scroller, 0, 0);
        Assert.Equal(text, cell.member.Text);
        Assert.Equal(312, list.GetCellViewSize(list.scroller, 0));
        cell.OnClick();
        Assert.Equal(7, tapped!.worldId);
        // Null is a valid argument here and hides the cell.
        cell.SetData(null);
        Assert.False(cell.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_long_world_title_is_cut_with_an_ellipsis()
    {
        var go = Engine.Templates.Instantiate("Activity/Town Management");
        go.GetComponent<MyCreatedWorlds>()!.Enabled = false;
        var list = go.GetComponent<MyWorldScrollerController>()!;
        // Twelve times twelve characters make a title of 144, too long for its label.
        var name = string.Concat(Enumerable.Repeat("Marshmallow ", 12));
        list.Init([World(1, name)]);
        Step();
        var cell = (WorldCellView)list.GetCellView(list.scroller, 0, 0);
        Step();
        Assert.EndsWith("...", cell.title.Text);
        Assert.True(cell.title.Text.Length < name.Length);
    }

    [Fact]
    public void The_settings_screens_show_the_world_they_are_given_and_stay_empty_without_one()
    {
        var world = new WorldData { name = "Bay", pointName = "Shells" };
        var title = (TitleSetting)ActivityManager.Push(TitleSetting.Key.Name, new() { ["data"] = world })!;
        Step(2);
        Assert.Equal(("Bay", "Title Setting"), (title.title.Text, title.name));
        var currency = (CurrencySetting)ActivityManager.Push(CurrencySetting.Key.Name, new() { ["data"] = world })!;
        Step(2);
        Assert.Equal("Shells", currency.currency.Text);
        // Pushed without a bundle right after one that showed "Shells", so a text carried over
        // from the screen before would show.
        var bare = (CurrencySetting)ActivityManager.Push(CurrencySetting.Key.Name)!;
        Step(2);
        Assert.Equal("", bare.currency.Text);
    }

    [Fact]
    public void The_portal_top_menu_hides_while_a_screen_is_stacked()
    {
        var go = Engine.Templates.Instantiate(PortalTemplates.PortalCanvas);
        go.GetComponent<PopularWorlds>()!.Enabled = false;
        // The component sits on the canvas while content is the object it shows and hides, so the
        // test watches content.
        var menu = go.GetComponent<WorldTopMenu>()!.content;
        Step(3);
        Assert.True(menu.ActiveSelf);
        ActivityManager.Push(CreatorActivity.Key.Name);
        Step(3);
        Assert.False(menu.ActiveSelf);
        ActivityManager.Pop();
        // The menu gets half a second to come back after the pop, where three frames were enough
        // to hide it.
        StepSeconds(0.5f);
        Assert.True(menu.ActiveSelf);
    }
}
