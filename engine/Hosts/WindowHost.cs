using System.Diagnostics;
using Lumvex.Engine.Hosts.Stories;
using Lumvex.Engine.Input;
using Raylib_cs;

namespace Lumvex.Engine.Hosts;

/// <summary>Runs the frame loop in a native portrait window drawn by Raylib.</summary>
public sealed class WindowHost : IDisposable
{
    public WindowHost(HostOptions options)
    {
        Options = options;
        var area = PhoneShape.Fit(options.WindowWidth, options.WindowHeight, options.PhoneShaped);
        Engine = new Engine { ScreenSize = new Vector2(area.Width, area.Height) };
        if (options.Story != null)
        {
            Story = new StoryRunner(options.Story) { ShotsDir = options.ShotsDir, KeepOpen = options.Frames > 0 };
            Engine.AddSystem(Story);
        }
        if (options.FrameLog != null) frameLog = new FrameLog(options.FrameLog) { TextureBytes = () => Renderer?.UploadedTextureBytes ?? 0 };
    }

    readonly FrameLog? frameLog;

    /// <summary>The story being played (<c>--input-script</c>), if any.</summary>
    public StoryRunner? Story { get; }
    /// <summary>0, or 1 when the story failed or did not finish.</summary>
    public int ExitCode => Story?.ExitCode ?? 0;

    /// <summary>Where the frame is drawn in the window (render pixels, y up).</summary>
    // Process-wide on purpose: Raylib opens one window a process, and only its host writes this.
    public static PixelRect DrawnArea { get; private set; }

    public Engine Engine { get; }
    public HostOptions Options { get; }
    public RaylibRenderer? Renderer { get; private set; }
    bool open;

    /// <summary>True when a display server is reachable; Raylib kills the process when there is none.</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    Task<bool>? opening;

