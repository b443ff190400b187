/*
 * Plays stories through StoryRunner in a headless engine and checks what reaches the scene, what
 * is logged and how a run passes or fails. The constructor loads the Start scene, whose pads and
 * key watcher write into the shared list `seen`. Many tests go through Play, which parses a story,
 * adds the runner as an engine system and steps the host until it finishes; those that need other
 * runner options or a look at every frame do this themselves. Several replace the runner's clock
 * by one counted in frames, so that a time-out falls after a known number of frames however fast
 * the machine is.
 */
using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts.Stories;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Input;
using Lumvex.Engine.Media;
using Lumvex.Engine.SceneSpace;
using Lumvex.Engine.Tests.Text;
using Lumvex.Engine.Tests.UI;
using Lumvex.Engine.Tweens;
using Lumvex.Engine.UI.Widgets;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Tests.Hosts.Stories;

/// <summary>Stories played headless through a scripted input source, one screen pixel per canvas unit.</summary>
[Collection("text")]
public class StoryRunnerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so the engine, the list and the field
    /// start fresh, and Dispose ends the engine afterwards.
    /// </summary>
    readonly HeadlessHost host = new(screenSize: new Vector2(750, 1334));
    /// <summary>
    /// Filled in the order things happen, and compared as a whole sequence, so an extra or
    /// misplaced event fails a test too.
    /// </summary>
    readonly List<string> seen = new();
    InputField? field;

    public StoryRunnerTests()
    {
        // A headless host leaves the input system without a source, so one must be set before a
        // story can press or type anything.
        host.Engine.GetSystem<InputSystem>().Source = new ScriptedInputSource();
        host.Engine.Scenes.Register("Start", _ => BuildStart());
        // Holds an empty canvas only. Tests that lay out a screen of their own load this scene and
        // build under its first root object, away from the controls of Start.
        host.Engine.Scenes.Register("Next", _ => new GameObject("Canvas").AddComponent<Canvas>());
        host.Engine.Scenes.LoadNow("Start");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Reports a press as up to three events. The release comes before the click or the end of the
    /// drag, so a tap reads "held False" and then "click", and a drag reads "drag from", "held",
    /// "drag to".
    /// </summary>
    sealed class Pad : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public Action<string>? Seen;
        /// <summary>
        /// Taken from the unscaled clock, so a change of the time scale during a press does not
        /// alter the length measured for it.
        /// </summary>
        double downAt;
        /// <summary>
        /// Rounded to whole pixels, so that a fraction of a pixel does not break the comparison of
        /// texts.
        /// </summary>
        static string P(Vector2 p) => $"{p.X:0},{p.Y:0}";
        public void OnPointerClick(PointerEventData e) => Seen?.Invoke($"{GameObject.Name} click {P(e.Position)}");
        public void OnPointerDown(PointerEventData e) => downAt = Engine.Time.UnscaledTime;
        public void OnPointerUp(PointerEventData e) => Seen?.Invoke($"{GameObject.Name} held {Engine.Time.UnscaledTime - downAt >= 0.5f}");
        public void OnBeginDrag(PointerEventData e) => Seen?.Invoke($"{GameObject.Name} drag from {P(e.PressPosition)}");
        /// <summary>
        /// Moves on the way are not reported: their number depends on how many frames a drag takes.
        /// </summary>
        public void OnDrag(PointerEventData e) { }
        public void OnEndDrag(PointerEventData e) => Seen?.Invoke($"{GameObject.Name} drag to {P(e.Position)}");
    }

    /// <summary>Takes clicks only, so drags over it reach the list beneath.</summary>
    sealed class Tile : Component, IPointerClickHandler
    {
        public Action<string>? Seen;
        /// <summary>
        /// The name must stay in front of " click ", as the drag-until test cuts the text there to
        /// learn which object was clicked.
        /// </summary>
        public void OnPointerClick(PointerEventData e) => Seen?.Invoke($"{GameObject.Name} click {e.Position.X:0},{e.Position.Y:0}");
    }

    sealed class KeyWatch : Component
    {
        public Action<string>? Seen;
        protected override void Update()
        {
            var input = Engine.GetSystem<InputSystem>();
            // Keys that came in one frame would be reported in the order of this array. The first
            // test expects Backspace, Tab, Escape, which is not that order, so it holds only if
            // those keys arrive in different frames.
            foreach (var k in new[] { Key.Escape, Key.Tab, Key.Enter, Key.Backspace })
                if (input.KeyPressed(k)) Seen?.Invoke($"key {k}");
        }
    }

    void BuildStart()
    {
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<KeyWatch>().Seen = seen.Add;
        // Given no name of its own, the object is called "Button", and that is the name the watch
        // and the covered-control tests use. Stories that tap by text find it by its label, Go.
        var go = Controls.Button(root, "Go");
        Ui.Place(go.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(375, 1100), new Vector2(300, 90));
        // The log and screen waits below look for this line, whole or by a part such as "went to".
        // Changing its words breaks them.
        go.Clicked += () => Log.Info("went to the next step");
        var leave = Controls.Button(root, "Leave", name: "Leave");
        Ui.Place(leave.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(375, 1000), new Vector2(300, 90));
        leave.Clicked += () => host.Engine.Scenes.Load("Next");
        field = Controls.InputField(root, "Name", name: "Field");
        Ui.Place(field.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(375, 900), new Vector2(560, 88));
        // Bands 100 high across the full width, each with its y in the middle, so the stories'
        // points at heights 100, 300 and 600 fall well inside them and clear of the controls
        // above.
        foreach (var (name, y) in new[] { ("TapPad", 100f), ("DragPad", 300f), ("HoldPad", 600f) })
        {
            var pad = UiRig.Box(name, root, 0, y - 50, 750, 100);
            pad.AddComponent<Image>();
            pad.AddComponent<Pad>().Seen = seen.Add;
        }
    }

    /// <summary>
    /// The clock and the screen lines are set before the runner joins the engine, so its first
    /// frame already uses them. The result of StepUntil is not looked at: a caller has to check
    /// Passed or Failure itself.
    /// </summary>
    StoryRunner Play(string text, Func<double>? clock = null, Func<string, string>? screenLine = null)
    {
        var runner = new StoryRunner(Story.Parse(text)) { ScreenLine = screenLine };
        if (clock != null) runner.Clock = clock;
        host.Engine.AddSystem(runner);
        host.StepUntil(() => runner.Finished, 3000);
        return runner;
    }

    [Fact]
    public void Every_kind_of_step_acts_through_the_input_routing()
    {
        // Steps depend on those before them: tapping Field gives it the focus that type needs, and
        // Leave comes late because it leaves the scene with the pads. No label reads "Never", so
        // the story can pass only if nothing after quit is run.
        var runner = Play("""
            timeout 5
            frames 2
            wait 0.1
            wait-scene Start
            wait-text Go
            tap-text Go
            wait-log went to the next
            tap-name Field
            type 日本語한국어😀x
            key backspace
            key tab
            key back
            key enter
            tap 200 100
            drag 100 300 400 300 0.2
            long-press 600 600 0.6
            shot headless.png
            tap-text Leave
            wait-scene Next
            quit
            tap-text Never
            """);
        Assert.Null(runner.Failure);
        Assert.True(runner.Passed);
        Assert.True(host.Engine.QuitRequested);
        // The backspace took just the x typed last. The emoji before it, two UTF-16 units long,
        // must stay whole.
        Assert.Equal("日本語한국어😀", field!.Text);
        // The story's "back" arrives as Escape. The drag of 0.2 s is below the pad's half second
        // and reads "held False"; the long press of 0.6 s is above it and reads "held True".
        Assert.Equal(new[]
        {
            "key Backspace", "key Tab", "key Escape", "key Enter",
            "TapPad held False", "TapPad click 200,100", "DragPad drag from 100,300", "DragPad held False", "DragPad drag to 400,300",
            "HoldPad held True", "HoldPad click 600,600",
        }, seen);
    }

    [Theory]
    [InlineData("timeout 1\nwait-text Nope", "story failed at line 2: wait-text Nope: timed out after 1 s (no visible label reads it; on screen: ")]
    [InlineData("timeout 1\nwait-scene Elsewhere", "story failed at line 2: wait-scene Elsewhere: timed out after 1 s (the scene is \"Start\")")]
    [InlineData("timeout 0.5\nframes 1\nwait-log never said", "story failed at line 3: wait-log never said: timed out after 0.5 s (no such line was logged)")]
    [InlineData("type abc", "story failed at line 1: type abc: no field has the focus")]
    [InlineData("timeout 1\ntap-name Nobody", "story failed at line 2: tap-name Nobody: timed out after 1 s (no active object of that name is on screen)")]
    [InlineData("timeout 1\nwatch Nobody 3", "story failed at line 2: watch Nobody 3: timed out after 1 s (no object of that name shows)")]
    public void A_failed_step_ends_the_run_with_its_line(string text, string message)
    {
        var logged = new List<string>();
        // Log.Logged is shared by the whole process, so entries are kept only if they come from
        // this test's engine. The listener is taken off in the finally block, or it would go on
        // collecting after the test.
        void Listen(LogEntry e) { if (e.Level == LogLevel.Error && e.Source == host.Engine) logged.Add(e.Message); }
        Log.Logged += Listen;
        try
        {
            // Each frame counts as 0.05 s, so a time-out of 1 s is about 20 frames and one of 0.5
            // s about 10, far below the 3000 steps Play allows.
            var runner = Play(text, () => host.Engine.Time.FrameCount * 0.05);
            // Only the start is compared, as the first case goes on with whatever labels are on
            // screen.
            Assert.StartsWith(message, runner.Failure?.Message);
            Assert.Equal(1, runner.ExitCode);
            Assert.True(host.Engine.QuitRequested);
            // With no exchange under way, the line after the failure says so.
            Assert.Equal([runner.Failure!.Message, "no replies were still awaited"], logged);
        }
        finally { Log.Logged -= Listen; }
    }

    /// <summary>Holds every answer until the test lets them go.</summary>
    sealed class HeldHandler : HttpMessageHandler
    {
        /// <summary>
        /// Continuations run asynchronously so that opening the gate returns at once, and does not
        /// run the waiting requests inside the test's own call.
        /// </summary>
        public readonly TaskCompletionSource Gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            // Waiting with the token lets a cancelled request give up even if the gate is never
            // opened.
            await Gate.Task.WaitAsync(cancel);
            return new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent("{}") };
        }
    }

    // After the failure's line, the log names the exchanges still waiting, oldest first and without their query (it
    // carries the token).
    [Fact]
    public void A_failed_story_logs_which_exchanges_were_still_waiting_for_a_reply()
    {
        var logged = new List<string>();
        void Listen(LogEntry e) { if (e.Level == LogLevel.Error && e.Source == host.Engine) logged.Add(e.Message); }
        Log.Logged += Listen;
        var held = new HeldHandler();
        using var http = new Lumvex.Engine.Net.HttpService(held);
        try
        {
            // Both requests are started and kept without being awaited, so they are still open
            // when the story times out. The order they start in is the order the log line must
            // give.
            var visit = http.PostJsonAsync("http://svc.test/api/room/visit?mid=m1&token=secret&", "{}");
            var picture = http.GetAsync("http://img.test/users/m1/face.png");
            Play("timeout 0.5\nwait-log never said", () => host.Engine.Time.FrameCount * 0.05);
            Assert.Equal(2, logged.Count);
            Assert.StartsWith("story failed at line 2: wait-log never said", logged[0]);
            Assert.Equal("still waiting for replies: POST http://svc.test/api/room/visit, GET http://img.test/users/m1/face.png", logged[1]);

            // Stepped, not awaited: an await here would resume on the frame thread's context, which runs only as the host steps.
            held.Gate.SetResult();
            Assert.True(host.StepUntilRealtime(() => visit.IsCompleted && picture.IsCompleted, Lumvex.TestSupport.Waits.Limit));
            // The list of waiting exchanges is static, so it must be empty again once both replies
            // are in; an entry left behind would show up in the failure of a later story.
            Assert.Empty(Lumvex.Engine.Net.HttpService.WaitingFor);
        }
        finally
        {
            // On the normal path the gate is already open, and SetResult would throw the second
            // time. After a failed check this lets the held requests go before the service is
            // disposed.
            held.Gate.TrySetResult();
            Log.Logged -= Listen;
        }
    }

    // The Go button logs its line as the app logs a screen it shows. A wait-screen looks back to the last gesture, however
    // many waits came between, and the wait-log after it still finds the line the tap logged, as if it were not there.
    [Theory]
    [InlineData("tap-text Go\nwait-screen Step\nwait-log went to the next\nquit", null)]
    [InlineData("tap-text Go\nwait-screen \"Step\"\nwait-screen Step\nwait-log went to the next\nquit", null)]
    [InlineData("tap-text Go\nwait-log went to the next\nwait-text Go\nwait-scene Start\nwait-screen Step\nquit", null)]
    // The tap's step may end frames after the app answered it: later waits still see what the tap caused.
    [InlineData("tap-text Go\nwait-log went to\nwait-log the next step\nquit", null)]
    [InlineData("tap-text Go\nwait-text Go\nwait-log went to\nwait-log the next step\nquit", null)]
    [InlineData("timeout 0.5\ntap-text Go\nwait-log went to\ntap 200 100\nwait-log the next step", "story failed at line 5: wait-log the next step: timed out after 0.5 s (no such line was logged)")]
    [InlineData("timeout 0.5\ntap-text Go\nwait-screen Ste", "story failed at line 3: wait-screen Ste: timed out after 0.5 s (the screen has not shown)")]
    [InlineData("timeout 0.5\ntap-text Go\nwait-log went to the next\ntap-name Leave\nwait-screen Step", "story failed at line 5: wait-screen Step: timed out after 0.5 s (the screen has not shown)")]
    public void Log_and_screen_waits_look_back_to_the_last_gesture(string text, string? failure)
    {
        // Only the exact name "Step" maps to the line Go logs; any other name gives a line nobody
        // logs. So "Ste" must time out, although it is the beginning of a known name. In the cases
        // that fail after a second tap, the line was logged but lies before the latest gesture.
        var runner = Play(text, () => host.Engine.Time.FrameCount * 0.05, name => name == "Step" ? "went to the next step" : "never logged " + name);
        if (failure == null)
        {
            Assert.Null(runner.Failure);
            Assert.True(runner.Passed);
        }
        else Assert.StartsWith(failure, runner.Failure?.Message);
    }

    /// <summary>A pointer that goes through a slow server: every press and move reaches the app a number of frames late, in order.</summary>
    sealed class LaggingPointer(ScriptedInputSource script, int lag) : IInputSource, IStoryPointer
    {
        /// <summary>
        /// Every entry waits the same number of polls, so the entries fall due in the order they
        /// were added and Poll needs to look only at the head.
        /// </summary>
        readonly Queue<(int Due, Action Apply)> queue = new();
        /// <summary>
        /// Lag is counted in polls, not seconds: a move made at poll 10 with a lag of 40 is applied
        /// in poll 50.
        /// </summary>
        int polls;

        public void MoveTo(Vector2 screenPoint) => queue.Enqueue((polls + lag, () => script.MoveTo(screenPoint)));
        public void Button(bool down) => queue.Enqueue((polls + lag, down ? () => script.Press() : () => script.Release()));
        /// <summary>
        /// Keys are not passed on; the stories played through this pointer only move, press and
        /// quit.
        /// </summary>
        public bool TapKey(Key key) => false;

        public void Poll()
        {
            polls++;
            while (queue.Count > 0 && queue.Peek().Due <= polls) queue.Dequeue().Apply();
            // Comes after the due actions, so that the script's poll for this frame already
            // follows them.
            script.Poll();
        }

        /// <summary>
        /// This and the members below read from the script, so the app sees only what has been
        /// applied and nothing of what still waits in the queue.
        /// </summary>
        public Vector2 PointerPosition => script.PointerPosition;
        public bool PointerPresent => script.PointerPresent;
        public bool IsButtonDown(PointerButton button) => script.IsButtonDown(button);
        public int ButtonPresses(PointerButton button) => script.ButtonPresses(button);
        public Vector2 Wheel => script.Wheel;
        public IReadOnlyList<KeyPress> KeyPresses => script.KeyPresses;
        public bool IsKeyDown(Key key) => script.IsKeyDown(key);
        public string TypedText => script.TypedText;
        public KeyModifiers Modifiers => script.Modifiers;
        public string? GetClipboardText() => script.GetClipboardText();
        public void SetClipboardText(string text) => script.SetClipboardText(text);
    }

    /// <summary>A row that asks for its deletion when held still half a second by the app's clock, as the wardrobe's cells do.</summary>
    sealed class HoldRow : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public Action<string>? Seen;
        bool pressed;
        float held;
        /// <summary>
        /// The event of the press is kept because its Dragging is read on later frames, to learn
        /// whether the press has turned into a drag.
        /// </summary>
        PointerEventData? press;
        /// <summary>
        /// The count starts from 0 at each press, so two short presses never add up to a long one.
        /// </summary>
        public void OnPointerDown(PointerEventData e) => (pressed, held, press) = (true, 0, e);
        public void OnPointerUp(PointerEventData e) => pressed = false;
        public void OnBeginDrag(PointerEventData e) => Seen?.Invoke("dragged");
        public void OnDrag(PointerEventData e) { }
        public void OnEndDrag(PointerEventData e) { }

        protected override void Update()
        {
            if (!pressed) return;
            // A press that became a drag is no long press.
            if (press is { Dragging: true }) pressed = false;
            // Asked again, as the check above may just have ended the press.
            if (!pressed) return;
            // Counts by the component's Time, which the runner can hold back. The 40 polls of lag
            // are longer than the half second below, so a count that ran on through them would
            // report a drag as "held" before its first move arrived.
            held += Time.DeltaTime;
            if (held < 0.5f) return;
            // Cleared before reporting, so that one press is reported once however long it lasts.
            pressed = false;
            Seen?.Invoke("held");
        }
    }

    // The moves come 0.67 s of frames behind the press: the app's clock waits for the first of them, so a drag that
    // starts on a row is still a drag, and a long press (no moves) still counts its time.
    [Theory]
    [InlineData("drag 100 450 400 450 0.2", "dragged")]
    [InlineData("long-press 100 450 0.6", "held")]
    public void A_drag_through_a_slow_server_is_no_long_press(string step, string expected)
    {
        var script = new ScriptedInputSource();
        var lagging = new LaggingPointer(script, 40);
        // The same object is the engine's input source here and the runner's RealPointer below.
        // Both are needed: the story moves it, and the app reads from it what has arrived.
        host.Engine.GetSystem<InputSystem>().Source = lagging;
        var root = host.Engine.RootObjects().First(r => r.Name == "Canvas");
        // Lies from 400 to 500, between the pads at 300 and 600, so the steps at height 450 touch
        // the row and neither pad.
        var row = UiRig.Box("HoldRow", root, 0, 400, 750, 100);
        row.AddComponent<Image>();
        var log = new List<string>();
        row.AddComponent<HoldRow>().Seen = log.Add;
        var runner = new StoryRunner(Story.Parse($"{step}\nquit")) { RealPointer = lagging };
        host.Engine.AddSystem(runner);
        host.StepUntil(() => runner.Finished, 3000);
        Assert.Null(runner.Failure);
        Assert.Equal([expected], log);
        // The runner must give the time scale back when the step is over, or the app would go on
        // with its clock held.
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void Wait_screen_fails_at_once_when_the_app_names_no_screens()
    {
        // No screen lines are passed, so ScreenLine is null. The message names no time-out, as
        // waiting could not help.
        var runner = Play("wait-screen Step", () => host.Engine.Time.FrameCount * 0.05);
        Assert.Equal("story failed at line 1: wait-screen Step: the app names no screens", runner.Failure?.Message);
    }

    [Fact]
    public void Wait_still_waits_for_tweens_and_replies_to_end_but_not_for_an_endless_tween()
    {
        var slide = new GameObject("Slide");
        slide.Rect.TweenAnchorPosX(300, 1f);
        new GameObject("Spin").Rect.TweenAnchorPosY(50, 0.2f).SetLoops(-1);
        var underWay = 1;
        // The function reads the local variable each time it is called, so setting it to 0 further
        // down is seen by the runner already at work.
        var runner = new StoryRunner(Story.Parse("wait-still\nquit")) { ExchangesUnderWay = () => underWay };
        host.Engine.AddSystem(runner);
        // The slide's second at 60 frames a second, and as long again: a reply is still awaited.
        host.Step(120);
        Assert.False(runner.Finished);
        // The slide has reached its end, so the awaited reply is what still holds the story back.
        Assert.Equal(300, slide.Rect.AnchoredPosition.X);
        underWay = 0;
        // The endless tween is still running here, and the story must finish all the same within a
        // few frames.
        Assert.True(host.StepUntil(() => runner.Finished, 10));
        Assert.True(runner.Passed);
    }

    [Theory]
    [InlineData("tween", "timeout 1\nwait-still", "story failed at line 2: wait-still: timed out after 1 s (1 tweens to end: Slow anchorPos.x)")]
    [InlineData("text", "timeout 0.05\nwait-still", "story failed at line 2: wait-still: timed out after 0.05 s (a text to be drawn whole)")]
    [InlineData("text", "timeout 0.05\nshot terms.png", "story failed at line 2: shot terms.png: timed out after 0.05 s (a text to be drawn whole)")]
    public void Wait_still_fails_after_its_time_out_and_says_what_it_waited_for(string busy, string text, string message)
    {
        if (busy == "tween") new GameObject("Slow").Rect.TweenAnchorPosX(300, 5f);
        else
        {
            // Six frames of glyphs against a time-out of three frames.
            TextWaitingForGlyphs();
        }
        // A frame counts as a sixtieth of a second, unlike the 0.05 s elsewhere: a time-out of
        // 0.05 s then spans three frames, where the coarser clock would use it up in one.
        var failing = Play(text, () => host.Engine.Time.FrameCount / 60.0);
        Assert.StartsWith(message, failing.Failure?.Message);
    }

    /// <summary>
    /// A label of 126 glyphs new to its cache, made at one call of the rasteriser a frame however fast the machine, so
    /// whole six frames on; the scene's own texts are whole before it comes.
    /// </summary>
    Label TextWaitingForGlyphs()
    {
        var ui = UiSystem.For(host.Engine);
        // One frame must pass first, as the count asked for next is that of the last frame.
        host.Step();
        Assert.True(host.StepUntil(() => ui.TextsWaitingForGlyphsLastFrame == 0, 60));
        var label = UiRig.Box("Terms", new GameObject("Texts").AddComponent<Canvas>().GameObject, 0, 0, 700, 1200).AddComponent<Label>();
        label.Font = TextTestFonts.FreshRegular();
        label.Text = TextTestFonts.ManyGlyphs;
        // One tick is 100 ns, less than a call of the rasteriser takes, so the frame's time is
        // spent after a single call. Set only now, so that the scene's own texts were drawn at the
        // usual pace.
        ui.GlyphRasterTimePerFrame = TimeSpan.FromTicks(1);
        return label;
    }

    [Theory]
    [InlineData("wait-still\nquit")]
    [InlineData("shot terms.png\nquit")]
    [InlineData("shot x-server terms.png\nquit")]
    public void Wait_still_and_a_shot_wait_for_every_text_to_be_drawn_whole(string text)
    {
        var label = TextWaitingForGlyphs();
        // Whether the text was whole when each shot was taken, of the X server or of the window once its frame is drawn.
        var shotsWhole = new List<bool>();
        var runner = new StoryRunner(Story.Parse(text))
        {
            XServerShot = _ =>
            {
                // A label that has no layout yet counts as not whole, so a shot taken too early is
                // recorded as false and not passed over.
                shotsWhole.Add(label.KeptLayout?.Complete == true);
                return Task.CompletedTask;
            },
        };
        host.Engine.AddSystem(runner);
        for (var i = 0; i < 600 && !runner.Finished; i++)
        {
            // Window shots are collected after each step, while shots of the X server go to the
            // callback above. Looking at the label right at that moment shows its state for that
            // very shot.
            host.Step();
            if (runner.TakeShots().Count > 0) shotsWhole.Add(label.KeptLayout?.Complete == true);
        }
        Assert.True(runner.Passed, runner.Failure?.Message);
        Assert.True(label.KeptLayout!.Complete);
        Assert.Equal(0, UiSystem.For(host.Engine).TextsWaitingForGlyphsLastFrame);
        // A shot story must record exactly one shot, taken with the text whole; wait-still must
        // record none.
        Assert.Equal(text.StartsWith("shot", StringComparison.Ordinal) ? [true] : [], shotsWhole);
    }

    [Fact]
    public void A_tap_by_name_reaches_a_sprite_through_the_main_camera()
    {
        host.Engine.Scenes.LoadNow("Next");
        var cam = new GameObject("camera");
        cam.Rect.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => c.OrthographicSize = 6.67f);
        var tex = new Texture(100, 100);
        var hat = new GameObject("Hat");
        hat.Rect.LocalPosition = new Vector3(1, 2, 0);
        hat.AddComponent<SpriteRenderer>(r => r.Sprite = Sprite.FromTexture(tex));
        var taps = new List<Vector2>();
        var gestures = host.Engine.GetSystem<InputSystem>();
        var runner = new StoryRunner(Story.Parse("tap-name Hat"));
        host.Engine.AddSystem(runner);
        // Stepped by hand, since the release shows only in the frame it happens and has to be
        // looked for after every step.
        for (var i = 0; i < 60 && !runner.Finished; i++)
        {
            host.Step();
            if (gestures.PointerWentUp) taps.Add(gestures.PointerPosition);
        }
        Assert.True(runner.Passed, runner.Failure?.Message);
        // The expected point comes from the same camera and the hat's own position, so the test
        // holds for any screen size. Exactly one release is allowed.
        var expected = cam.GetComponent<Camera>()!.WorldToScreenPoint(new Vector3(1, 2, 0));
        Assert.Equal(new Vector2(expected.X, expected.Y), Assert.Single(taps));
    }

    [Theory]
    [InlineData("Pink tee", "")]
    [InlineData("Green hat", "story failed at line 2: tap-name-near Heart \"Green hat\": timed out after 1 s (no active object 'Heart' is on screen beside \"Green hat\")")]
    [InlineData("Red scarf", "story failed at line 2: tap-name-near Heart \"Red scarf\": timed out after 1 s (no visible label reads it")]
    public void A_tap_by_name_near_a_text_reaches_that_cards_own_object(string card, string failure)
    {
        host.Engine.Scenes.LoadNow("Next");
        var root = host.Engine.Scenes.ActiveScene.RootObjects[0];
        // Cards of a list, each caption in a band of its own, each heart a clear touch box; the hat has none, and
        // a drawn heart outside the cards lies over all.
        foreach (var (name, x, heart) in new[] { ("Blue cap", 0f, true), ("Pink tee", 250f, true), ("Green hat", 500f, false) })
        {
            // Each card is 250 wide and starts at height 400. Its heart is a child of the card
            // while its caption sits deeper, in the band, so the search has to climb past the
            // caption's parent to find the heart that belongs to it.
            var go = UiRig.Box(name, root, x, 400, 250, 400);
            go.AddComponent<CellView>();
            var band = UiRig.Box("Band", go, 0, 300, 250, 60);
            UiRig.Box("Caption", band, 10, 0, 230, 60).AddComponent<Label>().Text = name;
            if (heart) Heart(go, 170, 10, name);
        }
        // Reported under the owner "Panel". It is visible and of the right name, yet in none of
        // the cards, so a search by name alone could end up here.
        Heart(root, 0, 1000, "Panel", Color.White);
        var runner = Play($"timeout 1\ntap-name-near Heart \"{card}\"", () => host.Engine.Time.FrameCount * 0.05);
        if (failure.Length > 0)
        {
            Assert.StartsWith(failure, runner.Failure?.Message);
            // A step that finds no heart beside the text must not tap another card's instead.
            Assert.Empty(seen);
            return;
        }
        Assert.True(runner.Passed, runner.Failure?.Message);
        // The middle of the card's heart: 250 + 170 + 35 = 455 across and 400 + 10 + 35 = 445 up.
        Assert.Equal(new[] { "Pink tee Heart held False", "Pink tee Heart click 455,445" }, seen);
    }

    /// <summary>
    /// All these objects are named "Heart", so the owner is put in front of each report to tell
    /// them apart. With no colour given the image is clear, and must take the touch nevertheless.
    /// </summary>
    void Heart(GameObject parent, float x, float y, string owner, Color? color = null)
    {
        var heart = UiRig.Box("Heart", parent, x, y, 70, 70);
        heart.AddComponent<Image>().Color = color ?? Color.Clear;
        heart.AddComponent<Pad>().Seen = s => seen.Add($"{owner} {s}");
    }

    [Theory]
    [InlineData("drag-until-text \"Row 9\" 300 330 300 980 0.3\ntap-text Row 9", false, 0, 9, "Cell 9", "")]
    [InlineData("drag-until-text \"Row 9\" 300 400 300 800 0.3\ntap-text Row 9", true, 0, 9, "Cell 9", "")]
    [InlineData("drag-until-name \"Cell 14\" 300 400 300 800 0.3 20\ntap-text Row 14", true, 0, 14, "Cell 14", "")]
    [InlineData("drag-until-name-near Mark Kiki 300 400 300 800 0.3\ntap-name-near Mark Kiki", true, 0, 12, "Cell 12 Mark", "")]
    // Cut off at the top, where an upward drag carries it: dragged back down.
    [InlineData("drag-until-name \"Cell 3\" 300 400 300 800 0.3\ntap-text Row 3", true, 1150, 3, "Cell 3", "")]
    [InlineData("drag-until-text \"Row 1\" 300 400 300 800 0.3\ntap-text Row 1", true, 0, 1, "Cell 1", "")]
    [InlineData("drag-until-text \"Row 40\" 300 400 300 800 0.1", true, 0, 0, "",
        "story failed at line 2: drag-until-text \"Row 40\" 300 400 300 800 0.1: not in full view after 12 drags (no visible label reads it")]
    // At the list's end, the last row without a mark.
    [InlineData("drag-until-name-near Mark \"Row 29\" 300 400 300 800 0.1 30", true, 0, 0, "",
        "story failed at line 2: drag-until-name-near Mark \"Row 29\" 300 400 300 800 0.1 30: not in full view after 30 drags (no active object 'Mark' is on screen beside \"Row 29\")")]
    public void A_drag_until_drags_a_list_until_its_target_and_its_cell_are_in_full_view(string lines, bool flicks, float start, int row, string tapped, string failure)
    {
        host.Engine.Scenes.LoadNow("Next");
        var root = host.Engine.Scenes.ActiveScene.RootObjects[0];
        // A flicking list 900 high of cells 350 high, each with its row's caption near its top, and a bar lying
        // over the list's lowest 120. Two rows read "Kiki"; only the later one holds a mark.
        var list = Controls.ScrollView(root);
        // The list spans heights 200 to 1100. The bar covers it up to 320, which leaves 780 in
        // clear view, enough for two whole cells.
        Ui.Place(list.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(100, 200), new Vector2(500, 900));
        list.Content!.SizeDelta = new Vector2(0, 30 * 350);
        // Without flicks, each drag moves it as far as the finger: one lands with the caption shown but the cell
        // not, and a second as long would carry the cell past the top.
        list.Inertia = flicks;
        var cells = new List<GameObject>();
        for (var i = 0; i < 30; i++)
        {
            // Cells hang from the top of the content, cell i at 350 times i below it: cell 9
            // begins 3150 down, far outside the view at the start.
            var cell = UiRig.Node($"Cell {i}", list.Content.GameObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1),
                new Vector2(0, -350 * i), new Vector2(500, 350));
            cell.AddComponent<CellView>();
            cell.AddComponent<Image>();
            cell.AddComponent<Tile>().Seen = seen.Add;
            UiRig.Box("Caption", cell, 20, 280, 300, 50).AddComponent<Label>().Text = $"Row {i}";
            // A search for the mark beside "Kiki" meets row 5 first, which has none, and must go
            // on to row 12.
            if (i is 5 or 12) UiRig.Box("Author", cell, 20, 200, 300, 50).AddComponent<Label>().Text = "Kiki";
            if (i == 12)
            {
                var mark = UiRig.Box("Mark", cell, 400, 20, 80, 80);
                mark.AddComponent<Image>();
                // Prefixed with the cell's name, so a click here reads "Cell 12 Mark click" and
                // cannot be taken for one on the cell itself.
                mark.AddComponent<Tile>().Seen = s => seen.Add($"{cell.Name} {s}");
            }
            cells.Add(cell);
        }
        UiRig.Box("Bar", root, 0, 200, 750, 120).AddComponent<Image>();
        // A start of 1150 puts that much of the content above the view. Cell 3 reaches from 1050
        // to 1400, so its top 100 are cut off.
        list.ContentPosition = new Vector2(0, start);
        host.Step();
        var runner = Play($"timeout 1\n{lines}", () => host.Engine.Time.FrameCount * 0.05);
        // Failing cases end here, so their row and tapped name are only fillers.
        if (failure.Length > 0)
        {
            Assert.StartsWith(failure, runner.Failure?.Message);
            return;
        }
        Assert.True(runner.Passed, runner.Failure?.Message);
        var b = cells[row].Rect.WorldBounds;
        // In full view means between the bar's top at 320 and the list's top at 1100. Below, a
        // twentieth of the cell's height, 17.5, may still be hidden; above, only half a pixel.
        Assert.True(b.YMin >= 320 - 350 / 20f && b.YMax <= 1100 + 0.5f, $"{cells[row].Name} lies at {b.YMin}..{b.YMax}");
        // Exactly one click may have been reported, so a drag that was taken for a click on a tile
        // fails the test as well.
        Assert.Equal(new[] { tapped }, seen.Where(s => s.Contains(" click ")).Select(s => s[..s.IndexOf(" click ")]));
        // A target in view from the start is not dragged to.
        if (row == 1) Assert.Equal(0, list.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_watch_names_the_objects_rect_and_has_each_of_its_frames_shot_while_the_story_goes_on()
    {
        var logged = new List<string>();
        void Listen(LogEntry e) => logged.Add(e.Message);
        Log.Logged += Listen;
        try
        {
            // The watch starts and the story goes straight on to the tap; the last step keeps it
            // running for as many frames as the watch lasts.
            var runner = new StoryRunner(Story.Parse("frames 2\nwatch \"Button\" 12\ntap-text Go\nframes 12")) { ShotsDir = "/shots" };
            host.Engine.AddSystem(runner);
            var shots = new List<string>();
            for (var i = 0; i < 600 && !runner.Finished; i++)
            {
                host.Step();
                // Gathered after each step into one list, so its order is the order of the frames.
                shots.AddRange(runner.TakeShots());
            }
            Assert.True(runner.Passed, runner.Failure?.Message);
            // The button stands at 375,1100, 300 x 90, one pixel a canvas unit.
            var watching = Assert.Single(logged, l => l.StartsWith("story: watching ", StringComparison.Ordinal));
            Assert.StartsWith("story: watching Button at 375 1100 300 90 for 12 frames from ", watching);
            // The line ends in the number of the first watched frame, read as whatever follows the
            // last space.
            var first = int.Parse(watching[(watching.LastIndexOf(' ') + 1)..]);
            // Twelve frames in a row, with none left out or shot twice.
            Assert.Equal(Enumerable.Range(first, 12).Select(f => $"/shots/watch-2-{f}.png"), shots);
            // The tap went on meanwhile: the watch held nothing up.
            var click = logged.First(l => l.StartsWith(StoryRunner.ClickSeen, StringComparison.Ordinal));
            // With a first frame of 5 the shots cover 5 to 16, and the click must be seen in 6 to
            // 16, while the watch is still on.
            Assert.InRange(int.Parse(click[StoryRunner.ClickSeen.Length..]), first + 1, first + 11);
        }
        finally { Log.Logged -= Listen; }
    }

    [Fact]
    public void A_covered_control_is_not_tapped_and_says_what_covers_it()
    {
        // As large as the screen and added last, so it lies over the button. The label Go is still
        // found, but a press at its place would reach the cover.
        var cover = UiRig.Box("Cover", host.Engine.Scenes.ActiveScene.RootObjects[0], 0, 0, 750, 1334);
        cover.AddComponent<Image>();
        var runner = Play("timeout 1\ntap-text Go", () => host.Engine.Time.FrameCount * 0.05);
        Assert.Contains("'Button' is covered by 'Canvas/Cover'", runner.Failure?.Message);
        Assert.DoesNotContain(seen, s => s.Contains("click"));
    }

    [Fact]
    public void A_run_that_ends_first_fails_and_a_kept_open_run_passes_without_quitting()
    {
        // A hundred seconds cannot pass in three steps, so the story is in the middle of its first
        // step when RunEnded is called, and the failure names that step.
        var cut = new StoryRunner(Story.Parse("wait 100"));
        host.Engine.AddSystem(cut);
        host.Step(3);
        cut.RunEnded();
        Assert.Equal("story failed at line 1: wait 100: the run ended before the story finished", cut.Failure?.Message);

        // A host of its own, as QuitRequested is checked below and a failed story can set it on
        // its engine.
        using var other = new HeadlessHost(screenSize: new Vector2(750, 1334));
        var open = new StoryRunner(Story.Parse("frames 2")) { KeepOpen = true };
        other.Engine.AddSystem(open);
        other.Step(5);
        Assert.True(open.Passed);
        Assert.False(other.Engine.QuitRequested);
    }
}
