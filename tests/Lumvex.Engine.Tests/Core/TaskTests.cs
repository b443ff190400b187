/*
 * Checks the engine's frame-driven tasks: iterators started on a component, resumed as the
 * headless host steps frames, and ended by finishing, stopping, failing or losing their owner.
 * Tests write to a shared log from inside the iterators and compare it after a known number of
 * steps, so both the order and the frame of each resume matter. The last tests cover .NET tasks,
 * await and the rule that the tree is changed only on the frame thread.
 */
using System.Collections;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Tasks;

namespace Lumvex.Engine.Tests.Core;

/// <summary>
/// Adds nothing of its own; it exists to own tasks, since StartTask and Invoke are called on a
/// component.
/// </summary>
internal sealed class Runner : Component { }

public class TaskTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly Runner runner;
    readonly List<string> log = new();

    /// <summary>
    /// The host's field initializer has already run when this body starts, so there is an engine
    /// for the new object to live in.
    /// </summary>
    public TaskTests() { runner = new GameObject("runner").AddComponent<Runner>(); }
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Goes through the wait forms one after another, logging after each, so the last log entry
    /// tells which wait is still holding it.
    /// </summary>
    IEnumerator Steps()
    {
        log.Add("start");
        yield return null;
        log.Add("frame");
        yield return new WaitForSeconds(0.5f);
        log.Add("seconds");
        var flag = false;
        // The flag turns true only after another 0.1 s, so the WaitUntil below has something to
        // wait for.
        runner.Invoke(() => flag = true, 0.1f);
        yield return new WaitUntil(() => flag);
        log.Add("until");
        yield return Child();
        log.Add("after-child");
        yield return WaitForEndOfFrame.Instance;
        log.Add("end-of-frame");
    }

    IEnumerator Child()
    {
        log.Add("child");
        yield return null;
        log.Add("child-end");
    }

    [Fact]
    public void Every_wait_form_resumes_when_it_should()
    {
        var h = runner.StartTask(Steps());
        Assert.Equal(new[] { "start" }, log); // runs to its first wait at once
        host.Step(1, 0.1f);
        Assert.Equal("frame", log[^1]);
        // The half second counts from the frame that logged "frame": four steps of 0.1 s leave it
        // waiting, and the fifth releases it.
        host.Step(4, 0.1f); // 0.4 s of 0.5
        Assert.Equal("frame", log[^1]);
        host.Step(1, 0.1f);
        Assert.Equal("seconds", log[^1]);
        host.Step(2, 0.1f);
        Assert.Contains("until", log);
        Assert.Contains("child", log);
        host.StepUntil(() => !h.IsRunning, 10);
        Assert.Equal(new[] { "start", "frame", "seconds", "until", "child", "child-end", "after-child", "end-of-frame" }, log);
        Assert.True(h.Completed);
    }

    [Fact]
    public void Waiting_on_another_task_and_stopping_through_the_handle()
    {
        IEnumerator Forever() { while (true) { log.Add("tick"); yield return null; } }
        var inner = runner.StartTask(Forever());
        IEnumerator Outer() { yield return inner; log.Add("outer-done"); }
        runner.StartTask(Outer());
        host.Step(3);
        Assert.DoesNotContain("outer-done", log);
        inner.Stop();
        // Stopping the inner task releases whoever waits on it, just as finishing would. Completed
        // stays false, which is how a caller tells the two apart.
        host.Step(1);
        Assert.Equal("outer-done", log[^1]);
        Assert.False(inner.Completed);
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_tasks_and_destroying_it_too()
    {
        IEnumerator Forever() { while (true) { log.Add("tick"); yield return null; } }
        var h = runner.StartTask(Forever());
        host.Step(2);
        runner.GameObject.SetActive(false);
        Assert.False(h.IsRunning);
        var ticks = log.Count;
        runner.GameObject.SetActive(true);
        host.Step(2);
        // Activating the owner again does not revive its tasks: two more frames add no tick.
        Assert.Equal(ticks, log.Count);

        // A parent going inactive stops the tasks of components below it too.
        var child = new GameObject("child", runner.GameObject).AddComponent<Runner>();
        var hc = child.StartTask(Forever());
        host.Step();
        runner.GameObject.SetActive(false);
        Assert.False(hc.IsRunning);
        runner.GameObject.SetActive(true);

        var h2 = runner.StartTask(Forever());
        GameObject.Destroy(runner.GameObject);
        host.Step(2);
        Assert.False(h2.IsRunning);
    }

    [Fact]
    public void An_exception_ends_only_its_task_and_is_logged_with_the_owner()
    {
        var errors = new List<string>();
        // The event is shared beyond this test, so the handler is removed in the finally block
        // even when an assert fails.
        void OnLog(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e.Message); }
        Log.Logged += OnLog;
        try
        {
            IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
            IEnumerator Good() { for (var i = 0; i < 3; i++) { log.Add("good"); yield return null; } }
            var bad = runner.StartTask(Bad());
            runner.StartTask(Good());
            host.Step(4);
            Assert.False(bad.IsRunning);
            Assert.IsType<InvalidOperationException>(bad.Error);
            // One "good" comes at the start and two in later frames, so the neighbour's exception
            // cost this task no turn.
            Assert.Equal(3, log.Count(x => x == "good"));
            // Contains is case-sensitive: "Runner" is the component's type and "runner" its
            // object's name, and both must be in the message.
            Assert.Contains(errors, m => m.Contains("Runner") && m.Contains("runner") && m.Contains("boom"));
        }
        finally { Log.Logged -= OnLog; }
    }

    [Fact]
    public void A_pending_dotnet_task_is_waited_for()
    {
        var tcs = new TaskCompletionSource<int>();
        IEnumerator W() { yield return tcs.Task; log.Add($"got {tcs.Task.Result}"); }
        runner.StartTask(W());
        host.Step(3);
        Assert.Empty(log);
        tcs.SetResult(5);
        host.Step(1);
        Assert.Equal(new[] { "got 5" }, log);
    }

    [Fact]
    public void Await_continuations_come_back_on_the_frame_thread()
    {
        var frameThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        async Task Work()
        {
            // The sleep keeps the work unfinished when it is awaited, so the continuation really
            // has to be carried back from a pool thread while the host steps.
            await Task.Run(() => Thread.Sleep(20));
            resumedOn = Environment.CurrentManagedThreadId;
        }
        var t = Work();
        Assert.True(host.StepUntilRealtime(() => t.IsCompleted, Lumvex.TestSupport.Waits.Limit));
        Assert.Equal(frameThread, resumedOn);
    }

    [Fact]
    public void Touching_the_tree_off_the_frame_thread_fails_clearly()
    {
        var root = runner.GameObject;
        Exception? caught = null;
        // The exception is caught inside the thread, where it would otherwise end the process, and
        // Join makes sure it is stored before the asserts read it.
        var t = new Thread(() => { try { root.SetActive(false); } catch (Exception e) { caught = e; } });
        t.Start();
        t.Join();
        Assert.IsType<InvalidOperationException>(caught);
        Assert.Contains("frame thread", caught!.Message);
        // The call was refused before it changed anything.
        Assert.True(root.ActiveSelf);
    }
}
