using System.Globalization;
using Lumvex.App.Service.Api;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Text;

namespace Lumvex.App.Service;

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
    public bool isMe => user != null && user.mid == World.app.user.mid;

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
        if (followers != null) followers.Text = StringManager.GetStringFormat("common.follower_count", user.followerCount);
        ShowFollowerCount(user.followerCount);
    }

    protected virtual void ShowFollowerCount(int count) { }

    /// <summary>The counts, asked once per card: the first time it is active with a user.</summary>
    void AskCounts()
    {
        if (counted || user == null || !GameObject.ActiveInHierarchy || !HasCounts) return;
        counted = true;
        var mid = user.mid;
        Loader.On();
        StartTask(new ReqGetProfile { hostMid = mid, withMoreInfo = true }.Post<ResGetProfile>(res =>
        {
            Loader.Off();
            TakeFresh(res);
            ShowCounts(res);
        }, _ => Loader.Off()));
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
            DialogOk.Show(StringManager.GetString(follow ? "follow.ok" : "unfollow.ok"), null, "OK");
        }
        void Failed(string? error) => ToastManager.MakeToast(error ?? "");
        if (follow) StartTask(new ReqFollow { mid = target.mid }.Post<ResFollow>(_ => Done(), Failed));
        else StartTask(new ReqUnfollow { mid = target.mid }.Post<ResUnfollow>(_ => Done(), Failed));
    }

    public void OnClickGoStudio()
    {
        var owner = user;
        Fader.FadeOut(FadeTime, () => ScreenKeys.Studio.Push(new() { User = owner }));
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

/// <summary>
/// The profile's full card: the whole-body picture, nickname, introduction, gender badge, code, follow buttons,
/// the studio and four counts.
/// </summary>
public sealed class ProfileCardView : ProfileView
{
    [Wired] public WebImage profile = null!;
    [Wired] public Label nickname = null!;
    [Wired] public Label description = null!;
    [Wired] public Label mycode = null!;
    [Wired] public Label studioName = null!;
    [Wired] public Label saleCount = null!;
    [Wired] public Label followerCount = null!;
    [Wired] public Label onSaleCount = null!;
    [Wired] public Label customerCount = null!;
    [Wired] public Label snapCount = null!;
    [Wired] public GenderIcon gender = null!;
    [Wired] public GameObject followButton = null!;
    [Wired] public GameObject unfollowButton = null!;
    [Wired] public GameObject profileSetting = null!;
    [Wired] public GameObject panelMakeStudio = null!;
    [Wired] public GameObject panelStudio = null!;
    [Wired] public GameObject panelNoStudio = null!;

    protected override void ShowUser(User user, bool me)
    {
        profile.path = user.body;
        var picture = profile;
        _ = picture.Reload(() => picture.preserveAspect = true);
        nickname.Text = user.nickname ?? "";
        ShowDescription();
        gender.gender = user.gender;
        mycode.Text = string.Format(CultureInfo.InvariantCulture, "My code : {0}", user.mid);
        ShowFollow(me);
        profileSetting.SetActive(me);
    }

    protected override void ShowStudio()
    {
        if (user == null) return;
        var me = isMe;
        var has = user.hasStudio;
        panelMakeStudio.SetActive(me && !has);
        panelNoStudio.SetActive(!me && !has);
        panelStudio.SetActive(has);
        if (has)
        {
            var s = user.studio!;
            studioName.Text = s.name ?? "";
            saleCount.Text = StringManager.GetStringFormat("ProfileView.009", s.saleCount);
        }
    }

    protected override void ShowFollowerCount(int count) => followerCount.Text = Count(count);

    void ShowDescription()
    {
        if (user == null) return;
        var text = user.description ?? "";
        description.GameObject.SetActive(text.Length > 0);
        description.Text = text;
    }

    protected override void ShowFollow(bool me)
    {
        var following = user?.isFollow ?? false;
        followButton.SetActive(!me && !following);
        unfollowButton.SetActive(!me && following);
    }

    protected override bool HasCounts => true;

    protected override void ShowCounts(ResGetProfile res)
    {
        onSaleCount.Text = Count(res.saleItemsetCount);
        customerCount.Text = Count(res.boughtCustomerCount);
        snapCount.Text = Count(res.takenSnapCount);
    }

    public override void UpdateUser()
    {
        ShowDescription();
        if (user != null) gender.gender = user.gender;
        ShowStudio();
    }

    public override void Refresh()
    {
        if (user == null) return;
        nickname.Text = user.nickname ?? "";
        description.Text = user.description ?? "";
    }
}
