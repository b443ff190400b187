/*
 * Sets up everything a test of the buying screens needs and offers short ways to push a screen,
 * wait, and read the top dialog or the toasts. The constructor first builds the service over the
 * fake server, then registers templates, signs in, and fills the balance, categories and model
 * caches. Tests add their own replies to the server before pushing a screen. Disposing the rig
 * disposes the service rig with its host.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Economy;
using Lumvex.App.Kit;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Avatar.Editor;
using Lumvex.App.Tests.Service;
using Lumvex.App.Worlds.Studios;
using Lumvex.Engine.Net;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Economy;

/// <summary>
/// The buying screens over a fake service answering by path, signed in as "me" with a balance; the model 10001
/// has its layer table and body cached unless a test takes them away; the categories know tops (301), a hat (403)
/// and the wallpaper (501, a room set).
/// </summary>
internal sealed class BuyingRig : IDisposable
{
    public readonly RoutedServer Server = new();
    public readonly ServiceRig H;

    public BuyingRig(int acorn = 300, int coupon = 1)
    {
        H = new ServiceRig(http: new HttpService(Server));
        ShellTemplates.Register(H.Host.Engine);
        AvatarTemplates.Register(H.Host.Engine);
        StudioLook.Register(H.Host.Engine);
        WalletTemplates.Register(H.Host.Engine);
        BuyingTemplates.Register(H.Host.Engine);
        Lumvex.App.Conversation.CommentScreens.Register(H.Host.Engine);
        // The room screens' room and a set's outfits, which the buying screens show.
        Lumvex.App.Worlds.Rooms.RoomStageHandOver.Register(H.Host.Engine);
        Lumvex.App.Outfit.ItemsetOutfitsHandOver.Register(H.Host.Engine);
        ScreenStandIns.Register(H.Host.Engine, "OtherRoom View", "Codi View", "Studio View", "ItemShare View", "ItemGift View",
            "Comment Write View");
        H.SignIn("me", "t1");
        // The world's user is set apart from the sign-in, and the two ids must agree for "me" to
        // be the same person in both.
        World.Of(H.Host.Engine).user.mid = "me";
        World.Of(H.Host.Engine).acorn = acorn;
        World.Of(H.Host.Engine).coupon = coupon;
        CategoryManager.Of(H.Host.Engine).Add(new CategoryData(3, "clothes"));
        CategoryManager.Of(H.Host.Engine).Add(new CategoryData(4, "goods"));
        CategoryManager.Of(H.Host.Engine).Add(new CategoryData(5, "room"));
        CategoryManager.Of(H.Host.Engine).AddSubCategory(new SubCategoryData { no = 301, categoryId = 3 });
        CategoryManager.Of(H.Host.Engine).AddSubCategory(new SubCategoryData { no = 403, categoryId = 4 });
        CategoryManager.Of(H.Host.Engine).AddSubCategory(new SubCategoryData { no = 501, categoryId = 5 });
        Cache(10001);
        // An empty comment list is answered from the start, so tests that don't deal with comments
        // need no reply of their own.
        Server.On("comment/get_list", "{\"code\":200,\"page\":0,\"count\":0,\"comment_list\":[]}");
    }

    /// <summary>
    /// Stores an empty layer table and body under the id; a test that needs another model cached
    /// calls this with its id.
    /// </summary>
    public void Cache(int modelId)
    {
        LayerManager.Of(H.Host.Engine).Add(modelId, new ModelLayer());
        BodyManager.Of(H.Host.Engine).Add(modelId, new ModelBody());
    }

    public void Step(int frames = 1) => H.Host.Step(frames);

    /// <summary>
    /// Keeps stepping until the condition holds or the time limit passes, and then fails with the
    /// given text.
    /// </summary>
    public void Until(Func<bool> condition, string what) =>
        Assert.True(H.Host.StepUntilRealtime(condition, Lumvex.TestSupport.Waits.Limit), what);

    public T Push<T>(string screen, Dictionary<string, object?> bundle) where T : Activity
    {
        var pushed = ActivityManager.Push(screen, bundle);
        // IsType wants exactly T, so a screen whose activity is a subclass fails here.
        return Assert.IsType<T>(pushed);
    }

    /// <summary>
    /// Null means either no dialog at all or a top one of another kind.
    /// </summary>
    public T? Dialog<T>() where T : Dialog => DialogManager.Top(H.Host.Engine) as T;

    public int Toasts => Lumvex.App.Shell.Overlay.ToastManager.Of(H.Host.Engine).list.Count;

    public void Dispose()
    {
        H.Dispose();
    }
}
