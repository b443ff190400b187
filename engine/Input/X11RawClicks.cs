using System.Runtime.InteropServices;

namespace Lumvex.Engine.Input;

/// <summary>
/// Counts left-button clicks from the X server's raw input events on a connection of our own. Raylib keeps one
/// button state per poll, so a click whose press and release reach it in the same poll (xdotool sends them
/// back to back) leaves no trace there; raw events keep both. Frame thread only; absent when X11 or XInput 2
/// is not there.
/// </summary>
internal sealed unsafe class X11RawClicks
{
    const int GenericEvent = 35, XiRawButtonPress = 15, XiRawButtonRelease = 16, XiAllMasterDevices = 1;
    // Process-wide on purpose: one connection to the X server for the process's one window.
    static X11RawClicks? shared;
    static bool tried;

    readonly IntPtr display;
    readonly int opcode;
    readonly IntPtr eventBuffer = Marshal.AllocHGlobal(256);
    bool down;
    int completed;

    X11RawClicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>The process's watcher, or null where there is no X11 display with XInput 2.</summary>
    public static X11RawClicks? Shared
    {
        get
        {
            if (tried) return shared;
            tried = true;
            if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            try { shared = Open(); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                Log.Debug($"raw click events unavailable: {e.Message}");
            }
            return shared;
        }
    }

    static X11RawClicks? Open()
    {
        var dpy = XOpenDisplay(IntPtr.Zero);
        if (dpy == IntPtr.Zero) return null;
        if (XQueryExtension(dpy, "XInputExtension", out var opcode, out _, out _) == 0) { XCloseDisplay(dpy); return null; }
        int major = 2, minor = 2;
        if (XIQueryVersion(dpy, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1)) { XCloseDisplay(dpy); return null; }
        var mask = stackalloc byte[4];
        mask[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
        mask[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
        var em = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLen = 4, Mask = mask };
        XISelectEvents(dpy, XDefaultRootWindow(dpy), &em, 1);
        XFlush(dpy);
        return new X11RawClicks(dpy, opcode);
    }

    /// <summary>Reads what arrived and returns the clicks (press then release) completed since the last call.</summary>
    public int TakeClicks()
    {
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            var cookie = (XGenericEventCookie*)eventBuffer;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode) continue;
            if (XGetEventData(display, eventBuffer) == 0) continue;
            try
            {
                var raw = (XIRawEvent*)cookie->Data;
                if (raw->Detail != 1) continue;
                if (cookie->EvType == XiRawButtonPress) down = true;
                else if (cookie->EvType == XiRawButtonRelease && down) { down = false; completed++; }
            }
            finally { XFreeEventData(display, eventBuffer); }
        }
        var n = completed;
        completed = 0;
        return n;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr dpy);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(IntPtr dpy);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr dpy, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr dpy);
    [DllImport(X11)] static extern int XNextEvent(IntPtr dpy, IntPtr ev);
    [DllImport(X11)] static extern int XFlush(IntPtr dpy);
    [DllImport(X11)] static extern int XGetEventData(IntPtr dpy, IntPtr cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr dpy, IntPtr cookie);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr dpy, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr dpy, nuint window, XIEventMask* masks, int count);
}
