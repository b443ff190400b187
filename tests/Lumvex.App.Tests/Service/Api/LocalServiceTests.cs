/*
 * Runs sign-up, account, profile, point, message and gift requests over HttpService against the
 * fixture's service, and checks both the replies and the app state they leave behind. A test
 * starts with SignUpAsGuest, which stores credentials and a token in the engine's AppState, and
 * its later requests go out as that account. Call and Result both step the host until a callback
 * fires; Call fails the test on an error, while Result hands the error back so that a refusal can
 * be checked. The service is shared between tests but the rig is not, so nicknames are random and
 * seeded records belong to the test's own mid.
 */
using System.Collections;
using Lumvex.App.Conversation;
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Net;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Service.Api;
/// <summary>The user records over real HTTP against the local stand-in service.</summary>
public partial class LocalServiceTests : IClassFixture<LocalServiceFixture>, IDisposable
{
    /// <summary>
    /// xUnit makes one fixture for the whole class, so a test must not count on an empty service,
    /// only on accounts it has made itself.
    /// </summary>
    readonly LocalServiceFixture service;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the account, World and gift state
    /// held by this rig's engine starts afresh.
    /// </summary>
    readonly ServiceRig h;

    public LocalServiceTests(LocalServiceFixture service)
    {
        this.service = service;
        h = new ServiceRig(service.BaseUrl, new HttpService());
    }

    public void Dispose() => h.Dispose();

    /// <summary>Sends over the network and fails the test with the error text when the send fails.</summary>
    T Call<T>(Func<Action<T>, Action<string?>, IEnumerator> start) where T : Response
    {
        var r = Result(start);
        Assert.False(r.Failed, $"{typeof(T).Name} failed: {r.Error}");
        // The null-forgiving mark holds because Result counts a null reply as failed, and the
        // assertion above has already stopped the test in that case.
        return r.Reply!;
    }

    (T? Reply, string? Error, bool Failed) Result<T>(Func<Action<T>, Action<string?>, IEnumerator> start) where T : Response
    {
        T? ok = null;
        string? error = null;
        // Both callbacks set this, so the wait ends on success and on error alike, even when the
        // error text passed on is null.
        var done = false;
        var task = h.Runner.StartTask(start(r => { ok = r; done = true; }, e => { error = e; done = true; }));
        // Watching the task as well as the flag ends the wait early when a send stops without
        // calling back, instead of running to the time limit.
        Assert.True(h.Host.StepUntilRealtime(() => done || !task.IsRunning, Lumvex.TestSupport.Waits.Limit), "no reply in time");
        // Tells a send that ended by itself from one that was answered, and shows the task's own
        // exception message, which no callback would have delivered.
        Assert.True(done, $"send ended without a callback: {task.Error?.Message}");
        // A null error text alone does not mean success: an error callback given null leaves the
        // reply null too, and that still counts as failed.
        return (ok, error, error != null || ok == null);
    }

    /// <summary>
    /// Gives "mk" and eight hex digits, ten characters such as "mk1f09ab3c", so that tests sharing
    /// the service do not claim each other's nicknames.
    /// </summary>
    static string Nick() => "mk" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>Guest sign-up and sign-in the way the account scene does it.</summary>
    void SignUpAsGuest(string nickname)
    {
        var check = Call<ResCheckNickname>((ok, err) => new ReqCheckNickname { nickname = nickname }.Post(ok, err));
        Assert.True(check.isValid);
        // The nickname check is the first request of the flow, so the server time must already be
        // set by its reply, before there is an account.
        Assert.True(ServerTime.Of(h.Host.Engine).inited);

        var reg = Call<ResRegister>((ok, err) => new ReqRegister { nickname = nickname, deviceId = "dev-" + nickname, countryCode = "JP" }.Post(ok, err));
        Assert.False(string.IsNullOrEmpty(reg.email));
        // Must come before the sign-in below, which takes its email and password from the stored
        // account and not from the registration reply.
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.Save(reg.email!, reg.password!);

        var login = Call<ResSignin>((ok, err) => new ReqSignin { email = Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.email, password = Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.password, countryCode = "JP" }.Post(ok, err));
        // Signing in does not finish the job by itself here: the token has to be saved before
        // hasToken is checked and before the caller sends requests as this guest.
        login.SaveToken();
        Assert.True(Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.hasToken);
        Assert.Equal(0, Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.lastSaleId);
    }

