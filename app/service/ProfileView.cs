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
/// A user's card: the whole-body picture, nickname, introduction, gender badge, code, follow buttons, the studio
/// and four counts. The room screens use a small one (face, name, follower line) that fills only what it holds.
/// </summary>
public sealed class ProfileView : Component
{
    public enum Mode { Follow = 0, Plaza = 1 }

    public const float FadeTime = 0.3f;

    [NonCloned] public User? user;
    public WebImage? profile;
    public Label? nickname;
    public Label? description;
    public Label? mycode;
    public Label? studioName;
    public Label? saleCount;
    public Label? followerCount;
    public Label? onSaleCount;
    public Label? customerCount;
    public Label? snapCount;
    public GenderIcon? gender;
    public GameObject? followButton;
    public GameObject? unfollowButton;
    public GameObject? profileSetting;
    public GameObject? panelMakeStudio;
    public GameObject? panelStudio;
    public GameObject? panelNoStudio;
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
        if (profile != null)
        {
            profile.path = user.body;
            var picture = profile;
            _ = picture.Reload(() => picture.preserveAspect = true);
        }
        if (nickname != null) nickname.Text = user.nickname ?? "";
        ShowDescription();
        if (gender != null) gender.gender = user.gender;
        if (mycode != null) mycode.Text = string.Format(CultureInfo.InvariantCulture, "My code : {0}", user.mid);
        var me = isMe;
        ShowFollow(me);
        profileSetting?.SetActive(me);
        ShowStudio();
        ShowFollowers();
        if (started) AskCounts();
    }

    void ShowStudio()
    {
        if (user == null) return;
        var me = isMe;
        var has = user.hasStudio;
        panelMakeStudio?.SetActive(me && !has);
        panelNoStudio?.SetActive(!me && !has);
        panelStudio?.SetActive(has);
        if (has)
        {
            var s = user.studio!;
            if (studioName != null) studioName.Text = s.name ?? "";
            if (saleCount != null) saleCount.Text = StringManager.GetStringFormat("ProfileView.009", s.saleCount);
        }
    }

    /// <summary>The follower line and count from the user's record.</summary>
    public void ShowFollowers()
    {
        if (user == null) return;
        if (followers != null) followers.Text = StringManager.GetStringFormat("common.follower_count", user.followerCount);
        if (followerCount != null) followerCount.Text = Count(user.followerCount);
    }

    void ShowDescription()
    {
        if (description == null || user == null) return;
        var text = user.description ?? "";
        description.GameObject.SetActive(text.Length > 0);
        description.Text = text;
    }

    void ShowFollow(bool me)
    {
        var following = user?.isFollow ?? false;
        followButton?.SetActive(!me && !following);
        unfollowButton?.SetActive(!me && following);
    }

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
            ShowCounts(res);
        }, _ => Loader.Off()));
    }

    // The room's small card has no count texts and asks nothing.
    bool HasCounts => followerCount != null || onSaleCount != null || customerCount != null || snapCount != null;

    void ShowCounts(ResGetProfile res)
    {
        TakeFresh(res);
        if (onSaleCount != null) onSaleCount.Text = Count(res.saleItemsetCount);
        if (customerCount != null) customerCount.Text = Count(res.boughtCustomerCount);
        if (snapCount != null) snapCount.Text = Count(res.takenSnapCount);
    }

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

    public void UpdateUser()
    {
        ShowDescription();
        if (gender != null && user != null) gender.gender = user.gender;
        ShowStudio();
    }

    public void Refresh()
    {
        if (user == null) return;
        if (nickname != null) nickname.Text = user.nickname ?? "";
        if (description != null) description.Text = user.description ?? "";
    }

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
