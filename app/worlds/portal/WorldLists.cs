namespace Lumvex.App.Worlds.Portal;

/// <summary>The shared text of a world's citizens: there is no singular form.</summary>
public static class WorldTexts
{
    public const string Citizens = "{0} citizens";

    public static string CitizensOf(WorldData world) => string.Format(CultureInfo.InvariantCulture, Citizens, world.memberCount);
}

/// <summary>One world: its picture, its title fitted with "..." and its citizens; a tap hands the world on.</summary>
public sealed class WorldCellView : CellView
{
    [NonCloned] public WorldData? data;
    [Wired] public WebImage thumbnail = null!;
    [Wired] public Label title = null!;
    [Wired] public Label member = null!;
    [NonCloned] public Action<WorldData>? ClickCellEvent;

    public void SetData(WorldData? world)
    {
        data = world;
        GameObject.SetActive(world != null);
        if (world == null) return;
        thumbnail.path = world.profilePath ?? "";
        _ = thumbnail.Reload();
        title.SetTextWithEllipsis(world.name ?? "", "...", 3);
        member.Text = WorldTexts.CitizensOf(world);
    }

    public void OnClick()
    {
        if (data != null) ClickCellEvent?.Invoke(data);
    }
}

/// <summary>A row of world cells, filled from a starting index; slots past the list's end hide.</summary>
public sealed class ColumnCellView : CellView
{
    public WorldCellView[] worldCellViews = [];
    [NonCloned] public Action<WorldData>? ClickCellEvent;

    public void SetData(List<WorldData> list, int startingIndex)
    {
        for (var i = 0; i < worldCellViews.Length; i++)
        {
            var slot = worldCellViews[i];
            slot.ClickCellEvent = OnClickSlot;
            var at = startingIndex + i;
            slot.SetData(at < list.Count ? list[at] : null);
        }
    }

    void OnClickSlot(WorldData world) => ClickCellEvent?.Invoke(world);
}

/// <summary>Base of the two world lists: the data source of a recycled list with an empty message.</summary>
public abstract class WorldScrollerBase : Component, IRecycledListDelegate
{
    [NonCloned] public List<WorldData> data = new();
    [Wired] public RecycledList scroller = null!;
    [Wired] public GameObject emptyMessage = null!;
    /// <summary>Shown in place of <see cref="emptyMessage"/> once the list could not be loaded.</summary>
    public ListFailure? failedMessage;
    [NonCloned] public Action<WorldData>? OnClickCellEvent;

    protected override void Awake()
    {
        data = new List<WorldData>();
        scroller.Delegate = this;
        scroller.ReloadData();
        ShowEmpty(true);
    }

    public void Init(List<WorldData> list)
    {
        if (failedMessage != null && failedMessage.IsShown) failedMessage.Hide();
        data.AddRange(list);
        scroller.ReloadData();
        ShowEmpty(data.Count == 0);
    }

    protected virtual void ShowEmpty(bool show) => emptyMessage.SetActive(show);

    /// <summary>The worlds did not come: the failure notice with its retry, never the empty hint.</summary>
    public void ShowFailed(Action retry)
    {
        ShowEmpty(false);
        failedMessage?.Show(retry);
    }

    public void OnClickCell(WorldData world) => OnClickCellEvent?.Invoke(world);

    public abstract int GetNumberOfCells(RecycledList list);
    public abstract float GetCellViewSize(RecycledList list, int dataIndex);
    public abstract CellView GetCellView(RecycledList list, int dataIndex, int cellIndex);
}

/// <summary>Popular worlds, two a row, rows of 185.</summary>
public sealed class PopularWorldScrollerController : WorldScrollerBase
{
    public const int numberOfCellsPerColumn = 2;
    public const float RowSize = 185;
    [Wired] public ColumnCellView cellViewPrefab = null!;

    public override int GetNumberOfCells(RecycledList list) => (int)Math.Ceiling(data.Count * 0.5);

    public override float GetCellViewSize(RecycledList list, int dataIndex) => RowSize;

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var cell = list.GetCellView(cellViewPrefab);
        cell.ClickCellEvent = OnClickCell;
        cell.SetData(data, dataIndex * numberOfCellsPerColumn);
        return cell;
    }
}

/// <summary>The user's worlds, one a row, rows of 312.</summary>
public sealed class MyWorldScrollerController : WorldScrollerBase
{
    public const float RowSize = 312;
    [Wired] public WorldCellView cellViewPrefab = null!;

    public override int GetNumberOfCells(RecycledList list) => data.Count;

    public override float GetCellViewSize(RecycledList list, int dataIndex) => RowSize;

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var cell = list.GetCellView(cellViewPrefab);
        cell.ClickCellEvent = OnClickCell;
        cell.SetData(data[dataIndex]);
        return cell;
    }
}

/// <summary>A menu row naming a world; a tap hands the world on.</summary>
public sealed class WorldMenuCell : Component
{
    public const float RowHeight = 88;

    [Wired] public Label text = null!;
    [NonCloned] WorldData? _data;
    [NonCloned] public Action<WorldData>? OnClickCell;

    public WorldData? data
    {
        get => _data;
        set
        {
            _data = value;
            text.Text = value?.name ?? "";
        }
    }

    public void OnClick()
    {
        if (_data != null) OnClickCell?.Invoke(_data);
    }
}

/// <summary>A world of the creator's page: its picture, name and citizens; a tap hands the world on.</summary>
public sealed class CreatorActivityWorldMenuCell : Component
{
    public const float RowHeight = 160;

    [NonCloned] WorldData? _data;
    [Wired] public WebImage thumbnail = null!;
    [Wired] public Label name = null!;
    [Wired] public Label citizens = null!;
    [NonCloned] public Action<WorldData>? OnClickCell;

    public WorldData? data
    {
        get => _data;
        set
        {
            _data = value;
            Reload();
        }
    }

    public void Reload()
    {
        if (_data == null) return;
        thumbnail.path = _data.profilePath ?? "";
        _ = thumbnail.Reload();
        name.Text = _data.name ?? "";
        citizens.Text = WorldTexts.CitizensOf(_data);
    }

    public void OnClick()
    {
        if (_data != null) OnClickCell?.Invoke(_data);
    }
}

/// <summary>A position in a world list; nothing reads it.</summary>
public sealed class WorldScrollerData
{
    public int index;
}
