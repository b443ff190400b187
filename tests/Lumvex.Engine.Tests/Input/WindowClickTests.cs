using System.Diagnostics;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Input;

namespace Lumvex.Engine.Tests.Input;

[Collection("Window")]
public class WindowClickTests
{
    static bool HasXdotool() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool")));

    [Fact]
    public void Fast_clicks_from_the_display_server_are_each_seen_as_a_press_and_a_release()
    {
        // A synthetic click goes down and up a few milliseconds apart, often within one frame.
        if (!WindowHost.HasDisplay() || !HasXdotool()) return;
        using var host = new WindowHost(HostOptions.Parse(Array.Empty<string>()));
        host.Open();
        var input = host.Engine.GetSystem<InputSystem>();
        var pos = Raylib_cs.Raylib.GetWindowPosition();
        int x = (int)pos.X + 200, y = (int)pos.Y + 300;
        var downs = 0;
        var ups = 0;
        void Frame()
        {
            host.StepFrame();
            if (input.PointerWentDown) downs++;
            if (input.PointerWentUp) ups++;
        }
        for (var i = 0; i < 10; i++) Frame();

        // Each click is waited for before the next: two clicks within one slow frame are a different matter.
        void Run(string args, int clicks)
        {
            using var xdo = Process.Start(new ProcessStartInfo("xdotool", args) { UseShellExecute = false })!;
            var deadline = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit);
            while ((!xdo.HasExited || downs < clicks || ups < clicks) && DateTime.UtcNow < deadline) Frame();
            // A few frames more, where a doubled press would show.
            for (var i = 0; i < 10; i++) Frame();
            Assert.True(xdo.HasExited, "xdotool did not end");
            Assert.Equal(0, xdo.ExitCode);
        }

        const int clicks = 6;
        Run($"mousemove {x} {y}", 0);
        for (var i = 1; i <= clicks; i++)
        {
            Run("click 1", i);
            Assert.Equal((i, i), (downs, ups));
        }
        Assert.False(input.PointerHeld);

        // A press held over several frames is still one press and one release.
        downs = ups = 0;
        Run("mousedown 1 sleep 0.2 mouseup 1", 1);
        Assert.Equal((1, 1), (downs, ups));
    }
}
