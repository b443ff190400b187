/*
 * Runs the three-way offer after a sale and lets one button's action through. Show fills in the
 * set and the callback and adds the dialog. Share and gift go through Open, which fades out,
 * pushes the chosen screen with the set and ties the callback to that screen's closing, while skip
 * goes through Close. Both paths test and set closing first, and BuildTemplate supplies the
 * buttons that Awake wires.
 */
namespace Lumvex.App.Outfit;

/// <summary>
/// Offered once a set went on sale: share it, give it as a gift, or skip. Share and gift cover the screen and
/// open their screen, and the callback runs when that screen closes; skip calls back at once. Only its own
/// buttons close it: the back key and the cover do nothing.
/// </summary>
public sealed partial class DialogItemShare : Dialog
{
    public const string TemplatePath = "Dialog/DialogItemShare";
    public const float FadeTime = 0.3f;

    [NonCloned] public ItemSetData? item;
    [NonCloned] public Action? callback;
    [Wired] public Popper popper = null!;
    [Wired] public Button shareButton = null!, giftButton = null!, skipButton = null!;

    /// <summary>
    /// Set by whichever of Open and Close acts first; both refuse once it is true, so a second tap
    /// during the fade neither pushes another screen nor runs the callback again.
    /// </summary>
    [NonCloned] bool closing;

    public static DialogItemShare Show(ItemSetData? item, Action? callback)
    {
        var dlg = Make.From<DialogItemShare>(TemplatePath);
        dlg.item = item;
        dlg.callback = callback;
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        shareButton.Clicked += OnClickShare;
        giftButton.Clicked += OnClickGift;
        skipButton.Clicked += OnClickSkip;
    }

    public override void SetShow() => PopOpen(popper);

    public void OnClickShare() => Open(ItemShareActivity.Key);

    public void OnClickGift() => Open(RecordScreens.ItemGift);

    public void OnClickSkip()
    {
        if (!Close()) return;
        callback?.Invoke();
    }

    void Open(ScreenKey<ItemSetArgs> screen)
    {
        if (closing || removed) return;
        closing = true;
        // The locals keep the callback and the set as they were at the tap, whatever happens to
        // the dialog during the fade.
        var then = callback;
        var set = item;
        Fader.FadeOut(Engine, FadeTime, () =>
        {
            var pushed = screen.Push(new() { ItemSet = set });
            // With no screen there is no OnClose to wait for, so the fade is undone and the
            // callback runs at once; otherwise the caller would never hear back.
            if (pushed == null)
            {
                Fader.FadeIn(Engine, FadeTime);
                then?.Invoke();
            }
            else pushed.OnClose += _ => then?.Invoke();
            // The dialog goes only after the push, under the cover of the fade, and only if it
            // still exists: it may have been removed during the 0.3 seconds or by the callback.
            if (IsAlive && !removed) PopClose(popper);
        });
    }

    bool Close()
    {
        if (closing || removed) return false;
        closing = true;
        PopClose(popper);
        return true;
    }

    internal static GameObject BuildTemplate()
    {
        // The first 120 + 96 = 216 is the space above the buttons, the same 216 by which their
        // column is inset from the top below; three buttons with 16 each and a bottom margin of 40
        // make up the rest. Another button needs the factor 3 raised.
        const float width = Look.ContentWidth, height = 120 + 96 + 3 * (Look.ButtonHeight + 16) + 40;
        var root = Look.Node(null, "DialogItemShare", Anchor.Centre, Vector2.Zero, new Vector2(width, height));
        Look.Card(root);
        var handle = Look.Node(root, "Handle", Anchor.Top, new Vector2(0, -20), new Vector2(72, 8));
        Look.Box(handle, Look.Divider, 4);
        Keyed(Look.Label(Look.Node(root, "Title", Anchor.StretchTop, new Vector2(0, -48), new Vector2(-96, 56)),
            "", Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false), "DialogItemShare.001");
        Keyed(Look.Label(Look.Node(root, "Body", Anchor.StretchTop, new Vector2(0, -108), new Vector2(-96, 96)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.UpperCenter), "DialogItemShare.002");
        var col = Look.Edged(root, "Buttons", Anchor.Stretch.WithPivot(0.5f, 1), new Vector2(48, 40), new Vector2(-48, -216));
        col.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 16; v.ChildControlWidth = v.ChildControlHeight = true; v.ChildForceExpandWidth = true; });
        Button Entry(string name, string key, bool main)
        {
            // The click action is empty here because Awake adds the real one to the wired button.
            var b = Look.PillButton(col, name, Look.T(col, key), main, () => { }, key);
            b.GameObject.AddComponent<LayoutElement>(e => e.PreferredHeight = Look.ButtonHeight);
            return b;
        }
        var share = Entry("Share", "DialogItemShare.003", true);
        var gift = Entry("Gift", "DialogItemShare.004", false);
        var skip = Entry("Skip", "DialogItemShare.005", false);
        var popper = root.AddComponent<Popper>();
        root.AddComponent<DialogItemShare>(d =>
        {
            d.popper = popper;
            d.shareButton = share;
            d.giftButton = gift;
            d.skipButton = skip;
        });
        return root;
    }

    static void Keyed(Label label, string key)
    {
        label.Text = Look.T(label, key);
        label.GameObject.AddComponent<TextSetter>(t => t.key = key);
    }
}
