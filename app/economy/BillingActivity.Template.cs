/*
 * Builds the acorn purchase screen in code: a balance card, a row for each entry of the pack
 * table, a note and two legal buttons, stacked downwards by running offsets. Each row carries an
 * IAPButton that registers with the IAPManager on the root, which routes the store's answers back
 * by product name. A completed purchase then reaches the screen, which rereads the balance from
 * the world state. Pack titles format themselves when enabled.
 */
namespace Lumvex.App.Economy;

public sealed partial class BillingActivity
{
    /// <summary>The packs the screen offers: store catalogue name and acorns, smallest first.</summary>
    public static readonly (string Name, int Acorns)[] Packs =
        [("pack_100", 100), ("pack_550", 550), ("pack_1200", 1200), ("pack_2500", 2500), ("pack_6500", 6500)];

    const float RowHeight = 148;

    internal static GameObject BuildTemplate()
    {
        var root = ScreenRoot(Key.Name);
        var group = root.AddComponent<CanvasGroup>();
        var width = Look.ContentWidth;
        var top = Look.TitleBarHeight + 16;

        var balance = Look.Node(root, "Balance", Anchor.Top, new Vector2(0, -top), new Vector2(width, 136));
        Look.Box(balance, Look.SurfaceTint, Look.CardRadius);
        var icon = Look.AcornIcon(balance, "Acorn", 72);
        Look.Place(icon, Anchor.Left, new Vector2(32, 0), new Vector2(72, 72));
        var caption = Look.Label(Look.Node(balance, "Caption", Anchor.Left.WithPivot(0, 0.5f), new Vector2(124, 0), new Vector2(300, 56)), "",
            Look.BodySize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        DialogAgeCheck.Keyed(caption, "Billing.balance");
        var amount = Look.Label(Look.Node(balance, "Amount", Anchor.Right.WithPivot(1, 0.5f), new Vector2(-36, 0), new Vector2(320, 72)), "0",
            Look.TitleSize, Look.Acorn, TextAnchor.MiddleRight, FontWeight.Medium, wrap: false);

        var list = top + 136 + 28;
        for (var i = 0; i < Packs.Length; i++) PackRow(root, i, width, list + i * (RowHeight + 16));

        // Rows step by 164 (148 plus a gap of 16), so five packs put this 828 below the list's
        // start, 24 under the last row's bottom edge at 804.
        var foot = list + Packs.Length * (RowHeight + 16) + 8;
        var note = Look.Label(Look.Node(root, "Note", Anchor.Top, new Vector2(0, -foot), new Vector2(width, 44)), "",
            Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter);
        DialogAgeCheck.Keyed(note, "Billing.note");

        // Declared ahead of the buttons because their lambdas capture the variable, not its value:
        // it is null while they are built and set by the time a tap reads it.
        BillingActivity? screen = null;
        var legal1 = Look.PillButton(root, "Legal1", Look.T(root, "Billing.legal1"), false, () => screen?.OnClickLegal1(), "Billing.legal1");
        var legal2 = Look.PillButton(root, "Legal2", Look.T(root, "Billing.legal2"), false, () => screen?.OnClickLegal2(), "Billing.legal2");
        var half = (width - Look.Gap) / 2;
        // Centres the two halves about the middle: with width 1000 and gap 20, each is 490 wide at
        // x -255 and 255, filling -500 to 500.
        foreach (var (b, x) in new[] { (legal1, -(half + Look.Gap) / 2), (legal2, (half + Look.Gap) / 2) })
            Look.Place(b.GameObject, Anchor.Top, new Vector2(x, -(foot + 60)), new Vector2(half, 72));

        // Added after the rows, so its Awake must collect the buttons already there; AddButton
        // ignores one it already holds.
        root.AddComponent<IAPManager>();
        screen = root.AddComponent<BillingActivity>(s =>
        {
            s.name = Look.T(s, "Billing.title");
            s.acorn = amount;
            s.group = group;
            s.displayPoint = false;
        });
        // Runs once all rows exist, inactive ones included, since a button missed here would
        // complete a purchase without refreshing the balance.
        foreach (var b in root.GetComponentsInChildren<IAPButton>(includeInactive: true))
            b.onPurchaseCompleted += p => screen.OnCompletePurchase(p);
        return root;
    }

    static void PackRow(GameObject root, int index, float width, float y)
    {
        var (name, acorns) = Packs[index];
        var row = Look.Node(root, "Pack" + acorns, Anchor.Top, new Vector2(0, -y), new Vector2(width, RowHeight));
        Look.Card(row);
        var art = WalletArt.Pack(row, "Art", index + 1, 112);
        Look.Place(art, Anchor.Left, new Vector2(20, 0), new Vector2(112, 112));
        var title = Look.Label(Look.Node(row, "Acorns", Anchor.Left.WithPivot(0, 0.5f), new Vector2(156, 0), new Vector2(300, 60)),
            Look.T(row, "Billing.pack"), Look.HeadingSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        title.GameObject.AddComponent<PackTitle>(t => t.acorns = acorns);
        var pill = Look.Node(row, "Price", Anchor.Right.WithPivot(1, 0.5f), new Vector2(-24, 0), new Vector2(200, 76));
        Look.Box(pill, Look.Accent, 38);
        // The dash stays until the store is initialised and UpdatePrice finds this product.
        var price = Look.Label(pill, "—", Look.BodySize, Look.Surface, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        // The empty action is deliberate: IAPButton.Start subscribes its own OnClick to this
        // button.
        var tap = Look.Tappable(row, () => { }, Look.PressTint);
        row.AddComponent<IAPButton>(b =>
        {
            b.productName = name;
            b.priceText = price;
            b.button = tap;
        });
    }
}

/// <summary>A pack's "N acorns" title in the language of the text table.</summary>
public sealed class PackTitle : Component
{
    public int acorns;
    [NonCloned] Label? label;

    /// <summary>
    /// Refills the text on every enable; 1200 goes in as "1,200" whatever the device's culture.
    /// </summary>
    protected override void OnEnable()
    {
        label ??= GetComponent<Label>();
        if (label != null) label.Text = Shell.Text.StringManager.Of(Engine).Format("Billing.pack", acorns.ToString("#,0", CultureInfo.InvariantCulture));
    }
}
