/*
 * Checks how a gateway answer is read, judged and put into effect. JSON text becomes a
 * GatewayResponse, GatewayCheck.Decide turns that and an app version into an outcome and a server
 * address, and GatewayCheck.Apply carries the outcome into an engine's state. The decision tests
 * need no engine and go through the Read helper. The others build a ServiceRig, whose queued
 * replies stand for the gateway, and look at AppState, NetworkManager and the dialog on top
 * afterwards.
 */
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Accounts;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Json;

namespace Lumvex.App.Tests.Accounts;

public class GatewayTests
{
    /// <summary>
    /// A fragment without braces, to be spliced into a larger object. The three hosts differ, so a
    /// test can tell from the address alone which server was chosen.
    /// </summary>
    const string Servers = "\"ap_server\":\"http://ap.test/\",\"beta_ap_server\":\"http://beta.test/\",\"image_server\":\"http://img.test/\"";

    /// <summary>
    /// Fills the response straight from text with no HTTP between, so an exception from parsing or
    /// from SetResponse reaches the calling test unchanged.
    /// </summary>
    static GatewayResponse Read(string json)
    {
        var res = new GatewayResponse();
        res.SetResponse(JsonValue.Parse(json));
        return res;
    }

    // maintenance, min version, review version, app version -> outcome and server
    [Theory]
    [InlineData(1, 200, 0, 100, GatewayOutcome.Maintenance, null)] // old build in maintenance sees only maintenance
    [InlineData(1, 0, 0, 100, GatewayOutcome.Maintenance, null)]
    [InlineData(0, 101, 0, 100, GatewayOutcome.Update, null)]
    [InlineData(0, 100, 0, 100, GatewayOutcome.Passed, "http://ap.test/")] // equal to the minimum passes
    [InlineData(0, 1, 100, 100, GatewayOutcome.Passed, "http://beta.test/")] // the build under review
    [InlineData(0, 1, 99, 100, GatewayOutcome.Passed, "http://ap.test/")]
    public void Decision_order(int maintenance, int min, int review, int version, GatewayOutcome outcome, string? server)
    {
        // Doubled braces come out as the single braces of the JSON object. In the row 0, 1, 100,
        // 100 the version is above the minimum and equals the review version, so the beta address
        // is expected; with review version 99 it no longer matches and the ordinary address is.
        var res = Read($"{{\"maintenance_android\":{maintenance},\"min_version_android\":{min},\"review_version_android\":{review},{Servers}}}");
        Assert.Equal(outcome, GatewayCheck.Decide(res, version, out var ap));
        Assert.Equal(server, ap);
    }

    /// <summary>
    /// Both inputs are valid JSON whose root is not an object, so the refusal comes from the root's
    /// kind and not from broken syntax.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"maintenance\"")]
    public void An_answer_that_is_not_the_gateway_file_fails_to_read(string json) =>
        Assert.Throws<FormatException>(() => Read(json));

    // The servers matter only on the passing branch: maintenance and old builds are told so whatever they say.
    [Theory]
    [InlineData("\"maintenance_android\":1", 100, GatewayOutcome.Maintenance)]
    [InlineData("\"maintenance_android\":1,\"ap_server\":\"not an address\"", 100, GatewayOutcome.Maintenance)]
    [InlineData("\"min_version_android\":200", 100, GatewayOutcome.Update)]
    [InlineData("\"maintenance_android\":0", 100, GatewayOutcome.Failed)]
    [InlineData("\"ap_server\":\"\",\"image_server\":\"http://img.test/\"", 100, GatewayOutcome.Failed)]
    [InlineData("\"ap_server\":\"not an address\",\"image_server\":\"http://img.test/\"", 100, GatewayOutcome.Failed)]
    [InlineData("\"ap_server\":\"http://ap.test/\",\"image_server\":\"\"", 100, GatewayOutcome.Failed)]
    [InlineData("\"ap_server\":\"http://ap.test/\",\"image_server\":\"http://img.test/\",\"review_version_android\":100", 100, GatewayOutcome.Failed)] // review build, no beta server
    public void A_file_without_usable_servers_is_judged_on_maintenance_and_versions_first(string keys, int version, GatewayOutcome outcome)
    {
        // The keys are the whole object here, so whatever a row leaves out is truly absent from
        // the answer, not null or empty.
        var res = Read("{" + keys + "}");
        Assert.Equal(outcome, GatewayCheck.Decide(res, version, out var ap));
        if (outcome != GatewayOutcome.Passed) Assert.Null(ap);
    }

