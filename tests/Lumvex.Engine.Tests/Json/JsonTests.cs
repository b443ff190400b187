/*
 * Pins down how JsonValue reads and how JsonObjectBuilder writes. Most reads go against one shared
 * document: a path is walked key by key, a named reader is applied, and missing or mistyped values
 * must give a default instead of an exception. The other tests cover malformed text, broken
 * Unicode, numbers out of range and what the writer puts out, often by parsing the written text
 * again.
 */
using Lumvex.Engine.Json;

namespace Lumvex.Engine.Tests.Json;

public class JsonTests
{
    /// <summary>
    /// "big" is 2^53 + 1, which a double cannot hold: read through one it would come back as
    /// 9007199254740992. "huge" lies past the int range, and "one" and "onef" differ only in how
    /// the number is written.
    /// </summary>
    const string Doc = """
        {"n": 5, "neg": -3, "frac": 2.9, "big": 9007199254740993, "huge": 1e30, "nul": null,
         "s": "text", "empty": "", "sn": "123", "one": 1, "onef": 1.0, "two": 2, "t": true, "f": false,
         "arr": [1, 2, 3], "obj": {"inner": 7}}
        """;

    static readonly JsonValue Root = JsonValue.Parse(Doc);

    /// <summary>
    /// Expected values are written in the type their reader returns, such as 0L for long and 0f for
    /// float.
    /// </summary>
    public static TheoryData<string, string, object?> Cases => new()
    {
        // path, reader, expected
        { "n", "int", 5 },
        { "neg", "int", -3 },
        { "frac", "int", 2 },
        { "huge", "int", int.MaxValue },
        { "missing", "int", 0 },
        { "nul", "int", 0 },
        { "s", "int", 0 },
        { "sn", "int", 0 },
        { "big", "long", 9007199254740993L },
        { "missing", "long", 0L },
        { "frac", "float", 2.9f },
        { "missing", "float", 0f },
        { "s", "string", "text" },
        { "empty", "string", "" },
        { "missing", "string", null },
        { "nul", "string", null },
        { "n", "string", "5" },
        { "big", "string", "9007199254740993" },
        { "obj", "string", null },
        { "one", "flag", true },
        { "onef", "flag", true },
        { "two", "flag", false },
        { "n", "flag", false },
        { "missing", "flag", false },
        { "nul", "flag", false },
        { "t", "flag", true },
        { "f", "flag", false },
        { "arr", "count", 3 },
        { "missing", "count", 0 },
        { "s", "count", 0 },
        { "obj.inner", "int", 7 },
        { "missing.inner", "int", 0 },
        { "missing.inner", "string", null },
        { "missing.deeper.still", "flag", false },
        { "s.inner", "int", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ReadsWithTheAppConventions(string path, string reader, object? expected)
    {
        // Starts at Root and indexes once per key. For "missing.inner" the first step gives an
        // absent value and the second indexes that absent value, so a chain of any length has to
        // work without a null check.
        var v = path.Split('.').Aggregate(Root, (node, key) => node[key]);
        // The arms share no common type, so each result is boxed as its own type and an int is not
        // widened to long or float.
        object? actual = reader switch
        {
            "int" => v.AsInt,
            "long" => v.AsLong,
            "float" => v.AsFloat,
            "string" => v.AsString,
            "flag" => v.AsFlag,
            "count" => v.Items.Count(),
            _ => throw new ArgumentException(reader),
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void AbsentArrayAndObjectReadEmptyAndIndexesOutsideAreAbsent()
    {
        Assert.Empty(Root["missing"].Items);
        Assert.Empty(Root["missing"].Properties);
        // The array has indexes 0 to 2, so 3 is the first one past its end.
        Assert.True(Root["arr"][3].IsAbsent);
        Assert.True(Root["arr"][-1].IsAbsent);
        Assert.Equal(2, Root["arr"][1].AsInt);
        Assert.False(Root["missing"].HasKey("inner"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"a\":")]
    [InlineData("{'a':1}")]
    [InlineData("[1,2")]
    public void MalformedTextGivesAClearError(string text)
    {
        Assert.False(JsonValue.TryParse(text, out var v, out var error));
        // A failed parse still hands back a value that can be asked, the absent one.
        Assert.True(v.IsAbsent);
        Assert.StartsWith("invalid JSON", error);
    }

    [Fact]
    public void WriterKeepsInsertionOrderFullLongsAndInvariantFloats()
    {
        var culture = Thread.CurrentThread.CurrentCulture;
        // German formatting writes 1.5 as "1,5", which would break the JSON, so a writer that
        // followed the thread's culture would fail here.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var o = new JsonObjectBuilder()
                .Set("zeta", 1)
                .Set("alpha", 9007199254740993L)
                .Set("price", 1.5)
                .Set("ratio", 0.1f)
                .Set("text", "ゆい \"q\"\n")
                .Set("flag", true)
                .SetNull("none");
            // AddArray and AddObject return the new inner builder, so the chain moves inwards and
            // "k" lands in the object inside the list, not in o.
            o.AddArray("list").Add(1).Add("two").AddObject().Set("k", -1);
            o.Set("zeta", 2); // replaced where it stands

            Assert.Equal(
                "{\"zeta\":2,\"alpha\":9007199254740993,\"price\":1.5,\"ratio\":0.1,\"text\":\"ゆい \\\"q\\\"\\n\",\"flag\":true,\"none\":null,\"list\":[1,\"two\",{\"k\":-1}]}",
                o.ToString());
        }
        finally
        {
            // The culture belongs to the thread, which may run other tests afterwards, so it is
            // put back even when an assertion fails.
            Thread.CurrentThread.CurrentCulture = culture;
        }
    }

    [Fact]
    public void WrittenJsonReadsBackTheSame()
    {
        // Also covers setting a parsed value, a whole object, as a member of a new one.
        var o = new JsonObjectBuilder().Set("id", long.MaxValue).Set("name", "x").Set("copy", Root["obj"]);
        var back = JsonValue.Parse(o.ToString());
        Assert.Equal(long.MaxValue, back["id"].AsLong);
        Assert.Equal(7, back["copy"]["inner"].AsInt);
    }

    /// <summary>
    /// The first three rows carry JSON escapes, while the last holds the lone surrogate raw in the
    /// string. The third is a proper pair and must survive as one character, so replacing every
    /// surrogate would fail.
    /// </summary>
    public static TheoryData<string, string> BrokenTexts => new()
    {
        // JSON text, what its "s" reads as
        { "{\"s\":\"a\\ud800b\"}", "a\uFFFDb" },
        { "{\"s\":\"\\udc00\"}", "\uFFFD" },
        { "{\"s\":\"\\ud83d\\ude00\\n\"}", "\U0001F600\n" },
        { "{\"s\":\"x\ud800\"}", "x\uFFFD" },
    };

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void LoneSurrogatesReadAsReplacementCharacters(string text, string expected)
    {
        var v = JsonValue.Parse(text);
        Assert.Equal(expected, v["s"].AsString);
        // Copying the value into a written object does not throw either.
        var copy = JsonValue.Parse(new JsonObjectBuilder().Set("c", v).Set("t", "y\udfff").ToString());
        Assert.Equal(expected, copy["c"]["s"].AsString);
        Assert.Equal("y\uFFFD", copy["t"].AsString);
    }

    [Fact]
    public void KeysWithLoneSurrogatesAndInvalidUtf8ReadToo()
    {
        var v = JsonValue.Parse("{\"k\\ud800\":1}");
        Assert.Equal("k\uFFFD", Assert.Single(v.Keys));
        // 0xC3 opens a two-byte sequence, but 0x28 is a plain "(" and cannot continue it; 0xFF is
        // never valid UTF-8. So the two bad bytes each become U+FFFD and the bracket between them
        // stays.
        var bytes = new byte[] { (byte)'{', (byte)'"', (byte)'s', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, 0xFF, (byte)'"', (byte)'}' };
        Assert.Equal("\uFFFD(\uFFFD", JsonValue.Parse(bytes)["s"].AsString);
    }

    [Fact]
    public void HugeNumbersSaturateInsteadOfThrowing()
    {
        var v = JsonValue.Parse("{\"n\":1e400,\"m\":-1e400}");
        // 1e400 is beyond the largest double, about 1.8e308, so each reader stops at the end of
        // its own range. The flag stays false because the number is not 1.
        Assert.Equal((int.MaxValue, long.MaxValue, double.MaxValue, false), (v["n"].AsInt, v["n"].AsLong, v["n"].AsDouble, v["n"].AsFlag));
        Assert.Equal((int.MinValue, long.MinValue), (v["m"].AsInt, v["m"].AsLong));
    }

    [Theory]
    [InlineData("{\"a\":1} x")]
    [InlineData("{\"a\":1}{}")]
    [InlineData("[1] ]")]
    public void BytesWithTrailingContentAreRefusedLikeText(string text)
    {
        Assert.Throws<FormatException>(() => JsonValue.Parse(System.Text.Encoding.UTF8.GetBytes(text)));
        Assert.False(JsonValue.TryParse(System.Text.Encoding.UTF8.GetBytes(text), out _, out var error));
        Assert.StartsWith("invalid JSON", error);
        Assert.False(JsonValue.TryParse(text, out _, out _));
    }

    [Fact]
    public void TryParseRefusesWithoutThrowing()
    {
        // The brackets balance, so only the nesting depth of 300 can be the reason for refusing
        // this text.
        var deep = new string('[', 300) + new string(']', 300);
        Assert.False(JsonValue.TryParse(deep, out _, out var e1));
        Assert.False(JsonValue.TryParse((string?)null, out _, out var e2));
        Assert.All(new[] { e1, e2 }, e => Assert.StartsWith("invalid JSON", e));
    }
}
