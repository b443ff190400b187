using Lumvex.App.Shell.Sound;
using Lumvex.Engine.Platform;
using Lumvex.Engine.Storage;

namespace Lumvex.App.Economy;

/// <summary>
/// The one entry to the acorn purchase: in Japanese the age bracket is asked once a calendar month (UTC) until
/// the adult bracket is stored; then the bracket is stored and "Billing View" opens. Other languages store the
/// adult bracket.
/// </summary>
public sealed class BillingProcess
{
    public const string MonthKey = "age.check";
    public const string BracketKey = "age.check.value";
    public const int NoAsking = 3;

    readonly Engine.Engine engine;

    BillingProcess(Engine.Engine engine) => this.engine = engine;

    public static void Start(Engine.Engine engine) => new BillingProcess(engine).Run();

    void Run()
    {
        if (AppState.Of(engine).Language != "ja")
        {
            Open(NoAsking);
            return;
        }
        var store = AppSettings.Of(engine);
        if (DialogAgeCheck.Need(store)) DialogAgeCheck.Show(Open);
        // Asked already this month: the bracket chosen then, never the adult one in its place.
        else Open(store.GetInt(BracketKey, 1));
    }

    void Open(int bracket)
    {
        var store = AppSettings.Of(engine);
        store.SetInt(MonthKey, Device.UtcNow.Month);
        store.SetInt(BracketKey, bracket);
        store.Save();
        BillingActivity.Key.Push(new() { Age = bracket });
    }
}

/// <summary>The age-bracket question: a sheet with one button per bracket and a cancel button.</summary>
public sealed class DialogAgeCheck : SheetDialog
{
    public const string TemplatePath = "Dialog/DialogAgeCheck";

    /// <summary>The bracket of each choice button, in order.</summary>
    public static readonly int[] Brackets = [1, 2, 3];

    [NonCloned] public Action<int>? callback;
    [NonCloned] bool closing;

    /// <summary>Not once the adult bracket is stored; otherwise when the stored month is not this UTC month.</summary>
    public static bool Need(IPrefs store)
    {
        if (store.GetInt(BillingProcess.BracketKey, 1) == BillingProcess.NoAsking) return false;
        return store.GetInt(BillingProcess.MonthKey, 0) != Device.UtcNow.Month;
    }

    public static DialogAgeCheck Show(Action<int> callback)
    {
        var d = Make.From<DialogAgeCheck>(TemplatePath);
        d.callback = callback;
        DialogManager.Add(d);
        return d;
    }

    /// <summary>A bracket button: the choice goes on first, then the sheet slides away.</summary>
    public void OnSelect(int index)
    {
        if (closing || removed || index < 0 || index >= Brackets.Length) return;
        closing = true;
        callback?.Invoke(Brackets[index]);
        SlideAway(RemoveSelf);
    }

    public void OnClickCancel()
    {
        if (closing || removed) return;
        closing = true;
        SlideAway(RemoveSelf);
    }

    protected override void OnSwipeDown()
    {
        if (GameObject.ActiveInHierarchy) OnClickCancel();
    }

    /// <summary>The back key and the cover: gone at once, no choice.</summary>
    public override void SetClose()
    {
        if (!removed) RemoveSelf();
    }

