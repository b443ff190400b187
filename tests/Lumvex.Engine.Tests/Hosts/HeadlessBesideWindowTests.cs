using Lumvex.Engine.Hosts;
using Lumvex.Engine.Input;
using Lumvex.Engine.Platform;

namespace Lumvex.Engine.Tests.Hosts;

/// <summary>A headless engine on its own thread while a window is open in the process, as tests run side by side.</summary>
[Collection("Window")]
public class HeadlessBesideWindowTests
{
    [Fact]
    public void A_headless_engine_takes_neither_the_input_nor_the_clipboard_of_the_open_window()
    {
        if (!WindowHost.HasDisplay()) return; // runs under xvfb-run in CI
        using var window = new WindowHost(HostOptions.Parse(["--hidden"]));
        window.Open();
        var windowInput = window.Engine.GetSystem<InputSystem>();
        window.StepFrame(1);
        Raylib_cs.Raylib.SetClipboardText("the window's text");
        Assert.NotNull(windowInput.Source);

        (bool HasSource, string Clipboard)? seen = null;
        Exception? failed = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var host = new HeadlessHost();
                var input = host.Engine.GetSystem<InputSystem>();
                host.Step(3);
                seen = (input.Source != null, Device.Clipboard.GetText());
            }
            catch (Exception e) { failed = e; }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failed);
        Assert.Equal((false, ""), seen);
        // The window keeps its own.
        window.StepFrame(2);
        Assert.Same(windowInput.Source, window.Engine.GetSystem<InputSystem>().Source);
    }
}
