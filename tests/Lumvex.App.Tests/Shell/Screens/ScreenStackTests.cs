/*
 * Drives the screen stack through pushes, pops, back presses, exits and removals, and checks which
 * screen is active, what each one is told and what the title bar shows. The constructor registers
 * small templates whose screens are Probes, and each Probe writes the operations it receives to
 * one shared log. A test pushes templates by name, steps frames until the slide is over, then
 * compares the log, the count and the bar's parts. The log is static, so it is cleared before each
 * test, and again inside a test where only the later operations matter. Base screens sit outside
 * the count of stacked screens.
 */
using System.Numerics;
using Lumvex.App.Kit;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell;
using Lumvex.Engine.Core;

namespace Lumvex.App.Tests.Shell.Screens;

public class ScreenStackTests : ShellTest
{
    /// <summary>A screen that writes down the operations it receives.</summary>
    public class Probe : Activity
    {
        /// <summary>
        /// Static, so that screens built inside template delegates write to one list and the order
        /// between two screens can be compared.
        /// </summary>
        public static readonly List<string> Log = new();
        /// <summary>
        /// When set, it receives the callback that lets the screen go, so a test can hold that
        /// answer back and give it later or too late.
        /// </summary>
        public Action<Action>? exitCheck;
        /// <summary>
        /// Static because OnSetBundle runs inside Push, before the test holds the new screen and
        /// could hook the instance. The test that sets it must set it back to null.
        /// </summary>
        public static Action<Probe>? bundled;

        /// <summary>
        /// The log entries start with this name, so it has to be the template's short name, such as
        /// Market.
        /// </summary>
        protected override void Awake() => name = GameObject.Name;

        public override void OnSetBundle()
        {
            Log.Add($"{name}.OnSetBundle");
            bundled?.Invoke(this);
        }
        public override void OnForeground() { Log.Add($"{name}.OnForeground"); base.OnForeground(); }
        public override void OnBackground(Activity? next) { Log.Add($"{name}.OnBackground({next?.name ?? "none"})"); base.OnBackground(next); }
        public override void CheckExit(Action callback)
        {
            Log.Add($"{name}.CheckExit");
            // Without a hook the exit is granted at once, so a back press pops within the same
            // call.
            if (exitCheck != null) exitCheck(callback);
            else callback();
        }
    }

    public ScreenStackTests()
    {
        Probe.Log.Clear();
        Screen("Home", a => a.baseActivity = true);
        Screen("Market", a => a.displayPoint = true);
        Screen("Post", a => a.displayName = false);
        Screen("Inventory");
        Screen("NoBack", a => a.displayBack = false);
        Screen("Room", a => a.baseActivity = true);
        // A template that builds an object with no Activity on it: the name is found, yet there is
        // no screen to push.
        Engine.Templates.Register("Activity/Broken", () => new GameObject("Broken"));
    }

    /// <summary>
    /// The delegate runs at each push, so a name pushed twice gives two separate screens, both with
    /// the same setup applied.
    /// </summary>
    void Screen(string name, Action<Probe>? setup = null) =>
        Engine.Templates.Register("Activity/" + name, () =>
        {
            var go = new GameObject(name);
            go.AddComponent<Probe>(p => setup?.Invoke(p));
            return go;
        });

    ActivityManager M => ActivityManager.Of(Engine);
    bool TitleBar => M.topMenu!.ActiveSelf;
    bool BackButton => M.backButton!.ActiveSelf;

    /// <summary>
    /// The slide takes 0.3 s, or 18 frames; 0.35 s is 21 frames, which leaves a few for the work
    /// done when the slide ends.
    /// </summary>
    void Settle() => StepSeconds(0.35f);

