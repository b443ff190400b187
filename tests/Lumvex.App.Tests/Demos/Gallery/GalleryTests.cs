/*
 * Boots the app with the gallery option in a headless host and drives its pages through a scripted
 * finger, checking what the widgets show afterwards. Each test has a temporary data folder, which
 * is passed both in the options and to the boot call, and is deleted once the host is gone. Input
 * is only noticed when the host steps, so every press, move or scroll is followed by frames, with
 * longer runs where a glide or scroll has to settle. World coordinates grow upwards, so dragging
 * up brings lower cards into view.
 */
using System.Numerics;
using Lumvex.App.Demos.Gallery;
using Lumvex.App.Kit;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;
using Lumvex.Engine.SceneSpace;
using Lumvex.Engine.UI;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Input;
using Lumvex.Engine.Platform;
using Lumvex.Engine.Storage;
using Lumvex.Engine.Tweens;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Tests.Demos.Gallery;

public class GalleryTests
{
    [Fact]
    public void The_gallery_option_opens_a_screen_of_every_widget_whose_list_scrolls_by_itself()
    {
        // A folder of its own: no user's data, and no other test's.
        using var data = new TempFolder();
        // Without a page name after it, the option leads to the widgets page; the touch page tests
        // pass "touch" as well.
        var options = HostOptions.Parse(new[] { "--gallery", "--data-dir", data.Path });
        using var host = new HeadlessHost(options);
        AppBoot.Register(host.Engine, options, data.Path);
        host.Step(2);
        var e = host.Engine;
        Assert.Equal(GalleryScene.Name, e.Scenes.ActiveScene.Name);
        Assert.NotNull(e.FindComponent<Button>());
        Assert.NotNull(e.FindComponent<Toggle>());
        Assert.NotNull(e.FindComponent<Lumvex.Engine.UI.Widgets.SliderControl>());
        Assert.Equal(3, e.FindComponents<InputField>().Count);
        var list = e.FindComponent<RecycledList>()!;
        Assert.Equal(GalleryScene.RowCount, list.NumberOfCells);
        // The list recycles its views: it reports the full row count as its number of cells, but
        // keeps only a handful of views alive, at least one and at most twelve.
        Assert.InRange(list.ActiveCellViews.Count, 1, 12);
        var start = list.ScrollPosition;
        host.Step(60);
        Assert.True(list.ScrollPosition > start, "the list glides on its own");
        Assert.True(e.GetSystem<TweenSystem>().ActiveCount >= 3);
        // Single does the real check here, as it throws unless exactly one of the three fields has
        // the focus.
        Assert.NotNull(e.FindComponents<InputField>().Single(f => f.IsFocused));
    }
}

