using System.Runtime.InteropServices;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Input;

namespace Lumvex.Engine.Tests.Hosts.Stories;

/// <summary>A story's keys in the real window under the X server (xvfb-run in CI).</summary>
[Collection("Window")]
public class StoryKeyWindowTests
{
    [Fact]
    public void A_key_reaches_the_window_when_the_X_focus_follows_a_pointer_outside_it()
    {
        if (!WindowHost.HasDisplay() || X11FakeInput.TryOpen() is not { } fake) return;
        var path = Path.Combine(Path.GetTempPath(), $"lumvex-keys-{Guid.NewGuid():N}.story");
        File.WriteAllText(path, "timeout 10\nwait 1\nkey back\nkey enter\nquit\n");
        try
        {
            using var host = new WindowHost(HostOptions.Parse(new[] { "--input-script", path, "--window-size", "450x800" }));
            host.Open();
            Raylib_cs.Raylib.SetWindowPosition(0, 0);
            for (var i = 0; i < 5; i++) host.StepFrame();
            // As after an earlier window on the same display: the focus is nobody's own and the pointer is elsewhere.
            var dpy = XOpenDisplay(IntPtr.Zero);
            Assert.NotEqual(IntPtr.Zero, dpy);
            try
            {
                XSetInputFocus(dpy, (IntPtr)1, 1, IntPtr.Zero);
                XSync(dpy, false);
            }
            finally { XCloseDisplay(dpy); }
            fake.MoveTo(1000, 950);
            // Each key step waits until the input system has seen its key.
            for (var until = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit * 2); DateTime.UtcNow < until && !host.Story!.Finished;) host.StepFrame();
            Assert.Null(host.Story!.Failure);
            Assert.True(host.Story.Passed);
        }
        finally { File.Delete(path); }
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr dpy);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr dpy, bool discard);
    // Focus PointerRoot (1), reverting to PointerRoot (1), at CurrentTime (0).
    [DllImport("libX11.so.6")] static extern int XSetInputFocus(IntPtr dpy, IntPtr focus, int revertTo, IntPtr time);
}
