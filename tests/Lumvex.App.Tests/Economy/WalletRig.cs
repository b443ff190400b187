using System.Globalization;
using Lumvex.App.Economy;
using Lumvex.App.Service.Api;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Net;
using Lumvex.Engine.Platform;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Economy;

/// <summary>
/// A headless app signed in to the local-service fixture, with the shell's stacks, the wallet's templates and a
/// scripted store whose catalogue matches the service's packs.
/// </summary>
internal sealed class WalletRig : IDisposable
{
    public readonly ServiceRig H;
    public readonly LocalServiceFixture Service;
    public readonly SignedInUser User;
    public ScriptedStore Store;

    public static StoreProduct Pack(string name, string id, decimal price) => new(name, id, "JPY", price, "¥" + price.ToString("#,0", CultureInfo.InvariantCulture));

    public static ScriptedStore Catalogue() => new(
        Pack("pack_100", "acorn_100", 120), Pack("pack_550", "acorn_550", 610), Pack("pack_1200", "acorn_1200", 1220),
        Pack("pack_2500", "acorn_2500", 2440), Pack("pack_6500", "acorn_6500", 6100),
        // In the store, not known to the service.
        Pack("pack_100", "acorn_999", 1));

    public WalletRig(LocalServiceFixture service, ScriptedStore? store = null)
    {
        Service = service;
        H = new ServiceRig(service.BaseUrl, new HttpService());
        ShellTemplates.Register(H.Host.Engine);
        WalletTemplates.Register(H.Host.Engine);
        Lumvex.App.Shell.AppState.Of(H.Host.Engine).Language = "en";
        User = Task.Run(() => service.CreateUserAsync()).GetAwaiter().GetResult();
        H.SignIn(User.Mid, User.Token);
        World.Of(H.Host.Engine).acorn = 300;
        Store = store ?? Catalogue();
        Device.Store = Store;
        PurchaseManager.StartStore(H.Host.Engine);
    }

    /// <summary>The acorns the service holds for the user.</summary>
    public int ServiceMoney() =>
        Task.Run(() => Service.PostAsync("user/get_info", User, new { os = "a", device_id = "", country_code = "", is_app_start_up = 0 }))
            .GetAwaiter().GetResult()["money"]!.GetValue<int>();

    /// <summary>Records the waiting store purchase on the service's store segment, as the phone's store would.</summary>
    public string Record(string productId = "acorn_550")
    {
        Assert.NotEmpty(Store.Requests);
        var token = Store.Requests[0].AccountToken;
        return Task.Run(() => Service.BuyInStoreAsync(productId, token)).GetAwaiter().GetResult();
    }

    public void Until(Func<bool> condition, string what) =>
        Assert.True(H.Host.StepUntilRealtime(condition, Lumvex.TestSupport.Waits.Limit), $"timed out waiting for {what}");

    /// <summary>Steps until the busy veil has gone (it stays at least 1 s).</summary>
    public void VeilGone() => Until(() => !Loader.IsOn(H.Host.Engine), "the veil to go");

    /// <summary>A new run of the app: the store keeps its unfinished purchases, the purchase manager is made again.</summary>
    public void Restart()
    {
        var old = H.Host.Engine.FindComponent<PurchaseManager>();
        if (old != null) Lumvex.Engine.Core.GameObject.DestroyImmediate(old.GameObject);
        Store.Restart();
        PurchaseManager.StartStore(H.Host.Engine);
    }

    public void Dispose()
    {
        H.Dispose();
    }
}
