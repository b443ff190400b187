/*
 * Puts a user's data into the labels, picture and buttons that ProfileLook.Card built. ShowUser
 * fills the card for a user, while ShowStudio, ShowFollow, ShowFollowerCount and ShowCounts each
 * redraw one part. ProfileActivity passes the user in through SetUser, then calls UpdateUser and
 * RefreshCounts whenever it comes to the foreground.
 */
namespace Lumvex.App.Social.Profiles;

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
        // The load is not awaited, so the texts below appear without waiting for the picture; the
        // aspect setting is applied in Reload's callback.
        var picture = profile;
        _ = picture.Reload(() => picture.preserveAspect = true);
        nickname.Text = user.nickname ?? "";
        ShowDescription();
        gender.gender = user.gender;
        mycode.Text = string.Format(CultureInfo.InvariantCulture, "My code : {0}", user.mid);
        ShowFollow(me);
        profileSetting.SetActive(me);
    }

    /// <summary>
    /// Shows one row of three: the studio if there is one, else the invitation to make one on one's
    /// own card, else the "none" row. hasStudio must imply a non-null studio, as the name and sales
    /// are read from it unchecked.
    /// </summary>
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
            saleCount.Text = StringManager.Of(Engine).Format("ProfileView.009", s.saleCount);
        }
    }

    protected override void ShowFollowerCount(int count) => followerCount.Text = Count(count);

    void ShowDescription()
    {
        if (user == null) return;
        var text = user.description ?? "";
        // A null or empty introduction hides the label.
        description.GameObject.SetActive(text.Length > 0);
        description.Text = text;
    }

    protected override void ShowFollow(bool me)
    {
        // No user counts as not followed. On one's own card both buttons are hidden.
        var following = user?.isFollow ?? false;
        followButton.SetActive(!me && !following);
        unfollowButton.SetActive(!me && following);
    }

    /// <summary>
    /// ShowCounts fills three of the four numbers; followers arrive through ShowFollowerCount.
    /// </summary>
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
        // The two helpers around this line return on a null user themselves; the badge needs its
        // own check.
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
