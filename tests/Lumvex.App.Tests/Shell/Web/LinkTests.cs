using Lumvex.App.Shell.Web;
using Lumvex.Engine.Platform;

namespace Lumvex.App.Tests.Shell.Web;

[Collection(ShellCollection.Name)]
public sealed class LinkTests : ShellTest, IDisposable
{
    readonly IClipboard clipboard = Device.Clipboard;

    public LinkTests() => Device.Clipboard = new MemoryClipboard();

    public new void Dispose()
    {
        Device.Clipboard = clipboard;
        Link.Reset();
        base.Dispose();
    }

    [Theory]
    [InlineData(null, "http://127.0.0.1:5080/item/12", "http://127.0.0.1:5080/snap/12", "http://127.0.0.1:5080/studio/12")]
    [InlineData("https://lumvex.example", "https://lumvex.example/item/12", "https://lumvex.example/snap/12", "https://lumvex.example/studio/12")]
    public void Links_are_made_on_the_web_host(string? host, string item, string snap, string studio)
    {
        if (host != null) Link.WebHost = host;
        Assert.Equal(item, Link.Format(Link.itemset, 12));
        Assert.Equal(snap, Link.Format(Link.codi, 12));
        Assert.Equal(studio, Link.Format(Link.studio, 12));
    }

    [Fact]
    public void A_link_row_shows_its_address_on_one_line_and_hands_on_the_whole_address()
    {
        var row = Engine.Templates.Instantiate<Linker>(Linker.TemplatePath);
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

        row.SetUrl("https://lumvex.example/snap/1");
        Assert.Equal("https://lumvex.example/snap/1", row.link.Text);
    }
}
