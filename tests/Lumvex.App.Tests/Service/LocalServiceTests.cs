/*
 * Drives the account and user requests over real HTTP against the fixture's service and checks
 * both the replies and the app state they change. Every send goes through Result, which starts the
 * request as a task, steps the host until a callback arrives and returns reply, error and outcome;
 * Call adds the demand that it succeeded. SignUpAsGuest comes first in each test, because it saves
 * the account and token that later requests send. The service is shared by the tests of the class
 * while each test has its own harness, so nicknames and addresses are made unique.
 */
using System.Collections;
using Lumvex.App.Service;
using Lumvex.Engine;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Service;

using Lumvex.App.Shell;

/// <summary>The user records over real HTTP against the local stand-in service.</summary>
[Collection(ServiceCollection.Name)]
public class LocalServiceTests : IClassFixture<LocalServiceFixture>, IDisposable
{
    readonly LocalServiceFixture service;
    readonly ServiceHarness h;

    public LocalServiceTests(LocalServiceFixture service)
    {
        this.service = service;
        h = new ServiceHarness(service.BaseUrl, new HttpService());
    }

    public void Dispose() => h.Dispose();

    /// <summary>Sends over the network and fails the test with the error text when the send fails.</summary>
    T Call<T>(Func<Action<T>, Action<string?>, IEnumerator> start) where T : Response
    {
        // For sends that must succeed. A test that expects a refusal calls Result directly and
        // inspects the error.
        var r = Result(start);
        Assert.False(r.Failed, $"{typeof(T).Name} failed: {r.Error}");
        return r.Reply!;
    }

    (T? Reply, string? Error, bool Failed) Result<T>(Func<Action<T>, Action<string?>, IEnumerator> start) where T : Response
    {
        T? ok = null;
        string? error = null;
        var done = false;
        var task = h.Runner.StartTask(start(r => { ok = r; done = true; }, e => { error = e; done = true; }));
        // A task that stops without calling back also ends the wait, so a thrown exception shows
        // up at once through the next check rather than after 20 seconds.
        Assert.True(h.Host.StepUntilRealtime(() => done || !task.IsRunning, TimeSpan.FromSeconds(20)), "no reply in time");
        Assert.True(done, $"send ended without a callback: {task.Error?.Message}");
        // The error text alone does not decide: an error callback given null leaves both values
        // null, and that still counts as failed.
        return (ok, error, error != null || ok == null);
    }

    /// <summary>
    /// "mk" and eight hex digits, ten characters in all. A fixed name would be taken as soon as a
    /// second test registered it.
    /// </summary>
    static string Nick() => "mk" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>Guest sign-up and sign-in the way the account scene does it.</summary>
    void SignUpAsGuest(string nickname)
    {
        // The order matters: the name is checked while still free, registration returns the
        // credentials, and sign-in uses them to get the token.
        var check = Call<ResCheckNickname>((ok, err) => new ReqCheckNickname { nickname = nickname }.Post(ok, err));
        Assert.True(check.isValid);
        // The first reply has already set the server clock, before any sign-in.
        Assert.True(ServerTime.inited);

        var reg = Call<ResRegister>((ok, err) => new ReqRegister { nickname = nickname, deviceId = "dev-test", countryCode = "JP" }.Post(ok, err));
        Assert.False(string.IsNullOrEmpty(reg.email));
        // The sign-in below reads its email and password back from the saved account, so this has
        // to come first.
        App.account.Save(reg.email!, reg.password!);

        var login = Call<ResSignin>((ok, err) => new ReqSignin { email = App.account.email, password = App.account.password, countryCode = "JP" }.Post(ok, err));
        // Without the saved token, requests made after login would have nothing to identify the
        // user with.
        login.SaveToken();
        Assert.True(App.account.hasToken);
        Assert.Equal(0, App.lastSaleId);
    }

    [Fact]
    public void Guest_signs_up_signs_in_checks_its_token_and_loads_its_data()
    {
        var nickname = Nick();
        SignUpAsGuest(nickname);

        var token = Call<ResCheckToken>((ok, err) => new ReqCheckToken().Post(ok, err));
        Assert.True(token.success);
        // A wrong token is not a failed send: the reply arrives as a success whose own flag is
        // false, which is why Call is right here.
        var stale = Call<ResCheckToken>((ok, err) => new ReqCheckToken { token = "not-the-token" }.Post(ok, err));
        Assert.False(stale.success);

        var info = Call<ResGetInfo>((ok, err) => new ReqGetInfo { deviceId = "dev-test", countryCode = "JP", isAppStartUp = true }.Post(ok, err));
        Assert.Equal((nickname, 1, 0), (info.nickname, info.isGuest, info.studio.studioId));
        Assert.Contains(info.gender, new[] { "W", "M", "O", "N" });
        Assert.True(info.dailyTouchMax > 0);
        // The reply alone changes nothing the test can see in the world; this step copies it
        // there, and the next lines compare the two.
        info.ApplyAtStartUp();
        Assert.Equal((App.account.mid, nickname, true), (World.app.user.mid, World.app.user.nickname, World.app.user.isGuest));
        Assert.Equal(info.money, World.app.acorn);
        // Two minutes of slack between the local clock and the server's, since only rough
        // agreement is needed.
        Assert.True(Math.Abs(DateTimeOffset.UtcNow.ToUnixTimeSeconds() - ServerTime.now) < 120);

        var coupon = Call<ResGetCoupon>((ok, err) => new ReqGetCoupon().Post(ok, err));
        Assert.Equal(info.coupon, coupon.coupon);

        // The same nickname is now taken.
        Assert.False(Call<ResCheckNickname>((ok, err) => new ReqCheckNickname { nickname = nickname }.Post(ok, err)).isValid);
    }

