/*
 * Tests the wallet's screens without a window, stepping a headless host by hand and reading
 * component state directly. The constructor registers the templates, sets the language to English
 * and puts a manual clock into Device.Clock, so months change when a test says so. Balances are
 * set on World, and the age bracket and its month are read from the rig's store. Opening, closing
 * and effects take time, so Frames has to run between an action and the check of its outcome.
 */
using System.Numerics;
using Lumvex.App.Kit;
using Lumvex.App.Economy;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Sound;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.Platform;
using Lumvex.App.Shell.Overlay;

namespace Lumvex.App.Tests.Economy;

/// <summary>The age question, the balance widget, the reward effects and the acorn pop-ups, headless with a fake service.</summary>
public sealed class WalletDialogTests : IDisposable
{
    readonly ServiceRig h = new();
    /// <summary>
    /// April 10 is the default date; the age question cases set their own.
    /// </summary>
    readonly ManualClock clock = new(new DateTime(2026, 4, 10, 12, 0, 0));

    public WalletDialogTests()
    {
        ShellTemplates.Register(h.Host.Engine);
        WalletTemplates.Register(h.Host.Engine);
        h.Host.Engine.Templates.Register(DialogTouchResult.TemplatePath, DialogTouchResult.BuildTemplate);
        Device.Clock = clock;
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).Language = "en";
    }

    public void Dispose()
    {
        h.Dispose();
    }

    /// <summary>
    /// Turns seconds into whole steps of 1/60 s, rounded up so that no less than the asked time
    /// passes: 0.5 s gives 30 steps.
    /// </summary>
    void Frames(float seconds) => h.Host.Step((int)MathF.Ceiling(seconds * 60), 1f / 60);

    // ---- the age question ----

    [Theory]
    // language, stored bracket (0 none), stored month, UTC now -> asked, bracket the screen opens with
    [InlineData("en", 0, 0, "2026-04-10T12:00", false, 3)]
    [InlineData("en", 1, 4, "2026-04-10T12:00", false, 3)]
    [InlineData("ja", 0, 0, "2026-04-10T12:00", true, 0)]
    [InlineData("ja", 3, 1, "2026-04-10T12:00", false, 3)]
    [InlineData("ja", 2, 3, "2026-04-01T00:00", true, 0)]
    [InlineData("ja", 2, 4, "2026-04-30T23:59", false, 2)]
    // 08:30 in Tokyo on May 1 is still April 30 in UTC.
    [InlineData("ja", 1, 4, "2026-04-30T23:30", false, 1)]
    [InlineData("ja", 1, 4, "2026-05-01T00:00", true, 0)]
    public void The_age_question_comes_in_Japanese_once_a_UTC_month_until_the_adult_bracket(string language, int bracket, int month, string now,
        bool asked, int opened)
    {
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).Language = language;
        clock.UtcNow = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        // The zone runs nine hours ahead of UTC, so a month taken from local time would give a
        // different answer near the month's end.
        clock.Zone = TimeZoneInfo.CreateCustomTimeZone("Tokyo", TimeSpan.FromHours(9), "Tokyo", "Tokyo");
        // A 0 in the row leaves the key unwritten, as for a user who has not answered yet.
        if (bracket > 0) h.Store.SetInt(BillingProcess.BracketKey, bracket);
        if (month > 0) h.Store.SetInt(BillingProcess.MonthKey, month);
        BillingProcess.Start(h.Host.Engine);
        h.Host.Step(2);
        Assert.Equal(asked, DialogManager.Top(h.Host.Engine) is DialogAgeCheck);
        var screen = ActivityManager.GetActivity(h.Host.Engine) as BillingActivity;
        Assert.Equal(!asked, screen != null);
        // When the question is up there is no shop screen to read, so the checks below apply to
        // the direct path.
        if (asked) return;
        Assert.Equal(opened, screen!.GetBundleInt("age"));
        // Going straight to the shop also writes the store. The English row with bracket 1 ends
        // with 3, and the Japanese row with bracket 3 and month 1 ends with month 4.
        Assert.Equal((opened, clock.UtcNow.Month), (h.Store.GetInt(BillingProcess.BracketKey), h.Store.GetInt(BillingProcess.MonthKey)));
    }

    /// <summary>
    /// The last two numbers are the count of shop screens and the stored bracket. Choosing index 1
    /// stores bracket 2, while the three ways out open no shop and leave the bracket reading 0.
    /// </summary>
    [Theory]
    [InlineData("choice", 1, 2)]
    [InlineData("cancel", 0, 0)]
    [InlineData("swipe", 0, 0)]
    [InlineData("back", 0, 0)]
    public void Only_a_bracket_choice_goes_on_to_the_shop(string how, int opened, int bracket)
    {
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).Language = "ja";
        BillingProcess.Start(h.Host.Engine);
        var dialog = Assert.IsType<DialogAgeCheck>(DialogManager.Top(h.Host.Engine));
        // Gives the dialog time to open before it receives input.
        Frames(0.4f);
        switch (how)
        {
            case "choice": dialog.OnSelect(1); break;
            case "cancel": dialog.OnClickCancel(); break;
            case "swipe": ShellHooks.Of(h.Host.Engine).RaiseSwipe(new Vector2(0, -300)); break;
            case "back": DialogManager.OnBackPressed(h.Host.Engine); break;
        }
        Frames(0.5f);
        Assert.Equal(0, DialogManager.Count(h.Host.Engine));
        Assert.Equal(opened, h.Host.Engine.FindComponents<BillingActivity>().Count());
        Assert.Equal(bracket, h.Store.GetInt(BillingProcess.BracketKey));
    }

    // ---- the balance widget ----

    [Fact]
    public void The_balance_widget_shows_the_balance_within_a_frame_formats_only_on_change_and_opens_the_shop()
    {
        World.Of(h.Host.Engine).acorn = 0;
        var host = new GameObject("Top");
        host.AddComponent<Lumvex.Engine.UI.Canvas>();
        var menu = AcornMenu.Build(host);
        h.Host.Step(1);
        Assert.Equal(("0", "0"), (menu.point, menu.pointText!.Text));
        World.Of(h.Host.Engine).acorn = 12345;
        h.Host.Step(1);
        Assert.Equal("12,345", menu.pointText.Text);
        var shown = menu.point;
        h.Host.Step(5);
        // Same compares references. A new format of 12345 would give an equal text in another
        // string object, so this shows that unchanged frames do no formatting.
        Assert.Same(shown, menu.point);
        menu.OnClick();
        h.Host.Step(2);
        Assert.IsType<BillingActivity>(ActivityManager.GetActivity(h.Host.Engine));
    }

    // ---- effects ----

    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(10, 9)]
    [InlineData(11, -1)]
    public void A_count_shows_its_own_image_and_none_outside_the_images(int count, int shown)
    {
        // Image indexes start at 0, so a count of 10 shows index 9. A count of 0 makes no effect,
        // whereas 11 makes one in which no image is active.
        var parent = new GameObject("Row");
        parent.AddComponent<Lumvex.Engine.UI.Canvas>();
        var row = EffectLook.BuildAcorn(parent, Vector2.Zero);
        var number = EffectLook.BuildAddNumber(parent);
        var a = Effect.Play(row, count, (e, n) => e.count = n);
        var b = Effect.Play(number, count, (e, n) => e.count = n);
        if (count == 0)
        {
            Assert.Equal((null, null), (a, b));
            // The two children are the templates built above; playing a count of 0 must not add a
            // copy.
            Assert.Equal(2, parent.Children.Count());
            return;
        }
        // With shown at -1 no index matches, so the expected row is false throughout.
        var expected = Enumerable.Range(0, EffectLook.Counts).Select(i => i == shown).ToArray();
        Assert.Equal(expected, a!.images.Select(i => i!.ActiveSelf).ToArray());
        Assert.Equal(expected, b!.images.Select(i => i!.ActiveSelf).ToArray());
    }

    /// <summary>
    /// Amounts of 0 and below use the second image with an empty text; 1500 uses the first, with a
    /// plus sign and a thousands separator.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "")]
    [InlineData(-5, 1, "")]
    [InlineData(1500, 0, "+ 1,500")]
    public void An_amount_shows_the_first_image_with_its_text_and_none_the_second(int amount, int image, string text)
    {
        var parent = new GameObject("Row");
        parent.AddComponent<Lumvex.Engine.UI.Canvas>();
        // PlayAlways returns an effect even for 0, unlike Effect.Play for the bonus below, so the
        // result is used without a null check.
        var points = PointEffect.PlayAlways(EffectLook.BuildPoint(parent, Vector2.Zero), amount)!;
        Assert.Equal([image == 0, image == 1], points.images.Select(i => i!.ActiveSelf));
        Assert.Equal(text, points.text!.Text);
        // A bonus of 0 is never made; any other shows as points do.
        var bonus = Effect.Play(EffectLook.BuildBonus(parent, Vector2.Zero), amount, (e, n) => e.acorn = n);
        Assert.Equal(amount == 0, bonus == null);
        if (bonus != null) Assert.Equal(text, bonus.text!.Text);
    }

    [Fact]
    public void Effects_end_by_themselves_and_a_recycled_row_destroys_those_still_running()
    {
        var parent = new GameObject("Row");
        parent.AddComponent<Lumvex.Engine.UI.Canvas>();
        var template = EffectLook.BuildAcorn(parent, Vector2.Zero);
        var bonusTemplate = EffectLook.BuildBonus(parent, Vector2.Zero);
        var early = Effect.Play(template, 2, (e, n) => e.count = n)!;
        // Runs 0.7 s beyond Stay, long enough for the effect to have removed itself.
        Frames(0.3f + AcornEffect.Stay + 0.4f);
        Assert.True(early.destroyed);
        var running = Effect.Play(bonusTemplate, 20, (e, n) => e.acorn = n)!;
        Frames(1);
        // One entry has already ended and the other still runs: DestroyAll has to accept both and
        // leave the list empty.
        var list = new List<Effect> { early, running };
        Effect.DestroyAll(list);
        // The outcome is read after one step, so destruction may complete in the next frame.
        h.Host.Step(1);
        Assert.Empty(list);
        Assert.True(running.destroyed);
        Assert.False(running.IsAlive);
    }

    [Fact]
    public void Adding_no_acorns_to_the_widget_makes_no_effect()
    {
        var host = new GameObject("Top");
        host.AddComponent<Lumvex.Engine.UI.Canvas>();
        var menu = AcornMenu.Build(host);
        menu.acornEffect = EffectLook.BuildAddNumber(menu.GameObject);
        // Counted after the effect template was added as a child, so the later difference of one
        // is the playing effect alone.
        var before = menu.GameObject.Children.Count();
        menu.AddAcornEffect(0);
        Assert.Equal(before, menu.GameObject.Children.Count());
        menu.AddAcornEffect(3);
        Assert.Equal(before + 1, menu.GameObject.Children.Count());
        // After 1.2 s the effect has removed itself and the count is back where it started.
        Frames(1.2f);
        Assert.Equal(before, menu.GameObject.Children.Count());
    }

    // ---- acorn pop-ups ----

    [Theory]
    // dialog, closed by, callback runs
    [InlineData("send", "back", true)]
    [InlineData("receive", "cover", true)]
    [InlineData("touch", "back", true)]
    [InlineData("insufficient", "back", false)]
    [InlineData("insufficient", "cover", false)]
    [InlineData("insufficient", "ok", true)]
    [InlineData("send", "ok", true)]
    public void Acorn_pop_ups_call_back_on_every_close_except_the_short_balance_one_off_its_button(string which, string how, bool called)
    {
        var calls = 0;
        // The balances are set before the dialog is shown, because the pop-ups fill their texts
        // from them.
        World.Of(h.Host.Engine).giftAcorn = 7;
        World.Of(h.Host.Engine).dailyTouchCount = 2;
        World.Of(h.Host.Engine).dailyTouchMax = 10;
        Dialog d = which switch
        {
            "send" => DialogSendAcorn.Show(1, "Sora", () => calls++),
            "receive" => DialogReceiveAcorn.Show(5, "Mika", () => calls++),
            "touch" => DialogTouchResult.Show(3, () => calls++),
            _ => DialogInsufficientAcorn.Show(() => calls++),
        };
        Frames(0.4f);
        // Back and cover go through DialogManager and reach whichever dialog is on top; "ok" needs
        // the card's own button, so it acts on an AcornCardDialog and on no other type.
        if (how == "back") DialogManager.OnBackPressed(h.Host.Engine);
        else if (how == "cover") DialogManager.OnClickCover();
        else if (d is AcornCardDialog card) card.OnClickOk();
        Frames(0.5f);
        // Both values are checked together: the dialog must be gone in every row, and the callback
        // must have run once or not at all. For the insufficient dialog, back and cover expect 0
        // calls and "ok" expects 1.
        Assert.Equal((called ? 1 : 0, 0), (calls, DialogManager.Count(h.Host.Engine)));
    }

    [Fact]
    public void Acorn_pop_ups_fill_their_texts_from_the_amounts_and_the_balances()
    {
        World.Of(h.Host.Engine).giftAcorn = 7;
        var send = DialogSendAcorn.Show(1, "Sora", null);
        // The expected texts come from the same StringManager, so this checks the key and the
        // arguments, not the wording. The 7 is the gift balance set above, and the 1 is the amount
        // sent.
        Assert.Equal((Lumvex.App.Shell.Text.StringManager.GetCountFormat("DialogSendAcorn.001", 1, "Sora"),
            Lumvex.App.Shell.Text.StringManager.GetStringFormat("DialogSendAcorn.002", 7)), (send.title!.Text, send.text!.Text));
        Assert.Equal("+1,500", DialogGetAcorn.Show(1500).text!.Text);
        Assert.Equal(Lumvex.App.Shell.Text.StringManager.GetStringFormat("DialogRecvAcorn.001", 5, "Mika"), DialogReceiveAcorn.Show(5, "Mika", null).title!.Text);
    }

    [Fact]
    public void One_acorn_and_one_order_read_in_the_singular()
    {
        // Loads the texts first, because the checks below compare literal English wording and not
        // a formatted key.
        Lumvex.App.Tests.Shell.Loading.TextLoading.LoadTexts(h);
        Assert.Equal("You gave Momo 1 acorn", DialogSendAcorn.Show(1, "Momo", null).title!.Text);
        Assert.Equal("You gave Momo 2 acorns", DialogSendAcorn.Show(2, "Momo", null).title!.Text);
        Assert.Equal("Mika gave you 1 acorn", DialogReceiveAcorn.Show(1, "Mika", null).title!.Text);
        // The count picks the wording under a single key: 1 gives "order is" and 3 gives "orders
        // are".
        Assert.Equal("1 new order is waiting", Lumvex.App.Shell.Text.StringManager.GetCountFormat("Order.001", 1));
        Assert.Equal("3 new orders are waiting", Lumvex.App.Shell.Text.StringManager.GetCountFormat("Order.001", 3));
    }
}
