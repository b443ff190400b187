/*
 * Builds the screens that the frame benchmarks measure: a long recycled list, a page of mixed
 * widgets and a page of ideographs. For the list, BenchRow.Make builds a template row, and
 * BenchRows answers the list's questions about count and size and fills a cell for a given index.
 * BuildWidgets and CjkScreen only create objects and leave the stepping to their caller, while
 * List and Widgets also step the engine before they return.
 */
using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Layout;
using Lumvex.Engine.UI.Widgets;
using Lumvex.Engine.UI;

namespace Lumvex.Benchmarks;

/// <summary>A list row: an image and two labels.</summary>
public sealed class BenchRow : CellView
{
    /// <summary>
    /// Nullable because Make fills these in after the component is created; BenchRows relies on
    /// that and reads them with "!".
    /// </summary>
    public Image? Picture;
    public Label? Title, Detail;

    public static BenchRow Make(GameObject parent)
    {
        var go = new GameObject("Row", parent);
        go.Rect.SizeDelta = new Vector2(750, 120);
        var pic = new GameObject("Picture", go).AddComponent<Image>();
        Ui.Place(pic.GameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(88, 88));
        var title = Ui.Label(go, "", TextStyle.Body, name: "Title");
        Ui.Stretch(title.GameObject, 130, 24, 10, 50);
        var detail = Ui.Label(go, "", TextStyle.Caption, name: "Detail");
        Ui.Stretch(detail.GameObject, 130, 24, 60, 10);
        // Added last, so that the picture and labels already exist when the callback stores them.
        return go.AddComponent<BenchRow>(r => { r.Picture = pic; r.Title = title; r.Detail = detail; });
    }
}

public sealed class BenchRows : IRecycledListDelegate
{
    readonly BenchRow template;
    public BenchRows(BenchRow t) { template = t; }
    public int Count { get; set; } = 10_000;
    public int GetNumberOfCells(RecycledList list) => Count;
    /// <summary>
    /// Must stay equal to the row height set in BenchRow.Make. At 10,000 rows it makes 1,200,000
    /// units of rows.
    /// </summary>
    public float GetCellViewSize(RecycledList list, int dataIndex) => 120;

    public CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        // The cell may have shown another row before, so the texts and the colour are set on each
        // call; one left out would keep the old row's value. Index 7 gives "Row 7" in the
        // secondary colour, index 8 the accent colour.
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
    public static RecycledList List(HeadlessHost host) => List(host.Engine);

    public static RecycledList List(Engine.Engine engine)
    {
        var canvas = Ui.Canvas();
        Ui.Stretch(Ui.Image(canvas.GameObject, color: Theme.Background, name: "Background").GameObject);
        var templates = new GameObject("Templates", canvas.GameObject);
        // Switched off so that the template row does not show on screen itself.
        templates.SetActive(false);
        var list = Controls.RecycledList(canvas.GameObject);
        Ui.Stretch(list.GameObject);
        // The delegate has to be in place before ReloadData, which needs it for the row count. The
        // step after it, with no renderer passed, puts the new list through a frame before the
        // caller scrolls it.
        list.Delegate = new BenchRows(BenchRow.Make(templates));
        list.ReloadData();
        engine.Step(1 / 60f);
        return list;
    }

    /// <summary>
    /// 500 widgets (buttons, switches, sliders, labels, images) in 50 rows of 10 that all fit the screen, every
    /// label sized so its text shows.
    /// </summary>
    public static void Widgets(HeadlessHost host)
    {
        BuildWidgets();
        for (var i = 0; i < 3; i++) host.Engine.Step(1 / 60f);
    }

    /// <summary>
    /// Returns the canvas object so that a caller can hide the whole page, as the cjk scene does
    /// after its warm-up.
    /// </summary>
    public static GameObject BuildWidgets()
    {
        var canvas = Ui.Canvas();
        Ui.Stretch(Ui.Image(canvas.GameObject, color: Theme.Background, name: "Background").GameObject);
        var page = Ui.StretchedNode(canvas.GameObject, "Page");
        Ui.Vertical(page, 2, Padding.All(8), expandChildren: true);
        var n = 0;
        while (n < 500)
        {
            var row = new GameObject("Row", page);
            row.AddComponent<LayoutElement>(e => e.PreferredHeight = 24);
            Ui.Horizontal(row, 2);
            // n runs on across rows while i restarts, so the 500 widgets make 50 rows.
            for (var i = 0; i < 10 && n < 500; i++, n++)
            {
                // Ten to a row over five kinds puts two of each kind in a row and 100 of each on
                // the page. Widget 13 has remainder 3 and becomes a label.
                GameObject w = (n % 5) switch
                {
                    0 => Controls.Button(row, "B" + n, width: 70).GameObject,
                    1 => Controls.Switch(row).GameObject,
                    2 => Controls.Slider(row, 0.5f, 70).GameObject,
                    3 => Ui.Label(row, "글 " + n).GameObject,
                    _ => Ui.Image(row, color: Theme.Accent).GameObject,
                };
                w.AddComponent<LayoutElement>(e => { e.PreferredWidth = 70; e.PreferredHeight = 24; });
                // Also reaches the label nested in a button, not only the plain ones.
                foreach (var label in w.GetComponentsInChildren<Label>()) { label.FontSize = 16; label.Wrap = false; }
            }
        }
        return canvas.GameObject;
    }

    /// <summary>Labels showing <paramref name="count"/> CJK ideographs from <paramref name="first"/> on, 100 a label.</summary>
    public static void CjkScreen(int first, int count)
    {
        var canvas = Ui.Canvas("Cjk", 10);
        var page = Ui.StretchedNode(canvas.GameObject, "Page");
        Ui.Vertical(page, 0, Padding.All(8), expandChildren: true);
        var sb = new System.Text.StringBuilder();
        for (var i = 0; i < count; i += 100)
        {
            sb.Clear();
            // Min cuts the last label short: 250 characters give labels of 100, 100 and 50, and a
            // count of 0 gives none. The cast makes one char per code point, so first + count must
            // stay within 0xFFFF.
            for (var k = i; k < Math.Min(count, i + 100); k++) sb.Append((char)(first + k));
            var label = Ui.Label(page, sb.ToString(), TextStyle.Caption);
            label.FontSize = 22;
            label.Alignment = TextAnchor.UpperLeft;
        }
    }
}
