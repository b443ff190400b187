/*
 * Sets up the host, the screen templates, the signed-in user and the finger that derived tests
 * work with. The test framework creates a new instance for each test case, so scripted replies,
 * seen requests and World state do not carry over.
 */
using Lumvex.App.Economy;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Users;
using Lumvex.App.Social;
using Lumvex.App.Tests.Service;
using Lumvex.App.Tests.Worlds.Rooms;
using Lumvex.Engine.Net;

namespace Lumvex.App.Tests.Social;

/// <summary>The people screens and the acorn dialogs for a signed-in "me-1" against a scripted service, with a finger.</summary>
public abstract class PeopleRig : IDisposable
{
    internal readonly PathServer server = new();
    internal readonly ServiceRig h;
    internal readonly FingerRig finger;

    protected PeopleRig()
    {
        // Replies may be held back on purpose by a test, so the client's timeout is set to the
        // limit meant for held requests.
        h = new ServiceRig(http: new HttpService(server) { Timeout = Settling.HeldLimit });
        var e = h.Host.Engine;
        ShellTemplates.Register(e);
        PeopleTemplates.Register(e);
        WalletTemplates.Register(e);
        ScreenStandIns.Register(e);
        h.SignIn("me-1", "t1");
        World.Of(h.Host.Engine).user.mid = "me-1";
        finger = new FingerRig(h.Host);
    }

    public void Dispose()
    {
        h.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Steps the host while it waits, so the app advances; the text names the missing condition
    /// when the limit is reached.
    /// </summary>
    protected void Until(Func<bool> condition, string what) =>
        Assert.True(h.Host.StepUntilRealtime(condition, Lumvex.TestSupport.Waits.Limit), "timed out waiting for " + what);
}
