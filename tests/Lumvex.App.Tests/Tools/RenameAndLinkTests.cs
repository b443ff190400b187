/*
 * Checks FileRename against real files and DynamicLinkGen against the text it builds. Each rename
 * test writes a list file and some pictures, runs the component and compares the folder's names
 * with the expected ones. The list lies one level above the pictures, so it does not show up among
 * them. A headless host supplies the engine that the components live in, and stepping it drives
 * their first frame.
 */
using Lumvex.App.Tools;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Platform;
using Lumvex.Engine.UI;

namespace Lumvex.App.Tests.Tools;

/// <summary>The picture renamer's list rules and refusals, and the share link's text.</summary>
public sealed class RenameAndLinkTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly string dir = Path.Combine(Path.GetTempPath(), "lumvex-tests", "rename-" + Guid.NewGuid().ToString("N"));

    public RenameAndLinkTests() => Directory.CreateDirectory(Path.Combine(dir, "pics"));

    /// <summary>
    /// Each picture's content is its own old name, so the files are plain text and the renamer has
    /// to work from names alone.
    /// </summary>
    FileRename Renamer(string list, params string[] files)
    {
        File.WriteAllText(Path.Combine(dir, FileRename.ListFile), list);
        foreach (var f in files) File.WriteAllText(Path.Combine(dir, "pics", f), f);
        return new GameObject("Renamer").AddComponent<FileRename>(r => { r.path = Path.Combine(dir, "pics"); r.listFolder = dir; });
    }

    string[] Left() => Directory.GetFiles(Path.Combine(dir, "pics")).Select(Path.GetFileName).Order().ToArray()!;

    /// <summary>
    /// List lines hold an old and a new name without extension, parted by a tab, and a moved file
    /// ends in .png even if it was b.jpg. Blank lines and lines without exactly two columns are
    /// passed over uncounted. A new name that holds a path or is already taken is refused and
    /// counted, and its file stays.
    /// </summary>
    [Theory]
    [InlineData("a\tx\nb\ty\n", new[] { "a.png", "b.jpg", "c.png" }, new[] { "c.png", "x.png", "y.png" }, 2, 0)]
    [InlineData("\n\na\tx\n\n", new[] { "a.png" }, new[] { "x.png" }, 1, 0)]
    [InlineData("a\tx\textra\nb\n", new[] { "a.png", "b.png" }, new[] { "a.png", "b.png" }, 0, 0)]
    [InlineData("a\t../x\nb\tsub/y\nc\t..\n", new[] { "a.png", "b.png", "c.png" }, new[] { "a.png", "b.png", "c.png" }, 0, 3)]
    [InlineData("a\tb\n", new[] { "a.png", "b.png" }, new[] { "a.png", "b.png" }, 0, 1)]
    public void Listed_pictures_move_to_their_new_names_and_unsafe_or_taken_names_are_refused(string list, string[] files, string[] left, int moved, int refused)
    {
        var r = Renamer(list, files);
        Assert.True(r.Run());
        Assert.Equal(left, Left());
        Assert.Equal((moved, refused), (r.moved, r.refused.Count));
    }

    [Fact]
    public void A_repeated_old_name_stops_the_run_before_anything_moves()
    {
        // The name a comes back on the third line, yet even the valid line for b must not be
        // carried out, so the whole list is checked before the first move.
        var r = Renamer("a\tx\nb\ty\na\tz\n", "a.png", "b.png");
        Assert.False(r.Run());
        Assert.Equal(["a.png", "b.png"], Left());
        Assert.Equal(0, r.moved);
    }

    [Fact]
    public void The_option_form_runs_once_on_its_first_frame()
    {
        var r = Renamer("a\tx\n", "a.png");
        r.run = true;
        host.Step();
        // The flag is cleared by the frame that does the work, so later frames do not repeat the
        // run.
        Assert.False(r.run);
        Assert.Equal(["x.png"], Left());
    }

    [Fact]
    public void The_share_link_carries_its_parts_escaped_with_the_spelling_mended_and_copies_its_text()
    {
        var text = DynamicLinkGen.Build("https://web.test", "https://go.test", "123");
        // The {id} is literal text in the link and gets escaped with the rest of the address.
        Assert.StartsWith("https://go.test/?link=" + Uri.EscapeDataString("https://web.test/user/{id}") + "&apn=jp.vantel.lumvex&ibi=jp.vantel.lumvex&isi=123&ius=lumvex", text);
        Assert.Contains("&utm_campaign=sharing&utm_medium=web&utm_source=lumvex_user&", text);
        Assert.Contains("&st=" + Uri.EscapeDataString("Lumvex - makeup & dress up app") + "&", text);
        Assert.Contains(Uri.EscapeDataString("need to install Lumvex app to see more information about"), text);
        Assert.EndsWith("&si=" + Uri.EscapeDataString("https://web.test/img/preview.png"), text);
        // With an empty store id the whole parameter is left out, not sent without a value.
        Assert.DoesNotContain("isi=", DynamicLinkGen.Build("https://web.test", "https://go.test", ""));

        var copied = new MemoryClipboard();
        // Device.Clipboard is static; the in-memory version lets the test read the copy back
        // without a desktop clipboard.
        Device.Clipboard = copied;
        var canvas = Ui.Canvas("Canvas");
        var label = Ui.Label(canvas.GameObject, "");
        var gen = canvas.GameObject.AddComponent<DynamicLinkGen>(g => g.link = label);
        // The label starts empty and gets its link during this frame.
        host.Step();
        Assert.StartsWith("https://", label.Text);
        gen.OnClickCopy();
        Assert.Equal(label.Text, copied.GetText());
    }

    sealed class MemoryClipboard : IClipboard
    {
        string text = "";
        public string GetText() => text;
        public void SetText(string value) => text = value;
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
