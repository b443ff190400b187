using Lumvex.Engine.Tweens;

namespace Lumvex.Engine.UI.Widgets;

/// <summary>What a recycled list asks its owner: how many cells, how big each is, and the view of each.</summary>
public interface IRecycledListDelegate
{
    int GetNumberOfCells(RecycledList list);
    /// <summary>The cell's size along the scrolling axis, in canvas units.</summary>
    float GetCellViewSize(RecycledList list, int dataIndex);
    /// <summary>A filled cell for the row, taken from <see cref="RecycledList.GetCellView{T}"/>.</summary>
    CellView GetCellView(RecycledList list, int dataIndex, int cellIndex);
}

/// <summary>A cell of a recycled list; cells made from the same template share an identifier and are reused for each other.</summary>
public class CellView : Component
{
    /// <summary>The template's identifier (its object name unless set).</summary>
    public string? CellIdentifier { get; set; }
    public int DataIndex { get; internal set; } = -1;
    public int CellIndex { get; internal set; } = -1;
    /// <summary>Shown in the list (false while waiting in the recycle pool).</summary>
    public bool IsActiveCell { get; internal set; }

    /// <summary>Redraw from the record the cell shows (called by <see cref="RecycledList.RefreshActiveCellViews"/>).</summary>
    public virtual void RefreshCellView() { }
}

public enum ListDirection { Vertical, Horizontal }

/// <summary>
/// A list of any number of rows that keeps only the rows in view (plus a margin) as objects and reuses the rest,
/// per template. Sits on a <see cref="ScrollRect"/> (added when missing) and lays its rows out itself.
/// Scroll position 0 is the start (the top of a vertical list) and grows toward the end; the normalised scroll
/// position reads past 1 while the user pulls beyond the end.
/// </summary>
public sealed class RecycledList : Component
{
    ScrollRect? scroll;
    RectTransform? container;
    ListDirection direction = ListDirection.Vertical;
    [NonCloned] readonly List<CellView> active = new();
    [NonCloned] Dictionary<string, Stack<CellView>>? pools;
    [NonCloned] float[] sizes = Array.Empty<float>();
    [NonCloned] float[] offsets = Array.Empty<float>();
    [NonCloned] int count;
    [NonCloned] int firstShown = 0, lastShown = -1;
    [NonCloned] bool loaded;
    [NonCloned] Tweener<float>? jumpTween;
    [NonCloned] int created;

    public IRecycledListDelegate? Delegate { get; set; }
    public ListDirection Direction
    {
        get => direction;
        set { if (direction == value) return; direction = value; if (container != null) PlaceContainer(); }
    }
    public float Spacing { get; set; }
    /// <summary>Space before the first cell and after the last.</summary>
    public float PaddingStart { get; set; }
    public float PaddingEnd { get; set; }
    /// <summary>Canvas units beyond each edge of the view in which cells are kept alive.</summary>
    public float Margin { get; set; } = 100;

    /// <summary>Raised when the list moved: the scroll view's normalised position and the scroll position.</summary>
    public event Action<RecycledList, Vector2, float>? Scrolled;
    /// <summary>A cell is about to go back to the pool.</summary>
    public event Action<CellView>? CellViewWillRecycle;
    /// <summary>A pooled cell was taken again.</summary>
    public event Action<CellView>? CellViewReused;
    /// <summary>A cell was made from its template.</summary>
    public event Action<CellView>? CellViewInstantiated;

    public ScrollRect ScrollRect => scroll ??= GetComponent<ScrollRect>() ?? GameObject.AddComponent<ScrollRect>();
    /// <summary>The content object the cells sit in.</summary>
    public RectTransform Container => container ?? BuildContainer();
    public int NumberOfCells => count;
    public IReadOnlyList<CellView> ActiveCellViews => active;
    /// <summary>Cells made from templates over the list's life (for checks on reuse).</summary>
    public int CreatedCellCount => created;
    public int PooledCellCount
    {
        get
        {
            var n = 0;
            if (pools != null) foreach (var p in pools.Values) n += p.Count;
            return n;
        }
    }

    bool IsVertical => direction == ListDirection.Vertical;

    /// <summary>The view's length along the scrolling axis.</summary>
    public float ViewSize => IsVertical ? ScrollRect.ViewRect.Size.Y : ScrollRect.ViewRect.Size.X;

    /// <summary>The whole content's length along the scrolling axis.</summary>
    public float ContentSize => count == 0 ? PaddingStart + PaddingEnd : offsets[count - 1] + sizes[count - 1] + PaddingEnd;

