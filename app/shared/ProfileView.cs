namespace Lumvex.App.Shared;

/// <summary>
/// A user on a card: the room screens' small one (face, name, follower line) fills only the follower line; the
/// profile's full card (<see cref="ProfileCardView"/>) fills the rest and asks for its counts.
/// </summary>
public class ProfileView : Component
{
    public enum Mode { Follow = 0, Plaza = 1 }

    public const float FadeTime = 0.3f;

    [NonCloned] public User? user;
    /// <summary>The room card's follower line under the name.</summary>
    public Label? followers;
    public Mode mode;
    [NonCloned] bool counted;
    [NonCloned] bool started;

    public RectTransform rt => Rect;

    /// <summary>True when the card shows the signed-in user.</summary>
    public bool isMe => user != null && user.mid == World.Of(Engine).user.mid;

    protected override void Start()
    {
        started = true;
        AskCounts();
    }

    protected override void OnEnable()
    {
        if (started) AskCounts();
    }

    public void SetUser(User? user)
    {
        this.user = user;
        if (user == null) return;
        ShowUser(user, isMe);
        ShowStudio();
        ShowFollowers();
        if (started) AskCounts();
    }

    /// <summary>What the card shows of the user beyond the follower line and the studio.</summary>
    protected virtual void ShowUser(User user, bool me) { }

    protected virtual void ShowStudio() { }

    protected virtual void ShowFollow(bool me) { }

    /// <summary>The follower line and count from the user's record.</summary>
    public void ShowFollowers()
    {
        if (user == null) return;
        if (followers != null) followers.Text = StringManager.Of(Engine).Format("common.follower_count", user.followerCount);
        ShowFollowerCount(user.followerCount);
    }

    protected virtual void ShowFollowerCount(int count) { }

    /// <summary>The counts, asked once per card: the first time it is active with a user.</summary>
    void AskCounts()
    {
        if (counted || user == null || !GameObject.ActiveInHierarchy || !HasCounts) return;
        counted = true;
        var mid = user.mid;
        Loader.On(Engine);
        StartTask(new ReqGetProfile { hostMid = mid, withMoreInfo = true }.Post<ResGetProfile>(res =>
        {
            Loader.Off(Engine);
            TakeFresh(res);
            ShowCounts(res);
        }, _ => Loader.Off(Engine)));
    }

    // The room's small card has no count texts and asks nothing.
    protected virtual bool HasCounts => false;

    protected virtual void ShowCounts(ResGetProfile res) { }

    // The reply's follower count and studio are newer than what the card was filled with.
    void TakeFresh(ResGetProfile res)
    {
        if (user == null) return;
        user.followerCount = res.followerCount;
        if (res.studio.studioId != 0) user.studio = res.studio;
        ShowFollowers();
        ShowStudio();
    }

    /// <summary>
    /// Asks again for a card that comes back to the front: the counts (under the veil) where it shows them, else
    /// quietly the follower line and the studio. Someone may have followed, a studio been opened or a set listed.
    /// </summary>
    public void RefreshCounts()
    {
        if (user == null) return;
        if (HasCounts)
        {
            if (!counted) return;
            counted = false;
            AskCounts();
            return;
        }
        var target = user;
        StartTask(new ReqGetProfile { hostMid = target.mid }.Post<ResGetProfile>(res =>
        {
            if (user == target) TakeFresh(res);
        }, _ => { }));
    }

    /// <summary>Thousands separated, no decimals.</summary>
    public static string Count(int n) => n.ToString("#,0", CultureInfo.CurrentCulture);

    public virtual void UpdateUser() => ShowStudio();

    public virtual void Refresh() { }

    public void OnClickFollow() => SendFollow(true);

    public void OnClickUnfollow() => SendFollow(false);

    void SendFollow(bool follow)
    {
        var target = user;
        if (target == null) return;
        void Done()
        {
            if (target.isFollow != follow) target.followerCount = Math.Max(0, target.followerCount + (follow ? 1 : -1));
            target.isFollow = follow;
            if (user == target)
            {
                ShowFollow(isMe);
                ShowFollowers();
            }
            DialogOk.Show(StringManager.Of(Engine).Get(follow ? "follow.ok" : "unfollow.ok"), null, "OK");
        }
        void Failed(string? error) => ToastManager.MakeToast(Engine, error ?? "");
        if (follow) StartTask(new ReqFollow { mid = target.mid }.Post<ResFollow>(_ => Done(), Failed));
        else StartTask(new ReqUnfollow { mid = target.mid }.Post<ResUnfollow>(_ => Done(), Failed));
    }

    public void OnClickGoStudio()
    {
        var owner = user;
        Fader.FadeOut(Engine, FadeTime, () => ScreenKeys.Studio.Push(new() { User = owner }));
    }

    /// <summary>The card's own studio offer: a user without one goes to their studio screen, which makes it.</summary>
    public void OnClickMakeStudio() => OnClickGoStudio();

    public void OnChangeFollow(bool isOn)
    {
        if (isOn) mode = Mode.Follow;
    }

    public void OnChangePlaza(bool isOn)
    {
        if (isOn) mode = Mode.Plaza;
    }
}
