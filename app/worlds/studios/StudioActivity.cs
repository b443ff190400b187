/*
 * Shows one user's studio, from the bundle to the tabbed panels. OnSetBundle stores the user,
 * gives each panel its owner, draws the studio and avatar, then opens a first tab according to
 * whether the user is the signed-in one. The tab handlers swap panels and record the current one
 * in currentPanel, which the swipe code later notifies. Taps and finger events both resize the
 * panel area through MovePanel, and the shared transition flag keeps two movements from
 * overlapping. Fingers are taken in OnForeground and released in OnBackground or OnDestroy.
 */
using Lumvex.App.Shell.Sound;
using Lumvex.App.Shell.Web;
using Lumvex.App.Worlds.Rooms;
using Lumvex.Engine.Input;

namespace Lumvex.App.Worlds.Studios;

/// <summary>
/// One user's studio: the owner's face, name and avatar before the studio with its sign and link, follow controls
/// for visitors, and the tabbed panels below, which a swipe up enlarges.
/// </summary>
public sealed class StudioActivity : Activity
{
    public static readonly ScreenKey<StudioArgs> Key = ScreenKeys.Studio;
    public const string Showcase = "showcase";
    public const float FadeTime = 0.3f, VisitFade = 0.5f, PanelTime = 0.2f, SwipeThreshold = 10f;
    /// <summary>
    /// Target for the panel area's OffsetMax when enlarged: its top edge rises 364 units above the
    /// resting value of zero that OnClickSwipeDown returns it to.
    /// </summary>
    public static readonly Vector2 ExpandedTop = new(0, 364);

    [NonCloned] public User? user;
    [Wired] public GameObject followButton = null!, unfollowButton = null!;
    [Wired] public WebImage profile = null!;
    [Wired] public Label nickname = null!;
    /// <summary>The studio's name, heading the owner's card.</summary>
    [Wired] public Label studioName = null!;
    [Wired] public HangerSign hanger = null!;
    [Wired] public AttachedSign attached = null!;
    [NonCloned] public IUserAvatar? avatar;
    [Wired] public RectTransform avatarRoot = null!;
    /// <summary>The studio building behind the avatar; its sign is the screen's sign.</summary>
    [Wired] public Studio building = null!;
    /// <summary>
    /// The panel last turned on; turning a tab off does not clear it. It is null until a tab has
    /// been opened, and swipes then have no panel to notify.
    /// </summary>
    [NonCloned] public Panel? currentPanel;
    [Wired] public Panel panelOnSale = null!;
    [Wired] public Panel panelGacha = null!;
    [Wired] public Panel panelCodi = null!;
    [Wired] public Panel panelOrder = null!;
    [Wired] public PanelReport panelReport = null!;
    [Wired] public GameObject filterOnSale = null!, filterCodi = null!, filterOrder = null!, filterReport = null!, filterGacha = null!;
    [Wired] public GameObject myTab = null!, otherTab = null!;
    /// <summary>The toggles of the owner's tab row, in order: orders, on sale, outfits, points.</summary>
    public Toggle[] myTabs = [];
    public Toggle[] otherTabs = [];
    [Wired] public Label url = null!;
    /// <summary>
    /// Remembers which of the two panels behind the on-sale tab was last chosen, so leaving the tab
    /// and coming back shows the same one.
    /// </summary>
    public bool isGacha;
    [Wired] public RectTransform swiper = null!;
    [NonCloned] public bool expand;
    /// <summary>
    /// True from the start of a panel movement until its done callback; taps and swipes arriving
    /// meanwhile are dropped, not queued.
    /// </summary>
    [NonCloned] public bool transition;
    [Wired] public RectTransform panel = null!;
    [Wired] public GameObject settingButton = null!;

    [NonCloned] string mode = "";
    [NonCloned] readonly FingerEvents fingers = new();

