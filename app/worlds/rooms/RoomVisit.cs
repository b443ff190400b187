using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;

namespace Lumvex.App.Worlds.Rooms;

/// <summary>
/// The visit of another user's room from a face, a name or a list row: nothing for the signed-in user; a fade
/// out, "room/visit" under the veil, then the room. A failed visit fades back in, so the screen is not left
/// behind the cover.
/// </summary>
public static class RoomVisit
{
    public const string Screen = "OtherRoom View";
    public const float FadeOutTime = 0.5f, FadeInTime = 0.3f;

    public static void Go(Component runner, string? mid)
    {
        if (string.IsNullOrEmpty(mid) || mid == World.app.user.mid) return;
        Fader.FadeOut(FadeOutTime, () =>
        {
            if (!runner.IsAlive)
            {
                Fader.FadeIn(FadeInTime);
                return;
            }
            Loader.On(true);
            runner.StartTask(new ReqVisitFriend { hostMid = mid }.Post<ResVisitFriend>(res =>
            {
                Loader.Off();
                ActivityManager.Push(Screen, new Dictionary<string, object?> { ["user"] = res.user });
            }, _ =>
            {
                Loader.Off();
                Fader.FadeIn(FadeInTime);
                ToastManager.MakeToast("error");
            }));
        });
    }
}
