using Lumvex.App.Conversation;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Social.Profiles;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;

namespace Lumvex.App.Tests.Shell.Screens;

/// <summary>The screens the app registers are its own: no stand-in is left among them.</summary>
public sealed class ScreenRegistryTests : IDisposable
{
    readonly string dataDir = Directory.CreateTempSubdirectory("lumvex-registry-").FullName;

    public void Dispose()
    {
        App.ResetState();
        try { Directory.Delete(dataDir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void Every_screen_registered_by_the_app_builds_its_own_screen_type_and_covers_every_screen_the_tests_stand_in_for()
    {
        var options = HostOptions.Parse(["--data-dir", dataDir]);
        using var host = new HeadlessHost(options);
        AppBoot.Register(host.Engine, options, dataDir);
        var templates = host.Engine.Templates;
        // The screen stack's own template sits among them.
        var screens = templates.Paths.Where(p => p.StartsWith(ActivityManager.ScreenPrefix, StringComparison.Ordinal) && p != ActivityManager.TemplatePath)
            .Order(StringComparer.Ordinal).ToList();
        Assert.True(screens.Count >= ScreenStandIns.Built.Length, $"{screens.Count} screens");

        var built = new Dictionary<string, Type>();
        foreach (var path in screens)
        {
            var root = templates.Instantiate(path);
            var screen = root.GetComponent<Activity>();
            Assert.True(screen != null, $"{path} builds no screen");
            Assert.False(screen is PlaceholderScreen, $"{path} is a stand-in");
            Assert.Equal(typeof(AppBoot).Assembly, screen!.GetType().Assembly);
            built[path[ActivityManager.ScreenPrefix.Length..]] = screen.GetType();
            GameObject.DestroyImmediate(root);
        }

        // What the tests stand in for is a screen the app has, and the rooms tell these two by their types.
        Assert.All(ScreenStandIns.Built, name => Assert.True(built.ContainsKey(name), $"\"{name}\" is not registered by the app"));
        Assert.Equal(typeof(GiftActivity), built["Gift View"]);
        Assert.Equal(typeof(ProfileActivity), built["Profile View"]);
    }
}
