/*
 * Checks how WebPage.Parse turns a downloaded page into plain text and a list of links. The
 * content type decides the route: HTML loses its markup, while plain text is kept.
 */
using Lumvex.App.Shell.Web;

namespace Lumvex.App.Tests.Shell.Web;

public class WebPageTextTests
{
    /// <summary>
    /// Paragraphs, headings and lists are set off by a blank line, div and br by a single line
    /// break. Entities are decoded after the tags are found, so an escaped tag stays as text.
    /// </summary>
    [Theory]
    [InlineData("<p>One</p><p>Two</p>", "One\n\nTwo")]
    [InlineData("<h1>Title</h1>text<div>a</div>b", "Title\n\ntext\na\nb")]
    [InlineData("<script>alert(1)</script><style>p{}</style><p>Shown</p>", "Shown")]
    [InlineData("<ul><li>a</li><li>b</li></ul>after", "• a\n• b\n\nafter")]
    [InlineData("line<br>next &lt;tag&gt; &#44032;", "line\nnext <tag> 가")]
    [InlineData("<p>  lots   of\t space </p>", "lots of space")]
    [InlineData("<!-- <p>hidden</p> --><p>kept</p>", "kept")]
    public void Html_reads_as_plain_text(string html, string text) =>
        Assert.Equal(text, WebPage.Parse(html, "https://a.test/", "text/html").Text);

    [Fact]
    public void Plain_text_is_kept_and_links_resolve_against_the_page()
    {
        // The angle brackets stay, and the trailing line break is trimmed.
        Assert.Equal("a <b> c", WebPage.Parse("a <b> c\r\n", "https://a.test/", "text/plain").Text);
        var page = WebPage.Parse("<a href=\"x/y\">Y</a><a href=#top>top</a><a href='mailto:hi@a.test'>mail</a><a href=ftp://f>f</a>",
            "https://a.test/dir/page", "text/html");
        // Four anchors give two links: the fragment and the ftp address are left out. The relative
        // x/y replaces the last segment of /dir/page.
        Assert.Equal(new[] { "https://a.test/dir/x/y", "mailto:hi@a.test" }, page.Links.Select(l => l.Url));
        Assert.Equal("Y", page.Links[0].Caption);
    }

    [Fact]
    public void A_huge_page_is_cut()
    {
        var page = WebPage.Parse(new string('a', WebPage.MaxTextLength * 2), "https://a.test/", "text/plain");
        // The one character over the limit means the text is cut to the limit and then gets a
        // single character more.
        Assert.Equal(WebPage.MaxTextLength + 1, page.Text.Length);
    }
}
