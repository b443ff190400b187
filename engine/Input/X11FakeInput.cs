using System.Runtime.InteropServices;

namespace Lumvex.Engine.Input;

/// <summary>
/// Sends pointer moves, button presses and key presses to the X server as if from a device (XTest), so they reach
/// the window through the same path as a real mouse and keyboard. Absent without X11 or the XTest extension.
/// </summary>
internal sealed class X11FakeInput
{
    readonly IntPtr display;

    X11FakeInput(IntPtr display) => this.display = display;

    public static X11FakeInput? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var dpy = XOpenDisplay(IntPtr.Zero);
            if (dpy == IntPtr.Zero) return null;
            if (XTestQueryExtension(dpy, out _, out _, out _, out _) == 0) { XCloseDisplay(dpy); return null; }
            return new X11FakeInput(dpy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Debug($"fake input unavailable: {e.Message}");
            return null;
        }
    }

    /// <summary>Moves the pointer to a point of the whole screen (pixels, y down, as X counts).</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XFlush(display);
    }

    public void Button(bool down)
    {
        XTestFakeButtonEvent(display, 1, down ? 1 : 0, 0);
        XFlush(display);
    }

    /// <summary>Presses and releases the key that types the X key symbol; false when no key does.</summary>
    public bool TapKey(Key key)
    {
        nuint sym = key switch
        {
            Key.Escape => 0xff1b,
            Key.Enter => 0xff0d,
            Key.Tab => 0xff09,
            Key.Backspace => 0xff08,
            _ => 0,
        };
        if (sym == 0) return false;
        var code = XKeysymToKeycode(display, sym);
        if (code == 0) return false;
        XTestFakeKeyEvent(display, code, 1, 0);
        XTestFakeKeyEvent(display, code, 0, 0);
        XFlush(display);
        return true;
    }

    const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr dpy);
    [DllImport(X11)] static extern int XFlush(IntPtr dpy);
    [DllImport(X11)] static extern byte XKeysymToKeycode(IntPtr dpy, nuint keysym);
    [DllImport(Xtst)] static extern int XTestQueryExtension(IntPtr dpy, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport(Xtst)] static extern int XTestFakeMotionEvent(IntPtr dpy, int screen, int x, int y, nuint delay);
    [DllImport(Xtst)] static extern int XTestFakeButtonEvent(IntPtr dpy, uint button, int isPress, nuint delay);
    [DllImport(Xtst)] static extern int XTestFakeKeyEvent(IntPtr dpy, uint keycode, int isPress, nuint delay);
}
