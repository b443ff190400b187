/*
 * Checks what sending a request leaves in the log: keys stay readable, secret values are masked,
 * failure texts carry no token and long replies are cut. Two tests send through a rig whose Server
 * plays back scripted replies and records what it saw, then read the rig's Logs; the other one
 * uses a real HttpService against a closed port. Sends, Start and Secrets belong together: a name
 * picks a request, and the secret values put in that request must be listed for the check to find
 * them.
 */
using System.Collections;
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.Engine.Json;
using Lumvex.Engine.Net;

namespace Lumvex.App.Tests.Service.Api;

public class LogTests : IDisposable
{
    readonly ServiceRig h = new();

    public void Dispose() => h.Dispose();

    const string Token = "TOKEN-s3cr3t";

    /// <summary>
    /// A value is looked for in the log only when it stands here, so a new request in Start needs
    /// its secret values added.
    /// </summary>
    static readonly string[] Secrets =
        ["pw-current", "pw-new", "pw-guest", "pw-typed", "mika@example.com", "guest-7@example.com", "new@example.com", "push-abc", "device-xyz", Token,
         "receipt-9f3a"];

    /// <summary>
    /// A name without an arm of its own in Start, such as "token", reaches the last arm and sends
    /// the token check.
    /// </summary>
    public static TheoryData<string> Sends() => ["signin", "signup", "password", "push", "info", "email", "register", "token", "credit"];

    static IEnumerator Start(string which) => which switch
    {
        "signin" => new ReqSignin { email = "mika@example.com", password = "pw-typed", countryCode = "JP" }.Post<ResSignin>(),
        "signup" => new ReqSignup { email = "new@example.com", password = "pw-new", guestEmail = "guest-7@example.com", guestPassword = "pw-guest" }.Post<ResSignup>(),
        "password" => new ReqChangePassword { password = "pw-current", newPassword = "pw-new" }.Post<ResChangePassword>(),
        "push" => new ReqSetPushToken { pushToken = "push-abc" }.Post<ResSetPushToken>(),
        "info" => new ReqGetInfo { deviceId = "device-xyz", countryCode = "" }.Post<ResGetInfo>(),
        "email" => new ReqModifyEmail { newEmail = "new@example.com" }.Post<ResModifyEmail>(),
        "register" => new ReqRegister { nickname = "Mika", deviceId = "device-xyz", countryCode = "JP" }.Post<ResRegister>(),
        "credit" => new Lumvex.App.Service.Api.Items.ReqCreditCharge { chargeNo = 12, productNo = 2, receipt = "receipt-9f3a" }.Post<Lumvex.App.Service.Api.Items.ResCreditCharge>(),
        _ => new ReqCheckToken { mid = "m-1", token = Token }.Post<ResCheckToken>(),
    };

    [Theory]
    [MemberData(nameof(Sends))]
    public void Log_lines_keep_every_key_but_no_secret_value(string which)
    {
        h.SignIn("m-1", Token);
        // The service may echo secrets back, nested too.
        h.Server.Reply($"{{\"code\":200,\"guest_email\":\"guest-7@example.com\",\"guest_password\":\"pw-guest\",\"token\":\"{Token}\",\"user\":{{\"email\":\"mika@example.com\"}},\"list\":[{{\"password\":\"pw-typed\"}}]}}");
        h.Run(Start(which));

        var lines = h.Logs.Select(l => l.Message).ToList();
        // Single also holds each send to exactly one request line and one data line.
        var request = Assert.Single(lines, l => l.StartsWith("request to ", StringComparison.Ordinal));
        var data = Assert.Single(lines, l => l.StartsWith("data : ", StringComparison.Ordinal));
        // Masking must reach below the top level: an email within an object and a password within
        // a list.
        Assert.Contains(lines, l => l.Contains("\"guest_email\":\"***\"") && l.Contains("\"user\":{\"email\":\"***\"}") && l.Contains("[{\"password\":\"***\"}]"));
        Assert.Contains("os=a&", request);
        Assert.DoesNotContain(Token, request);
        foreach (var line in lines)
            foreach (var secret in Secrets)
                Assert.DoesNotContain(secret, line);

        // The keys themselves stay.
        var body = Assert.Single(h.Server.Seen).Text;
        // The keys are taken from the body the server received, so the check follows the request
        // without a list of names to maintain.
        foreach (var key in JsonValue.Parse(body).Keys) Assert.Contains($"\"{key}\":", data);
    }

    [Fact]
    public void Transport_failure_text_names_no_query_and_no_token()
    {
        // Port 0 lets the system pick a free port, which refuses connections once the listener has
        // stopped.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop(); // nothing listens there now
        // The field's rig is not used in this test. xUnit disposes the class afterwards, so the
        // rig is disposed twice and has to accept that.
        h.Dispose();
        using var real = new ServiceRig($"http://127.0.0.1:{port}/", new HttpService());
        real.SignIn("m-1", Token);
        string? error = null;
        var task = real.Runner.StartTask(new ReqGetPoints().Post<ResGetPoints>(_ => { }, e => error = e));
        Assert.True(real.Host.StepUntilRealtime(() => !task.IsRunning, Lumvex.TestSupport.Waits.Limit));
        Assert.NotNull(error);
        Assert.DoesNotContain(Token, error);
        Assert.DoesNotContain("token=", error);
        // The exception is joined to the message because its text could name the request address
        // too.
        Assert.All(real.Logs, l => Assert.DoesNotContain(Token, l.Message + l.Exception));
    }

    [Fact]
    public void Long_replies_are_logged_cut_with_their_length_and_odd_text_reads_as_any_other()
    {
        // The title holds the JSON escape for half of a surrogate pair, and 3000 entries push the
        // reply past the logging limit.
        var list = string.Join(",", Enumerable.Range(0, 3000).Select(i => $"{{\"point\":{i},\"title\":\"t\\ud800{i}\"}}"));
        var reply = $"{{\"code\":200,\"page\":0,\"count\":3000,\"point_record_list\":[{list}]}}";
        h.Server.Reply(reply);

        var (res, error, failed) = h.Send<ResGetPointHistory>((ok, err) => new ReqGetPointHistory { page = 0, count = 3000, month = "202401" }.Post(ok, err));

        Assert.False(failed, error);
        Assert.Equal(3000, res!.list.Count);
        var logged = Assert.Single(h.Logs, l => l.Message.StartsWith("{\"code\":200", StringComparison.Ordinal)).Message;
        // The 64 characters above the limit leave room for the note that is added after the cut.
        Assert.InRange(logged.Length, Redaction.MaxLogged, Redaction.MaxLogged + 64);
        // The length in the note is that of the masked text, not of the raw reply.
        Assert.EndsWith($"(cut, {Redaction.Json(reply).Length} characters)", logged);
        // The unpaired half is logged as U+FFFD; the 0 after it is the index of the first entry.
        Assert.Contains("t\uFFFD0", logged);
    }
}