public class GalleryTouchPageTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor's body, so the folder exists by the time the
    /// options name it.
    /// </summary>
    readonly string dataDir = Directory.CreateTempSubdirectory("lumvex-gallery-").FullName;
    readonly HeadlessHost host;

    public GalleryTouchPageTests()
    {
        var options = HostOptions.Parse(new[] { "--gallery", "touch", "--data-dir", dataDir });
        host = new HeadlessHost(options);
        AppBoot.Register(host.Engine, options, dataDir);
    }

    /// <summary>
    /// The host goes before its folder, because the engine was set up to keep its data there.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dataDir, true);
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void The_touch_page_opens_its_ring_runs_its_animations_and_shows_its_hint_once()
    {
        host.Step(30);
        var e = host.Engine;
        Assert.Equal(TouchPage.Name, e.Scenes.ActiveScene.Name);
        // The page is built by its scene, not a template: its wiring is checked here.
        Assert.Empty(e.Scenes.ActiveScene.RootObjects.SelectMany(CloneAudit.Unwired));
        var menu = e.FindComponent<Lumvex.App.Kit.Widgets.RadialMenu>()!;
        Assert.True(menu.expand);
        Assert.Equal(5, menu.radialLayout.ItemCount);
        var dots = e.FindComponent<Lumvex.App.Kit.Widgets.Page>()!;
        Assert.Equal(4, dots.dots.Count);
        Assert.Single(dots.dots, d => d.isOn);
        Assert.All(e.FindComponents<Lumvex.App.Kit.Widgets.ImageAnimator>(), a => Assert.Equal(Lumvex.App.Kit.Widgets.FrameAnimator.Status.Play, a.status));

        // Inactive objects are included in the search so that a hint already hidden would fail the
        // next assertion instead of giving null here.
        var hint = e.FindComponent<Lumvex.App.Shell.Overlay.AutoTooltip>(includeInactive: true)!;
        Assert.True(hint.GameObject.ActiveSelf);
        var body = hint.GameObject.GetChild(0).Rect;
        Assert.Equal(body.Size, hint.Rect.Size);
        Assert.True(body.Size.X > 100 && body.Size.Y > 40, $"the bubble fits its text, got {body.Size}");

        // The first touch anywhere closes it for good.
        var input = e.GetSystem<InputSystem>();
        var finger = new ScriptedInputSource();
        // From here on the engine reads this scripted finger, so it must be in place before the
        // first click.
        input.Source = finger;
        finger.Click(new Vector2(10, 10));
        host.Step(2);
        Assert.False(hint.GameObject.ActiveSelf);
        Assert.True(Lumvex.App.Shell.AppSettings.Of(host.Engine).GetBool(TouchPage.TooltipKey));
        // The settings saver writes on a worker after the frame.
        var saver = e.FindSystem<Lumvex.Engine.Storage.PrefsSaver>()!;
        // The worker is not tied to the host's frames, so this waits in real time. Both conditions
        // are needed: the saver has to be at rest and the settings must have no change left to
        // write.
        Assert.True(host.StepUntilRealtime(() => saver.Idle && !Lumvex.App.Shell.AppSettings.Of(host.Engine).IsDirty, Lumvex.TestSupport.Waits.Limit), "written");
        // A second store is opened on the same folder, so the value has to come from what was
        // written there and not from the running app's memory.
        Assert.True(SecurePrefs.InDataFolder(DeviceFolders.FromDataDir(dataDir, App.FolderName)).GetBool(TouchPage.TooltipKey), "kept for the next run");

        // The sticker follows a finger on the photo, stays inside it, and pinches bigger.
        var sticker = e.FindComponent<Lumvex.App.Kit.Widgets.DragTranslate>()!.Rect;
        var photo = sticker.Parent!;
        var start = sticker.WorldBounds.Center;
        finger.Press(start);
        host.Step();
        // Twenty moves of (-40, 15), one a frame, carry the finger 800 left and 300 up in the end.
        // The drag is long on purpose, so that the limit at the photo's edge comes into play.
        for (var i = 1; i <= 20; i++)
        {
            finger.MoveTo(start + new Vector2(-40 * i, 15 * i));
            host.Step();
        }
        finger.Release();
        host.Step(2);
        var moved = sticker.WorldBounds.Center;
        Assert.True(moved.X < start.X - 20 && moved.Y > start.Y + 20, $"the sticker moved from {start} to {moved}");
        // The smallest x that keeps the sticker's left edge inside is the photo's left edge plus
        // half the scaled width; 0.01 is left for rounding.
        Assert.True(sticker.AnchoredPosition.X >= photo.LocalRect.XMin + sticker.Size.X * sticker.LocalScale.X / 2 - 0.01f,
            "kept inside the photo");
        var scale = sticker.LocalScale.X;
        finger.MoveTo(photo.WorldBounds.Center);
        // Control with the wheel acts as a pinch. Two notches multiply the scale by 1.1 twice,
        // hence 1.21, and the frame after Control is let go ends the gesture.
        finger.Modifiers = KeyModifiers.Control;
        host.Step();
        finger.Scroll(2);
        host.Step();
        finger.Modifiers = KeyModifiers.None;
        host.Step();
        Assert.Equal(scale * 1.21f, sticker.LocalScale.X, 2);
    }
}

