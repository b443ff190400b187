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
        FocusOwnWindow();
        XTestFakeKeyEvent(display, code, 1, 0);
        XTestFakeKeyEvent(display, code, 0, 0);
        XFlush(display);
        return true;
    }

    /// <summary>
    /// Control down, a letter's key down and up, Control up, then the keys that type <paramref name="thenType"/>
    /// (ASCII letters and spaces, Shift for capitals), in one flush, as a quick hand or a tool types it.
    /// </summary>
    public bool TapControlLetter(char letter, string thenType = "")
    {
        var control = XKeysymToKeycode(display, 0xffe3);
        var shift = XKeysymToKeycode(display, 0xffe1);
        var code = XKeysymToKeycode(display, char.ToLowerInvariant(letter));
        if (control == 0 || shift == 0 || code == 0) return false;
        var typed = new List<(uint Code, bool Shift)>();
        foreach (var c in thenType)
        {
            if (c != ' ' && !char.IsAsciiLetter(c)) return false;
            var k = XKeysymToKeycode(display, (nuint)char.ToLowerInvariant(c));
            if (k == 0) return false;
            typed.Add((k, char.IsAsciiLetterUpper(c)));
        }
        FocusOwnWindow();
        XTestFakeKeyEvent(display, control, 1, 0);
        XTestFakeKeyEvent(display, code, 1, 0);
        XTestFakeKeyEvent(display, code, 0, 0);
        XTestFakeKeyEvent(display, control, 0, 0);
        foreach (var (k, shifted) in typed)
        {
            if (shifted) XTestFakeKeyEvent(display, shift, 1, 0);
            XTestFakeKeyEvent(display, k, 1, 0);
            XTestFakeKeyEvent(display, k, 0, 0);
            if (shifted) XTestFakeKeyEvent(display, shift, 0, 0);
        }
        XFlush(display);
        return true;
    }

    nuint ownWindow;

    /// <summary>
    /// Keys go to the focused window, and with no window manager the focus may be nobody's (it follows the pointer,
    /// which an earlier window on the display may have left outside ours): our window takes it first.
    /// </summary>
    void FocusOwnWindow()
    {
        if (ownWindow == 0) ownWindow = FindOwnWindow();
        if (ownWindow == 0) return;
        XGetInputFocus(display, out var focused, out _);
        // Focusing a window that is not shown is an X error, which ends the process.
        if (focused == ownWindow || !Viewable(ownWindow)) return;
        XSetInputFocus(display, ownWindow, RevertToParent, 0);
    }

    unsafe bool Viewable(nuint window)
    {
        // XWindowAttributes on 64-bit Linux: map_state is the int at byte 92 of 136.
        var attributes = stackalloc byte[256];
        if (XGetWindowAttributes(display, window, attributes) == 0) return false;
        return *(int*)(attributes + 92) == IsViewable;
    }

    /// <summary>The top-level window this process made (GLFW marks it with our process id).</summary>
    unsafe nuint FindOwnWindow()
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", true);
        if (pidAtom == 0) return 0;
        if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count) == 0 || children == IntPtr.Zero) return 0;
        try
        {
            var list = (nuint*)children;
            for (var i = 0; i < count; i++)
            {
                if (XGetWindowProperty(display, list[i], pidAtom, 0, 1, false, XaCardinal, out _, out var format, out var n, out _, out var data) != 0) continue;
                var pid = format == 32 && n == 1 && data != IntPtr.Zero ? (long)*(nuint*)data : -1;
                if (data != IntPtr.Zero) XFree(data);
                if (pid == Environment.ProcessId) return list[i];
            }
            return 0;
        }
        finally { XFree(children); }
    }

    const int RevertToParent = 2, IsViewable = 2;
    const nuint XaCardinal = 6;
    const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
    [DllImport(X11)] static extern nuint XDefaultRootWindow(IntPtr dpy);
    [DllImport(X11)] static extern nuint XInternAtom(IntPtr dpy, string name, bool onlyIfExists);
    [DllImport(X11)] static extern int XQueryTree(IntPtr dpy, nuint w, out nuint root, out nuint parent, out IntPtr children, out uint count);
    [DllImport(X11)] static extern int XGetWindowProperty(IntPtr dpy, nuint w, nuint property, nint offset, nint length, bool delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);
    [DllImport(X11)] static extern int XFree(IntPtr data);
    [DllImport(X11)] static extern unsafe int XGetWindowAttributes(IntPtr dpy, nuint w, byte* attributes);
    [DllImport(X11)] static extern int XGetInputFocus(IntPtr dpy, out nuint focus, out int revertTo);
    [DllImport(X11)] static extern int XSetInputFocus(IntPtr dpy, nuint focus, int revertTo, nuint time);
    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr dpy);
    [DllImport(X11)] static extern int XFlush(IntPtr dpy);
    [DllImport(X11)] static extern byte XKeysymToKeycode(IntPtr dpy, nuint keysym);
    [DllImport(Xtst)] static extern int XTestQueryExtension(IntPtr dpy, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport(Xtst)] static extern int XTestFakeMotionEvent(IntPtr dpy, int screen, int x, int y, nuint delay);
    [DllImport(Xtst)] static extern int XTestFakeButtonEvent(IntPtr dpy, uint button, int isPress, nuint delay);
    [DllImport(Xtst)] static extern int XTestFakeKeyEvent(IntPtr dpy, uint keycode, int isPress, nuint delay);
}
