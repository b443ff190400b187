using System.Numerics;
using Raylib_cs;

namespace Lumvex.Engine;

/// <summary>Runs the frame loop in a native portrait window drawn by Raylib.</summary>
public sealed class WindowHost : IDisposable
{
    public WindowHost(HostOptions options)
    {
        Options = options;
        Engine = new Engine { ScreenSize = new Vector2(options.WindowWidth, options.WindowHeight) };
    }

    public Engine Engine { get; }
    public HostOptions Options { get; }
    public RaylibRenderer? Renderer { get; private set; }
    bool open;

    /// <summary>True when a display server is reachable; Raylib kills the process when there is none.</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window; throws with a clear message when there is no display.</summary>
    public void Open()
    {
        if (open) return;
        if (!HasDisplay())
            throw new InvalidOperationException("no display: set DISPLAY (for example run under xvfb-run -a)");
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (Options.HiddenWindow) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Options.WindowWidth, Options.WindowHeight, "Lumvex");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        // Raylib keeps config flags across windows of one process: a hidden window earlier would hide this one.
        if (!Options.HiddenWindow && Raylib.IsWindowHidden()) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // Escape is the app's back key, not a quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Engine.TargetFrameRate);
        Renderer = new RaylibRenderer();
        open = true;
    }

    /// <summary>Runs frames until the window closes, the app quits or the frame limit is reached.</summary>
    public void Run()
    {
        Open();
        var fps = Engine.TargetFrameRate;
        var frame = 0;
        while (!Raylib.WindowShouldClose() && !Engine.QuitRequested && (Options.Frames <= 0 || frame < Options.Frames))
        {
            frame++;
            StepFrame(frame, Options.Frames > 0 && frame == Options.Frames);
            if (Engine.TargetFrameRate != fps) Raylib.SetTargetFPS(fps = Engine.TargetFrameRate);
        }
        if (Options.Frames <= 0 && Options.Screenshot != null) Log.Warning("--screenshot needs --frames to know the last frame");
    }

    /// <summary>One frame: step, draw, capture the screenshots asked for this frame, present.</summary>
    public void StepFrame(int frameNumber = 0, bool last = false, float? frameTime = null)
    {
        Open();
        Engine.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        ReportPause();
        Raylib.BeginDrawing();
        Engine.Step(frameTime ?? Raylib.GetFrameTime(), Renderer);
        foreach (var path in Options.ScreenshotPathsFor(frameNumber, last))
        {
            var shot = Renderer!.ReadScreen();
            if (shot != null) ScreenshotWriter.Write(shot, path);
        }
        Raylib.EndDrawing();
    }

    bool hadFocus;

    /// <summary>Minimised, or unfocused after having had focus once (a window that never got focus, as under xvfb, is not paused).</summary>
    void ReportPause()
    {
        var focused = Raylib.IsWindowFocused();
        hadFocus |= focused;
        Engine.SetApplicationPaused(Raylib.IsWindowMinimized() || (hadFocus && !focused));
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (open)
        {
            Renderer?.Dispose();
            Raylib.CloseWindow();
            open = false;
        }
    }
}
