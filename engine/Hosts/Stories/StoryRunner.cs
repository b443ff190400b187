using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Lumvex.Engine.Input;
using Lumvex.Engine.Net;
using Lumvex.Engine.Tweens;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Hosts.Stories;

/// <summary>Moves the real pointer and presses real keys (the window's own input path); points are screen pixels, y up.</summary>
public interface IStoryPointer
{
    void MoveTo(Vector2 screenPoint);
    void Button(bool down);
    /// <summary>False when the key cannot be sent this way (the story's own input takes it instead).</summary>
    bool TapKey(Key key);
}

/// <summary>
/// Plays a story on the frame thread, one step after another as the frames go by, through the input system's routing.
/// Runs before the input system in each frame, so what it presses is read in the same frame.
/// </summary>
public sealed class StoryRunner : EngineSystem
{
    /// <summary>Seconds the lists are given to come to rest before a drag-until looks anyway.</summary>
    const float ArrivalSeconds = 5;
    const int StableFrames = 3;
    /// <summary>Drags a drag-until step makes before it fails, unless it says how many.</summary>
    public const int MaxDrags = 12;
    /// <summary>Seconds a drag-until's drag holds still before the release: a list's speed fades while the finger rests.</summary>
    const float HoldSeconds = 0.35f;

    readonly Story story;
    readonly ConcurrentQueue<string> incoming = new();
    readonly List<(long Seq, string Text)> lines = new();
    readonly List<string> shots = new();
    long seq, previousStepSeq, stepSeq, actionSeq;
    int index = -1;
    IEnumerator<string?>? current;
    string? waitingFor;
    double stepStarted;
    StoryInputSource? source;
    InputSystem? input;

    public StoryRunner(Story story) => this.story = story;

    public override int Order => -1100;

    /// <summary>The real pointer of a window; null: the story's own input carries everything.</summary>
    public IStoryPointer? RealPointer { get; set; }
    /// <summary>Where relative shot paths go (the current folder when null).</summary>
    public string? ShotsDir { get; set; }
    /// <summary>Writes what the X server shows of the window to the path; null without a visible window.</summary>
    public Func<string, Task>? XServerShot { get; set; }
    /// <summary>Keep the run going once the story has passed (the host's frame limit ends it).</summary>
    public bool KeepOpen { get; set; }
    /// <summary>Seconds a wait may take before the story fails: far above what a step needs on a busy machine.</summary>
    public float Timeout { get; private set; } = 60;
    /// <summary>What the app says it is still busy with (a busy veil, pictures on their way), for wait-still; null: nothing.</summary>
    public Func<string?>? AppBusy { get; set; }
    /// <summary>What the host says it has still to show (textures held back for a later frame), for wait-still; null: nothing.</summary>
    public Func<string?>? HostBusy { get; set; }
    /// <summary>
    /// The line the app logs when it shows the screen of a name, for wait-screen (the app names its screens, the engine
    /// knows none); null: wait-screen fails.
    /// </summary>
    public Func<string, string>? ScreenLine { get; set; }
    /// <summary>Exchanges with the service waiting for their reply; wait-still waits until there are none.</summary>
    public Func<int> ExchangesUnderWay { get; set; } = () => HttpService.UnderWay;
    /// <summary>What those exchanges asked for, logged when the story fails.</summary>
    public Func<IReadOnlyList<string>> ExchangesWaiting { get; set; } = () => HttpService.WaitingFor;
    /// <summary>Wall-clock seconds; time-outs count real time so slow replies are waited for however fast frames go.</summary>
    public Func<double> Clock { get; set; } = () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>The line after a failure that names the exchanges still waiting for their reply.</summary>
    public const string WaitingLine = "still waiting for replies: ";
    public const string WaitingNothingLine = "no replies were still awaited";

    public bool Passed { get; private set; }
    public StoryException? Failure { get; private set; }
    public bool Finished => Passed || Failure != null;
    public int ExitCode => Passed ? 0 : 1;

    public override void OnAdded() => Log.Logged += OnLogged;
    public override void OnRemoved() => Log.Logged -= OnLogged;

