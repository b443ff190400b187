/*
 * Checks the help texts from parsing to the pages they link to. Strings are fed to FAQManager and
 * GuideManager to pin the line format, and the loading test swaps HelpText.Read for a stub to see
 * which text a language asks for. The built-in texts are then held to that same format, along with
 * their pictures and links. HelpPageTests takes the links out of those texts and requests each
 * page from the local service, so a link added to a text is covered without changing the test.
 */
using System.Collections;
using Lumvex.App.Accounts.Settings;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Accounts;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Accounts.Settings;

/// <summary>The help texts' format, the four built-in texts themselves and the pages they link to.</summary>
public sealed class HelpTextTests : IDisposable
{
    /// <summary>
    /// Filled from the log event, possibly on another thread, so both the handler and the reading
    /// test lock it.
    /// </summary>
    readonly List<string> warnings = [];
    readonly Lumvex.Engine.Hosts.HeadlessHost host = new();

    public HelpTextTests()
    {
        Log.Logged += OnLog;
    }

    // Other tests' engines log into the same process-wide log: only this engine's lines and the workers' count.
    void OnLog(LogEntry e)
    {
        if (!e.From(host.Engine)) return;
        lock (warnings) warnings.Add(e.Message);
    }

    public void Dispose()
    {
        Log.Logged -= OnLog;
        host.Dispose();
    }

