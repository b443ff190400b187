/*
 * Checks the path of a request from its record to its callbacks: address and query, JSON or
 * multipart body, accepted codes, error texts and the frame in which callbacks run. Most tests use
 * a ServiceRig whose scripted server records what was sent and gives queued replies in order; one
 * swaps in a real client to meet a closed port. Start maps an operation name to a way of sending,
 * so the same checks run over all of them. Send yields the reply or error, while Run gives the
 * task, for sends that end without a callback.
 */
using System.Collections;
using System.Net;
using System.Text;
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.Json;
using Lumvex.Engine.Net;
using Lumvex.Engine.Text;

namespace Lumvex.App.Tests.Service;
/// <summary>A request with one of every body type, and files for the uploads.</summary>
internal sealed class ProbeRequest : RequestAfterLogin
{
    /// <summary>
    /// 2^53 + 1, the first whole number a double cannot hold. Passing through a double would turn
    /// it into 9007199254740992.
    /// </summary>
    public long bigId = 9007199254740993;
    /// <summary>
    /// Three different lengths, so a part can be traced to its index: the plain upload takes the
    /// first, the profile upload all three.
    /// </summary>
    public byte[]?[] files = [[1, 2, 3], [4, 5], [6]];
    public bool acceptDeleted;

    public override string Url => ApiUrl("probe/send");

    public override void ToJson(JsonObjectBuilder node)
    {
        // Keys are written in the order of these calls, and the expected text below depends on it.
        node.Set("big_id", bigId);
        node.Flag("on", true);
        node.Flag("off", false);
        node.Text("name", "Mika \"M\" 美香");
    }

    /// <summary>
    /// Null past the end tells the sender there is no such file; an entry may also be null or
    /// empty.
    /// </summary>
    public override byte[]? GetFile(int index) => index < files.Length ? files[index] : null;

    // The outfit get takes 406 (a deleted outfit) as a success; this stands in for it.
    protected override bool IsAcceptedCode(int code) => base.IsAcceptedCode(code) || (acceptDeleted && code == 406);
}

public class PipelineTests : IDisposable
{
    readonly ServiceRig h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void Plain_request_sends_only_os_and_version_and_its_body()
    {
        // Signed in on purpose: the id and token exist, and a plain request must still leave them
        // out of its query.
        h.SignIn("m-1", "tok-1");
        var r = h.Send<ResCheckNickname>((ok, err) => new ReqCheckNickname { nickname = "Mika" }.Post(ok, err));
        // No reply was queued, so the rig's default answer counts as a success.
        Assert.False(r.Failed);
        var seen = Assert.Single(h.Server.Seen);
        Assert.Equal("POST", seen.Method);
        // Every pair ends with "&", the last one included.
        Assert.Equal($"http://svc.test/api/user/check_nickname?os=a&version={App.version}&", seen.Uri.OriginalString);
        Assert.Equal("application/json", seen.ContentType);
        Assert.Equal("{\"nickname\":\"Mika\"}", seen.Text);
    }

    [Fact]
    public void After_login_request_adds_mid_and_token_and_writes_keys_in_order()
    {
        h.SignIn("m-1", "tok-1");
        var req = new ReqGetInfo { deviceId = "dev-9", countryCode = "JP", isAppStartUp = true };
        h.Send<ResGetInfo>((ok, err) => req.Post(ok, err));
        var seen = Assert.Single(h.Server.Seen);
        Assert.Equal($"/api/user/get_info?os=a&version={App.version}&mid=m-1&token=tok-1&", seen.PathAndQuery);
        Assert.Equal("{\"os\":\"a\",\"device_id\":\"dev-9\",\"country_code\":\"JP\",\"is_app_start_up\":1}", seen.Text);
        Assert.Equal(["os", "version", "mid", "token"], req.parameters.Select(p => p.Key));
    }