    // Per thread, and so per engine: a frame thread runs one engine.
    [ThreadStatic] static bool ownLine;

    // The story's own lines quote its steps, so a wait for a text would find itself; another engine's are not its app's.
    void OnLogged(LogEntry e)
    {
        if (!ownLine && e.From(Engine)) incoming.Enqueue(e.Message);
    }

    static void Say(LogLevel level, string message)
    {
        ownLine = true;
        try
        {
            if (level == LogLevel.Error) Log.Error(message);
            else if (level == LogLevel.Info) Log.Info(message);
            else Log.Debug(message);
        }
        finally { ownLine = false; }
    }

    // A watch step's frames still to be shot, and the line that asked.
    int watchLeft, watchLine;

    /// <summary>Logged by a watch step: the object's name, its screen rect (pixels, y up), the frames and the first.</summary>
    public const string Watching = "story: watching ";

    /// <summary>Where a watch step's shot of a frame goes.</summary>
    public static string WatchShotName(int line, int frame) => $"watch-{line}-{frame}.png";

    /// <summary>Shot paths asked for this frame; the host writes them once the frame is drawn.</summary>
    public IReadOnlyList<string> TakeShots()
    {
        if (watchLeft > 0)
        {
            watchLeft--;
            shots.Add(Path.Combine(ShotsDir ?? Directory.GetCurrentDirectory(), WatchShotName(watchLine, Engine.Time.FrameCount)));
        }
        if (shots.Count == 0) return Array.Empty<string>();
        var list = shots.ToArray();
        shots.Clear();
        return list;
    }

    /// <summary>The host ended the run (window closed, frame limit) before the story finished.</summary>
    public void RunEnded()
    {
        if (Finished) return;
        var step = index >= 0 && index < story.Steps.Count ? story.Steps[index] : null;
        Fail(new StoryException(step?.Line ?? 0, step?.Source ?? story.Name, "the run ended before the story finished"));
    }

    public override void EarlyUpdate()
    {
        DrainLog();
        if (Finished) return;
        EnsureSource();
        try
        {
            // Steps that finish at once (timeout, a met wait) let the next one start in the same frame.
            for (var guard = 0; guard < 100; guard++)
            {
                if (current == null && !Next()) return;
                if (current!.MoveNext())
                {
                    waitingFor = current.Current;
                    var step = story.Steps[index];
                    // A drag-until step is bounded by its drags, each waited for in bounded time.
                    if (step.Kind is not (StoryStepKind.DragUntilText or StoryStepKind.DragUntilName or StoryStepKind.DragUntilNameNear)
                        && Clock() - stepStarted > Timeout)
                        throw Error(step, $"timed out after {Timeout.ToString(CultureInfo.InvariantCulture)} s" + (waitingFor is { } w ? $" ({w})" : ""));
                    return;
                }
                current.Dispose();
                current = null;
            }
        }
        catch (StoryException e) { Fail(e); }
        catch (Exception e) when (index >= 0 && index < story.Steps.Count)
        {
            var step = story.Steps[index];
            Fail(new StoryException(step.Line, step.Source, e.Message));
        }
    }

    bool Next()
    {
        index++;
        if (index >= story.Steps.Count)
        {
            Passed = true;
            Say(LogLevel.Info, "story passed");
            if (!KeepOpen) Engine.Quit();
            return false;
        }
        // A wait-screen only looks: the step after it sees the lines it would have seen without it.
        if (story.Steps[index].Kind != StoryStepKind.WaitScreen)
        {
            previousStepSeq = stepSeq;
            stepSeq = seq;
        }
        if (IsAction(story.Steps[index].Kind)) actionSeq = seq;
        stepStarted = Clock();
        Say(LogLevel.Debug, $"story line {story.Steps[index].Line}: {story.Steps[index].Source}");
        current = Run(story.Steps[index]).GetEnumerator();
        return true;
    }

    static bool IsAction(StoryStepKind kind) => kind is StoryStepKind.TapText or StoryStepKind.TapName or StoryStepKind.TapNameNear
        or StoryStepKind.Tap or StoryStepKind.Drag or StoryStepKind.LongPress or StoryStepKind.Type or StoryStepKind.Key
        or StoryStepKind.DragUntilText or StoryStepKind.DragUntilName or StoryStepKind.DragUntilNameNear;

