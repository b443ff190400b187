using Lumvex.App.Social.Board;
using Lumvex.Engine.Input;

namespace Lumvex.App.Social.Profiles;

/// <summary>
/// "Profile View": one user's card over a pull-up panel of tabs: follow lists, the signed-in user's posts (on
/// one's own profile only) and what the user wears. The rooms stay active under it.
/// </summary>
public sealed partial class ProfileActivity : Activity
{
    public static readonly ScreenKey<UserArgs> Key = ScreenKeys.Profile;
    /// <summary>The same screen opened on what the user wears ("start": "wearing" or "wish").</summary>
    public static readonly ScreenKey<WishArgs> WishKey = new("Wish Activity");
    public const float PanelTime = 0.2f, DownTop = -600, UpTop = -100, SwipeMin = 10;

    [NonCloned] public User? user;
    [Wired] public ProfileCardView view = null!;
    [Wired] public ProfileSubView followView = null!;
    [Wired] public PlazaView plazaView = null!;
    [Wired] public WearingView wearingView = null!;
    [NonCloned] public ProfileSubView? currentView;
    [Wired] public GameObject togglePlaza = null!;
    [Wired] public Toggle tabFriend = null!, tabPlaza = null!, tabWearing = null!;
    [Wired] public GameObject titleFriend = null!, titlePlaza = null!, titleWearing = null!;
    [Wired] public RectTransform panel = null!;
    [Wired] public RectTransform swiper = null!;
    [Wired] public CanvasGroup title = null!;
    /// <summary>The handle's chevron: up while the panel is down, down while it is up.</summary>
    [Wired] public Label swiperIcon = null!;
    [NonCloned] public bool expand;
    [NonCloned] public bool transition;
    [NonCloned] GestureHooks? gestures;

    public override void OnSetBundle()
    {
        user = Key.Args(this).User;
        view.SetUser(user);
        followView.SetUser(user);
        wearingView.SetUser(user);
        var me = user != null && user.mid == World.Of(Engine).user.mid;
        togglePlaza.SetActive(me);
        plazaView.GameObject.SetActive(false);
        wearingView.GameObject.SetActive(false);
        if (WishKey.Args(this).Start is "wearing" or "wish")
        {
            followView.GameObject.SetActive(false);
            tabWearing.SetIsOnWithoutNotify(true);
            ShowTitle(titleWearing);
            SetCurrent(wearingView);
            return;
        }
        tabFriend.SetIsOnWithoutNotify(true);
        ShowTitle(titleFriend);
        SetCurrent(followView);
    }

    void SetCurrent(ProfileSubView? next)
    {
        if (next == currentView) return;
        currentView?.OnBackground();
        currentView = next;
        currentView?.OnForeground();
    }

    void ShowTitle(GameObject? shown)
    {
        titleFriend.SetActive(shown == titleFriend);
        titlePlaza.SetActive(shown == titlePlaza);
        titleWearing.SetActive(shown == titleWearing);
    }

    public void OnChangeFriend(bool isOn) => ChangeTab(isOn, titleFriend, followView);
    public void OnChangePlaza(bool isOn) => ChangeTab(isOn, titlePlaza, plazaView);
    public void OnChangeWearing(bool isOn) => ChangeTab(isOn, titleWearing, wearingView);

    void ChangeTab(bool isOn, GameObject? tabTitle, ProfileSubView? tab)
    {
        tabTitle?.SetActive(isOn);
        if (isOn) SetCurrent(tab);
    }

    public override void OnForeground()
    {
        base.OnForeground();
        Listen(true);
        view.UpdateUser();
        view.RefreshCounts();
        currentView?.OnForeground();
    }

    public override void OnBackground(Activity? next)
    {
        Listen(false);
        base.OnBackground(next);
    }

    protected override void OnDestroy() => Listen(false);

    // The gesture layer's fingers, wherever they start: the whole screen is UI, so only a control keeps its finger.
    void Listen(bool on) => (gestures ??= new(OnFingerSwipe, OnFingerUpdate)).Listen(Engine, on);

    void OnFingerUpdate(Finger f)
    {
        if (!f.Down && !FingerStart.OnControl(f, GameObject)) OnSwipe(f.ScreenDelta);
    }

    void OnFingerSwipe(SwipeGesture s)
    {
        if (!FingerStart.OnControl(s.Finger, GameObject)) OnSwipe(s.ScreenDelta);
    }

    /// <summary>An upward move past 10 pulls the panel up; a downward one only tells the tab (the handle lets it down).</summary>
    public void OnSwipe(Vector2 move)
    {
        if (transition) return;
        if (move.Y > SwipeMin) PullUp();
        else if (move.Y < 0) currentView?.OnSwipeDown();
    }

    public void OnClickSwipeDown()
    {
        if (transition) return;
        if (expand) LetDown();
        else PullUp();
    }

    void PullUp()
    {
        transition = true;
        var group = title;
        group.GameObject.SetActive(true);
        Motion.To(group, "alpha", () => group.Alpha, a => group.Alpha = a, 1, PanelTime, MotionEase.Default, null);
        MovePanel(UpTop);
        expand = true;
        // The chevron turns by its glyph: a rect mirrored by a negative scale is not drawn.
        swiperIcon.Text = Lumvex.Engine.Text.Icon.ExpandMore.Text();
        currentView?.OnSwipeUp();
    }

    void LetDown()
    {
        transition = true;
        var group = title;
        Motion.To(group, "alpha", () => group.Alpha, a => group.Alpha = a, 0, PanelTime, MotionEase.Default,
            () => { if (group.IsAlive) group.GameObject.SetActive(false); });
        MovePanel(DownTop);
        expand = false;
        swiperIcon.Text = Lumvex.Engine.Text.Icon.ExpandLess.Text();
    }

    void MovePanel(float top)
    {
        var p = panel;
        Motion.To(p, "offsetMin", () => p.OffsetMin, v => p.OffsetMin = v, Vector2.Zero, PanelTime, MotionEase.Default, null);
        Motion.To(p, "offsetMax", () => p.OffsetMax, v => p.OffsetMax = v, new Vector2(0, top), PanelTime, MotionEase.Default,
            () => transition = false);
    }

    public void OnClickSetting() => ProfileSettingActivity.Key.Push();

    public void OnClickClose() => ActivityManager.Pop(Engine);
}

/// <summary>"user" and "start": the tab the profile opens on.</summary>
public sealed class WishArgs : UserArgs
{
    public string? Start { get => Get<string>("start"); set => Set("start", value); }
}