    /// <summary>
    /// Drives a coroutine without an engine. A yielded enumerator is pushed and runs to its end
    /// before its parent goes on; any other yielded value means a wait of a millisecond before
    /// trying again. The guard ends the loop after 100000 rounds, so a task that never finishes
    /// cannot hang the run, and the caller's asserts then show what is missing.
    /// </summary>
    static void Run(IEnumerator task)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(task);
        var guard = 0;
        while (stack.Count > 0 && guard++ < 100000)
        {
            var top = stack.Peek();
            if (!top.MoveNext()) stack.Pop();
            else if (top.Current is IEnumerator inner) stack.Push(inner);
            else Thread.Sleep(1);
        }
    }

    static List<FAQ> Faqs(string text)
    {
        var m = new FAQManager();
        m.Parse(text);
        return m.GetList();
    }

    /// <summary>
    /// The rows fix the rules of the format: blank lines are skipped, a written \n inside a field
    /// becomes a line break, spaces within a field are kept, and fields after the fourth are
    /// dropped. A line with fewer than four fields gives no entry, while empty fields are allowed.
    /// </summary>
    public static TheoryData<string, string[]> FaqCases => new()
    {
        // text; each entry as title/image/content/link
        { "Q1|img|A1|http://a\n", ["Q1/img/A1/http://a"] },
        { "\n  \nQ1||A1|\n\t\nQ2||A2|\n\n", ["Q1//A1/", "Q2//A2/"] },
        { "Two\\nlines|x|one\\ntwo|", ["Two\nlines/x/one\ntwo/"] },
        { "Q|||http://a,http://b|extra|more", ["Q///http://a,http://b"] },
        { "Q|||,http://b", ["Q///,http://b"] },
        { "too|few\nQ|||", ["Q///"] },
        { "Q|| keep spaces |", ["Q// keep spaces /"] },
    };

    [Theory]
    [MemberData(nameof(FaqCases))]
    public void Faq_lines_become_entries(string text, string[] expected)
    {
        var list = Faqs(text);
        Assert.Equal(expected, list.Select(f => $"{f.title}/{f.image}/{f.content}/{f.link}"));
    }

    [Fact]
    public void A_line_with_too_few_fields_is_skipped_with_a_log_line_and_the_rest_kept()
    {
        var guides = new GuideManager();
        guides.Parse("T1|W|img|C|\nT2|W|img|C\nT3|W||C|http://x");
        Assert.Equal(["T1", "T3"], guides.GetList().Select(g => g.title));
        lock (warnings) Assert.Contains(warnings, w => w.Contains("line 2 has 4 fields, 5 are needed", StringComparison.Ordinal));
        // Index 1 is T3, since the skipped line leaves no gap in the list.
        Assert.Equal("", guides.GetList()[1].image);
        Assert.Equal("W", guides.GetList()[1].writer);
    }

    [Theory]
    [InlineData("ja", "faq_ja", "guide_ja")]
    [InlineData("en", "faq_en", "guide_en")]
    [InlineData("ko", "faq_en", "guide_en")]
    [InlineData("fr", "faq_en", "guide_en")]
    public void Japanese_reads_the_japanese_texts_and_any_other_language_the_english_ones(string language, string faq, string guide)
    {
        App.language = language;
        var asked = new List<string>();
        // Replaces the reader with one that notes the name and returns the shortest line each
        // format accepts: three separators for a FAQ, four for a guide.
        HelpText.Read = name =>
        {
            asked.Add(name);
            return Task.FromResult<string?>(name.StartsWith("faq", StringComparison.Ordinal) ? "Q|||" : "T|W|||");
        };
        var faqs = new FAQManager();
        var done = 0;
        Run(faqs.Load(() => done++));
        var guides = new GuideManager();
        Run(guides.Load(() => done++));
        // Comparing the whole list shows that each manager reads exactly one text, with no attempt
        // at a "ko" or "fr" version first.
        Assert.Equal([faq, guide], asked);
        // One callback from each Load, so neither manager calls back twice or not at all.
        Assert.Equal(2, done);
        Assert.Single(faqs.GetList());
        Assert.Single(guides.GetList());
    }

    public static TheoryData<string> Resources => new() { "faq_en", "faq_ja", "guide_en", "guide_ja" };

    /// <summary>Every line of the built-in texts is whole, names a picture that exists, and links only to pages we serve.</summary>
    [Theory]
    [MemberData(nameof(Resources))]
    public void The_built_in_texts_are_whole_and_their_pictures_exist(string resource)
    {
        var text = BuiltinText.Read(resource);
        Assert.NotNull(text);
        var lines = text!.Split('\n').Where(l => l.Trim().Length > 0).ToList();
        var faq = resource.StartsWith("faq", StringComparison.Ordinal);
        // A guide line has one field more than a FAQ line, the writer, which moves the picture
        // along by one.
        var fields = faq ? 4 : 5;
        Assert.All(lines, l => Assert.Equal(fields, l.Split('|').Length));
        // Exact counts, so adding or removing an entry in a built-in text means changing these
        // numbers too.
        Assert.Equal(faq ? 12 : 5, lines.Count);
        foreach (var parts in lines.Select(l => l.Split('|')))
        {
            // Counted from the end so that one expression serves both formats: index 1 in a FAQ
            // line and index 2 in a guide line.
            var image = parts[fields - 3];
            if (image.Length > 0) Assert.NotNull(HelpPictures.Provide((faq ? "FAQ/" : "Guide/") + image));
            // The last two characters of the name, "ja" for "guide_ja". Links in a text must lead
            // to pages of that same language.
            var language = resource[^2..];
            foreach (var link in parts[^1].Split(',', StringSplitOptions.RemoveEmptyEntries))
                Assert.Matches($"^{HelpText.DefaultOrigin}/pages/help/[a-z]+_{language}\\.html$", link);
        }
    }

    [Fact]
    public void Every_picture_decodes_as_a_png_of_the_detail_size()
    {
        foreach (var name in HelpPictures.Names)
        {
            // The names carry no extension, so this also shows that Provide accepts one.
            var png = HelpPictures.Provide(name + ".png");
            Assert.NotNull(png);
            var tex = Texture.FromImage(png!, name);
            Assert.Equal((HelpPictures.Width, HelpPictures.Height), (tex.Width, tex.Height));
            // Drawn: the corners are clear and the middle is not.
            var px = tex.GetPixels32();
            // Alpha runs from 0 to 255, so below 25 is nearly clear and above 230 nearly solid.
            // The middle pixel is found by skipping half the rows and then half a row.
            Assert.True(px[0].A < 25 && px[HelpPictures.Height / 2 * HelpPictures.Width + HelpPictures.Width / 2].A > 230, name);
        }
        // An unknown name in a known folder and an unknown folder both give null and do not throw.
        Assert.Null(HelpPictures.Provide("FAQ/none"));
        Assert.Null(HelpPictures.Provide("Other/acorn"));
    }

    /// <summary>
    /// Link, gateway address, expected link. Only the first row changes: link and gateway are both
    /// on the local machine, so port 5080 becomes 6001. A remote gateway, a remote link or an empty
    /// link leaves the link as it was.
    /// </summary>
    public static TheoryData<string, string, string> LinkCases => new()
    {
        { "http://127.0.0.1:5080/pages/help/a_en.html", "http://127.0.0.1:6001/gateway_config.json", "http://127.0.0.1:6001/pages/help/a_en.html" },
        { "http://127.0.0.1:5080/pages/help/a_en.html", "https://gw.example.com/gateway_config.json", "http://127.0.0.1:5080/pages/help/a_en.html" },
        { "https://example.com/x", "http://127.0.0.1:6001/gateway_config.json", "https://example.com/x" },
        { "", "http://127.0.0.1:6001/gateway_config.json", "" },
    };

    [Theory]
    [MemberData(nameof(LinkCases))]
    public void Help_links_follow_a_local_service_on_another_port_only(string link, string gateway, string expected)
    {
        using var host = new Lumvex.Engine.Hosts.HeadlessHost();
        Lumvex.App.Shell.GatewaySettings.Of(host.Engine).Url = gateway;
        Assert.Equal(expected, HelpText.OnService(host.Engine, link));
    }
}