    [Fact]
    public void Body_keeps_long_ids_whole_flags_as_numbers_and_empty_bodies_as_braces()
    {
        // Quotes are escaped but Japanese text is written as it is, and flags become 1 and 0
        // rather than true and false.
        Assert.Equal("{\"big_id\":9007199254740993,\"on\":1,\"off\":0,\"name\":\"Mika \\\"M\\\" 美香\"}", new ProbeRequest().MakeJson());
        Assert.Equal("{}", new ReqGetCoupon().MakeJson());
        h.Send<ResGetCoupon>((ok, err) => new ReqGetCoupon().Post(ok, err));
        Assert.Equal(Encoding.UTF8.GetBytes("{}"), h.Server.Seen[0].Body);
    }

    /// <summary>
    /// The second row shows the escaping: the space in "m 1" becomes %20, and "/", "&amp;" and "="
    /// in the token become %2F, %26 and %3D, so a token cannot add pairs of its own. Unreserved
    /// marks such as "-", "_", "." and "~" pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("", "", "mid=&token=&")]
    [InlineData("m 1", "a/b&c=d", "mid=m%201&token=a%2Fb%26c%3Dd&")]
    [InlineData("0af3", "Zx9_-.~", "mid=0af3&token=Zx9_-.~&")]
    public void Query_values_are_escaped_and_empty_values_keep_their_key(string mid, string token, string tail)
    {
        h.SignIn(mid, token);
        var req = new ReqGetPoints();
        Assert.Equal($"?os=a&version={App.version}&{tail}", req.Parameters);
    }

    /// <summary>
    /// Five operations with thirteen codes give 65 rows, of which nine are accepted: 200 for each
    /// operation, and 1013, 1101, 1102 and 1103 for the plain post only. The same ProbeRequest
    /// fails on 1013 when uploaded, so the wider set belongs to the operation and not to the
    /// record.
    /// </summary>
    public static TheoryData<string, int, bool> Codes()
    {
        var d = new TheoryData<string, int, bool>();
        foreach (var op in new[] { "post", "multipart", "profile", "creator", "creator as a request" })
            // Beside the accepted codes, their neighbours and 1009 (refused as already done), which are failures.
            foreach (var code in new[] { 200, 1013, 1101, 1102, 1103, 406, 0, 500, 1009, 1012, 1014, 1100, 1104 })
                d.Add(op, code, code == 200 || (op == "post" && code is 1013 or 1101 or 1102 or 1103));
        return d;
    }

    /// <summary>
    /// Only "post" passes acceptDeleted on; the other operations ignore it. An unknown name throws,
    /// so a misspelt case cannot pass unnoticed.
    /// </summary>
    static IEnumerator Start(string op, Action<Response> ok, Action<string?> err, bool acceptDeleted = false) => op switch
    {
        "post" => new ProbeRequest { acceptDeleted = acceptDeleted }.Post(ok, err),
        "multipart" => new ProbeRequest().PostByMultiPart(ok, err),
        "profile" => new ProbeRequest().PostWithProfile(ok, err),
        "creator" => Creator(1).Post(ok, err),
        // Through the base type the upload stays the upload.
        "creator as a request" => ((Request)Creator(1)).Post(ok, err),
        _ => throw new ArgumentException(op),
    };

    static ReqRegisterCustomizeItem Creator(int layers)
    {
        var r = new ReqRegisterCustomizeItem { itemSetId = 7, name = "ribbon", ignoreUpper = true, thumbnail_1x = [9], thumbnail_2x = [9, 9] };
        // Each picture's first byte names its layer: 10 + i at single size, 20 + i and a zero at
        // double size. The second layer's double picture is therefore {21, 0}.
        r.image_1x = Enumerable.Range(0, layers).Select(i => (byte[]?)[(byte)(10 + i)]).ToArray();
        r.image_2x = Enumerable.Range(0, layers).Select(i => (byte[]?)[(byte)(20 + i), 0]).ToArray();
        // Layers count from 1 in the body while the arrays count from 0.
        for (var i = 0; i < layers; i++) r.list.Add(new Lumvex.App.Service.Api.Items.ReformItemData(i + 1, 12.5f, -4));
        return r;
    }

