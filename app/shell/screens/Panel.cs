namespace Lumvex.App.Shell.Screens;

/// <summary>Base of the studio screen's bottom panels; told when the user swipes over the screen.</summary>
public class Panel : Component
{
    /// <summary>The user whose studio the panel shows, given by the screen before the panel first shows.</summary>
    [NonCloned] public User? owner;

    /// <summary>True in the signed-in user's own studio.</summary>
    public bool OwnerSignedIn => owner?.mid != null && owner.mid == World.Of(Engine).user.mid;

    public virtual void OnSwipeUp() { }
    public virtual void OnSwipeDown() { }

    /// <summary>A panel's vertical list, with the note shown over it while it is empty: an icon above a line of text.</summary>
    public static (RecycledList List, GameObject Empty) ListWithEmptyNote(GameObject parent, string listName, Icon icon, string textKey)
    {
        var list = Controls.RecycledList(parent, ListDirection.Vertical, name: listName);
        Look.Stretch(list.GameObject);
        list.PaddingStart = 8;
        list.PaddingEnd = Look.Gap;
        var empty = Look.Node(parent, "Empty", Anchor.Top, new Vector2(0, -40), new Vector2(600, 220));
        Look.IconLabel(Look.Node(empty, "Icon", Anchor.Top, Vector2.Zero, new Vector2(104, 104)), icon, 88, Look.Divider).RaycastTarget = false;
        var text = Look.Label(Look.Node(empty, "Text", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 100)), Look.T(empty, textKey), Look.BodySize,
            Look.TextSecondary, TextAnchor.MiddleCenter, wrap: true);
        text.RaycastTarget = false;
        text.GameObject.AddComponent<TextSetter>(t => t.key = textKey);
        return (list, empty);
    }
}
