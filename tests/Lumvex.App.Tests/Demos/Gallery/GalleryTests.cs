using System.Numerics;
using Lumvex.App.Demos.Gallery;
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
        var options = HostOptions.Parse(new[] { "--gallery", "--data-dir", data.Path });
        using var host = new HeadlessHost(options);
        AppBoot.Register(host.Engine, options, data.Path);
        host.Step(2);
        var e = host.Engine;
        Assert.Equal(GalleryScene.Name, e.Scenes.ActiveScene.Name);
        Assert.NotNull(e.FindComponent<Button>());
        Assert.NotNull(e.FindComponent<Toggle>());
        Assert.NotNull(e.FindComponent<Slider>());
        Assert.Equal(3, e.FindComponents<InputField>().Count);
        var list = e.FindComponent<RecycledList>()!;
        Assert.Equal(GalleryScene.RowCount, list.NumberOfCells);
        Assert.InRange(list.ActiveCellViews.Count, 1, 12);
        var start = list.ScrollPosition;
        host.Step(60);
        Assert.True(list.ScrollPosition > start, "the list glides on its own");
        Assert.True(e.GetSystem<TweenSystem>().ActiveCount >= 3);
        Assert.NotNull(e.FindComponents<InputField>().Single(f => f.IsFocused));
    }
}

public class GalleryTouchPageTests : IDisposable
{
    readonly string dataDir = Directory.CreateTempSubdirectory("lumvex-gallery-").FullName;
    readonly HeadlessHost host;

    public GalleryTouchPageTests()
    {
        var options = HostOptions.Parse(new[] { "--gallery", "touch", "--data-dir", dataDir });
        host = new HeadlessHost(options);
        AppBoot.Register(host.Engine, options, dataDir);
    }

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

        var hint = e.FindComponent<Lumvex.App.Shell.Overlay.AutoTooltip>(includeInactive: true)!;
        Assert.True(hint.GameObject.ActiveSelf);
        var body = hint.GameObject.GetChild(0).Rect;
        Assert.Equal(body.Size, hint.Rect.Size);
        Assert.True(body.Size.X > 100 && body.Size.Y > 40, $"the bubble fits its text, got {body.Size}");

        // The first touch anywhere closes it for good.
        var input = e.GetSystem<InputSystem>();
        var finger = new ScriptedInputSource();
        input.Source = finger;
        finger.Click(new Vector2(10, 10));
        host.Step(2);
        Assert.False(hint.GameObject.ActiveSelf);
        Assert.True(Lumvex.App.Shell.AppSettings.Store.GetBool(TouchPage.TooltipKey));
        // The settings saver writes on a worker after the frame.
        var saver = e.FindSystem<Lumvex.Engine.Storage.PrefsSaver>()!;
        Assert.True(host.StepUntilRealtime(() => saver.Idle && !Lumvex.App.Shell.AppSettings.Store.IsDirty, Lumvex.TestSupport.Waits.Limit), "written");
        Assert.True(SecurePrefs.InDataFolder(DeviceFolders.FromDataDir(dataDir, App.FolderName)).GetBool(TouchPage.TooltipKey), "kept for the next run");

        // The sticker follows a finger on the photo, stays inside it, and pinches bigger.
        var sticker = e.FindComponent<Lumvex.App.Kit.Widgets.DragTranslate>()!.Rect;
        var photo = sticker.Parent!;
        var start = sticker.WorldBounds.Center;
        finger.Press(start);
        host.Step();
        for (var i = 1; i <= 20; i++)
        {
            finger.MoveTo(start + new Vector2(-40 * i, 15 * i));
            host.Step();
        }
        finger.Release();
        host.Step(2);
        var moved = sticker.WorldBounds.Center;
        Assert.True(moved.X < start.X - 20 && moved.Y > start.Y + 20, $"the sticker moved from {start} to {moved}");
        Assert.True(sticker.AnchoredPosition.X >= photo.LocalRect.XMin + sticker.Size.X * sticker.LocalScale.X / 2 - 0.01f,
            "kept inside the photo");
        var scale = sticker.LocalScale.X;
        finger.MoveTo(photo.WorldBounds.Center);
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
        host.Engine.GetSystem<InputSystem>().Source = finger;
        host.Step(2);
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
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
    }
}