    internal static GameObject BuildTemplate()
    {
        var height = 200f + Brackets.Length * (Look.ButtonHeight + 20) + Look.ButtonHeight + 40;
        var root = Look.Node(null, "DialogAgeCheck", Anchor.Bottom, Vector2.Zero, new Vector2(DialogLook.SheetWidth, height));
        Look.Card(root);
        var handle = Look.Node(root, "Handle", Anchor.Top, new Vector2(0, -20), new Vector2(72, 8));
        Look.Box(handle, Look.Divider, 4);
        Keyed(Look.Label(Look.Node(root, "Title", Anchor.StretchTop, new Vector2(0, -56), new Vector2(-96, 56)), "",
            Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium), "DialogAgeCheck.001");
        Keyed(Look.Label(Look.Node(root, "Text", Anchor.StretchTop, new Vector2(0, -116), new Vector2(-96, 60)), "",
            Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter), "DialogAgeCheck.002");
        DialogAgeCheck? dlg = null;
        for (var i = 0; i < Brackets.Length; i++)
        {
            var index = i;
            var key = "DialogAgeCheck." + (3 + i).ToString("000", CultureInfo.InvariantCulture);
            var b = Look.PillButton(root, "Bracket" + Brackets[i], Look.T(root, key), true, () => dlg?.OnSelect(index), key);
            Place(b, -(200 + i * (Look.ButtonHeight + 20)));
        }
        var cancel = Look.PillButton(root, "Cancel", Look.T(root, "common.cancel"), false, () => dlg?.OnClickCancel(), "common.cancel");
        Place(cancel, -(200 + Brackets.Length * (Look.ButtonHeight + 20)));
        var slider = root.AddComponent<Slider>(s => { s.openValue = DialogLook.SheetOpen; s.closeValue = new Vector2(0, -height - 40); });
        dlg = root.AddComponent<DialogAgeCheck>(d => d.slider = slider);
        return root;
    }

    static void Place(Button b, float y) =>
        Look.Place(b.GameObject, Anchor.Top, new Vector2(0, y), new Vector2(DialogLook.TextWidth, Look.ButtonHeight));

    internal static void Keyed(Label label, string key) => label.GameObject.AddComponent<TextSetter>(t => t.key = key);
}

/// <summary>The completion sheet: the acorns the purchase credited.</summary>
public sealed class DialogCompletePurchasing : SheetDialog
{
    public const string TemplatePath = "Dialog/DialogCompletePurchasing";

    [NonCloned] public int chargedAcorn;
    [Wired] public Label acorn = null!;
    /// <summary>The pack's picture, drawn again for the tier of what was bought.</summary>
    [Wired] public GameObject pack = null!;
    [NonCloned] bool closing;

    public static DialogCompletePurchasing Show(int chargedAcorn)
    {
        var d = Make.From<DialogCompletePurchasing>(TemplatePath);
        d.chargedAcorn = chargedAcorn;
        d.acorn.Text = "+" + chargedAcorn.ToString("#,0", CultureInfo.InvariantCulture);
        d.ShowPack(TierOf(chargedAcorn));
        DialogManager.Add(d);
        SoundManager.PlayOneShot(d.Engine, "dotori_get");
        return d;
    }

    /// <summary>The tier of the largest pack the acorns make up, 1 for less than the smallest.</summary>
    public static int TierOf(int acorns) =>
        Math.Clamp(BillingActivity.Packs.Count(p => p.Acorns <= acorns), 1, BillingActivity.Packs.Length);

    void ShowPack(int tier)
    {
        var parent = pack.Parent!;
        var drawn = WalletArt.Pack(parent, "Pack", tier, PackSize);
        Look.Place(drawn, Anchor.Top, pack.Rect.AnchoredPosition, new Vector2(PackSize, PackSize));
        drawn.SiblingIndex = pack.SiblingIndex;
        GameObject.Destroy(pack);
        pack = drawn;
    }

    const float PackSize = 150;

    public void OnClickCancel()
    {
        if (closing || removed) return;
        closing = true;
        SlideAway(RemoveSelf);
    }

    protected override void OnSwipeDown() => OnClickCancel();

    public override void SetClose()
    {
        if (!removed) RemoveSelf();
    }

