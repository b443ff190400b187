/*
 * Checks that a WorkerGroup holds a waiting task until its entries are done, and that a content
 * reference has an id and type but no owner.
 */
using System.Collections;
using Lumvex.App.Service;

namespace Lumvex.App.Tests.Service;

public class ContentTests : IDisposable
{
    readonly ServiceRig h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void Group_waits_for_every_entry_and_asks_anew_each_time()
    {
        var group = new WorkerGroup();
        Assert.True(group.isDone);
        var a = new WorkerGroup.Worker { isDone = true };
        var b = new WorkerGroup.Worker();
        group.Add(a);
        group.Add(b);
        Assert.False(group.isDone);

        var resumedAt = -1;
        IEnumerator Wait()
        {
            yield return group;
            // Stays -1 until the task resumes, then shows that it resumed in the very frame
            // stepped after b finished.
            resumedAt = Lumvex.Engine.Core.Time.FrameCount;
        }
        h.Runner.StartTask(Wait());
        h.Host.Step(3);
        Assert.Equal(-1, resumedAt);
        b.isDone = true;
        h.Host.Step(1);
        Assert.Equal(Lumvex.Engine.Core.Time.FrameCount, resumedAt);

        // A finished group can become unfinished again, as isDone is worked out at each read.
        a.isDone = false;
        Assert.False(group.isDone);
        var nested = new WorkerBase.Worker();
        nested.Add(group);
        Assert.True(nested.KeepWaiting);
    }

    [Fact]
    public void Content_reference_knows_its_id_but_not_its_owner()
    {
        var c = new FakeContent("gacha", 42);
        Assert.Equal((42, "gacha"), (c.id, c.contentType));
        Assert.False(c.reported || c.blocked);
        Assert.Null(c.userId);
        // A null owner must count as not blocked.
        Assert.False(Lumvex.App.Shell.Users.BlockList.Of(h.Host.Engine).IsBlocked(c.userId));
    }
}
