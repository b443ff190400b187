/*
 * Tests what happens to a push token and to the coupon reminder, and the pop-up that shows one
 * outfit and opens it on its own screen. A fake push service writes down the calls it gets and
 * hands out tokens on demand, while ServiceRig answers requests and keeps a record of them. The
 * constructor puts the fake in place first, since a manager calls it as soon as it starts. A token
 * goes through the manager to the service and is stored after being accepted; without a sign-in or
 * a service address it waits in the app's facts until the hook is run.
 */
using Lumvex.App.Kit;
using Lumvex.App.Outfit;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Links;
using Lumvex.App.Shell.Notifications;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.Engine.Core;
using Lumvex.Engine.Platform;
using Lumvex.App.Tests.Service;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Shell.Notifications;

/// <summary>The push bridge and the outfit pop-up against a fake service.</summary>
public sealed class PushAndPreviewTests : IDisposable
{
    /// <summary>
    /// Keeps its calls as text in order, so a test can compare the whole sequence.
    /// </summary>
    sealed class Push : IPushNotifications
    {
        public readonly List<string> Calls = new();
        public string? Token { get; set; }
        public event Action<string>? TokenReceived;
        public void RequestToken() => Calls.Add("request");
        /// <summary>
        /// The delay is rounded to whole seconds, so the fraction lost between setting and reading
        /// the time does not matter.
        /// </summary>
        public void ScheduleLocal(int id, string title, string body, TimeSpan delay) => Calls.Add($"schedule {id} {title} {Math.Round(delay.TotalSeconds)}");
        public void CancelLocal(int id) => Calls.Add($"cancel {id}");
        /// <summary>
        /// Does nothing while no one listens, so a manager has to be running before a token is
        /// given.
        /// </summary>
        public void Give(string token) => TokenReceived?.Invoke(token);
    }

    readonly ServiceRig h = new();
    readonly Push push = new();

    public PushAndPreviewTests()
    {
        NotificationManager.PushOf(h.Host.Engine).Push = push;
        ShellTemplates.Register(h.Host.Engine);
        ServiceDoors.Register(h.Host.Engine);
        LinkTemplates.Register(h.Host.Engine);
        DialogOpenCodi.RegisterLink(h.Host.Engine);
        ScreenStandIns.Register(h.Host.Engine);
    }

    public void Dispose()
    {
        h.Dispose();
    }

    /// <summary>
    /// The step lets the manager start, which cancels the old reminder and asks for a token. Tests
    /// that look at later calls clear the list after this.
    /// </summary>
    NotificationManager Manager()
    {
        var m = new GameObject("NotificationManager").AddComponent<NotificationManager>();
        h.Host.Step();
        return m;
    }

    List<Seen> TokenSends() => h.Server.Seen.Where(s => s.Uri.AbsolutePath.EndsWith("user/set_push_token")).ToList();

    [Fact]
    public void One_manager_starts_the_service_and_a_second_removes_itself()
    {
        var m = Manager();
        var second = new GameObject("again").AddComponent<NotificationManager>();
        h.Host.Step();
        Assert.False(second.IsAlive);
        Assert.Same(m, NotificationManager.Of(h.Host.Engine));
        // These calls come from the first manager; the second removes itself without adding any.
        Assert.Equal(["cancel 1", "request"], push.Calls);
    }

    [Fact]
    public void A_token_equal_to_the_stored_one_is_not_sent_and_a_new_one_is_stored_once_taken()
    {
        Manager();
        h.SignIn("m1", "t1");
        // The stored token is the one the service last accepted, and an equal one causes no
        // request.
        h.Store.SetString(NotificationManager.StoredKey, "same");
        push.Give("same");
        h.Host.Step(5);
        Assert.Empty(TokenSends());

        push.Give("fresh");
        Assert.True(h.Host.StepUntilRealtime(() => h.Store.GetString(NotificationManager.StoredKey) == "fresh", Lumvex.TestSupport.Waits.Limit));
        Assert.Equal("{\"push_token\":\"fresh\"}", Assert.Single(TokenSends()).Text);
    }

