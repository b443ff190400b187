/*
 * Lets the user mark gacha sets by rarity and shows the draw rate that follows from the marks.
 * OnForeground takes the rule and request from the dialog, sets the rates, fills the list and
 * works out the limits. A switch tap goes from the cell through the scroller to Flip, which
 * changes the set's rarity, recomputes the rates and refreshes the active rows. Panel, scroller
 * and cells share the same ItemSetData objects, so a mark made in one place is read by the others
 * without copying.
 */
namespace Lumvex.App.Economy;

/// <summary>
/// Marks the chosen sets super rare, rare or normal within the rule's shares, and shows each set's draw rate.
/// At least one super rare and one rare set are needed; the marks live in the sets themselves.
/// </summary>
public sealed class PanelMakeGacha_Rate : PanelMakeGacha
{
    [NonCloned] public GachaRule? rule;
    [NonCloned] public GachaRequestInfo? requestInfo;
    [Wired] public GachaItemSettingScroller gachaItemScroller = null!;
    [Wired] public Label srInfo = null!, rInfo = null!;
    /// <summary>
    /// The minima stay at 1, while OnForeground replaces the maxima. SRCount and RCount are only as
    /// fresh as the last call to Count.
    /// </summary>
    [NonCloned] public int minSR = 1, maxSR = 1, minR = 1, maxR = 1, SRCount, RCount;

    /// <summary>
    /// Falls back to an empty list, so the code below needs no null checks before the dialog has
    /// supplied a request.
    /// </summary>
    List<ItemSetData> Sets => requestInfo?.itemsetList ?? [];

    protected override void Awake()
    {
        gachaItemScroller.onSREvent = OnClickSR;
        gachaItemScroller.onREvent = OnClickR;
    }

    public override void OnForeground()
    {
        base.OnForeground();
        rule = dialog?.rule;
        requestInfo = dialog?.requestInfo;
        // Rates are set before the list is filled, so the rows show current figures from the
        // start.
        SetRates();
        gachaItemScroller.Init(Sets);
        var (sr, r) = Maxima(rule, Sets.Count);
        (maxSR, maxR) = (sr, r);
        srInfo.Text = StringManager.Of(Engine).Format("DialogMakeGacha.019", minSR, maxSR);
        rInfo.Text = StringManager.Of(Engine).Format("DialogMakeGacha.020", minR, maxR);
    }

    /// <summary>floor(fraction × n), the product in single precision.</summary>
    public static (int SR, int R) Maxima(GachaRule? rule, int n)
    {
        // Without a rule both limits are 0, below the minimum of 1, so new marks are refused and
        // validation fails.
        if (rule == null) return (0, 0);
        // Storing the product as float affects the floor: 0.29 of 100 rounds to 29 here, while the
        // same float multiplied in double precision falls just short and would floor to 28.
        float sr = rule.maxSR * n, r = rule.maxR * n;
        return ((int)MathF.Floor(sr), (int)MathF.Floor(r));
    }

    void SetRates()
    {
        var r = rule;
        // Without a rule the sets keep the rates they had. Otherwise the whole list is passed, not
        // only the set that changed.
        if (r != null) GachaRates.SetRates(Sets, r.GetWeight);
    }

    /// <summary>
    /// Counts from the sets themselves, so marks they already carried when the panel opened are
    /// included.
    /// </summary>
    void Count()
    {
        SRCount = Sets.Count(s => s.rarity == GachaRates.Super);
        RCount = Sets.Count(s => s.rarity == GachaRates.Rare);
    }

    public override bool CheckValidation()
    {
        Count();
        // Both ends are allowed. With maxima 2 and 5, two super rare and one rare pass, while no
        // super rare and three rare fail.
        return minSR <= SRCount && SRCount <= maxSR && minR <= RCount && RCount <= maxR;
    }

    /// <summary>
    /// The count is passed as a function because Flip recounts first; a plain value would be the
    /// count from before that.
    /// </summary>
    public void OnClickSR(ItemSetData set) => Flip(set, GachaRates.Super, () => SRCount, maxSR, "DialogMakeGacha.021");
    public void OnClickR(ItemSetData set) => Flip(set, GachaRates.Rare, () => RCount, maxR, "DialogMakeGacha.022");