    /// <summary>
    /// Takes one guest from sign-up to loaded start-up data, then checks that the service and the
    /// engine's World agree about it.
    /// </summary>
    [Fact]
    public void Guest_signs_up_signs_in_checks_its_token_and_loads_its_data()
    {
        var nickname = Nick();
        SignUpAsGuest(nickname);

        // No token is set on the request, so it goes out with the one the signed-in account holds.
        var token = Call<ResCheckToken>((ok, err) => new ReqCheckToken().Post(ok, err));
        Assert.True(token.success);
        // A wrong token is answered with success false and not through the error callback, which
        // is why Call can be used here.
        var stale = Call<ResCheckToken>((ok, err) => new ReqCheckToken { token = "not-the-token" }.Post(ok, err));
        Assert.False(stale.success);

        var info = Call<ResGetInfo>((ok, err) => new ReqGetInfo { deviceId = "dev-test", countryCode = "JP", isAppStartUp = true }.Post(ok, err));
        // A new guest is marked by the number 1 and has studio id 0, as it has registered no
        // studio.
        Assert.Equal((nickname, 1, 0), (info.nickname, info.isGuest, info.studio.studioId));
        Assert.Contains(info.gender, new[] { "W", "M", "O", "N" });
        Assert.True(info.dailyTouchMax > 0);
        // The World assertions below depend on this call, which carries the mid, nickname, guest
        // mark and money of the reply over to the engine.
        info.ApplyAtStartUp();
        Assert.Equal((Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.mid, nickname, true), (World.Of(h.Host.Engine).user.mid, World.Of(h.Host.Engine).user.nickname, World.Of(h.Host.Engine).user.isGuest));
        Assert.Equal(info.money, World.Of(h.Host.Engine).acorn);
        // The engine's server time may differ from this machine's clock by less than two minutes,
        // which leaves room for a slow run.
        Assert.True(Math.Abs(DateTimeOffset.UtcNow.ToUnixTimeSeconds() - ServerTime.Of(h.Host.Engine).now) < 120);

        var coupon = Call<ResGetCoupon>((ok, err) => new ReqGetCoupon().Post(ok, err));
        Assert.Equal(info.coupon, coupon.coupon);

        // The same nickname is now taken.
        Assert.False(Call<ResCheckNickname>((ok, err) => new ReqCheckNickname { nickname = nickname }.Post(ok, err)).isValid);
    }

    /// <summary>
    /// The steps build on each other: guest, full account, new password, new email, deletion.
    /// Moving one changes which credentials the later ones need.
    /// </summary>
    [Fact]
    public void Account_settings_requests_change_the_account_on_the_service()
    {
        SignUpAsGuest(Nick());
        Call<ResSetPushToken>((ok, err) => new ReqSetPushToken { pushToken = "push-" + Guid.NewGuid().ToString("N") }.Post(ok, err));
        Call<ResModifyLanguage>((ok, err) => new ReqModifyLanguage { languageCode = "ja" }.Post(ok, err));

        var email = $"{Nick()}@example.com";
        // Passing the guest's own email and password turns that guest into a full account, so they
        // must be read before Save below replaces them.
        Call<ResSignup>((ok, err) => new ReqSignup { email = email, password = "Passw0rd-1", guestEmail = Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.email, guestPassword = Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.password }.Post(ok, err));
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.Save(email, "Passw0rd-1");
        // The test has not signed in again since the guest sign-in, yet the request is accepted
        // and the account is no longer a guest.
        Assert.Equal(0, Call<ResGetInfo>((ok, err) => new ReqGetInfo { deviceId = "d", countryCode = "" }.Post(ok, err)).isGuest);

        Call<ResChangePassword>((ok, err) => new ReqChangePassword { password = "Passw0rd-1", newPassword = "Passw0rd-2" }.Post(ok, err));
        var newEmail = $"{Nick()}@example.com";
        Call<ResModifyEmail>((ok, err) => new ReqModifyEmail { newEmail = newEmail }.Post(ok, err));

        // The new credentials sign in; the old password no longer does, and its refusal is the service's status.
        Call<ResSignin>((ok, err) => new ReqSignin { email = newEmail, password = "Passw0rd-2", countryCode = "" }.Post(ok, err));
        // The email is the new, valid one and just the password is out of date, so the refusal can
        // come from nothing but the password. Result is used because Call would fail the test.
        var wrong = Result<ResSignin>((ok, err) => new ReqSignin { email = newEmail, password = "Passw0rd-1", countryCode = "" }.Post(ok, err));
        Assert.True(wrong.Failed);
        Assert.False(string.IsNullOrEmpty(wrong.Error));

        // Deletion has to be last. Afterwards the token check is still answered normally, with
        // success false.
        Call<ResDeleteAccount>((ok, err) => new ReqDeleteAccount().Post(ok, err));
        Assert.False(Call<ResCheckToken>((ok, err) => new ReqCheckToken().Post(ok, err)).success);
    }

