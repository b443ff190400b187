namespace Lumvex.App.Kit.Widgets;

/// <summary>A scroll view that carries a second one along: each frame the target's content moves as its own did.</summary>
public class DoubleScrollRect : ScrollRect
{
    public Vector2 lastAnchoredPosition;
    public ScrollRect? targetScroller;

    protected override void Start() => lastAnchoredPosition = ContentPosition;

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (Content == null) return;
        var now = ContentPosition;
        var change = now - lastAnchoredPosition;
        lastAnchoredPosition = now;
        // Without a target (or its content) there is nobody to carry along.
        if (change == Vector2.Zero || targetScroller?.Content is not { } target) return;
        target.AnchoredPosition += change;
    }

    /// <summary>Forgets a move made by code since the last frame, so the target stays where it is.</summary>
    public void Jump() => lastAnchoredPosition = ContentPosition;
}
