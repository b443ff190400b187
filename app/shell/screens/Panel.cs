using Lumvex.App.Shell.Users;

namespace Lumvex.App.Shell.Screens;

/// <summary>Base of the studio screen's bottom panels; told when the user swipes over the screen.</summary>
public class Panel : Component
{
    /// <summary>The user whose studio the panel shows, given by the screen before the panel first shows.</summary>
    [NonCloned] public User? owner;

    /// <summary>True in the signed-in user's own studio.</summary>
    public bool OwnerSignedIn => owner?.mid != null && owner.mid == World.app.user.mid;

    public virtual void OnSwipeUp() { }
    public virtual void OnSwipeDown() { }
}
