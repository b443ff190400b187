using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;

namespace Lumvex.App.Social;

/// <summary>
/// The owner's card on a room screen: the follower count and the introduction under the name. The room
/// screens hide it while the explore panel is open.
/// </summary>
public sealed class ProfileView : Component
{
    public Label? followers;
    public Label? description;
    [NonCloned] public User? user;

    public RectTransform rt => Rect;

    public void SetUser(User? user)
    {
        if (ReferenceEquals(this.user, user)) return;
        this.user = user;
        UpdateUser();
    }

    /// <summary>Redraws the card from the user held.</summary>
    public void UpdateUser()
    {
        if (followers != null)
            followers.Text = user == null ? "" : StringManager.GetStringFormat("common.follower_count", user.followerCount);
        description?.SetTextWithEllipsis(user?.description ?? "", "...", 3);
    }

    public void Refresh() => UpdateUser();
}
