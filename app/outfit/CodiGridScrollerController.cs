using System.Globalization;
using Lumvex.App.Service;
using Lumvex.App.Shell.Lists;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Outfit;

/// <summary>
/// A plain grid of outfits, three a row: each picture over its background with a heart and the like count.
/// Tapping the picture or the heart is reported to the owner.
/// </summary>
public sealed class CodiGridScrollerController : CommonScrollController<CodiGridRow, CodiData, int>
{
    public const int PerRow = 3;
    public const float RowHeight = 300, CellWidth = 218, CellHeight = 284;

    [NonCloned] public Action<Content>? OnClickCell;
    [NonCloned] public Action<Content, bool>? OnChangeLike;

    protected override void Awake()
    {
        numberOfCellsPerRow = PerRow;
        base.Awake();
    }

    public override float GetCellViewSize(RecycledList list, int dataIndex) => RowHeight;

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var row = list.GetCellView(cellViewTemplate!);
        row.grid = this;
        var records = RowRecords(dataIndex).ToList();
        for (var i = 0; i < row.cells.Length; i++)
        {
            if (i < records.Count) row.cells[i].Show(records[i]);
            else row.cells[i].Hide();
        }
        return row;
    }

    public override void CellViewWillRecycle(CodiGridRow cell) { }

    internal static CodiGridRow BuildRow(GameObject parent)
    {
        var go = new GameObject("Row", parent);
        go.Rect.SizeDelta = new Vector2(750, RowHeight);
        var row = go.AddComponent<CodiGridRow>();
        var step = CellWidth + 16;
        row.cells = [BuildCell(go, row, -step, "Left"), BuildCell(go, row, 0, "Middle"), BuildCell(go, row, step, "Right")];
        return row;
    }

    static CodiGridCell BuildCell(GameObject rowGo, CodiGridRow row, float x, string name)
    {
        var go = Look.Node(rowGo, name, Anchor.Centre, new Vector2(x, 0), new Vector2(CellWidth, CellHeight));
        var frameBox = Look.Box(go, Look.SurfaceTint, 24, touches: true);
        go.AddComponent<Mask>();
        var bgGo = Look.Fill(go, "Background");
        bgGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var avatarGo = Look.Fill(go, "Avatar", 10);
        avatarGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var open = go.AddComponent<Button>(b =>
        {
            b.TargetGraphic = frameBox;
            b.PressedColor = Look.PressTint;
        });

        var heart = Look.Node(go, "Like", Anchor.BottomRight, new Vector2(-8, 8), new Vector2(112, 48));
        var chip = Look.Box(heart, Look.Surface.WithAlpha(0.92f), 24, touches: true);
        var icon = Look.IconLabel(Look.Node(heart, "Heart", Anchor.Left, new Vector2(8, 0), new Vector2(36, 36)),
            Icon.FavoriteBorder, 30, Look.Accent);
        var count = Look.Label(Look.Node(heart, "Count", Anchor.StretchMiddle.WithPivot(0, 0.5f), new Vector2(48, 0), new Vector2(-52, 40)),
            "0", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var like = heart.AddComponent<Button>(b =>
        {
            b.TargetGraphic = chip;
            b.PressedColor = Look.PressTint;
        });

        var cell = go.AddComponent<CodiGridCell>(c =>
        {
            c.row = row;
            c.bg = bgGo.AddComponent<WebImage>();
            c.avatar = avatarGo.AddComponent<WebImage>();
            c.heart = icon;
            c.likeCount = count;
        });
        open.Clicked += cell.OnClickMe;
        like.Clicked += cell.OnClickLike;
        return cell;
    }
}

public sealed class CodiGridRow : CellView
{
    public CodiGridCell[] cells = [];
    [NonCloned] public CodiGridScrollerController? grid;
}

public sealed class CodiGridCell : Component
{
    [NonCloned] public CodiData? data;
    public CodiGridRow? row;
    public WebImage? bg;
    public WebImage? avatar;
    public Label? heart;
    public Label? likeCount;

    public void Show(CodiData record)
    {
        data = record;
        GameObject.SetActive(true);
        if (bg != null)
        {
            bg.path = record.backgroundImagePath ?? "";
            _ = bg.Reload();
        }
        if (avatar != null)
        {
            avatar.path = record.avatarImagePath ?? "";
            var a = avatar;
            _ = a.Reload(() => a.preserveAspect = true);
        }
        ShowLike();
    }

    public void Hide()
    {
        data = null;
        GameObject.SetActive(false);
    }

    public void ShowLike()
    {
        if (data == null) return;
        if (heart != null) heart.Text = (data.didLike == 1 ? Icon.Favorite : Icon.FavoriteBorder).Text();
        if (likeCount != null) likeCount.Text = data.likeCount.ToString("#,0", CultureInfo.InvariantCulture);
    }

    public void OnClickMe()
    {
        if (data != null) row?.grid?.OnClickCell?.Invoke(data);
    }

    public void OnClickLike()
    {
        if (data != null) row?.grid?.OnChangeLike?.Invoke(data, data.didLike != 1);
    }
}
