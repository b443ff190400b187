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
    public void A_taken_name_is_refused_unless_the_call_replaces()
    {
        var s = host.Engine.Scenes;
        var t = host.Engine.Templates;
        s.Register("01 First", _ => new GameObject("first"));
        t.Register("Dialog/One", () => new GameObject("one"));
        Assert.Contains("01 First", Assert.Throws<InvalidOperationException>(() => s.Register("01 First", _ => new GameObject("again"))).Message);
        Assert.Contains("Dialog/One", Assert.Throws<InvalidOperationException>(() => t.Register("Dialog/One", () => new GameObject("again"))).Message);

        s.Replace("01 First", _ => new GameObject("second"));
        t.Replace("Dialog/One", () => new GameObject("two"));
        s.LoadNow("01 First");
        Assert.NotNull(host.Engine.FindObject("second"));
        Assert.Null(host.Engine.FindObject("first"));
        Assert.Equal("two", t.Instantiate("Dialog/One").Name);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused()
    {
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.Load("99 Missing"));
    }
}
