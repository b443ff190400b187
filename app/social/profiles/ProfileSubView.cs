namespace Lumvex.App.Social.Profiles;

/// <summary>A tab of the profile screen: shown while in front; told when the panel is swiped up or down.</summary>
public class ProfileSubView : Component
{
    [NonCloned] public User? user;

    public bool isMe => user != null && user.mid == World.app.user.mid;

    public virtual void SetUser(User? user) => this.user = user;

    public virtual void OnForeground() => GameObject.SetActive(true);

    public virtual void OnBackground() => GameObject.SetActive(false);

    public virtual void OnSwipeUp() { }

    public virtual void OnSwipeDown() { }
}

/// <summary>The items the user wears, filled the first time the tab comes to the front.</summary>
public sealed class WearingView : ProfileSubView
{
    [Wired] public WishItemListController wearingController = null!;
    [NonCloned] public bool first = true;

    public override void OnForeground()
    {
        base.OnForeground();
        if (!first || user == null) return;
        first = false;
        wearingController.Init(user);
        FitContent();
    }

    /// <summary>The tiles' holder grows with its rows, so the tab's scroll view reaches the last one.</summary>
    void FitContent()
    {
        var tiles = wearingController.content;
        var rows = (wearingController.list.Count + 3) / 4;
        var height = rows * (WishItemCellView.TileHeight + 16) + 40;
        tiles.SizeDelta = new Vector2(tiles.SizeDelta.X, height);
        var holder = wearingController.Rect;
        if (holder != tiles) holder.SizeDelta = new Vector2(holder.SizeDelta.X, height + 2 * Kit.Look.Gap);
    }
}
