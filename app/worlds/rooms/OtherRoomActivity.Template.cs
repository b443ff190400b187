/*
 * Builds the object tree of the screen for another user's room: the room itself, the buttons and
 * studio around it, the explore panel and one hint. BuildTemplate makes the parts first and adds
 * the screen component last, handing it references to them, while click handlers reach that
 * component through a captured local. Whatever depends on the visited user stays blank or hidden
 * here, and OnSetBundle fills or shows it later. The hint carries a key by which the screen closes
 * it.
 */
using Lumvex.App.Worlds.Studios;

namespace Lumvex.App.Worlds.Rooms;

public sealed partial class OtherRoomActivity
{
    public const string TouchName = "touch";
    public const string FollowName = "Follow";
    public const string StudioName = "StudioBuilding";
    public const string NextName = "NextVisitor";
    public const string BackName = "Back";
    public const string HomeName = "Home";
    public const string RoomAreaName = "Room Area";

    internal static GameObject BuildTemplate()
    {
        var root = RoomLook.Root(Key.Name);
        // Lower edge of the room, from which the studio and the next visitor's button also measure
        // their height. Its 40 matches the 40 given to RoomLook.Explore below, so change the two
        // together.
        const float bottom = 40 + RoomLook.HandleHeight + 24;
        var room = RoomLook.Room(root, bottom);
        // The lambdas below capture this variable, not its present null, so they see the component
        // once it is assigned near the end. Until then a click does nothing.
        OtherRoomActivity? screen = null;

        // The marker above the avatar's head is the touch target.
        if (room.Touch != null)
        {
            room.Touch.Name = TouchName;
            if (room.Touch.GetComponent<Image>() is { } disc)
            {
                disc.RaycastTarget = true;
                disc.Shadow = true;
            }
            var touchButton = Look.Tappable(room.Touch, () => { }, Look.PressTint);
            touchButton.Clicked += () => screen?.OnClickTouch();
        }
        // As the hint says, the whole room takes the touch, under everything else on the screen.
        if (room.GameObject.Parent is { } area)
        {
            area.Name = RoomAreaName;
            // A clear box draws nothing but still takes taps. OnClickRoom passes them on to
            // OnClickTouch only while the marker is active in the hierarchy.
            Look.Box(area, Color.Clear, touches: true);
            Look.Tappable(area, () => screen?.OnClickRoom());
        }

        var back = RoomLook.Chip(root, BackName, Icon.ArrowBack, () => screen?.OnClickBack());
        RoomLook.Place(back.GameObject, new Vector2(0, 1), new Vector2(Look.Margin, -48));
        var profileView = RoomLook.Profile(root, () => screen?.OnClickProfile(), out var face, out var nickname);
        Look.Place(profileView.GameObject, Anchor.TopLeft, new Vector2(Look.Margin + Look.MinTouch + 16, -40), new Vector2(330, 104));
        var home = RoomLook.Chip(root, HomeName, Icon.Home, () => screen?.OnClickHome());
        RoomLook.Place(home.GameObject, new Vector2(1, 1), new Vector2(-Look.Margin, -48));
        // The balance under the top right corner, where a touch's acorns arrive.
        var acorn = AcornMenu.Build(root);
        RoomLook.Place(acorn.GameObject, new Vector2(1, 1), new Vector2(-Look.Margin, -156));
        // Relies on AcornMenu.Build having put an Image on this object; without one this line
        // throws.
        acorn.GameObject.GetComponent<Image>()!.Color = Look.Surface.WithAlpha(0.94f);
        acorn.acornEffect = EffectLook.BuildAddNumber(acorn.GameObject);

        // Left: follow and the outfit diary.
        var side = Look.Node(root, "Side", Anchor.TopLeft, new Vector2(Look.Margin, -RoomLook.TopArea - 12), new Vector2(Look.MinTouch, 300));
        side.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 20; v.ChildControlHeight = false; v.ChildControlWidth = false; });
        var follow = RoomLook.Chip(side, FollowName, Icon.PersonAdd, () => screen?.OnClickFollow());
        follow.GameObject.GetComponentInChildren<Label>()!.Color = Look.Accent;
        RoomLook.Chip(side, "Diary", Icon.Bookmark, () => screen?.OnClickOutfitDiary());

        // Right, standing on the floor: the owner's studio with its name.
        var group = Look.Node(root, StudioName, Anchor.BottomRight, new Vector2(-12, bottom + 96), new Vector2(270, 300));
        // Starts unseen. OnSetBundle fades it to 1 only when the user has a studio and its record;
        // for a user without a studio, OnClickStudio returns at once.
        var studioGroup = group.AddComponent<CanvasGroup>(g => g.Alpha = 0);
        // An all but invisible face, so the whole building takes the tap.
        Look.Box(group, Color.White.WithAlpha(0.01f), 0, touches: true);
        Look.Tappable(group, () => screen?.OnClickStudio());
        var building = StudioLook.Add<Studio>(group, new Vector2(0, -112), 0.56f);
        building.SetShadow(true);
        var plate = Look.Node(group, "StudioName", Anchor.Bottom, new Vector2(0, 0), new Vector2(236, 48));
        Look.Box(plate, Look.Surface.WithAlpha(0.94f), 24).Shadow = true;
        Look.IconLabel(Look.Node(plate, "Icon", Anchor.Left, new Vector2(10, 0), new Vector2(32, 32)),
            Icon.Storefront, 28, Look.Accent);
        // Stretched less 56, the label is 236 - 56 = 180 wide, and it is shifted 18 right to clear
        // the icon, which ends at 10 + 32 = 42. The text stays empty until OnSetBundle sets the
        // studio's name.
        var studioName = Look.Label(Look.Node(plate, "Name", Anchor.Stretch, new Vector2(18, 0), new Vector2(-56, 0)),
            "", Look.CaptionSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);

        // Bottom right above the handle: the next visitor's face.
        var next = Look.Node(root, NextName, Anchor.BottomRight, new Vector2(-Look.Margin, bottom + 10), new Vector2(112, 140));
        var ring = Look.Node(next, "Ring", Anchor.Top, Vector2.Zero, new Vector2(96, 96));
        Look.Box(ring, Look.Accent, 48, touches: true).Shadow = true;
        Look.Tappable(ring, () => screen?.OnClickNext(), Look.PressTint);
        // An inset of 5 on each side leaves 96 - 10 = 86, so the radius of 43 keeps the face round
        // inside the ring, whose own radius is 48.
        var holder = Look.Fill(ring, "Face", 5);
        Look.Box(holder, Look.SurfaceTint, 43);
        holder.AddComponent<Mask>();
        var pic = Look.Fill(holder, "Picture");
        // The picture lets taps through to the ring, which holds the click handler.
        pic.AddComponent<Image>(i => i.RaycastTarget = false);
        var nextFace = pic.AddComponent<WebImage>();
        nextFace.SetDefault();
        // With its pivot in the middle, the 36 wide arrow is centred 8 inside the ring's corner
        // and so sticks out by 18 - 8 = 10.
        var arrow = Look.Node(ring, "Arrow", Anchor.BottomRight.WithPivot(0.5f, 0.5f), new Vector2(-8, 8), new Vector2(36, 36));
        Look.Box(arrow, Look.Accent, 18);
        Look.IconLabel(Look.Fill(arrow, "Icon", 4), Icon.ChevronRight, 28, Look.Surface);
        var nextCaption = Look.Node(next, "Caption", Anchor.StretchBottom, Vector2.Zero, new Vector2(40, 36));
        nextCaption.AddComponent<TextSetter>(t => t.key = "OtherRoom.next");
        Look.Label(nextCaption, Look.T(nextCaption, "OtherRoom.next"), Look.BadgeSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        // The other side of the visitor's face: a parent the screen hides as a whole.
        var nextParent = Look.Fill(next, "Next");
        ring.SetParent(nextParent);
        nextCaption.SetParent(nextParent);

        var explore = RoomLook.Explore(root, 40);
        explore.handle.GameObject.Name = "Handle";

        var touchTip = Hint(root, TooltipKeys.Touch, "OtherRoom.touch_tip", new Vector2(0.5f, 1), new Vector2(0, -RoomLook.TopArea - 56));
        var tips = new List<Tooltip> { touchTip };

        // RoomActivity.Awake subscribes to timelineScroller, so references are set in this
        // callback and not after AddComponent returns. explore.Wire takes the finished screen and
        // has to come after it.
        screen = root.AddComponent<OtherRoomActivity>(s =>
        {
            s.name = Key.Name;
            s.displayBack = false;
            s.displayName = false;
            // Makes the base class build the model from the owner's mid and modelId and put the
            // owner's nickname in the explore title.
            s.isMyRoom = false;
            s.room = room;
            s.profile = face;
            s.nickname = nickname;
            s.profileView = profileView;
            explore.Fill(s);
            // SetTooltipsActive and CloseTooltips walk this list, so a hint left out of it would
            // stay up while the panel is open and after a touch.
            s.tooltips = tips;
            s.backButton = back.GameObject;
            s.homeButton = home.GameObject;
            s.studioGroup = studioGroup;
            s.studio = building;
            s.studioName = studioName;
            s.nextVisitor = nextFace;
            s.nextVisitorButton = nextParent;
            s.followButton = follow.GameObject;
        });
        explore.Wire(screen);
        return root;
    }

    /// <summary>
    /// The same anchor serves as both corners, so the box keeps its fixed size, and the top-centre
    /// pivot makes position the middle of its upper edge. The key is what CloseTooltips compares,
    /// while textKey only picks the wording.
    /// </summary>
    static Tooltip Hint(GameObject root, string key, string textKey, Vector2 anchor, Vector2 position)
    {
        var go = Look.Node(root, "Tooltip " + key, Anchor.Of(anchor, anchor, new Vector2(0.5f, 1)), position, new Vector2(460, 56));
        Look.Box(go, Look.Text.WithAlpha(0.86f), 32);
        var label = Look.Label(go, Look.T(go, textKey), Look.CaptionSize + 2, Look.Surface, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        go.AddComponent<TextSetter>(t => t.key = textKey);
        _ = label;
        return go.AddComponent<Tooltip>(t => t.key = key);
    }
}
