using Lumvex.Engine.Input;
using Lumvex.Engine.Tweens;

namespace Lumvex.App.Worlds.Portal;

/// <summary>What a banner carousel asks of its host: how many banners, how wide a cell, and a new cell for a banner.</summary>
public interface IBannerDelegate
{
    int GetCellCount();
    Vector2 GetCellSize();
    BannerCell GetCell(int index);
}

/// <summary>Base of the carousel's cells.</summary>
public class BannerCell : Component
{
    [NonCloned] RectTransform? _rt;
    public RectTransform rt => _rt ??= Rect;
}

/// <summary>
/// A strip that shows one banner in its centre, with the previous one waiting on the left and the next on the right;
/// a drag pulls a neighbour in, and the release either completes the slide or puts the neighbour back, by speed.
/// </summary>
public sealed class Banner : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Screen pixels a second below which a release puts the neighbour back.</summary>
    public const float SlideSpeed = 400;
    public const float RestoreTime = 0.5f;
    public const float MaxSlideTime = 1f;

    [NonCloned] RectTransform? _rect;
    [Wired] public RectTransform content = null!;
    [Wired] public Page page = null!;
    [NonCloned] public List<BannerCell> cells = new();
    public int current;
    [NonCloned] public bool isLock;
    [NonCloned] public IBannerDelegate? Delegate;
    [NonCloned] public int target = -1;
    [NonCloned] public float restorePosX;
    [NonCloned] public Vector2 delta;

    public RectTransform rect => _rect ??= Rect;

    protected override void Start()
    {
        if (Delegate == null) return;
        page.Init(Delegate.GetCellCount());
        ReloadData(current);
    }

    public void ReloadData(int start)
    {
        if (Delegate == null || Delegate.GetCellCount() == 0) return;
        current = start;
        AddAtLast(Delegate.GetCell(GetPrev(start)));
        AddAtLast(Delegate.GetCell(start));
        AddAtLast(Delegate.GetCell(GetNext(start)));
        Reposition();
        page.SetPage(current);
    }

    int Count => Delegate?.GetCellCount() ?? 0;

    public int GetPrev(int index)
    {
        var i = index - 1;
        return i < 0 ? Count - 1 : i;
    }

    public int GetNext(int index)
    {
        var i = index + 1;
        return i >= Count ? 0 : i;
    }

    public void AddAtLast(BannerCell cell)
    {
        Place(cell);
        cells.Add(cell);
    }

    public void AddAtFirst(BannerCell cell)
    {
        Place(cell);
        cells.Insert(0, cell);
    }

    void Place(BannerCell cell)
    {
        cell.GameObject.SetParent(content.GameObject);
        cell.rt.AnchoredPosition = Vector2.Zero;
        cell.rt.LocalScale = Vector3.One;
    }

    public void PopFirstCell()
    {
        GameObject.Destroy(cells[0].GameObject);
        cells.RemoveAt(0);
    }

    public void PopLastCell()
    {
        GameObject.Destroy(cells[2].GameObject);
        cells.RemoveAt(2);
    }

    public void Reposition()
    {
        if (cells.Count < 3 || Delegate == null) return;
        var w = Delegate.GetCellSize().X;
        cells[0].rt.AnchoredPosition = new Vector2(-w, 0);
        cells[1].rt.AnchoredPosition = Vector2.Zero;
        cells[2].rt.AnchoredPosition = new Vector2(w, 0);
        // The centre is drawn below both neighbours, so whichever slides in covers it.
        cells[1].GameObject.SetAsFirstSibling();
        cells[2].GameObject.SetAsLastSibling();
    }

    public void SetTarget(float x)
    {
        target = x > 0 ? 0 : 2;
        restorePosX = cells[target].rt.AnchoredPosition.X;
    }

    public void ResetTarget() => target = -1;

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e) => Drag(e.Delta);

    public void OnEndDrag(PointerEventData e) => Release(Time.DeltaTime);

    /// <summary>One drag movement in screen pixels.</summary>
    public void Drag(Vector2 movement)
    {
        if (isLock || cells.Count < 3) return;
        delta = movement;
        if (target == -1) SetTarget(delta.X);
        var rt = cells[target].rt;
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X + delta.X, rt.AnchoredPosition.Y);
    }

    /// <summary>The finger lifts in a frame of <paramref name="frameTime"/> seconds.</summary>
    public void Release(float frameTime)
    {
        if (isLock || target == -1) return;
        // A frame that took no time gives no speed: the neighbour goes back.
        var speed = frameTime > 0 ? delta.X / frameTime : 0;
        if (MathF.Abs(speed) < SlideSpeed) RestoreCell();
        else
        {
            var duration = MathF.Abs(cells[target].rt.AnchoredPosition.X / speed);
            if (target == 2) SetNextCell(duration);
            else SetPrevCell(duration);
        }
        target = -1;
    }

    public void SetNextCell(float duration)
    {
        current = GetNext(current);
        isLock = true;
        Slide(cells[2], Math.Min(MaxSlideTime, duration), () =>
        {
            isLock = false;
            page.SetPage(current);
            PopFirstCell();
            AddAtLast(Delegate!.GetCell(GetNext(current)));
            Reposition();
        });
    }

    public void SetPrevCell(float duration)
    {
        current = GetPrev(current);
        isLock = true;
        Slide(cells[0], Math.Min(MaxSlideTime, duration), () =>
        {
            isLock = false;
            page.SetPage(current);
            PopLastCell();
            AddAtFirst(Delegate!.GetCell(GetPrev(current)));
            Reposition();
        });
    }

    public void RestoreCell()
    {
        isLock = true;
        Slide(cells[target], RestoreTime, () => isLock = false, restorePosX);
    }

    static void Slide(BannerCell cell, float duration, Action done, float to = 0)
    {
        var rt = cell.rt;
        Tween.To(rt, "banner.x", () => rt.AnchoredPosition.X, x => rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y), to, duration)
            .OnComplete(done);
    }
}
