using Lumvex.App.Shell.Sound;
using Lumvex.App.Worlds.Studios;

namespace Lumvex.App.Worlds.Rooms;

/// <summary>
/// "OtherRoom View": another user's room, with their studio, their intro in a bubble and the visitor's
/// actions: touch the room for acorns (once a day, while touches are left), follow, open the studio or the
/// outfit diary, and walk on to the next visitor of a list.
/// </summary>
public sealed partial class OtherRoomActivity : RoomActivity
{
    public static readonly ScreenKey<OtherRoomArgs> Key = RecordScreens.OtherRoom;
    public static string TemplatePath => Key.TemplatePath;
    public const float FadeTime = 0.3f;
    public const float VisitCoverTime = 0.5f;

    [NonCloned] public User? _user;
    [Wired] public GameObject backButton = null!;
    [Wired] public GameObject homeButton = null!;
    [Wired] public CanvasGroup studioGroup = null!;
    [Wired] public Studio studio = null!;
    [Wired] public Label studioName = null!;
    [NonCloned] public List<VisitorData>? visitors;
    [NonCloned] public List<VisitorData> currentVisitor = new();
    [Wired] public WebImage nextVisitor = null!;
    /// <summary>The button that holds <see cref="nextVisitor"/>, hidden while nobody is left to visit.</summary>
    [Wired] public GameObject nextVisitorButton = null!;
    [Wired] public GameObject followButton = null!;
    [NonCloned] bool touching, following, walking;

    public override User user => _user ?? new User();

    /// <summary>The marker's rule: touches left today and this room not yet touched.</summary>
    public bool CanTouchNow => World.Of(Engine).CanTouch && _user is { didTouch: false };

    public override void OnSetBundle()
    {
        base.OnSetBundle();
        var args = Key.Args(this);
        _user = args.User;
        visitors = args.Visitors;
        var mid = _user?.mid;
        oddTimelineController.ownerMid = mid;
        evenTimelineController.ownerMid = mid;

        studioGroup.Alpha = 0;
        if (_user is { hasStudio: true } && _user.studio is { } record)
        {
            studio.SetData(record);
            studioName.SetTextWithEllipsis(record.name ?? "", "...", 3);
            var group = studioGroup;
            Motion.To(group, "alpha", () => group.Alpha, a => group.Alpha = a, 1f, FadeTime, MotionEase.Default, null);
        }

        currentVisitor = new List<VisitorData>();
        if (visitors is { Count: > 0 })
        {
            currentVisitor = visitors.Where(v => v.mid == mid).ToList();
            visitors.RemoveAll(v => v.mid == mid);
        }
        if (visitors is not { Count: > 0 })
            nextVisitorButton.SetActive(false);
        else
        {
            nextVisitorButton.SetActive(true);
            nextVisitor.path = visitors[0].profilePath + User.FaceFile;
            _ = nextVisitor.Reload(() => nextVisitor.preserveAspect = true);
        }

        followButton.SetActive(_user is { isFollow: false });
        SetTooltipsActive(timelineMode == 0);
    }

    public override void SetShow(Action? callback)
    {
        // The room draws its own top: the stack's title bar stays away while it shows.
        ActivityManager.SetMenu(false);
        base.SetShow(null);
        callback?.Invoke();
    }

    public override void OnForeground()
    {
        base.OnForeground();
        ActivityManager.SetMenu(false);
    }

    public override void SetHide(Action? callback) =>
        Fader.FadeOut(FadeTime, () =>
        {
            ActivityManager.SetMenu(true);
            OnClose?.Invoke(this);
            callback?.Invoke();
            Fader.FadeIn(FadeTime);
        });

    /// <summary>A profile shows over the room; the next visited room replaces this one.</summary>
    public override void OnBackground(Activity? next)
    {
        // The room stays active under a profile, but the profile needs the stack's title bar and back button.
        if (IsProfile(next))
        {
            ActivityManager.SetMenu(true);
            return;
        }
        if (next is OtherRoomActivity)
        {
            ActivityManager.Remove(this);
            return;
        }
        ActivityManager.SetMenu(true);
        base.OnBackground(next);
    }