    /// <summary>
    /// Reads and writes through the user, so there is no second copy to keep in step. With no user
    /// it reads null and a write is ignored.
    /// </summary>
    public StudioData? studio
    {
        get => user?.studio;
        set { if (user != null) user.studio = value; }
    }

    /// <summary>How <paramref name="engine"/>'s studio builds the owner's avatar; tests replace it to stay off the service.</summary>
    public static StudioOwnerAvatar OwnerAvatarOf(Engine.Engine engine) => engine.GetSystem<AppState>().Part<StudioOwnerAvatar>();

    /// <summary>
    /// A missing user or mid gives false, so such a user is treated as someone else's studio.
    /// </summary>
    public bool IsSignedInUser(User? u) => u?.mid != null && u.mid == World.Of(Engine).user.mid;

    public override void OnSetBundle()
    {
        base.OnSetBundle();
        var args = Key.Args(this);
        user = args.User;
        mode = args.Mode ?? "";
        // The panels get their owner before the tab code below shows one of them. A null user is
        // passed on as well, and the method then stops.
        foreach (var each in new[] { panelOnSale, panelGacha, panelCodi, panelOrder, panelReport }) each.owner = user;
        if (user == null)
        {
            Log.Error($"{Key.Name}: no user in the bundle");
            return;
        }
        profile.path = user.face;
        var p = profile;
        _ = p.Reload(() => p.preserveAspect = true);
        nickname.Text = user.nickname ?? "";
        var own = IsSignedInUser(user);
        settingButton.SetActive(own);
        ShowFollow();
        ReloadStudio();
        // With no avatar maker set, the screen opens without an avatar. This must stay ahead of
        // the tab code, whose owner branch can return early.
        if (AppState.Of(Engine).Part<UserAvatarDoor>().Make is { } make)
        {
            var view = make(avatarRoot.GameObject);
            avatar = view;
            StartTask(OwnerAvatarOf(Engine).Build(user, view, view.SetFaceToCenter));
        }

        if (own)
        {
            myTab.SetActive(true);
            otherTab.SetActive(false);
            // Owners land on orders unless the bundle's mode is "showcase"; in that mode they see
            // the on-sale tab, as visitors do.
            if (mode != Showcase)
            {
                // The toggle is set without notifying because the handler is called directly on
                // the next line; a notification could run it a second time. With an empty array
                // the panel still opens.
                if (myTabs.Length > 0) myTabs[0].SetIsOnWithoutNotify(true);
                OnChangeOrder(true);
                return;
            }
            if (myTabs.Length > 1) myTabs[1].SetIsOnWithoutNotify(true);
        }
        else
        {
            myTab.SetActive(false);
            otherTab.SetActive(true);
            if (otherTabs.Length > 0) otherTabs[0].SetIsOnWithoutNotify(true);
        }
        OnChangeOnSale(true);
    }

    void ShowFollow()
    {
        if (user == null) return;
        var own = IsSignedInUser(user);
        // At most one button shows: neither in your own studio, otherwise the one that reverses
        // the present follow state.
        followButton.SetActive(!own && !user.isFollow);
        unfollowButton.SetActive(!own && user.isFollow);
    }

    public void ReloadStudio()
    {
        var s = studio;
        if (s == null) return;
        building.SetData(s);
        building.SetShadow(true);
        var attachedKind = s.signKind == "L";
        attached.GameObject.SetActive(attachedKind);
        // Must come after building.SetData, which shows no sign for a kind other than "L" or "S".
        // Here every kind but "L" gets the hanging sign, so a kind of "X" ends with the hanger
        // shown and filled.
        hanger.GameObject.SetActive(!attachedKind);
        building.attachedObject.SetActive(attachedKind);
        building.hangerObject.SetActive(!attachedKind);
        studioName.SetTextWithEllipsis(s.name ?? "", "...", 3);
        if (attachedKind) attached.SetData(s.signNo, s.name, s.sign);
        else hanger.SetData(s.name, s.sign);
        TextExtension.SetTextWithEllipsis(url, string.Format(CultureInfo.InvariantCulture, Link.Of(Engine).studio, s.studioId), "...", 3);
    }

