/*
 * Collects the message and the two toggles for an outfit post and stays up until the sender
 * reports an outcome. OK hands the dialog itself to the callback and starts Wait, which looks at
 * codiData once a frame. The sender ends a success by setting codiData, and calls Stop to close
 * the dialog without an outfit. While it holds sending true, OK and cancel are refused; once
 * closing is set, download is refused too.
 */
using System.Collections;

namespace Lumvex.App.Outfit;

/// <summary>
/// The snapshot's pop-up: the picture over its background, a text, the timeline and profile toggles, save to
/// photos, cancel and OK. Only its own buttons close it; the back key and the cover do nothing.
/// </summary>
public sealed class DialogSnapshot : Dialog
{
    public const string TemplatePath = "Dialog/DialogSnapshot";
    public const string TooltipKey = "tooltip.snapshot";
    public const int MessageLimit = 200;
    public const float FadeTime = 0.3f;

    [Wired] public Popper popper = null!;
    [NonCloned] public MstItem? bgItem;
    [NonCloned] public Action<DialogSnapshot, string, bool, bool>? callback;
    [NonCloned] public Action? download, cancel;
    [Wired] public GameObject step1 = null!;
    [Wired] public WebImage bg = null!;
    [Wired] public Image avatar = null!;
    [Wired] public InputField message = null!;
    [Wired] public Toggle checkTimeline = null!, checkProfile = null!;
    [Wired] public ToggleImage ok = null!;
    [Wired] public Tooltip tooltip = null!;
    [Wired] public Button okButton = null!, cancelButton = null!, downloadButton = null!;
    /// <summary>The posted outfit; set when the write has answered and the sending has ended.</summary>
    [NonCloned] public CodiData? codiData;
    /// <summary>True while a sending task runs; OK waits for it.</summary>
    [NonCloned] public bool sending;
    /// <summary>
    /// Both go from false to true once and are not cleared: waiting says that the Wait task has
    /// been started, closing that the dialog is on its way out.
    /// </summary>
    [NonCloned] bool waiting, closing;

    public static DialogSnapshot Show(MstItem? bgItem, Action<DialogSnapshot, string, bool, bool>? ok, Action? download, Action? cancel)
    {
        var dlg = Make.From<DialogSnapshot>(TemplatePath);
        dlg.bgItem = bgItem;
        dlg.callback = ok;
        dlg.download = download;
        dlg.cancel = cancel;
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        okButton.Clicked += OnClickOk;
        cancelButton.Clicked += OnClickCancel;
        downloadButton.Clicked += OnClickDownload;
    }

    public override void SetShow()
    {
        // Starts at scale zero, so the dialog is not seen at full size before PopOpen runs the
        // popper.
        rectTransform.SetLocalScale(Vector3.Zero);
        if (bgItem != null)
        {
            bg.path = bgItem.path_1x ?? "";
            var b = bg;
            b.SetDefault();
            // Not awaited: the avatar and the opening below go ahead while the background loads,
            // and the callback fits and fades it in when it arrives.
            _ = b.Reload(() =>
            {
                // Whole, floor and all, as the posted picture shows it: at its own size the frame would cut it.
                b.FitInside(b.GameObject.Parent?.Rect.Size ?? Vector2.Zero);
                b.preserveAspect = true;
                b.SetFadeIn();
            });
        }
        CachedPicture.Show(avatar, SnapshotDoor.Of(Engine).PathOf(User.WholeBodyFile));
        PopOpen(popper);
        step1.SetActive(true);
    }

    protected override void FixedUpdate()
    {
        // Worked out again at each fixed step instead of on toggle events, so the OK button's look
        // follows both switches: on with either or both on, off with neither.
        ok.isOn = checkTimeline.IsOn || checkProfile.IsOn;
    }

    public string text => message.Text;
    public bool timeline => checkTimeline.IsOn;
    public bool profile => checkProfile.IsOn;

    public void OnClickDownload()
    {
        // Only closing is tested, not sending, so the picture can still be saved while the post is
        // under way.
        if (closing) return;
        download?.Invoke();
    }

    public void OnClickCancel()
    {
        // A running send can't be cancelled from here; the dialog has to stay for the sender,
        // which reports back through codiData or Stop.
        if (closing || sending) return;
        closing = true;
        cancel?.Invoke();
        PopClose(popper);
    }

