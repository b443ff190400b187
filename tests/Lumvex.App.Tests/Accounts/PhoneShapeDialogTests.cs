/*
 * Opens account dialogs in windows of several shapes and checks that nothing they draw leaves the
 * phone-shaped area, then checks that the app's canvas follows a change of screen size. Host
 * builds an engine for a window size and registers the templates the dialogs are made from. The
 * layout test shows, measures and removes one dialog at a time, collecting its rectangles with the
 * recursive Rects.
 */
using System.Numerics;
using Lumvex.App.Accounts;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;
using Lumvex.Engine.UI;

namespace Lumvex.App.Tests.Accounts;

/// <summary>The account dialogs in windows of every shape, laid out on the phone-shaped canvas.</summary>
public sealed class PhoneShapeDialogTests
{
    static HeadlessHost Host(int w, int h)
    {
        var host = new HeadlessHost(new HostOptions { WindowWidth = w, WindowHeight = h, PhoneShaped = true });
        Resources.AddAssembly(typeof(Lumvex.App.Shell.Text.BuiltinText).Assembly);
        ShellTemplates.Register(host.Engine);
        AccountTemplates.Register(host.Engine);
        return host;
    }

    /// <summary>
    /// Width and height: about the reference shape, a taller phone, and two windows wider than they
    /// are high.
    /// </summary>
    public static TheoryData<int, int> Shapes => new() { { 450, 800 }, { 450, 1000 }, { 800, 600 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_account_dialog_lies_wholly_inside_the_drawn_area(int w, int h)
    {
        using var host = Host(w, h);
        var screen = host.Engine.ScreenSize;
        // The limit is 750 / 1334, about 0.5622. A 450 by 800 area is 0.5625, slightly above it,
        // so the small allowance is needed.
        Assert.True(screen.X / screen.Y <= 750f / 1334 + 0.002f, $"drawn area {screen} is wider than a phone");
        // Held as functions, so each dialog is created only when its turn comes, after the one
        // before has been removed.
        var dialogs = new Func<Dialog>[]
        {
            () => DialogTerms.Show("http://127.0.0.1:9/terms", null, null),
            () => DialogNickname.Show(null, null),
            () => DialogSignin.Show(null, null),
            () => DialogAccount.Show(null, null),
            () => DialogSignup.Show(null, null),
        };
        foreach (var show in dialogs)
        {
            var dlg = show();
            host.Step(60);
            // The scale shows that the opening animation has ended. Measuring earlier would test a
            // shrunken dialog that fits too easily.
            Assert.True(dlg.Rect.LocalScale.X >= 0.999f, $"{dlg.GetType().Name} is not open");
            foreach (var (name, r) in Rects(dlg.GameObject))
                Assert.True(r.XMin >= -0.5f && r.YMin >= -0.5f && r.XMax <= screen.X + 0.5f && r.YMax <= screen.Y + 0.5f,
                    $"{dlg.GetType().Name} at {w}x{h}: '{name}' {r} leaves the drawn area {screen}");
            DialogManager.Remove(dlg);
            host.Step(60);
        }
    }

    /// <summary>The drawn graphics of a dialog, leaving out what masks clip (scrolled content).</summary>
    static IEnumerable<(string, RectF)> Rects(GameObject go)
    {
        // An inactive object hides its whole subtree. A mask's own graphic is still returned, but
        // the walk stops there and does not enter its children.
        if (!go.ActiveInHierarchy) yield break;
        if (go.GetComponent<Graphic>() is { Enabled: true }) yield return (go.PathName, go.Rect.WorldBounds);
        if (go.GetComponent<MaskBase>() != null) yield break;
        foreach (var child in go.Children)
            foreach (var r in Rects(child)) yield return r;
    }

    [Fact]
    public void The_app_canvas_size_follows_a_new_window_shape_in_the_next_frame()
    {
        using var host = Host(450, 800);
        ShellScenes.Register<App>(host.Engine);
        ScreenStandIns.Scenes(host.Engine);
        host.Engine.Scenes.LoadNow(SceneEnum.Logo);
        host.Step(3);
        // The canvas is 750 wide and its height follows the screen: 750 × 800 / 450 is 1333.3, and
        // for the new shape 750 × 1000 / 450 is 1666.67.
        Assert.Equal(1333.3f, Lumvex.App.Shell.AppState.Of(host.Engine).canvasSize.Y, 0.1f);
        host.Engine.ScreenSize = new Vector2(450, 1000);
        // A single step only, so an update that took longer than one frame would fail here.
        host.Step();
        Assert.Equal((750f, 1666.67f), (Lumvex.App.Shell.AppState.Of(host.Engine).canvasSize.X, MathF.Round(Lumvex.App.Shell.AppState.Of(host.Engine).canvasSize.Y, 2)));
    }
}
