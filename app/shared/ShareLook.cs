/*
 * Builds the node tree that share screens have in common and hands back the pieces a screen has to
 * reach. Build lays the card out from top to bottom and returns a Parts whose buttons do nothing
 * yet; Wire then connects copy, share and close to a ShareActivity. OutfitPicture fills the
 * returned stage with two layers, and LoadBack starts loading the rear one, which
 * ShareActivity.OutfitOfBundle also uses. No state is kept here between calls.
 */
namespace Lumvex.App.Shared;

/// <summary>The share screens' common card: a title, the picture, the link, copy and share, then close.</summary>
internal static class ShareLook
{
    public const float Width = Look.ContentWidth, Inner = Width - 64, BackWidth = 440;

    public sealed class Parts
    {
        public GameObject root = null!;
        public GameObject stage = null!;
        public Label url = null!;
        public Label title = null!;
        public Button copy = null!, share = null!, close = null!;
        /// <summary>
        /// Null unless Build was asked for photoButtons. Wire leaves both alone, so their clicks
        /// must be attached separately.
        /// </summary>
        public Button? profile, phone;

        /// <summary>
        /// Call once per screen: handlers are added, so a second call would run each action twice.
        /// The screen's own url field is not set here, though copy and share read their link from
        /// it.
        /// </summary>
        public void Wire(ShareActivity screen)
        {
            copy.Clicked += screen.OnClickCopy;
            share.Clicked += screen.OnClickShare;
            close.Clicked += screen.OnClickClose;
        }
    }

