using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;

namespace Lumvex.Engine.Tests.Core;

public class SceneTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Loading_a_scene_keeps_only_objects_that_survive_scene_loads()
    {
        var s = host.Engine.Scenes;
        s.Register("01 First", _ =>
        {
            var keep = new GameObject("keeper");
            keep.DontDestroyOnLoad();
            new GameObject("local", null);
            new GameObject("child", keep);
        });
        s.Register("02 Second", _ => new GameObject("second"));
        s.LoadNow("01 First");
        var keeper = host.Engine.FindObject("keeper")!;
        var local = host.Engine.FindObject("local")!;

        s.Load("02 Second");
        Assert.Equal("01 First", s.ActiveScene.Name); // not before the frame's end
        host.Step();
        Assert.Equal("02 Second", s.ActiveScene.Name);
        Assert.True(keeper.IsAlive);
        Assert.True(keeper.Find("child")!.IsAlive);
        Assert.False(local.IsAlive);
        Assert.NotNull(host.Engine.FindObject("second"));
        // Objects made now belong to the new scene.
        Assert.Same(s.ActiveScene, new GameObject("later").Scene);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused()
    {
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.Load("99 Missing"));
    }
}