    [Fact]
    public void Push_slides_in_from_the_right_and_shows_the_title_bar_when_the_slide_ends()
    {
        // Fixes the canvas size, so that the pushed screen's size can be compared exactly.
        ShellHooks.Of(host.Engine).CanvasSize = () => new Vector2(750, 1334);
        var views = new List<(string, string)>();
        ShellHooks.Of(Engine).SetView = (cls, title) => views.Add((cls, title));
        Assert.False(TitleBar);

        var market = ActivityManager.Push("Market")!;
        Assert.Same(market, ActivityManager.GetActivity());
        Assert.Equal(1, ActivityManager.Count(Engine));
        // Position zero is the start of the slide, off the right edge; the end is one canvas width
        // to the left, at -750. Push returns before any of that way is covered.
        Assert.Equal(Vector2.Zero, market.Rect.GetAnchoredPosition());
        Assert.Equal(new Vector2(750, 1334), market.Rect.GetSizeDelta());
        Assert.False(TitleBar);
        // Nine of the slide's 18 frames: 0.5 cubed is 0.125, and 0.125 × -750 = -93.75, the middle
        // of the range checked below.
        StepSeconds(0.15f);
        // Cubic ease-in: an eighth of the way at half time.
        Assert.InRange(market.Rect.GetAnchoredPosition().X, -95f, -92f);
        Settle();
        Assert.Equal(-750f, market.Rect.GetAnchoredPosition().X);
        Assert.True(TitleBar);
        Assert.True(BackButton);
        Assert.Equal("Market", M.Title);
        Assert.True(M.current!.ActiveSelf);
        // Market sets displayPoint; the Post screen, which leaves it alone, shows no point widget.
        Assert.True(M.pointMenu!.GameObject.ActiveSelf);
        // One report for the whole push, made of the screen's class name and its title.
        Assert.Equal(new[] { ("Probe", "Market") }, views);
        Assert.Same(M.content, market.GameObject.Parent);
    }

    [Fact]
    public void Bundle_is_set_before_the_screen_becomes_active_and_read_per_type()
    {
        var bundle = new Dictionary<string, object?> { ["flag"] = true, ["n"] = 7, ["kind"] = DayOfWeek.Friday, ["at"] = new Vector2(1, 2), ["list"] = new List<string> { "x" }, ["none"] = null };
        var s = ActivityManager.Push("Market", bundle)!;
        // No frame has been stepped yet, so both calls are made inside Push. The bundle comes
        // first, which lets a screen read its arguments before it is brought to the front.
        Assert.Equal(new[] { "Market.OnSetBundle", "Market.OnForeground" }, Probe.Log);
        Assert.Same(bundle, s.bundle);
        Assert.True(s.GetBundleBool("flag"));
        Assert.Equal(7, s.GetBundleInt("n"));
        Assert.Equal(DayOfWeek.Friday, s.GetBundleEnum<DayOfWeek>("kind"));
        Assert.Equal(new Vector2(1, 2), s.GetBundleVector2("at"));
        Assert.Equal(new[] { "x" }, s.GetBundleObject<List<string>>("list"));
        // A key that is present with a null value reads as null for a reference type and does not
        // throw.
        Assert.Null(s.GetBundleObject<string>("none"));
        // A missing key gives the type's default: false, 0, the enum's zero value or the zero
        // vector.
        Assert.False(s.GetBundleBool("missing"));
        Assert.Equal(0, s.GetBundleInt("missing"));
        Assert.Equal(default, s.GetBundleEnum<DayOfWeek>("missing"));
        Assert.Equal(Vector2.Zero, s.GetBundleVector2("missing"));

        // Pushed without a bundle, the screen keeps null there, and the getters must still answer
        // with defaults.
        var bare = ActivityManager.Push("Inventory")!;
        Assert.Null(bare.bundle);
        Assert.False(bare.GetBundleBool("flag"));
        Assert.Null(bare.GetBundleObject<string>("x"));
    }