    void Flip(ItemSetData set, string rarity, Func<int> count, int max, string refusal)
    {
        // Tapping a lit switch takes the mark off and needs no limit check, since it only lowers a
        // count.
        if (set.rarity == rarity) set.rarity = GachaRates.Normal;
        else
        {
            Count();
            // The tapped set is not yet counted, so the test is strictly below: with a maximum of
            // 2, a third mark is refused and the set keeps its rarity. A set has one rarity, so
            // going from rare to super rare also frees a rare place.
            if (count() < max) set.rarity = rarity;
            else DialogOk.Show(StringManager.Of(Engine).Get(refusal), null, "OK");
        }
        SetRates();
        // Redraws only the active rows; others read their marks when they are bound.
        gachaItemScroller.Refresh();
    }
}

/// <summary>The chosen sets, one a row, each with its super-rare and rare switches.</summary>
public sealed class GachaItemSettingScroller : Component, IRecycledListDelegate
{
    public const float RowHeight = 195;

    [NonCloned] public List<ItemSetData> _data = new();
    [Wired] public RecycledList scroller = null!;
    [Wired] public GachaItemSettingCell cellViewPrefab = null!;
    [NonCloned] public Action<ItemSetData>? onSREvent, onREvent;

    protected override void Awake()
    {
        scroller.Delegate = this;
        // Stops the picture of a row leaving the view, before the cell is used for another set.
        scroller.CellViewWillRecycle += c => (c as GachaItemSettingCell)?.thumbnail.Stop();
    }

    protected override void OnEnable() => scroller.GameObject.SetActive(true);
    protected override void OnDisable()
    {
        // The list is a separate object and may already be destroyed when this component is
        // disabled during teardown.
        if (scroller.IsAlive) scroller.GameObject.SetActive(false);
    }

    public void Init(List<ItemSetData> list)
    {
        // Copies the list but not the sets: later additions to the source do not show until the
        // next Init, while changes of rarity and rate do after Refresh.
        _data = [.. list];
        scroller.ReloadData();
    }

    public void Refresh() => scroller.RefreshActiveCellViews();

    public int GetNumberOfCells(RecycledList l) => _data.Count;
    public float GetCellViewSize(RecycledList l, int dataIndex) => RowHeight;

    public CellView GetCellView(RecycledList l, int dataIndex, int cellIndex)
    {
        var cell = l.GetCellView(cellViewPrefab);
        cell.owner = this;
        cell.SetData(dataIndex < _data.Count ? _data[dataIndex] : null);
        return cell;
    }

    public void OnClickSR(ItemSetData set) => onSREvent?.Invoke(set);
    public void OnClickR(ItemSetData set) => onREvent?.Invoke(set);
}

public sealed class GachaItemSettingCell : CellView, IRectSizeListener
{
    public static readonly Color SuperColour = Look.SuperRarity, RareColour = Look.RareRarity, NormalColour = Look.NormalRarity;

    [NonCloned] public ItemSetData? data;
    [NonCloned] public GachaItemSettingScroller? owner;
    [Wired] public WebImage thumbnail = null!;
    [Wired] public Label itemName = null!, rate = null!;
    [Wired] public GameObject srOn = null!, rOn = null!;

    public void SetData(ItemSetData? set)
    {
        data = set;
        GameObject.SetActive(set != null);
        if (set == null) return;
        // No label is passed, because here the name is cut to a single line by ShowName.
        PickerRow.Fill(thumbnail, null, set);
        ShowName();
        RefreshCellView();
    }

    // A row is filled before the list gives it its width, so the name is cut again once the width is known.
    void ShowName() => itemName.SetLineWithEllipsis(data?.name ?? "", "...");

    public void OnRectSizeChanged()
    {
        if (data != null) ShowName();
    }

