/*
 * Checks type patterns, folder listing and exporting for the desktop file picker, using real files
 * in a temporary folder that is made for each test and deleted after it.
 */
using Lumvex.App.Shell.Bridge.Picker;
using Lumvex.Engine.Platform;

namespace Lumvex.App.Tests.Shell.Bridge.Picker;

public sealed class FilePickerTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "lumvex-picker-" + Guid.NewGuid().ToString("N"));

    public FilePickerTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// The extension decides, in either letter case; a name without one fails a picture pattern.
    /// </summary>
    [Theory]
    [InlineData("image/*", "top.png", true)]
    [InlineData("image/*", "TOP.JPEG", true)]
    [InlineData("image/*", "top.gif", false)]
    [InlineData("image/*", "top", false)]
    [InlineData("image/png", "top.jpg", false)]
    [InlineData("image/jpeg", "top.jpg", true)]
    [InlineData("*/*", "notes.txt", true)]
    public void A_type_pattern_takes_only_its_files(string pattern, string file, bool allowed) =>
        Assert.Equal(allowed, FileTypes.Allows([pattern], file));

    [Fact]
    public void The_picker_lists_only_pictures_by_name_and_an_unreadable_folder_lists_none()
    {
        // The files are created with b.png first, so A.jpg leading shows the sorting by name, and
        // the directory called d.png shows that a matching name alone is not enough.
        foreach (var name in new[] { "b.png", "A.jpg", "notes.txt", "c.gif" }) File.WriteAllBytes(Path.Combine(folder, name), [1]);
        Directory.CreateDirectory(Path.Combine(folder, "d.png"));
        Assert.Equal(["A.jpg", "b.png"], DesktopFilePicker.Candidates(folder, ["image/*"]).Select(Path.GetFileName));
        Assert.Empty(DesktopFilePicker.Candidates(Path.Combine(folder, "missing"), ["image/*"]));
    }

    [Fact]
    public void An_export_never_overwrites_an_earlier_copy()
    {
        var source = Path.Combine(folder, "model.png");
        File.WriteAllBytes(source, [7]);
        var exports = Path.Combine(folder, "out");
        var first = DesktopFilePicker.Export(source, exports);
        File.WriteAllBytes(source, [8]);
        // The name is taken by now, so a number goes in before the extension.
        var second = DesktopFilePicker.Export(source, exports);
        Assert.Equal(Path.Combine(exports, "model.png"), first);
        Assert.Equal(Path.Combine(exports, "model (2).png"), second);
        Assert.Equal([7], File.ReadAllBytes(first!));
        Assert.Equal([8], File.ReadAllBytes(second!));
        // A folder cannot be made beneath a plain file, and that failure comes back as null, not
        // as an exception.
        Assert.Null(DesktopFilePicker.Export(source, Path.Combine(source, "not a folder")));
    }
}