    /// <summary>
    /// Read from the clock at each use, so a test that compares against a fixed moment copies it to
    /// a local first, as the activity test does.
    /// </summary>
    static long Now => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>
    /// Fetches the signed-in account's data without applying it; a test that needs the values in
    /// World calls ApplyAtStartUp on the result.
    /// </summary>
    ResGetInfo Info() => Call<ResGetInfo>((ok, err) => new ReqGetInfo { deviceId = "d", countryCode = "" }.Post(ok, err));

    [Fact]
    public void Profile_requests_read_other_users_and_change_ones_own_profile()
    {
        SignUpAsGuest(Nick());
        // "sample-01" is a user the service already holds, so the exact values below are tied to
        // its sample data and change with it.
        var mimi = Call<ResGetProfile>((ok, err) => new ReqGetProfile { hostMid = "sample-01", withMoreInfo = true }.Post(ok, err));
        Assert.Equal(200, mimi.code);
        Assert.Equal(("sample-01", "Mimi", "W", "users/sample-01/", 0), (mimi.user.mid, mimi.user.nickname, mimi.user.gender, mimi.user.profilePath, mimi.user.isGuest));
        Assert.Equal((1, "Pastel Parlor", "L", 1), (mimi.studio.studioId, mimi.studio.name, mimi.studio.signKind, mimi.studio.interiorNo));
        // Her two looks, each worn again, a third with sets to buy, and seven designs on sale.
        Assert.Equal((5, 7), (mimi.takenSnapCount, mimi.saleItemsetCount));
        Assert.True(mimi.followerCount >= 3);

        // The line break has to survive being written to JSON and read back.
        var description = Call<ResModifyDescription>((ok, err) => new ReqModifyDescription { description = "hello\nthere" }.Post(ok, err));
        // The reply's field really is spelled "descrption".
        Assert.Equal("hello\nthere", description.descrption);
        Assert.Equal("O", Call<ResModifyGender>((ok, err) => new ReqModifyGender { gender = "O" }.Post(ok, err)).gender);
        var renamed = Nick();
        // Replaces nickname and description together, so "renamed" takes the place of the two-line
        // text, while the gender set just before stays "O".
        Call<ResModifyUser>((ok, err) => new ReqModifyUser { nickname = renamed, description = "renamed" }.Post(ok, err));

        var self = Call<ResGetProfile>((ok, err) => new ReqGetProfile { hostMid = Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.mid }.Post(ok, err));
        Assert.Equal((Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.mid, renamed, "renamed", "O", 1), (self.user.mid, self.user.nickname, self.user.description, self.user.gender, self.user.isGuest));
        // The profile and the account data come from two different requests and must show the same
        // changes.
        var info = Info();
        Assert.Equal((renamed, "renamed", "O"), (info.nickname, info.description, info.gender));

        // A refusal reaches the error callback as the service's status.
        var taken = Result<ResModifyUser>((ok, err) => new ReqModifyUser { nickname = "Mimi", description = "" }.Post(ok, err));
        Assert.True(taken.Failed);
        Assert.Equal("This nickname is already taken", taken.Error);
        // Just the presence of some error text is required here, unlike the taken nickname, whose
        // wording is fixed.
        var unknown = Result<ResGetProfile>((ok, err) => new ReqGetProfile { hostMid = "no-such-user" }.Post(ok, err));
        Assert.True(unknown.Failed);
        Assert.False(string.IsNullOrWhiteSpace(unknown.Error));
    }

