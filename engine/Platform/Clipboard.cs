using Raylib_cs;

namespace Lumvex.Engine.Platform;

public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard inside the process, for headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string text = "";
    public string GetText() => text;
    public void SetText(string value) => text = value ?? "";
}

/// <summary>
/// The desktop clipboard through Raylib while a window is open (Raylib needs one), the in-memory
/// clipboard otherwise. Frame thread only.
/// </summary>
public sealed class SystemClipboard : IClipboard
{
    readonly MemoryClipboard fallback = new();

    static bool WindowOpen()
    {
        // The window may be another host's, on another thread.
        if (Engine.CurrentOrNull?.Windowless == true) return false;
        try { return Raylib.IsWindowReady(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    public string GetText()
    {
        if (!WindowOpen()) return fallback.GetText();
        return Raylib.GetClipboardText_() ?? "";
    }

    public void SetText(string text)
    {
        text ??= "";
        fallback.SetText(text);
        if (WindowOpen()) Raylib.SetClipboardText(text);
    }
}