    void Fail(StoryException e)
    {
        current?.Dispose();
        current = null;
        if (source != null) source.Script.Release();
        Failure = e;
        Say(LogLevel.Error, e.Message);
        // A failure on a slow machine is often a reply that never came: name what was still asked.
        var waiting = ExchangesWaiting();
        Say(LogLevel.Error, waiting.Count == 0 ? WaitingNothingLine : WaitingLine + string.Join(", ", waiting));
        Engine.Quit();
    }

    void DrainLog()
    {
        while (incoming.TryDequeue(out var line)) lines.Add((seq++, line));
        // Only lines since the step before the current one, or since the last tap, key, drag or typing (a wait-screen's),
        // can still be asked for. A loop, not a predicate: the runner is part of every frame it plays, and idle frames
        // allocate nothing.
        var from = Math.Min(previousStepSeq, actionSeq);
        var keep = 0;
        while (keep < lines.Count && lines[keep].Seq < from) keep++;
        if (keep > 0) lines.RemoveRange(0, keep);
    }

    void EnsureSource()
    {
        input ??= Engine.GetSystem<InputSystem>();
        if (source != null && input.Source == source) return;
        var inner = input.Source;
        if (inner == null && RealPointer != null && WindowHost.HasDisplay() && Raylib_cs.Raylib.IsWindowReady()) inner = new RaylibInputSource();
        source = new StoryInputSource(inner) { OwnsPointer = RealPointer == null };
        input.Source = source;
    }

    static StoryException Error(StoryStep step, string why) => new(step.Line, step.Source, why);

    // ---- steps: each yields once per frame it waits, with what it waits for ----

