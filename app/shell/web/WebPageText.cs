/*
 * Turns a fetched page body into plain text and a list of links by running regular expressions in
 * a fixed order, with no document tree. Parse first decides whether the body is HTML; anything
 * else is only trimmed and cut. For HTML it reads the title, drops comments and unseen elements,
 * collects the links while their tags still exist, and only then turns tags into line breaks or
 * removes them. The methods are static and share nothing but the patterns, so the page view can
 * run Parse on a worker thread.
 */
using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace Lumvex.App.Shell.Web;

/// <summary>A link found on a page: its caption and its absolute address.</summary>
public sealed record WebLink(string Caption, string Url);

/// <summary>A page boiled down to what the in-app page view shows: title, readable text and links.</summary>
public sealed record WebPage(string Title, string Text, IReadOnlyList<WebLink> Links)
{
    /// <summary>Longest text kept; longer pages are cut (the view is a reader, not a browser).</summary>
    public const int MaxTextLength = 20000;
    public const int MaxLinks = 50;

    /// <summary>
    /// The \1 makes the closing tag match the opening name, and \b keeps "head" from matching
    /// "&lt;header&gt;", whose text is kept.
    /// </summary>
    static readonly Regex Dropped = new(@"<(script|style|head|noscript|template)\b.*?</\1\s*>", RegexOptions.Singleline | RegexOptions.IgnoreCase | RegexOptions.Compiled);
    static readonly Regex Comment = new(@"<!--.*?-->", RegexOptions.Singleline | RegexOptions.Compiled);
    static readonly Regex TitleTag = new(@"<title\b[^>]*>(.*?)</title\s*>", RegexOptions.Singleline | RegexOptions.IgnoreCase | RegexOptions.Compiled);
    /// <summary>
    /// One of groups 1 to 3 holds the href (double-quoted, single-quoted or bare); group 4 is the
    /// markup between the tags.
    /// </summary>
    static readonly Regex Anchor = new(@"<a\b[^>]*?\bhref\s*=\s*(?:""([^""]*)""|'([^']*)'|([^\s>]+))[^>]*>(.*?)</a\s*>", RegexOptions.Singleline | RegexOptions.IgnoreCase | RegexOptions.Compiled);
    static readonly Regex Break = new(@"<(br|div|/div|p|h[1-6]|ul|ol|table|tr|/tr|section|/section|article|/article|header|/header|footer|/footer|hr)\b[^>]*>", RegexOptions.IgnoreCase | RegexOptions.Compiled);
    static readonly Regex Paragraph = new(@"<(/p|/h[1-6]|/ul|/ol|/table|/blockquote)\b[^>]*>", RegexOptions.IgnoreCase | RegexOptions.Compiled);
    static readonly Regex Item = new(@"<li\b[^>]*>", RegexOptions.IgnoreCase | RegexOptions.Compiled);
    static readonly Regex Tag = new(@"<[^>]*>", RegexOptions.Singleline | RegexOptions.Compiled);
    static readonly Regex Spaces = new(@"[ \t\f\v\u00A0]+", RegexOptions.Compiled);
    static readonly Regex Blank = new(@"\n{3,}", RegexOptions.Compiled);

    /// <summary>Reads a page; text that is not HTML is shown as it is.</summary>
    public static WebPage Parse(string body, string pageUrl, string? contentType = null)
    {
        body ??= "";
        // A content type, when given, decides alone, even an empty one (not HTML); the body is
        // searched for tags only when it is null.
        var isHtml = contentType?.Contains("html", StringComparison.OrdinalIgnoreCase)
            ?? (body.Contains("<html", StringComparison.OrdinalIgnoreCase) || body.Contains("<body", StringComparison.OrdinalIgnoreCase)
                || body.Contains("<p", StringComparison.OrdinalIgnoreCase) || body.Contains("<a ", StringComparison.OrdinalIgnoreCase));
        if (!isHtml) return new WebPage("", Cut(body.Replace("\r\n", "\n").Trim()), Array.Empty<WebLink>());

        // Read from the raw body, because Dropped removes the whole head and the title with it.
        var title = TitleTag.Match(body) is { Success: true } t ? Clean(t.Groups[1].Value) : "";
        var html = Comment.Replace(body, "");
        html = Dropped.Replace(html, "");

        var links = new List<WebLink>();
        // When the page address does not parse, baseUri stays null and relative links are left
        // out.
        Uri.TryCreate(pageUrl, UriKind.Absolute, out var baseUri);
        foreach (Match m in Anchor.Matches(html))
        {
            if (links.Count >= MaxLinks) break;
            var href = WebUtility.HtmlDecode(m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Success ? m.Groups[2].Value : m.Groups[3].Value).Trim();
            var caption = Clean(m.Groups[4].Value);
            if (href.Length == 0 || href.StartsWith('#')) continue;
            Uri? abs = null;
            if (baseUri != null) Uri.TryCreate(baseUri, href, out abs);
            else Uri.TryCreate(href, UriKind.Absolute, out abs);
            // Checked after resolving, so a relative href passes with the page's scheme while
            // "javascript:" or "tel:" is skipped.
            if (abs == null || abs.Scheme is not ("http" or "https" or "mailto")) continue;
            links.Add(new WebLink(caption.Length > 0 ? caption : abs.AbsoluteUri, abs.AbsoluteUri));
        }

        // "<p>A</p><p>B</p>" becomes "\nA\n\n\nB\n\n" after these steps; Blank and the last Trim
        // make it "A\n\nB".
        html = Paragraph.Replace(html, "\n\n");
        html = Break.Replace(html, "\n");
        html = Item.Replace(html, "\n• ");
        // Entities are decoded after the tags are gone, so an escaped "&lt;b&gt;" stays readable
        // as "<b>".
        var text = WebUtility.HtmlDecode(Tag.Replace(html, ""));
        var sb = new StringBuilder(text.Length);
        // Lines are trimmed before Blank runs; a line of spaces would otherwise break up a run of
        // newlines and keep the gap.
        foreach (var line in text.Replace("\r", "").Split('\n'))
            sb.Append(Spaces.Replace(line, " ").Trim()).Append('\n');
        text = Blank.Replace(sb.ToString(), "\n\n").Trim();
        return new WebPage(title, Cut(text), links);
    }

    /// <summary>
    /// Tags become spaces here, not nothing, so "&lt;b&gt;A&lt;/b&gt;&lt;i&gt;B&lt;/i&gt;" reads "A
    /// B".
    /// </summary>
    static string Clean(string fragment) =>
        Spaces.Replace(WebUtility.HtmlDecode(Tag.Replace(fragment, " ")).Replace('\n', ' ').Replace('\r', ' '), " ").Trim();

    /// <summary>
    /// The ellipsis comes on top of the limit: a cut text is 20,001 characters long.
    /// </summary>
    static string Cut(string text) => text.Length <= MaxTextLength ? text : text[..MaxTextLength] + "…";
}