public class GalleryPagesTests
{
    [Fact]
    public void The_link_on_the_widgets_page_opens_the_touch_page_and_its_back_arrow_returns()
    {
        // A folder of its own: no user's data, and no other test's.
        using var data = new TempFolder();
        var options = HostOptions.Parse(new[] { "--gallery", "--data-dir", data.Path });
        using var host = new HeadlessHost(options);
        AppBoot.Register(host.Engine, options, data.Path);
        var finger = new ScriptedInputSource();
        // The finger is installed before the first frame, so the page never runs on another input
        // source.
        host.Engine.GetSystem<InputSystem>().Source = finger;
        host.Step(2);
        // Finds the one active button of that name and clicks its centre; a missing or doubled
        // name throws in Single. Three frames leave time for the click and the scene change it
        // causes.
        void Tap(string name)
        {
            var go = host.Engine.FindComponents<Button>().Single(b => b.GameObject.Name == name).GameObject;
            finger.Click(go.Rect.WorldBounds.Center);
            host.Step(3);
        }
        Tap("Touch Link");
        Assert.Equal(TouchPage.Name, host.Engine.Scenes.ActiveScene.Name);
        Tap("Back");
        Assert.Equal(GalleryScene.Name, host.Engine.Scenes.ActiveScene.Name);
    }
}

/// <summary>A fresh folder under the temporary folder, deleted with everything in it.</summary>
sealed class TempFolder : IDisposable
{
    public readonly string Path = Directory.CreateTempSubdirectory("lumvex-gallery-").FullName;

    public void Dispose()
    {
        // A file still held open makes the delete throw an IOException; the folder then stays
        // behind and the test's own result stands. Other kinds of exception still come through.
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
    }
}

/// <summary>
/// Covers the cards further down the widgets page. The constructor boots the page once per test,
/// and the helpers below find objects by name and turn drags and taps into single frames of finger
/// input.
/// </summary>
public class GalleryKitCardsTests : IDisposable
{
    readonly TempFolder data = new();
    readonly HeadlessHost host;
    readonly ScriptedInputSource finger = new();

    public GalleryKitCardsTests()
    {
        var options = HostOptions.Parse(new[] { "--gallery", "--data-dir", data.Path });
        // The size matters: the drag points, card positions and camera size expected below are all
        // worked out for a canvas of 750 by 1334.
        host = new HeadlessHost(options, new Vector2(750, 1334));
        AppBoot.Register(host.Engine, options, data.Path);
        host.Engine.GetSystem<InputSystem>().Source = finger;
        host.Step(3);
    }

    public void Dispose()
    {
        host.Dispose();
        data.Dispose();
        GC.SuppressFinalize(this);
    }

    GameObject Named(string name) => Named(null, name);

    /// <summary>
    /// Walks depth first, parents before children, and returns the first match, starting from the
    /// given object itself or from the scene's roots when it is null. Hidden objects are found too,
    /// which the tests on the glide card and tab faces need. A name that isn't there throws.
    /// </summary>
    GameObject Named(GameObject? under, string name)
    {
        static IEnumerable<GameObject> Walk(GameObject go)
        {
            yield return go;
            for (var i = 0; i < go.ChildCount; i++)
                foreach (var g in Walk(go.GetChild(i))) yield return g;
        }
        var roots = under != null ? new[] { under } : host.Engine.Scenes.ActiveScene.RootObjects.ToArray();
        return roots.SelectMany(Walk).First(g => g.Name == name);
    }

