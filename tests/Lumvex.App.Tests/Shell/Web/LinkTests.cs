/*
 * Checks how web addresses are made and shown. Link takes its host from the gateway address unless
 * a web host is set, and DynamicLinks must turn bare paths and app links into addresses on that
 * same host. The second part builds a Linker row from its template and checks that shortening the
 * label leaves the clicked and copied address whole.
 */
using Lumvex.App.Service.Api;
using Lumvex.App.Shell.Links;
using Lumvex.App.Shell.Web;
using Lumvex.App.Shell;
using Lumvex.Engine.Platform;

namespace Lumvex.App.Tests.Shell.Web;

public sealed class LinkTests : ShellTest, IDisposable
{

    /// <summary>
    /// The copy button's result is read back from the device, so the clipboard is kept in memory.
    /// </summary>
    public LinkTests() => Device.Clipboard = new MemoryClipboard();

    public new void Dispose()
    {
        base.Dispose();
    }

    [Theory]
    [InlineData(null, null, "http://127.0.0.1:5080/")]
    // A service elsewhere: every link names the host the gateway file is on, as the help pages do.
    [InlineData("http://127.0.0.1:41234/gateway_config.json", null, "http://127.0.0.1:41234/")]
    [InlineData("https://gate.lumvex.example/config/gateway_config.json", null, "https://gate.lumvex.example/")]
    [InlineData("http://127.0.0.1:41234/gateway_config.json", "https://lumvex.example", "https://lumvex.example/")]
    public void Links_are_made_on_the_web_host_the_gateways_unless_one_is_given(string? gateway, string? host, string origin)
    {
        // The gateway address is set before the links are fetched, so the host can be derived from
        // it. Its path is dropped: /config/gateway_config.json leaves just the origin.
        if (gateway != null) GatewaySettings.Of(Engine).Url = gateway;
        var links = Link.Of(Engine);
        if (host != null) links.WebHost = host;
        Assert.Equal(origin + "item/12", Link.Format(links.itemset, 12));
        Assert.Equal(origin + "snap/12", Link.Format(links.codi, 12));
        Assert.Equal(origin + "studio/12", Link.Format(links.studio, 12));
        Assert.Equal(origin + "gift/itemset/12", Link.Format(links.gift, 12));
        // A bare path or an app link the app is opened with lands on the same host.
        Assert.Equal(origin + "gift/itemset/12", DynamicLinks.Parse(Engine, "gift/itemset/12")!.ToString());
        Assert.Equal(origin + "gift/itemset/12", DynamicLinks.Parse(Engine, "lumvex://gift/itemset/12")!.ToString());
    }

    [Fact]
    public void A_link_row_shows_its_address_on_one_line_and_hands_on_the_whole_address()
    {
        var row = Engine.Templates.Instantiate<Linker>(Linker.TemplatePath);
        // With 120 digits the address is too long for the row's single line, which forces the
        // label to be cut.
        var url = "https://lumvex.example/snap/" + new string('9', 120);
        string? clicked = null;
        row.onClick += u => clicked = u;

        row.SetUrl(url);
        row.OnClick();
        row.OnCopy();

        Assert.EndsWith("...", row.link!.Text);
        Assert.StartsWith("https://lumvex.example/snap/", row.link.Text);
        Assert.True(row.link.Text.Length < url.Length);
        Assert.Equal(url, clicked);
        Assert.Equal(url, Device.GetClipboard());

        // A row can be given a new address, and one that fits is shown in full without the dots.
        row.SetUrl("https://lumvex.example/snap/1");
        Assert.Equal("https://lumvex.example/snap/1", row.link.Text);
    }
}
