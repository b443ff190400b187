/*
 * Builds and runs a bottom sheet of six rows that hands one chosen code to its caller. Show makes
 * it from the template, sets the callback and the usable rows, and only then gives it to
 * DialogManager. A row leads either to OnClickMenu, which calls back and removes the sheet, or to
 * OnClickCancel, which slides it away without calling back. Each way out checks the inherited
 * removed flag first, because a tap, a swipe and the back key can overlap.
 */
namespace Lumvex.App.Social;

/// <summary>
/// The post's menu, sliding up from the bottom: delete and modify for the writer, report and block for others,
/// comment for all. A choice answers and closes at once; cancel and a downward swipe slide it away.
/// </summary>
public sealed class DialogPostMenu : SheetDialog
{
    public const string TemplatePath = "Dialog/DialogPostMenu";
    /// <summary>
    /// The callback receives these codes. The cancel row carries -1, which only selects its handler
    /// and never reaches the callback.
    /// </summary>
    public const int Delete = 0, Modify = 1, Comment = 2, Report = 3, Block = 4;
    public const float DisabledAlpha = 0.5f;

    [Wired] public Button deleter = null!;
    [Wired] public Button modifier = null!;
    [Wired] public Button commenter = null!;
    [Wired] public Button blocker = null!;
    [Wired] public Button reporter = null!;
    [Wired] public Button canceler = null!;
    [NonCloned] public Action<int>? callback;

    /// <summary>
    /// The caller hears nothing when the sheet is cancelled, swiped down or closed by the back key.
    /// </summary>
    public static DialogPostMenu Show(bool me, Action<int> callback)
    {
        var dlg = Make.From<DialogPostMenu>(TemplatePath);
        dlg.callback = callback;
        dlg.SetOwner(me);
        DialogManager.Add(dlg);
        return dlg;
    }

    /// <summary>Enables the owner's choices or the other user's ones; the rest are drawn at half alpha.</summary>
    public void SetOwner(bool me)
    {
        Set(deleter, me);
        Set(modifier, me);
        Set(commenter, true);
        Set(reporter, !me);
        Set(blocker, !me);
    }

    static void Set(Button b, bool on)
    {
        b.Interactable = on;
        // The group is reused when present, so SetOwner can be called again; its alpha fades the
        // row's icon and text together.
        var group = b.GameObject.GetComponent<CanvasGroup>() ?? b.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = on ? 1 : DisabledAlpha;
    }

    public override void Init()
    {
        // Starts from the slider's closed offset, below the open position, or from zero when there
        // is no slider.
        rectTransform.SetAnchoredPosition(slider?.closeValue ?? Vector2.Zero);
        rectTransform.SetLocalScale(Vector3.One);
    }

    public void OnClickMenu(int code)
    {
        if (removed) return;
        // The callback runs while the sheet is still up; the removal follows once it returns.
        callback?.Invoke(code);
        RemoveSelf();
    }

    public void OnClickCancel()
    {
        if (removed) return;
        // The slide takes time, and SetClose may remove the sheet meanwhile, so the flag is
        // checked again at its end.
        SlideAway(() => { if (!removed) RemoveSelf(); });
    }

    /// <summary>The back key and the cover: closed at once.</summary>
    public override void SetClose()
    {
        if (!removed) RemoveSelf();
    }

    protected override void OnSwipeDown() => OnClickCancel();

    internal static GameObject BuildTemplate()
    {
        const float rowHeight = 96;
        // 40 above the rows for the handle, six rows of 96 and 32 below: 648. A further row means
        // changing the 6.
        var height = 40 + 6 * rowHeight + 32;
        var root = Look.Node(null, "DialogPostMenu", Anchor.Bottom, Vector2.Zero, new Vector2(Look.ContentWidth, height));
        Look.Card(root);
        var handle = Look.Node(root, "Handle", Anchor.Top, new Vector2(0, -16), new Vector2(72, 8));
        Look.Box(handle, Look.Divider, 4);
        // Declared before the rows because their handlers capture the variable; it is filled
        // further down and read only on a tap.
        DialogPostMenu? dlg = null;
        (string Name, Icon Icon, string Key, int Code, Color Color)[] rows =
        [
            ("Delete", Icon.Delete, "post.menu.delete", Delete, Look.Error),
            ("Modify", Icon.Edit, "post.menu.modify", Modify, Look.Text),
            ("Comment", Icon.ChatBubble, "post.menu.comment", Comment, Look.Text),
            ("Report", Icon.Flag, "post.menu.report", Report, Look.Text),
            ("Block", Icon.Block, "post.menu.block", Block, Look.Text),
            ("Cancel", Icon.Close, "common.cancel", -1, Look.TextSecondary),
        ];
        var buttons = new Button[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            // Row i starts 40 + 96 * i below the top: the last, i = 5, runs from 520 to 616 and
            // leaves the 32 at the bottom.
            var go = Look.Node(root, r.Name, Anchor.StretchTop, new Vector2(0, -40 - i * rowHeight), new Vector2(-2 * Look.Inset, rowHeight));
            Look.Box(go, Look.Surface, 20, touches: true);
            Look.IconLabel(Look.Node(go, "Icon", Anchor.Left, new Vector2(16, 0), new Vector2(56, 56)), r.Icon, 40, r.Color);
            Look.Label(Look.Node(go, "Text", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(88, 0), new Vector2(-104, 0)),
                Look.T(go, r.Key), Look.BodySize, r.Color, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
            var code = r.Code;
            buttons[i] = Look.Tappable(go, code < 0 ? () => dlg?.OnClickCancel() : () => dlg?.OnClickMenu(code));
        }
        // Closed lies at -688, 40 further than the sheet's own height.
        var slider = root.AddComponent<Slider>(s => { s.openValue = DialogLook.SheetOpen; s.closeValue = new Vector2(0, -height - 40); });
        dlg = root.AddComponent<DialogPostMenu>(d =>
        {
            d.slider = slider;
            // These indices follow the order of the rows table, not that of the fields (report is
            // 3, block is 4); reordering the table means changing them too.
            d.deleter = buttons[0];
            d.modifier = buttons[1];
            d.commenter = buttons[2];
            d.reporter = buttons[3];
            d.blocker = buttons[4];
            d.canceler = buttons[5];
        });
        return root;
    }
}