    IEnumerable<string?> Run(StoryStep step)
    {
        var n = step.Numbers;
        switch (step.Kind)
        {
            case StoryStepKind.Timeout:
                Timeout = n[0];
                break;
            case StoryStepKind.Frames:
                for (var i = 0; i < (int)n[0]; i++) yield return null;
                break;
            case StoryStepKind.Wait:
                for (var t = 0f; t < n[0]; t += Engine.Time.UnscaledDeltaTime) yield return null;
                break;
            case StoryStepKind.WaitScene:
                while (Engine.Scenes.ActiveScene.Name != step.Text || Engine.Scenes.PendingLoad != null)
                    yield return $"the scene is \"{Engine.Scenes.ActiveScene.Name}\"";
                break;
            case StoryStepKind.WaitLog:
            {
                // Lines since the step before this one, or since the last gesture if that came earlier: a tap's step ends
                // only once its click is seen, and on a loaded machine the app may have answered it frames before.
                var from = Math.Min(previousStepSeq, actionSeq);
                while (!lines.Exists(l => l.Seq >= from && l.Text.Contains(step.Text, StringComparison.Ordinal)))
                {
                    yield return "no such line was logged";
                    DrainLog();
                }
                var logged = lines.Find(l => l.Seq >= from && l.Text.Contains(step.Text, StringComparison.Ordinal)).Text;
                loggedRest = logged[(logged.IndexOf(step.Text, StringComparison.Ordinal) + step.Text.Length)..].Trim();
                break;
            }
            case StoryStepKind.WaitScreen:
            {
                // Lines since the last gesture or key (the story's start if none): what opened the screen, whichever
                // wait after it the screen showed in.
                var shown = ScreenLine?.Invoke(step.Text) ?? throw Error(step, "the app names no screens");
                while (!lines.Exists(l => l.Seq >= actionSeq && l.Text == shown))
                {
                    yield return "the screen has not shown";
                    DrainLog();
                }
                break;
            }
            case StoryStepKind.SamePicture:
                foreach (var w in SamePicture(step)) yield return w;
                break;
            case StoryStepKind.WaitStill:
                foreach (var w in Still()) yield return w;
                break;
            case StoryStepKind.WaitText:
                foreach (var w in Settled(() => StoryQueries.VisibleLabels(Engine, step.Text) is { Count: > 0 } l ? l[0].Rect.WorldBounds.Center : null,
                    () => StoryQueries.Missing(Engine))) yield return w;
                break;
            case StoryStepKind.TapText:
            case StoryStepKind.TapName:
            case StoryStepKind.TapNameNear:
            {
                string? why = null;
                Vector2? Find() => step.Kind switch
                {
                    StoryStepKind.TapText => StoryQueries.TextTarget(Engine, step.Text, out why),
                    StoryStepKind.TapName => StoryQueries.NameTarget(Engine, step.Text, out why),
                    _ => StoryQueries.NearTarget(Engine, step.Text, step.Near, out why),
                };
                foreach (var w in Settled(Find, () => why ?? "")) yield return w;
                foreach (var w in Tap(settled)) yield return w;
                break;
            }
            case StoryStepKind.Tap:
                foreach (var w in Tap(CanvasToScreen(n[0], n[1]))) yield return w;
                break;
            case StoryStepKind.Drag:
                foreach (var w in Press(CanvasToScreen(n[0], n[1]), CanvasToScreen(n[2], n[3]), n[4])) yield return w;
                break;
            case StoryStepKind.DragUntilText:
            case StoryStepKind.DragUntilName:
            case StoryStepKind.DragUntilNameNear:
                foreach (var w in DragUntil(step)) yield return w;
                break;
            case StoryStepKind.LongPress:
            {
                var p = CanvasToScreen(n[0], n[1]);
                foreach (var w in Press(p, p, n[2])) yield return w;
                break;
            }
            case StoryStepKind.Type:
                if (input!.Selected == null) throw Error(step, "no field has the focus");
                source!.Script.Type(step.Text);
                yield return null;
                break;
            case StoryStepKind.Key:
            {
                var key = Story.KeyNames[step.Text];
                if (RealPointer?.TapKey(key) != true) source!.Script.Tap(key);
                var start = Clock();
                do
                {
                    if (Clock() - start > Timeout) throw Error(step, "the key press never arrived");
                    yield return "the key press to arrive";
                }
                while (!input!.KeyPressed(key));
                break;
            }
            case StoryStepKind.Shot when step.FromXServer:
                foreach (var w in ShotFromXServer(step, ShotPath(step))) yield return w;
                break;
            case StoryStepKind.Shot:
                // A frame drawn since the step began, and whole, says the next one will be.
                yield return null;
                foreach (var w in WholeTexts()) yield return w;
                shots.Add(ShotPath(step));
                yield return null;
                break;
            case StoryStepKind.Watch:
            {
                // Goes on at once: the frames that follow, the next steps' too, are each read back and kept.
                Core.GameObject? go;
                while ((go = StoryQueries.Shown(Engine, step.Text)) == null) yield return "no object of that name shows";
                var b = go.Rect.WorldBounds;
                var inv = CultureInfo.InvariantCulture;
                Log.Info(Watching + string.Create(inv, $"{step.Text} at {(int)MathF.Floor(b.XMin)} {(int)MathF.Floor(b.YMin)} {(int)MathF.Ceiling(b.Width)} {(int)MathF.Ceiling(b.Height)} for {(int)n[0]} frames from {Engine.Time.FrameCount}"));
                watchLeft = (int)n[0];
                watchLine = step.Line;
                break;
            }
            case StoryStepKind.Quit:
                Passed = true;
                Say(LogLevel.Info, "story passed");
                Engine.Quit();
                break;
        }
    }

    string ShotPath(StoryStep step) => Path.IsPathRooted(step.Text) ? step.Text : Path.Combine(ShotsDir ?? Directory.GetCurrentDirectory(), step.Text);

    IEnumerable<string?> ShotFromXServer(StoryStep step, string path)
    {
        if (XServerShot == null)
        {
            Log.Warning($"{step.Source}: no visible window on an X server; skipped");
            yield break;
        }
        // Two frames presented since the step began, with no read-back among them (one draws what is pending), the
        // last with every text whole.
        yield return null;
        yield return null;
        foreach (var w in WholeTexts()) yield return w;
        var grab = XServerShot(path);
        while (!grab.IsCompleted) yield return "the X server's picture";
        if (grab.Exception is { } e) throw Error(step, e.InnerException?.Message ?? e.Message);
        Log.Info($"screenshot written to {path}");
    }

