/*
 * Gives the item overlays their common card and their path from opening to removal. A subclass
 * makes its template with BuildTemplate and opens through Add, which puts the new overlay on the
 * dialog stack and then calls Init to show the set. The close button and the backdrop both end in
 * SetClose, which runs the callback at once and leaves RemoveSelf to the end of the fade-out. The
 * closing flag lets that happen only once.
 */
namespace Lumvex.App.Shared;

/// <summary>
/// Base of the full-screen info overlays of an owned item set: the picture of its first item, its name and
/// its like count. It fades in over 0.5 s; closing tells the callback first, then fades out and leaves.
/// </summary>
public abstract class ItemInfoDialog : Dialog
{
    public const float FadeTime = 0.5f;

    public Action? callback;
    public ItemSetData? data;
    [Wired] public Label itemName = null!;
    [Wired] public WebImage thumnail = null!;
    [Wired] public Label like = null!;
    [Wired] public CanvasGroup canvasGroup = null!;
    /// <summary>The kind line above the name ("Basic item", "On sale", ...).</summary>
    [Wired] public Label kind = null!;
    [Wired] public Button closeButton = null!;
    [Wired] public Button backdrop = null!;

    [NonCloned] protected bool closing;

    protected override void Awake()
    {
        closeButton.Clicked += OnClickClose;
        // The overlay covers the dialog stack's cover, so its backdrop stands in for it.
        backdrop.Clicked += SetClose;
    }

    protected static T Add<T>(string templatePath, ItemSetData? data, Action? callback) where T : ItemInfoDialog
    {
        var dlg = Make.From<T>(templatePath);
        // The overlay joins the stack before it is filled: whatever Add runs finds callback and
        // data still null, so SetShow must not depend on them.
        DialogManager.Add(dlg);
        dlg.callback = callback;
        dlg.Init(data);
        return dlg;
    }

    /// <summary>Fills the overlay from the set.</summary>
    public virtual void Init(ItemSetData? set)
    {
        data = set;
        itemName.SetTextWithEllipsis(set?.name ?? "", "...", 3);
        // A missing set shows 0; a large count gets no separators, so 1234 reads "1234" in every
        // culture.
        like.Text = (set?.likeCount ?? 0).ToString(CultureInfo.InvariantCulture);
        // A null set makes the comparison false just as an empty list does, so first is null in
        // both cases, no picture is loaded and the placeholder icon stays in view.
        var first = set?.items.Count > 0 ? set.items[0] : null;
        if (!string.IsNullOrEmpty(first?.path_1x))
        {
            thumnail.path = first.path_1x!;
            thumnail.preserveAspect = true;
            _ = thumnail.Reload();
        }
    }

    public override void SetShow()
    {
        Look.Stretch(rectTransform.GameObject);
        canvasGroup.Alpha = 0;
        Fade(1, null);
    }

    public void OnClickClose() => SetClose();

    public override void SetClose()
    {
        // The overlay stays up for FadeTime after the first close, so later clicks must stop here
        // or the callback would run again.
        if (closing || removed) return;
        closing = true;
        // Runs while the overlay is still on the stack, so the callback must not count on it being
        // gone.
        callback?.Invoke();
        Fade(0, RemoveSelf);
    }

    /// <summary>
    /// The motion reads the group's alpha through a getter instead of a fixed start, so a close
    /// during the opening can go on from the alpha reached.
    /// </summary>
    void Fade(float to, Action? done)
    {
        var group = canvasGroup;
        Motion.To(group, "alpha", () => group.Alpha, v => group.Alpha = v, to, FadeTime, MotionEase.Default, done);
    }

    /// <summary>The overlay's look: a centred card with the picture, the kind, the name, the heart and a line under it.</summary>
    protected static GameObject BuildTemplate<T>(string name, string kindKey, Icon kindIcon, Color kindColor, Action<T, Label>? more = null)
        where T : ItemInfoDialog, new()
    {
        // The terms add up to 768. The rows below start 500, 556, 620 and 676 from the top; the
        // last is 48 high, so it ends at 724 and leaves 44 below. A changed row height has to be
        // changed here too.
        const float width = 620, frame = 420, height = 48 + frame + 32 + 44 + 56 + 64 + 48 + 56;
        var root = new GameObject(name);
        Look.Stretch(root);
        var group = root.AddComponent<CanvasGroup>();
        var back = Look.Fill(root, "Backdrop");
        // Invisible but touchable, and made before the card so that it lies behind it: a click
        // beside the card lands here.
        Look.Box(back, Color.Clear, touches: true);
        var backButton = Look.Tappable(back, () => { });

        var card = Look.Node(root, "Card", Anchor.Centre, Vector2.Zero, new Vector2(width, height));
        Look.Card(card);
        var box = Look.Node(card, "Frame", Anchor.Top, new Vector2(0, -48), new Vector2(frame, frame));
        Look.Box(box, Look.SurfaceTint, 24);
        Look.IconLabel(Look.Node(box, "Placeholder", Anchor.Centre, Vector2.Zero, new Vector2(140, 140)),
            Icon.Checkroom, 120, Look.Divider);
        var picture = PreviewLook.Picture(box, "Thumbnail", new Vector2(frame - 40, frame - 40));

        var top = 48 + frame + 32;
        var chip = Look.Node(card, "Kind", Anchor.Top, new Vector2(0, -top), new Vector2(260, 44));
        Look.Box(chip, kindColor.WithAlpha(0.14f), 22);
        var chipRow = Look.Fill(chip, "Row");
        chipRow.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 8; h.ChildAlignment = TextAnchor.MiddleCenter; h.ChildControlWidth = true; h.ChildControlHeight = true; h.ChildForceExpandWidth = false; });
        Look.IconLabel(new GameObject("Icon", chipRow), kindIcon, 28, kindColor);
        var kind = Look.Label(new GameObject("Text", chipRow), Look.T(chipRow, kindKey), Look.CaptionSize, kindColor, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        kind.GameObject.AddComponent<TextSetter>(t => t.key = kindKey);

        top += 44 + 12;
        var nameLabel = Look.Label(Look.Node(card, "Name", Anchor.StretchTop, new Vector2(0, -top), new Vector2(-96, 56)),
            "", Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        top += 56 + 8;
        var likeRow = Look.Node(card, "Like", Anchor.Top, new Vector2(0, -top), new Vector2(400, 56));
        likeRow.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 10; h.ChildAlignment = TextAnchor.MiddleCenter; h.ChildControlWidth = true; h.ChildControlHeight = true; h.ChildForceExpandWidth = false; });
        Look.IconLabel(new GameObject("Heart", likeRow), Icon.Favorite, 40, Look.Accent);
        var likeLabel = Look.Label(new GameObject("Count", likeRow), "0", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        top += 56;
        var sub = Look.Label(Look.Node(card, "Sub", Anchor.StretchTop, new Vector2(0, -top), new Vector2(-96, 48)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);

        var close = Look.IconButton(card, "Close", Icon.Close, Look.TextSecondary, () => { });
        Look.Place(close.GameObject, Anchor.TopRight, new Vector2(-4, -4), close.Rect.SizeDelta);

        root.AddComponent<T>(d =>
        {
            d.canvasGroup = group;
            d.backdrop = backButton;
            d.thumnail = picture;
            d.kind = kind;
            d.itemName = nameLabel;
            d.like = likeLabel;
            d.closeButton = close;
            // Runs last, so a subclass can override the wiring above. The base keeps no field for
            // sub, so a subclass that fills the bottom line must store the label here.
            more?.Invoke(d, sub);
        });
        return root;
    }
}