    /// <summary>
    /// Apply must store the terms and review versions even when the outcome stops the player, and
    /// must then show the maintenance message without setting an address.
    /// </summary>
    [Fact]
    public void A_maintenance_file_without_servers_still_stores_the_terms_and_review_versions()
    {
        using var h = new ServiceRig();
        ShellTemplates.Register(h.Host.Engine);
        // Clears the address first, so that HasUrl at the end can be true only if Apply set one.
        NetworkManager.Of(h.Host.Engine).SetUrl(null, null);
        var res = Read("{\"maintenance_android\":1,\"terms_version\":4,\"review_version_android\":9}");
        Assert.Equal(GatewayOutcome.Maintenance, GatewayCheck.Apply(h.Host.Engine, res));
        Assert.Equal((4, 9), (Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.termsVer, Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.reviewVersion));
        Assert.Equal(StringManager.GetString("common.maintenance"), Assert.IsType<Lumvex.App.Shell.Dialogs.DialogOk>(Lumvex.App.Shell.Dialogs.DialogManager.Top(h.Host.Engine)).message);
        Assert.False(NetworkManager.Of(h.Host.Engine).HasUrl);
    }

    [Fact]
    public void Absent_numbers_read_as_zero_and_the_server_clock_is_not_touched()
    {
        using var h = new ServiceRig();
        // The answer carries a server_time and is read together with the real AppState, which
        // gives the clock a chance to be set; the last assert shows that it stays uninitialised.
        var res = Replies.Read<GatewayResponse>(h.Host.Engine.GetSystem<Lumvex.App.Shell.AppState>(), JsonValue.Parse($"{{\"server_time\":123,\"notice_url_en_list\":[\"a\",\"b\"],{Servers}}}"));
        Assert.Equal((0, 0, 0), (res.review_version_android, res.terms_ver, res.min_version_android));
        Assert.Equal(["a", "b"], res.notice_url_en);
        Assert.False(ServerTime.Of(h.Host.Engine).inited);
    }

    [Fact]
    public void Fetch_failures_reach_the_error_callback_and_a_good_file_sets_the_servers()
    {
        using var h = new ServiceRig();
        // Replies are queued in the order of the Send calls below: a page that is not JSON, a file
        // without servers, then a complete one. Adding or moving a Send shifts which reply each
        // one gets.
        h.Server.Reply("<html>gateway down</html>")
            .Reply("{\"maintenance_android\":0}")
            .Reply($"{{\"terms_version\":3,\"review_version_android\":7,{Servers}}}");
        var bad = h.Send<GatewayResponse>((ok, err) => new GatewayChecker { address = "http://gw.test/gateway_config.json" }.Get(ok, err));
        Assert.True(bad.Failed);
        // Read, but it names no servers: the check fails without setting any.
        var bare = h.Send<GatewayResponse>((ok, err) => new GatewayChecker { address = "http://gw.test/gateway_config.json" }.Get(ok, err));
        // Emptied before Apply, so the assert on HasUrl speaks about this call and not about an
        // address set earlier.
        NetworkManager.Of(h.Host.Engine).SetUrl(null, null);
        Assert.Equal(GatewayOutcome.Failed, GatewayCheck.Apply(h.Host.Engine, bare.Reply!));
        Assert.False(NetworkManager.Of(h.Host.Engine).HasUrl);
        var good = h.Send<GatewayResponse>((ok, err) => new GatewayChecker { address = "http://gw.test/gateway_config.json" }.Get(ok, err));
        Assert.False(good.Failed, good.Error);
        // The last request seen belongs to the good fetch. It pins the query that the checker adds
        // to its address, trailing ampersand included.
        Assert.Equal("/gateway_config.json?os=a&version=100&", h.Server.Seen[^1].PathAndQuery);

        // Cleared again, so the domain and image server read below can only come from this Apply.
        NetworkManager.Of(h.Host.Engine).SetUrl(null, null);
        Assert.Equal(GatewayOutcome.Passed, GatewayCheck.Apply(h.Host.Engine, good.Reply!));
        Assert.Equal((3, 7, "http://ap.test/", "http://img.test/"), (Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.termsVer, Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.reviewVersion, NetworkManager.Of(h.Host.Engine).domain, NetworkManager.Of(h.Host.Engine).s3));
    }
}