    // ---- tabs ----

    static void Show(Component c, bool on) => c.GameObject.SetActive(on);

    public void OnChangeOnSale(bool on)
    {
        if (!on)
        {
            Show(panelOnSale, false);
            Show(panelGacha, false);
            filterOnSale.SetActive(false);
            filterGacha.SetActive(false);
            return;
        }
        if (isGacha) OnClickGacha();
        else OnClickItemset();
    }

    public void OnClickGacha()
    {
        isGacha = true;
        Show(panelGacha, true);
        filterGacha.SetActive(true);
        Show(panelOnSale, false);
        filterOnSale.SetActive(false);
        currentPanel = panelGacha;
    }

    public void OnClickItemset()
    {
        isGacha = false;
        Show(panelOnSale, true);
        filterOnSale.SetActive(true);
        Show(panelGacha, false);
        filterGacha.SetActive(false);
        currentPanel = panelOnSale;
    }

    public void OnChangeOrder(bool on) => Switch(panelOrder, filterOrder, on);
    public void OnChangeCodi(bool on) => Switch(panelCodi, filterCodi, on);
    public void OnChangeReport(bool on) => Switch(panelReport, filterReport, on);

    void Switch(Panel p, GameObject filter, bool on)
    {
        Show(p, on);
        filter.SetActive(on);
        // Only turning on changes currentPanel, so it ends up right whether the old tab's off
        // event or the new tab's on event arrives first.
        if (on) currentPanel = p;
    }

    // ---- the panel area ----

    void MovePanel(Vector2 upper, Action done)
    {
        var p = panel;
        Motion.To(p, "offsetMin", () => p.OffsetMin, v => p.OffsetMin = v, Vector2.Zero, PanelTime, MotionEase.Default, null);
        // Both edges move for the same PanelTime, so done is attached to one of them only and runs
        // once per movement.
        Motion.To(p, "offsetMax", () => p.OffsetMax, v => p.OffsetMax = v, upper, PanelTime, MotionEase.Default, done);
    }

    void FlipArrow(float y)
    {
        swiper.LocalScale = new Vector3(1, y, 1);
    }

    public void OnClickSwipeDown()
    {
        if (transition) return;
        transition = true;
        if (expand)
        {
            MovePanel(Vector2.Zero, () => transition = false);
            expand = false;
            FlipArrow(-1);
            return;
        }
        MovePanel(ExpandedTop, () => transition = false);
        if (currentPanel != null)
        {
            expand = true;
            FlipArrow(1);
        }
    }

    /// <summary>
    /// A finger's movement: <paramref name="swipe"/> since it went down and <paramref name="frame"/> in the last frame,
    /// in screen pixels (y up).
    /// </summary>
    public void OnSwipe(Vector2 swipe, Vector2 frame, bool startedOverControl)
    {
        if (transition || startedOverControl) return;
        // Upward movement is tested first and must exceed the threshold: a swipe of 12 enlarges
        // the area, exactly 10 or a slow 5 does nothing. A swipe of 12 whose last frame was -2
        // still counts as up.
        if (swipe.Y > SwipeThreshold || frame.Y > SwipeThreshold)
        {
            transition = true;
            MovePanel(ExpandedTop, () => transition = false);
            if (currentPanel == null) return;
            expand = true;
            FlipArrow(1);
            currentPanel.OnSwipeUp();
            return;
        }
        // Downward movement has no threshold, so -1 is enough. It only tells the current panel;
        // the area itself is shrunk by OnClickSwipeDown.
        if ((swipe.Y < 0 || frame.Y < 0) && currentPanel != null) currentPanel.OnSwipeDown();
    }

    void OnFingerUpdate(Finger f)
    {
        if (!f.Down) OnSwipe(f.SwipeScreenDelta, f.ScreenDelta, OverControl(f));
    }