    /// <summary>
    /// Starts opening the window on a thread of its own, so the caller registers its app meanwhile (the window takes
    /// a few hundred milliseconds under a software rasteriser); <see cref="Open"/> then takes the window's GL context
    /// onto the calling (frame) thread. Nothing may draw, read input or touch the window before <see cref="Open"/>.
    /// Under X11 only: elsewhere, or when the context cannot be handed over, <see cref="Open"/> opens it itself.
    /// </summary>
    public void OpenAhead()
    {
        if (open || opening != null || !OperatingSystem.IsLinux() || !HasDisplay()
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
        BeforeWindow();
        opening = Task.Factory.StartNew(() =>
        {
            InitWindow();
            if (!Raylib.IsWindowReady()) return false;
            if (GlxContext.Release() is { } held)
            {
                handed = held;
                return true;
            }
            // Not a context this host can hand on: the frame thread opens its own.
            Raylib.CloseWindow();
            return false;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    GlxContext.Held handed;

    void BeforeWindow()
    {
        // No multisampling: shapes and glyphs carry their own soft edges, and a multisampled window costs a software
        // rasteriser over 100 ms to open.
        var flags = ConfigFlags.ResizableWindow;
        if (Options.HiddenWindow) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Before the GL allocates anything: textures freed later must give their memory back.
        NativeHeap.MapLargeBlocks();
        Raylib.SetConfigFlags(flags);
    }

    void InitWindow()
    {
        var at = StartMarks.Now;
        Raylib.InitWindow(Options.WindowWidth, Options.WindowHeight, Options.WindowTitle);
        StartMarks.Since(at, "the window opened (GLFW, the GL context, raylib's own GL state)");
    }

    /// <summary>Opens the window (or takes the one <see cref="OpenAhead"/> opened); throws with a clear message when there is no display.</summary>
    public void Open()
    {
        if (open) return;
        if (opening != null)
        {
            var at = StartMarks.Now;
            var ahead = opening.GetAwaiter().GetResult();
            opening = null;
            if (ahead && !GlxContext.Take(handed)) throw new InvalidOperationException("the window's GL context could not be taken by the frame thread");
            StartMarks.Since(at, "waited for the window (frame thread)");
            if (!ahead) OpenHere();
        }
        else OpenHere();
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        // Raylib keeps config flags across windows of one process: a hidden window earlier would hide this one.
        if (!Options.HiddenWindow && Raylib.IsWindowHidden()) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // Escape is the app's back key, not a quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (Options.PhoneShaped) Raylib.SetWindowMinSize(PhoneShape.MinWindowWidth, PhoneShape.MinWindowHeight);
        Raylib.SetTargetFPS(Engine.TargetFrameRate);
        var made = StartMarks.Now;
        Renderer = new RaylibRenderer();
        if (Story != null) Story.HostBusy = () => Renderer?.UploadsWaiting > 0 ? "pictures to go up" : null;
        // A hidden window gets no pointer: the story's own input carries its presses then.
        if (Story != null && !Options.HiddenWindow && X11FakeInput.TryOpen() is { } fake)
        {
            Story.RealPointer = new RealPointer(fake);
            Story.XServerShot = path =>
            {
                var pos = Raylib.GetWindowPosition();
                int x = (int)pos.X, y = (int)pos.Y, w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                return Task.Run(() => XServerShot.WriteRect(x, y, w, h, path));
            };
        }
        StartMarks.Since(made, "the renderer and the story's pointer");
        open = true;
    }

    void OpenHere()
    {
        if (!HasDisplay())
            throw new InvalidOperationException("no display: set DISPLAY (for example run under xvfb-run -a)");
        BeforeWindow();
        InitWindow();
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
        Story?.RunEnded();
        if (Options.Frames <= 0 && Options.Screenshot != null) Log.Warning("--screenshot needs --frames to know the last frame");
    }

    readonly List<string> shotPaths = [];
    readonly int[] splitsBefore = new int[Enum.GetValues<Rendering.BatchSplit>().Length], splitsFrame = new int[Enum.GetValues<Rendering.BatchSplit>().Length];
    long loopBytes = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>One frame: step, draw, capture the screenshots asked for this frame, present.</summary>
    public void StepFrame(int frameNumber = 0, bool last = false, float? frameTime = null)
    {
        Open();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var area = PhoneShape.Fit(w, h, Options.PhoneShaped);
        DrawnArea = area;
        Engine.ScreenSize = new Vector2(area.Width, area.Height);
        ReportPause();
        Raylib.BeginDrawing();
        if (frameLog != null) Engine.PhaseMarks ??= new long[Enum.GetValues<StepPhase>().Length];
        var usedBefore = frameLog != null ? ThreadClock.Now() : default;
        int uploadsBefore = Renderer!.WholeUploads + Renderer.RegionUploads;
        var started = Stopwatch.GetTimestamp();
        Renderer!.HandOverTicks = 0;
        int batches = Renderer.SubmittedBatches, vertices = Renderer.SubmittedVertices;
        Renderer.SubmittedSplits.CopyTo(splitsBefore);
        Renderer.BeginFrame(area, w, h);
        Engine.Step(frameTime ?? Raylib.GetFrameTime(), Renderer);
        Renderer.EndFrame(Options.Backdrop);
        var stepped = Stopwatch.GetTimestamp();
        var used = frameLog != null ? ThreadClock.Now() - usedBefore : default;
        // Screenshots show the whole window, bars and all, as the user sees it.
        shotPaths.Clear();
        Options.ScreenshotPathsFor(frameNumber, last, shotPaths);
        if (Story != null) shotPaths.AddRange(Story.TakeShots());
        foreach (var path in shotPaths)
        {
            var shot = Renderer.ReadScreen();
            if (shot != null) ScreenshotWriter.Write(shot, path);
        }
        var shotsDone = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        if (frameLog != null)
        {
            // Everything the frame thread allocated since the last line: the loop around the frame too, the log's own writes aside.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - loopBytes;
            var hand = FrameLog.Ms(Renderer.HandOverTicks);
            var now = Renderer.SubmittedSplits;
            for (var i = 0; i < splitsFrame.Length; i++) splitsFrame[i] = now[i] - splitsBefore[i];
            frameLog.Frame(frameNumber, FrameLog.Ms(stepped - started) - hand, hand, FrameLog.Ms(Stopwatch.GetTimestamp() - shotsDone), bytes,
                Renderer.SubmittedBatches - batches, Renderer.SubmittedVertices - vertices, splitsFrame);
            frameLog.Usage(used, Renderer.WholeUploads + Renderer.RegionUploads - uploadsBefore, started, Engine.PhaseMarks!, stepped);
            loopBytes = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    /// <summary>Moves the X server's pointer over the drawn area and presses through it, as a mouse would.</summary>
    sealed class RealPointer : IStoryPointer
    {
        readonly X11FakeInput fake;

        public RealPointer(X11FakeInput fake) => this.fake = fake;

        public void MoveTo(Vector2 p)
        {
            // Screen pixels of the drawn area, y up -> the X screen's points, y down.
            var area = DrawnArea;
            float sx = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
            float sy = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
            var win = Raylib.GetWindowPosition();
            var x = win.X + (p.X + area.X) / sx;
            var y = win.Y + (Raylib.GetRenderHeight() - (p.Y + area.Y)) / sy;
            fake.MoveTo((int)MathF.Round(x), (int)MathF.Round(y));
        }

        public void Button(bool down) => fake.Button(down);
        public bool TapKey(Key key) => fake.TapKey(key);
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
        frameLog?.Dispose();
        if (open)
        {
            Renderer?.Dispose();
            Raylib.CloseWindow();
            open = false;
        }
    }
}