    static bool IsProfile(Activity? next) => next is IUserProfileScreen;

    protected override void OnReloaded()
    {
        if (_user == null) return;
        room.SetTouch(CanTouchNow);
        room.UpdateTouch();
        room.SetComment(_user.description);
        room.UpdateComment();
    }

    public override void SetExpand()
    {
        base.SetExpand();
        studioGroup.GameObject.SetActive(false);
        room.SetTouch(false);
        room.ShowComment(false);
        SetTooltipsActive(false);
    }

    public override void SetCollapse(bool refresh)
    {
        base.SetCollapse(refresh);
        studioGroup.GameObject.SetActive(true);
        room.SetTouch(CanTouchNow);
        room.UpdateTouch();
        room.ShowComment(!string.IsNullOrEmpty(_user?.description));
        room.UpdateComment();
        SetTooltipsActive(true);
    }

    void SetTooltipsActive(bool on)
    {
        foreach (var t in tooltips)
            if (t != null && t.IsAlive) t.GameObject.SetActive(on);
    }

    protected override void FixedUpdate()
    {
        var collapsed = timelineMode == 0;
        if (backButton.ActiveSelf != collapsed) backButton.SetActive(collapsed);
        if (homeButton.ActiveSelf != collapsed) homeButton.SetActive(collapsed);
    }

    // ---- buttons ----

    /// <summary>A tap anywhere on the room touches it while its marker shows.</summary>
    public void OnClickRoom()
    {
        if (room.Touch is { } marker && marker.ActiveInHierarchy) OnClickTouch();
    }

    /// <summary>Touches the room; a marker left over from a changed rule sends nothing and goes away.</summary>
    public void OnClickTouch()
    {
        if (touching || _user == null) return;
        if (!CanTouchNow)
        {
            room.SetTouch(false);
            return;
        }
        touching = true;
        Loader.On(true);
        StartTask(new ReqTouchRoom { hostMid = _user.mid }.Post<ResTouchRoom>(res =>
        {
            Loader.Off();
            touching = false;
            CloseTooltips(TooltipKeys.Touch);
            SoundManager.PlayEfx(Engine, "dotori_get");
            DialogTouchResult.Show(res.rewardAcorn, null);
            _user.didTouch = true;
            room.SetTouch(false);
            foreach (var v in currentVisitor) v.visited = true;
        }, error =>
        {
            Loader.Off();
            touching = false;
            ToastManager.MakeToast(error ?? "");
        }));
    }

    public void OnClickFollow()
    {
        if (following || _user == null) return;
        following = true;
        StartTask(new ReqFollow { mid = _user.mid }.Post<ResFollow>(_ =>
        {
            following = false;
            if (!_user.isFollow) _user.followerCount++;
            _user.isFollow = true;
            followButton.SetActive(false);
            profileView.ShowFollowers();
            DialogOk.Show(StringManager.Of(Engine).Get("follow.ok"), null, "OK");
        }, error =>
        {
            following = false;
            ToastManager.MakeToast(error ?? "");
        }));
    }

    /// <summary>Visits the first visitor still in the list; the list goes on to the next room.</summary>
    public void OnClickNext()
    {
        if (walking || visitors is not { Count: > 0 } list) return;
        walking = true;
        var mid = list[0].mid;
        var started = RoomVisit.Visit(this, mid, VisitCoverTime, user =>
        {
            walking = false;
            Key.Push(new() { User = user, Visitors = list });
        }, () => walking = false);
        if (!started) walking = false;
    }

    public void OnClickStudio()
    {
        if (_user is not { hasStudio: true }) return;
        var owner = _user;
        Fader.FadeOut(FadeTime, () => ScreenKeys.Studio.Push(new() { User = owner }));
    }

    public void OnClickOutfitDiary()
    {
        var owner = user;
        Fader.FadeOut(FadeTime, () => ScreenKeys.OutfitDiary.Push(new() { User = owner }));
    }

    public void OnClickBack() => ActivityManager.Pop();

    public void OnClickHome()
    {
        MyRoomActivity.HomeReturnOf(Engine).ClickHome = true;
        ActivityManager.Exit();
    }

    public void OnClickHeart() { }
}
