using System.Numerics;
using Lumvex.Engine;
using Lumvex.Engine.UI;

namespace Lumvex.Benchmarks;

/// <summary>A list row: an image and two labels.</summary>
public sealed class BenchRow : CellView
{
    public Image? Picture;
    public Label? Title, Detail;

    public static BenchRow Make(GameObject parent)
    {
        var go = new GameObject("Row", parent);
        var pic = new GameObject("Picture", go).AddComponent<Image>();
        Ui.Place(pic.GameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(88, 88));
        var title = Ui.Label(go, "", TextStyle.Body, name: "Title");
        Ui.Stretch(title.GameObject, 120, 24, 10, 50);
        var detail = Ui.Label(go, "", TextStyle.Caption, name: "Detail");
        Ui.Stretch(detail.GameObject, 120, 24, 60, 10);
        return go.AddComponent<BenchRow>(r => { r.Picture = pic; r.Title = title; r.Detail = detail; });
    }
}

public sealed class BenchRows : IRecycledListDelegate
{
    readonly BenchRow template;
    public BenchRows(BenchRow t) { template = t; }
    public int Count { get; set; } = 10_000;
    public int GetNumberOfCells(RecycledList list) => Count;
    public float GetCellViewSize(RecycledList list, int dataIndex) => 120;

    public CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var row = list.GetCellView(template);
        row.Title!.Text = "Row " + dataIndex;
        row.Detail!.Text = "행 " + dataIndex + " · 行";
        row.Picture!.Color = (dataIndex & 1) == 0 ? Theme.Accent : Theme.Secondary;
        return row;
    }
}

/// <summary>The measured screens, built on a headless host at the app's default window size.</summary>
public static class Scenes
{
    public static HeadlessHost Host() => new(screenSize: new Vector2(450, 800));

    /// <summary>A full-screen recycled list of 10,000 rows.</summary>
    public static RecycledList List(HeadlessHost host)
    {
        var canvas = Ui.Canvas();
        var templates = new GameObject("Templates", canvas.GameObject);
        templates.SetActive(false);
        var list = Controls.RecycledList(canvas.GameObject);
        Ui.Stretch(list.GameObject);
        list.Delegate = new BenchRows(BenchRow.Make(templates));
        list.ReloadData();
        host.Engine.Step(1 / 60f);
        return list;
    }

    /// <summary>500 widgets in cards of buttons, toggles, sliders, labels and images inside layout groups.</summary>
    public static void Widgets(HeadlessHost host)
    {
        var canvas = Ui.Canvas();
        var page = Ui.StretchedNode(canvas.GameObject, "Page");
        Ui.Vertical(page, 8, Padding.All(16), expandChildren: true);
        var n = 0;
        while (n < 500)
        {
            var row = new GameObject("Row", page);
            row.AddComponent<LayoutElement>(e => e.PreferredHeight = 40);
            Ui.Horizontal(row, 4);
            for (var i = 0; i < 5 && n < 500; i++, n++)
            {
                GameObject w = (n % 5) switch
                {
                    0 => Controls.Button(row, "OK " + n, width: 100).GameObject,
                    1 => Controls.Switch(row).GameObject,
                    2 => Controls.Slider(row, 0.5f, 120).GameObject,
                    3 => Ui.Label(row, "글 " + n).GameObject,
                    _ => Ui.Image(row, color: Theme.Accent).GameObject,
                };
                w.AddComponent<LayoutElement>(e => { e.PreferredWidth = 80; e.PreferredHeight = 40; });
            }
        }
        for (var i = 0; i < 3; i++) host.Engine.Step(1 / 60f);
    }
}