    [Fact]
    public void A_token_before_sign_in_waits_and_goes_after_it()
    {
        Manager();
        push.Give("early");
        h.Host.Step(5);
        // Without a sign-in the token is kept here and not sent.
        Assert.Equal("early", Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.pushToken);
        Assert.Empty(TokenSends());

        h.SignIn("m1", "t1");
        // Runs by hand the hook that sends a waiting token. The token leaves the facts at once,
        // before the reply, so a second run finds nothing to send.
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).Part<Lumvex.App.Shell.AppHooks>().CheckPushTokenHandler?.Invoke();
        Assert.Null(Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.pushToken);
        Assert.True(h.Host.StepUntilRealtime(() => h.Store.GetString(NotificationManager.StoredKey) == "early", Lumvex.TestSupport.Waits.Limit));
        Assert.Single(TokenSends());
        // Nothing is left to send.
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).Part<Lumvex.App.Shell.AppHooks>().CheckPushTokenHandler?.Invoke();
        h.Host.Step(5);
        Assert.Single(TokenSends());
    }

    [Fact]
    public void A_token_before_the_gateway_named_the_service_waits_for_the_sign_in()
    {
        Manager();
        h.SignIn("m1", "t1");
        // Signed in but without a service address, which must hold the token back just as a
        // missing sign-in does.
        NetworkManager.Of(h.Host.Engine).SetUrl(null, null);
        push.Give("first");
        h.Host.Step(5);
        Assert.Equal("first", Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.pushToken);
        Assert.Empty(h.Server.Seen);
        NetworkManager.Of(h.Host.Engine).SetUrl("http://svc.test/", "http://img.test/");
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).Part<Lumvex.App.Shell.AppHooks>().CheckPushTokenHandler?.Invoke();
        Assert.True(h.Host.StepUntilRealtime(() => h.Store.GetString(NotificationManager.StoredKey) == "first", Lumvex.TestSupport.Waits.Limit));
    }

    [Fact]
    public void A_refused_token_is_logged_and_not_stored()
    {
        Manager();
        h.SignIn("m1", "t1");
        h.Store.SetString(NotificationManager.StoredKey, "old");
        // The refusal is in the code of the body, so the manager has to read the reply before
        // storing anything.
        h.Server.Reply("{\"code\":1000,\"status\":\"bad token\"}");
        push.Give("new");
        Assert.True(h.Host.StepUntilRealtime(() => h.Logs.Any(l => l.Message.Contains("bad token")), Lumvex.TestSupport.Waits.Limit));
        // Keeping the old value means that the refused token still counts as new if it is given
        // again.
        Assert.Equal("old", h.Store.GetString(NotificationManager.StoredKey));
        Assert.Contains(h.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("bad token"));
    }

    /// <summary>
    /// A coupon due in 600 seconds gives that delay, and one 120 seconds overdue is still
    /// scheduled, with a negative delay. Null sets the time to 0, which means none is pending and
    /// schedules nothing.
    /// </summary>
    [Theory]
    [InlineData(600, "schedule 1 {0} 600")]
    [InlineData(-120, "schedule 1 {0} -120")]
    [InlineData(null, "")]
    public void Going_to_the_background_schedules_the_coupon_reminder_only_while_a_coupon_is_pending(int? dueIn, string scheduled)
    {
        Manager();
        push.Calls.Clear();
        World.Of(h.Host.Engine).couponChargeAt = dueIn is { } d ? (int)DateUtil.GetTimestamp() + d : 0;
        h.Host.Engine.SetApplicationPaused(true);
        Assert.Equal(string.Format(scheduled, StringManager.GetString("push.coupon.title")), string.Join(",", push.Calls));
        h.Host.Engine.SetApplicationPaused(false);
        // Coming back to the front cancels the reminder by the same id, 1, under which it was
        // scheduled.
        Assert.Equal("cancel 1", push.Calls[^1]);
    }

    [Fact]
    public void Going_to_the_background_before_sign_in_makes_no_world()
    {
        // There is no sign-in in this test, so going to the background must not create a world
        // just to look for a coupon time.
        Manager();
        push.Calls.Clear();
        h.Host.Engine.SetApplicationPaused(true);
        Assert.False(Lumvex.App.Shell.AppState.Of(h.Host.Engine).HasWorld);
        Assert.DoesNotContain(push.Calls, c => c.StartsWith("schedule", StringComparison.Ordinal));
    }

    const string Outfit = "{\"code\":200,\"coordination\":{\"coordination_id\":12,\"avatar_image_path\":\"c/12/a.png\",\"background_image_path\":\"c/12/b.png\",\"content\":\"Pastel day\",\"user\":{\"mid\":\"u1\",\"nickname\":\"Mimi\"}}}";

    [Fact]
    public void The_outfit_pop_up_shows_the_outfit_and_opens_Codi_View_with_it()
    {
        h.SignIn("m1", "t1");
        h.Server.Reply(Outfit);
        var dlg = DialogOpenCodi.Show(12);
        // The data is set once the reply has been read, so the texts and pictures can be checked
        // after this.
        Assert.True(h.Host.StepUntilRealtime(() => dlg.codiData != null, Lumvex.TestSupport.Waits.Limit));
        Assert.Equal("{\"coordination_id\":12}", h.Server.Seen[0].Text);
        Assert.Equal(("Mimi", "Pastel day", "c/12/a.png", "c/12/b.png"), (dlg.itemName!.Text, dlg.subText!.Text, dlg.front!.path, dlg.back!.path));
        dlg.OnClickOpen();
        Assert.True(h.Host.StepUntilRealtime(() => ActivityManager.GetActivity() != null, Lumvex.TestSupport.Waits.Limit));
        var screen = ActivityManager.GetActivity()!;
        Assert.Equal("Codi View", screen.name);
        // The screen gets the very object that the pop-up loaded, not one read again from the
        // service.
        Assert.Same(dlg.codiData, screen.GetBundleObject<CodiData>("content"));
        // The pop-up takes some steps to close after the screen has opened.
        h.Host.Step(40);
        Assert.Equal(0, DialogManager.Count(h.Host.Engine));
    }

    /// <summary>
    /// Code 406 shows a text from the table and not the status "gone", while for 1003 the status
    /// sent by the service is shown as it is.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":406,\"status\":\"gone\",\"coordination\":{}}", "message.deleted_snap", true)]
    [InlineData("{\"code\":1003,\"status\":\"This outfit does not exist\"}", "This outfit does not exist", false)]
    public void A_deleted_or_missing_outfit_closes_the_pop_up_with_a_toast(string reply, string toast, bool fromTable)
    {
        h.SignIn("m1", "t1");
        h.Server.Reply(reply);
        var dlg = DialogOpenCodi.Show(12);
        // Waits for both the removal and the toast, so the checks do not depend on which comes
        // first.
        Assert.True(h.Host.StepUntilRealtime(() => dlg.removed && ToastManager.Of(h.Host.Engine).list.Count > 0, Lumvex.TestSupport.Waits.Limit),
            $"removed {dlg.removed}, toasts {ToastManager.Of(h.Host.Engine).list.Count}");
        Assert.Null(dlg.codiData);
        Assert.Equal(fromTable ? StringManager.GetString(toast) : toast, ToastManager.Of(h.Host.Engine).list.Single().text);
        Assert.Null(ActivityManager.GetActivity());
    }
}
