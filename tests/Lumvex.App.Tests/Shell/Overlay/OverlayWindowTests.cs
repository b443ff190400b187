/*
 * Renders a demo scene in a real but hidden window, then checks both the engine's state and the
 * pixels of the screenshot saved at frame 60. The window is disposed before the picture is read
 * back, and the file is deleted whatever the outcome.
 */
using Lumvex.App.Demos;
using Lumvex.App.Kit;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell;
using Lumvex.Engine.Hosts;

namespace Lumvex.App.Tests.Shell.Overlay;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so real windows in this
/// collection do not overlap.
/// </summary>
[Collection(RealWindowCollection.Name)]
public class OverlayWindowTests
{
    [Fact]
    public void A_stacked_screen_with_a_sheet_over_its_cover_and_a_toast_draws_as_designed()
    {
        // Without a display the test returns early and counts as passed.
        if (!WindowHost.HasDisplay()) return; // runs under xvfb-run in CI
        var path = Path.Combine(Path.GetTempPath(), $"lumvex-overlays-{Guid.NewGuid():N}.png");
        var options = HostOptions.Parse(new[] { "--hidden", "--screenshot-at", "60:" + path });
        try
        {
            using (var host = new WindowHost(options))
            {
                ShellTemplates.Register(host.Engine);
                ShellDemo.Register(host.Engine, Array.Empty<string>());
                host.Engine.Scenes.LoadNow(ShellDemo.SceneName);
                // The loop ends on the very frame named in the screenshot option; a shorter one
                // would leave no file to load.
                for (var frame = 1; frame <= 60; frame++) host.StepFrame(frame, frameTime: 1f / 60f);
                Assert.Equal(1, ActivityManager.Count(host.Engine));
                Assert.True(ActivityManager.Of(host.Engine).topMenu!.ActiveSelf);
                Assert.IsType<DialogOkCancel>(DialogManager.Top(host.Engine));
                Assert.Single(ToastManager.Of(host.Engine).list);
            }
            var img = Raylib_cs.Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(path));
            try
            {
                // Red alone is enough to tell white from dark. White under 45% black is 255 x 0.55
                // = 140, the middle of the first range.
                int R(int x, int y) => Raylib_cs.Raylib.GetImageColor(img, x, y).R;
                // The title bar's white under the cover: black at 45%.
                Assert.InRange(R(8, 8), 132, 148);
                // The sheet above the cover stays white.
                Assert.InRange(R(40, img.Height - 100), 250, 255);
                // A dark pill row somewhere above the sheet.
                var pillRow = Enumerable.Range(120, img.Height - 360).Any(y =>
                    Enumerable.Range(img.Width / 2 - 120, 240).Count(x => R(x, y) < 100) > 150);
                // A row counts when more than 150 of its 240 middle pixels are dark, so thin text
                // cannot pass for a pill.
                Assert.True(pillRow, "no toast pill found");
            }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
        }
        finally
        {
            if (File.Exists(path)) File.Delete(path);
        }
    }
}
