/*
 * Checks the command line's option list: an unknown option is refused with the whole list and exit
 * code 2, and each listed option has a unique name that the readme mentions.
 */
namespace Lumvex.App.Tests;

public class AppOptionsTests
{
    /// <summary>
    /// The first value is the option expected in the refusal, or null when the arguments are
    /// accepted. In the sixth row "snap" passes as the value of --photo-tool, so --demo-itemz is
    /// the one refused. The last row shows that case matters.
    /// </summary>
    [Theory]
    [InlineData(null, "--gateway", "http://127.0.0.1:1/g.json", "--demo-overlays", "notices")]
    [InlineData(null, "--gallery", "--headless")]
    [InlineData(null, "--demo-items", "--creator", "self", "--open", "7")]
    [InlineData(null, "--photo-tool", "snap")]
    [InlineData("--no-such-option", "--no-such-option")]
    [InlineData("--demo-itemz", "--photo-tool", "snap", "--demo-itemz")]
    [InlineData("--Gallery", "--Gallery")]
    public void UnknownOptionsAreRefusedWithTheList(string? refused, params string[] args)
    {
        var refusal = AppOptions.Refusal(args);
        if (refused == null)
        {
            Assert.Null(refusal);
            return;
        }
        Assert.NotNull(refusal);
        Assert.StartsWith($"unknown option {refused}\n", refusal);
        Assert.All(AppOptions.All, o => Assert.Contains(o.Name, refusal));
    }

    [Fact]
    public void AnUnknownOptionEndsTheRunWithCodeTwo() => Assert.Equal(2, Program.Main(["--no-such-option"]));

    [Fact]
    public void EachOptionIsNamedOnceAndInTheReadme()
    {
        Assert.Equal(AppOptions.All.Count, AppOptions.All.Select(o => o.Name).Distinct().Count());
        var readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        // Only the opening backtick is matched, so the readme may write an argument after the name
        // inside the same code span.
        Assert.All(AppOptions.All, o => Assert.Contains($"`{o.Name}", readme));
    }

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lumvex.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Lumvex.sln not found above " + AppContext.BaseDirectory);
    }
}
