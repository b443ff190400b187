/*
 * Covers the string table from reading and parsing through lookup and formatting. A row is a key
 * followed by Korean, English and Japanese text, and the language in force during the load decides
 * which column is stored. The table belongs to the engine and outlives a single manager, so later
 * loads add to it or overwrite keys. Load is a stepped task that Run drives to its end, and its
 * callback fires only when the whole table was read. Keys carry a random part so that rows and log
 * entries of different tests cannot be confused.
 */
using Lumvex.App.Shell.Text;
using Lumvex.Engine.Core;
using static Lumvex.App.Tests.Shell.Text.TextTestSupport;

namespace Lumvex.App.Tests.Shell.Text;

public class StringManagerTests : TextTest
{
    // "k." in a row stands for a prefix unique to the run, so rows never see each other's keys.
    public static TheoryData<string, string, string?, string, string, bool> ParserCases => new()
    {
        { "Korean column for ko", "k.a|가방|Bag|かばん", "ko", "k.a", "가방", true },
        { "Korean column without a language", "k.a|가방|Bag|かばん", null, "k.a", "가방", true },
        { "Korean column for any other language", "k.a|가방|Bag|かばん", "zh", "k.a", "가방", true },
        { "English column for en", "k.a|가방|Bag|かばん", "en", "k.a", "Bag", true },
        { "English column for etc", "k.a|가방|Bag|かばん", "etc", "k.a", "Bag", true },
        { "Japanese column for ja", "k.a|가방|Bag|かばん", "ja", "k.a", "かばん", true },
        { "language match is exact", "k.a|가방|Bag|かばん", "JA", "k.a", "가방", true },
        { "backslash n becomes a line break", "k.a|x|one\\ntwo|y", "en", "k.a", "one\ntwo", true },
        { "carriage return stays in the last field", "k.a|x|y|日本\r\nk.b|x|y|z", "ja", "k.a", "日本\r", true },
        { "fields are not trimmed", "k.a| 모자 |Hat|帽子", "ko", "k.a", " 모자 ", true },
        { "later line wins", "k.a|a|first|c\nk.a|a|second|c", "en", "k.a", "second", true },
        { "blank line is skipped", "  \t \nk.a|a|b|c\n\n", "en", "k.a", "b", true },
        { "empty fields count", "k.a|||", "ja", "k.a", "", true },
        { "further fields are ignored", "k.a|a|b|c|d", "ja", "k.a", "c", true },
        { "two fields are enough for Korean", "k.a|a", "ko", "k.a", "a", true },
        { "missing key shows the key", "k.a|a|b|c", "en", "k.none", "k.none", true },
        { "short line keeps lines before it", "k.a|a|b|c\nk.b|a|b\nk.c|a|b|c", "ja", "k.a", "c", false },
        { "short line itself is not stored", "k.a|a|b|c\nk.b|a|b\nk.c|a|b|c", "ja", "k.b", "k.b", false },
        { "lines after a short line are not read", "k.a|a|b|c\nk.b|a|b\nk.c|a|b|c", "ja", "k.c", "k.c", false },
    };