    static IEnumerator Inside(IEnumerator send)
    {
        // The send starts a frame later and inside another routine, so it has to find its app
        // through the task that is stepping it and not through the caller.
        yield return null;
        yield return send;
    }

    // Two apps on one thread: the one made last is the thread's, yet a send goes out for the app whose task steps it,
    // to its service, with its account, and its reply lands in its world.
    [Theory]
    [InlineData("post", false)]
    [InlineData("multipart", false)]
    [InlineData("profile", false)]
    [InlineData("creator as a request", false)]
    [InlineData("post", true)]
    public void A_send_is_for_the_app_whose_task_steps_it_not_the_app_made_last_on_the_thread(string op, bool yielded)
    {
        h.SignIn("m-1", "tok-1");
        // Made after the first rig, so it is now the thread's app, and a send that asked the
        // thread would go to other.test as m-2.
        using var later = new ServiceRig("http://other.test/");
        later.SignIn("m-2", "tok-2");
        var r = h.Send<Response>((ok, err) => yielded ? Inside(Start(op, ok, err)) : Start(op, ok, err));
        Assert.False(r.Failed);
        var seen = Assert.Single(h.Server.Seen);
        Assert.Equal(("svc.test", true), (seen.Uri.Host, seen.PathAndQuery.Contains("&mid=m-1&token=tok-1&")));
        // The host check shows where the send went; this shows that nothing went to the other
        // service as well.
        Assert.Empty(later.Server.Seen);

        h.Server.Reply("{\"code\":200,\"money\":340}");
        Assert.False(h.Send<ResRecvSocialMoney>((ok, err) => new ReqRecvSocialMoney { messageId = 5 }.Post(ok, err)).Failed);
        // The reply's money goes only into the world of the app that sent: 340 there, still 0 in
        // the later one.
        Assert.Equal((340, 0), (Lumvex.App.Shell.Users.World.Of(h.Host.Engine).acorn, Lumvex.App.Shell.Users.World.Of(later.Host.Engine).acorn));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Each_send_operation_accepts_only_its_codes(string op, int code, bool accepted)
    {
        // The status repeats the code, so a refusal shows that its own text reached the error
        // callback.
        h.Server.Reply($"{{\"code\":{code},\"status\":\"refused {code}\"}}");
        var r = h.Send<Response>((ok, err) => Start(op, ok, err));
        Assert.Equal(!accepted, r.Failed);
        if (accepted) Assert.Equal(code, r.Reply!.code);
        else Assert.Equal($"refused {code}", r.Error);
    }

    [Fact]
    public void Code_406_is_a_success_only_for_the_request_that_takes_it_and_a_missing_code_fails()
    {
        // The three replies are used up in this order, one for each send below.
        h.Server.Reply("{\"code\":406}").Reply("{\"status\":\"no code\"}").Reply("{}");
        Assert.False(h.Send<Response>((ok, err) => Start("post", ok, err, acceptDeleted: true)).Failed);
        var noCode = h.Send<Response>((ok, err) => Start("post", ok, err));
        // A missing code counts as a refusal, and the status is still passed on. With no status
        // either, the error callback runs with null, so callers must be ready for that.
        Assert.Equal((true, "no code"), (noCode.Failed, noCode.Error));
        var bare = h.Send<Response>((ok, err) => Start("post", ok, err));
        Assert.Equal((true, (string?)null), (bare.Failed, bare.Error));
    }

    /// <summary>
    /// Looked up at each use from the text table: the general words a player sees when a send fails
    /// for technical reasons.
    /// </summary>
    static string Plain => Lumvex.App.Shell.Text.StringManager.GetString(Request.FailureKey);

    [Fact]
    public void Http_error_status_tells_the_plain_text_and_logs_the_client_text_not_the_reply_status()
    {
        // The body claims success, but the HTTP status decides first, so neither its code nor its
        // "fine" may come through.
        h.Server.Reply("{\"code\":200,\"status\":\"fine\"}", HttpStatusCode.InternalServerError);
        var r = h.Send<Response>((ok, err) => new ReqGetPoints().Post(ok, err));
        Assert.Equal((true, Plain), (r.Failed, r.Error));
        Assert.Contains(h.Logs, l => l.Level == LogLevel.Error && l.Message == "HTTP 500 Internal Server Error");

        // The gateway's GET reaches no screen: its caller keeps the reason.
        h.Server.Reply("{}", HttpStatusCode.InternalServerError);
        // Get hands the technical reason to its caller, while Post replaces it with the plain text
        // and logs the reason.
        var get = h.Send<Response>((ok, err) => new GatewayChecker { address = "http://svc.test/gateway_config.json" }.Get(ok, err));
        Assert.Equal((true, "HTTP 500 Internal Server Error"), (get.Failed, get.Error));
    }

    [Fact]
    public void Unreadable_reply_and_throwing_success_callback_end_in_the_error_callback_with_the_plain_text()
    {
        h.Server.Reply("<html>oops</html>").Reply("{\"code\":200}");
        var bad = h.Send<Response>((ok, err) => new ReqGetPoints().Post(ok, err));
        Assert.Equal((true, Plain), (bad.Failed, bad.Error));
        Assert.Contains(h.Logs, l => l.Level == LogLevel.Error && l.Message.StartsWith("invalid JSON", StringComparison.Ordinal));
        // The log says that the reply was unreadable without quoting it.
        Assert.DoesNotContain(h.Logs, l => l.Message.Contains("oops"));

        string? error = null;
        var calls = 0;
        // An exception from the success callback is caught by the send and turned into the error
        // callback. Both callbacks can therefore run for one send, the success one once and then
        // the error one.
        h.Run(new ReqGetPoints().Post<ResGetPoints>(_ => { calls++; throw new InvalidOperationException("screen broke"); }, e => error = e));
        Assert.Equal((1, Plain), (calls, error));
        Assert.Contains(h.Logs, l => l.Level == LogLevel.Error && l.Message == "screen broke");
    }

    [Fact]
    public void A_service_that_cannot_be_reached_is_told_in_the_text_table_words_and_logged_with_its_reason()
    {
        // Binding to port 0 finds a free port, and stopping the listener leaves nobody on it, so
        // connecting is refused.
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        NetworkManager.Of(h.Host.Engine).SetUrl($"http://127.0.0.1:{port}/", "http://img.test/");
        // The rig's scripted client would answer for any address, so a real one has to take its
        // place.
        NetworkManager.Of(h.Host.Engine).Http = new HttpService();
        string? error = null;
        var task = h.Runner.StartTask(new ReqGetPoints().Post<ResGetPoints>(_ => { }, e => error = e));
        Assert.True(h.Host.StepUntilRealtime(() => !task.IsRunning, Lumvex.TestSupport.Waits.Limit), "the send did not end");
        Assert.Equal(Plain, error);
        // The address belongs in the log, not in the words shown to the player.
        Assert.DoesNotContain("127.0.0.1", error);
        Assert.Contains(h.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("refused", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_record_is_sent_once_and_a_second_send_fails_without_callbacks()
    {
        var req = new ReqGetPoints();
        h.Send<ResGetPoints>((ok, err) => req.Post(ok, err));
        var called = false;
        // The same record again: the send throws inside the task, so neither callback runs and
        // only the task's error tells. Each send needs a new record.
        var task = h.Run(req.Post<ResGetPoints>(_ => called = true, _ => called = true));
        Assert.False(called);
        Assert.IsType<InvalidOperationException>(task.Error);
        Assert.Contains("sent only once", task.Error!.Message);
        Assert.Single(h.Server.Seen);
    }

    [Fact]
    public void Sending_before_the_gateway_named_a_server_fails_in_the_first_step()
    {
        NetworkManager.Of(h.Host.Engine).SetUrl(null, null);
        var called = false;
        var task = h.Runner.StartTask(new ReqCheckNickname { nickname = "a" }.Post<ResCheckNickname>(_ => called = true, _ => called = true));
        // StartTask runs the first step at once, so the failure is already there before any frame
        // is stepped.
        Assert.False(task.IsRunning);
        Assert.NotNull(task.Error);
        // A few frames more, to catch a callback that might come late.
        h.Host.Step(3);
        Assert.False(called);
        Assert.Empty(h.Server.Seen);
    }

    [Fact]
    public void Unset_body_text_fails_before_anything_goes_out()
    {
        // The nickname was never set. Building the body throws and names the key, before the
        // network is touched.
        var task = h.Run(new ReqCheckNickname().Post<ResCheckNickname>(_ => { }, _ => { }));
        Assert.Contains("\"nickname\" has no value", task.Error!.Message);
        Assert.Empty(h.Server.Seen);
    }

    [Fact]
    public void Callbacks_come_in_a_later_frame_and_never_after_the_runner_is_gone()
    {
        var called = 0;
        h.Runner.StartTask(new ReqGetPoints().Post<ResGetPoints>(_ => called++, _ => called++));
        // Starting the task may send the request, but its callback waits for a later frame, so
        // callers can finish their own setup first.
        Assert.Equal(0, called);
        Assert.True(h.Host.StepUntilRealtime(() => called == 1, Lumvex.TestSupport.Waits.Limit));

        // The gate holds the replies until both runners are gone, so they arrive with nobody left
        // to receive them.
        h.Server.Gate = new TaskCompletionSource();
        // The counter is static and may include sends from elsewhere, so the wait below compares
        // with this value and not with zero.
        var underWay = HttpService.UnderWay;
        var screen = new GameObject("screen").AddComponent<Runner>();
        var switchedOff = new GameObject("switched off").AddComponent<Runner>();
        screen.StartTask(new ReqGetPoints().Post<ResGetPoints>(_ => called++, _ => called++));
        switchedOff.StartTask(new ReqGetPoints().Post<ResGetPoints>(_ => called++, _ => called++));
        // Two ways for a runner to end: its object destroyed, or merely switched off. Neither may
        // receive a callback.
        GameObject.Destroy(screen.GameObject);
        switchedOff.GameObject.SetActive(false);
        h.Host.Step(1);
        h.Server.Gate.SetResult();
        // Both replies read, however long that takes here, and frames after for a callback that should not come.
        Assert.True(h.Host.StepUntilRealtime(() => HttpService.UnderWay <= underWay, Lumvex.TestSupport.Waits.Limit), "the replies never came");
        // The condition is never true, so this simply runs frames for 200 ms.
        h.Host.StepUntilRealtime(() => false, TimeSpan.FromMilliseconds(200));
        Assert.Equal(1, called);
    }

    [Fact]
    public void Get_takes_any_reply_code()
    {
        // This reply has no code at all. A post would refuse it, but a configuration file need not
        // carry one.
        h.Server.Reply("{\"ap_server\":\"x\"}");
        var r = h.Send<Response>((ok, err) => new GatewayProbe().Get(ok, err));
        Assert.False(r.Failed);
        var seen = Assert.Single(h.Server.Seen);
        Assert.Equal("GET", seen.Method);
        Assert.Equal($"http://gate.test/config.json?os=a&version={App.version}&", seen.Uri.OriginalString);
    }

    sealed class GatewayProbe : Request
    {
        public override string Url => "http://gate.test/config.json";
    }

    [Fact]
    public void Uploads_send_their_parts_in_order_with_names_and_file_names()
    {
        // Five sends follow, so five replies are queued.
        h.Server.Reply("{\"code\":200}").Reply("{\"code\":200}").Reply("{\"code\":200}").Reply("{\"code\":200}").Reply("{\"code\":200}");
        h.Send<Response>((ok, err) => new ProbeRequest().PostByMultiPart(ok, err));
        h.Send<Response>((ok, err) => new ProbeRequest().PostWithProfile(ok, err));
        h.Send<Response>((ok, err) => Creator(1).Post(ok, err));
        h.Send<Response>((ok, err) => Creator(3).Post(ok, err));
        h.Send<Response>((ok, err) => ((Request)Creator(3)).Post(ok, err));
        var sent = h.Server.Seen.Select(Multipart.Parse).ToList();

        Assert.Equal(["data", "image"], sent[0].Select(p => p.Name));
        Assert.Equal(["data", "face_image", "upper_body_image", "whole_body_image"], sent[1].Select(p => p.Name));
        Assert.Equal(["data", "image_1_1x", "image_1_2x", "thumbnail_1x", "thumbnail_2x"], sent[2].Select(p => p.Name));
        Assert.Equal(["data", "image_1_1x", "image_1_2x", "image_2_1x", "image_2_2x", "thumbnail_1x", "thumbnail_2x"], sent[3].Select(p => p.Name));
        // Sending through the base type must give the same parts, or callers holding a plain
        // Request would lose pictures.
        Assert.Equal(sent[3].Select(p => p.Name), sent[4].Select(p => p.Name));

        foreach (var parts in sent)
        {
            // The JSON part comes first and has no file name; the pictures share one general type
            // and name and are told apart by part name alone.
            Assert.Equal(("application/json", (string?)null), (parts[0].ContentType, parts[0].FileName));
            Assert.All(parts.Skip(1), p => Assert.Equal(("application/octet-stream", "file.dat"), (p.ContentType, p.FileName)));
        }
        // Part 2 of the profile upload is upper_body_image, the second file, {4, 5}.
        Assert.Equal(new byte[] { 4, 5 }, sent[1][2].Data);
        // Part 4 is image_2_2x, after the body and three pictures, so it holds the double picture
        // of the second layer.
        Assert.Equal(new byte[] { 21, 0 }, sent[3][4].Data);
        Assert.Equal(
            "{\"material_itemset_id\":7,\"name\":\"ribbon\",\"ignore_face\":0,\"ignore_upper\":1,\"ignore_lower\":0,\"customize_item_list\":["
            + "{\"layer\":1,\"layer_x\":12.5,\"layer_y\":-4},{\"layer\":2,\"layer_x\":12.5,\"layer_y\":-4},{\"layer\":3,\"layer_x\":12.5,\"layer_y\":-4}]}",
            Encoding.UTF8.GetString(sent[3][0].Data));
    }

    [Fact]
    public void A_missing_or_empty_picture_fails_before_sending()
    {
        // The empty file is the middle one, so the check must cover every picture and not just the
        // first.
        var empty = new ProbeRequest { files = [[1], [], [3]] };
        Assert.NotNull(h.Run(empty.PostWithProfile<Response>(_ => { }, _ => { })).Error);
        var none = Creator(1);
        // A thumbnail is required, so a missing one stops the send, unlike the empty layer below.
        none.thumbnail_2x = null;
        Assert.NotNull(h.Run(none.Post<Response>(_ => { }, _ => { })).Error);
        Assert.Empty(h.Server.Seen);

        // An empty second layer is left out rather than failing.
        var half = Creator(2);
        // Only the single-size picture is emptied. The double one still holds {21, 0}, yet both
        // parts of the layer are left out, as a layer goes as a pair or not at all.
        half.image_1x[1] = [];
        h.Send<Response>((ok, err) => half.Post(ok, err));
        Assert.Equal(["data", "image_1_1x", "image_1_2x", "thumbnail_1x", "thumbnail_2x"], Multipart.Parse(h.Server.Seen[0]).Select(p => p.Name));
    }
}
