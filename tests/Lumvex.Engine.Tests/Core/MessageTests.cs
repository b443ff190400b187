/*
 * Checks how a message travels up the object tree to components that implement an interface.
 * Refresher counts the calls it gets and Sender only marks where the message starts, so the counts
 * show which objects were reached.
 */
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;

namespace Lumvex.Engine.Tests.Core;

public class MessageTests
{
    interface IRefresh { void Refresh(); }

    sealed class Refresher : Component, IRefresh
    {
        public int Count;
        public void Refresh() => Count++;
    }

    sealed class Sender : Component { }

    [Fact]
    public void A_message_up_reaches_only_the_nearest_ancestor_that_handles_it_and_none_is_no_error()
    {
        using var host = new HeadlessHost();
        var top = new GameObject("Top");
        var far = top.AddComponent<Refresher>();
        var middle = new GameObject("Middle", top);
        var near = middle.AddComponent<Refresher>();
        var second = middle.AddComponent<Refresher>();
        var plain = new GameObject("Plain", middle);
        var self = new GameObject("Self", plain);
        var own = self.AddComponent<Refresher>();
        var sender = self.AddComponent<Sender>();

        // The search starts above the sender, so the handler on the sender's own object is not
        // called. It stops at the first object with a handler, but all enabled handlers there get
        // the message, hence (0, 1, 1, 0).
        Assert.Same(middle, Messages.SendToNearestAncestor<IRefresh>(sender, r => r.Refresh()));
        Assert.Equal((0, 1, 1, 0), (far.Count, near.Count, second.Count, own.Count));

        near.Enabled = second.Enabled = false;   // a switched-off handler does not answer
        Assert.Same(top, Messages.SendToNearestAncestor<IRefresh>(sender, r => r.Refresh()));
        Assert.Equal(1, far.Count);

        var lone = new GameObject("Lone").AddComponent<Sender>();
        Assert.Null(Messages.SendToNearestAncestor<IRefresh>(lone, r => r.Refresh()));
    }
}