    /// <summary>
    /// Moves the finger in equal parts, one a frame: from y 200 to y 1100 in ten steps it travels
    /// 90 each time. The two frames at the end let the release be handled.
    /// </summary>
    void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        finger.Press(from);
        host.Step();
        for (var i = 1; i <= steps; i++)
        {
            finger.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            host.Step();
        }
        finger.Release();
        host.Step(2);
    }

    /// <summary>
    /// Looked up anew at each use, and found even while disabled, which the photo test relies on
    /// when it reads Enabled as false.
    /// </summary>
    ScrollRect Page => host.Engine.FindComponents<ScrollRect>().Single(s => s.GameObject.Name == "Page Scroll");

    /// <summary>Scrolls the page to its end with a finger on its side margin, where nothing but the page takes a drag.</summary>
    void ScrollToEnd()
    {
        // Six drags of 900 go 5400 up in total, and the frames after them let the scrolling come
        // to rest before any position is read.
        for (var i = 0; i < 6; i++) Drag(new Vector2(10, 200), new Vector2(10, 1100));
        host.Step(120);
    }

    void Tap(GameObject go)
    {
        finger.Click(go.Rect.WorldBounds.Center);
        host.Step(2);
    }

    static Vector2 Centre(GameObject go) => go.Rect.WorldBounds.Center;

    [Fact]
    public void The_first_screen_keeps_its_cards_and_the_kit_cards_wait_below()
    {
        var list = Named("List · 목록 · リスト").Rect.WorldBounds;
        var view = Page.ViewRect.WorldBounds;
        // The list card ends 32 above the lower edge of the view, and the next card's top lies
        // under that edge, so the first screen shows none of it.
        Assert.Equal(32f, list.YMin - view.YMin, 1);
        Assert.True(Named("State buttons · 상태 · ステート").Rect.WorldBounds.YMax < view.YMin, "the kit's cards start below the first screen");
        Assert.Empty(host.Engine.Scenes.ActiveScene.RootObjects.SelectMany(CloneAudit.Unwired));
        ScrollToEnd();
        Assert.True(Named("Scene sprite · 스프라이트").Rect.WorldBounds.YMin >= view.YMin, "the last card comes into view");
    }

    [Fact]
    public void The_category_tabs_light_their_end_pictures_at_the_row_ends()
    {
        Drag(new Vector2(10, 200), new Vector2(10, 900));
        host.Step(120);
        // Joins the names of all the lit faces, so an unlit tab gives an empty string and two
        // faces lit at once would give "On,On Last" and fail the comparison.
        string Lit(string tab)
        {
            var t = Named("Tab " + tab);
            var faces = new[] { "On First", "On", "On Last" }.Where(f => Named(t, f).ActiveSelf).ToList();
            return string.Join(",", faces);
        }
        Assert.Equal("On First", Lit("All 全部"));
        // The face depends on the place in the row: "On First" for the first tab, "On Last" for
        // the last and "On" for those between. Going back to the first tab shows that the choice
        // can return.
        foreach (var (tab, face) in new[] { ("Tops 상의", "On"), ("Shoes 靴", "On Last"), ("All 全部", "On First") })
        {
            Tap(Named("Tab " + tab));
            Assert.Equal(face, Lit(tab));
            Assert.Equal(Color.White, Named(Named("Tab " + tab), "Caption").GetComponent<Label>()!.Color);
            Assert.All(new[] { "All 全部", "Tops 상의", "Skirts", "Shoes 靴" }.Where(o => o != tab), o => Assert.Equal("", Lit(o)));
        }
    }

    [Fact]
    public void The_photo_zooms_under_two_fingers_pans_only_while_zoomed_and_holds_the_page_still()
    {
        ScrollToEnd();
        var frame = Named("Zoom Photo");
        var picture = Named(frame, "Picture").Rect;
        var home = picture.LocalPosition;
        var at = Centre(frame);
        var page = Page.ContentPosition;

        // At its normal size the picture does not pan, yet the photo still takes the drag, so the
        // page must not scroll either.
        Drag(at, at + new Vector2(60, 40));
        Assert.Equal(home, picture.LocalPosition);
        Assert.Equal(page, Page.ContentPosition);

        // Control and the wheel are two fingers spreading.
        finger.MoveTo(at);
        finger.Modifiers = KeyModifiers.Control;
        host.Step();
        finger.Scroll(2);
        host.Step();
        // The page's scrolling is off only while the pinch lasts; letting go of Control and one
        // more frame bring it back.
        Assert.False(Page.Enabled, "the page holds still under two fingers");
        finger.Modifiers = KeyModifiers.None;
        host.Step();
        Assert.True(Page.Enabled);
        Assert.Equal(1.21f, picture.LocalScale.X, 2);

        Drag(at, at + new Vector2(60, 40));
        Assert.True(picture.LocalPosition.X > home.X + 20, $"panned while zoomed in, at {picture.LocalPosition}");
        Assert.Equal(page, Page.ContentPosition);

        finger.MoveTo(at);
        finger.Modifiers = KeyModifiers.Control;
        host.Step();
        // Five notches out from 1.21 would pass below the normal size, at about 0.75 if each
        // divides by 1.1. The scale stops at 1 instead, and the picture returns home although it
        // was panned.
        finger.Scroll(-5);
        host.Step();
        finger.Modifiers = KeyModifiers.None;
        host.Step(2);
        Assert.Equal(Vector3.One, picture.LocalScale);
        Assert.Equal(home, picture.LocalPosition);
    }

    [Fact]
    public void The_card_glides_in_on_open_stays_for_a_touch_on_it_and_goes_for_one_outside()
    {
        ScrollToEnd();
        var card = Named("Glide Card");
        Assert.False(card.ActiveSelf, "hidden until opened");
        Tap(Named("Open Card"));
        Assert.True(card.ActiveSelf);
        // The glide needs several frames, so the resting place is read only after forty.
        host.Step(40);
        Assert.Equal(new Vector2(0, 196), card.Rect.AnchoredPosition);
        Tap(Named(card, "Note"));
        host.Step(40);
        Assert.True(card.ActiveSelf);
        // The status label lies outside the card, so this tap closes it. The card ends up hidden
        // and back at zero, ready to glide in again.
        Tap(Named("Sprite Status"));
        host.Step(40);
        Assert.False(card.ActiveSelf);
        Assert.Equal(Vector2.Zero, card.Rect.AnchoredPosition);
        // The pill is as wide as its text and the 24 on either side.
        Assert.Equal(Named(card, "Text").Rect.Size.X + 48, Named(card, "Pill").Rect.Size.X, 1);
    }

    [Fact]
    public void The_knob_lifts_the_balloon_and_lights_its_arrow_above_the_middle()
    {
        ScrollToEnd();
        var knob = Named("Lift Knob");
        var balloon = Named("Balloon").Rect;
        var arrow = Named(knob, "Arrow").GetComponent<Image>()!;
        host.Step(3);
        Assert.Equal("Arrow Down", arrow.Sprite!.Name);
        Assert.Equal(new Vector2(-190, -44), balloon.AnchoredPosition);
        var from = Centre(knob);
        // One drag of 300 takes the balloon from one end to the other, (-190, -44) to (190, 44),
        // and turns the arrow round.
        Drag(from, from + new Vector2(0, 300));
        host.Step(3);
        Assert.Equal("Arrow Up", arrow.Sprite!.Name);
        Assert.Equal(new Vector2(190, 44), balloon.AnchoredPosition);
        // The knob's centre is read again because the press has to land where the knob is after
        // the first drag.
        Drag(Centre(knob), Centre(knob) - new Vector2(0, 300));
        host.Step(3);
        Assert.Equal("Arrow Down", arrow.Sprite!.Name);
    }

    [Fact]
    public void The_scene_sprite_waits_for_play_through_a_camera_fitted_to_the_canvas()
    {
        var camera = host.Engine.FindComponents<Camera>(includeInactive: true).Single(c => c.GameObject.Name == "Gallery Scene Camera");
        Assert.False(camera.Enabled, "no drawing while its card is out of sight");
        ScrollToEnd();
        Assert.True(camera.Enabled);
        // Half the canvas height at 100 canvas units to one world unit: 1334 / 2 / 100 = 6.67.
        Assert.Equal(6.67f, camera.OrthographicSize, 3);
        Assert.False(camera.GetComponent<CameraScreenFitter>()!.Enabled);
        var status = Named("Sprite Status").GetComponent<Label>()!;
        host.Step(30);
        // The sprite stands at its first frame with the status "End" before anything is played;
        // Play takes it to frame 8 and Rewind back to 1.
        Assert.Equal("Frame 1 / 8 · End", status.Text);
        Tap(Named("Play Sprite"));
        host.Step(120);
        Assert.Equal("Frame 8 / 8 · End", status.Text);
        Tap(Named("Rewind Sprite"));
        host.Step(120);
        Assert.Equal("Frame 1 / 8 · End", status.Text);
    }
}
