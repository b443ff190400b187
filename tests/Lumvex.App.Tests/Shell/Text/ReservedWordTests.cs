/*
 * Loads reserved words from a supplied text or the built-in list and checks which names count as
 * reserved. Each test makes a list, usually gives it a reader, runs Load to its end and then asks
 * IsReserved, which looks in the words held for the engine.
 */
using Lumvex.App.Shell.Text;
using static Lumvex.App.Tests.Shell.Text.TextTestSupport;

namespace Lumvex.App.Tests.Shell.Text;

public class ReservedWordTests : TextTest
{
    [Fact]
    public void Words_are_trimmed_lowered_and_matched_whole()
    {
        var word = "Zq" + Guid.NewGuid().ToString("N")[..8];
        var list = ReservedWord.New(host.Engine);
        // The same word is listed twice, once padded and once in upper case, so trimming and
        // lowering must bring both lines to one key.
        list.readResource = Reader($"  {word} \t\r\n{word.ToUpperInvariant()}");
        var frames = Run(list.Load());

        Assert.True(frames >= 1);
        Assert.True(ReservedWord.IsReserved(host.Engine, word));
        Assert.True(ReservedWord.IsReserved(host.Engine, word.ToLowerInvariant()));
        Assert.True(ReservedWord.IsReserved(host.Engine, word.ToUpperInvariant()));
        Assert.False(ReservedWord.IsReserved(host.Engine, " " + word));
        Assert.False(ReservedWord.IsReserved(host.Engine, word + "1"));
        Assert.False(ReservedWord.IsReserved(host.Engine, word[..^1]));
        Assert.Equal(1, ReservedWord.Of(host.Engine).Words[word.ToLowerInvariant()]);
    }

    /// <summary>
    /// The pairs look alike but differ in code points: "é" is one character or "e" plus a combining
    /// accent, and the kana carry their voicing marks separately. Both sides need the same normal
    /// form and case to match.
    /// </summary>
    [Theory]
    [InlineData("caf\u00e9", "cafe\u0301")]
    [InlineData("cafe\u0301", "CAF\u00c9")]
    [InlineData("\u30ac\u30a4\u30c9", "\u30ab\u3099\u30a4\u30c8\u3099")]
    public void Words_are_matched_composed_whatever_way_they_were_typed(string listed, string typed)
    {
        var list = ReservedWord.New(host.Engine);
        list.readResource = Reader(listed);
        Run(list.Load());

        Assert.True(ReservedWord.IsReserved(host.Engine, typed));
        // A lone surrogate is invalid Unicode, on which string normalisation throws; the lookup
        // has to answer false instead.
        Assert.False(ReservedWord.IsReserved(host.Engine, "x\ud800"));
    }

    /// <summary>
    /// Lines are not filtered for emptiness, so an empty name counts as reserved once such a line
    /// is read.
    /// </summary>
    [Fact]
    public void A_blank_line_reserves_the_empty_word()
    {
        var list = ReservedWord.New(host.Engine);
        list.readResource = Reader("someone\n\n");
        Run(list.Load());

        Assert.True(ReservedWord.IsReserved(host.Engine, ""));
    }

    /// <summary>
    /// Passes as long as running the load to its end throws nothing.
    /// </summary>
    [Fact]
    public void Missing_resource_does_not_throw()
    {
        var list = ReservedWord.New(host.Engine);
        list.readResource = Reader(null);
        Run(list.Load());
    }

    [Theory]
    [InlineData("admin", true)]
    [InlineData("ADMIN", true)]
    [InlineData("Lumvex", true)]
    [InlineData("운영자", true)]
    [InlineData("運営", true)]
    [InlineData("スタッフ", true)]
    [InlineData("admin2", false)]
    [InlineData("Mina", false)]
    public void The_built_in_list_holds_the_staff_names(string name, bool reserved)
    {
        // No reader is set here, so the load uses its default source.
        Run(ReservedWord.New(host.Engine).Load());

        Assert.Equal(reserved, ReservedWord.IsReserved(host.Engine, name));
    }
}
