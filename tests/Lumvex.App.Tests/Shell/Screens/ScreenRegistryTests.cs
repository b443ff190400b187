using Lumvex.App.Shared;
using Lumvex.App.Service;
using System.Reflection;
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
        try { Directory.Delete(dataDir, true); }
        catch (IOException) { }
    }

    /// <summary>Every screen template the app registers at boot, by name, with the type of the screen it builds.</summary>
    Dictionary<string, Type> BuiltScreens(out List<string> paths)
    {
        var options = HostOptions.Parse(["--data-dir", dataDir]);
        using var host = new HeadlessHost(options);
        AppBoot.Register(host.Engine, options, dataDir);
        var templates = host.Engine.Templates;
        // The screen stack's own template sits among them.
        var screens = templates.Paths.Where(p => p.StartsWith(ActivityManager.ScreenPrefix, StringComparison.Ordinal) && p != ActivityManager.TemplatePath)
            .Order(StringComparer.Ordinal).ToList();
        var built = new Dictionary<string, Type>();
        foreach (var path in screens)
        {
            var root = templates.Instantiate(path);
            var screen = root.GetComponent<Activity>();
            Assert.True(screen != null, $"{path} builds no screen");
            Assert.False(screen is PlaceholderScreen, $"{path} is a stand-in");
            Assert.Contains(screen!.GetType().Assembly, AppLayers.All);
            built[path[ActivityManager.ScreenPrefix.Length..]] = screen.GetType();
            GameObject.DestroyImmediate(root);
        }
        paths = screens;
        return built;
    }

    [Fact]
    public void Every_screen_registered_by_the_app_builds_its_own_screen_type_and_covers_every_screen_the_tests_stand_in_for()
    {
        var built = BuiltScreens(out var screens);
        Assert.True(screens.Count >= ScreenStandIns.Built.Length, $"{screens.Count} screens");

        // What the tests stand in for is a screen the app has, and the rooms tell these two by their types.
        Assert.All(ScreenStandIns.Built, name => Assert.True(built.ContainsKey(name), $"\"{name}\" is not registered by the app"));
        Assert.Equal(typeof(GiftActivity), built["Gift View"]);
        Assert.Equal(typeof(ProfileActivity), built["Profile View"]);
    }

    [Fact]
    public void Every_screen_is_named_by_one_key_its_own_class_holds_and_every_key_outside_the_demos_has_its_screen()
    {
        var built = BuiltScreens(out _);
        var keys = AppLayers.Types
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => typeof(ScreenKey).IsAssignableFrom(f.FieldType))
                .Select(f => (Holder: t, Key: (ScreenKey)f.GetValue(null)!)))
            .ToList();
        Assert.True(keys.Count >= built.Count, $"{keys.Count} keys for {built.Count} screens");

        // One name, one key: a second declaration of "Codi View" would be a second object under the same name.
        foreach (var same in keys.GroupBy(k => k.Key.Name))
            Assert.True(same.Select(k => k.Key).Distinct().Count() == 1, $"\"{same.Key}\" is declared more than once");

        foreach (var (name, type) in built)
            Assert.True(keys.Any(k => k.Holder == type && k.Key.Name == name), $"{type.Name} holds no key named \"{name}\"");
        foreach (var (holder, key) in keys.Where(k => k.Holder.Namespace != typeof(Lumvex.App.Demos.DemoOptions).Namespace))
            Assert.True(built.ContainsKey(key.Name), $"{holder.Name}'s key \"{key.Name}\" has no screen registered");
        Assert.Same(RecordScreens.Codi, Lumvex.App.Outfit.CodiActivity.Key);
    }
}