    [Fact]
    public void Point_requests_read_the_balance_and_a_months_records()
    {
        SignUpAsGuest(Nick());
        var mid = Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.mid;
        Assert.Equal(0, Call<ResGetPoints>((ok, err) => new ReqGetPoints().Post(ok, err)).points);
        // A fixed day keeps the month queries independent of the day the test runs.
        var march = new DateTimeOffset(2026, 3, 10, 9, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        var first = service.AddPointRecord(mid, 40, "point.sold", "Ribbon blouse", march);
        service.AddPointRecord(mid, -15, "point.exchange", "", march + 3600);
        // Twenty days before 10 March 2026 is 18 February, so this record counts towards the
        // balance but belongs to the month 202602.
        service.AddPointRecord(mid, 25, "point.sold", "Star hairpin", march - 20 * 86400);
        // The balance spans the months: 40 - 15 + 25 = 50.
        Assert.Equal(50, Call<ResGetPoints>((ok, err) => new ReqGetPoints().Post(ok, err)).points);

        var history = Call<ResGetPointHistory>((ok, err) => new ReqGetPointHistory { page = 0, count = 30, month = "202603" }.Post(ok, err));
        // Two records are listed, but the month's sum and number take in the gain alone: 40 and 1,
        // not 25 and 2.
        Assert.Equal((0, 2, 40, 1), (history.page, history.count, history.monthPoint, history.monthCount));
        // Newest first: the exchange was booked an hour after the sale.
        Assert.Equal(new[] { -15, 40 }, history.list.Select(p => p.difference));
        var sale = history.list[1];
        Assert.Equal((first, "point.sold", "Ribbon blouse", (int)march), (sale.recordId, sale.reason, sale.itemsetName, sale.createdAt));

        var february = Call<ResGetPointHistory>((ok, err) => new ReqGetPointHistory { page = 0, count = 30, month = "202602" }.Post(ok, err));
        Assert.Equal((1, 25, 1), (february.count, february.monthPoint, february.monthCount));
        Assert.Equal("Star hairpin", Assert.Single(february.list).itemsetName);
    }

    [Fact]
    public void Activity_messages_are_listed_and_their_acorns_collected_once()
    {
        SignUpAsGuest(Nick());
        var mid = Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.mid;
        // Taken once, so that the seeded times and the expected last message time are the same
        // second.
        var now = Now;
        var touched = service.AddSocialMessage(mid, "sample-02", "room.touched", "R", 0, now - 60, money: 3);
        service.AddSocialMessage(mid, "sample-03", "coordination.comment", "C", 5, now - 600, payload: "Nice!");
        Info().ApplyAtStartUp();
        // Read after ApplyAtStartUp, since World has no loaded balance before that and the later
        // "+ 3" checks would start from the wrong number.
        var before = World.Of(h.Host.Engine).acorn;

        var page = Call<ResGetSocialMessageList>((ok, err) => new ReqGetSocialMessageList { page = 0, count = 15 }.Post(ok, err));
        // A new account starts with no messages of its own: only these two.
        Assert.Equal((0, 2, (int)(now - 60)), (page.page, page.count, page.lastMessageTime));
        // The list runs from newest to oldest, so the touch of a minute ago precedes the comment
        // of ten minutes ago.
        var touch = page.list[0];
        Assert.Equal((touched, "room.touched", "R", "sample-02", "Sora", "users/sample-02/", 3),
            (touch.messageId, touch.messageType, touch.contentType, touch.fromMid, touch.fromNickname, touch.profilePath, touch.money));
        Assert.Equal(("C", 5, "Nice!", "Hana", 0), (page.list[1].contentType, page.list[1].contentId, page.list[1].payload, page.list[1].fromNickname, page.list[1].money));

        // Collecting writes the new balance to World itself; no further info request is needed.
        Call<ResRecvSocialMoney>((ok, err) => new ReqRecvSocialMoney { messageId = touched }.Post(ok, err));
        Assert.Equal(before + 3, World.Of(h.Host.Engine).acorn);
        var again = Result<ResRecvSocialMoney>((ok, err) => new ReqRecvSocialMoney { messageId = touched }.Post(ok, err));
        Assert.True(again.Failed);
        Assert.False(string.IsNullOrWhiteSpace(again.Error));
        Assert.Equal(before + 3, World.Of(h.Host.Engine).acorn);
        // Asks the service as well, so the refused second collection is shown to have changed
        // neither the app's balance nor the service's.
        Assert.Equal(before + 3, Info().money);
        var after = Call<ResGetSocialMessageList>((ok, err) => new ReqGetSocialMessageList { page = 0, count = 15 }.Post(ok, err));
        // A collected message stays in the list, with its acorns down to 0.
        Assert.Equal(0, after.list.Single(m => m.messageId == touched).money);
    }

    [Fact]
    public void Gifts_are_sent_from_the_allowance_listed_and_received_once()
    {
        SignUpAsGuest(Nick());
        // Mid and token are kept aside because the second sign-up overwrites the stored account.
        // Item1 is the mid, Item2 the token.
        var receiver = (Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.mid, Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.token);
        var receiverMoney = Info().money;

        // The sender is a second guest; its giving allowance is what a new day would grant.
        SignUpAsGuest(Nick());
        var senderNickname = Info().nickname;
        service.SetBalances(Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.mid, giftMoney: 8);
        var toSelf = Result<ResSendGift>((ok, err) => new ReqSendGift { worldId = 1, receiverMid = Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.mid, giftType = 1, giftCount = 1 }.Post(ok, err));
        Assert.Equal((true, "You cannot send a gift to yourself"), (toSelf.Failed, toSelf.Error));
        // Nine against an allowance of eight is refused as a whole.
        var tooMany = Result<ResSendGift>((ok, err) => new ReqSendGift { worldId = 1, receiverMid = receiver.Item1, giftType = 1, giftCount = 9 }.Post(ok, err));
        Assert.True(tooMany.Failed);
        Call<ResSendGift>((ok, err) => new ReqSendGift { worldId = 1, receiverMid = receiver.Item1, giftType = 1, giftCount = 5 }.Post(ok, err));
        // 8 - 5 = 3, which also shows that the two refused gifts used up nothing.
        Assert.Equal(3, World.Of(h.Host.Engine).giftAcorn);

        // Putting back the mid and token is enough to act as the receiver again, with no new
        // sign-in.
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.SaveToken(receiver.Item1, receiver.Item2);
        // Emptied first, so that the single gift found below is sure to come from this reply.
        GiftManager.Of(h.Host.Engine).Clear();
        Call<ResGetGift>((ok, err) => new ReqGetGift { worldId = 1 }.Post(ok, err));
        var gift = Assert.Single(GiftManager.Of(h.Host.Engine).gifts);
        // The type sent as 1 is listed as "M", and the texts are built by the service from the
        // sender's nickname and the count.
        Assert.Equal(("M", 5, $"A gift from {senderNickname}", "5 acorns for you!", false), (gift.giftType, gift.giftCount, gift.title_en, gift.message_en, gift.done));
        Assert.False(string.IsNullOrEmpty(gift.title_ja));
        Assert.False(string.IsNullOrEmpty(gift.message_ja));
        Assert.InRange(gift.sentAt, Now - 60, Now + 5);

        var received = Call<ResRecvGift>((ok, err) => new ReqRecvGift { giftId = gift.giftId }.Post(ok, err));
        Assert.Equal(200, received.code);
        Assert.Equal(receiverMoney + 5, World.Of(h.Host.Engine).acorn);

        // The second receive is answered with 1103, which the app takes as an answer: its text is the app's
        // own for that code and the balance it carries is unchanged.
        World.Of(h.Host.Engine).acorn = -1;
        // World was just set to -1, so the right balance afterwards can only have come from this
        // reply.
        var again = Call<ResRecvGift>((ok, err) => new ReqRecvGift { giftId = gift.giftId }.Post(ok, err));
        Assert.Equal((1103, "You've already received this gift."), (again.code, again.status));
        Assert.Equal(receiverMoney + 5, World.Of(h.Host.Engine).acorn);
        Assert.Equal(receiverMoney + 5, Info().money);
        // Clearing and listing again shows that the service no longer offers a received gift, and
        // not merely that the app has dropped it.
        GiftManager.Of(h.Host.Engine).Clear();
        Call<ResGetGift>((ok, err) => new ReqGetGift { worldId = 1 }.Post(ok, err));
        Assert.Empty(GiftManager.Of(h.Host.Engine).gifts);
    }
}
