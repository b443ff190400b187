/*
 * Builds the element tree of the full-screen outfit page and wires its pieces into a CodiActivity
 * component. BuildTemplate adds the layers to the root from back to front: stage, owner chip,
 * rail, arrows, worn-items drawer, post panel, edit line and zoom layer. Tap handlers go through
 * the local page, which stays null until the component is added at the end, so they do nothing
 * before that. Start positions come from CollapsedY, WornClosedX and PanelShare, the same
 * constants the panel animations move to, so layout and movement have to change together.
 */
namespace Lumvex.App.Outfit;

public partial class CodiActivity
{
    public const float ChipHeight = 104, FaceSize = 72, RailWidth = 104, TabWidth = 64;

    internal static GameObject BuildTemplate()
    {
        var root = ScreenRoot(Key.Name);
        var canvas = ShellHooks.CanvasSizeOf(root.Engine);
        CodiActivity? page = null;
        Look.Box(Look.Fill(root, "Backdrop"), Look.Background);

        // The stage: the background in a white frame with one tape strip, the avatar standing over it.
        var stageTop = Look.TitleBarHeight + ChipHeight + 32;
        // The bottom inset is 150 + 16 = 166, which keeps the stage clear of the part of the post
        // panel that shows while it is collapsed.
        var stage = Look.Fill(root, "Stage", 0, 0, stageTop, CollapsedY + 16);
        // The frame measures 504 by 744: a 480 by 720 background with a 12-unit white border on
        // each side. The shift of 24 to the left leaves more room for the rail on the right.
        var frame = Look.Node(stage, "Frame", Anchor.Centre, new Vector2(-24, 0), new Vector2(BackgroundWidth + 24, BackgroundWidth * 1.5f + 24));
        var frameBox = Look.Box(frame, Look.Surface, 28);
        frameBox.Shadow = true;
        var backArea = Look.Fill(frame, "Background", 12);
        Look.Box(backArea, Look.SurfaceTint, 20);
        // CopyBackground scales a picture to a width of 480 and lets its height follow, so one
        // taller than 720 would run over the border without this mask.
        backArea.AddComponent<Mask>();
        var backGo = Look.Node(backArea, "Picture", Anchor.Centre, Vector2.Zero, new Vector2(BackgroundWidth, BackgroundWidth * 1.5f));
        var backPicture = backGo.AddComponent<Image>(i => { i.RaycastTarget = false; i.Color = Color.Clear; });
        var tapes = new[]
        {
            Tape(frame, "Tape Top", new Vector2(0, 0), 0, Look.Accent),
            Tape(frame, "Tape Left", new Vector2(-BackgroundWidth / 2 + 70, -8), 24, Look.Secondary),
            Tape(frame, "Tape Right", new Vector2(BackgroundWidth / 2 - 70, -8), -24, Look.Warning),
        };
        // With its pivot at the bottom centre the avatar keeps its feet 12 units above the frame's
        // lower edge when CopyAvatar resizes it; 400 by 600 holds just until then.
        var avatarGo = Look.Node(frame, "Avatar", Anchor.Bottom.WithPivot(0.5f, 0), new Vector2(0, 12), new Vector2(400, 600));
        var avatarPicture = avatarGo.AddComponent<Image>(i => { i.RaycastTarget = false; i.Color = Color.Clear; });

        // The loaders fetch the pictures out of sight; the plain images above show them at their own sizes.
        var loaders = Look.Node(root, "Loaders", Anchor.Centre, Vector2.Zero, new Vector2(8, 8));
        // Alpha 0 hides the loaders while their objects stay active; CopyAvatar and CopyBackground
        // take the finished sprites from them.
        loaders.AddComponent<CanvasGroup>(g => { g.Alpha = 0; g.Interactable = false; });
        var avatarLoaderGo = Look.Fill(loaders, "Avatar Loader");
        avatarLoaderGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var avatarLoader = avatarLoaderGo.AddComponent<WebImage>();
        var backLoaderGo = Look.Fill(loaders, "Background Loader");
        backLoaderGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var backLoader = backLoaderGo.AddComponent<WebImage>();

        // The owner chip: face, name and age of the outfit; the menu at its end.
        var chip = Look.Node(root, "Owner", Anchor.StretchTop, new Vector2(0, -Look.TitleBarHeight - 16), new Vector2(-2 * Look.Margin, ChipHeight));
        Look.Card(chip);
        // The 96 left free on the right holds the menu button, 72 wide and set in by 16, with 8 to
        // spare, so the two touch areas don't overlap.
        var link = Look.Fill(chip, "OwnerLink", 0, 96, 0, 0);
        Look.Box(link, Color.Clear, touches: true);
        Look.Tappable(link, () => page?.OnClickOwnerLink());
        var faceGo = Look.Node(link, "Face", Anchor.Left, new Vector2(16, 0), new Vector2(FaceSize, FaceSize));
        Look.Box(faceGo, Look.SurfaceTint, FaceSize / 2);
        faceGo.AddComponent<Mask>();
        Look.IconLabel(Look.Fill(faceGo, "Placeholder"), Icon.Person, 44, Look.Divider);
        var facePic = Look.Fill(faceGo, "Picture");
        facePic.AddComponent<Image>(i => i.RaycastTarget = false);
        var face = facePic.AddComponent<WebImage>();
        var textLeft = 16 + FaceSize + 20;
        var name = Look.Label(Look.Node(link, "Name", Anchor.TopLeft, new Vector2(textLeft, -14), new Vector2(420, 44)),
            "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var age = Look.Label(Look.Node(link, "Time", Anchor.TopLeft, new Vector2(textLeft, -56), new Vector2(420, 34)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        var flag = Look.Node(chip, "Menu", Anchor.Right, new Vector2(-16, 0), new Vector2(72, 72));
        Look.Box(flag, Look.SurfaceTint, 36, touches: true);
        Look.IconLabel(Look.Fill(flag, "Icon"), Icon.MoreVert, 44, Look.TextSecondary);
        Look.Tappable(flag, () => page?.OnClickFlag(), Look.PressTint);

        // The rail on the right: heart and count, comments, share, zoom.
        const float railHeight = 4 * 128;
        // Four buttons of 116 with three gaps of 12 need 500 of the 512 units, and the arrows
        // below are placed from the full 512.
        var rail = Look.Node(root, "Buttons", Anchor.TopRight.WithPivot(1, 1), new Vector2(-Look.Margin + 8, -stageTop - 8), new Vector2(RailWidth, railHeight));
        rail.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Spacing = 12;
            v.ChildControlWidth = v.ChildControlHeight = true;
            v.ChildForceExpandWidth = true;
            // Without this the group would share the spare height among the buttons instead of
            // keeping the 116 that RailButton asks for.
            v.ChildForceExpandHeight = false;
            v.ChildAlignment = TextAnchor.UpperCenter;
        });
        // No key is passed here: the caption is the like count, which Refresh overwrites with a
        // number, and a TextSetter holds a fixed text key.
        var (heartGo, likes) = RailButton(rail, "Like", Icon.FavoriteBorder, "0", () => page?.OnClickLike());
        var heartOnGo = Look.Node(heartGo, "On", Anchor.Top, new Vector2(0, -12), new Vector2(64, 64));
        // ToggleImage switches the object of an Image, so this invisible one serves as the handle
        // for the filled heart inside it.
        var heartOn = heartOnGo.AddComponent<Image>(i => { i.Color = Color.Clear; i.RaycastTarget = false; });
        Look.IconLabel(Look.Fill(heartOnGo, "Filled"), Icon.Favorite, 52, Look.Accent);
        // off stays unset because ToggleImage leaves the unlit picture alone; the outlined heart
        // remains underneath and the filled one covers it.
        var heart = heartGo.AddComponent<ToggleImage>(t => t.on = heartOn);
        heartOnGo.SetActive(false);
        RailButton(rail, "Comments", Icon.ChatBubble, Look.T(rail, "CodiView.001"), () => page?.OnClickBar(), "CodiView.001");
        RailButton(rail, "Share", Icon.Share, Look.T(rail, "CodiView.002"), () => page?.OnClickShare(), "CodiView.002");
        RailButton(rail, "Zoom", Icon.Visibility, Look.T(rail, "CodiView.003"), () => page?.OnClickZoom(), "CodiView.003");