    /// <summary>How far the content can scroll: content length minus view length, at least 0.</summary>
    public float ScrollSize => MathF.Max(0, ContentSize - ViewSize);

    /// <summary>Distance scrolled from the start, in canvas units (the container's anchored position along the axis).</summary>
    public float ScrollPosition
    {
        get => IsVertical ? Container.AnchoredPosition.Y : -Container.AnchoredPosition.X;
        set
        {
            var c = Container;
            c.AnchoredPosition = IsVertical ? new Vector2(c.AnchoredPosition.X, value) : new Vector2(-value, c.AnchoredPosition.Y);
            UpdateVisible();
        }
    }

    /// <summary>Scroll position over scroll size: 0 at the start, 1 at the end, beyond while pulled past an edge.</summary>
    public float NormalizedScrollPosition => ScrollSize > 0 ? ScrollPosition / ScrollSize : 0;

    /// <summary>The first and last rows at least partly in view (-1 when none).</summary>
    public int StartDataIndex => FirstInRange(ScrollPosition, ScrollPosition + ViewSize);
    public int EndDataIndex => LastInRange(ScrollPosition, ScrollPosition + ViewSize);

    public bool IsTweening => jumpTween is { IsRunning: true };

    public Vector2 Velocity => ScrollRect.Velocity;

    protected override void Awake()
    {
        _ = ScrollRect;
        _ = Container;
        ScrollRect.ValueChanged += OnScrollChanged;
    }

    protected override void OnDestroy()
    {
        if (scroll != null) scroll.ValueChanged -= OnScrollChanged;
    }

    RectTransform BuildContainer()
    {
        var view = ScrollRect.ViewRect;
        if (ScrollRect.Content != null) container = ScrollRect.Content;
        else
        {
            container = new GameObject("Container", view.GameObject).Rect;
            ScrollRect.Content = container;
        }
        PlaceContainer();
        return container;
    }

    void PlaceContainer()
    {
        var c = container!;
        ScrollRect.Vertical = IsVertical;
        ScrollRect.Horizontal = !IsVertical;
        if (IsVertical)
        {
            c.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            c.Pivot = new Vector2(0.5f, 1);
            c.SizeDelta = new Vector2(0, ContentSize);
        }
        else
        {
            c.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
            c.Pivot = new Vector2(0, 0.5f);
            c.SizeDelta = new Vector2(ContentSize, 0);
        }
    }

    // ---- cells ----

    /// <summary>A cell of the template's kind: one from the pool when there is one, else a new copy under the list.</summary>
    public T GetCellView<T>(T template) where T : CellView
    {
        var id = template.CellIdentifier ?? template.GameObject.Name;
        pools ??= new Dictionary<string, Stack<CellView>>();
        if (pools.TryGetValue(id, out var pool))
        {
            while (pool.Count > 0)
            {
                var c = pool.Pop();
                if (!c.IsAlive) continue;
                if (c is T t)
                {
                    t.GameObject.SetActive(true);
                    Raise(CellViewReused, t);
                    return t;
                }
            }
        }
        var go = GameObject.Instantiate(template.GameObject, Container.GameObject);
        go.SetActive(true);
        var cell = go.GetComponent<T>() ?? throw new InvalidOperationException($"template '{template.GameObject.Name}' lost its {typeof(T).Name}");
        cell.CellIdentifier = id;
        created++;
        Raise(CellViewInstantiated, cell);
        return cell;
    }

    /// <summary>Measures every row again, rebuilds the cells in view and scrolls to <paramref name="scrollPositionFactor"/> of the scroll size (0: the start).</summary>
    public void ReloadData(float scrollPositionFactor = 0)
    {
        _ = Container;
        KillJump();
        RecycleAll();
        Measure();
        PlaceContainer();
        loaded = true;
        ScrollRect.StopMovement();
        UiSystem.For(Engine).RunLayout();
        var pos = Math.Clamp(scrollPositionFactor, 0, 1) * ScrollSize;
        var c = Container;
        c.AnchoredPosition = IsVertical ? new Vector2(c.AnchoredPosition.X, pos) : new Vector2(-pos, c.AnchoredPosition.Y);
        UpdateVisible();
    }

