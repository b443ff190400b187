namespace Lumvex.App.Shared;

/// <summary>
/// The one road into another user's room from a face, a name, a row or a message: nothing for one's own mid;
/// else the screen is covered, "room/visit" goes out under the veil and the room is pushed with the reply's user.
/// A failure uncovers the screen before its toast, so nothing is left behind the cover.
/// </summary>
public static class RoomVisit
{
    public const float CoverTime = 0.5f, UncoverTime = 0.3f;
    public const string FailureToast = "error";

    public static bool IsMe(Engine.Engine engine, string? mid) =>
        !string.IsNullOrEmpty(mid) && (mid == World.Of(engine).user.mid || mid == AppState.Of(engine).account?.mid);

    /// <summary>
    /// Visits <paramref name="mid"/> on <paramref name="runner"/>. <paramref name="cover"/> is the fade before the
    /// request (0: none, the opener covers after the answer). <paramref name="open"/> replaces the plain push.
    /// <paramref name="veil"/> false sends without the busy veil (the user search's road). Returns false when
    /// nothing was started.
    /// </summary>
    public static bool Visit(Component runner, string? mid, float cover = CoverTime, Action<User>? open = null, Action? failed = null, bool veil = true)
    {
        if (string.IsNullOrEmpty(mid) || IsMe(runner.Engine, mid)) return false;
        void Send()
        {
            if (!runner.IsAlive)
            {
                if (cover > 0) Fader.FadeIn(runner.Engine, UncoverTime);
                failed?.Invoke();
                return;
            }
            if (veil) Loader.On(runner.Engine, true);
            runner.StartTask(new ReqVisitFriend { hostMid = mid }.Post<ResVisitFriend>(res =>
            {
                if (veil) Loader.Off(runner.Engine);
                if (open != null) open(res.user);
                else RecordScreens.OtherRoom.Push(new() { User = res.user });
            }, _ =>
            {
                if (veil) Loader.Off(runner.Engine);
                if (cover > 0) Fader.FadeIn(runner.Engine, UncoverTime);
                ToastManager.MakeToast(runner.Engine, FailureToast);
                failed?.Invoke();
            }));
        }
        if (cover > 0) Fader.FadeOut(runner.Engine, cover, Send);
        else Send();
        return true;
    }
}
