using Lumvex.App.Service;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Service;
using Lumvex.App.Tests.Shell;
using Lumvex.App.Tests.Shell.Text;
using Lumvex.Engine.Net;
using Lumvex.Engine.Platform;

namespace Lumvex.App.Tests.Economy;

/// <summary>
/// A headless shell with the back key, signed in as "me" against a fake service, the English text table loaded;
/// for the point, closet and block list screens.
/// </summary>
public abstract class PeripheryTest : ShellTest, IDisposable
{
    internal readonly FakeServer Server = new();
    protected readonly MemoryPrefs Store = new();

    protected PeripheryTest()
    {
        Lumvex.App.Shell.AppState.Of(host.Engine).Settings = Store;
        Lumvex.App.Shell.AppState.Of(host.Engine).account = new Account(Store);
        Lumvex.App.Shell.AppState.Of(host.Engine).user = new AppUser();
        NetworkManager.Of(host.Engine).SetUrl("http://svc.test/", "http://img.test/");
        NetworkManager.Of(host.Engine).Http = new HttpService(Server);
        Lumvex.App.Shell.AppState.Of(host.Engine).account.SaveToken("me", "tok");
        World.Of(host.Engine).user.mid = "me";
        Lumvex.App.Shell.AppState.Of(host.Engine).Language = "en";
        Store.SetString(App.LanguageKey, "en");
        using (new TextTestSupport.Language(host.Engine, "en")) TextTestSupport.Run(StringManager.New(host.Engine).Load());
    }

    /// <summary>Steps until the condition holds, in real time so the fake server's answers arrive (at least the frames given, at most the wait limit).</summary>
    protected void Until(Func<bool> condition, string what, int frames = 600)
    {
        var deadline = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit);
        for (var i = 0; (i < frames || DateTime.UtcNow < deadline) && !condition(); i++)
        {
            Step();
            Thread.Sleep(2);
        }
        Assert.True(condition(), "timed out waiting for " + what);
    }

    /// <summary>The JSON bodies the service was sent for a path, in order.</summary>
    protected List<string> Sent(string path) =>
        Server.Seen.Where(s => s.Uri.AbsolutePath.EndsWith("/" + path)).Select(s => s.Text).ToList();

    /// <summary>What a test class undoes of its own, before the shell goes.</summary>
    protected virtual void Cleanup() { }

    public new void Dispose()
    {
        Cleanup();
        base.Dispose();
    }
}
