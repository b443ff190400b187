/*
 * Checks the windowed host end to end: a small system draws one rectangle, the host runs three
 * frames in a hidden window and saves a PNG, and the test reads the file back and compares pixels.
 * The collection definition keeps this test from running in parallel with other collections.
 */
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Rendering;

namespace Lumvex.Engine.Tests.Hosts;

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection { }

[Collection("Window")]
public class WindowHostTests
{
    sealed class Painter : EngineSystem
    {
        public override void Render(IRenderer r)
        {
            r.Clear(Color.Hex("#FFF6FA"));
            r.FillRect(new RectF(0, 0, 100, 50), Color.Hex("#FF6F9C")); // bottom-left corner, y up
        }
    }

    [Fact]
    public void Window_run_writes_a_screenshot_whose_pixels_show_the_drawing()
    {
        if (!WindowHost.HasDisplay()) return; // runs under xvfb-run in CI
        var path = Path.Combine(Path.GetTempPath(), $"lumvex-shot-{Guid.NewGuid():N}.png");
        var options = HostOptions.Parse(new[] { "--frames", "3", "--screenshot", path, "--hidden" });
        using (var host = new WindowHost(options))
        {
            host.Engine.AddSystem(new Painter());
            host.Run();
        }
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        Assert.Equal(0x89, bytes[0]);
        var img = Raylib_cs.Raylib.LoadImageFromMemory(".png", bytes);
        try
        {
            Assert.Equal(450, img.Width);
            Assert.Equal(800, img.Height);
            // Image rows count from the top while drawing has y up, so row 790 of 800 lies about
            // 10 pixels above the bottom edge, inside the 50-high rectangle; row 10 shows only the
            // clear colour.
            var bottomLeft = Raylib_cs.Raylib.GetImageColor(img, 10, 790);
            var top = Raylib_cs.Raylib.GetImageColor(img, 10, 10);
            Assert.Equal((255, 111, 156), (bottomLeft.R, bottomLeft.G, bottomLeft.B));
            Assert.Equal((255, 246, 250), (top.R, top.G, top.B));
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }
}