    /// <summary>What followed the text on the line the last wait-log found (a file a same-picture step reads).</summary>
    string? loggedRest;

    /// <summary>Per channel, the difference a same-picture step lets pass (the read-backs round alike, so little is needed).</summary>
    const int PictureTolerance = 8;

    /// <summary>
    /// The PNG file the last wait-log's line ends with holds, pixel for pixel, what the screen shows inside the object
    /// of that name (its box rounded to whole pixels and cut to the screen, as a frame read is), and nothing outside
    /// the object is drawn over that box.
    /// </summary>
    IEnumerable<string?> SamePicture(StoryStep step)
    {
        if (string.IsNullOrEmpty(loggedRest)) throw Error(step, "no wait-log before it found a line naming a file");
        var path = loggedRest;
        GameObject? target;
        while ((target = StoryQueries.Shown(Engine, step.Text)) == null) yield return "no object of that name is on screen";
        var b = target.Rect.WorldBounds;
        var screen = Engine.ScreenSize;
        float x0 = MathF.Max(0, MathF.Round(b.X)), y0 = MathF.Max(0, MathF.Round(b.Y));
        float x1 = MathF.Min(screen.X, MathF.Round(b.X + b.Width)), y1 = MathF.Min(screen.Y, MathF.Round(b.Y + b.Height));
        if (x1 - x0 < 1 || y1 - y0 < 1) throw Error(step, "the object shows no whole pixel");
        // Its own picture only: nothing else of the screen (a bar, a marker) over it, its rounded edges aside.
        if (StoryQueries.DrawnOver(Engine, target, new RectF(x0 + 2, y0 + 2, x1 - x0 - 4, y1 - y0 - 4)) is { } over)
            throw Error(step, $"\"{over.Name}\" is drawn over {step.Text}");
        var read = Media.Graphics.RequestFrameRead(new RectF(x0, y0, x1 - x0, y1 - y0));
        while (!read.IsDone) yield return "the frame read";
        if (read.Texture is not { } frame) throw Error(step, "the frame could not be read");
        Media.Texture saved;
        try { saved = Media.Texture.FromImage(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            throw Error(step, $"cannot read {path} ({e.Message})");
        }
        if ((saved.Width, saved.Height) != (frame.Width, frame.Height))
            throw Error(step, $"{path} is {saved.Width}x{saved.Height}, the screen shows {step.Text} at {frame.Width}x{frame.Height}");
        var differing = 0;
        for (var y = 0; y < frame.Height; y++)
            for (var x = 0; x < frame.Width; x++)
            {
                Core.Color32 a = saved.GetPixel(x, y), c = frame.GetPixel(x, y);
                if (Math.Abs(a.R - c.R) > PictureTolerance || Math.Abs(a.G - c.G) > PictureTolerance || Math.Abs(a.B - c.B) > PictureTolerance) differing++;
            }
        if (differing > 0) throw Error(step, $"{differing} of {frame.Width * frame.Height} pixels of {path} differ from what {step.Text} shows");
        Log.Info($"{path} shows what {step.Text} shows");
    }

    Vector2 settled;

    /// <summary>Waits until the point is found and has stood still a few frames (a dialog popping or sliding in is waited for).</summary>
    IEnumerable<string?> Settled(Func<Vector2?> find, Func<string> why)
    {
        Vector2? last = null;
        var still = 0;
        while (true)
        {
            var p = find();
            still = p != null && last != null && Vector2.Distance(p.Value, last.Value) < 0.5f ? still + 1 : 0;
            if (p != null && still >= StableFrames)
            {
                settled = p.Value;
                yield break;
            }
            last = p;
            yield return p == null ? why() : "it is still moving";
        }
    }

    /// <summary>
    /// Drags as written until the target is in full view, each drag held still before the release so the list
    /// stops where the finger does (a flick could carry a row past between two frames of a slow run), the lists
    /// let come to rest before each look. Once part of it shows, each drag goes half as far as the one before, and
    /// back the other way when the target is already leaving on the side the drag moves it to.
    /// </summary>
    IEnumerable<string?> DragUntil(StoryStep step)
    {
        var n = step.Numbers;
        var (from, to) = (new Vector2(n[0], n[1]), new Vector2(n[2], n[3]));
        var share = 1f;
        var most = n.Length > 5 ? (int)n[5] : MaxDrags;
        for (var drags = 0; ; drags++)
        {
            foreach (var w in StillLists()) yield return w;
            var view = StoryQueries.InFullView(Engine, step.Text, step.Kind != StoryStepKind.DragUntilText, step.Near);
            var why = view.Why.Length > 0 ? $" ({view.Why})" : "";
            if (view.Sight == StoryQueries.Sight.Whole) yield break;
            if (drags == most) throw Error(step, $"not in full view after {most} drags{why}");
            var (start, end) = (from, to);
            if (view.Sight == StoryQueries.Sight.Partly)
            {
                share = Math.Max(share / 2, 1 / 8f);
                if (Leaving(view.Bounds, view.Clip, to - from)) (start, end) = (to, from);
            }
            Say(LogLevel.Debug, $"story drag {drags + 1} of {most}{why}");
            var stop = Vector2.Lerp(start, end, share);
            foreach (var w in Press(CanvasToScreen(start.X, start.Y), CanvasToScreen(stop.X, stop.Y), n[4], HoldSeconds)) yield return w;
        }
    }

    /// <summary>The target pokes out of its clip on the side a drag of <paramref name="way"/> (canvas units) carries it to.</summary>
    static bool Leaving(RectF bounds, RectF clip, Vector2 way) =>
        (way.Y > 0 && bounds.YMax > clip.YMax + 0.5f) || (way.Y < 0 && bounds.YMin < clip.YMin - 0.5f)
        || (way.X > 0 && bounds.XMax > clip.XMax + 0.5f) || (way.X < 0 && bounds.XMin < clip.XMin - 0.5f);

    /// <summary>
    /// Waits until the screen has settled, a few frames in a row: no scene load pending, no tween running but the
    /// endless ones, no exchange with the service waiting for its reply, nothing the app says it is busy with, no text
    /// waiting for its glyphs, every list at rest.
    /// </summary>
    IEnumerable<string?> Still()
    {
        var tweens = Engine.FindSystem<TweenSystem>();
        List<float>? last = null;
        for (var still = 0; still < StableFrames;)
        {
            var now = StoryQueries.ScrollState(Engine);
            var moving = last == null || last.Count != now.Count || !last.Zip(now).All(p => MathF.Abs(p.First - p.Second) < 0.5f);
            last = now;
            var busy = Engine.Scenes.PendingLoad != null ? "a scene to load"
                : tweens?.EndingCount is > 0 and var n ? $"{n} tweens to end: {tweens.DescribeEnding()}"
                : ExchangesUnderWay() > 0 ? "the service's replies"
                : AppBusy?.Invoke() is { } app ? app
                : HostBusy?.Invoke() is { } host ? host
                : TextsWaiting() is > 0 and var t ? WholeTextsLeft(t)
                : moving ? "the lists to stand still" : null;
            still = busy == null ? still + 1 : 0;
            yield return busy ?? "the screen to stay still";
        }
    }

    /// <summary>Labels of the last drawn frame that waited for their glyphs.</summary>
    int TextsWaiting() => Engine.FindSystem<UiSystem>()?.TextsWaitingForGlyphsLastFrame ?? 0;

    /// <summary>Waits until the last frame drawn had every text whole, so a picture shows no text missing or out of date.</summary>
    IEnumerable<string?> WholeTexts()
    {
        while (TextsWaiting() is > 0 and var n) yield return WholeTextsLeft(n);
    }

    static string WholeTextsLeft(int n) => n == 1 ? "a text to be drawn whole" : $"{n} texts to be drawn whole";

    /// <summary>Waits until every list on screen has stood still a few frames, at most a few seconds.</summary>
    IEnumerable<string?> StillLists()
    {
        var start = Clock();
        List<float>? last = null;
        for (var still = 0; still < StableFrames && Clock() - start < ArrivalSeconds;)
        {
            yield return "the lists to stand still";
            var now = StoryQueries.ScrollState(Engine);
            still = last != null && last.Count == now.Count && last.Zip(now).All(p => MathF.Abs(p.First - p.Second) < 0.5f) ? still + 1 : 0;
            last = now;
        }
    }

    Vector2 CanvasToScreen(float x, float y) => new Vector2(x, y) * Canvas.ScaleFactorFor(Engine.ScreenSize);

    IEnumerable<string?> Tap(Vector2 p)
    {
        foreach (var w in MoveAndSettle(p)) yield return w;
        if (RealPointer is { } real)
        {
            real.Button(true);
            real.Button(false);
        }
        else source!.Script.Click(p);
        foreach (var w in Arrival(() => input!.PointerWentUp, "the click to arrive")) yield return w;
        // Names the frame the app took the click in, for measures of how soon its answer shows.
        Log.Info(ClickSeen + input!.PointerWentUpFrame.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Logged once a tap's click arrived, followed by the engine frame that took it.</summary>
    public const string ClickSeen = "story: click taken in frame ";

    /// <summary>The pointer is moved and seen there before it is pressed, so the press lands where it is meant to.</summary>
    IEnumerable<string?> MoveAndSettle(Vector2 p)
    {
        Move(p);
        return Arrival(() => Vector2.Distance(input!.PointerPosition, p) < 1.5f, "the pointer to arrive");
    }

    /// <summary>Down at <paramref name="from"/>, moved to <paramref name="to"/> over the seconds, held there a frame (or the hold's seconds), up.</summary>
    IEnumerable<string?> Press(Vector2 from, Vector2 to, float seconds, float hold = 0)
    {
        foreach (var w in MoveAndSettle(from)) yield return w;
        // The X server hands the press on first and the finger's moves later, on a loaded machine frames later: the
        // app's clock stands still from the press until it sees the finger move, so that wait never reads as a
        // finger held still (a long press on the row a drag starts on).
        var time = Engine.Time;
        var scale = time.TimeScale;
        var moves = Vector2.Distance(from, to) >= 1;
        if (moves) time.TimeScale = 0;
        try
        {
            Button(true);
            foreach (var w in Arrival(() => input!.PointerHeld, "the press to arrive")) yield return w;
            var seen = !moves;
            for (var t = 0f; t < seconds;)
            {
                t += Engine.Time.UnscaledDeltaTime;
                Move(Vector2.Lerp(from, to, Math.Min(1, seconds > 0 ? t / seconds : 1)));
                yield return null;
                if (!seen && Vector2.Distance(input!.PointerPosition, from) >= 1) (seen, time.TimeScale) = (true, scale);
            }
            Move(to);
            yield return null;
            if (!seen)
                foreach (var w in Arrival(() => Vector2.Distance(input!.PointerPosition, from) >= 1, "the move to arrive")) yield return w;
        }
        finally { time.TimeScale = scale; }
        for (var t = 0f; t < hold; t += Engine.Time.UnscaledDeltaTime) yield return null;
        Button(false);
        foreach (var w in Arrival(() => !input!.PointerHeld, "the release to arrive")) yield return w;
    }

    void Move(Vector2 p)
    {
        if (RealPointer is { } real) real.MoveTo(p);
        else source!.Script.MoveTo(p);
    }

    void Button(bool down)
    {
        if (RealPointer is { } real) real.Button(down);
        else if (down) source!.Script.Press();
        else source!.Script.Release();
    }

    IEnumerable<string?> Arrival(Func<bool> seen, string what)
    {
        var start = Clock();
        do
        {
            // The story's own patience: on a busy machine the X server may take a while to hand an event on.
            if (Clock() - start > Timeout) throw new InvalidOperationException($"waited {Timeout.ToString(CultureInfo.InvariantCulture)} s for {what}");
            yield return what;
        }
        while (!seen());
    }
}