    /// <summary>
    /// Also run by SetData, so a fresh row and a refreshed one go through the same code.
    /// </summary>
    public override void RefreshCellView()
    {
        var set = data;
        if (set == null) return;
        srOn.SetActive(set.rarity == GachaRates.Super);
        rOn.SetActive(set.rarity == GachaRates.Rare);
        Color? colour = set.rarity switch
        {
            GachaRates.Super => SuperColour,
            GachaRates.Rare => RareColour,
            GachaRates.Normal => NormalColour,
            _ => null,
        };
        // An unknown rarity leaves the rate label's earlier text and colour as they were.
        if (colour == null) return;
        // The colour goes to the label; the text's second argument is left unused, so no markup shows.
        rate.Color = colour.Value;
        // The rate is a fraction, so 0.025 is passed to the format as 2.5.
        rate.Text = StringManager.Of(Engine).Format("DialogMakeGacha.012", set.rate * 100f, "");
    }

    public void OnClickSR()
    {
        if (data != null) owner?.OnClickSR(data);
    }

    public void OnClickR()
    {
        if (data != null) owner?.OnClickR(data);
    }

    internal static GachaItemSettingCell Build(GameObject parent)
    {
        var go = Look.Node(parent, "Row", Anchor.Centre, Vector2.Zero, new Vector2(600, GachaItemSettingScroller.RowHeight));
        var card = Look.Fill(go, "Card", 8);
        Look.Box(card, Look.Surface, 24).RaycastTarget = false;
        // The name and the rate end a gap before the two switches: one line each, cut with dots.
        const float pictureSize = 135, switchSize = 76, textLeft = 12 + pictureSize + 16, textRight = 16 + 2 * switchSize + 12 + 12;
        // Stretches across the card with the pivot at the left middle, so x is the left margin and
        // the negative width is both margins together: 163 left plus 192 right, or 355.
        var textAnchor = Anchor.Of(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f));
        var picture = Look.Node(card, "Picture", Anchor.Left, new Vector2(12, 0), new Vector2(pictureSize, pictureSize));
        Look.Box(picture, Look.SurfaceTint, 20).RaycastTarget = false;
        var thumbGo = Look.Fill(picture, "Thumbnail", 8);
        thumbGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var thumb = thumbGo.AddComponent<WebImage>();
        var name = Look.Label(Look.Node(card, "Name", textAnchor, new Vector2(textLeft, 24), new Vector2(-textLeft - textRight, 50)), "", Look.BodySize, Look.Text,
            TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        name.RaycastTarget = false;
        var rate = Look.Label(Look.Node(card, "Rate", textAnchor, new Vector2(textLeft, -30), new Vector2(-textLeft - textRight, 44)), "", Look.CaptionSize, NormalColour,
            TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        rate.RaycastTarget = false;
        (Button Tap, GameObject On) Switch(string switchName, string letter, Color colour, float x)
        {
            var s = Look.Node(card, switchName, Anchor.Right, new Vector2(x, 0), new Vector2(switchSize, switchSize));
            // This disc is the touch target in both states; the coloured one laid over it takes no
            // touches, so the button keeps working while lit.
            var off = Look.Box(s, Look.SurfaceTint, switchSize / 2, touches: true);
            Look.Label(Look.Fill(s, "Off"), letter, Look.HeadingSize, Look.TextSecondary, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false).RaycastTarget = false;
            var on = Look.Fill(s, "On");
            Look.Box(on, colour, switchSize / 2).RaycastTarget = false;
            Look.Label(Look.Fill(on, "Letter"), letter, Look.HeadingSize, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false).RaycastTarget = false;
            on.SetActive(false);
            var tap = s.AddComponent<Button>(b =>
            {
                b.TargetGraphic = off;
                b.PressedColor = Look.PressTint;
            });
            return (tap, on);
        }
        // Its right edge is 104 from the card's, which is R's margin 16 plus its size 76 and a gap
        // of 12. It reaches to 180, and the text margin of 192 leaves 12 more. A new switch size
        // moves all of these together.
        var sr = Switch("SR", "S", SuperColour, -16 - switchSize - 12);
        var r = Switch("R", "R", RareColour, -16);
        var cell = go.AddComponent<GachaItemSettingCell>(c =>
        {
            c.thumbnail = thumb;
            c.itemName = name;
            c.rate = rate;
            c.srOn = sr.On;
            c.rOn = r.On;
        });
        // Connected after the cell is made, since the handlers are its methods; they use the set
        // the row holds when tapped.
        sr.Tap.Clicked += cell.OnClickSR;
        r.Tap.Clicked += cell.OnClickR;
        return cell;
    }
}