/// <summary>The pages the settings and the help texts open, served by the local service in both languages.</summary>
public sealed class HelpPageTests : IClassFixture<LocalServiceFixture>
{
    readonly LocalServiceFixture service;

    public HelpPageTests(LocalServiceFixture service) => this.service = service;

    [Fact]
    public async Task Every_linked_help_page_and_the_privacy_pages_are_served_in_their_language()
    {
        // A set, because several entries may link to the same page and one request for it is
        // enough. The pages listed here are added by hand, as they are not collected from the
        // texts.
        var paths = new HashSet<string>
        {
            "pages/privacy_en.html", "pages/privacy_ja.html",
            // The acorn shop's "About payment" and "Sales terms".
            "pages/payment_en.html", "pages/payment_ja.html", "pages/transactions_en.html", "pages/transactions_ja.html",
        };
        // Takes the last field of each line, splits it at commas and cuts off the origin and the
        // slash after it, which leaves a path relative to the client's base address.
        foreach (var resource in new[] { "faq_en", "faq_ja", "guide_en", "guide_ja" })
            foreach (var line in BuiltinText.Read(resource)!.Split('\n').Where(l => l.Trim().Length > 0))
                foreach (var link in line.Split('|')[^1].Split(',', StringSplitOptions.RemoveEmptyEntries))
                    paths.Add(link[(HelpText.DefaultOrigin.Length + 1)..]);
        Assert.True(paths.Count >= 6);
        foreach (var path in paths)
        {
            var res = await service.Client.GetAsync(path);
            Assert.True(res.IsSuccessStatusCode, path);
            var html = await res.Content.ReadAsStringAsync();
            // A status of success is not enough: the page must also declare the language its name
            // ends in, which would expose a Japanese address answered with the English page.
            Assert.Contains(path.EndsWith("_ja.html", StringComparison.Ordinal) ? "lang=\"ja\"" : "lang=\"en\"", html);
        }
        // An unknown page and pages in a language that is not offered must give 404, not fall back
        // to another language.
        foreach (var missing in new[] { "pages/help/nothing_en.html", "pages/help/account_ko.html", "pages/privacy_ko.html" })
            Assert.Equal(System.Net.HttpStatusCode.NotFound, (await service.Client.GetAsync(missing)).StatusCode);
    }
}