    public void OnClickOk()
    {
        if (closing || sending) return;
        tooltip.SetClose();
        callback?.Invoke(this, text, timeline, profile);
        // The callback above runs on every accepted OK, but Wait starts only on the first. If a
        // send fails and sending goes back to false, a second OK calls the sender again while the
        // first Wait is still looking for codiData; a second Wait would show the posted message
        // twice.
        if (waiting) return;
        waiting = true;
        StartTask(Wait());
    }

    /// <summary>Once the outfit is in: the message, and this dialog goes at once.</summary>
    IEnumerator Wait()
    {
        while (codiData == null) yield return null;
        var codi = codiData;
        // Set before the message is shown, so the buttons are dead for the rest of the dialog's
        // life.
        closing = true;
        SnapshotHelper.ShowPosted(codi);
        RemoveSelf();
    }

    /// <summary>Ends without an outfit: the screen fades in, then the dialog pops closed.</summary>
    public void Stop()
    {
        // Set ahead of the fade, so no button acts during its 0.3 seconds.
        closing = true;
        Fader.FadeIn(Engine, FadeTime, () =>
        {
            // Runs when the fade has ended, by which time the dialog may have been removed by
            // other code.
            if (IsAlive && !removed) PopClose(popper);
        });
    }

    internal static GameObject BuildTemplate()
    {
        // The inner width leaves a margin of 32 on both sides; the message field, the switch rows
        // and the button row share it and so line up.
        const float width = Look.ContentWidth, height = 1120, inner = width - 64;
        var root = Look.Node(null, "DialogSnapshot", Anchor.Centre, Vector2.Zero, new Vector2(width, height));
        Look.Card(root);
        var step1 = Look.Fill(root, "step1");
        Keyed(Look.Label(Look.Node(step1, "Title", Anchor.StretchTop, new Vector2(0, -36), new Vector2(-64, 56)),
            "", Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false), "DialogSnapshot.001");

        var frame = Look.Node(step1, "Picture", Anchor.Top, new Vector2(0, -108), new Vector2(340, 460));
        Look.Box(frame, Look.SurfaceTint, 28).RaycastTarget = false;
        // Clips the background and the avatar to the rounded box, which the Mask takes from the
        // graphic on the same node.
        frame.AddComponent<Mask>();
        var bgGo = Look.Node(frame, "bg", Anchor.Centre, Vector2.Zero, new Vector2(340, 460));
        var bgImage = bgGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var bg = bgGo.AddComponent<WebImage>();
        var avatarGo = Look.Fill(frame, "avatar", 12);
        var avatar = avatarGo.AddComponent<Image>(i =>
        {
            i.RaycastTarget = false;
            // Clear, so the image does not draw a plain white block while it has no picture.
            i.Color = Color.Clear;
        });
        _ = bgImage;

        var message = Controls.InputField(step1, Look.T(step1, "DialogSnapshot.002"), width: inner, name: "message", limit: MessageLimit);
        Look.Place(message.GameObject, Anchor.Top, new Vector2(0, -588), new Vector2(inner, Look.InputHeight + 24));
        // The first line heads the outfit in lists; Enter starts the next.
        message.LineType = InputLineType.MultiLineNewline;
        if (message.TextComponent != null)
        {
            message.TextComponent.Wrap = true;
            message.TextComponent.Alignment = TextAnchor.UpperLeft;
        }
        if (message.Placeholder is Label hint) hint.Alignment = TextAnchor.UpperLeft;

        // Offsets run down from the top. The message starts at -588 and is InputHeight + 24 high,
        // so it ends at -612 - InputHeight, and this row starts 12 below that. The next row is 96
        // lower, which leaves 16 between rows 80 high. A change to the message's height must be
        // repeated in both rows.
        var checkTimeline = SwitchRow(step1, "Timeline", "DialogSnapshot.003", Icon.Checkroom, -600 - Look.InputHeight - 24, inner);
        var checkProfile = SwitchRow(step1, "Profile", "DialogSnapshot.004", Icon.Person, -600 - Look.InputHeight - 24 - 96, inner);

        var buttons = Look.Node(step1, "Buttons", Anchor.Bottom, new Vector2(0, 32), new Vector2(inner, Look.ButtonHeight));
        var save = Look.Node(buttons, "Download", Anchor.Left, Vector2.Zero, new Vector2(Look.ButtonHeight, Look.ButtonHeight));
        // A radius of half the side turns the square into a circle; touches is on because this box
        // is the button's target graphic.
        var saveBox = Look.Box(save, Look.SurfaceTint, Look.ButtonHeight / 2, touches: true);
        Look.IconLabel(Look.Fill(save, "Icon", 16), Icon.Image, 40, Look.Secondary).RaycastTarget = false;
        var download = save.AddComponent<Button>(b => { b.TargetGraphic = saveBox; b.PressedColor = Look.PressTint; });
        // Cancel and OK share what the save button and two gaps of 16 leave over. With an inner
        // width of 600 and a button height of 100, each would get (600 - 100 - 32) / 2 = 234, and
        // 100 + 16 + 234 + 16 + 234 fills the 600 again.
        var side = (inner - Look.ButtonHeight - 2 * 16) / 2;
        var cancel = Look.PillButton(buttons, "Cancel", Look.T(buttons, "common.cancel"), false, () => { }, "common.cancel");
        Look.Place(cancel.GameObject, Anchor.Left, new Vector2(Look.ButtonHeight + 16, 0), new Vector2(side, Look.ButtonHeight));
        var (okButton, okLook) = Look.LitButton(buttons, "OK", Look.T(buttons, "DialogSnapshot.006"), () => { });
        okButton.GameObject.AddComponent<TextSetter>(t => t.key = "DialogSnapshot.006");
        Look.Place(okButton.GameObject, Anchor.Right, Vector2.Zero, new Vector2(side, Look.ButtonHeight));

        // The pivot is the bottom right corner, so the tip's right edge meets the right edge of
        // the OK button at inner / 2, and its lower edge sits 12 above the button row, whose own
        // offset is 32.
        var tip = Look.Node(step1, "Tooltip", Anchor.Bottom.WithPivot(1, 0), new Vector2(inner / 2, 32 + Look.ButtonHeight + 12), new Vector2(400, 60));
        Look.Box(tip, Look.Text.WithAlpha(0.86f), 30);
        var tipLabel = Look.Label(tip, "↓ " + Look.T(tip, "DialogSnapshot.005"), Look.CaptionSize + 2, Look.Surface, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        tipLabel.Overflow = TextOverflow.Overflow;
        var tooltip = tip.AddComponent<Tooltip>(t => t.key = TooltipKey);

        var popper = root.AddComponent<Popper>();
        // The content is inactive in the template; SetShow switches it on after it has started the
        // pop.
        step1.SetActive(false);
        root.AddComponent<DialogSnapshot>(d =>
        {
            d.popper = popper;
            d.step1 = step1;
            d.bg = bg;
            d.avatar = avatar;
            d.message = message;
            d.checkTimeline = checkTimeline;
            d.checkProfile = checkProfile;
            d.ok = okLook;
            d.tooltip = tooltip;
            d.okButton = okButton;
            d.cancelButton = cancel;
            d.downloadButton = download;
        });
        return root;
    }

    /// <summary>
    /// Lays out one row, 80 high, with its top at y, and returns the switch for the dialog to read.
    /// The box and the icon take no raycasts, so they don't catch touches meant for the switch.
    /// </summary>
    static Toggle SwitchRow(GameObject parent, string name, string key, Icon icon, float y, float width)
    {
        var row = Look.Node(parent, name, Anchor.Top, new Vector2(0, y), new Vector2(width, 80));
        Look.Box(row, Look.SurfaceTint, 24).RaycastTarget = false;
        Look.IconLabel(Look.Node(row, "Icon", Anchor.Left, new Vector2(20, 0), new Vector2(44, 44)), icon, 36, Look.Secondary).RaycastTarget = false;
        Keyed(Look.Label(Look.Node(row, "Label", Anchor.StretchMiddle.WithPivot(0, 0.5f), new Vector2(80, 0), new Vector2(-200, 56)),
            "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, wrap: false), key);
        var toggle = Controls.Switch(row, false, name + " Switch");
        Look.Place(toggle.GameObject, Anchor.Right, new Vector2(-20, 0), new Vector2(96, 56));
        return toggle;
    }

    /// <summary>
    /// Sets the text now and gives the same key to a TextSetter, so the label and its setter agree
    /// from the start.
    /// </summary>
    static void Keyed(Label label, string key)
    {
        label.Text = Look.T(label, key);
        label.GameObject.AddComponent<TextSetter>(t => t.key = key);
    }
}