        // Previous and next at the stage's sides, under the rail, clear of its buttons.
        var arrowsTop = -stageTop - 8 - railHeight - 24;
        var previous = Arrow(root, "Previous", Icon.ChevronLeft, new Vector2(0, 1), new Vector2(Look.Margin - 8, arrowsTop), () => page?.OnClickPrevious());
        var next = Arrow(root, "Next", Icon.ChevronRight, new Vector2(1, 1), new Vector2(-Look.Margin + 8, arrowsTop), () => page?.OnClickNext());

        // The worn sets: a drawer from the left edge whose tab stays in view when it is shut.
        var drawerWidth = -WornClosedX;
        var drawerHeight = canvas.Y - stageTop - CollapsedY - 40;
        // The width is 412 and the closed x is -412, so the shut drawer lies exactly outside the
        // left edge and x 0 brings it fully in.
        var drawer = Look.Node(root, "Worn Panel", Anchor.TopLeft.WithPivot(0, 1), new Vector2(WornClosedX, -stageTop), new Vector2(drawerWidth, drawerHeight));
        var sheet = Look.Box(drawer, Look.Surface.WithAlpha(0.96f), 0, touches: true);
        sheet.Shadow = true;
        var head = Look.Node(drawer, "Head", Anchor.StretchTop, new Vector2(0, -8), new Vector2(-32, 56));
        Look.IconLabel(Look.Node(head, "Icon", Anchor.Left, Vector2.Zero, new Vector2(48, 48)), Icon.Checkroom, 40, Look.Accent);
        Keyed(Look.Label(Look.Node(head, "Title", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(60, 0), new Vector2(-60, 0)),
            "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false), "CodiView.005");
        var listArea = Look.Fill(drawer, "List", 0, 0, 72, 8);
        var items = OutfitItemScrollerController.Build(listArea, drawerWidth);
        // Anchored to the drawer's right edge with its own left edge as pivot, the tab hangs
        // outside the drawer. With the drawer shut that edge is at x 0, and the tab covers 0 to 64
        // on screen.
        var tab = Look.Node(drawer, "ItemsToggle", Anchor.TopRight.WithPivot(0, 1), new Vector2(0, -24), new Vector2(TabWidth, 132));
        var tabBox = Look.Box(tab, Look.Accent, 24, touches: true);
        tabBox.Shadow = true;
        Look.IconLabel(Look.Node(tab, "Hanger", Anchor.Top, new Vector2(0, -16), new Vector2(48, 48)), Icon.Checkroom, 40, Color.White);
        var closedMark = Look.Node(tab, "Open", Anchor.Bottom, new Vector2(0, 12), new Vector2(48, 48));
        var closedImage = closedMark.AddComponent<Image>(i => { i.Color = Color.Clear; i.RaycastTarget = false; });
        Look.IconLabel(Look.Fill(closedMark, "Chevron"), Icon.ChevronRight, 44, Color.White);
        var openMark = Look.Node(tab, "Shut", Anchor.Bottom, new Vector2(0, 12), new Vector2(48, 48));
        // Unlike the filled heart this image is opaque, in the tab's own colour: ToggleImage never
        // hides the mark for the shut state, so this one has to paint over its chevron.
        var openImage = openMark.AddComponent<Image>(i => { i.Color = Look.Accent; i.RaycastTarget = false; });
        Look.IconLabel(Look.Fill(openMark, "Chevron"), Icon.ChevronLeft, 44, Color.White);
        openMark.SetActive(false);
        Look.Tappable(tab, () => page?.OnClickItemsToggle(), Look.AccentPressed);
        var itemsToggle = tab.AddComponent<ToggleImage>(t => { t.off = closedImage; t.on = openImage; });

        // The text and the comments, pulled up from the bottom.
        var panelHeight = PanelShare * canvas.Y;
        // The pivot is the top edge and the anchor the bottom of the screen, so the panel's y
        // equals the height in view: 150 shows the bar, and PanelShare of a 1920 canvas, 1536,
        // shows the whole panel.
        var post = Look.Node(root, "Post Panel", Anchor.StretchBottom.WithPivot(0.5f, 1), new Vector2(0, CollapsedY), new Vector2(0, panelHeight));
        Look.Box(post, Look.Surface, touches: true);
        var bar = Look.Node(post, "Bar", Anchor.StretchTop.WithPivot(0.5f, 1), Vector2.Zero, new Vector2(0, CollapsedY - 24));
        var barCard = Look.Box(bar, Look.Surface, Look.CardRadius, touches: true);
        barCard.Shadow = true;
        Look.Tappable(bar, () => page?.OnClickBar());
        Look.Box(Look.Node(bar, "Handle", Anchor.Top, new Vector2(0, -14), new Vector2(72, 8)), Look.Divider, 4);
        var barRow = Look.Node(bar, "Row", Anchor.StretchMiddle, new Vector2(0, -4), new Vector2(-2 * Look.Margin - 16, 60));
        Look.IconLabel(Look.Node(barRow, "Icon", Anchor.Left, Vector2.Zero, new Vector2(56, 56)), Icon.ChatBubble, 40, Look.Secondary);
        var count = Look.Label(Look.Edged(barRow, "Count", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(72, 0), Vector2.Zero), "",
            Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var chevron = Look.IconLabel(Look.Node(barRow, "Expand", Anchor.Right, Vector2.Zero, new Vector2(56, 56)), Icon.ExpandLess, 48, Look.TextSecondary);
        // SetExpand and SetCollapse find this chevron by searching the post panel for
        // PanelChevron; ExpandLess matches the collapsed start.
        chevron.GameObject.AddComponent<PanelChevron>(c => c.icon = chevron);
        var commentsArea = Look.Fill(post, "Comments Area", 0, 0, CollapsedY - 24, 0);
        var comments = CommentPanelDoor.BuildOutfitIn(commentsArea);

        // Editing the text: a line over the panel while the owner types.
        var editBox = Look.Node(root, "Edit Text", Anchor.StretchBottom, new Vector2(0, 0), new Vector2(0, Look.InputHeight + 48));
        Look.Box(editBox, Look.Surface, touches: true).Shadow = true;
        var field = Controls.InputField(editBox, Look.T(editBox, "CodiMessageCell.001"), false, Look.ContentWidth - 160, name: "Outfit Text");
        Look.Place(field.GameObject, Anchor.Left, new Vector2(Look.Margin, 0), field.Rect.SizeDelta);
        // The button itself saves nothing: it ends the input, and OnModifyMessage, which listens
        // to EndEdit, compares the text and asks before sending.
        var save = Look.PillButton(editBox, "Save", Look.T(editBox, "common.ok"), true, () => page?.input?.DeactivateInputField(), "common.ok");
        Look.Place(save.GameObject, Anchor.Right, new Vector2(-Look.Margin, 0), new Vector2(136, Look.ButtonHeight));
        editBox.SetActive(false);

        // Full-picture mode: only the outfit and a way back.
        var zoom = Look.Fill(root, "Zoom Panel");
        Look.Box(zoom, Color.Clear, touches: true);
        Look.Tappable(zoom, () => page?.OnClickRestore());
        var restore = Look.IconButton(zoom, "Restore", Icon.Close, Look.Text, () => page?.OnClickRestore());
        Look.Place(restore.GameObject, Anchor.TopRight, new Vector2(-Look.Margin, -Look.Margin), restore.GameObject.Rect.SizeDelta);
        // Must start inactive, because SetCollapse reads this object's active state to decide
        // whether the rail and drawer may return.
        zoom.SetActive(false);

        root.AddComponent<CodiActivity>(a =>
        {
            a.name = Look.T(a, "CodiView.006");
            a.avatarLoader = avatarLoader;
            a.avatar = avatarPicture;
            a.backgroundLoader = backLoader;
            a.backgroundImage = backPicture;
            a.ownerPicture = face;
            a.ownerName = name;
            // ownerName and nameText share one label: Show fills it from the outfit record at
            // once, and GetOwner overwrites it when the profile arrives.
            a.nameText = name;
            a.timeText = age;
            a.heart = heart;
            a.likeCount = likes;
            a.commentCount = count;
            a.postPanel = post.Rect;
            a.commentPanel = comments;
            a.input = field;
            a.inputBox = editBox;
            a.zoomPanel = zoom;
            a.buttonGroup = rail;
            a.nextButton = next;
            a.previousButton = previous;
            a.itemsPanel = drawer.Rect;
            a.itemList = items;
            a.itemsToggle = itemsToggle;
            a.tapes = tapes;
            page = a;
        });
        return root;
    }

    static GameObject Tape(GameObject frame, string name, Vector2 at, float degrees, Color color)
    {
        // The position is counted from the middle of the frame's top edge; the extra 18 lifts the
        // strip so that it lies across that edge.
        var go = Look.Node(frame, name, Anchor.Top, at + new Vector2(0, 18), new Vector2(150, 44));
        Look.Box(go, color.WithAlpha(0.55f), 6);
        go.Rect.LocalRotation = degrees;
        return go;
    }

    /// <summary>
    /// Builds a round button with its caption and returns both, so that the caller can hang more on
    /// the button or rewrite the caption, as the heart does.
    /// </summary>
    static (GameObject go, Label caption) RailButton(GameObject rail, string name, Icon icon, string caption, Action onClick, string? key = null)
    {
        var go = new GameObject(name, rail);
        go.AddComponent<LayoutElement>(e => e.PreferredHeight = 116);
        var disc = Look.Node(go, "Disc", Anchor.Top, Vector2.Zero, new Vector2(Look.MinTouch, Look.MinTouch));
        Look.Box(disc, Look.Surface.WithAlpha(0.94f), Look.MinTouch / 2, touches: true).Shadow = true;
        Look.IconLabel(Look.Node(go, "Icon", Anchor.Top, new Vector2(0, -12), new Vector2(64, 64)), icon, 48, Look.Accent);
        var label = Look.Label(Look.Node(go, "Caption", Anchor.StretchBottom, new Vector2(0, -8), new Vector2(24, 34)),
            caption, Look.CaptionSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        if (key != null) label.GameObject.AddComponent<TextSetter>(t => t.key = key);
        Look.Tappable(disc, onClick);
        return (go, label);
    }

    /// <summary>
    /// The same anchor serves as minimum, maximum and pivot, so the offset runs from the parent's
    /// corner to the same corner of the button; (1, 1) with a negative x keeps it inside the right
    /// edge.
    /// </summary>
    static GameObject Arrow(GameObject root, string name, Icon icon, Vector2 anchor, Vector2 at, Action onClick)
    {
        var go = Look.Node(root, name, Anchor.Of(anchor, anchor, anchor), at, new Vector2(80, 80));
        Look.Box(go, Look.Surface.WithAlpha(0.9f), 40, touches: true).Shadow = true;
        Look.IconLabel(Look.Fill(go, "Icon"), icon, 56, Look.Text);
        Look.Tappable(go, onClick);
        // Hidden until UpdateArrows finds a neighbour to step to.
        go.SetActive(false);
        return go;
    }

    static void Keyed(Label label, string key)
    {
        label.Text = Look.T(label, key);
        label.GameObject.AddComponent<TextSetter>(t => t.key = key);
    }
}
