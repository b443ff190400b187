/*
 * Boots the app's real registrations on a headless host, pushes a screen by name and compares two
 * names for it: the title in the bar and the view name reported through the SetView hook. The
 * English strings must be loaded before the push, and the hook set, or neither name could be
 * checked.
 */
using Lumvex.App.Shell.Screens;
using Lumvex.Engine.Hosts;

namespace Lumvex.App.Tests.Shell.Screens;

/// <summary>The title bar over the screens as the app registers them: each names the screen in the user's words.</summary>
public sealed class ScreenTitleTests : IDisposable
{
    /// <summary>
    /// Each case gets a directory of its own, so nothing stored by one case can reach another.
    /// </summary>
    readonly string dataDir = Directory.CreateTempSubdirectory("lumvex-titles-").FullName;

    public void Dispose() => Directory.Delete(dataDir, true);

    [Theory]
    [InlineData("Post View", "Board", "Post")]
    [InlineData("Comment Write View", "Write a comment", "Comment")]
    [InlineData("Comment Modify View", "Edit comment", "Modify")]
    [InlineData("Comment Preview", "Preview", "Preview")]
    public void The_bar_shows_the_screens_title_while_analytics_keeps_its_view_name(string screen, string title, string view)
    {
        // The gallery option registers every template and starts no screen of the app.
        var options = HostOptions.Parse(["--gallery", "--data-dir", dataDir]);
        using var host = new HeadlessHost(options);
        AppBoot.Register(host.Engine, options, dataDir);
        host.Step();
        using (new Lumvex.App.Tests.Shell.Text.TextTestSupport.Language(host.Engine, "en"))
            Lumvex.App.Tests.Shell.Text.TextTestSupport.Run(Lumvex.App.Shell.Text.StringManager.New(host.Engine).Load());
        var views = new List<string>();
        // Set after boot, so the list holds only what the push below reports, and exactly one
        // entry is expected.
        Lumvex.App.Shell.ShellHooks.Of(host.Engine).SetView = (_, name) => views.Add(name);

        var pushed = ActivityManager.Push(host.Engine, screen);
        host.Step(3);

        Assert.NotNull(pushed);
        var bar = ActivityManager.Of(host.Engine);
        Assert.True(bar.current.ActiveSelf, "the title bar's title is hidden");
        Assert.Equal(title, bar.titleText.Text);
        Assert.Equal([view], views);
    }
}