    /// <summary>
    /// A number is converted only when its value survives unchanged: 2.0 reads as the int 2, while
    /// 1.5 is refused, and so is 9,000,000,000, which is beyond the int maximum of 2,147,483,647.
    /// Enums go to and from their number, Friday being 5. Text is not parsed, and a number becomes
    /// neither a bool nor a string.
    /// </summary>
    public static TheoryData<object, Type, object?> Conversions => new()
    {
        // stored, read as, read value (null: refused loudly)
        { 7L, typeof(int), 7 },
        { 7, typeof(long), 7L },
        { 9_000_000_000L, typeof(long), 9_000_000_000L },
        { 9_000_000_000L, typeof(int), null },
        { 2.0, typeof(int), 2 },
        { 1.5, typeof(int), null },
        { 3, typeof(float), 3f },
        { DayOfWeek.Friday, typeof(int), 5 },
        { 5L, typeof(DayOfWeek), DayOfWeek.Friday },
        { "7", typeof(int), null },
        { 7, typeof(bool), null },
        { 7, typeof(string), null },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Bundle_numbers_convert_exactly_or_fail_loudly(object stored, Type readAs, object? expected)
    {
        var s = ActivityManager.Push("Market", new() { ["v"] = stored })!;
        // The type to read is known only at run time, so the generic method is closed by
        // reflection. That is also why a refusal arrives wrapped in a TargetInvocationException.
        var read = typeof(Activity).GetMethod(nameof(Activity.GetBundleData))!.MakeGenericMethod(readAs);
        if (expected == null)
        {
            var e = Assert.Throws<System.Reflection.TargetInvocationException>(() => read.Invoke(s, ["v"]));
            var cast = Assert.IsType<InvalidCastException>(e.InnerException);
            // The message has to quote the key, which tells the reader which bundle entry had the
            // wrong type.
            Assert.Contains("\"v\"", cast.Message);
        }
        else
        {
            var value = read.Invoke(s, ["v"]);
            Assert.Equal(expected, value);
            // The boxed type is checked as well as the value, so that a long read must come back
            // as a long and not as the stored int.
            Assert.IsType(expected.GetType(), value);
        }
    }

    [Fact]
    public void Pushing_a_base_screen_while_screens_are_stacked_puts_it_on_top_without_counting_it()
    {
        var home = ActivityManager.Push("Home")!;
        Assert.True(ActivityManager.IsBaseActivity());
        // Home is active but not stacked, so the count stays at zero.
        Assert.Equal(0, ActivityManager.Count(Engine));
        ActivityManager.Push("Market");
        var inv = ActivityManager.Push("Inventory")!;
        Settle();
        // Drops the entries of the three earlier pushes; the exact comparison below is about Room
        // alone.
        Probe.Log.Clear();

        var room = ActivityManager.Push("Room")!;
        Assert.Same(room, ActivityManager.GetActivity());
        Assert.True(ActivityManager.IsBaseActivity());
        Assert.Same(room, M.__baseActivity);
        // Market and Inventory stay stacked beneath Room, which adds nothing to the count.
        Assert.Equal(2, ActivityManager.Count(Engine));
        // The last sibling is drawn over the others, so the base screen has to be moved to the end
        // of the content.
        Assert.Equal(M.content!.ChildCount - 1, room.GameObject.SiblingIndex);
        // The new screen gets its bundle, then the old one is told who replaces it, then the new
        // one comes to the front.
        Assert.Equal(new[] { "Room.OnSetBundle", "Inventory.OnBackground(Room)", "Room.OnForeground" }, Probe.Log);
        // Checked with no frame stepped: the covered screen is hidden at once when a base screen
        // goes over it.
        Assert.False(inv.GameObject.ActiveSelf);
        // The earlier base screen is neither destroyed nor stacked.
        Step();
        Assert.True(home.IsAlive);
        Assert.DoesNotContain(home, M.activities);
    }

    [Fact]
    public void Popping_the_last_screen_tells_it_none_brings_back_the_base_and_hides_the_title_bar()
    {
        var home = ActivityManager.Push("Home")!;
        var market = ActivityManager.Push("Market")!;
        Settle();
        Assert.True(TitleBar);
        Probe.Log.Clear();
        var closed = new List<string>();
        market.OnClose = s => closed.Add("OnClose:" + s.name);

        ActivityManager.Pop(() => closed.Add("next"));
        // The next screen is given as none, although Home comes back: Home is the base and not a
        // screen of the stack.
        Assert.Equal(new[] { "Market.OnBackground(none)", "Home.OnForeground" }, Probe.Log);
        Assert.Same(home, ActivityManager.GetActivity());
        Assert.False(TitleBar);
        Assert.Equal(0, ActivityManager.Count(Engine));
        Assert.False(market.GameObject.ActiveSelf);
        // The stack has changed already, but both callbacks wait until the closing is finished.
        Assert.Empty(closed);

        Settle();
        // The caller's callback runs before the screen's own OnClose.
        Assert.Equal(new[] { "next", "OnClose:Market" }, closed);
        Assert.False(market.IsAlive);

        Probe.Log.Clear();
        var calledNext = false;
        // With the base alone there is nothing to pop, so the call does nothing and its callback
        // is dropped, not run.
        ActivityManager.Pop(() => calledNext = true);
        Settle();
        Assert.Empty(Probe.Log);
        Assert.False(calledNext);
        Assert.Same(home, ActivityManager.GetActivity());
    }

    [Fact]
    public void A_next_that_pops_again_closes_the_screen_below_as_well()
    {
        var home = ActivityManager.Push("Home")!;
        var market = ActivityManager.Push("Market")!;
        var inv = ActivityManager.Push("Inventory")!;
        Settle();
        var closed = new List<string>();
        market.OnClose = s => closed.Add(s.name);
        inv.OnClose = s => closed.Add(s.name);

        // The inner Pop runs when Inventory has finished closing, so until then Market is the
        // active screen.
        ActivityManager.Pop(() => ActivityManager.Pop());
        Assert.Same(market, ActivityManager.GetActivity());
        Settle();
        // The second wait covers Market's own closing, which starts only after Inventory's has
        // ended.
        Settle();
        Assert.Same(home, ActivityManager.GetActivity());
        Assert.Equal(0, ActivityManager.Count(Engine));
        Assert.Equal(["Inventory", "Market"], closed);
        Assert.False(inv.IsAlive);
        Assert.False(market.IsAlive);
    }

    [Fact]
    public void Pop_makes_the_screen_below_active_with_its_own_title_and_flags()
    {
        ActivityManager.Push("Market");
        var post = ActivityManager.Push("Post")!;
        Settle();
        // Post sets displayName to false, which hides the title text but not the title bar.
        Assert.False(M.current!.ActiveSelf);
        Assert.False(M.pointMenu!.GameObject.ActiveSelf);
        ActivityManager.Pop();
        Assert.True(M.current.ActiveSelf);
        Assert.Equal("Market", M.Title);
        Assert.True(M.pointMenu.GameObject.ActiveSelf);
        Assert.True(TitleBar);
        Assert.Equal(1, ActivityManager.Count(Engine));
        // Post is off the stack but has not moved yet; its slide back to 0 plays while Market is
        // already active.
        Assert.Equal(-750f, post.Rect.GetAnchoredPosition().X);
        Settle();
        Assert.Equal(0f, post.Rect.GetAnchoredPosition().X);
    }

    [Fact]
    public void A_screen_without_a_back_button_is_still_popped_by_the_back_key()
    {
        ActivityManager.Push("Home");
        ActivityManager.Push("NoBack");
        Settle();
        Assert.True(TitleBar);
        Assert.False(BackButton);
        // displayBack governs the bar's button only; the device key still asks the screen and pops
        // it.
        PressBack();
        Assert.Equal(0, ActivityManager.Count(Engine));
        // The key goes through the screen's exit check, as the title bar's button does.
        Assert.Contains("NoBack.CheckExit", Probe.Log);
    }

    [Fact]
    public void The_back_key_on_the_base_screen_alone_does_nothing()
    {
        var home = ActivityManager.Push("Home")!;
        Settle();
        // Home's own opening has been logged by now, so what is found after the press could come
        // only from the key.
        Probe.Log.Clear();
        PressBack();
        Settle();
        Assert.Empty(Probe.Log);
        Assert.Same(home, ActivityManager.GetActivity());
        Assert.True(home.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_back_key_with_a_dialog_that_ignores_it_pops_no_screen()
    {
        ActivityManager.Push("Home");
        ActivityManager.Push("Market");
        Settle();
        DialogOffScreen.Show();
        // The dialog swallows the key without closing, so two presses leave both the dialog and
        // Market where they were.
        PressBack();
        PressBack();
        Assert.Equal(1, ActivityManager.Count(Engine));
        Assert.Equal(1, DialogManager.Count(Engine));
        // Long enough for the dialog to go away by itself; the key then reaches the screens again.
        StepSeconds(1.5f);
        Assert.Equal(0, DialogManager.Count(Engine));
        PressBack();
        Assert.Equal(0, ActivityManager.Count(Engine));
    }

    /// <summary>A request the screen sends under the veil: its answer reaches the screen only while the screen lives.</summary>
    static System.Collections.IEnumerator Held(Task answer)
    {
        // The veil is lifted only if the answer comes while this routine still runs. A routine
        // stopped by its screen never gets to the next line.
        yield return answer;
        Lumvex.App.Shell.Overlay.Loader.Off();
    }

    [Theory]
    [InlineData("back key")]
    [InlineData("screen over it")]
    public void A_screen_that_leaves_while_its_request_is_out_takes_its_veil_with_it(string how)
    {
        ActivityManager.Push("Home");
        var market = ActivityManager.Push("Market")!;
        Settle();
        Lumvex.App.Shell.Overlay.Loader.On(true);
        // This task is never completed, so the routine cannot end by being answered. If it stops,
        // the screen's leaving has stopped it, and the veil must have been lifted by something
        // other than Held.
        var asking = market.StartTask(Held(new TaskCompletionSource().Task));
        StepSeconds(0.5f);

        // Either way the screen's tasks end, and the dropped answer can no longer turn the veil off.
        if (how == "back key") PressBack();
        else ActivityManager.Push("Inventory");
        StepSeconds(1.5f);
        Assert.False(asking.IsRunning);
        Assert.False(Lumvex.App.Shell.Overlay.Loader.IsOn(Engine), "the veil stayed over the screen the user now sees");
    }

    [Fact]
    public void A_veil_put_up_by_a_screen_as_it_opens_stays_until_its_answer()
    {
        ActivityManager.Push("Home");
        Settle();
        var answer = new TaskCompletionSource();
        // The screen asks under the veil from its bundle, while the one below is still the active one.
        Probe.bundled = _ => Lumvex.App.Shell.Overlay.Loader.On(true);
        // Loader.On runs inside this call, before Market is active. Home's going to the background
        // must therefore not take down a veil that belongs to the screen just opening.
        var opening = ActivityManager.Push("Market")!;
        // The hook is static and would otherwise turn the veil on again for later screens.
        Probe.bundled = null;
        opening.StartTask(Held(answer.Task));
        // Far longer than the 0.3 s slide, so a veil wrongly tied to the change of screens would
        // be gone by now.
        StepSeconds(1.5f);
        Assert.True(Lumvex.App.Shell.Overlay.Loader.IsOn(Engine), "the veil went before the answer it waits for");
        answer.SetResult();
        StepSeconds(0.2f);
        Assert.False(Lumvex.App.Shell.Overlay.Loader.IsOn(Engine));
    }

    [Fact]
    public void The_title_bar_back_and_the_back_key_both_ask_the_exit_check()
    {
        ActivityManager.Push("Home");
        var inv = (Probe)ActivityManager.Push("Inventory")!;
        Settle();
        Action? pending = null;
        // Keeps the callback instead of running it, as a screen does that first asks the user
        // whether to leave.
        inv.exitCheck = cb => pending = cb;

        M.OnClickBack();
        Assert.Contains("Inventory.CheckExit", Probe.Log);
        Assert.Equal(1, ActivityManager.Count(Engine));
        // Giving the answer pops the screen at once, with no frame in between.
        pending!();
        Assert.Equal(0, ActivityManager.Count(Engine));

        // A new Inventory is built here, so its own exitCheck has to be set again.
        var again = (Probe)ActivityManager.Push("Inventory")!;
        Settle();
        again.exitCheck = cb => pending = cb;
        Probe.Log.Clear();
        PressBack();
        Assert.Contains("Inventory.CheckExit", Probe.Log);
        Assert.Equal(1, ActivityManager.Count(Engine));
        pending!();
        Assert.Equal(0, ActivityManager.Count(Engine));
    }

    [Fact]
    public void The_title_bar_back_on_a_base_screen_pushed_over_the_stack_pops_the_top_screen()
    {
        ActivityManager.Push("Home");
        ActivityManager.Push("Market");
        var inv = ActivityManager.Push("Inventory")!;
        Settle();
        var room = (Probe)ActivityManager.Push("Room")!;
        Settle();
        Assert.True(TitleBar);
        Assert.True(BackButton);

        M.OnClickBack();
        // The active screen, Room, is asked, but what leaves is the top of the stack: Inventory
        // goes and Market remains, so the count falls from 2 to 1.
        Assert.Contains("Room.CheckExit", Probe.Log);
        Assert.Equal(1, ActivityManager.Count(Engine));
        Settle();
        Assert.False(inv.IsAlive);
    }

    [Fact]
    public void A_late_exit_answer_does_not_pop_another_screen()
    {
        var inv = (Probe)ActivityManager.Push("Inventory")!;
        Settle();
        Action? pending = null;
        inv.exitCheck = cb => pending = cb;
        M.OnClickBack();
        // The asking screen leaves by another way before its answer comes.
        ActivityManager.Pop();
        ActivityManager.Push("Market");
        Settle();
        // The answer belongs to Inventory, which has already left. Acting on it would pop Market,
        // which never agreed to go.
        pending!();
        Assert.Equal(1, ActivityManager.Count(Engine));
    }

    [Fact]
    public void A_push_of_a_missing_template_changes_nothing()
    {
        var market = ActivityManager.Push("Market")!;
        Settle();
        Probe.Log.Clear();
        // Two kinds of failure with the same result: no template of that name, and a template that
        // builds no screen. Both give null and leave the active screen untold.
        Assert.Null(ActivityManager.Push("Nowhere"));
        Assert.Null(ActivityManager.Push("Broken"));
        Assert.Equal(1, ActivityManager.Count(Engine));
        Assert.Same(market, ActivityManager.GetActivity());
        Assert.Empty(Probe.Log);
        // Market is the only child, so the object built for the broken template was not left
        // behind.
        Assert.Equal(1, M.content!.ChildCount);
    }

    [Fact]
    public void Exit_closes_every_stacked_screen_and_returns_to_the_base()
    {
        var home = ActivityManager.Push("Home")!;
        var a = ActivityManager.Push("Market")!;
        var b = ActivityManager.Push("Inventory")!;
        Settle();
        var closed = new List<string>();
        b.OnClose = _ => closed.Add("b");
        ActivityManager.Exit();
        Assert.Equal(0, ActivityManager.Count(Engine));
        Assert.False(TitleBar);
        // The count is zero already, yet the top screen stays active until its closing has ended.
        Assert.Same(b, ActivityManager.GetActivity());
        Step();
        // Market lay hidden below the top, so it is destroyed within a frame and plays no slide.
        Assert.False(a.IsAlive);
        Settle();
        Assert.Equal(new[] { "b" }, closed);
        Assert.Same(home, ActivityManager.GetActivity());
        Assert.True(home.GameObject.ActiveSelf);
        Assert.False(b.IsAlive);
    }

    [Fact]
    public void Remove_takes_a_screen_off_at_once_and_Clear_leaves_none_active()
    {
        ActivityManager.Push("Home");
        var a = ActivityManager.Push("Market")!;
        var b = ActivityManager.Push("Inventory")!;
        Settle();
        // Market lies under Inventory, so taking it away changes neither the active screen nor the
        // bar.
        ActivityManager.Remove(a);
        Assert.Equal(1, ActivityManager.Count(Engine));
        Assert.Same(b, ActivityManager.GetActivity());
        Assert.True(TitleBar);

        Probe.Log.Clear();
        ActivityManager.Clear();
        // The active screen is told that nothing follows it, as with a pop of the last one; unlike
        // that pop, no base comes forward.
        Assert.Equal(new[] { "Inventory.OnBackground(none)" }, Probe.Log);
        Assert.Null(ActivityManager.GetActivity());
        Assert.False(ActivityManager.IsBaseActivity());
        Assert.Equal(0, ActivityManager.Count(Engine));
        Assert.Null(M.__baseActivity);
        Assert.False(BackButton);
        Assert.False(M.current!.ActiveSelf);
        Assert.False(M.pointMenu!.GameObject.ActiveSelf);
        // The title bar itself is left as it was.
        Assert.True(TitleBar);
        // The screens are destroyed at the frame step, so the content is counted only after it.
        Step();
        Assert.Equal(0, M.content!.ChildCount);
    }

    [Fact]
    public void SetMenu_hides_the_title_bar_until_shown_again()
    {
        ActivityManager.Push("Market");
        Settle();
        ActivityManager.SetMenu(false);
        Assert.False(TitleBar);
        Assert.False(M.pointMenu!.GameObject.ActiveSelf);
        // The end of a slide normally shows the bar; the switch made by SetMenu has to win over
        // it.
        ActivityManager.Push("Inventory");
        Settle();
        Assert.False(TitleBar);
        ActivityManager.Pop();
        ActivityManager.SetMenu(true);
        Assert.True(TitleBar);
        // Market is on top again and wants its points, so the widget returns together with the
        // bar.
        Assert.True(M.pointMenu.GameObject.ActiveSelf);
    }

    [Fact]
    public void Reload_enables_the_text_setters_of_each_screen_in_stack_order_base_last()
    {
        var order = new List<string>();
        // Stands in for the real text refresh and notes which screen's root it was given.
        ShellHooks.Of(Engine).EnableTextSetters = go => order.Add(go.Name);
        ActivityManager.Push("Home");
        ActivityManager.Push("Market");
        ActivityManager.Push("Inventory");
        ActivityManager.Reload();
        Assert.Equal(new[] { "Market", "Inventory", "Home" }, order);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(12345, "12,345")]
    [InlineData(1234567, "1,234,567")]
    public void The_acorn_widget_shows_the_balance_every_frame(int acorn, string shown)
    {
        // The hook reads this variable at each call, so changing it later changes the balance
        // without telling the widget. The starting -1 matches none of the cases.
        var balance = -1;
        ShellHooks.Of(Engine).Acorn = () => balance;
        ActivityManager.Push("Market");
        Settle();
        Assert.Equal("-1", M.pointMenu!.point);
        balance = acorn;
        // One frame is enough, because the widget asks for the balance each frame instead of
        // waiting for a change event.
        Step();
        Assert.Equal(shown, M.pointMenu!.point);
    }
}
