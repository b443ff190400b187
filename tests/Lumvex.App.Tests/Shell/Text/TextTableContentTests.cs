/*
 * Validates the embedded text table, whose lines hold a key and its Korean, English and Japanese
 * texts separated by bars, and compares it with the calls in the app's source. Lines keeps the raw
 * lines for the format and order checks, and Rows indexes their fields by key for the lookups. Two
 * generated patterns do the scanning: one finds format placeholders in the texts, the other finds
 * literal keys in C# code. The last test reads the source tree from disk, so it has to run from a
 * build located below the solution directory.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Lumvex.App.Shell.Text;

namespace Lumvex.App.Tests.Shell.Text;

/// <summary>Checks the built-in table itself and that the app's code only asks for keys the table has.</summary>
public partial class TextTableContentTests
{
    /// <summary>
    /// A table that can't be read becomes an empty array instead of an exception in the type
    /// initializer. Lines are trimmed only for the blank check, so a stray carriage return stays
    /// visible to the tests.
    /// </summary>
    static readonly string[] Lines = (BuiltinText.Read(StringManager.ResourceName) ?? "")
        .Split('\n').Where(l => l.Trim().Length > 0).ToArray();

    /// <summary>
    /// Must be declared after Lines, since static initializers run in textual order. Grouping lets
    /// a duplicate key through with its last line winning; otherwise ToDictionary would throw and
    /// every test here would fail, not just the uniqueness check.
    /// </summary>
    static readonly Dictionary<string, string[]> Rows = Lines
        .Select(l => l.Split('|'))
        .GroupBy(f => f[0])
        .ToDictionary(g => g.Key, g => g.Last(), StringComparer.Ordinal);

    /// <summary>
    /// Group 1 is the index alone; alignment and format are optional, so {0,-5:N0} still yields 0.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)(?:,-?\d+)?(?::[^}]*)?\}")]
    private static partial Regex Placeholder();

    // A literal first argument of GetString or GetStringFormat, as the app's code writes its calls.
    [GeneratedRegex(@"(?<![\w.])(?:StringManager\s*\.\s*)?GetString(?:Format)?\s*\(\s*""((?:[^""\\\r\n]|\\.)*)""")]
    private static partial Regex KeyLiteral();

    [Fact]
    public void Every_line_is_a_key_and_three_texts()
    {
        // Without this an unreadable table would pass, because the loop would have nothing to
        // check.
        Assert.NotEmpty(Lines);
        foreach (var line in Lines)
        {
            var fields = line.Split('|');
            Assert.True(fields.Length == 4, $"not key|ko|en|ja: {line}");
            Assert.DoesNotContain('\r', line);
            // A key needs at least one dot: "common.next" passes, "common" does not.
            Assert.Matches(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z0-9_]+)+$", fields[0]);
            foreach (var text in fields[1..])
            {
                Assert.False(string.IsNullOrWhiteSpace(text), $"empty text: {line}");
                Assert.Equal(text.Trim(), text);
            }
        }
    }

    [Fact]
    public void Keys_are_unique_and_sorted()
    {
        var keys = Lines.Select(l => l.Split('|')[0]).ToList();
        Assert.Equal(keys.Distinct().Count(), keys.Count);
        // Ordinal order puts capitals before small letters, so StorageView.003 comes before
        // common.next.
        Assert.Equal(keys.OrderBy(k => k, StringComparer.Ordinal), keys);
    }

    [Fact]
    public void Every_text_is_a_valid_format_with_the_same_placeholders_in_each_language()
    {
        // Nine values cover the indexes 0 to 8. A text with {9} or an unbalanced brace makes
        // string.Format throw, which fails the test.
        var args = Enumerable.Range(1, 9).Cast<object>().ToArray();
        foreach (var (key, fields) in Rows)
        {
            // Sets are compared, so a translation may reorder or repeat its placeholders but not
            // drop or add one.
            var sets = fields[1..].Select(t => Placeholder().Matches(t).Select(m => int.Parse(m.Groups[1].Value)).ToHashSet()).ToList();
            Assert.True(sets.All(s => s.SetEquals(sets[0])), $"placeholders differ between languages: {key}");
            foreach (var text in fields[1..])
                _ = string.Format(CultureInfo.InvariantCulture, text, args);
        }
    }

    // Keys the app formats, with the number of values it passes.
    [Theory]
    [InlineData("common.secondago", 1)]
    [InlineData("common.minuteago", 1)]
    [InlineData("common.hourago", 1)]
    [InlineData("common.dayago", 1)]
    [InlineData("common.secondafter", 1)]
    [InlineData("common.minuteafter", 1)]
    [InlineData("common.hourafter", 1)]
    [InlineData("common.dayafter", 1)]
    [InlineData("format.notice", 2)]
    [InlineData("StorageView.003", 1)]
    [InlineData("DialogRecommendSnaps.001", 2)]
    [InlineData("error.minprice", 1)]
    [InlineData("common.comment_count", 1)]
    [InlineData("common.following_count", 1)]
    [InlineData("common.follower_count", 1)]
    public void Formatted_keys_use_every_value_they_are_given(string key, int values)
    {
        Assert.True(Rows.ContainsKey(key), key);
        foreach (var text in Rows[key][1..])
        {
            var used = Placeholder().Matches(text).Select(m => int.Parse(m.Groups[1].Value)).ToHashSet();
            // For two values each language must use exactly {0} and {1}: an unused value fails,
            // and so does an index beyond those passed.
            Assert.True(used.SetEquals(Enumerable.Range(0, values)), $"{key}: {text}");
        }
    }

    [Fact]
    public void The_source_scan_finds_literal_keys_only()
    {
        const string code = """
            a = StringManager.GetString("common.next");
            b = StringManager.GetStringFormat( "common.dayago", 3);
            c = GetString("plain.call");
            d = Encoding.UTF8.GetString(bytes);
            e = StringManager.GetString(key);
            f = row.GetString("column");
            """;
        // Line d has no literal and follows another receiver, e passes a variable, and f is
        // rejected by the lookbehind because a dot precedes the method name.
        var found = KeyLiteral().Matches(code).Select(m => m.Groups[1].Value);
        Assert.Equal(["common.next", "common.dayago", "plain.call"], found);
    }

    [Fact]
    public void Every_key_the_app_code_asks_for_is_in_the_table()
    {
        var app = Path.Combine(RepoRoot(), "app");
        var missing = new List<string>();
        foreach (var file in Directory.EnumerateFiles(app, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(app, file);
            // Build output may hold generated C# files, which are not the app's own code.
            if (relative.StartsWith("bin" + Path.DirectorySeparatorChar) || relative.StartsWith("obj" + Path.DirectorySeparatorChar))
                continue;
            // Misses are collected over the whole tree so that one run lists them all. Keys held
            // in variables or put together at run time are not seen by this scan.
            foreach (Match m in KeyLiteral().Matches(File.ReadAllText(file)))
                if (!Rows.ContainsKey(m.Groups[1].Value))
                    missing.Add($"{relative}: \"{m.Groups[1].Value}\"");
        }
        Assert.True(missing.Count == 0, "keys missing from app/shell/resources/string:\n" + string.Join("\n", missing));
    }

    static string RepoRoot()
    {
        // Climbs from the test binaries towards the root and stops at the first directory that
        // holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lumvex.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Lumvex.sln not found above " + AppContext.BaseDirectory);
    }
}
