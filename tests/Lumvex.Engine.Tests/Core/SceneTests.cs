/*
 * Checks how scenes and templates are registered, replaced and loaded through a headless engine.
 * Loads come in two forms: LoadNow switches at once, while Load waits for the end of the frame, so
 * a test must step the host to see the change. Registrations can also be put off with
 * RegisterLater; they wait in one queue that may fill both registries, and they run when a lookup
 * misses, a listing or new registration is asked for, or RegisterWaiting is called.
 */
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.SceneLoading;

namespace Lumvex.Engine.Tests.Core;

/// <summary>
/// xUnit makes a new instance for each test and each data row, so every case starts with empty
/// registries of its own and disposes its host afterwards.
/// </summary>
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
            // Set on the parent only. The child made below is expected to survive the next load
            // because it hangs under this object.
            keep.DontDestroyOnLoad();
            new GameObject("local", null);
            new GameObject("child", keep);
        });
        s.Register("02 Second", _ => new GameObject("second"));
        s.LoadNow("01 First");
        // Both references are taken before the switch, so that IsAlive can be asked of the old
        // objects after it.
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
        // The message must contain the taken name, so whoever reads the exception can tell which
        // registration clashed.
        Assert.Contains("01 First", Assert.Throws<InvalidOperationException>(() => s.Register("01 First", _ => new GameObject("again"))).Message);
        Assert.Contains("Dialog/One", Assert.Throws<InvalidOperationException>(() => t.Register("Dialog/One", () => new GameObject("again"))).Message);

        s.Replace("01 First", _ => new GameObject("second"));
        t.Replace("Dialog/One", () => new GameObject("two"));
        s.LoadNow("01 First");
        // Only the replacing builder ran: the scene now holds "second", and the refused "again"
        // builder left no trace either.
        Assert.NotNull(host.Engine.FindObject("second"));
        Assert.Null(host.Engine.FindObject("first"));
        Assert.Equal("two", t.Instantiate("Dialog/One").Name);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused()
    {
        // Refused by the call itself. No frame is stepped here, so the error cannot be put off
        // until the switch.
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.Load("99 Missing"));
    }

    /// <summary>
    /// Each row is one way of asking for something the registries don't hold yet. The first part
    /// shows that lookups which succeed leave the queue alone; the switch then makes the one
    /// request that must empty it.
    /// </summary>
    [Theory]
    [InlineData("instantiate a template not registered yet")]
    [InlineData("ask whether a template not registered yet is there")]
    [InlineData("try to instantiate a template not registered yet")]
    [InlineData("list the templates")]
    [InlineData("register another template")]
    [InlineData("load a scene not registered yet")]
    [InlineData("ask whether a scene not registered yet is there")]
    [InlineData("list the scenes")]
    [InlineData("register another scene")]
    public void Registrations_left_for_later_all_run_in_order_when_the_registries_are_asked_for_more_than_they_hold(string ask)
    {
        var s = host.Engine.Scenes;
        var t = host.Engine.Templates;
        var ran = new List<string>();
        t.Register("Early", () => new GameObject("early"));
        s.Register("01 Early", _ => new GameObject("early scene"));
        t.RegisterLater(() =>
        {
            ran.Add("first");
            t.Register("Later/One", () => new GameObject("one"));
        });
        t.RegisterLater(() =>
        {
            // This one fills both registries, which is why a question about scenes has to run
            // registrations queued on the templates.
            ran.Add("second");
            s.Register("02 Later", _ => new GameObject("later scene"));
            t.Register("Later/Two", () => new GameObject("two"));
        });

        // What is registered already is found without them.
        Assert.Equal("early", t.Instantiate("Early").Name);
        Assert.True(t.Has("Early"));
        Assert.True(s.IsRegistered("01 Early"));
        s.LoadNow("01 Early");
        Assert.Empty(ran);
        Assert.Equal(2, t.Waiting);

        switch (ask)
        {
            case "instantiate a template not registered yet": Assert.Equal("two", t.Instantiate("Later/Two").Name); break;
            // The first registration alone would answer this, yet the checks after the switch
            // expect the second to have run too: a miss empties the whole queue rather than
            // stopping at the first match.
            case "ask whether a template not registered yet is there": Assert.True(t.Has("Later/One")); break;
            case "try to instantiate a template not registered yet": Assert.Equal("one", t.TryInstantiate("Later/One")!.Name); break;
            case "list the templates": Assert.Equal(["Early", "Later/One", "Later/Two"], t.Paths.Order(StringComparer.Ordinal)); break;
            case "register another template": t.Register("Another", () => new GameObject("another")); break;
            // Only asks for the load. The name has to be known at this moment, so the queue runs
            // inside the call and not at the frame's end.
            case "load a scene not registered yet": s.Load("02 Later"); break;
            case "ask whether a scene not registered yet is there": Assert.True(s.IsRegistered("02 Later")); break;
            case "list the scenes": Assert.Equal(["01 Early", "02 Later"], s.Names.Order(StringComparer.Ordinal)); break;
            case "register another scene": s.Register("03 Another", _ => new GameObject("another scene")); break;
        }
        Assert.Equal(["first", "second"], ran);
        Assert.Equal(0, t.Waiting);
        Assert.True(t.Has("Later/Two"));
        Assert.True(s.IsRegistered("02 Later"));
        // A name nothing registers is still refused once they have all run.
        Assert.Throws<TemplateNotFoundException>(() => t.Instantiate("Later/Three"));
        Assert.Null(t.TryInstantiate("Later/Three"));
        Assert.Throws<ArgumentException>(() => s.Load("99 Missing"));
        // The three misses above found an empty queue and ran nothing a second time.
        Assert.Equal(["first", "second"], ran);
    }

    [Fact]
    public void Running_the_waiting_registrations_on_a_spent_budget_runs_one_a_call_and_each_whole_before_the_next()
    {
        var t = host.Engine.Templates;
        var ran = new List<string>();
        foreach (var name in new[] { "A", "B", "C" })
            t.RegisterLater(() =>
            {
                ran.Add(name + " starts");
                // Registering from inside one does not start the next before this one ends.
                t.Register("Later/" + name, () => new GameObject(name));
                // The name is found at once from inside the registration that added it, so this
                // question does not set off the next one in the queue.
                Assert.True(t.Has("Later/" + name));
                ran.Add(name + " ends");
            });

        // A budget of zero still makes progress by one registration a call. The result says
        // whether more are waiting: true after A and after B, false after C.
        Assert.True(t.RegisterWaiting(0));
        Assert.Equal(["A starts", "A ends"], ran);
        Assert.Equal(2, t.Waiting);
        Assert.True(t.RegisterWaiting(0));
        Assert.False(t.RegisterWaiting(0));
        Assert.Equal(["A starts", "A ends", "B starts", "B ends", "C starts", "C ends"], ran);
        // With nothing waiting it returns false and runs nothing, so the count stays at the six
        // entries of A, B and C.
        Assert.False(t.RegisterWaiting());
        Assert.Equal(6, ran.Count);

        // Without a budget, every one left runs at once.
        t.RegisterLater(() => ran.Add("D"));
        t.RegisterLater(() => ran.Add("E"));
        Assert.False(t.RegisterWaiting());
        // Skips the six entries from the budgeted part, leaving what the single call without a
        // budget ran, in queue order.
        Assert.Equal(["D", "E"], ran.Skip(6));
    }
}
