using Lumvex.App.Accounts.Notices;
using Lumvex.App.Shell.Notices;

namespace Lumvex.App.Demos;

/// <summary>
/// Two more pages of the overlay demo, both signed in on the gateway's service: "notices" pushes "Notice View"
/// over the demo's home, and "world" makes the app object, fetches the start notices and goes to "05 World",
/// which shows them, or handles the link given with "--link".
/// </summary>
internal static class NoticesDemo
{
    public static bool Handles(string variant) => variant is "notices" or "world";

    public static void Start(Component director, string variant)
    {
        if (variant == "world")
        {
            // The real app object: the back key, the link receiver and the notification bridge come with it.
            director.Engine.Templates.Instantiate(ShellScenes.AppTemplate);
            DemoSignIn.Run(director, "world demo", () =>
                director.StartTask(new ReqGetNoticeList().Post<ResGetNoticeList>(res =>
                {
                    Shell.AppState.Of(director.Engine).Facts.noticeList = res.list;
                    director.Engine.Scenes.Load(SceneEnum.World);
                }, Fail)), Fail);
            return;
        }
        Shell.AppState.Of(director.Engine).account ??= new Account(Shell.AppState.Of(director.Engine).Settings);
        Shell.AppState.Of(director.Engine).user ??= new AppUser();
        director.GameObject.AddComponent<BackKeyPass>();
        DemoScreen.Home.Push();
        DemoSignIn.Run(director, "notices demo", () => NoticeActivity.Key.Push(), Fail);
    }

    static void Fail(string? error)
    {
        Log.Warning("notices demo: " + error);
        DialogOk.Show(error ?? "The service did not answer.", null, "OK");
    }
}