    [Fact]
    public void Account_settings_requests_change_the_account_on_the_service()
    {
        SignUpAsGuest(Nick());
        Call<ResSetPushToken>((ok, err) => new ReqSetPushToken { pushToken = "push-" + Guid.NewGuid().ToString("N") }.Post(ok, err));
        Call<ResModifyLanguage>((ok, err) => new ReqModifyLanguage { languageCode = "ja" }.Post(ok, err));

        var email = $"{Nick()}@example.com";
        // The guest's credentials go along with the new ones, so the existing guest becomes a full
        // account; the guest flag read below turns from 1 to 0.
        Call<ResSignup>((ok, err) => new ReqSignup { email = email, password = "Passw0rd-1", guestEmail = App.account.email, guestPassword = App.account.password }.Post(ok, err));
        // Saved after the sign-up succeeded, since the guest credentials were still needed to send
        // it.
        App.account.Save(email, "Passw0rd-1");
        Assert.Equal(0, Call<ResGetInfo>((ok, err) => new ReqGetInfo { deviceId = "d", countryCode = "" }.Post(ok, err)).isGuest);

        // The password changes before the email, so the sign-ins below must use both new values
        // together.
        Call<ResChangePassword>((ok, err) => new ReqChangePassword { password = "Passw0rd-1", newPassword = "Passw0rd-2" }.Post(ok, err));
        var newEmail = $"{Nick()}@example.com";
        Call<ResModifyEmail>((ok, err) => new ReqModifyEmail { newEmail = newEmail }.Post(ok, err));

        // The new credentials sign in; the old password no longer does, and its refusal is the service's status.
        Call<ResSignin>((ok, err) => new ReqSignin { email = newEmail, password = "Passw0rd-2", countryCode = "" }.Post(ok, err));
        // Only the password is old here; the email is the new one, so the refusal can come from
        // nothing but the password.
        var wrong = Result<ResSignin>((ok, err) => new ReqSignin { email = newEmail, password = "Passw0rd-1", countryCode = "" }.Post(ok, err));
        Assert.True(wrong.Failed);
        Assert.False(string.IsNullOrEmpty(wrong.Error));

        Call<ResDeleteAccount>((ok, err) => new ReqDeleteAccount().Post(ok, err));
        // The deleted account's token is answered, not refused as a send: the call succeeds and
        // its flag says false.
        Assert.False(Call<ResCheckToken>((ok, err) => new ReqCheckToken().Post(ok, err)).success);
    }

    // The rest of the segment. The stand-in serves some of these with later features; until then it answers
    // with a refusal code and a status, which must reach the error callback as that text.
    public static TheoryData<string> Others() =>
    [
        "user/get_other_profile", "user/get_point", "user/get_point_record_list", "user/get_social_message_list",
        "user/getgiftinfolist", "user/modify", "user/modify_description", "user/modify_gender",
        "user/receive_social_money", "user/receivegift", "user/sendgift",
    ];

    /// <summary>
    /// Each arm names its own reply type, and the callbacks fit because an action on the base reply
    /// accepts a derived one. The last arm serves "user/sendgift" and also catches a path without
    /// an arm, so a path added to Others needs an arm here or it will send a gift.
    /// </summary>
    static IEnumerator Send(string path, Action<Response> ok, Action<string?> err) => path switch
    {
        "user/get_other_profile" => new ReqGetProfile { hostMid = App.account.mid, withMoreInfo = true }.Post<ResGetProfile>(ok, err),
        "user/get_point" => new ReqGetPoints().Post<ResGetPoints>(ok, err),
        "user/get_point_record_list" => new ReqGetPointHistory { page = 0, count = 30, month = DateTime.UtcNow.ToString("yyyyMM") }.Post<ResGetPointHistory>(ok, err),
        "user/get_social_message_list" => new ReqGetSocialMessageList { page = 0, count = 15 }.Post<ResGetSocialMessageList>(ok, err),
        "user/getgiftinfolist" => new ReqGetGift { worldId = 1 }.Post<ResGetGift>(ok, err),
        "user/modify" => new ReqModifyUser { nickname = Nick(), description = "hello" }.Post<ResModifyUser>(ok, err),
        "user/modify_description" => new ReqModifyDescription { description = "hello" }.Post<ResModifyDescription>(ok, err),
        "user/modify_gender" => new ReqModifyGender { gender = "W" }.Post<ResModifyGender>(ok, err),
        "user/receive_social_money" => new ReqRecvSocialMoney { messageId = 1 }.Post<ResRecvSocialMoney>(ok, err),
        "user/receivegift" => new ReqRecvGift { giftId = 1 }.Post<ResRecvGift>(ok, err),
        _ => new ReqSendGift { worldId = 1, receiverMid = App.account.mid, giftType = 1, giftCount = 1 }.Post<ResSendGift>(ok, err),
    };

    [Theory]
    [MemberData(nameof(Others))]
    public void Every_other_user_request_reaches_the_service_and_ends_in_one_callback(string path)
    {
        // Every case makes a fresh user, as these requests carry the account's id and token.
        SignUpAsGuest(Nick());
        var r = Result<Response>((ok, err) => Send(path, ok, err));
        // Either ending passes, provided it is complete: a refusal must bring readable text, a
        // success must carry code 200. Result has already failed the test if no callback came.
        if (r.Failed) Assert.False(string.IsNullOrWhiteSpace(r.Error), $"{path}: refusal without a status");
        else Assert.Equal(200, r.Reply!.code);
    }
}