    /// <summary>
    /// Takes in rows added at the end since the last load: measures only those (and the last row before them,
    /// which may hold more records now), keeps the scroll position and the cells in view. A list that shrank, or
    /// was never loaded, is loaded whole.
    /// </summary>
    public void AppendData()
    {
        var d = Delegate;
        var rows = d == null ? 0 : Math.Max(0, Call(() => d.GetNumberOfCells(this), 0));
        if (!loaded || rows < count)
        {
            ReloadData();
            return;
        }
        var from = Math.Max(0, count - 1);
        for (var i = active.Count - 1; i >= 0; i--)
            if (active[i].DataIndex >= from) Recycle(i);
        Grow(rows);
        count = rows;
        MeasureFrom(from);
        PlaceContainer();
        // Forces the visible range to be taken again, so the rows just measured get their cells.
        firstShown = int.MinValue;
        UpdateVisible();
    }

    /// <summary>Asks every cell in view to redraw itself, without reloading or moving.</summary>
    public void RefreshActiveCellViews()
    {
        foreach (var c in active.ToArray())
        {
            try { c.RefreshCellView(); }
            catch (Exception e) { Log.Exception(e, $"refresh of cell {c.DataIndex} in '{GameObject.PathName}'"); }
        }
    }

    /// <summary>The cell showing the row, when it is in view.</summary>
    public CellView? GetCellViewAtDataIndex(int dataIndex)
    {
        foreach (var c in active) if (c.DataIndex == dataIndex) return c;
        return null;
    }

    /// <summary>
    /// Scrolls so that the point at <paramref name="cellOffset"/> of the row (0 its start, 1 its end) lies at
    /// <paramref name="scrollerOffset"/> of the view (0 its start, 1 its end). With <paramref name="useSpacing"/>
    /// the row's extent includes the spacing before it. Moves at once, or linearly over <paramref name="tweenTime"/>.
    /// </summary>
    public void JumpToDataIndex(int dataIndex, float scrollerOffset = 0, float cellOffset = 0, bool useSpacing = true,
        float tweenTime = 0, Action? jumpComplete = null)
    {
        if (!loaded) ReloadData();
        KillJump();
        if (count == 0)
        {
            jumpComplete?.Invoke();
            return;
        }
        dataIndex = Math.Clamp(dataIndex, 0, count - 1);
        var start = offsets[dataIndex];
        var extent = sizes[dataIndex];
        if (useSpacing && dataIndex > 0)
        {
            start -= Spacing;
            extent += Spacing;
        }
        var target = Math.Clamp(start + cellOffset * extent - scrollerOffset * ViewSize, 0, ScrollSize);
        ScrollRect.StopMovement();
        if (tweenTime <= 0)
        {
            ScrollPosition = target;
            jumpComplete?.Invoke();
            return;
        }
        jumpTween = Tween.To(this, "scroll", () => ScrollPosition, v => { ScrollRect.StopMovement(); ScrollPosition = v; }, target, tweenTime)
            .SetEase(Ease.Linear);
        if (jumpComplete != null) jumpTween.OnComplete(jumpComplete);
    }

    void KillJump()
    {
        jumpTween?.Kill();
        jumpTween = null;
    }

    // ---- layout of rows ----

    void Measure()
    {
        var d = Delegate;
        count = d == null ? 0 : Math.Max(0, Call(() => d.GetNumberOfCells(this), 0));
        Grow(count);
        MeasureFrom(0);
    }

    /// <summary>Room for <paramref name="rows"/> rows, grown by doubling so that appended pages seldom copy.</summary>
    void Grow(int rows)
    {
        if (sizes.Length >= rows) return;
        var n = Math.Max(rows, sizes.Length * 2);
        Array.Resize(ref sizes, n);
        Array.Resize(ref offsets, n);
    }

    void MeasureFrom(int first)
    {
        var d = Delegate;
        var pos = first == 0 ? PaddingStart : offsets[first - 1] + sizes[first - 1] + Spacing;
        for (var i = first; i < count; i++)
        {
            var s = MathF.Max(0, CellSize(d!, i));
            sizes[i] = s;
            offsets[i] = pos;
            pos += s + Spacing;
        }
    }

    float CellSize(IRecycledListDelegate d, int row)
    {
        try { return d.GetCellViewSize(this, row); }
        catch (Exception e)
        {
            Log.Exception(e, $"list '{GameObject.PathName}' delegate");
            return 0;
        }
    }

    T Call<T>(Func<T> f, T fallback)
    {
        try { return f(); }
        catch (Exception e)
        {
            Log.Exception(e, $"list '{GameObject.PathName}' delegate");
            return fallback;
        }
    }