    /// <summary>
    /// Updates and finished swipes both end in OnSwipe; once one of them starts an enlargement,
    /// transition makes the other harmless until the movement is over.
    /// </summary>
    void OnFingerSwipe(SwipeGesture s) => OnSwipe(s.ScreenDelta, s.Finger.ScreenDelta, OverControl(s.Finger));

    // Only a finger that started on something tappable is the UI's; the screen's own backdrop lets swipes through.
    bool OverControl(Finger f)
    {
        var ui = Engine.FindSystem<UiSystem>();
        // Tests where the finger went down, so a drag that starts on the backdrop and passes over
        // a button still belongs to the screen.
        var hit = ui?.Raycast(f.StartScreenPosition);
        for (var go = hit?.GameObject; go != null; go = go.Parent)
        {
            // Checked before the component test, so the climb ends at the screen's own object and
            // nothing on it or above it can claim the finger.
            if (go == GameObject) return false;
            if (go.GetComponent<Selectable>() != null || go.GetComponent<ScrollRect>() != null) return true;
        }
        return false;
    }

    // ---- actions ----

    public void OnClickProfile()
    {
        if (user == null || IsSignedInUser(user)) return;
        RoomVisit.Visit(this, user.mid, VisitFade);
    }

    public void OnClickFollow() => SetFollow(true);
    public void OnClickUnfollow() => SetFollow(false);

    void SetFollow(bool follow)
    {
        // Keeps the owner the request was made for, so the reply updates that user even if the
        // field has changed meanwhile. The state changes only on success; a failure toasts and
        // leaves the buttons as they were.
        var owner = user;
        if (owner == null) return;
        void Done()
        {
            owner.isFollow = follow;
            ShowFollow();
            DialogOk.Show(StringManager.Of(Engine).Get(follow ? "follow.ok" : "unfollow.ok"), null, "OK");
        }
        void Failed(string? error) => ToastManager.MakeToast(error ?? "");
        StartTask(follow
            ? new ReqFollow { mid = owner.mid }.Post<ResFollow>(_ => Done(), Failed)
            : new ReqUnfollow { mid = owner.mid }.Post<ResUnfollow>(_ => Done(), Failed));
    }

    public void OnClickSetting()
    {
        if (studio == null) return;
        DialogModifyStudio.Show(studio, modified =>
        {
            // Stores the modified record on the user first, because ReloadStudio draws from there.
            studio = modified;
            ReloadStudio();
        });
    }

    public void OnClickShare()
    {
        // Read before the fade, so the share screen gets the record as it was at the tap.
        var s = studio;
        Fader.FadeOut(FadeTime, () => StudioShareActivity.Key.Push(new() { Studio = s }));
    }

    public override void SetShow(Action? callback) => FadeInPlace(FadeTime, callback);

    public override void SetHide(Action? callback) => FadeAway(FadeTime, callback);

    public override void OnForeground()
    {
        base.OnForeground();
        BGMPlayer.SetAmbientVolume(Engine, 0.2f);
        fingers.Take(Engine, OnFingerSwipe, OnFingerUpdate);
    }

    public override void OnBackground(Activity? next)
    {
        base.OnBackground(next);
        fingers.Release();
    }

    /// <summary>
    /// Covers a screen destroyed while still in the foreground; after OnBackground this is a second
    /// release.
    /// </summary>
    protected override void OnDestroy() => fingers.Release();
}

/// <summary>How one running app's studio screen builds its owner's avatar.</summary>
public sealed class StudioOwnerAvatar
{
    /// <summary>
    /// Read each time OnSetBundle runs, so a replacement must be set before the screen receives its
    /// bundle. The returned enumerator is run by the screen's StartTask.
    /// </summary>
    public Func<User, IUserAvatar, Action, System.Collections.IEnumerator> Build = (owner, view, done) => view.Draw(owner, done);
}
