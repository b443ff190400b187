/*
 * Checks scene registration through the full app boot, then loads the room scene on a host where
 * only the world templates and a bare logo scene are registered. Each test builds its own host, so
 * registrations do not carry over.
 */
using Lumvex.Engine.Core;
using Lumvex.App.Tests.Demos.Gallery;
using Lumvex.App.Worlds;
using Lumvex.Engine.Hosts;

using Lumvex.App.Shell;

namespace Lumvex.App.Tests.Worlds;

/// <summary>The app's eight scene names are all registered, and the room scene does nothing, not even the app check.</summary>
public class SceneTests
{
    [Fact]
    public void Every_scene_name_of_the_app_is_a_registered_scene()
    {
        using var data = new TempFolder();
        var options = HostOptions.Parse(new[] { "--data-dir", data.Path });
        using var host = new HeadlessHost(options);
        AppBoot.Register(host.Engine, options, data.Path);
        string[] names = ["01 Logo", "02 Account", "03 Loading", "04 Portal", "05 World", "06 Room", "07 Editor", "08 Draw Skia"];
        Assert.All(names, n => Assert.True(host.Engine.Scenes.IsRegistered(n), n));
    }

    [Fact]
    public void The_room_scene_stays_without_the_app_object()
    {
        using var host = new HeadlessHost();
        // The logo is registered so that a jump to it would have somewhere to go; the active
        // scene's name, read after five frames, would then differ.
        host.Engine.Scenes.Register(SceneEnum.Logo, _ => new GameObject("Logo"));
        WorldTemplates.Register(host.Engine);
        host.Engine.Scenes.Load(SceneEnum.Room);
        host.Step(5);
        Assert.False(Lumvex.App.App.IsValid(host.Engine));
        Assert.Equal("06 Room", host.Engine.Scenes.ActiveScene.Name);
        Assert.Single(host.Engine.FindComponents<RoomScene>());
    }
}