    /// <summary>
    /// Every language but "en", "etc" and "ja" falls to the Korean column, "JA" included. A row
    /// needs only enough fields to reach its column: "k.a|a" serves "ko", but "k.b|a|b" is too
    /// short for "ja". Such a row ends the parse, so earlier rows stay, later ones are not read,
    /// and an error is logged in place of the callback.
    /// </summary>
    [Theory]
    [MemberData(nameof(ParserCases))]
    public void Load_parses_the_table(string name, string resource, string? language, string key, string expected, bool completes)
    {
        _ = name;
        // Replaces "k." in the resource, the key and the expected text alike, so a missing key is
        // still expected to come back as itself.
        var prefix = "p" + Guid.NewGuid().ToString("N") + ".";
        var manager = StringManager.New(host.Engine);
        manager.readResource = Reader(resource.Replace("k.", prefix));
        var called = false;

        using var log = new LogCapture();
        using (new Language(host.Engine, language))
            Run(manager.Load(null, () => called = true));

        Assert.Equal(expected.Replace("k.", prefix), StringManager.GetString(key.Replace("k.", prefix)));
        Assert.Equal(completes, called);
        // Searching for the prefix ties the error to this table and requires the message to quote
        // the offending content.
        Assert.Equal(!completes, log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains(prefix)));
    }

    [Fact]
    public void Load_waits_a_frame_before_parsing_and_makes_the_new_manager_current()
    {
        var key = "w" + Guid.NewGuid().ToString("N");
        var manager = StringManager.New(host.Engine);
        // Creating the manager is enough to make it current; no load is needed.
        Assert.Same(manager, StringManager.Of(host.Engine).Manager);
        manager.readResource = Reader($"{key}|a|b|c");
        var task = manager.Load();

        // The first move only waits, so the lookup still gives the key back. The second parses and
        // ends the task, after which the text is there.
        Assert.True(task.MoveNext());
        Assert.Equal(key, StringManager.GetString(key));
        Assert.False(task.MoveNext());
        Assert.Equal("a", StringManager.GetString(key));
    }

    /// <summary>
    /// The second table lacks the kept key, which therefore stays in Korean, while the shared key
    /// is overwritten by its English text.
    /// </summary>
    [Fact]
    public void A_new_manager_and_a_second_load_keep_earlier_keys()
    {
        var kept = "k" + Guid.NewGuid().ToString("N");
        var changed = "c" + Guid.NewGuid().ToString("N");
        var first = StringManager.New(host.Engine);
        first.readResource = Reader($"{kept}|유지|kept|保持\n{changed}|한|one|一");
        using (new Language(host.Engine, "ko")) Run(first.Load());

        var second = StringManager.New(host.Engine);
        second.readResource = Reader($"{changed}|한|one|一");
        using (new Language(host.Engine, "en")) Run(second.Load());

        Assert.Equal("유지", StringManager.GetString(kept));
        Assert.Equal("one", StringManager.GetString(changed));
    }

    /// <summary>
    /// A reader that finds nothing and one whose task fails must end the same way: an error naming
    /// "string", no callback and an unchanged number of texts.
    /// </summary>
    [Fact]
    public void Missing_or_failing_resource_logs_an_error_and_leaves_the_table()
    {
        foreach (var reader in new Func<string, Task<string?>>[]
                 {
                     Reader(null),
                     _ => Task.FromException<string?>(new IOException("disk gone")),
                 })
        {
            // Counted before the new manager is made, so the check also covers its creation.
            var count = StringManager.Of(host.Engine).Texts.Count;
            var manager = StringManager.New(host.Engine);
            manager.readResource = reader;
            var called = false;
            using var log = new LogCapture();

            Run(manager.Load(null, () => called = true));

            Assert.False(called);
            Assert.Equal(count, StringManager.Of(host.Engine).Texts.Count);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"string\""));
        }
    }

    /// <summary>
    /// A null expectation means that formatting fails and the key is shown. The failing texts ask
    /// for a second argument that is not given, leave a brace open, or use a name where a number
    /// belongs. In the third row 7 is padded to width three and 2.26 is rounded to 2.3.
    /// </summary>
    public static TheoryData<string, object?[], string?> FormatCases => new()
    {
        { "{0} acorns", [3], "3 acorns" },
        { "{0} and {1}", ["a", "b"], "a and b" },
        { "[{0,3}] {1:0.0}", [7, 2.26], "[  7] 2.3" },
        { "no placeholder", [1], "no placeholder" },
        { "{0} and {1}", [3], null },
        { "{0", [3], null },
        { "{x}", [3], null },
    };

    [Theory]
    [MemberData(nameof(FormatCases))]
    public void GetStringFormat_fills_the_text_or_falls_back_to_the_key(string text, object?[] args, string? expected)
    {
        var key = "f" + Guid.NewGuid().ToString("N");
        // All three columns hold the same text, so the choice of language cannot affect the
        // result.
        StringManager.Parse(Lumvex.App.Shell.Text.StringManager.Of(host.Engine), $"{key}|{text}|{text}|{text}", "ko");
        using var log = new LogCapture();
        var culture = Thread.CurrentThread.CurrentCulture;
        // The decimal separator of "0.0" follows the thread's culture, so it is pinned for "2.3"
        // and restored afterwards because other tests may share the thread.
        Thread.CurrentThread.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected ?? key, StringManager.GetStringFormat(key, args));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = culture;
        }
        var warned = log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message == $"String Format Warning({key})!!!!!!");
        Assert.Equal(expected == null, warned);
    }

    [Fact]
    public void GetStringFormat_of_a_missing_key_warns_and_gives_the_key()
    {
        var key = "m" + Guid.NewGuid().ToString("N");
        using var log = new LogCapture();

        Assert.Equal(key, StringManager.GetStringFormat(key, 1));
        Assert.Equal(key, StringManager.GetString(key));
        // Exactly one warning after both calls shows that a plain lookup of a missing key does not
        // warn.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message == $"String Format Warning({key})!!!!!!");
    }

    [Theory]
    [InlineData("ko", "다음")]
    [InlineData("en", "Next")]
    [InlineData("ja", "次へ")]
    public void The_built_in_table_loads_in_the_app_language(string language, string next)
    {
        var called = false;
        using (new Language(host.Engine, language))
            Run(StringManager.New(host.Engine).Load(null, () => called = true));

        Assert.True(called);
        Assert.Equal(next, StringManager.GetString("common.next"));
        // Rows are split at line breaks, so a break inside a text can only come from a written
        // backslash n that was converted.
        Assert.Contains("\n", StringManager.GetString("common.maintenance"));
    }
}