    internal static GameObject BuildTemplate()
    {
        const float height = 560;
        var root = Look.Node(null, "DialogCompletePurchasing", Anchor.Bottom, Vector2.Zero, new Vector2(DialogLook.SheetWidth, height));
        Look.Card(root);
        var handle = Look.Node(root, "Handle", Anchor.Top, new Vector2(0, -20), new Vector2(72, 8));
        Look.Box(handle, Look.Divider, 4);
        var art = WalletArt.Pack(root, "Pack", 1, PackSize);
        Look.Place(art, Anchor.Top, new Vector2(0, -48), new Vector2(PackSize, PackSize));
        DialogAgeCheck.Keyed(Look.Label(Look.Node(root, "Title", Anchor.StretchTop, new Vector2(0, -220), new Vector2(-96, 56)), "",
            Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium), "DialogCompletePurchasing.001");
        var amount = Look.Label(Look.Node(root, "Acorn", Anchor.StretchTop, new Vector2(0, -290), new Vector2(-96, 72)), "+0",
            Look.TitleSize, Look.Acorn, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        DialogAgeCheck.Keyed(Look.Label(Look.Node(root, "Text", Anchor.StretchTop, new Vector2(0, -360), new Vector2(-96, 48)), "",
            Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter), "DialogCompletePurchasing.002");
        DialogCompletePurchasing? dlg = null;
        var ok = Look.PillButton(DialogLook.ButtonRow(root), "OK", Look.T(root, "common.ok"), true, () => dlg?.OnClickCancel(), "common.ok");
        _ = ok;
        var slider = root.AddComponent<Slider>(s => { s.openValue = DialogLook.SheetOpen; s.closeValue = new Vector2(0, -height - 40); });
        dlg = root.AddComponent<DialogCompletePurchasing>(d => { d.slider = slider; d.acorn = amount; d.pack = art; });
        return root;
    }
}

/// <summary>Wallet pictures drawn in code: acorn packs that grow with their tier.</summary>
public static class WalletArt
{
    /// <summary>A pack of tier 1 to 5: a soft pouch with more acorns heaped on it at each tier.</summary>
    public static GameObject Pack(GameObject parent, string name, int tier, float size)
    {
        var go = Look.Node(parent, name, Anchor.Centre, Vector2.Zero, new Vector2(size, size));
        var glow = Look.Node(go, "Glow", Anchor.Centre, Vector2.Zero, new Vector2(size, size));
        Look.Box(glow, Look.Warning.WithAlpha(0.10f + 0.03f * tier), size / 2);
        var pouch = Look.Node(go, "Pouch", Anchor.Bottom, new Vector2(0, size * 0.08f), new Vector2(size * 0.7f, size * 0.46f));
        Look.Box(pouch, Look.Accent.WithAlpha(0.85f), size * 0.2f);
        var band = Look.Node(pouch, "Band", Anchor.Top, new Vector2(0, -size * 0.06f), new Vector2(size * 0.7f, size * 0.07f));
        Look.Box(band, Look.Surface.WithAlpha(0.6f), size * 0.035f);
        // Heaped acorns: one row more every two tiers, the top one always centred.
        (float X, float Y)[] spots = tier switch
        {
            1 => [(0, 0.42f)],
            2 => [(-0.14f, 0.40f), (0.14f, 0.40f)],
            3 => [(-0.2f, 0.38f), (0.2f, 0.38f), (0, 0.5f)],
            4 => [(-0.26f, 0.36f), (0, 0.38f), (0.26f, 0.36f), (-0.13f, 0.52f), (0.13f, 0.52f)],
            _ => [(-0.3f, 0.34f), (-0.1f, 0.37f), (0.1f, 0.37f), (0.3f, 0.34f), (-0.2f, 0.5f), (0.2f, 0.5f), (0, 0.62f)],
        };
        var nut = size * 0.3f;
        for (var i = 0; i < spots.Length; i++)
        {
            var a = Look.AcornIcon(go, "Acorn" + i, nut);
            Look.Place(a, Anchor.Bottom, new Vector2(spots[i].X * size, spots[i].Y * size), new Vector2(nut, nut));
        }
        return go;
    }
}
