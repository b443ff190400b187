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

        void Run(string args)
        {
            using var xdo = Process.Start(new ProcessStartInfo("xdotool", args) { UseShellExecute = false })!;
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!xdo.HasExited && DateTime.UtcNow < deadline) Frame();
            for (var i = 0; i < 10; i++) Frame();
            Assert.Equal(0, xdo.ExitCode);
        }

        const int clicks = 6;
        Run($"mousemove {x} {y} sleep 0.2 click --repeat {clicks} --delay 120 1");
        Assert.Equal(clicks, downs);
        Assert.Equal(clicks, ups);
        Assert.False(input.PointerHeld);

        // A press held over several frames is still one press and one release.
        downs = ups = 0;
        Run("mousedown 1 sleep 0.2 mouseup 1");
        Assert.Equal((1, 1), (downs, ups));
    }
}
