using System.Runtime.InteropServices;

namespace Lumvex.Engine.Hosts;

/// <summary>
/// The window's GL context under X11 (GLX), handed from the thread that opened the window to the frame thread:
/// the window opens on a worker while the frame thread registers the app.
/// </summary>
static class GlxContext
{
    const string Gl = "libGL.so.1";

    [DllImport(Gl)] static extern IntPtr glXGetCurrentContext();
    [DllImport(Gl)] static extern IntPtr glXGetCurrentDisplay();
    [DllImport(Gl)] static extern nuint glXGetCurrentDrawable();
    [DllImport(Gl)] static extern nuint glXGetCurrentReadDrawable();
    [DllImport(Gl)] static extern int glXMakeContextCurrent(IntPtr display, nuint draw, nuint read, IntPtr context);

    public readonly record struct Held(IntPtr Display, nuint Draw, nuint Read, IntPtr Context);

    /// <summary>Releases the calling thread's current context; null when it has none this way (not GLX).</summary>
    public static Held? Release()
    {
        try
        {
            var context = glXGetCurrentContext();
            var display = glXGetCurrentDisplay();
            if (context == IntPtr.Zero || display == IntPtr.Zero) return null;
            var held = new Held(display, glXGetCurrentDrawable(), glXGetCurrentReadDrawable(), context);
            return glXMakeContextCurrent(display, 0, 0, IntPtr.Zero) != 0 ? held : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Makes a released context current on the calling thread.</summary>
    public static bool Take(Held held) => glXMakeContextCurrent(held.Display, held.Draw, held.Read, held.Context) != 0;
}