    /// <summary>The first row whose end lies past <paramref name="from"/> and whose start lies before <paramref name="to"/>.</summary>
    int FirstInRange(float from, float to)
    {
        if (count == 0) return -1;
        int lo = 0, hi = count - 1, ans = count;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (offsets[mid] + sizes[mid] > from) { ans = mid; hi = mid - 1; }
            else lo = mid + 1;
        }
        if (ans >= count || offsets[ans] >= to) return -1;
        return ans;
    }

    int LastInRange(float from, float to)
    {
        if (count == 0) return -1;
        int lo = 0, hi = count - 1, ans = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (offsets[mid] < to) { ans = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        if (ans < 0 || offsets[ans] + sizes[ans] <= from) return -1;
        return ans;
    }

    void OnScrollChanged(Vector2 normalized)
    {
        if (!loaded) return;
        UpdateVisible();
    }

    void UpdateVisible()
    {
        if (!loaded) return;
        var pos = ScrollPosition;
        var from = pos - Margin;
        var to = pos + ViewSize + Margin;
        var first = FirstInRange(from, to);
        var last = first < 0 ? -1 : LastInRange(from, to);
        if (first != firstShown || last != lastShown)
        {
            // Rows leaving the range go back to their pools before new rows are taken.
            for (var i = active.Count - 1; i >= 0; i--)
            {
                var c = active[i];
                if (c.DataIndex < first || c.DataIndex > last || first < 0) Recycle(i);
            }
            if (first >= 0)
            {
                // Existing cells form one contiguous run; add rows before and after it.
                int haveFirst = int.MaxValue, haveLast = int.MinValue;
                foreach (var c in active) { haveFirst = Math.Min(haveFirst, c.DataIndex); haveLast = Math.Max(haveLast, c.DataIndex); }
                for (var i = first; i <= last; i++)
                    if (i < haveFirst || i > haveLast) AddCell(i);
                active.Sort(static (a, b) => a.DataIndex.CompareTo(b.DataIndex));
            }
            firstShown = first;
            lastShown = last;
        }
        var ev = Scrolled;
        if (ev != null)
        {
            try { ev(this, ScrollRect.NormalizedPosition, pos); }
            catch (Exception e) { Log.Exception(e, $"list '{GameObject.PathName}' scrolled listener"); }
        }
    }

    void AddCell(int i)
    {
        var d = Delegate;
        if (d == null) return;
        CellView? cell;
        try { cell = d.GetCellView(this, i, i); }
        catch (Exception e)
        {
            Log.Exception(e, $"list '{GameObject.PathName}' cell {i}");
            return;
        }
        if (cell == null || !cell.IsAlive) return;
        cell.DataIndex = i;
        cell.CellIndex = i;
        cell.IsActiveCell = true;
        var r = cell.Rect;
        if (r.Parent != Container) cell.GameObject.SetParent(Container.GameObject);
        if (IsVertical)
        {
            r.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            r.Pivot = new Vector2(0.5f, 1);
            r.SizeDelta = new Vector2(0, sizes[i]);
            r.AnchoredPosition = new Vector2(0, -offsets[i]);
        }
        else
        {
            r.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
            r.Pivot = new Vector2(0, 0.5f);
            r.SizeDelta = new Vector2(sizes[i], 0);
            r.AnchoredPosition = new Vector2(offsets[i], 0);
        }
        active.Add(cell);
    }

    void Recycle(int activeIndex)
    {
        var c = active[activeIndex];
        active.RemoveAt(activeIndex);
        if (!c.IsAlive) return;
        Raise(CellViewWillRecycle, c);
        c.IsActiveCell = false;
        c.DataIndex = -1;
        c.CellIndex = -1;
        c.GameObject.SetActive(false);
        pools ??= new Dictionary<string, Stack<CellView>>();
        var id = c.CellIdentifier ?? c.GameObject.Name;
        if (!pools.TryGetValue(id, out var pool)) pools[id] = pool = new Stack<CellView>();
        pool.Push(c);
    }

    void RecycleAll()
    {
        for (var i = active.Count - 1; i >= 0; i--) Recycle(i);
        firstShown = 0;
        lastShown = -1;
    }

    void Raise(Action<CellView>? ev, CellView c)
    {
        if (ev == null) return;
        try { ev(c); }
        catch (Exception e) { Log.Exception(e, $"list '{GameObject.PathName}' cell listener"); }
    }
}