    public static Parts Build(string screenName, string titleKey, string captionKey, float stageHeight, bool photoButtons)
    {
        var p = new Parts { root = Activity.ScreenRoot(screenName) };
        var root = p.root;
        var gradient = Look.Picture(Look.Fill(root, "Backdrop"), Shell.ShellScenes.PastelGradient());
        // Insets the picture by half a texel at both ends, from 0.5/H to 1 - 0.5/H, so filtering
        // stays within the gradient's first and last rows.
        gradient.UvRect = new RectF(0, 0.5f / Shell.ShellScenes.GradientHeight, 1, 1 - 1f / Shell.ShellScenes.GradientHeight);
        gradient.RaycastTarget = false;
        // An invisible layer over the whole root that takes touches, since the backdrop takes
        // none; the card is added after it and so lies above.
        Look.Box(root, Look.Background.WithAlpha(0), touches: true);

        var rows = 1 + (photoButtons ? 1 : 0) + 1;
        // Must match the steps of y below: 32 + 56 + 8 + 40 + 20 = 156 puts the stage's top at y =
        // -156. The last 16 joins the final row's own 16, leaving 32 under Close as above the
        // title.
        var height = 32 + 56 + 8 + 40 + 20 + stageHeight + Look.Gap + 80 + Look.Gap + rows * (Look.ButtonHeight + 16) + 16;
        var card = Look.Node(root, "Card", Anchor.Top, new Vector2(0, -Look.TitleBarHeight - Look.Gap), new Vector2(Width, height));
        Look.Card(card);
        var y = -32f;
        p.title = Look.Label(Look.Node(card, "Title", Anchor.StretchTop, new Vector2(0, y), new Vector2(-64, 56)), "", Look.TitleSize, Look.Text,
            TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        Keyed(p.title, titleKey);
        y -= 64;
        Keyed(Look.Label(Look.Node(card, "Caption", Anchor.StretchTop, new Vector2(0, y), new Vector2(-64, 40)), "", Look.CaptionSize, Look.TextSecondary,
            TextAnchor.MiddleCenter, wrap: false), captionKey);
        y -= 60;

        p.stage = Look.Node(card, "Stage", Anchor.Top, new Vector2(0, y), new Vector2(Inner, stageHeight));
        Look.Box(p.stage, Look.StageBlush, 28).RaycastTarget = false;
        p.stage.AddComponent<Mask>();
        y -= stageHeight + Look.Gap;

        var linkRow = Look.Node(card, "Link", Anchor.Top, new Vector2(0, y), new Vector2(Inner, 80));
        Look.Box(linkRow, Look.SurfaceTint, Look.InputRadius).RaycastTarget = false;
        Look.IconLabel(Look.Node(linkRow, "Icon", Anchor.Left, new Vector2(16, 0), new Vector2(40, 40)), Icon.Link, 34, Look.Secondary).RaycastTarget = false;
        // Starts at 68, past the icon's end at 56, and is 84 narrower than the row, so it stops 16
        // short of the right edge.
        p.url = Look.Label(Look.Node(linkRow, "Url", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(68, 0), new Vector2(-84, 0)), "", Look.CaptionSize, Look.Text,
            TextAnchor.MiddleLeft, wrap: false);
        p.url.RaycastTarget = false;
        y -= 80 + Look.Gap;

        var half = (Inner - Look.Gap) / 2;
        (p.copy, p.share) = Pair(card, y, half, "Copy", "ShareView.001", false, "Share", "ShareView.002", true);
        y -= Look.ButtonHeight + 16;
        if (photoButtons)
        {
            (p.profile, p.phone) = Pair(card, y, half, "Profile", "CodiDownloadView.002", false, "Phone", "CodiDownloadView.003", false);
            y -= Look.ButtonHeight + 16;
        }
        p.close = Look.PillButton(card, "Close", Look.T(card, "common.close"), false, () => { }, "common.close");
        Look.Place(p.close.GameObject, Anchor.Top, new Vector2(0, y), new Vector2(Inner, Look.ButtonHeight));
        return p;
    }

    /// <summary>
    /// Each centre lies (half + Gap) / 2 from the middle, which leaves exactly one Gap between the
    /// buttons and makes the pair Inner wide.
    /// </summary>
    static (Button, Button) Pair(GameObject card, float y, float half, string a, string aKey, bool aFilled, string b, string bKey, bool bFilled)
    {
        var left = Look.PillButton(card, a, Look.T(card, aKey), aFilled, () => { }, aKey);
        Look.Place(left.GameObject, Anchor.Top, new Vector2(-(half + Look.Gap) / 2, y), new Vector2(half, Look.ButtonHeight));
        var right = Look.PillButton(card, b, Look.T(card, bKey), bFilled, () => { }, bKey);
        Look.Place(right.GameObject, Anchor.Top, new Vector2((half + Look.Gap) / 2, y), new Vector2(half, Look.ButtonHeight));
        return (left, right);
    }

    /// <summary>An outfit's two layers in the stage: the background web picture, the avatar over it.</summary>
    public static (WebImage Back, Image Front) OutfitPicture(GameObject stage)
    {
        // SizeDelta is the real size only because Build anchors the stage to a point; on a
        // stretched node it would be a difference from the parent.
        var size = stage.Rect.SizeDelta;
        var backGo = Look.Node(stage, "back", Anchor.Centre, Vector2.Zero, new Vector2(BackWidth, size.Y));
        backGo.AddComponent<Image>(i =>
        {
            i.RaycastTarget = false;
            i.Color = Color.Clear;
        });
        var back = backGo.AddComponent<WebImage>();
        var frontGo = Look.Fill(stage, "front", 16);
        var front = frontGo.AddComponent<Image>(i =>
        {
            i.RaycastTarget = false;
            i.Color = Color.Clear;
        });
        return (back, front);
    }

    /// <summary>The background at the card's picture width, aspect kept.</summary>
    public static void LoadBack(WebImage? back, string? path)
    {
        if (back == null) return;
        back.path = path ?? "";
        // Not awaited: the caller goes on while the picture loads, and the sizing waits in the
        // callback because the proportions are known only then.
        _ = back.Reload(() =>
        {
            back.ResizeWidth(BackWidth);
            back.preserveAspect = true;
        });
    }

    /// <summary>
    /// The text lookup takes a node, so the label is made empty first and filled here; the key
    /// stays on it in a TextSetter.
    /// </summary>
    static void Keyed(Label label, string key)
    {
        label.Text = Look.T(label, key);
        label.GameObject.AddComponent<TextSetter>(t => t.key = key);
    }
}
