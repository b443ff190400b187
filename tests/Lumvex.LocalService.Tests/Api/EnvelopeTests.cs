/*
 * Pins down the common form of requests and replies: how bodies, flags and query values are read,
 * which requests are refused, and the exact text of the answer. PostRawAsync sends a body as
 * literal text, which the malformed cases need, while the fixture's PostAsync serves where the
 * body itself is not under test. Failures are recognised by the code inside the JSON. The paths
 * used are only vehicles, chosen for the kind of field or sign-in they require.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

public class EnvelopeTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    private async Task<JsonObject> PostRawAsync(string pathAndQuery, string body, string contentType = "application/json")
    {
        using var response = await service.Client.PostAsync(pathAndQuery, new StringContent(body, Encoding.UTF8, contentType));
        // Checked for refused requests too: an error is reported in the JSON's code, and the HTTP
        // status stays 200.
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    [Fact]
    public async Task Success_replies_carry_code_status_and_server_time()
    {
        var reply = await service.PostAsync("user/check_nickname", new { nickname = "FreshName" });
        Assert.Equal(200, Code(reply));
        Assert.Equal(1, reply["is_valid"]!.GetValue<int>());
        Assert.NotNull(reply["status"]);
        AssertServerTime(reply);
    }

    /// <summary>
    /// The rows are broken JSON, valid JSON that isn't an object, a value of the wrong type, and an
    /// object without the required key.
    /// </summary>
    [Theory]
    [InlineData("{", ApiCodeBadRequest)]
    [InlineData("[1,2,3]", ApiCodeBadRequest)]
    [InlineData("\"just text\"", ApiCodeBadRequest)]
    [InlineData("{\"nickname\": 5}", ApiCodeBadRequest)]
    [InlineData("{\"other\": \"key\"}", ApiCodeBadRequest)]
    public async Task Malformed_or_partial_bodies_fail_with_a_readable_status(string body, int code)
    {
        var reply = await PostRawAsync("api/user/check_nickname" + LocalServiceFixture.Query(), body);
        AssertFailure(reply, code);
    }

    /// <summary>
    /// Attribute arguments must be constants, and this gives the rows above and below a short name
    /// for one.
    /// </summary>
    private const int ApiCodeBadRequest = Lumvex.LocalService.Api.ApiCodes.BadRequest;

    // Flags only as the numbers 0 and 1, integers only as JSON integers: as the app writes them.
    [Theory]
    [InlineData("user/get_other_profile", "{\"host_mid\":\"\",\"with_more_info\":1}", true)]
    [InlineData("user/get_other_profile", "{\"host_mid\":\"\",\"with_more_info\":0}", true)]
    [InlineData("user/get_other_profile", "{\"host_mid\":\"\",\"with_more_info\":true}", false)]
    [InlineData("user/get_other_profile", "{\"host_mid\":\"\",\"with_more_info\":false}", false)]
    [InlineData("user/get_other_profile", "{\"host_mid\":\"\",\"with_more_info\":2}", false)]
    [InlineData("user/get_other_profile", "{\"host_mid\":\"\",\"with_more_info\":1.0}", false)]
    [InlineData("user/get_other_profile", "{\"host_mid\":\"\",\"with_more_info\":\"1\"}", false)]
    [InlineData("user/get_social_message_list", "{\"page\":0,\"count\":15}", true)]
    [InlineData("user/get_social_message_list", "{\"page\":0,\"count\":15.0}", false)]
    [InlineData("user/get_social_message_list", "{\"page\":0,\"count\":1.5e1}", false)]
    [InlineData("user/get_social_message_list", "{\"page\":\"0\",\"count\":15}", false)]
    [InlineData("user/get_social_message_list", "{\"page\":0,\"count\":3000000000}", false)]
    public async Task Flags_and_integers_are_taken_only_as_the_app_writes_them(string path, string body, bool ok)
    {
        // The number's spelling counts, not only its value: 15.0 and 1.5e1 both equal 15 and are
        // refused. 3000000000 is written as an integer but exceeds the 32-bit limit of 2147483647.
        var user = await service.CreateUserAsync();
        var reply = await PostRawAsync($"api/{path}" + LocalServiceFixture.Query(user.Mid, user.Token), body);
        if (ok) LocalServiceFixture.Expect200(reply);
        else
        {
            AssertFailure(reply, ApiCodeBadRequest);
            // The code alone could stem from another fault in the body, so the status must name
            // the type rule.
            Assert.Matches("must be (a JSON integer|the number 0 or 1)", reply["status"]!.GetValue<string>());
        }
    }

    [Fact]
    public async Task Unknown_path_fails_and_names_the_path()
    {
        var reply = await service.PostAsync("nothing/here_at_all");
        AssertFailure(reply, Lumvex.LocalService.Api.ApiCodes.UnknownPath);
        Assert.Contains("nothing/here_at_all", reply["status"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("?os=a&")]                 // no version
    [InlineData("?os=a&version=abc&")]     // not a number
    public async Task A_missing_or_bad_version_pair_is_refused(string query)
    {
        // The nickname is well formed, so only the query can cause the refusal.
        var reply = await PostRawAsync("api/user/check_nickname" + query, "{\"nickname\":\"Someone\"}");
        AssertFailure(reply, Lumvex.LocalService.Api.ApiCodes.BadRequest);
    }

    [Fact]
    public async Task Percent_encoded_query_values_are_decoded()
    {
        var user = await service.CreateUserAsync();
        // Encodes even characters that need no escaping, so "A" becomes %41. Two hex digits per
        // character are enough as long as the mid and token are ASCII.
        var encodedMid = string.Concat(user.Mid.Select(c => $"%{(int)c:X2}"));
        var encodedToken = string.Concat(user.Token.Select(c => $"%{(int)c:X2}"));
        // %61 is "a" and %35%37 is "57". The call needs a signed-in user, so success means that
        // the mid and token were decoded before they were compared.
        var reply = await PostRawAsync($"api/user/get_coupon?os=%61&version=%35%37&mid={encodedMid}&token={encodedToken}&", "{}");
        Assert.Equal(200, Code(reply));
    }

    /// <summary>
    /// The users don't exist yet when the rows are built, so names such as "me.mid" are
    /// placeholders that the test swaps for real values. Other strings are sent as they stand.
    /// </summary>
    public static TheoryData<string?, string?> BadCredentials => new()
    {
        { null, null },
        { "", "" },
        { "me.mid", "" },
        { "me.mid", "not-the-token" },
        { "other.mid", "me.token" },     // a live token with someone else's mid
    };

    [Theory]
    [MemberData(nameof(BadCredentials))]
    public async Task After_login_paths_refuse_missing_or_mismatched_credentials(string? mid, string? token)
    {
        var me = await service.CreateUserAsync();
        var other = await service.CreateUserAsync();
        string? Resolve(string? v) => v switch { "me.mid" => me.Mid, "me.token" => me.Token, "other.mid" => other.Mid, _ => v };
        // The body is complete, which leaves the credentials as the only reason to refuse.
        var reply = await service.PostAsync("user/get_info", new { os = "a", device_id = "d", country_code = "JP", is_app_start_up = 1 },
            Resolve(mid), Resolve(token));
        AssertFailure(reply, Lumvex.LocalService.Api.ApiCodes.NotSignedIn);
    }

    [Fact]
    public async Task The_beta_server_base_answers_the_same_api()
    {
        var user = await service.CreateUserAsync();
        using var response = await service.Client.PostAsJsonAsync("beta/api/user/get_coupon" + LocalServiceFixture.Query(user.Mid, user.Token), new { });
        var reply = (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        Assert.Equal(200, Code(reply));
        Assert.NotNull(reply["coupon"]);
    }

    // The reply's exact text: the envelope's three keys first (a handler's own code or status in their places), then
    // the handler's keys in its order, every text escaped as the app has always been sent it.
    [Fact]
    public async Task A_reply_is_written_envelope_first_with_its_texts_escaped()
    {
        var maker = await service.CreateUserAsync();
        var taker = await service.CreateUserAsync();
        // The design is made, offered and received once here, so that the taker's request in the
        // cases below is a second one and gets the 1103 reply.
        var gift = service.AddDesign(maker.Mid, "Gifted", onSale: true);
        LocalServiceFixture.Expect200(await service.PostAsync("market/set_gift_itemset", maker, new { itemset_id = gift, can_give = 1, message = "" }));
        LocalServiceFixture.Expect200(await service.PostAsync("market/receive_gift_itemset", taker, new { itemset_id = gift }));
        // The maker's own nickname serves as one that is certainly taken.
        var takenName = (await service.PostAsync("user/get_info", maker, new { os = "a", device_id = "", country_code = "", is_app_start_up = 0 }))["nickname"]!.GetValue<string>();

        var cases = new (string Path, string Body, string Text)[]
        {
            ("api/user/check_nickname" + LocalServiceFixture.Query(), "{\"nickname\":\"FreshName\"}",
                "{\"code\":200,\"status\":\"OK\",\"server_time\":T,\"is_valid\":1}"),
            ("api/user/check_nickname" + LocalServiceFixture.Query(), $"{{\"nickname\":\"{takenName}\"}}",
                "{\"code\":200,\"status\":\"This nickname is already taken\",\"server_time\":T,\"is_valid\":0}"),
            ("api/market/receive_gift_itemset" + LocalServiceFixture.Query(taker.Mid, taker.Token), $"{{\"itemset_id\":{gift}}}",
                "{\"code\":1103,\"status\":\"You\\u0027ve already received this gift.\",\"server_time\":T}"),
            ("api/nothing/caf%C3%A9%3C%26%3E" + LocalServiceFixture.Query(), "{}",
                "{\"code\":1002,\"status\":\"Unknown API path \\u0022nothing/caf\\u00E9\\u003C\\u0026\\u003E\\u0022\",\"server_time\":T}"),
            ("api/user/check_nickname" + LocalServiceFixture.Query(), "{\"nickname\":\"a\",\"nickname\":\"b\"}",
                "{\"code\":1000,\"status\":\"The request body holds the key \\u0022nickname\\u0022 twice\",\"server_time\":T}"),
        };
        foreach (var (path, body, text) in cases)
        {
            using var response = await service.Client.PostAsync(path, new StringContent(body, Encoding.UTF8, "application/json"));
            var raw = await response.Content.ReadAsStringAsync();
            Assert.Equal("application/json; charset=utf-8", response.Content.Headers.ContentType?.ToString());
            // Only digits are replaced, so a server_time sent as a string or with a fraction would
            // fail the comparison.
            Assert.Equal(text, System.Text.RegularExpressions.Regex.Replace(raw, "\"server_time\":\\d+", "\"server_time\":T"));
        }
    }

    [Fact]
    public async Task An_empty_body_reads_as_an_empty_object()
    {
        var user = await service.CreateUserAsync();
        // The body has no characters at all and is declared as plain text, so neither an empty
        // body nor that content type may cause a refusal.
        var reply = await PostRawAsync("api/inventory/get_category" + LocalServiceFixture.Query(user.Mid, user.Token), "", "text/plain");
        Assert.Equal(200, Code(reply));
    }
}
