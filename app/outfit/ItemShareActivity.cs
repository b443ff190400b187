/*
 * Fills the shared layout of ShareLook with one item set taken from the screen's bundle.
 * OnSetBundle does the work: it picks the headline by comparing the set's maker with the current
 * user, loads the thumbnail and writes the link. SetShow then lifts the dark cover left by the
 * fade-out that DialogItemShare runs before it pushes this screen.
 */
using Lumvex.App.Shell.Web;

namespace Lumvex.App.Outfit;

/// <summary>An item set's share screen: its 2x thumbnail, its link, copy and share.</summary>
public sealed class ItemShareActivity : ShareActivity
{
    public static readonly ScreenKey<ItemSetArgs> Key = RecordScreens.ItemShare;
    public const float FadeTime = 0.3f;

    [Wired] public WebImage item = null!;
    /// <summary>The headline: the user's own set is "your item", another seller's "this item".</summary>
    [Wired] public Label headline = null!;
    [NonCloned] public MstItemSet? itemset;

    public const string OwnHeadlineKey = "ItemShareView.001", OthersHeadlineKey = "ItemShareView.003";

    protected override void Awake() => type = "Item";

    public override void OnSetBundle()
    {
        itemset = Key.Args(this).ItemSet;
        // Without a set the screen keeps its template content: the headline stays the own-set one,
        // and neither thumbnail nor link is filled in.
        if (itemset == null)
        {
            Log.Error(Key.Name + ": no item set in the bundle");
            return;
        }
        var key = itemset.isCustomizedBy(World.Of(Engine).user.mid) ? OwnHeadlineKey : OthersHeadlineKey;
        // The template is built with the own-set key, so the setter's key must change along with
        // the text; otherwise another seller's set would show "ItemShareView.003" while the setter
        // still held "ItemShareView.001".
        if (headline.GetComponent<TextSetter>() is { } setter) setter.key = key;
        headline.Text = Look.T(headline, key);
        item.path = itemset.thumbnail_2x ?? "";
        _ = item.Reload(() => item.preserveAspect = true);
        // The invariant culture keeps the id's format in the link independent of the device's
        // language.
        if (url != null) url.Text = string.Format(CultureInfo.InvariantCulture, Link.Of(Engine).itemset, itemset.setId);
    }

    /// <summary>
    /// The fade-in is handed to the base as its callback, and the caller's callback goes on to the
    /// fade, so the caller hears back after both.
    /// </summary>
    public override void SetShow(Action? callback) => base.SetShow(() => Fader.FadeIn(Engine, FadeTime, callback));

    internal static GameObject BuildTemplate()
    {
        var s = ShareLook.Build(Key.Name, OwnHeadlineKey, "ItemShareView.002", 560, false);
        var itemGo = Look.Node(s.stage, "item", Anchor.Centre, Vector2.Zero, new Vector2(420, 480));
        itemGo.AddComponent<Image>(i =>
        {
            i.RaycastTarget = false;
            i.Color = Color.Clear;
        });
        var item = itemGo.AddComponent<WebImage>();
        var screen = s.root.AddComponent<ItemShareActivity>(a =>
        {
            a.name = Look.T(a, "ItemShareView.000");
            a.url = s.url;
            a.item = item;
            a.headline = s.title;
        });
        s.Wire(screen);
        return s.root;
    }
}
