/*
 * Shows a list of stamps as a scrolling grid and reports the one tapped. The controller is the
 * list's delegate: Init copies the entries and reloads, the list asks back for row count, height
 * and rows, and a row deals its slice of the entries out to its cells. A tap climbs the other way,
 * from cell to row to controller, through handlers set again whenever a row is filled. Apart from
 * the grid, EmojiCondition captures a stamp's placement on construction and puts it back on
 * Rollback.
 */
using Lumvex.App.Shared;

namespace Lumvex.App.Shared.Previews;

/// <summary>The picker's grid of stamps, four to a row; a tap raises <see cref="OnClickEmojiEvent"/>.</summary>
public sealed class EmojiScrollerController : Component, IRecycledListDelegate
{
    public const int PerRow = 4;
    public const float RowHeight = 120;

    [Wired] public RecycledList scroller = null!;
    [Wired] public RowEmojiCellView cellViewPrefab = null!;
    [Wired] public GameObject emptyMessage = null!;
    [NonCloned] public List<EmojiData> data = new();
    /// <summary>
    /// Not carried to a copy, so a copied picker still makes itself the delegate of its own list.
    /// </summary>
    [NonCloned] bool hooked;

    public event Action<EmojiData>? OnClickEmojiEvent;

    protected override void Awake()
    {
        Hook();
        ShowEmpty();
    }

    /// <summary>
    /// Called from both Awake and Init, so the list has its delegate whichever runs first; the flag
    /// makes the second call do nothing.
    /// </summary>
    void Hook()
    {
        if (hooked) return;
        hooked = true;
        scroller.Delegate = this;
        scroller.ReloadData();
    }

    protected override void OnEnable()
    {
        if (scroller.IsAlive) scroller.GameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (scroller.IsAlive) scroller.GameObject.SetActive(false);
    }

    public void Init(List<EmojiData> list)
    {
        // Copied, so entries the caller later adds or removes don't shift the rows under the list.
        data = new List<EmojiData>(list);
        Hook();
        scroller.ReloadData();
        ShowEmpty();
    }

    void ShowEmpty()
    {
        if (emptyMessage.IsAlive) emptyMessage.SetActive(data.Count == 0);
    }

    /// <summary>
    /// Rounds up so a part-filled last row counts: 5 entries give 1.25, so 2 rows, and none give 0.
    /// The 0.25 is one over PerRow and must change with it.
    /// </summary>
    public int GetNumberOfCells(RecycledList list) => (int)Math.Ceiling(data.Count * 0.25);

    public float GetCellViewSize(RecycledList list, int dataIndex) => RowHeight;

    public CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var row = list.GetCellView(cellViewPrefab);
        // Assigned rather than added, so a reused row raises one event per tap.
        row.ClickEmojiEvent = e => OnClickEmojiEvent?.Invoke(e);
        row.SetData(data, dataIndex);
        return row;
    }

    /// <summary>A row template of four stamp cells.</summary>
    public static RowEmojiCellView BuildRow(GameObject parent, float width)
    {
        var go = Look.Node(parent, "Row", Anchor.Centre, Vector2.Zero, new Vector2(width, RowHeight));
        var cells = new EmojiCellView[PerRow];
        var step = width / PerRow;
        for (var k = 0; k < PerRow; k++)
        {
            // Centres a 108-wide cell in its quarter of the row: at width 480 the step is 120 and
            // the cells start at 6, 126, 246 and 366.
            var cell = Look.Node(go, $"Emoji{k}", Anchor.Left, new Vector2(step * k + (step - 108) / 2, 0), new Vector2(108, 108));
            var back = Look.Box(cell, Look.SurfaceTint, 24, touches: true);
            var none = Look.IconLabel(Look.Node(cell, "None", Anchor.Centre, Vector2.Zero, new Vector2(80, 80)), Icon.Block, 60, Look.TextSecondary);
            var pic = Look.Node(cell, "Stamp", Anchor.Centre, Vector2.Zero, new Vector2(88, 88));
            var image = pic.AddComponent<Image>(i => { i.RaycastTarget = false; i.PreserveAspect = true; });
            var button = Look.Tappable(cell, () => { }, Look.PressTint);
            cells[k] = cell.AddComponent<EmojiCellView>(c => { c.none = none.GameObject; c.emoji = image; c.background = back; c.button = button; });
        }
        return go.AddComponent<RowEmojiCellView>(r => r.itemCellViews = cells);
    }
}

/// <summary>One row of the picker: entries 4r to 4r + 3, a cell without an entry hidden.</summary>
public sealed class RowEmojiCellView : CellView
{
    public EmojiCellView[] itemCellViews = [];
    [NonCloned] public Action<EmojiData>? ClickEmojiEvent;

    public void SetData(IReadOnlyList<EmojiData> list, int row)
    {
        for (var k = 0; k < itemCellViews.Length; k++)
        {
            // With 6 entries, row 1 covers 4 to 7; 6 and 7 are past the end and get null.
            var i = row * EmojiScrollerController.PerRow + k;
            var cell = itemCellViews[k];
            cell.ClickEvent = e => ClickEmojiEvent?.Invoke(e);
            cell.SetData(i < list.Count ? list[i] : null);
        }
    }
}

/// <summary>One stamp of the picker, or its "none" picture for an id of 0 or less.</summary>
public sealed class EmojiCellView : Component
{
    [Wired] public GameObject none = null!;
    [Wired] public Image emoji = null!;
    [Wired] public Image background = null!;
    [Wired] public Button button = null!;
    [NonCloned] public EmojiData? data;

    // Bound on each copy, once: a handler made with the template would reach the template's cell.
    protected override void Awake()
    {
        button.BindOnce(OnClick);
    }
    [NonCloned] public Action<EmojiData>? ClickEvent;

    public void SetData(EmojiData? entry)
    {
        data = entry;
        GameObject.SetActive(entry != null);
        if (entry == null) return;
        var isNone = entry.emojiId <= 0;
        none.SetActive(isNone);
        emoji.GameObject.SetActive(!isNone);
        if (isNone) return;
        var tex = Resources.LoadTexture(entry.path);
        // A missing texture clears the sprite, so a reused cell doesn't keep its previous stamp.
        emoji.Sprite = tex == null ? null : Sprite.FromTexture(tex, 100, entry.path);
    }

    public void OnClick()
    {
        if (data != null) ClickEvent?.Invoke(data);
    }
}

/// <summary>A stamp's saved placement: world position, local scale and world rotation.</summary>
public sealed class EmojiCondition
{
    public readonly Vector3 position;
    public readonly Vector3 scale;
    public readonly float rotation;

    public EmojiCondition(GameObject emoji)
    {
        var rt = emoji.Rect;
        position = rt.Position;
        scale = rt.LocalScale;
        rotation = rt.WorldRotation;
    }

    public void Rollback(GameObject emoji)
    {
        var rt = emoji.Rect;
        rt.LocalScale = scale;
        var parent = rt.Parent?.WorldRotation ?? 0;
        // Takes the present parent's turn off the saved world angle: saved 30 under a parent at 10
        // gives 20 locally.
        rt.LocalRotation = rotation - parent;
        rt.Position = position;
    }
}
